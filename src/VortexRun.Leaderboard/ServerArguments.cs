namespace VortexRun.Leaderboard;

/// <summary>
/// The command line's shape, checked before its values: every argument is an option, "--Key=value"
/// or "--Key value". The configuration reader skips a word that is not an option without a word, so
/// "DataDir=/srv/x" (the dashes forgotten) would leave the data where it was.
/// </summary>
public static class ServerArguments
{
    public const string Synopsis =
        "usage: VortexRun.Leaderboard [--Option=value ...]\n" +
        "       VortexRun.Leaderboard load [--url U] [--seconds S] [--connections C] [--requests N] [--distinct]";

    /// <summary>What a refused command line is answered with; --help prints <see cref="ServerHelp.Text"/>.</summary>
    public static string Usage =>
        Synopsis + "\noptions: --" + string.Join(", --", LeaderboardOptions.Keys) + " (see --help)";

    /// <summary>True when --help or -h is among the arguments.</summary>
    public static bool AsksForHelp(string[] args) => Array.Exists(args, a => a is "--help" or "-h");

    /// <summary>Null when every argument is an option with a value, else what is wrong.</summary>
    public static string? Problem(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2 || arg[2] == '=')
                return $"unexpected argument \"{arg}\"";
            if (arg.Contains('=')) continue;
            if (i + 1 == args.Length) return $"{arg} needs a value ({arg}=VALUE)";
            i++; // "--Key value"
        }
        return null;
    }
}
