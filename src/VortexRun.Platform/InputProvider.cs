namespace VortexRun.Platform;

/// <summary>
/// Synthetic input: runs in the poll step of every frame, after the backend has filled the input and
/// before any update, so what it writes reaches the game exactly as a person's input would.
/// </summary>
public interface IInputProvider
{
    void Provide(InputState input, ScreenInfo screen);
}
