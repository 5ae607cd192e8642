/*
 * Follows --frame-rate from its text to the engine's clock. LaunchOptions.Parse reads a rate in
 * hertz with an optional jitter in milliseconds after a colon, and DisplayRateBackend turns the
 * two into frame lengths. Those lengths repeat exactly from one instance to the next, which lets a
 * test predict the engine's time with a second backend.
 */
using VortexRun.Platform;

namespace VortexRun.Tests.Core;

public class DisplayRateTests
{
    [Theory]
    [InlineData("144", 144.0, 0.0)]
    [InlineData("59.94", 59.94, 0.0)]
    [InlineData("60:1", 60.0, 1.0)]
    [InlineData("30:0.5", 30.0, 0.5)]
    public void A_display_rate_and_its_jitter_are_read(string value, double hz, double jitter)
    {
        var o = LaunchOptions.Parse(new[] { "--frame-rate", value }, out var error);
        Assert.Null(error);
        Assert.Equal((hz, jitter), (o!.frameRate, o.frameJitterMs));
    }

    [Theory]
    [InlineData("--frame-rate")]
    [InlineData("--frame-rate 0")]
    [InlineData("--frame-rate 2000")]
    [InlineData("--frame-rate 60:17")]   // a frame of 16.7 ms cannot move by 17
    [InlineData("--frame-rate 60:-1")]
    [InlineData("--frame-rate 60:1:2")]
    [InlineData("--frame-rate fast")]
    [InlineData("--frame-rate 60 --fixed-step")]
    public void A_rate_no_display_has_is_refused(string args)
    {
        Assert.Null(LaunchOptions.Parse(args.Split(' '), out var error));
        // The prefix shared by --frame-rate and --fixed-step, since the last row may be refused in
        // the name of either.
        Assert.StartsWith("--f", error);
    }

    [Theory]
    [InlineData(30.0, 0.0)]
    [InlineData(144.0, 0.0)]
    [InlineData(60.0, 1.0)]
    public void Frames_last_a_display_frame_within_the_jitter_the_same_in_every_session_and_real_time_adds_them_up(double hz, double jitterMs)
    {
        var a = new DisplayRateBackend(new HeadlessBackend(), hz, jitterMs);
        var b = new DisplayRateBackend(new HeadlessBackend(), hz, jitterMs);
        var lengths = Enumerable.Range(0, 600).Select(_ => a.NextFrameSeconds()).ToArray();
        Assert.Equal(lengths, Enumerable.Range(0, 600).Select(_ => b.NextFrameSeconds()));
        // At 60 Hz with 1 ms of jitter a frame lasts between about 15.67 and 17.67 ms; the 1e-12
        // absorbs floating-point rounding.
        Assert.All(lengths, s => Assert.InRange(s, 1 / hz - jitterMs / 1000 - 1e-12, 1 / hz + jitterMs / 1000 + 1e-12));
        if (jitterMs > 0) Assert.True(lengths.Distinct().Count() > 500, "the jitter moves the frames");
        // The jitter has to cancel out over time: 600 frames at 60 Hz come to 10 s, give or take
        // 0.05.
        Assert.Equal(600 / hz, lengths.Sum(), 0.05);

        // What --quit-after reads: the real clock, which counts the display's frames.
        Engine.Boot(new DisplayRateBackend(new HeadlessBackend(), hz, jitterMs), new EngineConfig { echoLog = false });
        double expected = 0;
        // Built like the booted backend, so it yields the same lengths and serves as the expected
        // clock.
        var again = new DisplayRateBackend(new HeadlessBackend(), hz, jitterMs);
        again.NextFrameSeconds();   // the boot polled one frame
        for (int i = 0; i < 120; i++)
        {
            Engine.RunFrame();
            expected += again.NextFrameSeconds();
        }
        Assert.Equal(expected, Engine.Time.realtimeSinceStartup, 1e-9);
    }
}
