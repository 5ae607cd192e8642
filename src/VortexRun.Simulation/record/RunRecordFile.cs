using System.Security.Cryptography;
using System.Text;
using System.Text.Unicode;

namespace VortexRun.Simulation;

/// <summary>
/// The file form of a <see cref="RunRecord"/> (".vrr"). Layout, little-endian, varints unsigned LEB128:
/// <code>
/// header  magic "VRREC\r\n\x1A" (8 bytes), format version u16, total length of the file u32,
///         simulation version varint, game version (varint byte count, UTF-8), seed u64,
///         control type u8, sensitivity f32, step rate varint, initial roll f32, initial motor time f64
/// inputs  run count varint, then the runs (see <see cref="InputRuns"/>)
/// pauses  count varint, then each pause step as its distance from the one before (varint)
/// footer  step count varint, end u8 (<see cref="RunEnd"/>), crash step + 1 varint (0: no crash),
///         score varint, SHA-256 of every byte before it (32 bytes)
/// </code>
/// The reader takes untrusted bytes (the leaderboard decodes posted records with it): it never
/// throws, allocates no more than the bytes and <c>maxSteps</c> allow, and names one
/// <see cref="RecordFault"/> per refusal. The length in the header tells a file cut short
/// (<see cref="RecordFault.Truncated"/>) from one damaged inside (<see cref="RecordFault.HashMismatch"/>);
/// what still fails after the hash matches was never written by our writer (<see cref="RecordFault.Malformed"/>).
/// </summary>
public static class RunRecordFile
{
    public const string Extension = ".vrr";
    public static ReadOnlySpan<byte> Magic => "VRREC\r\n\x1A"u8;
    /// <summary>Four hours at 120 steps a second; callers with a tighter budget pass their own.</summary>
    public const int DefaultMaxSteps = 4 * 3600 * 120;
    public const int MaxGameVersionBytes = 64;
    public const int HashBytes = 32;
    private const int LengthAt = 10;
    private const int FixedHeaderBytes = 14;

    public static byte[] Write(RunRecord r)
    {
        string? problem = Problem(r);
        if (problem != null) throw new ArgumentException("Run record not written: " + problem, nameof(r));

        var w = new RecordByteWriter(FixedHeaderBytes + 64 + r.InputCount / 8 + 5 * r.PauseSteps.Count + HashBytes);
        w.Bytes(Magic);
        w.UInt16(RunRecord.FormatVersion);
        w.UInt32(0);   // the total length, patched below
        w.Varint((uint)r.SimulationVersion);
        var version = Encoding.UTF8.GetBytes(r.GameVersion);
        w.Varint((uint)version.Length);
        w.Bytes(version);
        w.UInt64(r.Seed);
        w.Byte(r.ControlType);
        w.Single(r.Sensitivity);
        w.Varint((uint)r.StepRate);
        w.Single(r.InitialRoll);
        w.Double(r.InitialMotorTime);

        InputRuns.Write(w, r.Inputs.AsSpan(0, r.InputCount));

        w.Varint((uint)r.PauseSteps.Count);
        int last = 0;
        foreach (int step in r.PauseSteps)
        {
            w.Varint((uint)(step - last));
            last = step;
        }

        w.Varint((uint)r.StepCount);
        w.Byte((byte)r.End);
        w.Varint((uint)(r.CrashStep + 1));
        w.Varint((uint)r.Score);
        w.PatchUInt32(LengthAt, (uint)(w.Length + HashBytes));
        int hashed = w.Length;
        SHA256.HashData(w.Written[..hashed], w.Take(HashBytes));
        return w.ToArray();
    }

    /// <summary>The footer's SHA-256 of a file <see cref="Read"/> accepted: what names this one run.</summary>
    public static ReadOnlySpan<byte> SealOf(ReadOnlySpan<byte> file) => file[^HashBytes..];

    /// <summary>Reads a record from bytes of any origin; see the class summary for what is refused.</summary>
    public static RecordReading Read(ReadOnlySpan<byte> bytes, int maxSteps = DefaultMaxSteps)
    {
        maxSteps = Math.Clamp(maxSteps, 0, InputRuns.MaxRunLength);
        if (bytes.Length < Magic.Length)
            return Magic.StartsWith(bytes)
                ? RecordReading.Refused(RecordFault.Truncated, bytes.Length == 0 ? "empty" : "cut off in the magic")
                : RecordReading.Refused(RecordFault.NotARecord, "not a run record");
        if (!bytes.StartsWith(Magic)) return RecordReading.Refused(RecordFault.NotARecord, "not a run record");
        if (bytes.Length < FixedHeaderBytes) return RecordReading.Refused(RecordFault.Truncated, "cut off in the header");
        int format = bytes[8] | bytes[9] << 8;
        if (format != RunRecord.FormatVersion)
            return RecordReading.Refused(RecordFault.OtherFormatVersion,
                "format version " + format + ", this build reads " + RunRecord.FormatVersion);

        uint declared = (uint)(bytes[LengthAt] | bytes[LengthAt + 1] << 8 | bytes[LengthAt + 2] << 16 | bytes[LengthAt + 3] << 24);
        if (declared < FixedHeaderBytes + HashBytes) return RecordReading.Refused(RecordFault.Malformed, "a total length of " + declared + " bytes");
        if (declared > bytes.Length)
            return RecordReading.Refused(RecordFault.Truncated, bytes.Length + " of its " + declared + " bytes");
        if (declared < bytes.Length)
            return RecordReading.Refused(RecordFault.TrailingBytes, (bytes.Length - declared) + " bytes after its end");

        var body = bytes[..^HashBytes];
        Span<byte> hash = stackalloc byte[HashBytes];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(bytes[^HashBytes..])) return RecordReading.Refused(RecordFault.HashMismatch, "its hash does not match its content");

