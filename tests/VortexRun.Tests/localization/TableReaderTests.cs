/*
 * Tests how a packed text table becomes rows, from the gzip helpers in GCompressUtil through the
 * masked container of GTXTFile to GTXTStorage.ReadTXT and the TXTFactory loaders. A table file is
 * two key bytes followed by a gzip stream whose first and last four bytes are masked with those
 * keys. The reader unmasks and inflates the stream, takes the first line as field names, fills one
 * clone of a prototype per later line and hands the list to TxtComplete. Damaged input must end in
 * GTXTLoadException before that hand-over, which RecordingStorage makes visible.
 */
using System.Diagnostics;
using System.Text;
using VortexRun.Platform;

namespace VortexRun.Tests.Localization;

public class TableReaderTests
{
    /// <summary>Fixtures written by fixtures/make_fixtures.py with Python's gzip/zlib and the gzip command.</summary>
    internal static byte[] Fixture(string name) =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "localization", "fixtures", name));

    /// <summary>
    /// Stands in for a real storage and counts deliveries: a good load must call TxtComplete once,
    /// even for a table without rows, and a failed one must not call it.
    /// </summary>
    internal sealed class RecordingStorage : GTXTStorage
    {
        public int calls;
        public List<GTXT> rows = new();
        public override void TxtComplete(List<GTXT> dataList)
        {
            calls++;
            rows = dataList;
        }
        public string Rows() => string.Join("|", rows.Select(r => ((TXTFactory.TXTloc)r).id + "=" + ((TXTFactory.TXTloc)r).val));
    }

    private static RecordingStorage Read(byte[] file) => Read(file, new RecordingStorage());

    private static RecordingStorage Read(byte[] file, RecordingStorage storage)
    {
        GTXTStorage.ReadTXT(file, storage, new TXTFactory.TXTloc(), (row, _, cells) =>
        {
            var loc = (TXTFactory.TXTloc)row;
            loc.id = cells[0];
            loc.val = cells.Length > 1 ? cells[1] : "<none>";
        });
        return storage;
    }

    [Theory]
    [InlineData("basic.xtxt", "score=Score|best=Best")]
    [InlineData("highkeys.xtxt", "score=Score|best=Best")]
    [InlineData("gzipcmd.xtxt", "score=Score|best=Best")]
    [InlineData("named.xtxt", "ok=OK|ok=Second\r|multi=Line one\\nLine two\r|hello=你好，世界\r")]
    [InlineData("fields.xtxt", "braces={{x}}|two=a\\n\\nb|empty=|=<none>|last=Last")]
    [InlineData("empty.xtxt", "")]
    [InlineData("headeronly.xtxt", "")]
    public void Tables_from_other_gzip_producers_give_their_rows_in_file_order(string fixture, string rows)
    {
        Headless.Boot();
        var file = Fixture(fixture);
        // ReadTXT has to unmask the stream, and this copy shows that it does so without writing
        // into the caller's array.
        var before = (byte[])file.Clone();
        var storage = Read(file);
        Assert.Equal(1, storage.calls);
        Assert.Equal(rows, storage.Rows());
        Assert.Equal(before, file);
    }

    /// <summary>
    /// The 300 ids and texts with their tabs and line feeds come to nearly 11,800 bytes. Comparing
    /// each row with its index also catches a piece that is lost, repeated or out of order where
    /// two reads meet.
    /// </summary>
    [Fact]
    public void A_table_longer_than_one_read_chunk_arrives_whole()
    {
        Headless.Boot();
        var storage = new RecordingStorage();
        TXTFactory.Load(Path.Combine(AppContext.BaseDirectory, "localization", "fixtures", "large.xtxt"), storage, new TXTFactory.TXTloc());
        Assert.Equal(300, storage.rows.Count);
        for (int i = 0; i < 300; i++)
        {
            var loc = (TXTFactory.TXTloc)storage.rows[i];
            Assert.Equal(("id" + i, "Text number " + i + " of the long table"), (loc.id, loc.val));
        }
    }

    [Fact]
    public void Field_names_come_from_the_first_line_and_records_are_fresh_clones()
    {
        Headless.Boot();
        var names = new List<string[]>();
        var prototype = new TXTFactory.TXTloc { id = "proto", val = "type" };
        var storage = new RecordingStorage();
        GTXTStorage.ReadTXT(Fixture("named.xtxt"), storage, prototype, (row, fields, cells) =>
        {
            names.Add(fields);
            // Runs before the row is changed, so it fails if a record is cloned from the previous
            // row instead of the untouched prototype.
            Assert.Equal(("proto", "type"), (((TXTFactory.TXTloc)row).id, ((TXTFactory.TXTloc)row).val));
            ((TXTFactory.TXTloc)row).id = cells[0];
        });
        // Lines are split at line feeds alone, so the carriage return of a CRLF header stays in
        // the last field name.
        Assert.All(names, n => Assert.Equal(new[] { "id", "text", "note\r" }, n));
        Assert.Equal(4, storage.rows.Select(r => (object)r).Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.DoesNotContain(prototype, storage.rows);
        Assert.Equal("proto", prototype.id);
    }

    [Fact]
    public void Localized_rows_with_fewer_than_two_cells_are_skipped_with_a_warning_naming_the_line()
    {
        Headless.Boot();
        var text = "id\ttext\nalone\nok\tOK\n\nlast\tLast\n";
        var storage = new RecordingStorage();
        Engine.Resources = new MemoryResourceStore { files = { ["loc/t.xtxt"] = GTXTFile.Pack(Encoding.UTF8.GetBytes(text), 1, 2) } };
        TXTFactory.ResourcesLoad("loc/t.xtxt", storage, new TXTFactory.TXTloc());
        Assert.Equal("ok=OK|last=Last", storage.Rows());
        var warnings = Engine.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains("loc/t.xtxt: line 2", warnings[0]);
        Assert.Contains("loc/t.xtxt: line 4", warnings[1]);
    }

    /// <summary>
    /// Each key is sign-extended to 32 bits and XORed onto a big-endian word, the first key onto
    /// the first four bytes and the second onto the last four. 0x35 becomes 00 00 00 35 and changes
    /// only the fourth byte; 0x9C becomes FF FF FF 9C and turns 1F 8B 08 00 into E0 74 F7 9C. As
    /// XOR is its own inverse, a second call restores the body.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x1F, 0x8B, 0x08, 0x00, 1, 2, 3, 4, 0x2A, 0x00, 0x00, 0x00 }, 0x35, 0x07,
                new byte[] { 0x1F, 0x8B, 0x08, 0x35, 1, 2, 3, 4, 0x2A, 0x00, 0x00, 0x07 })]
    [InlineData(new byte[] { 0x1F, 0x8B, 0x08, 0x00, 1, 2, 3, 4, 0x2A, 0x00, 0x00, 0x00 }, 0x9C, 0x00,
                new byte[] { 0xE0, 0x74, 0xF7, 0x9C, 1, 2, 3, 4, 0x2A, 0x00, 0x00, 0x00 })]
    [InlineData(new byte[] { 0, 0, 0, 0, 0, 0, 0, 0 }, 0x80, 0xFF,
                new byte[] { 0xFF, 0xFF, 0xFF, 0x80, 0xFF, 0xFF, 0xFF, 0xFF })]
    public void Masking_flips_the_outer_words_with_the_sign_extended_keys_and_undoes_itself(byte[] body, byte k1, byte k2, byte[] masked)
    {
        var b = (byte[])body.Clone();
        GTXTFile.Mask(b, k1, k2);
        Assert.Equal(masked, b);
        GTXTFile.Mask(b, k1, k2);
        Assert.Equal(body, b);
    }

    /// <summary>
    /// Offsets count from the start of the file: 0 and 1 are the keys, 2 is the first gzip magic
    /// byte and 4 the compression method. The last eight bytes are the CRC and then the text
    /// length, both little-endian, so flipping bit 0 at Length - 3 puts the length off by 256.
    /// XORing a key with itself makes it zero, which leaves the mask on the body in place.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "empty file", _ => Array.Empty<byte>() },
        { "key bytes only", f => f[..2] },
        { "nine bytes", f => f[..9] },
        { "cut in the data", f => f[..(f.Length / 2)] },
        { "trailer cut by 1", f => f[..^1] },
        { "trailer cut by 4", f => f[..^4] },
        { "trailer missing", f => f[..^8] },
        { "first key changed", f => Edit(f, 0, 0x20) },
        { "second key changed", f => Edit(f, 1, 0x10) },
        { "first key's high bit lost", f => Edit(f, 0, 0x80) },
        { "unmasked body", f => Edit(Edit(f, 0, f[0]), 1, f[1]) },
        { "CRC byte flipped", f => Edit(f, f.Length - 8, 0x04) },
        { "length byte flipped", f => Edit(f, f.Length - 3, 0x01) },
        { "wrong magic", f => Edit(f, 2, 0xFF) },
        { "unknown method", f => Edit(f, 4, 0x01) },
        { "bytes after the end", f => f.Concat(new byte[] { 0, 0, 0, 0 }).ToArray() },
        { "two members", f => f.Concat(GTXTFile.Pack(Encoding.UTF8.GetBytes("more\tx\n"), 0, 0).AsSpan(2).ToArray()).ToArray() },
        { "plain text", _ => Encoding.UTF8.GetBytes("id\ttext\nok\tOK\n") },
    };

    /// <summary>
    /// Flips the given bits in a copy. Calls can therefore be nested, and a nonzero mask is sure to
    /// change the byte.
    /// </summary>
    private static byte[] Edit(byte[] f, int at, byte xor)
    {
        var c = (byte[])f.Clone();
        c[at] ^= xor;
        return c;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_ends_the_load_with_an_error_and_delivers_nothing(string what, Func<byte[], byte[]> damage)
    {
        Headless.Boot();
        var storage = new RecordingStorage();
        var ex = Assert.Throws<GTXTLoadException>(() => Read(damage(Fixture("basic.xtxt")), storage));
        Assert.False(string.IsNullOrEmpty(ex.Message), what);
        Assert.Equal(0, storage.calls);
    }

    /// <summary>
    /// The cap is inclusive: MaxTextLength bytes still load and one more is refused. The message is
    /// checked too, because other kinds of damage raise the same exception type.
    /// </summary>
    [Theory]
    [InlineData(GTXTFile.MaxTextLength, true)]
    [InlineData(GTXTFile.MaxTextLength + 1, false)]
    public void A_table_that_inflates_past_the_cap_is_refused_before_it_is_read_out(int zeros, bool loads)
    {
        Headless.Boot();
        var file = GTXTFile.Pack(new byte[zeros], 0x35, 0x9C);
        var storage = new RecordingStorage();
        if (loads)
        {
            Read(file, storage);
            Assert.Equal((1, 0), (storage.calls, storage.rows.Count)); // one line of zeros: a header and no rows
            return;
        }
        var ex = Assert.Throws<GTXTLoadException>(() => Read(file, storage));
        Assert.Contains("more than " + GTXTFile.MaxTextLength + " bytes", ex.Message);
        Assert.Equal(0, storage.calls);
    }

    /// <summary>
    /// The offsets lie near the start, the middle and the end of the text, so a checksum taken over
    /// only part of it would let one of them through.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(5000)]
    [InlineData(11000)]
    public void Damage_inside_stored_data_is_caught_by_the_CRC(int at)
    {
        Headless.Boot();
        var file = Edit(Fixture("large.xtxt"), at, 0x20); // stored blocks: the text changes, the stream stays well-formed
        Assert.Throws<GTXTLoadException>(() => Read(file));
    }

    /// <summary>
    /// Fails in three ways, with a truncated stream, a missing file and a missing resource, and
    /// then checks that neither the texts nor the current Instance were touched.
    /// </summary>
    [Fact]
    public void A_failed_load_leaves_a_loaded_storage_as_it_was()
    {
        Headless.Boot();
        var storage = new GTXTStorageLoc();
        TXTFactory.Load(Path.Combine(AppContext.BaseDirectory, "localization", "fixtures", "basic.xtxt"), storage, new TXTFactory.TXTloc());
        Assert.Throws<GTXTLoadException>(() => GTXTStorage.ReadTXT(Fixture("basic.xtxt")[..^1], storage, new TXTFactory.TXTloc(), (_, _, _) => { }));
        Assert.Throws<GTXTLoadException>(() => TXTFactory.Load("/nonexistent/loc_en.xtxt", storage, new TXTFactory.TXTloc()));
        Assert.Throws<GTXTLoadException>(() => TXTFactory.ResourcesLoad("loc/loc_none.xtxt", storage, new TXTFactory.TXTloc()));
        Assert.Equal("Score", storage.Get("score"));
        Assert.Same(storage, GTXTStorageLoc.Instance);
    }

    [Fact]
    public void Line_feed_at_the_end_and_carriage_returns_are_kept_as_text_says()
    {
        Headless.Boot();
        // Packs the text first, so each case runs through masking and gzip as a real file would.
        // Of the two keys, 0x99 has its high bit set and 0x11 does not.
        string Rows(string text) => Read(GTXTFile.Pack(Encoding.UTF8.GetBytes(text), 0x11, 0x99)).Rows();
        Assert.Equal(Rows("h\nscore\tScore\nbest\tBest"), Rows("h\nscore\tScore\nbest\tBest\n"));
        Assert.Equal("a=A\r|b=B\r", Rows("h\r\na\tA\r\nb\tB\r\n"));
        // Cells after the second are ignored, and a repeated id stays a row of its own at this
        // level.
        Assert.Equal("a=A|a=B", Rows("h\na\tA\tcomment\ta\na\tB\n"));
        Assert.Equal("", Rows(""));
    }

    /// <summary>
    /// Covers no data, a short text and 20,000 varied bytes. The largest product, 19,999 * 7919 =
    /// 158,372,081, fits an int, and the cast keeps the low eight bits.
    /// </summary>
    public static TheoryData<byte[]> Payloads => new()
    {
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("id\ttext\nok\tOK\n"),
        Enumerable.Range(0, 20000).Select(i => (byte)(i * 7919 >> 3)).ToArray(),
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void Compress_and_DecompressBytes_round_trip_whole_and_ranged(byte[] data)
    {
        Assert.Equal(data, GCompressUtil.DecompressBytes(GCompressUtil.Compress(data)));

        // Marker bytes surround the data here and the compressed stream below. If an offset or a
        // length were ignored, they would end up in the result or break the stream.
        var padded = new byte[] { 9, 9, 9 }.Concat(data).Concat(new byte[] { 7, 7 }).ToArray();
        var gz = GCompressUtil.Compress(padded, 3, data.Length);
        var framed = new byte[] { 1, 2 }.Concat(gz).Concat(new byte[] { 3 }).ToArray();
        Assert.Equal(data, GCompressUtil.DecompressBytes(framed, 2, gz.Length));
    }

    /// <summary>
    /// An outside reader catches a mistake that Compress and DecompressBytes might share. It needs
    /// a gzip command on the path.
    /// </summary>
    [Theory]
    [MemberData(nameof(Payloads))]
    public async Task The_gzip_command_reads_what_Compress_writes(byte[] data)
    {
        var psi = new ProcessStartInfo("gzip", "-dc") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        var output = new MemoryStream();
        // Reading has to start before the write. Otherwise gzip could block on a full output pipe
        // while this side blocks on a full input pipe, and neither would go on.
        var reading = p.StandardOutput.BaseStream.CopyToAsync(output);
        await p.StandardInput.BaseStream.WriteAsync(GCompressUtil.Compress(data));
        // Closing the input is what tells gzip that the data has ended; without it the await below
        // would not finish.
        p.StandardInput.Close();
        await reading;
        await p.WaitForExitAsync();
        Assert.Equal(0, p.ExitCode);
        Assert.Equal(data, output.ToArray());
    }
}
