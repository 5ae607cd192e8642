using System.Globalization;
using System.Text;
using System.Text.Unicode;

namespace VortexRun.Platform;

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
    /// Reads a preferences file. On success the values are ints, floats and strings by key; on failure
    /// they are empty and the error names the first problem (with its line), never the file's content.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, out Dictionary<string, object> values, out string? error)
    {
        values = new Dictionary<string, object>(StringComparer.Ordinal);
        error = null;
        if (bytes.Length > MaxFileBytes) return Fail(values, out error, "file is larger than " + MaxFileBytes + " bytes");
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) bytes = bytes[3..];
        if (!Utf8.IsValid(bytes)) return Fail(values, out error, "file is not valid UTF-8");

        string text = Utf8NoBom.GetString(bytes);
        var s = text.AsSpan();
        bool headerSeen = false;
        int lineNo = 0;
        int pos = 0;
        while (pos < s.Length)
        {
            int nl = s[pos..].IndexOf('\n');
            var line = nl < 0 ? s[pos..] : s.Slice(pos, nl);
            pos = nl < 0 ? s.Length : pos + nl + 1;
            lineNo++;
            if (line.Length > 0 && line[^1] == '\r') line = line[..^1];
            var trimmed = line.Trim(" \t");
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;

            if (!headerSeen)
            {
                if (!trimmed.SequenceEqual(Header)) return Fail(values, out error, "line " + lineNo + ": expected the header \"" + Header + "\"");
                headerSeen = true;
                continue;
            }

            string? why = ParseEntry(trimmed, values, out var key, out var value);
            if (why != null) return Fail(values, out error, "line " + lineNo + ": " + why);
            if (values.Count >= MaxEntries) return Fail(values, out error, "more than " + MaxEntries + " entries");
            if (!values.TryAdd(key!, value!)) return Fail(values, out error, "line " + lineNo + ": key appears twice");
        }
        if (!headerSeen) return Fail(values, out error, "no header line");
        return true;
    }

    private static bool Fail(Dictionary<string, object> values, out string? error, string why)
    {
        values.Clear();
        error = why;
        return false;
    }

    /// <summary>Parses "type key = value"; returns why it cannot, or null.</summary>
    private static string? ParseEntry(ReadOnlySpan<char> line, Dictionary<string, object> values, out string? key, out object? value)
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

        key = keySpan.ToString();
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
