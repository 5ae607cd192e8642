namespace VortexRun.Leaderboard;

/// <summary>
/// Settings of one server instance. Read from the command line (--PostSalt=…), from the environment
/// (VORTEXRUN_POST_SALT, VORTEXRUN_LEADERBOARD_POSTGRES, VORTEXRUN_LEADERBOARD_DATA) or set by tests.
/// </summary>
public sealed class LeaderboardOptions
{
    /// <summary>The game's built-in post salt; a server with another salt refuses the game's posts.</summary>
    public const string DefaultPostSalt = "avX1iuj6lkfk5zEq7HANM93eZtTtvaOZobmmgbRQNqqO1U";

    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>Shared secret of the request hash. Never logged or sent.</summary>
    public string PostSalt { get; set; } = DefaultPostSalt;

    /// <summary>PostgreSQL connection string; empty keeps the scores in SQLite under <see cref="DataDir"/>.</summary>
    public string? Postgres { get; set; }

    /// <summary>Folder of the SQLite database.</summary>
    public string DataDir { get; set; } = DefaultDataDir();

    /// <summary>Path prefix the two scripts live under, with leading and trailing slash.</summary>
    public string BasePath { get; set; } = "/";

    /// <summary>Addresses to listen on (semicolon separated).</summary>
    public string Urls { get; set; } = DefaultUrl;

    /// <summary>Posts one client address may make per minute, after a burst of <see cref="PostBurst"/>.</summary>
    public int PostsPerMinute { get; set; } = 30;
    public int PostBurst { get; set; } = 10;

    /// <summary>How long a period's list may be served from memory. Posts to this instance refresh it at once.</summary>
    public double CacheSeconds { get; set; } = 1.0;

    /// <summary>Request logging of every call (off by default: the scores endpoint is hot).</summary>
    public bool LogRequests { get; set; }

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "vortexrun-leaderboard");
    }

    /// <summary>Builds the options from configuration keys and the environment variables the game also reads.</summary>
    public static LeaderboardOptions From(IConfiguration config)
    {
        var o = new LeaderboardOptions();
        o.PostSalt = First(config["PostSalt"], Environment.GetEnvironmentVariable("VORTEXRUN_POST_SALT")) ?? o.PostSalt;
        o.Postgres = First(config["Postgres"], Environment.GetEnvironmentVariable("VORTEXRUN_LEADERBOARD_POSTGRES"));
        o.DataDir = First(config["DataDir"], Environment.GetEnvironmentVariable("VORTEXRUN_LEADERBOARD_DATA")) ?? o.DataDir;
        o.BasePath = NormalizeBasePath(config["BasePath"] ?? o.BasePath);
        o.Urls = First(config["urls"]) ?? o.Urls;
        if (int.TryParse(config["PostsPerMinute"], out var ppm)) o.PostsPerMinute = ppm;
        if (int.TryParse(config["PostBurst"], out var burst)) o.PostBurst = burst;
        if (double.TryParse(config["CacheSeconds"], System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out var cs)) o.CacheSeconds = cs;
        if (bool.TryParse(config["LogRequests"], out var lr)) o.LogRequests = lr;
        o.Validate();
        return o;
    }

    public void Validate()
    {
        if (string.IsNullOrEmpty(PostSalt)) throw new InvalidOperationException("The post salt must not be empty.");
        if (PostsPerMinute < 1 || PostBurst < 1) throw new InvalidOperationException("PostsPerMinute and PostBurst must be at least 1.");
        if (CacheSeconds < 0 || CacheSeconds > 60) throw new InvalidOperationException("CacheSeconds must lie in 0..60.");
        BasePath = NormalizeBasePath(BasePath);
    }

    public static string NormalizeBasePath(string path)
    {
        path = path.Trim();
        if (!path.StartsWith('/')) path = "/" + path;
        if (!path.EndsWith('/')) path += "/";
        return path;
    }

    private static string? First(params string?[] values)
    {
        foreach (var v in values)
            if (!string.IsNullOrWhiteSpace(v)) return v.Trim();
        return null;
    }
}
