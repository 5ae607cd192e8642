/*
 * Pins down the byte form of a run record from both sides. Records built with Make go through
 * RunRecordFile.Write and Read and must come back equal; cuts, flipped bits and foreign files must
 * each give their own RecordFault. Forge builds files whose hash matches although their content is
 * impossible, which reaches the checks that lie behind the hash. The rest covers size: the 64 KiB
 * limit for half an hour of steering, and the step budget that Read applies before it allocates.
 */
using VortexRun.Simulation;
using static VortexRun.Tests.Records.RecordFixtures;

namespace VortexRun.Tests.Records;

public class RunRecordFileTests
{
    public static TheoryData<string, RunRecord> Records()
    {
        var steering = new sbyte[5000];
        var rng = new Random(7);
        // Entry 0 stays 0. Of the six equally likely draws only 0 and 1 alter the value, so about
        // two thirds of the steps repeat the one before.
        for (int i = 1; i < steering.Length; i++)
        {
            // Held values, small moves (±1…±8, across the one-byte boundary) and jumps to the ends.
            int v = steering[i - 1];
            switch (rng.Next(6))
            {
                case 0: v += rng.Next(-8, 9); break;
                case 1: v = rng.Next(2) == 0 ? 127 : -127; break;
            }
            // Small moves can pass the ends, such as 127 + 8 = 135, which a plain cast would turn
            // into -121. The clamp also keeps out -128, which the reader refuses.
            steering[i] = (sbyte)Math.Clamp(v, -127, 127);
        }
        // The -1 means no crash step. The numbers after it are pauses: two at step 0 and one at
        // 4999, the last step, so both ends of the range are covered.
        var inFlight = Make(0, steering, RunEnd.InFlight, -1, 0, 0, 4999);
        // A recorder's buffer is longer than what it holds: only InputCount entries count.
        Array.Resize(ref inFlight.Inputs, 9000);
        inFlight.Inputs[6000] = 99;

        var touch = new sbyte[700];
        // Holds each value for 37 steps: -1 for steps 0 to 36, 0 up to step 73, 1 up to step 110,
        // then -1 again.
        for (int i = 0; i < touch.Length; i++) touch[i] = (sbyte)((i / 37) % 3 - 1);
        var longHold = new sbyte[1_000_000];
        longHold.AsSpan(1).Fill(-64);

        return new TheoryData<string, RunRecord>
        {
            { "no steps", Make(1, Array.Empty<sbyte>(), RunEnd.Quit) },
            { "touch, paused twice at one step, crashed", Make(1, touch, RunEnd.Crash, 699, 12, 12, 400) },
            { "tilt in flight", inFlight },
            { "one key held a million steps", Make(0, longHold, RunEnd.Crash, 999_999) },
        };
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_reads_back_as_written_and_writes_again_to_the_same_bytes(string name, RunRecord r)
    {
        byte[] bytes = RunRecordFile.Write(r);
        var reading = RunRecordFile.Read(bytes);

        Assert.True(reading.ok, name + ": " + reading.problem);
        var back = reading.record!;
        Assert.Equal((r.SimulationVersion, r.GameVersion, r.Seed, r.ControlType, r.Sensitivity, r.StepRate, r.InitialRoll, r.InitialMotorTime),
            (back.SimulationVersion, back.GameVersion, back.Seed, back.ControlType, back.Sensitivity, back.StepRate, back.InitialRoll, back.InitialMotorTime));
        // Compares the first InputCount entries only, since the in-flight record's array is longer
        // than its run.
        Assert.Equal(r.Inputs.AsSpan(0, r.InputCount).ToArray(), back.Inputs.AsSpan(0, back.InputCount).ToArray());
        Assert.Equal(r.PauseSteps, back.PauseSteps);
        Assert.Equal((r.StepCount, r.End, r.CrashStep, r.Score), (back.StepCount, back.End, back.CrashStep, back.Score));
        // Equal bytes on the second writing show that reading lost nothing the file holds,
        // including what the comparisons above leave out.
        Assert.Equal(bytes, RunRecordFile.Write(back));
    }

    [Fact]
    public void Half_an_hour_of_key_or_touch_steering_fits_a_posted_body()
    {
        // Keys and touch give three values; a player changes them a few times a second.
        var rng = new Random(3);
        foreach (var (control, held) in new[] { (0, (sbyte)64), (1, (sbyte)1) })
        {
            // 216,000 steps. Holds last 6 to 119 steps, 62.5 on average, so there are about 3,456
            // of them and 64 KiB leaves roughly 19 bytes for each.
            var inputs = new sbyte[30 * 60 * 120];
            for (int i = 0; i < inputs.Length;)
            {
                int length = rng.Next(6, 120);   // 0.05 s to 1 s
                // The draw of -1, 0 or 1 steers one way, not at all or the other way. Math.Min
                // cuts the last hold at the end of the array, where AsSpan would otherwise throw.
                inputs.AsSpan(i, Math.Min(length, inputs.Length - i)).Fill((sbyte)(held * rng.Next(-1, 2)));
                i += length;
            }
            Assert.InRange(RunRecordFile.Write(Make((byte)control, inputs, RunEnd.Crash, inputs.Length - 1)).Length, 1, 64 * 1024);
        }
    }

    [Fact]
    public void Every_cut_of_a_record_is_truncated()
    {
        byte[] bytes = RunRecordFile.Write(Make(1, new sbyte[] { 0, 1, 1, -1, 0 }, RunEnd.Crash, 4, 2));
        // Starts at the empty file and stops one byte short of the whole. A cut inside the magic
        // or the hash must also be Truncated, so the length has to be judged before the content.
        for (int length = 0; length < bytes.Length; length++)
            Assert.Equal(RecordFault.Truncated, RunRecordFile.Read(bytes.AsSpan(0, length)).fault);
    }

    [Fact]
    public void A_changed_bit_anywhere_is_refused_by_the_part_it_falls_in()
    {
        byte[] bytes = RunRecordFile.Write(Make(0, new sbyte[] { 0, 5, 5, -90, 127, -127 }, RunEnd.Quit, -1, 3));
        for (int at = 0; at < bytes.Length; at++)
        {
            var damaged = (byte[])bytes.Clone();
            damaged[at] ^= 0x10;
            var fault = RunRecordFile.Read(damaged).fault;
            // The first 8 bytes are the magic and the next 2 the format version, both judged
            // before the hash. A flip in bytes 10 to 13 makes the file seem too short, too long or
            // impossible, depending on the bit. From byte 14 on, the hash catches it, and a flip
            // in the hash itself counts as a mismatch too.
            var expected = at switch
            {
                < 8 => new[] { RecordFault.NotARecord },
                < 10 => new[] { RecordFault.OtherFormatVersion },
                < 14 => new[] { RecordFault.Truncated, RecordFault.TrailingBytes, RecordFault.Malformed },
                _ => new[] { RecordFault.HashMismatch },
            };
            Assert.True(Array.IndexOf(expected, fault) >= 0, $"byte {at}: {fault}");
        }
    }

    [Theory]
    [InlineData("empty-ish text", "vortexrun-prefs 1\nint BestScore = 5\n", RecordFault.NotARecord)]
    [InlineData("PNG", "\u0089PNG\r\n\u001a\n........", RecordFault.NotARecord)]
    [InlineData("the magic of a newer layout", "VRREC\r\n\u001a\u0002\u0000....", RecordFault.OtherFormatVersion)]
    public void Other_files_are_told_apart(string name, string text, RecordFault fault)
    {
        var bytes = text.Select(c => (byte)c).ToArray();
        Assert.True(RunRecordFile.Read(bytes).fault == fault, name);
    }

    [Fact]
    public void Bytes_after_the_end_are_refused()
    {
        byte[] bytes = RunRecordFile.Write(Make(1, new sbyte[] { 1 }, RunEnd.Quit));
        Assert.Equal(RecordFault.TrailingBytes, RunRecordFile.Read(bytes.Append((byte)0).ToArray()).fault);
    }

    /// <summary>
    /// Each row gives the inputs, pauses and footer as hex and breaks one rule. Rows with a second
    /// run of one step raise the footer's step count from 08 to 09, so that the count still agrees
    /// and the reader gets as far as the fault named. The control type is 0 unless a row ends with
    /// another.
    /// </summary>
    [Theory]
    [InlineData("a control type of 2", "control type", "01 70 01", "00", "08 01 00 53", 2)]
    [InlineData("a touch input of 3", "touch input", "01 70 03", "00", "08 01 00 53", 1)]
    [InlineData("an input of -128", "-128", "01 70 80", "00", "08 01 00 53")]
    [InlineData("a run that repeats the one before", "repeats", "02 70 01 00 01", "00", "09 01 00 53")]
    [InlineData("a change of 2 written as a value", "written long", "02 70 01 00 03", "00", "09 01 00 53")]
    [InlineData("input code 15", "unknown input run code", "02 70 01 0F", "00", "09 01 00 53")]
    [InlineData("past 127 by small steps", "outside", "02 00 7E 07", "00", "02 01 00 53")]
    [InlineData("more steps in the footer than inputs", "step count", "01 70 01", "00", "09 01 00 53")]
    [InlineData("a step count of 8 written in two bytes", "", "01 70 01", "00", "88 00 01 00 53")]
    [InlineData("a quit run with a crash step", "crash step", "01 70 01", "00", "08 01 05 53")]
    [InlineData("a crash without a crash step", "crash step", "01 70 01", "00", "08 00 00 53")]
    [InlineData("a crash after the last step", "after the last step", "01 70 01", "00", "08 00 0C 53")]
    [InlineData("an end of 3", "an end of 3", "01 70 01", "00", "08 03 00 53")]
    [InlineData("a pause past the last step", "pause", "01 70 01", "01 0B", "08 01 00 53")]
    [InlineData("127 pauses in 5 bytes", "pauses", "01 70 01", "7F", "08 01 00 53")]
    [InlineData("a byte between the footer and the hash", "between", "01 70 01", "00", "08 01 00 53 00")]
    [InlineData("a footer cut short before the hash", "past the end", "01 70 01", "00", "08 01")]
    [InlineData("a first run without its value", "first", "01 71", "00", "08 01 00 53")]
    [InlineData("a run count larger than the bytes", "cut off", "7F 70 01", "00", "08 01 00 53")]
    public void Impossible_values_behind_a_matching_hash_are_malformed(string name, string why, string inputs, string pauses, string footer, byte control = 0)
    {
        // Malformed can only come out if Forge's hash matches; otherwise the answer would be
        // HashMismatch, as for the flipped bits above.
        var reading = RunRecordFile.Read(Forge(inputs, pauses, footer, control));
        Assert.True(reading.fault == RecordFault.Malformed, name + ": " + reading.fault + " " + reading.problem);
        Assert.Contains(why, reading.problem);
    }

    [Theory]
    [InlineData("a sensitivity of 1.5", 1.5f, 120u, null)]
    [InlineData("a sensitivity that is not a number", float.NaN, 120u, null)]
    [InlineData("a step rate of 0", 0.5f, 0u, null)]
    [InlineData("a game version of 65 bytes", 0.5f, 120u, "65")]
    [InlineData("a game version that is not UTF-8", 0.5f, 120u, "C3")]
    [InlineData("a line break in the game version", 0.5f, 120u, "0A")]
    public void Impossible_headers_are_malformed(string name, float sensitivity, uint stepRate, string? gameVersion)
    {
        // "65" is a key for 65 bytes of '1', not hex. The others are hex: C3 opens a two-byte
        // UTF-8 character that never ends, and 0A is a line feed. Null leaves the version to
        // Forge.
        byte[]? version = gameVersion switch
        {
            null => null,
            "65" => Enumerable.Repeat((byte)'1', 65).ToArray(),
            _ => Convert.FromHexString(gameVersion),
        };
        var reading = RunRecordFile.Read(Forge(sensitivity: sensitivity, stepRate: stepRate, gameVersion: version));
        Assert.True(reading.fault == RecordFault.Malformed, name + ": " + reading.fault + " " + reading.problem);
    }

    [Fact]
    public void A_small_file_claiming_a_huge_run_is_too_long_before_anything_is_allocated()
    {
        // One run of 2^24 steps: a few bytes of inputs and footer would ask for 16 MiB of inputs.
        byte[] file = Forge("01 F0 FF FF 7F 01", "00", "80 80 80 08 01 00 00");
        // Counted only after the file is built, so the figure is the reader's alone. The 16 KiB
        // allowed is a thousandth of what the claimed inputs would need.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var reading = RunRecordFile.Read(file);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(RecordFault.TooLong, reading.fault);
        Assert.InRange(allocated, 0, 16 * 1024);
        // With a budget of exactly 2^24 the same bytes are accepted, so nothing but their length
        // was refused above.
        Assert.True(RunRecordFile.Read(file, maxSteps: 1 << 24).ok);
    }

    [Fact]
    public void The_step_budget_is_the_callers()
    {
        byte[] bytes = RunRecordFile.Write(Make(0, new sbyte[1000], RunEnd.Quit));
        // The budget is inclusive: 1000 steps pass at 1000 and fail at 999.
        Assert.True(RunRecordFile.Read(bytes, maxSteps: 1000).ok);
        Assert.Equal(RecordFault.TooLong, RunRecordFile.Read(bytes, maxSteps: 999).fault);
    }

    [Fact]
    public void The_writer_refuses_what_the_reader_would()
    {
        // Control type 1 is touch, which knows only -1, 0 and 1, so the 2 must be refused.
        var r = Make(1, new sbyte[] { 0, 2 }, RunEnd.Quit);
        Assert.Throws<ArgumentException>(() => RunRecordFile.Write(r));
    }
}
