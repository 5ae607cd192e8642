/*
 * Runs the real game executable headless and checks its recordings against the bare simulation.
 * For 20 seeds and both controls, a game process plays itself and writes a record, which
 * RecordVerify then simulates again inside the test. Afterwards one of those records is played
 * back by the game, and its printed outcome is compared with the verifier's. Each case has its own
 * data folder under one temporary directory, which Dispose removes.
 */
using System.Text.Json;
using VortexRun.Platform;
using VortexRun.Simulation;
using VortexRun.Tests.Window;

namespace VortexRun.Tests.Records;

/// <summary>--record, --verify and --replay end to end: the headless game's runs against the bare simulation.</summary>
public sealed class RecordFlagsProcessTests : IDisposable
{
    private readonly string _dir = GameProcess.TempDir("vortexrun-recflags");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Values for --frame-rate. A case takes the one at its seed modulo 5, so seed 7 runs at 144
    /// and the 20 seeds use each value four times per control.
    /// </summary>
    private static readonly string[] Displays = { "60", "30", "144", "60:1", "75:2" };

    [Fact]
    public void Autoplay_runs_recorded_for_20_seeds_and_both_controls_verify_and_replay_to_the_same_outcome()
    {
        var cases = from control in new[] { RunStart.Tilt, RunStart.Touch } from seed in Enumerable.Range(1, 20) select (control, seed);
        // Cases end on several threads, so failures go into a concurrent bag and are reported
        // together instead of stopping at the first.
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = 4 }, c =>
        {
            // The control and seed name the folder, so parallel games share no files; the playback
            // below finds its record by the same pattern.
            string data = Path.Combine(_dir, c.control + "-" + c.seed);
            Directory.CreateDirectory(data);
            // Settings are not part of the hashed profile: a store of the control type alone is read as such.
            File.WriteAllBytes(Path.Combine(data, PreferenceFileStore.FileName),
                PreferenceFile.Serialize(new Dictionary<string, object> { [Sys.KeyControlType] = (int)c.control }));
            string file = Path.Combine(data, "run.vrr");
            string display = Displays[c.seed % Displays.Length];
            var r = GameProcess.Run(GameProcess.Executable, new[]
            {
                "--headless", "--autoplay", "--seed", c.seed.ToString(), "--data-dir", data, "--record", file,
                "--frame-rate", display, "--quit-after", "9",
            }, withoutDisplay: true);
            // Without a record there is nothing to verify, so the case ends here; the return
            // leaves only this lambda and the others go on.
            if (r.exitCode != 0 || !File.Exists(file)) { failures.Add($"{c}: exit {r.exitCode} {r.stderr}"); return; }
            var record = RunRecordFile.Read(File.ReadAllBytes(file)).record!;
            // At 120 steps a second this asks for at least 360 steps, three seconds of flight, so
            // that a record with hardly any run in it does not pass.
            if (record.ControlType != c.control || record.Seed != (ulong)c.seed || record.StepCount < 120 * 3)
                failures.Add($"{c}: recorded control {record.ControlType}, seed {record.Seed}, {record.StepCount} steps");
            var output = new StringWriter();
            var errors = new StringWriter();
            int verified = RecordVerify.Run(file, output, errors);
            if (verified != RecordVerify.Agrees) failures.Add($"{c} at {display} Hz: verify {verified} {errors}");
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));

        // The scene's own playback, at another display rate, ends where the bare simulation does.
        string one = Path.Combine(_dir, RunStart.Touch + "-7", "run.vrr");
        var replay = GameProcess.Run(GameProcess.Executable, new[] { "--headless", "--data-dir", Path.Combine(_dir, "replay"), "--replay", one, "--frame-rate", "144:1" }, withoutDisplay: true);
        Assert.True(replay.exitCode == 0, replay.stdout + replay.stderr);
        var verify = new StringWriter();
        RecordVerify.Run(one, verify, new StringWriter());
        // Both sides print their outcome as one JSON object; the values are compared as text,
        // which works for numbers and strings alike.
        var a = JsonDocument.Parse(replay.stdout.Trim()).RootElement;
        var b = JsonDocument.Parse(verify.ToString()).RootElement;
        foreach (var name in new[] { "steps", "crashStep", "score", "stateHash", "simulationVersion" })
            Assert.Equal(b.GetProperty(name).ToString(), a.GetProperty(name).ToString());
    }
}
