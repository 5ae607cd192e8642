using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;

namespace VortexRun.Leaderboard;

public enum Period { Today, Month, AllTime, Daily }

/// <summary>Why a request was turned down: the HTTP status and the reason sent after "false: ".</summary>
public readonly record struct Refusal(int Status, string Reason);

/// <summary>A score post whose every value has been checked.</summary>
public sealed record ScorePost(string Name, int Score, string Version, string Device);

/// <summary>What the game sends and expects: parameter rules, the request hash, period boundaries.</summary>
public static class Protocol
{
    public const string Game = "vortexrun";
    public const string Success = "true01";
    public const string ScoresScript = "showuserstats.php";
    public const string PostScript = "adduserstats.php";
    public const string RunScript = "addrun.php";
    public const string FetchRunScript = "getrun.php";
    /// <summary>Rows of a board whose runs can be fetched, to watch or race.</summary>
    public const int FetchableRanks = 10;

    public const int MaxNameLength = 32;
    public const int MaxVersionLength = 16;
    public const int MaxDeviceLength = 64;
    public const int MaxQueryLength = 1024;
    public const int MaxRows = 100;

    public static bool TryParseShow(IQueryCollection query, out Period period, out Refusal refusal)
    {
        period = default;
        if (!CheckGame(query, out refusal)) return false;
        if (!Single(query, "show", out var show, out refusal)) return false;
        switch (show)
        {
            case "gametoday": period = Period.Today; return true;
            case "gamemonth": period = Period.Month; return true;
            case "gamealltime": period = Period.AllTime; return true;
            case "gamedaily": period = Period.Daily; return true;
            default:
                refusal = new Refusal(400, "unknown period");
                return false;
        }
    }

    /// <summary>The query of a posted record: the game, the name as sent and the install id (checked by the intake).</summary>
    public static bool TryParseRunPost(IQueryCollection query, out string name, out string device, out Refusal refusal)
    {
        name = device = "";
        return CheckGame(query, out refusal) && Single(query, "name", out name, out refusal) && Single(query, "device", out device, out refusal);
    }

    /// <summary>The query of a run to fetch: a board (as the scores request names it) and a row from 1 to <see cref="FetchableRanks"/>.</summary>
    public static bool TryParseRunFetch(IQueryCollection query, out Period period, out int row, out Refusal refusal)
    {
        row = 0;
        if (!TryParseShow(query, out period, out refusal) || !Single(query, "rank", out var text, out refusal)) return false;
        if (text.Length is 0 or > 2 || !text.All(char.IsAsciiDigit) || (row = int.Parse(text, CultureInfo.InvariantCulture)) is < 1 or > FetchableRanks)
            return Refuse(400, $"rank must be a whole number from 1 to {FetchableRanks}", out refusal);
        return true;
    }

    public static bool TryParsePost(IQueryCollection query, string salt, out ScorePost? post, out Refusal refusal)
    {
        post = null;
        if (!CheckGame(query, out refusal)) return false;
        if (!Single(query, "name", out var sentName, out refusal)) return false;
        if (!Single(query, "score", out var scoreText, out refusal)) return false;
        if (!Single(query, "ver", out var version, out refusal)) return false;
        if (!Single(query, "device", out var device, out refusal)) return false;
        if (!Single(query, "hash", out var hash, out refusal)) return false;

        string name = "";
        // Checked as sent (Normalize needs valid text), then counted as it will be shown.
        var nameProblem = CheckText(sentName, int.MaxValue) ?? CheckName(name = PlayerName(sentName));
        if (nameProblem != null) return Refuse(400, nameProblem, out refusal);
        if (!TryParseScore(scoreText, out int score))
            return Refuse(400, "score must be a whole number from 0 to 2147483647 without leading zeros", out refusal);
        if (version.Length == 0 || version.Length > MaxVersionLength || !AllOf(version, "._-"))
            return Refuse(400, "malformed version", out refusal);
        if (!IsDevice(device)) return Refuse(400, "malformed device", out refusal);
        if (hash.Length != 32 || !IsLowerHex(hash))
            return Refuse(400, "malformed hash", out refusal);
        // The game hashes the name as it sent it, so the hash is checked over the value received.
        if (!HashMatches(hash, RequestHash(sentName, scoreText, salt, version, device)))
            return Refuse(403, "wrong hash", out refusal);

        post = new ScorePost(name, score, version, device);
        return true;
    }

