using System.Security.Cryptography;
using VortexRun.Simulation;

namespace VortexRun.Tests.Records;

/// <summary>Records to write and read, and hand-made files for the reader to refuse.</summary>
internal static class RecordFixtures
{
    public static RunRecord Make(byte controlType, sbyte[] inputs, RunEnd end, int crashStep = -1, params int[] pauses)
    {
        return new RunRecord
        {
            SimulationVersion = RunSimulation.SimulationVersion,
            GameVersion = "2.1.1",
            Seed = 0xF00D_CAFE_1234_5678UL,
            ControlType = controlType,
            Sensitivity = 0.35f,
            StepRate = 120,
            InitialRoll = 181.25f,
            InitialMotorTime = 37.123456789,
            Inputs = inputs,
            InputCount = inputs.Length,
            PauseSteps = new List<int>(pauses),
            StepCount = inputs.Length,
            End = end,
            CrashStep = crashStep,
            Score = (int)(inputs.Length * 1000L / 120),
        };
    }

    /// <summary>A finished run started as the day's challenge starts (a free seed when <paramref name="utcDay"/> is null).</summary>
    public static RunRecord Daily(int steps, DateOnly? utcDay, RunEnd end = RunEnd.Crash, float initialRoll = 0f)
    {
        var r = Make(0, new sbyte[steps], end, end == RunEnd.Crash ? steps : -1);
        if (utcDay is { } day) r.Seed = DailySeed.For(day);
        r.InitialRoll = initialRoll;
        r.InitialMotorTime = 0.0;
        return r;
    }

    public static DateOnly UtcToday => DateOnly.FromDateTime(DateTime.UtcNow);

    /// <summary>
    /// Makes <paramref name="score"/> the profile's best with a kept record of a run that scored it, as
    /// a run that set the best leaves them; the score must be a whole number of steps' milliseconds.
    /// </summary>
    public static void KeepBest(int score)
    {
        int steps = (int)(score * 120L / 1000);
        if (steps * 1000L / 120 != score) throw new ArgumentException(score + " ms is no run's score", nameof(score));
        Globals.bestScore = score;
        Globals.keptBestRun = Make(0, new sbyte[steps], RunEnd.Crash, steps);
    }

    /// <summary>
    /// A file with the header's usual values (or the ones given) and the inputs, pauses and footer
    /// as hex, its length and hash made to match: the hash check passes, so only the parse can refuse it.
    /// </summary>
    public static byte[] Forge(string inputs = "01 70 01", string pauses = "00", string footer = "08 01 00 53",
        byte control = 0, float sensitivity = 0.5f, uint stepRate = 120, byte[]? gameVersion = null)
    {
        var w = new RecordByteWriter(256);
        w.Bytes(RunRecordFile.Magic);
        w.UInt16(RunRecord.FormatVersion);
        w.UInt32(0);
        w.Varint(3);
        gameVersion ??= "2.1.1"u8.ToArray();
        w.Varint((uint)gameVersion.Length);
        w.Bytes(gameVersion);
        w.UInt64(42);
        w.Byte(control);
        w.Single(sensitivity);
        w.Varint(stepRate);
        w.Single(0f);
        w.Double(0.0);
        w.Bytes(Convert.FromHexString((inputs + pauses + footer).Replace(" ", "")));
        return Seal(w.ToArray().Concat(new byte[RunRecordFile.HashBytes]).ToArray());
    }

    /// <summary>Sets the header's length and the footer's hash to fit the bytes as they are.</summary>
    public static byte[] Seal(byte[] file)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(10, 4), (uint)file.Length);
        SHA256.HashData(file.AsSpan(0, file.Length - RunRecordFile.HashBytes), file.AsSpan(file.Length - RunRecordFile.HashBytes));
        return file;
    }
}
