/*
 * Checks the preference file format without touching the disk: Serialize turns a dictionary into
 * bytes, and two readers take them back. Read is lenient, keeping the good entries and listing the
 * lines it set aside, while TryParse is strict and gives either all values or none with the first
 * reason. The tests cover round trips, hand-edited text, damaged lines, the size limits at and
 * just past their edge, and random corruption.
 */
using System.Text;
using VortexRun.Platform;

namespace VortexRun.Tests.Platform;

public class PreferenceFileTests
{
    private static bool Parse(string text, out Dictionary<string, object> values, out string? error) =>
        PreferenceFile.TryParse(Encoding.UTF8.GetBytes(text), out values, out error);

    [Fact]
    public void Every_value_survives_a_write_and_a_read()
    {
        // Takes the extremes of each type along with text that could be mistaken for syntax, such
        // as # and = inside a string. The lone surrogates have no UTF-8 form, so they survive only
        // if they are written as escapes.
        var values = new Dictionary<string, object>
        {
            ["SystemCounter"] = int.MaxValue,
            ["Negative"] = int.MinValue,
            ["SettingsSensivity"] = 0.1f,
            ["Tiny"] = float.Epsilon,
            ["NegZero"] = -0f,
            ["NotANumber"] = float.NaN,
            ["Inf"] = float.NegativeInfinity,
            ["PlayerName"] = "Zoë \"Z\" \\ 黄 😀\ttab\nline\r\u0001\u007f",
            ["LoneSurrogates"] = "a\ud800b\udc00",
            ["Empty"] = "",
            ["key.with-odd_chars9"] = "# not a comment = \"",
        };
        Assert.True(PreferenceFile.TryParse(PreferenceFile.Serialize(values), out var back, out var error), error);
        Assert.Equal(values.Count, back.Count);
        foreach (var (k, v) in values)
        {
            // The type word in the file must bring back the same boxed type, since a whole number
            // could otherwise return as an int where a float was stored.
            Assert.IsType(v.GetType(), back[k]);
            // Compares bits, because -0f equals 0f as a number and a lost sign would go unnoticed.
            if (v is float f) Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits((float)back[k]));
            else Assert.Equal(v, back[k]);
        }
    }

    [Fact]
    public void A_hand_edited_file_with_comments_crlf_bom_and_spacing_reads()
    {
        // One text with the liberties a reader must allow: a byte order mark, a comment and a
        // blank line ahead of the header, CRLF endings, indentation, an = without spaces and an
        // exponent in a float.
        string text = "\uFEFF# my prefs\r\n\r\n  vortexrun-prefs 1  \r\nint   SystemCounter=7\r\n# best\r\nfloat SettingsSensivity =  1e-1 \r\n\tstring PlayerName = \"Ann\"   \r\n";
        Assert.True(Parse(text, out var v, out var error), error);
        Assert.Equal(7, v["SystemCounter"]);
        Assert.Equal(0.1f, v["SettingsSensivity"]);
        Assert.Equal("Ann", v["PlayerName"]);
    }

    [Theory]
    [InlineData("", "no header")]
    [InlineData("# only a comment\n", "no header")]
    [InlineData("int A = 1\n", "header")]
    [InlineData("vortexrun-prefs 2\nint A = 1\n", "header")]
    [InlineData("vortexrun-prefs 1\nlong A = 1\n", "unknown type")]
    [InlineData("vortexrun-prefs 1\nint A = 12x\n", "bad int")]
    [InlineData("vortexrun-prefs 1\nint A = 2147483648\n", "bad int")]
    [InlineData("vortexrun-prefs 1\nint A =\n", "bad int")]
    [InlineData("vortexrun-prefs 1\nfloat A = half\n", "bad float")]
    [InlineData("vortexrun-prefs 1\nstring A = Ann\n", "double quotes")]
    [InlineData("vortexrun-prefs 1\nstring A = \"Ann\n", "unterminated")]
    [InlineData("vortexrun-prefs 1\nstring A = \"Ann\\\"\n", "unterminated")]
    [InlineData("vortexrun-prefs 1\nstring A = \"A\\x\"\n", "unknown escape")]
    [InlineData("vortexrun-prefs 1\nstring A = \"A\\u12\"\n", "\\u escape")]
    [InlineData("vortexrun-prefs 1\nstring A = \"A\u0001\"\n", "control character")]
    [InlineData("vortexrun-prefs 1\nstring A = \"Ann\" x\n", "after the closing quote")]
    [InlineData("vortexrun-prefs 1\nint A = 1\nint A = 2\n", "twice")]
    [InlineData("vortexrun-prefs 1\nint A B = 1\n", "'='")]
    [InlineData("vortexrun-prefs 1\nint Ä = 1\n", "bad key")]
    [InlineData("vortexrun-prefs 1\nint = 1\n", "bad key")]
    [InlineData("vortexrun-prefs 1\nintA=1\n", "type key = value")]
    public void A_damaged_file_is_refused_with_the_reason(string text, string reason)
    {
        // Lines here are broken one way at a time. For instance 2147483648 is one above
        // int.MaxValue, and in "Ann\" the escaped quote does not close the string.
        Assert.False(Parse(text, out var values, out var error));
        Assert.Empty(values);
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("int A = 1\nint B = x\nstring C = \"c\"\n", "A C", "3 (B): bad int value")]
    [InlineData("int A = 1\nint A = 2\nint B = 1\nint A = 3\n", "B", "2 (A): key appears twice|3 (A): key appears twice|5 (A): key appears twice")]
    [InlineData("int A = x\nint A = 2\n", "A", "2 (A): bad int value")]
    [InlineData("string N = \"An\nint A = 1\n# note\n\ngarbage\n", "A", "2 (N): unterminated string|6: expected \"type key = value\"")]
    public void A_reading_keeps_every_readable_entry_and_lists_the_lines_set_aside(string body, string kept, string setAside)
    {
        var reading = PreferenceFile.Read(Encoding.UTF8.GetBytes(PreferenceFile.Header + "\n" + body));
        Assert.Null(reading.refused);
        Assert.Equal(kept.Split(' '), reading.values.Keys.Order());
        Assert.Equal(setAside.Split('|').Select(l => "line " + l), reading.unreadable.Select(l => l.ToString()));
        Assert.Equal(reading.unreadable.Count, reading.unreadableCount);

        // The strict reader refuses the same bytes over a single bad line and reports the first
        // one listed.
        Assert.False(PreferenceFile.TryParse(Encoding.UTF8.GetBytes(PreferenceFile.Header + "\n" + body), out var strict, out var error));
        Assert.Empty(strict);
        Assert.Equal(reading.unreadable[0].ToString(), error);
    }

    [Fact]
    public void Past_the_limits_lines_are_set_aside_and_counted_but_only_the_first_are_listed()
    {
        var text = new StringBuilder(PreferenceFile.Header + "\n");
        for (int i = 0; i < PreferenceFile.MaxEntries + 2; i++) text.Append("int K").Append(i).Append(" = 1\n");
        for (int i = 0; i < 20; i++) text.Append("int Bad").Append(i).Append(" = x\n");
        var reading = PreferenceFile.Read(Encoding.UTF8.GetBytes(text.ToString()));
        Assert.Equal(PreferenceFile.MaxEntries, reading.values.Count);
        Assert.False(reading.values.ContainsKey("K" + PreferenceFile.MaxEntries));
        // Two entries past the limit plus the 20 bad ones; the count goes on after the list has
        // stopped growing.
        Assert.Equal(22, reading.unreadableCount);
        Assert.Equal(PreferenceFile.MaxListedLines, reading.unreadable.Count);
        Assert.Equal("line 130 (K128): more than 128 entries", reading.unreadable[0].ToString());
        // A file that is not a store at all keeps nothing.
        var foreign = PreferenceFile.Read(Encoding.UTF8.GetBytes("int K = 1\n" + text));
        Assert.Contains("header", foreign.refused);
        Assert.Empty(foreign.values);
        Assert.Equal(0, foreign.unreadableCount);
    }

    [Fact]
    public void Oversized_and_non_utf8_files_are_refused()
    {
        Assert.False(PreferenceFile.TryParse(new byte[] { (byte)'v', 0xFF, 0xFE, (byte)'\n' }, out _, out var e1));
        Assert.Contains("UTF-8", e1);

        // One byte over the limit, and the size is the reason given although zeros would not parse
        // either.
        Assert.False(PreferenceFile.TryParse(new byte[PreferenceFile.MaxFileBytes + 1], out _, out var e2));
        Assert.Contains("larger", e2);

        var many = new StringBuilder(PreferenceFile.Header + "\n");
        // The <= writes one entry more than allowed.
        for (int i = 0; i <= PreferenceFile.MaxEntries; i++) many.Append("int K").Append(i).Append(" = 1\n");
        Assert.False(Parse(many.ToString(), out _, out var e3));
        Assert.Contains("entries", e3);

        Assert.False(Parse(PreferenceFile.Header + "\nstring S = \"" + new string('a', PreferenceFile.MaxStringLength + 1) + "\"\n", out _, out var e4));
        Assert.Contains("string longer", e4);

        Assert.False(Parse(PreferenceFile.Header + "\nint " + new string('k', PreferenceFile.MaxKeyLength + 1) + " = 1\n", out _, out var e5));
        Assert.Contains("key longer", e5);
    }

    [Fact]
    public void The_largest_store_the_writer_accepts_still_reads()
    {
        // Lone surrogates are the costliest characters to write (six bytes each).
        var values = new Dictionary<string, object>();
        // The number comes first and the padding is cut to the maximum length, so keys are as long
        // as permitted and still distinct: 1 gives "1kkk…" and 11 gives "11kkk…".
        for (int i = 0; i < PreferenceFile.MaxEntries; i++)
            values[(i.ToString() + new string('k', PreferenceFile.MaxKeyLength))[..PreferenceFile.MaxKeyLength]] = new string('\ud800', PreferenceFile.MaxStringLength);
        byte[] bytes = PreferenceFile.Serialize(values);
        // Ties the limits together: raising the entry, key or string limit without the file limit
        // would let the writer produce a store that the reader refuses.
        Assert.True(bytes.Length <= PreferenceFile.MaxFileBytes);
        Assert.True(PreferenceFile.TryParse(bytes, out var back, out var error), error);
        Assert.Equal(PreferenceFile.MaxEntries, back.Count);
    }

    [Fact]
    public void Mutated_files_never_throw()
    {
        var seed = PreferenceFile.Serialize(new Dictionary<string, object>
        {
            ["SystemCounter"] = 12, ["SettingsSensivity"] = 0.5f, ["PlayerName"] = "Zoë \\ \"Z\" 😀",
        });
        // A fixed seed repeats the same 3000 files, so a failure can be reproduced.
        var rng = new Random(7);
        for (int n = 0; n < 3000; n++)
        {
            var b = new List<byte>(seed);
            int edits = 1 + rng.Next(6);
            // A cut at position 0 empties the list, and Next(0) would then give an index that does
            // not exist; the Count check ends the edits first.
            for (int e = 0; e < edits && b.Count > 0; e++)
            {
                int at = rng.Next(b.Count);
                switch (rng.Next(4))
                {
                    case 0: b[at] = (byte)rng.Next(256); break;
                    case 1: b.RemoveAt(at); break;
                    // Inserts one of 11 bytes that mean something to the parser, which reaches its
                    // branches more often than random bytes do.
                    case 2: b.Insert(at, "\"\\=\n\r #u-9e"u8[rng.Next(11)]); break;
                    default: b.RemoveRange(at, b.Count - at); break;
                }
            }
            bool ok = PreferenceFile.TryParse(b.ToArray(), out var values, out var error);
            // Damage may still leave a valid file, so either result is accepted, but a success has
            // no error and a failure has a reason and no values.
            Assert.True(ok ? error == null : error != null && values.Count == 0);
        }
    }
}
