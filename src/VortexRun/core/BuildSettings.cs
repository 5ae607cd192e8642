namespace VortexRun;

/// <summary>
/// Values fixed per build. The leaderboard's address can be overridden by the environment
/// (VORTEXRUN_LEADERBOARD_URL) so a player can point the game at another server. The salt is never
/// logged, shown or sent. Runs are posted as their records, which the server flies again, so no post
/// salt ships with the game: one that did would let anyone who has the game sign any score.
/// </summary>
public static class BuildSettings
{
    /// <summary>Salt of the profile integrity hash (37 ASCII characters). Stores written with another salt reset once.</summary>
    public static readonly string RegistrationSalt = "ZamQlUsI6AboKM32qkpsKS8LfpEXOG1GM8xyJ";

    /// <summary>Default leaderboard base address: a server on this machine (see the README).</summary>
    public const string DefaultLeaderboardUrl = "http://127.0.0.1:5080/";

    /// <summary>The maker's store page, opened from the menu.</summary>
    public static string StorePageUrl = "https://vortexrun.example.org/";

    public static string LeaderboardUrl => FromEnvironment("VORTEXRUN_LEADERBOARD_URL", DefaultLeaderboardUrl);

    private static string FromEnvironment(string name, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrWhiteSpace(v) ? fallback : v.Trim();
    }
}
