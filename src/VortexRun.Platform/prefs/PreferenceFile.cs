using System.Globalization;
using System.Text;
using System.Text.Unicode;

namespace VortexRun.Platform;

/// <summary>An entry line the reader could not use: its number, its key when that much was readable, and why.</summary>
public readonly record struct UnreadableLine(int line, string? key, string why)
{
    public override string ToString() => "line " + line + (key != null ? " (" + key + ")" : "") + ": " + why;
}

/// <summary>
/// What a read of a preferences file found. <see cref="refused"/> says why the bytes are no preferences
/// file at all (then <see cref="values"/> is empty); otherwise <see cref="values"/> holds every readable
/// entry and the lines set aside are counted, the first <see cref="PreferenceFile.MaxListedLines"/> of
/// them listed in line order. A key on a line set aside reads as missing.
/// </summary>
public sealed class PreferenceReading
{
    public readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    public readonly List<UnreadableLine> unreadable = new();
    public int unreadableCount;
    public string? refused;

    internal void SetAside(int line, string? key, string why)
    {
        unreadableCount++;
        if (unreadable.Count < PreferenceFile.MaxListedLines) unreadable.Add(new UnreadableLine(line, key, why));
    }
}

/// <summary>
/// The text format of the preferences file: a header line, then one typed entry per line.
/// <code>
/// vortexrun-prefs 1
/// int SystemCounter = 3
/// float SettingsSensivity = 0.5
/// string PlayerName = "Player"
/// </code>
/// Blank lines and lines starting with '#' are ignored. Keys are 1..64 characters of
/// A–Z a–z 0–9 _ . -; strings are double-quoted with the escapes \" \\ \n \r \t \uXXXX.
/// The parser never throws and is linear in the input; the limits below bound what it keeps,
/// and the writer never produces a file the parser would refuse.
/// </summary>
public static class PreferenceFile
{
    public const string Header = "vortexrun-prefs 1";
    public const int MaxKeyLength = 64;
    public const int MaxStringLength = 4096;
    public const int MaxEntries = 128;
    /// <summary>
    /// 128 entries of the longest key and the longest fully escaped text (6 bytes a character) stay
    /// near 3.2 MB, so everything the writer accepts fits.
    /// </summary>
    public const int MaxFileBytes = 4 << 20;
    /// <summary>Lines set aside that a reading lists (and the store logs) one by one; the rest are only counted.</summary>
    public const int MaxListedLines = 16;
    private const int MaxNumberLength = 64;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    public static bool IsValidKey(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > MaxKeyLength) return false;
        foreach (char c in key)
            if (!IsKeyChar(c)) return false;
        return true;
    }

    private static bool IsKeyChar(char c) =>
        (c >= 'a' && c <= 'z') || (c >= 'A' && c <= 'Z') || (c >= '0' && c <= '9') || c == '_' || c == '.' || c == '-';

    /// <summary>
    /// Reads a file strictly: true with the values when every line is readable; false with no values
    /// and the first problem (with its line), never the file's content, otherwise.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, out Dictionary<string, object> values, out string? error)
    {
        var reading = Read(bytes);
        values = reading.values;
        error = reading.refused ?? (reading.unreadableCount > 0 ? reading.unreadable[0].ToString() : null);
        if (error == null) return true;
        values.Clear();
        return false;
    }

    /// <summary>
    /// Reads a file line by line, keeping every readable entry. Only a file too large to be one, or one
    /// that does not begin with the header, is refused whole. An entry line that cannot be read
    /// (bad syntax or value, not UTF-8, past the entry limit) is set aside; so are both lines of a key
    /// that appears twice, since which value was meant cannot be told.
    /// </summary>
    public static PreferenceReading Read(ReadOnlySpan<byte> bytes)
    {
        var reading = new PreferenceReading();
        var values = reading.values;
        if (bytes.Length > MaxFileBytes)
        {
            reading.refused = "file is larger than " + MaxFileBytes + " bytes";
            return reading;
        }
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) bytes = bytes[3..];

        bool headerSeen = false;
        int lineNo = 0;
        int pos = 0;
        // Where each key was read, and the keys found twice, which stay missing however often they recur.
        var lineOfKey = new Dictionary<string, int>(StringComparer.Ordinal);
        HashSet<string>? twice = null;
        while (pos < bytes.Length)
        {
            // A '\n' byte never occurs inside a UTF-8 sequence, so lines can be cut before decoding.
            int nl = bytes[pos..].IndexOf((byte)'\n');
            var lineBytes = nl < 0 ? bytes[pos..] : bytes.Slice(pos, nl);
            pos = nl < 0 ? bytes.Length : pos + nl + 1;
            lineNo++;
            if (!Utf8.IsValid(lineBytes))
            {
                if (!headerSeen)
                {
                    reading.refused = "line " + lineNo + ": not valid UTF-8 before the header";
                    break;
                }
                reading.SetAside(lineNo, null, "not valid UTF-8");
                continue;
            }
            string text = Utf8NoBom.GetString(lineBytes);
            var line = text.AsSpan();
            if (line.Length > 0 && line[^1] == '\r') line = line[..^1];
            var trimmed = line.Trim(" \t");
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;

            if (!headerSeen)
            {
                if (!trimmed.SequenceEqual(Header))
                {
                    reading.refused = "line " + lineNo + ": expected the header \"" + Header + "\"";
                    break;
                }
                headerSeen = true;
                continue;
            }

            string? why = ParseEntry(trimmed, out var key, out var value);
            if (why != null)
            {
                reading.SetAside(lineNo, key, why);
                continue;
            }
            if (twice != null && twice.Contains(key!))
            {
                reading.SetAside(lineNo, key, "key appears twice");
                continue;
            }
            if (lineOfKey.TryGetValue(key!, out int firstLine))
            {
                values.Remove(key!);
                lineOfKey.Remove(key!);
                (twice ??= new HashSet<string>(StringComparer.Ordinal)).Add(key!);
                reading.SetAside(firstLine, key, "key appears twice");
                reading.SetAside(lineNo, key, "key appears twice");
                continue;
            }
            if (values.Count >= MaxEntries)
            {
                reading.SetAside(lineNo, key, "more than " + MaxEntries + " entries");
                continue;
            }
            values.Add(key!, value!);
            lineOfKey.Add(key!, lineNo);
        }
        if (reading.refused == null && !headerSeen) reading.refused = "no header line";
        if (reading.refused != null)
        {
            values.Clear();
            reading.unreadable.Clear();
            reading.unreadableCount = 0;
        }
        // The first line of a repeated key is set aside only when the repeat is met.
        else reading.unreadable.Sort((a, b) => a.line.CompareTo(b.line));
        return reading;
    }

    /// <summary>Parses "type key = value"; returns why it cannot, or null.</summary>
    private static string? ParseEntry(ReadOnlySpan<char> line, out string? key, out object? value)
    {
        key = null;
        value = null;
        int sp = line.IndexOfAny(' ', '\t');
        if (sp <= 0) return "expected \"type key = value\"";
        var type = line[..sp];
        var rest = line[sp..].TrimStart(" \t");

        int k = 0;
        while (k < rest.Length && IsKeyChar(rest[k])) k++;
        if (k == 0) return "missing or bad key";
        if (k > MaxKeyLength) return "key longer than " + MaxKeyLength + " characters";
        var keySpan = rest[..k];
        rest = rest[k..].TrimStart(" \t");
        if (rest.Length == 0 || rest[0] != '=') return "expected '=' after the key";
        rest = rest[1..].Trim(" \t");
        // From here on the key is known, so a bad value can be reported with it.
        key = keySpan.ToString();

        if (type.SequenceEqual("int"))
        {
            if (rest.Length == 0 || rest.Length > MaxNumberLength
                || !int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
                return "bad int value";
            value = i;
        }
        else if (type.SequenceEqual("float"))
        {
            if (rest.Length == 0 || rest.Length > MaxNumberLength
                || !float.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
                return "bad float value";
            value = f;
        }
        else if (type.SequenceEqual("string"))
        {
            string? why = ParseQuoted(rest, out var str);
            if (why != null) return why;
            value = str;
        }
        else return "unknown type";
        return null;
    }

    private static string? ParseQuoted(ReadOnlySpan<char> s, out string? result)
    {
        result = null;
        if (s.Length < 2 || s[0] != '"') return "a string value must be in double quotes";
        var sb = new StringBuilder(Math.Min(s.Length, MaxStringLength));
        int i = 1;
        while (true)
        {
            if (i >= s.Length) return "unterminated string";
            char c = s[i++];
            if (c == '"') break;
            if (c == '\\')
            {
                if (i >= s.Length) return "unterminated string";
                char e = s[i++];
                switch (e)
                {
                    case '"': c = '"'; break;
                    case '\\': c = '\\'; break;
                    case 'n': c = '\n'; break;
                    case 'r': c = '\r'; break;
                    case 't': c = '\t'; break;
                    case 'u':
                        if (i + 4 > s.Length || !ushort.TryParse(s.Slice(i, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
                            return "bad \\u escape";
                        c = (char)code;
                        i += 4;
                        break;
                    default: return "unknown escape in string";
                }
            }
            else if (c < ' ' && c != '\t') return "control character in string";
            if (sb.Length >= MaxStringLength) return "string longer than " + MaxStringLength + " characters";
            sb.Append(c);
        }
        if (!s[i..].Trim(" \t").IsEmpty) return "text after the closing quote";
        result = sb.ToString();
        return null;
    }

    /// <summary>The file bytes for a set of values (sorted by key, so files diff cleanly).</summary>
    public static byte[] Serialize(IReadOnlyDictionary<string, object> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        var sb = new StringBuilder(64 + keys.Count * 40);
        sb.Append("# VortexRun preferences. Edit only while the game is closed.\n");
        sb.Append(Header).Append('\n');
        foreach (var key in keys)
        {
            switch (values[key])
            {
                case int i:
                    sb.Append("int ").Append(key).Append(" = ").Append(i.ToString(CultureInfo.InvariantCulture));
                    break;
                case float f:
                    sb.Append("float ").Append(key).Append(" = ").Append(f.ToString("R", CultureInfo.InvariantCulture));
                    break;
                case string str:
                    sb.Append("string ").Append(key).Append(" = ");
                    AppendQuoted(sb, str);
                    break;
                default:
                    throw new ArgumentException("Preference " + key + " holds a value that is not an int, float or string");
            }
            sb.Append('\n');
        }
        return Utf8NoBom.GetBytes(sb.ToString());
    }

    private static void AppendQuoted(StringBuilder sb, string s)
    {
        sb.Append('"');
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); continue;
                case '\\': sb.Append("\\\\"); continue;
                case '\n': sb.Append("\\n"); continue;
                case '\r': sb.Append("\\r"); continue;
                case '\t': sb.Append("\\t"); continue;
            }
            bool pairedSurrogate =
                (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) ||
                (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(s[i - 1]));
            // Control characters and lone surrogates are escaped so every string survives UTF-8 exactly.
            if (c < ' ' || c == '\u007f' || (char.IsSurrogate(c) && !pairedSurrogate))
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        sb.Append('"');
    }
}
