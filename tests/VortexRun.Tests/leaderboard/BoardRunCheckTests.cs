/*
 * Feeds BoardRunCheck with run files that are genuine, damaged or altered, and checks which
 * BoardRunProblem it reports. Fly records a real flight from a given start, Changed alters such a
 * record before it is written, and Files pairs the resulting bytes with the expected answer.
 * Flights of the same start are taken to be repeatable, which is what lets the check hold a
 * record's inputs against its footer.
 */
using VortexRun.Simulation;

namespace VortexRun.Tests.Leaderboard;

/// <summary>What the game makes of the bytes a board's run comes as, whatever the server sent.</summary>
public class BoardRunCheckTests
{
    /// <summary>
    /// Made from a fixed date, so the results do not depend on the day the tests are run.
    /// </summary>
    private static readonly ulong Today = DailySeed.For(new DateOnly(2027, 1, 4));

    /// <summary>Flies the simulation weaving left and right to its crash, recorded as the game records a run.</summary>
    internal static RunRecord Fly(ulong seed) => Fly(new RunStart(seed, RunStart.Tilt, 0.5f, 12.5f, 3.25));

    /// <summary>
    /// Steers 64 for 180 steps, then -64 for 180, and so on: step 179 still gets 64, step 180 gets
    /// -64. A flight that has not crashed after 72,000 steps is recorded as a quit.
    /// </summary>
    internal static RunRecord Fly(RunStart start)
    {
        var sim = new RunSimulation(start);
        var inputs = new sbyte[72_000];
        int count = 0;
        while (count < inputs.Length && !sim.Crashed)
        {
            // Stored before it is flown, so the record also holds the input of the step that ends
            // in the crash.
            inputs[count] = (sbyte)(count / 180 % 2 == 0 ? 64 : -64);
            sim.Advance(inputs[count++]);
        }
        // The inputs are cut to the steps flown, so the array's length agrees with InputCount.
        return new RunRecord
        {
            SimulationVersion = RunSimulation.SimulationVersion, GameVersion = "2.1.1", Seed = start.Seed, ControlType = start.ControlType,
            Sensitivity = start.Sensitivity, StepRate = RunSimulation.StepRate, InitialRoll = start.InitialRoll,
            InitialMotorTime = start.InitialMotorTime, Inputs = inputs[..count], InputCount = count, StepCount = sim.Step,
            End = sim.Crashed ? RunEnd.Crash : RunEnd.Quit, CrashStep = sim.CrashStep, Score = sim.Score,
        };
    }

    /// <summary>
    /// The change is made before the file is written, so the bytes still form a readable record and
    /// the check has to find the problem in its contents. Damage done to finished bytes is reported
    /// as NotARecord instead.
    /// </summary>
    private static byte[] Changed(Action<RunRecord> change)
    {
        var r = Fly(Today);
        change(r);
        return RunRecordFile.Write(r);
    }

    public static TheoryData<string, byte[], BoardRunProblem> Files()
    {
        var genuine = RunRecordFile.Write(Fly(Today));
        var flipped = (byte[])genuine.Clone();
        // Flips a single bit in the middle of a copy; the genuine bytes are needed unharmed for
        // other cases.
        flipped[genuine.Length / 2] ^= 0x40;
        // In the last two cases the footer and the inputs no longer belong together: one raises
        // the score by 1 over the same flight, the other sets the second half of the inputs to 0
        // but keeps the old result.
        return new TheoryData<string, byte[], BoardRunProblem>
        {
            { "today's run as flown", genuine, BoardRunProblem.None },
            { "no record: the server's refusal text", "false: no run"u8.ToArray(), BoardRunProblem.NotARecord },
            { "nothing at all", Array.Empty<byte>(), BoardRunProblem.NotARecord },
            { "cut short", genuine[..^1], BoardRunProblem.NotARecord },
            { "one bit flipped", flipped, BoardRunProblem.NotARecord },
            { "larger than any record the server takes", new byte[BoardRunCheck.MaxBytes + 1], BoardRunProblem.NotARecord },
            { "another simulation version", Changed(r => r.SimulationVersion++), BoardRunProblem.OtherVersion },
            { "another step rate", Changed(r => r.StepRate = 60), BoardRunProblem.OtherVersion },
            { "yesterday's layout", RunRecordFile.Write(Fly(DailySeed.For(new DateOnly(2027, 1, 3)))), BoardRunProblem.NotToday },
            { "the footer's score one higher", Changed(r => r.Score++), BoardRunProblem.Disagrees },
            { "steered otherwise from the middle on", Changed(r => Array.Fill(r.Inputs, (sbyte)0, r.InputCount / 2, r.InputCount - r.InputCount / 2)), BoardRunProblem.Disagrees },
        };
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_daily_boards_run_is_flown_only_when_sound_of_this_simulation_of_today_and_true_to_its_footer(
        string what, byte[] file, BoardRunProblem expected)
    {
        var problem = BoardRunCheck.Check(file, Today, out var record);
        Assert.True(expected == problem, what + ": " + problem);
        // A record is handed out only along with None, so a caller never gets one from a refused
        // file.
        Assert.Equal(expected == BoardRunProblem.None, record != null);
    }

    [Fact]
    public void The_other_boards_take_a_run_of_any_layout()
    {
        var file = RunRecordFile.Write(Fly(20240611));
        // Null in place of a seed lifts the condition on the layout. The same bytes are refused
        // below as soon as today's seed is asked for, so the seed alone makes the difference.
        Assert.Equal(BoardRunProblem.None, BoardRunCheck.Check(file, null, out var record));
        Assert.Equal(20240611UL, record!.Seed);
        Assert.Equal(BoardRunProblem.NotToday, BoardRunCheck.Check(file, Today, out _));
    }
}
