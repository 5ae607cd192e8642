/*
 * Builds one table file per case, loads it through the engine and judges the result by how often
 * the storage was told. The constructor fills two seed lists, plain texts and packed files, and
 * installs an in-memory store as the engine's resources, so the engine must be booted first. Each
 * case then replaces the store's single entry, loads it into a fresh storage and tallies the
 * outcome, while the watchdog times the load and lookups. Seed, seed-list order and the sequence
 * of random draws together decide which inputs appear.
 */
using System.Text;
using VortexRun.Platform;

namespace VortexRun.Fuzz;

/// <summary>
/// Text tables through the game's own loading path (resource store → reader → localized-string storage).
/// A case must end in a loaded table (the storage told exactly once) or a load error (the storage
/// not told at all). Three kinds of input: a mutated table text packed correctly (must load), a
/// mutated gzip stream masked correctly, and a mutated file.
/// </summary>
public sealed class TableTarget : ITarget
{
    private const string Name = "loc/fuzz.xtxt";

    private sealed class CountingStorage : GTXTStorageLoc
    {
        public int calls;
        public override void TxtComplete(List<GTXT> dataList)
        {
            // Counted before the base call, so a delivery that throws midway still shows as told.
            calls++;
            base.TxtComplete(dataList);
        }
    }

    private readonly Mutator _m;
    private readonly Findings _findings;
    private readonly List<byte[]> _texts = new();
    private readonly List<byte[]> _files = new();
    private readonly MemoryResourceStore _store = new();
    private readonly Tally _tally = new();
    private long _rows;

    public TableTarget(long seed, Findings findings)
    {
        _findings = findings;
        _m = new Mutator(seed, new[] { "\t", "\n", "\r\n", "\\n", "{", "}", "{0}", "{{", "}}", "{1,-5}", "id\ttext\n", "ok\tOK\n", "\uFEFF", "你好", "\uD83D\uDE00", "\u0000" });
        foreach (var path in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "resources", "loc"), "*.xtxt"))
        {
            var file = File.ReadAllBytes(path);
            _files.Add(file);
            _texts.Add(GTXTFile.Unpack(file));
        }
        foreach (var t in new[]
        {
            "", "id\ttext", "id\ttext\n", "id\ttext\nok\tOK\n", "id\ttext\r\nok\tOK\r\nno\tNo\r\n",
            "id\ttext\nok\tOK\nok\tAgain\nalone\n\nx\ty\tz\n", "id\ttext\nfmt\t{0} of {1} {{x}}\nbad\t{ lone\nnl\ta\\nb\\n\\n\n",
            "id\ttext\nlong\t" + new string('w', 6000) + "\n",
        })
        {
            var bytes = Encoding.UTF8.GetBytes(t);
            _texts.Add(bytes);
            _files.Add(GTXTFile.Pack(bytes, 0x35, 0x9C));
        }
        Engine.Resources = _store;
    }

    public void RunCase(Watchdog watch)
    {
        // Keys and kind come from the mutator's own generator; an extra draw here shifts every
        // later case for the same seed.
        var r = _m.rng;
        byte k1 = (byte)r.nextInt(256), k2 = (byte)r.nextInt(256);
        byte[] file;
        int kind = r.nextInt(3);
        if (kind == 0)
        {
            // Mutation happens before packing, so the container stays intact however odd the text
            // is; that is why a refusal of kind 0 is a failure below.
            file = GTXTFile.Pack(_m.Mutate(Pick(_texts), Pick(_texts)), k1, k2);
        }
        else if (kind == 1)
        {
            var gz = _m.Mutate(GCompressUtil.Compress(Pick(_texts)), null, 4);
            file = new byte[gz.Length + 2];
            file[0] = k1;
            file[1] = k2;
            gz.CopyTo(file, 2);
            // The mask starts at offset 2, leaving both key bytes readable. Streams mutated to
            // under 8 bytes go in unmasked.
            if (gz.Length >= 8) GTXTFile.Mask(file.AsSpan(2), k1, k2);
        }
        else
        {
            file = _m.Mutate(Pick(_files), Pick(_files));
        }

        _store.files[Name] = file;
        var storage = new CountingStorage();
        watch.Begin("table", file);
        try
        {
            TXTFactory.ResourcesLoad(Name, storage, new TXTFactory.TXTloc());
            if (storage.calls != 1) _findings.Fail("table", file, "loaded, but the storage was told " + storage.calls + " times");
            _rows += storage.Count;
            // Lookups stay inside the try so that an exception from formatting a mutated text is
            // reported too.
            storage.Get("ok");
            storage.Get("fmt", 1, "x");
            storage.Get("missing");
            _tally.Add("loaded");
        }
        catch (GTXTLoadException e)
        {
            if (storage.calls != 0) _findings.Fail("table", file, "load error after the storage was told: " + e.Message);
            if (kind == 0) _findings.Fail("table", file, "a well-formed table was refused: " + e.Message);
            _tally.Add("load error: " + Shorten(e.Message));
        }
        catch (Exception e)
        {
            _findings.Fail("table", file, "undocumented outcome: " + e);
        }
        // Reached after exceptions as well, since the last catch takes them all; otherwise the
        // watchdog would keep timing a finished case.
        watch.End();
    }

    private byte[] Pick(List<byte[]> from) => from[_m.rng.nextInt(from.Count)];

    /// <summary>The message without the resource name and the numbers, so that outcomes group.</summary>
    private static string Shorten(string message)
    {
        var s = message.StartsWith(Name + ": ") ? message[(Name.Length + 2)..] : message;
        var sb = new StringBuilder();
        // Each digit becomes one mark, so 12 and 47 both group as ##, but 123 gives ###.
        foreach (char c in s) sb.Append(char.IsDigit(c) ? '#' : c);
        return sb.ToString();
    }

    public void Print(double seconds)
    {
        Console.WriteLine($"text tables ({_rows:N0} rows delivered):");
        _tally.Print("  ");
    }
}
