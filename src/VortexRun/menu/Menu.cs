using VortexRun.Platform;

namespace VortexRun;

// Placeholder until the menu controller lands. Screens are drawn by other parts of this class.
public sealed partial class Menu : SceneScript
{
    public static string Loading = "";
    public static string ConnectionFailed = "";
    public static string ConnectionError = "";

    public int menuBtn;
    public int menuScore;
}