        return Parse(body, maxSteps);
    }

    private static RecordReading Parse(ReadOnlySpan<byte> body, int maxSteps)
    {
        var r = new RunRecord();
        var reader = new RecordByteReader(body, FixedHeaderBytes);
        r.SimulationVersion = ToInt(reader.Varint(), ref reader);
        int versionBytes = ToInt(reader.Varint(), ref reader);
        if (versionBytes > MaxGameVersionBytes) return Malformed("a game version of " + versionBytes + " bytes");
        var version = reader.Bytes(versionBytes);
        if (!reader.Failed && !Utf8.IsValid(version)) return Malformed("a game version that is not UTF-8");
        r.GameVersion = Encoding.UTF8.GetString(version);
        r.Seed = reader.UInt64();
        r.ControlType = reader.Byte();
        r.Sensitivity = reader.Single();
        r.StepRate = ToInt(reader.Varint(), ref reader);
        r.InitialRoll = reader.Single();
        r.InitialMotorTime = reader.Double();
        if (reader.Failed) return Malformed("a header that runs past the end");

        // Add up the runs first, so the step count is bounded before the inputs are allocated.
        var counting = reader;
        long steps = InputRuns.Read(ref counting, null, maxSteps, out var fault, out var why);
        if (steps < 0) return fault == RecordFault.TooLong ? RecordReading.Refused(fault, why) : Malformed(why);
        r.Inputs = new sbyte[steps];
        r.InputCount = (int)steps;
        InputRuns.Read(ref reader, r.Inputs, maxSteps, out _, out _);

        uint pauses = reader.Varint();
        // Each pause takes at least one byte, which bounds the list by the bytes left.
        if (pauses > reader.Remaining) return Malformed("more pauses than bytes");
        r.PauseSteps = new List<int>((int)pauses);
        long pauseStep = 0;
        for (uint i = 0; i < pauses && !reader.Failed; i++)
        {
            pauseStep += reader.Varint();
            if (pauseStep > int.MaxValue) return Malformed("a pause past the last step");
            r.PauseSteps.Add((int)pauseStep);
        }

        r.StepCount = ToInt(reader.Varint(), ref reader);
        r.End = (RunEnd)reader.Byte();
        r.CrashStep = ToInt(reader.Varint(), ref reader) - 1;
        r.Score = ToInt(reader.Varint(), ref reader);
        if (reader.Failed) return Malformed("fields that run past the end");
        if (reader.Remaining != 0) return Malformed(reader.Remaining + " bytes between the footer and its hash");

        string? problem = Problem(r);
        return problem == null ? RecordReading.Read(r) : Malformed(problem);
    }

    /// <summary>What makes a record impossible, or null; the writer and the reader hold records to the same rules.</summary>
    private static string? Problem(RunRecord r)
    {
        if (r.SimulationVersion < 0) return "a negative simulation version";
        if (r.GameVersion == null || Encoding.UTF8.GetByteCount(r.GameVersion) > MaxGameVersionBytes) return "a game version over " + MaxGameVersionBytes + " bytes";
        foreach (char c in r.GameVersion)
            if (char.IsControl(c)) return "a control character in the game version";
        if (r.StepRate is < 1 or > 1000) return "a step rate of " + r.StepRate;
        try
        {
            RunStart.FromRecord(r).Validate();
        }
        catch (ArgumentException ex)
        {
            return ex.Message;
        }
        if (r.InputCount < 0 || r.InputCount > r.Inputs.Length || r.InputCount > InputRuns.MaxRunLength) return "an input count of " + r.InputCount;
        if (r.StepCount != r.InputCount) return "a step count of " + r.StepCount + " for " + r.InputCount + " inputs";
        var inputs = r.Inputs.AsSpan(0, r.InputCount);
        if (r.ControlType == 1)
        {
            foreach (sbyte v in inputs)
                if (v is < -1 or > 1) return "a touch input of " + v;
        }
        else if (inputs.Contains(sbyte.MinValue)) return "an input of -128";
        int previous = 0;
        foreach (int step in r.PauseSteps)
        {
            if (step < previous || step > r.StepCount) return "a pause at step " + step + " out of order or past the end";
            previous = step;
        }
        if (r.End is not (RunEnd.Crash or RunEnd.Quit or RunEnd.InFlight)) return "an end of " + (int)r.End;
        if (r.CrashStep < -1 || (r.End == RunEnd.Crash) != (r.CrashStep >= 0)) return "a crash step that does not fit how the run ended";
        if (r.CrashStep > r.StepCount) return "a crash after the last step";
        if (r.Score < 0) return "a negative score";
        return null;
    }

    private static int ToInt(uint v, ref RecordByteReader reader)
    {
        if (v <= int.MaxValue) return (int)v;
        reader.malformed = true;
        return 0;
    }

    private static RecordReading Malformed(string why) => RecordReading.Refused(RecordFault.Malformed, why);
}
