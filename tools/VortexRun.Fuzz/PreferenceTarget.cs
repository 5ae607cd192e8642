using System.Text;
using VortexRun.Platform;

namespace VortexRun.Fuzz;

/// <summary>
/// Preference files through <see cref="PreferenceFile.TryParse"/>. A case must return true with
/// values and no error, or false with no values and an error; whatever it accepts must survive
/// <see cref="PreferenceFile.Serialize"/> and parse back to the same values.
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
            bool ok = PreferenceFile.TryParse(input, out var values, out var error);
            if (ok)
            {
                if (error != null) _findings.Fail("prefs", input, "accepted with an error: " + error);
                var again = PreferenceFile.Serialize(values);
                if (!PreferenceFile.TryParse(again, out var back, out var error2))
                    _findings.Fail("prefs", input, "accepted values do not parse back: " + error2);
                else if (!Same(values, back))
                    _findings.Fail("prefs", input, "accepted values change on the way back");
                _tally.Add("accepted");
            }
            else
            {
                if (string.IsNullOrEmpty(error)) _findings.Fail("prefs", input, "refused without an error");
                if (values == null || values.Count != 0) _findings.Fail("prefs", input, "refused but values were kept");
                _tally.Add("refused: " + Group(error ?? ""));
            }
        }
        catch (Exception e)
        {
            _findings.Fail("prefs", input, "threw: " + e);
        }
        watch.End();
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
