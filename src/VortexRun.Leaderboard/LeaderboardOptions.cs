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

    /// <summary>
    /// Accepted posts one client address may make per minute, after a burst of <see cref="PostBurst"/>.
    /// Refused posts are counted apart against a budget of the same size, so they never lock out a
    /// genuine sender behind the same address.
    /// </summary>
    public int PostsPerMinute { get; set; } = 30;
    public int PostBurst { get; set; } = 10;

    /// <summary>How long a period's list may be served from memory. Posts to this instance refresh it at once.</summary>
    public double CacheSeconds { get; set; } = 1.0;

    /// <summary>Request logging of every call (off by default: the scores endpoint is hot).</summary>
    public bool LogRequests { get; set; }

    /// <summary>
    /// Shows scores posted without a record (the old GET post) on the boards beside verified runs. Off
    /// by default: such a score is only a number and a hash over a salt every copy of the game carries.
    /// </summary>
    public bool AcceptUnverified { get; set; }

    /// <summary>Open connections at most; 0 picks the descriptor limit less <see cref="ReservedDescriptors"/>, at most 10,000.</summary>
    public int MaxConnections { get; set; }

    /// <summary>Open connections at most from one client address (an IPv6 /64 counts as one address).</summary>
    public int ConnectionsPerAddress { get; set; } = 64;

    /// <summary>How long an idle connection is kept open, before its first request or between two.</summary>
    public int KeepAliveSeconds { get; set; } = 10;

    /// <summary>
    /// Proxies (addresses or CIDR ranges, comma separated) whose X-Forwarded-For names the client.
    /// Empty: the header is ignored and every limit applies to the connecting address.
    /// </summary>
    public string TrustedProxies { get; set; } = "";

    /// <summary>
    /// Descriptors held back from <see cref="MaxConnections"/> for the store, its pool and the runtime:
    /// an idle server already holds about 190 (the assemblies it has mapped among them).
    /// </summary>
    public const int ReservedDescriptors = 512;
    public const int AutomaticConnectionCeiling = 10_000;
    public const int MaxRate = 1_000_000_000;

    /// <summary>A shorter salt is guessed by trying: a hash of a known post and a dictionary find it.</summary>
    public const int MinSaltLength = 16;

    /// <summary>True while the server checks posts with the salt every copy of the game carries.</summary>
    public bool UsesBuiltInSalt => PostSalt == DefaultPostSalt;

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "vortexrun-leaderboard");
    }

    internal static readonly string[] Keys =
    {
        "PostSalt", "PostSaltFile", "Postgres", "DataDir", "BasePath", "urls", "PostsPerMinute", "PostBurst",
        "CacheSeconds", "LogRequests", "AcceptUnverified", "MaxConnections", "ConnectionsPerAddress", "KeepAliveSeconds", "TrustedProxies",
    };

    /// <summary>
    /// Builds the options from configuration keys and the environment variables the game also reads.
    /// Every value given must be well formed and in range; an unknown key is refused too, since a
    /// misspelt limit would otherwise be left at its default without a word.
    /// </summary>
    public static LeaderboardOptions From(IConfiguration config)
    {
        foreach (var (key, _) in config.AsEnumerable())
            if (Array.FindIndex(Keys, k => k.Equals(key, StringComparison.OrdinalIgnoreCase)) < 0)
                throw new InvalidOperationException($"Unknown option --{key}. Known options: --{string.Join(", --", Keys)}.");
        var o = new LeaderboardOptions();
        o.PostSalt = ReadSalt(config["PostSalt"], config["PostSaltFile"], Environment.GetEnvironmentVariable("VORTEXRUN_POST_SALT"));
        o.Postgres = First(config["Postgres"], Environment.GetEnvironmentVariable("VORTEXRUN_LEADERBOARD_POSTGRES"));
        o.DataDir = First(config["DataDir"], Environment.GetEnvironmentVariable("VORTEXRUN_LEADERBOARD_DATA")) ?? o.DataDir;
        o.BasePath = NormalizeBasePath(config["BasePath"] ?? o.BasePath);
        if (config["urls"] is { } urls) o.Urls = urls.Trim();
        o.PostsPerMinute = Whole(config, "PostsPerMinute", 1, MaxRate, o.PostsPerMinute);
        o.PostBurst = Whole(config, "PostBurst", 1, MaxRate, o.PostBurst);
        o.MaxConnections = Whole(config, "MaxConnections", 0, 1_000_000, o.MaxConnections);
        o.ConnectionsPerAddress = Whole(config, "ConnectionsPerAddress", 1, 1_000_000, o.ConnectionsPerAddress);
        o.KeepAliveSeconds = Whole(config, "KeepAliveSeconds", 1, 3600, o.KeepAliveSeconds);
        o.TrustedProxies = config["TrustedProxies"]?.Trim() ?? "";
        if (config["CacheSeconds"] is { } cs)
        {
            if (!double.TryParse(cs, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds))
                throw new InvalidOperationException($"--CacheSeconds must be a number of seconds from 0 to 60, not \"{cs}\".");
            o.CacheSeconds = seconds;
        }
        o.LogRequests = Flag(config, "LogRequests", o.LogRequests);
        o.AcceptUnverified = Flag(config, "AcceptUnverified", o.AcceptUnverified);
        o.Validate();
        return o;
    }

    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(PostSalt)) throw new InvalidOperationException("The post salt must not be empty.");
        if (PostSalt.Length < MinSaltLength)
            throw new InvalidOperationException($"The post salt is {PostSalt.Length} characters long; it must have at least {MinSaltLength} (the game's has 46).");
        if (PostsPerMinute < 1 || PostBurst < 1 || PostsPerMinute > MaxRate || PostBurst > MaxRate)
            throw new InvalidOperationException($"PostsPerMinute and PostBurst must lie in 1..{MaxRate}.");
        if (!(CacheSeconds >= 0 && CacheSeconds <= 60)) throw new InvalidOperationException("CacheSeconds must lie in 0..60.");
        if (MaxConnections < 0 || ConnectionsPerAddress < 1) throw new InvalidOperationException("MaxConnections must be 0 (automatic) or more, ConnectionsPerAddress at least 1.");
        if (KeepAliveSeconds < 1) throw new InvalidOperationException("KeepAliveSeconds must be at least 1.");
        ClientAddress.ParseProxies(TrustedProxies);
        ListenAddresses.Parse(Urls);
        BasePath = NormalizeBasePath(BasePath);
    }

    /// <summary>
    /// The connection cap for a process that may hold <paramref name="descriptors"/> open files: past
    /// that limit accept() fails and the runtime dies out of memory, so connections stop well short of it.
    /// </summary>
    public int ConnectionLimit(long descriptors)
    {
        long room = descriptors - ReservedDescriptors;
        if (room < 16)
            throw new InvalidOperationException($"The process may open only {descriptors} files; raise the limit (ulimit -n, LimitNOFILE=) to at least {ReservedDescriptors + 16}.");
        if (MaxConnections == 0) return (int)Math.Min(room, AutomaticConnectionCeiling);
        if (MaxConnections > room)
            throw new InvalidOperationException($"--MaxConnections={MaxConnections} does not fit the process's limit of {descriptors} open files " +
                $"({ReservedDescriptors} are kept for the store and the runtime); lower it to {room} or raise the limit (ulimit -n, LimitNOFILE=).");
        return MaxConnections;
    }

    /// <summary>The salt from --PostSalt, --PostSaltFile or VORTEXRUN_POST_SALT; one that is given must not be empty.</summary>
    private static string ReadSalt(string? given, string? file, string? environment)
    {
        if (given != null && file != null) throw new InvalidOperationException("Give --PostSalt or --PostSaltFile, not both.");
        if (given != null)
            return given.Trim().Length > 0 ? given : throw new InvalidOperationException("--PostSalt is set but empty; leave it out or give the salt the game was built with.");
        if (file != null)
        {
            string text;
            try
            {
                text = File.ReadAllText(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new InvalidOperationException($"--PostSaltFile: cannot read {file}: {ex.Message}");
            }
            // Line breaks an editor or echo leaves at the end go; one inside would end up in the salt.
            text = text.TrimEnd('\r', '\n');
            if (text.Trim().Length == 0) throw new InvalidOperationException($"--PostSaltFile: {file} is empty.");
            if (text.Contains('\n') || text.Contains('\r'))
                throw new InvalidOperationException($"--PostSaltFile: {file} holds more than one line; the salt is one line.");
            return text;
        }
        if (environment != null)
            return environment.Trim().Length > 0 ? environment : throw new InvalidOperationException("VORTEXRUN_POST_SALT is set but empty; unset it or give the salt the game was built with.");
        return DefaultPostSalt;
    }

    private static bool Flag(IConfiguration config, string key, bool fallback)
    {
        var text = config[key];
        if (text == null) return fallback;
        if (!bool.TryParse(text.Trim(), out var value))
            throw new InvalidOperationException($"--{key} must be true or false, not \"{text}\".");
        return value;
    }

    private static int Whole(IConfiguration config, string key, int min, int max, int fallback)
    {
        var text = config[key];
        if (text == null) return fallback;
        if (!int.TryParse(text.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value)
            || value < min || value > max)
            throw new InvalidOperationException($"--{key} must be a whole number from {min} to {max}, not \"{text}\".");
        return value;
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
