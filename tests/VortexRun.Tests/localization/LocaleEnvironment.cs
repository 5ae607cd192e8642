namespace VortexRun.Tests.Localization;

/// <summary>Runs a test body with the POSIX locale variables set as given (null unsets), then restores them.</summary>
internal static class LocaleEnvironment
{
    private static readonly string[] Names = { "LC_ALL", "LC_MESSAGES", "LANG" };

    public static void With(string? lcAll, string? lcMessages, string? lang, Action body)
    {
        var saved = Names.ToDictionary(n => n, Environment.GetEnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable("LC_ALL", lcAll);
            Environment.SetEnvironmentVariable("LC_MESSAGES", lcMessages);
            Environment.SetEnvironmentVariable("LANG", lang);
            body();
        }
        finally
        {
            foreach (var kv in saved) Environment.SetEnvironmentVariable(kv.Key, kv.Value);
        }
    }
}
