/*
 * Hands the command line to the launcher and returns its exit code.
 */
using VortexRun.Platform;

namespace VortexRun;

public static class Program
{
    public static int Main(string[] args) => Launcher.Run(args);
}
