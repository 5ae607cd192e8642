using System.Runtime.InteropServices;

namespace VortexRun;

/// <summary>
/// The Windows build is a windowed program, so that no console window opens beside the game (and
/// closing one cannot end it); Windows then gives it no console. What it prints (the usage, the
/// version, the benchmark's line, a refusal) is written to the console of the program that started
/// it, when there is one: a command prompt or PowerShell. Output already redirected to a file or a pipe
/// is left where it goes. Elsewhere nothing is needed.
/// </summary>
public static class ParentConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11, StdError = -12;

    /// <summary>Whether this launch prints to the console and so wants one (a game session prints only a refusal).</summary>
    public static bool Wanted(LaunchOptions? options) =>
        options == null || options.help || options.version || options.benchmark != null || options.surveyRuns > 0 || options.appIconFile != null;

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        if (Leads(GetStdHandle(StdOutput)) && Leads(GetStdHandle(StdError))) return;
        AttachConsole(AttachParentProcess); // false when started from Explorer: nothing to print to, as before
    }

    private static bool Leads(IntPtr handle) => handle != IntPtr.Zero && handle != new IntPtr(-1);

    [DllImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    private static extern IntPtr GetStdHandle(int which);
}