    /// <summary>MD5 of name, score text, salt, version and device joined without separators, 32 lowercase hex digits.</summary>
    public static string RequestHash(string name, string scoreText, string salt, string version, string device)
    {
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(name + scoreText + salt + version + device));
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>Start of the period containing now, in Unix milliseconds (UTC midnight of the day, or of the 1st).</summary>
    public static long PeriodStart(Period period, DateTimeOffset now)
    {
        var utc = now.UtcDateTime;
        return period switch
        {
            Period.Today or Period.Daily => new DateTimeOffset(utc.Year, utc.Month, utc.Day, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(),
            Period.Month => new DateTimeOffset(utc.Year, utc.Month, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(),
            _ => long.MinValue,
        };
    }

    /// <summary>
    /// The name as the player means it: without leading or trailing white space, and in NFC, so that
    /// "Ann " is Ann and an accent typed as a combining mark is one character with its letter.
    /// Call it on text that <see cref="CheckText"/> accepted (valid UTF-16).
    /// </summary>
    public static string PlayerName(string name) => name.Trim().Normalize(NormalizationForm.FormC);

    /// <summary>
    /// Null when the text is a name as the first servers stored them: valid UTF-16 of at most
    /// <paramref name="maxLength"/> code points, without control, format or separator characters.
    /// Names stored before the stricter <see cref="CheckName"/> rely on this test alone (see NameMigration).
    /// </summary>
    public static string? CheckText(string name, int maxLength = MaxNameLength)
    {
        if (string.IsNullOrWhiteSpace(name)) return "name is empty";
        int count = 0;
        for (int i = 0; i < name.Length;)
        {
            if (Rune.DecodeFromUtf16(name.AsSpan(i), out var rune, out int used) != System.Buffers.OperationStatus.Done)
                return "name is not valid text";
            if (++count > maxLength) return "name is longer than 32 characters";
            if (rune.Value == 0xFFFD) return "name is not valid text";
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.Control:
                case UnicodeCategory.Format:
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                case UnicodeCategory.Surrogate:
                    return "name holds control characters";
            }
            i += used;
        }
        return null;
    }

    /// <summary>
    /// Null when the name may be shown on the board, else the reason it may not: <see cref="CheckText"/>,
    /// and also something that shows (not only blanks, fillers and marks), no noncharacters, no
    /// unassigned or private-use code points, and at most <see cref="NameRules.MaxMarksPerCharacter"/>
    /// combining marks stacked on one character. Call it on the name as stored (<see cref="PlayerName"/>).
    /// </summary>
    public static string? CheckName(string name, int maxLength = MaxNameLength) =>
        CheckText(name, maxLength) ?? NameRules.CheckShown(name);

    public static bool TryParseScore(string text, out int score)
    {
        score = 0;
        if (text.Length == 0 || text.Length > 10) return false;
        if (text.Length > 1 && text[0] == '0') return false;
        foreach (char c in text)
            if (c < '0' || c > '9') return false;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out score);
    }

    private static bool HashMatches(string given, string expected) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(given), Encoding.ASCII.GetBytes(expected));

    private static bool CheckGame(IQueryCollection query, out Refusal refusal)
    {
        if (!Single(query, "game", out var game, out refusal)) return false;
        if (game != Game) return Refuse(400, "unknown game", out refusal);
        return true;
    }

    private static bool Single(IQueryCollection query, string key, out string value, out Refusal refusal)
    {
        value = "";
        refusal = default;
        if (!query.TryGetValue(key, out StringValues values) || values.Count == 0)
            return Refuse(400, "missing " + key, out refusal);
        if (values.Count > 1) return Refuse(400, "repeated " + key, out refusal);
        value = values[0] ?? "";
        return true;
    }

    /// <summary>An install id as the game sends it: at most 64 letters, digits and . _ : -.</summary>
    public static bool IsDevice(string device) => device.Length <= MaxDeviceLength && AllOf(device, "._:-");

    private static bool AllOf(string text, string extra)
    {
        foreach (char c in text)
            if (!char.IsAsciiLetterOrDigit(c) && extra.IndexOf(c) < 0) return false;
        return true;
    }

    private static bool IsLowerHex(string text)
    {
        foreach (char c in text)
            if (!char.IsAsciiDigit(c) && (c < 'a' || c > 'f')) return false;
        return true;
    }

    private static bool Refuse(int status, string reason, out Refusal refusal)
    {
        refusal = new Refusal(status, reason);
        return false;
    }

    /// <summary>Digits grouped in threes from the right with single spaces: 1234567 → "1 234 567".</summary>
    public static string GroupDigits(int value)
    {
        var digits = value.ToString(CultureInfo.InvariantCulture);
        var sb = new StringBuilder(digits.Length + digits.Length / 3);
        for (int i = 0; i < digits.Length; i++)
        {
            if (i > 0 && (digits.Length - i) % 3 == 0) sb.Append(' ');
            sb.Append(digits[i]);
        }
        return sb.ToString();
    }
}
