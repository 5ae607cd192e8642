using Microsoft.Extensions.Time.Testing;
using VortexRun.Platform;
using VortexRun.Simulation;

namespace VortexRun.Leaderboard.Tests;

/// <summary>The game's attract mode against the server's bot check: its runs are the pilot's, and the server knows it.</summary>
[Collection("engine")]
public class AttractRecordTests
{
    /// <summary>The record <c>--autoplay --record FILE</c> writes: the attract mode's run, taken down by the game's recorder, here left for the menu after a while.</summary>
    private static byte[] AttractRecord(int seed, int controlType, double seconds)
    {
        Globals.Reset();
        Engine.Boot(new HeadlessBackend(), new EngineConfig { randomSeed = seed, echoLog = false, systemLanguage = "en_US.UTF-8" });
        Engine.LoadScene(GameScene.Build);
        Globals.controlType = controlType;
        Autoplay.Attach(menuSeconds: 0.1f, repeat: false);
        while (Globals.gameState != State.game) Engine.RunFrame();
        Engine.RunSeconds(seconds);
        Assert.Equal(State.game, Globals.gameState);
        Globals.gameState = State.menu;
        Engine.RunFrame();
        return RunRecordFile.Write(Globals.runRecording!.LastRun()!);
    }

    [Theory]
    [InlineData(7, 0)]
    [InlineData(8, 1)]
    public async Task An_attract_mode_record_is_refused_as_the_games_own_pilot(int seed, int controlType)
    {
        var file = AttractRecord(seed, controlType, seconds: 15);
        var record = RunRecordFile.Read(file).record!;
        Assert.Equal((byte)controlType, record.ControlType);
        Assert.True(record.StepCount >= SimulationReplayer.PilotCheckSteps);

        await using var server = await TestServer.StartAsync("sqlite", new FakeTimeProvider(new DateTimeOffset(2026, 5, 14, 12, 0, 0, TimeSpan.Zero)),
            o => o.AcceptUnverified = false, replayer: new SimulationReplayer());
        var (status, body, _) = await server.PostRunAsync(file, "Demo");
        Assert.Equal((422, "false: implausible: its steering is the game's own pilot's at 100 % of its steps"), (status, body));
        Assert.Equal("true01", await server.BoardAsync());
    }
}
