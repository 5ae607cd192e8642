using System.Text;
using VortexRun.Platform;

namespace VortexRun.Fuzz;

/// <summary>
/// Preference files through <see cref="PreferenceFile.Read"/>. A case must be refused whole (no values,
/// no lines set aside, a reason), or read: every value it keeps survives <see cref="PreferenceFile.Serialize"/>
/// and reads back strictly to the same values; the lines it sets aside are counted and the first of
/// them listed in order; and the input without the listed lines reads strictly to exactly the values
/// kept, so nothing readable was dropped. The strict <see cref="PreferenceFile.TryParse"/> must accept
/// exactly the readings with nothing set aside.
/// </summary>
public sealed class PreferenceTarget : ITarget
{
    private readonly Mutator _m;
    private readonly Findings _findings;
    private readonly List<byte[]> _seeds = new();
    private readonly Tally _tally = new();

    public PreferenceTarget(long seed, Findings findings)
    {
        _findings = findings;
        _m = new Mutator(seed, new[]
        {
            "\n", "\r\n", "#", " = ", "int ", "float ", "string ", "\"", "\\", "\\u", "\\uD800", "\\u00e9", "\\n", "\\q",
            "NaN", "-Infinity", "1e39", "-2147483649", "2147483647", "0x10", "3.4028235E+38", PreferenceFile.Header + "\n",
            new string('k', 65), new string('\u00e9', 40), "\uFEFF", "\u0000", "\t",
        });
        var samples = new List<Dictionary<string, object>>
        {
            new(),
            new() { ["SystemCounter"] = 3, ["BestScore"] = 123456, ["SettingsSensivity"] = 0.5f, ["PlayerName"] = "Player" },
            new() { ["PlayerName"] = "Zoë \"Z\" \\ 玩家 \uD83D\uDE00", ["RegHash"] = "0123456789abcdef0123456789abcdef", ["a.b-c_d"] = -1 },
            new() { ["tab"] = "a\tb\nc\rd\u0001\u007f", ["min"] = int.MinValue, ["tiny"] = float.Epsilon, ["neg"] = -0f },
            new() { ["long"] = new string('x', PreferenceFile.MaxStringLength), ["k" + new string('9', PreferenceFile.MaxKeyLength - 1)] = 1.25e-30f },
        };
        foreach (var s in samples) _seeds.Add(PreferenceFile.Serialize(s));
        _seeds.Add(Encoding.UTF8.GetBytes("\uFEFF# comment\n\n" + PreferenceFile.Header + "\r\n  int  A = +7 \r\n\tfloat B=1e3\nstring C = \"\\u0041\"\n"));
    }

    public void RunCase(Watchdog watch)
    {
        var seed = _seeds[_m.rng.nextInt(_seeds.Count)];
        byte[] input;
        if (_m.rng.nextBoolean())
        {
            input = _m.Mutate(seed, _seeds[_m.rng.nextInt(_seeds.Count)]);
        }
        else
        {
            // Valid UTF-8 below an intact header, so that the cases reach the entries.
            var text = Encoding.UTF8.GetString(seed);
            int body = text.IndexOf(PreferenceFile.Header + "\n", StringComparison.Ordinal) + PreferenceFile.Header.Length + 1;
            var mutated = Encoding.UTF8.GetString(_m.Mutate(Encoding.UTF8.GetBytes(text[body..]), null, 3));
            input = Encoding.UTF8.GetBytes(text[..body] + mutated);
        }
        watch.Begin("prefs", input);
        try
        {
            Check(input);
        }
        catch (Exception e)
        {
            _findings.Fail("prefs", input, "threw: " + e);
        }
        watch.End();
    }

    private void Check(byte[] input)
    {
        var reading = PreferenceFile.Read(input);
        bool strictOk = PreferenceFile.TryParse(input, out var strict, out var strictError);
        if (reading.refused != null)
        {
            if (reading.values.Count != 0 || reading.unreadableCount != 0 || reading.unreadable.Count != 0)
                _findings.Fail("prefs", input, "refused but values or lines were kept");
            if (strictOk || strictError != reading.refused) _findings.Fail("prefs", input, "the strict read disagrees with a refusal");
            _tally.Add("refused: " + Group(reading.refused));
            return;
        }

        if (reading.values.Count > PreferenceFile.MaxEntries) _findings.Fail("prefs", input, "more values kept than the limit");
        if (reading.unreadable.Count != Math.Min(reading.unreadableCount, PreferenceFile.MaxListedLines))
            _findings.Fail("prefs", input, "lines set aside are miscounted");
        for (int i = 1; i < reading.unreadable.Count; i++)
            if (reading.unreadable[i].line <= reading.unreadable[i - 1].line) _findings.Fail("prefs", input, "lines set aside are out of order");
        if (strictOk != (reading.unreadableCount == 0)) _findings.Fail("prefs", input, "the strict read disagrees with the reading");
        if (strictOk && !Same(strict, reading.values)) _findings.Fail("prefs", input, "the strict read keeps other values");

        var again = PreferenceFile.Serialize(reading.values);
        if (!PreferenceFile.TryParse(again, out var back, out var error2))
            _findings.Fail("prefs", input, "kept values do not parse back: " + error2);
        else if (!Same(reading.values, back))
            _findings.Fail("prefs", input, "kept values change on the way back");

        if (reading.unreadableCount == 0)
        {
            _tally.Add("read whole");
            return;
        }
        if (reading.unreadableCount == reading.unreadable.Count)
        {
            var rest = WithoutLines(input, reading.unreadable);
            if (!PreferenceFile.TryParse(rest, out var restValues, out var error3))
                _findings.Fail("prefs", input, "without the lines set aside it still does not read: " + error3);
            else if (!Same(reading.values, restValues))
                _findings.Fail("prefs", input, "a readable entry was dropped or changed");
        }
        _tally.Add("partly read: " + reading.unreadable[0].why);
    }

    /// <summary>The input with the given lines (numbered from 1, cut at '\n' as the reader does) left out.</summary>
    private static byte[] WithoutLines(byte[] input, List<UnreadableLine> lines)
    {
        var drop = new HashSet<int>();
        foreach (var l in lines) drop.Add(l.line);
        int start = 0;
        // The reader drops a byte-order mark before it counts lines; keep it in front, where it is dropped again.
        if (input.Length >= 3 && input[0] == 0xEF && input[1] == 0xBB && input[2] == 0xBF) start = 3;
        var kept = new List<byte>(input.Length);
        kept.AddRange(input.AsSpan(0, start).ToArray());
        int lineNo = 0;
        for (int pos = start; pos < input.Length;)
        {
            int nl = Array.IndexOf(input, (byte)'\n', pos);
            int stop = nl < 0 ? input.Length : nl + 1;
            lineNo++;
            if (!drop.Contains(lineNo)) kept.AddRange(input.AsSpan(pos, stop - pos).ToArray());
            pos = stop;
        }
        return kept.ToArray();
    }

    private static bool Same(Dictionary<string, object> a, Dictionary<string, object> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var kv in a)
            if (!b.TryGetValue(kv.Key, out var v) || !kv.Value.Equals(v)) return false;
        return true;
    }

    /// <summary>The error without its line number, so that outcomes group.</summary>
    private static string Group(string error)
    {
        if (error.StartsWith("line "))
        {
            int colon = error.IndexOf(": ", StringComparison.Ordinal);
            if (colon > 0) return error[(colon + 2)..];
        }
        return error;
    }

    public void Print(double seconds)
    {
        Console.WriteLine("preference files:");
        _tally.Print("  ");
    }
}
