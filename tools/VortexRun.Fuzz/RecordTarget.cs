using System.Buffers.Binary;
using System.Security.Cryptography;
using VortexRun.Simulation;

namespace VortexRun.Fuzz;

/// <summary>
/// Run records through <see cref="RunRecordFile.Read"/>, the reader the leaderboard uses on posted
/// bodies. A case must be refused with a fault and a reason, or read into a record that writes back
/// to exactly the same bytes (one run, one file). Half the cases are mutated and then given a
/// matching length and hash again, so that they get past the seal and reach the fields.
/// </summary>
public sealed class RecordTarget : ITarget
{
    private const int MaxSteps = 200_000;
    private readonly Mutator _m;
    private readonly Findings _findings;
    private readonly List<byte[]> _seeds = new();
    private readonly Tally _tally = new();

    public RecordTarget(long seed, Findings findings)
    {
        _findings = findings;
        _m = new Mutator(seed, new[] { "\x80", "\xFF\xFF\xFF\xFF\x0F", "\x7F", "\x00", "\x70", "\x0F", "VRREC\r\n\x1A", "\x01\x00" });
        var rng = new Random((int)seed);
        foreach (var (control, steps, end) in new[] { (0, 0, RunEnd.Quit), (1, 300, RunEnd.Crash), (0, 2000, RunEnd.InFlight), (0, 50, RunEnd.Crash) })
        {
            var inputs = new sbyte[steps];
            for (int i = 1; i < steps; i++)
            {
                int v = rng.Next(5) switch { 0 => inputs[i - 1] + rng.Next(-9, 10), 1 => rng.Next(-127, 128), _ => inputs[i - 1] };
                inputs[i] = (sbyte)(control == 1 ? Math.Clamp(v, -1, 1) : Math.Clamp(v, -127, 127));
            }
            var r = new RunRecord
            {
                SimulationVersion = 1, GameVersion = "2.1.1", Seed = (ulong)rng.NextInt64(), ControlType = (byte)control,
                Sensitivity = 0.5f, InitialRoll = 180f, InitialMotorTime = 12.5, Inputs = inputs, InputCount = steps,
                StepCount = steps, End = end, CrashStep = end == RunEnd.Crash ? Math.Max(0, steps - 1) : -1, Score = steps * 1000 / 120,
            };
            if (steps > 0) r.PauseSteps.AddRange(new[] { 0, steps / 2, steps / 2, steps });
            _seeds.Add(RunRecordFile.Write(r));
        }
    }

    public void RunCase(Watchdog watch)
    {
        var seed = _seeds[_m.rng.nextInt(_seeds.Count)];
        byte[] input = _m.Mutate(seed, _seeds[_m.rng.nextInt(_seeds.Count)]);
        if (_m.rng.nextBoolean() && input.Length >= 14 + RunRecordFile.HashBytes) Reseal(input);
        watch.Begin("record", input);
        try
        {
            Check(input);
        }
        catch (Exception e)
        {
            _findings.Fail("record", input, "threw: " + e);
        }
        watch.End();
    }

    private void Check(byte[] input)
    {
        var reading = RunRecordFile.Read(input, MaxSteps);
        if (!reading.ok)
        {
            if (reading.fault == RecordFault.None || reading.problem.Length == 0)
                _findings.Fail("record", input, "refused without a fault or a reason");
            _tally.Add(reading.fault + ": " + Group(reading.problem));
            return;
        }
        if (reading.record!.InputCount > MaxSteps) _findings.Fail("record", input, "more steps than allowed");
        if (!RunRecordFile.Write(reading.record).AsSpan().SequenceEqual(input))
            _findings.Fail("record", input, "read, but writes back to other bytes");
        _tally.Add("read");
    }

    /// <summary>Gives the bytes the length and hash that fit them, as a forger would.</summary>
    private static void Reseal(byte[] file)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(10, 4), (uint)file.Length);
        SHA256.HashData(file.AsSpan(0, file.Length - RunRecordFile.HashBytes), file.AsSpan(file.Length - RunRecordFile.HashBytes));
    }

    /// <summary>The reason without its numbers, so that outcomes group.</summary>
    private static string Group(string problem)
    {
        var chars = problem.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsAsciiDigit(chars[i])) chars[i] = '#';
        return new string(chars).Replace("#", "").Replace("  ", " ");
    }

    public void Print(double seconds)
    {
        Console.WriteLine("run records:");
        _tally.Print("  ");
    }
}
