namespace VortexRun;

/// <summary>
/// Values fixed per build. The two leaderboard values can be overridden by the environment
/// (VORTEXRUN_LEADERBOARD_URL, VORTEXRUN_POST_SALT) so a player can point the game at another server.
/// The salts are never logged, shown or sent.
/// </summary>
public static class BuildSettings
{
    /// <summary>Salt of the profile integrity hash (37 ASCII characters). Stores written with another salt reset once.</summary>
    public static readonly string RegistrationSalt = "ZamQlUsI6AboKM32qkpsKS8LfpEXOG1GM8xyJ";

    /// <summary>Default salt of the leaderboard request hash (46 ASCII characters); the server's default is the same.</summary>
    public const string DefaultPostSalt = "avX1iuj6lkfk5zEq7HANM93eZtTtvaOZobmmgbRQNqqO1U";

    /// <summary>Default leaderboard base address: a server on this machine (see the README).</summary>
    public const string DefaultLeaderboardUrl = "http://127.0.0.1:5080/";

    /// <summary>The maker's store page, opened from the menu.</summary>
    public static string StorePageUrl = "https://vortexrun.example.org/";

    public static string LeaderboardUrl => FromEnvironment("VORTEXRUN_LEADERBOARD_URL", DefaultLeaderboardUrl);

    public static string PostSalt => FromEnvironment("VORTEXRUN_POST_SALT", DefaultPostSalt);

    private static string FromEnvironment(string name, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrWhiteSpace(v) ? fallback : v.Trim();
    }
}
