/*
 * Flies runs with RunSimulation, stores them as record files and posts them to a test server that
 * replays them with SimulationReplayer. Fly makes a record from a steering function, either Weave
 * or one from Piloted, and the helpers Copy, Tweak, Forged and OneInputChanged derive altered
 * records or files from a genuine one. The tests then check the status, the stated reason and the
 * board. Unverified scores are turned off in both servers, so a name on the board must come from a
 * run the replay confirmed.
 */
using Microsoft.Extensions.Time.Testing;
using VortexRun.Simulation;

namespace VortexRun.Leaderboard.Tests;

/// <summary>Records flown with the game's own simulation, replayed by the server's real replayer.</summary>
public class SimulatedRunTests
{
    private static readonly DateTimeOffset Noon = new(2026, 5, 14, 12, 0, 0, TimeSpan.Zero);

    /// <summary>Flies the simulation with a steering of the step's index to its crash (or the step cap), as the game records it.</summary>
    internal static RunRecord Fly(ulong seed, Func<RunSimulation, int, sbyte> steer, int maxSteps = 72_000)
    {
        var start = new RunStart(seed, RunStart.Tilt, 0.5f, 0f, 0.0);
        var sim = new RunSimulation(start);
        // The buffer has room for the step cap, 72,000 steps or ten minutes at 120 steps a second,
        // and is cut to the steps flown when the record is made.
        var inputs = new sbyte[maxSteps];
        int count = 0;
        while (count < maxSteps && !sim.Crashed)
        {
            // The input is stored first and the stored value is what advances the simulation, so a
            // replay of the record meets the same inputs. The count rises only after the index has
            // been read.
            inputs[count] = steer(sim, count);
            sim.Advance(inputs[count++]);
        }
        return new RunRecord
        {
            SimulationVersion = RunSimulation.SimulationVersion, GameVersion = "2.1.1", Seed = seed, ControlType = start.ControlType,
            Sensitivity = start.Sensitivity, StepRate = RunSimulation.StepRate, Inputs = inputs[..count], InputCount = count,
            StepCount = sim.Step, End = sim.Crashed ? RunEnd.Crash : RunEnd.Quit, CrashStep = sim.CrashStep, Score = sim.Score,
        };
    }

    /// <summary>Weaves left and right, turning every second and a half.</summary>
    internal static sbyte Weave(RunSimulation _, int step) => (sbyte)(step / 180 % 2 == 0 ? 64 : -64);

    /// <summary>The game's pilot, its input bent every <paramref name="every"/>-th step as a hand would (0: never).</summary>
    internal static Func<RunSimulation, int, sbyte> Piloted(int every = 0)
    {
        // The returned function keeps this pilot, so each call of Piloted gives a flight a pilot
        // of its own.
        var pilot = new RunPilot();
        return (sim, step) =>
        {
            sbyte input = pilot.Input(sim);
            // The bend moves the input by 40 towards zero and past it if it is small: 30 becomes
            // -10 and -100 becomes -60. As it never moves away from zero, the cast cannot
            // overflow. Step 0 is bent too, since 0 is a multiple of any step count.
            return every > 0 && step % every == 0 ? (sbyte)(input >= 0 ? input - 40 : input + 40) : input;
        };
    }

    /// <summary>
    /// Writing and reading back gives a record with an input array of its own, so changing the copy
    /// leaves the genuine run as it was.
    /// </summary>
    private static RunRecord Copy(RunRecord r) => RunRecordFile.Read(RunRecordFile.Write(r)).record!;

    /// <summary>The record with one change, sealed again as a forger would; the test checks that its footer no longer tells its run.</summary>
    private static byte[] Forged(RunRecord genuine, Action<RunRecord> change)
    {
        var forged = Copy(genuine);
        change(forged);
        Assert.False(Tells(forged), "the change did not alter the run");
        return RunRecordFile.Write(forged);
    }

    private static bool Tells(RunRecord r)
    {
        // Only the crash step and the score are compared with the replay; a change that moves
        // neither counts as unaltered, and Forged rejects it.
        var outcome = RunReplay.Replay(r);
        return outcome.CrashStep == r.CrashStep && outcome.Score == r.Score;
    }

    /// <summary>The record with one input turned the other way and the genuine file's hash kept, as an editor would leave it.</summary>
    private static byte[] OneInputChanged(RunRecord genuine, byte[] file, int step)
    {
        var changed = Copy(genuine);
        // Weave steers by 64 or -64 and never by 0, so turning the sign really changes the input.
        changed.Inputs[step] = (sbyte)-changed.Inputs[step];
        var bytes = RunRecordFile.Write(changed);
        // Write has just sealed the changed record with a matching hash. Putting the genuine hash
        // over those last bytes makes content and hash disagree.
        file[^RunRecordFile.HashBytes..].CopyTo(bytes, bytes.Length - RunRecordFile.HashBytes);
        return bytes;
    }

