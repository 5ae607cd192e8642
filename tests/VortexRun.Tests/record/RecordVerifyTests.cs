/*
 * Checks that a run record's footer is compared with what the simulation itself makes of the
 * recorded inputs, and that the verdict comes out as a status. The theory flies a run, lets a case
 * alter the record, saves it and calls RecordVerify.Run in-process, then holds the printed JSON
 * against its own RunReplay.Replay. The fact starts the executable with --verify instead. Both
 * write into a temporary directory that belongs to the test instance and goes with Dispose.
 */
using System.Text.Json;
using VortexRun.Simulation;
using VortexRun.Tests.Simulation;
using VortexRun.Tests.Window;

namespace VortexRun.Tests.Records;

public sealed class RecordVerifyTests : IDisposable
{
    private readonly string _dir = GameProcess.TempDir("vortexrun-verify");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static RunRecord Flown() => SimulationPilot.Fly(new RunStart(42, RunStart.Touch, 0.5f, 10f, 3.5), 120 * 80);   // crashes at step 7245

    private string Save(string name, byte[] bytes)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// A change edits the record before it is written, so the file's own hash covers the altered
    /// values and only flying the inputs again can show the lie. The edits are made in place, which
    /// is why the theory flies a new record for each case.
    /// </summary>
    public static TheoryData<string, Func<RunRecord, RunRecord?>, int, string> Cases() => new()
    {
        { "as flown", r => r, RecordVerify.Agrees, "" },
        { "a score raised in the footer", r => { r.Score += 1000; return r; }, RecordVerify.Disagrees, "a score of" },
        { "a crash passed off as a quit", r => { r.End = RunEnd.Quit; r.CrashStep = -1; return r; }, RecordVerify.Disagrees, "no crash" },
        { "steering let go of half-way", r => { r.Inputs.AsSpan(r.InputCount / 2, r.InputCount / 2).Clear(); return r; }, RecordVerify.Disagrees, "steps, the simulation flew" },
        { "another simulation's run", r => { r.SimulationVersion = RunSimulation.SimulationVersion + 1; return r; }, RecordVerify.OtherSimulation, "simulation version" },
        { "no record at all", _ => null, RecordVerify.NotARecord, "not a run record (NotARecord)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_footer_is_held_against_the_bare_simulation(string name, Func<RunRecord, RunRecord?> change, int status, string said)
    {
        var r = change(Flown());
        string path = Save("run.vrr", r == null ? "vortexrun-prefs 1\n"u8.ToArray() : RunRecordFile.Write(r));
        var output = new StringWriter();
        var errors = new StringWriter();

        int exit = RecordVerify.Run(path, output, errors);

        Assert.True(exit == status, name + ": " + exit + " " + errors);
        Assert.Contains(said, errors.ToString());
        // A JSON line is expected only when the inputs were really replayed. The null case ends as
        // NotARecord, so r is not null in here.
        if (status is RecordVerify.Agrees or RecordVerify.Disagrees)
        {
            var line = JsonDocument.Parse(output.ToString()).RootElement;
            var outcome = RunReplay.Replay(r!);
            // The line must carry the replay's result and not the footer's: with the score raised
            // by 1000 it still shows the score the simulation reached.
            Assert.Equal((outcome.Steps, outcome.CrashStep, outcome.Score, outcome.StateHash.ToString("x16")),
                (line.GetProperty("steps").GetInt32(), line.GetProperty("crashStep").GetInt32(), line.GetProperty("score").GetInt32(),
                 line.GetProperty("stateHash").GetString()));
            Assert.Equal(status == RecordVerify.Agrees, line.GetProperty("agrees").GetBoolean());
            Assert.True(line.GetProperty("stepsPerSecond").GetDouble() > 0);
        }
        else Assert.Empty(output.ToString());
    }

    [Fact]
    public void The_executable_prints_one_line_and_says_by_its_status()
    {
        string good = Save("good.vrr", RunRecordFile.Write(Flown()));
        var r = GameProcess.Run(GameProcess.Executable, new[] { "--verify", good }, withoutDisplay: true);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        Assert.Single(r.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));

        // Nothing was saved under this name. A missing file shares its status with a file that is
        // no record, so the message has to tell them apart.
        var missing = GameProcess.Run(GameProcess.Executable, new[] { "--verify", Path.Combine(_dir, "none.vrr") }, withoutDisplay: true);
        Assert.Equal(RecordVerify.NotARecord, missing.exitCode);
        Assert.Contains("cannot be read", missing.stderr);
    }
}
