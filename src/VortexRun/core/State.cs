namespace VortexRun;

/// <summary>Game-state codes. Only <see cref="menu"/> and <see cref="game"/> are ever stored; a paused run keeps <see cref="game"/>.</summary>
public static class State
{
    public const int menu = 0;
    public const int game = 1;
    public const int pause = 2;
    public const int gameOver = 3;
    public const int animation = 4;
}