    [Fact]
    public async Task A_flown_run_is_verified_and_shown_and_forged_or_foreign_copies_of_it_are_refused_with_their_reason()
    {
        var clock = new FakeTimeProvider(Noon);
        await using var server = await TestServer.StartAsync("sqlite", clock, o => o.AcceptUnverified = false, replayer: new SimulationReplayer());
        var genuine = Fly(seed: 20260514, Weave);
        Assert.Equal(RunEnd.Crash, genuine.End);
        // Weave first turns at step 180, so a run of more than 200 steps holds both directions.
        Assert.True(genuine.StepCount > 200, $"the weave crashed after {genuine.StepCount} steps");
        var file = RunRecordFile.Write(genuine);
        int changeAt = genuine.StepCount / 2;

        // Word is what the answer must name right after "false: ". The version case uses Tweak
        // instead of Forged because it leaves the inputs and the result alone, and it is answered
        // with 409 where tampering gets 422.
        var cases = new (string What, byte[] File, string Name, string Device, int Status, string Word)[]
        {
            ("one input changed", OneInputChanged(genuine, file, changeAt), "Ann", "d1", 422, "tampered"),
            ("steered otherwise from the middle on", Forged(genuine, r => Array.Fill(r.Inputs, (sbyte)0, changeAt, r.InputCount - changeAt)), "Ann", "d1", 422, "tampered"),
            ("another seed", Forged(genuine, r => r.Seed++), "Ann", "d1", 422, "tampered"),
            ("cut short", file[..^1], "Ann", "d1", 422, "tampered"),
            ("the footer's score one higher", Forged(genuine, r => r.Score++), "Ann", "d1", 422, "tampered"),
            ("another simulation version", RunRecordFile.Write(Tweak(genuine, r => r.SimulationVersion++)), "Ann", "d1", 409, "version"),
        };
        foreach (var (what, forged, name, device, status, word) in cases)
        {
            var (got, body, _) = await server.PostRunAsync(forged, name, device);
            Assert.True(got == status && body.StartsWith($"false: {word}: "), $"{what}: {got} {body}");
        }
        // A bare "true01" is an empty board, so none of the refused files left a row.
        Assert.Equal("true01", await server.BoardAsync());

        Assert.Equal((200, $"true01 verified {genuine.Score}", null), await server.PostRunAsync(file, "Ann", "d1"));
        // Sending the same file again as the same player repeats the first answer, so a client may
        // retry. The next two posts show that the run belongs to name and device together:
        // changing either one gives 409.
        Assert.Equal((200, $"true01 verified {genuine.Score}", null), await server.PostRunAsync(file, "Ann", "d1"));
        Assert.Equal(409, (await server.PostRunAsync(file, "Bob", "d1")).Status);
        Assert.Equal(409, (await server.PostRunAsync(file, "Ann", "d2")).Status);
        Assert.Equal($"true011.Ann\t{Protocol.GroupDigits(genuine.Score)}", await server.BoardAsync());
    }

    [Fact]
    public async Task A_run_flown_by_the_games_own_pilot_is_refused_and_one_a_hand_bent_now_and_then_is_verified()
    {
        var clock = new FakeTimeProvider(Noon);
        await using var server = await TestServer.StartAsync("sqlite", clock, o => o.AcceptUnverified = false, replayer: new SimulationReplayer());
        // 120 * 60 = 7200 steps is the cap, so a flight that reaches it without a crash ends as
        // Quit.
        var bot = Fly(seed: 2, Piloted(), maxSteps: 120 * 60);
        Assert.Equal(RunEnd.Quit, bot.End); // a minute, survived
        var (status, body, _) = await server.PostRunAsync(RunRecordFile.Write(bot), "Bot");
        Assert.Equal((422, "false: implausible: its steering is the game's own pilot's at 100 % of its steps"), (status, body));

        // Bending one step in 20 leaves about 95 % of the steering to the pilot, and such a run
        // must still be accepted.
        var person = Fly(seed: 2, Piloted(every: 20), maxSteps: 120 * 60);
        // A shorter run could be accepted merely for being too short to judge, which would prove
        // nothing about the bent steering.
        Assert.True(person.StepCount >= SimulationReplayer.PilotCheckSteps, $"crashed after {person.StepCount} steps");
        Assert.Equal((200, $"true01 verified {person.Score}", null), await server.PostRunAsync(RunRecordFile.Write(person), "Ann"));
        Assert.Equal($"true011.Ann\t{Protocol.GroupDigits(person.Score)}", await server.BoardAsync());
    }

    private static RunRecord Tweak(RunRecord genuine, Action<RunRecord> change)
    {
        var copy = Copy(genuine);
        change(copy);
        return copy;
    }
}
