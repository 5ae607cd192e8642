/*
 * Tests of play-session reporting and of the logging advert service, both driven by running engine
 * frames one at a time. The analytics tests boot an engine, start one component, and read the
 * result from the engine log or from the session file in a temporary folder. They share the static
 * Analytics.instance and the engine log, so Dispose closes the log and clears the instance after
 * each test. The advert test needs no folder and counts the shown lines as real time passes.
 */
using VortexRun.Platform;
using VortexRun.Tests.DevTools;

namespace VortexRun.Tests.Analytics;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new object for each test, so each one gets its own folder and Dispose removes
    /// it.
    /// </summary>
    private readonly string _dir = DevToolsScene.TempDir();

    public void Dispose()
    {
        // The log is closed before the folder is deleted, and the static instance is cleared so
        // that the next test starts without one. Only an IOException from the deletion is
        // swallowed.
        Engine.Log.Close();
        VortexRun.Analytics.instance = null;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string[] Sessions() => File.ReadAllLines(Path.Combine(_dir, VortexRun.Analytics.SessionFile));

    private static int Count(string prefix) => DevToolsScene.Lines(prefix).Count;

    [Fact]
    public void Play_starts_at_the_first_frame_and_ends_once_when_destroyed()
    {
        var backend = new HeadlessBackend { frameSeconds = 0.5 };
        DevToolsScene.Boot(backend, _dir);
        Globals.launchCounter = 7;
        var analytics = DevToolsScene.Start(new VortexRun.Analytics());
        Assert.Equal(1, Count(VortexRun.Analytics.StartLine));
        Engine.RunFrames(5);

        // The five frames above and the one below make six of 0.5 s, hence the 3.0 s expected in
        // both the log line and the session file.
        Engine.Scene.Destroy(analytics.Owner);
        Engine.RunFrame();
        Engine.NotifyQuitting();   // already reported: nothing more

        Assert.Equal(new[] { "Analytics: play ended after 3.0 s" }, DevToolsScene.Lines(VortexRun.Analytics.EndLine));
        var sessions = Sessions();
        Assert.Equal(2, sessions.Length);
        Assert.EndsWith(" start version " + Globals.version + " launch 7", sessions[0]);
        Assert.EndsWith(" end after 3.0 s", sessions[1]);
        Assert.Null(VortexRun.Analytics.instance);
    }

    [Fact]
    public void Quitting_the_game_ends_play_and_a_later_destruction_does_not_repeat_it()
    {
        DevToolsScene.Boot(new HeadlessBackend(), _dir);
        var analytics = DevToolsScene.Start(new VortexRun.Analytics());
        Engine.RunFrames(2);
        Engine.NotifyQuitting();
        // The quit has already set this flag, so the destruction that follows adds neither a
        // second end line nor a third session line.
        Assert.True(analytics.ended);
        Engine.Scene.Destroy(analytics.Owner);
        Engine.RunFrame();
        Assert.Equal(1, Count(VortexRun.Analytics.EndLine));
        Assert.Equal(2, Sessions().Length);
    }

    [Fact]
    public void A_second_instance_from_a_later_scene_load_removes_itself()
    {
        DevToolsScene.Boot(new HeadlessBackend(), null);
        var first = DevToolsScene.Start(new VortexRun.Analytics());
        VortexRun.Analytics second = null!;
        // The first component outlives this load and stays the instance, so the second must go
        // without logging a start or an end.
        Engine.LoadScene(scene => second = scene.CreateRoot("Analytics again").AddComponent(new VortexRun.Analytics()));
        Engine.RunFrame();

        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, VortexRun.Analytics.instance);
        Assert.Equal(1, Count(VortexRun.Analytics.StartLine));
        Assert.Equal(0, Count(VortexRun.Analytics.EndLine));

        // A fresh engine is a fresh process: the old instance no longer counts.
        DevToolsScene.Boot(new HeadlessBackend(), null);
        var next = DevToolsScene.Start(new VortexRun.Analytics());
        Assert.Same(next, VortexRun.Analytics.instance);
        Assert.Equal(1, Count(VortexRun.Analytics.StartLine));
    }

    [Fact]
    public void A_session_log_that_cannot_be_written_is_a_warning_and_play_goes_on()
    {
        var blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "a file where the data folder should be");
        DevToolsScene.Boot(new HeadlessBackend(), null);
        // Nothing can be created below a plain file, so the session write fails whatever rights
        // the account has.
        Engine.Config.dataDir = blocked;   // a data folder that is a file
        var analytics = DevToolsScene.Start(new VortexRun.Analytics());
        Engine.RunFrame();
        Assert.True(analytics.started);
        Assert.Contains(Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Analytics: cannot write the session log"));
    }
}

public sealed class AdvertisingTests
{
    [Fact]
    public void Interstitials_are_logged_each_once_after_their_own_delay_of_real_time()
    {
        var backend = Headless.Boot();
        backend.frameSeconds = 0.1;
        var ads = (LoggingAdvertising)Engine.Ads;
        Engine.Time.timeScale = 0f;   // a paused game does not hold the advert back
        // Frames last 0.1 s: the 0.2 s request has been shown by the third frame, the 0.5 s one by
        // the fifth, and ten more frames add nothing. The requests list keeps the order of asking,
        // not of showing.
        ads.RequestInterstitial(0.5f);
        ads.RequestInterstitial(0.2f);
        Engine.RunFrames(1);
        Assert.Equal(0, Engine.Log.Count(LoggingAdvertising.ShownLine));
        Engine.RunFrames(2);
        Assert.Equal(1, Engine.Log.Count(LoggingAdvertising.ShownLine));
        Engine.RunFrames(2);
        Assert.Equal(2, Engine.Log.Count(LoggingAdvertising.ShownLine));
        Engine.RunFrames(10);
        Assert.Equal(2, Engine.Log.Count(LoggingAdvertising.ShownLine));
        Assert.Equal(new[] { 0.5f, 0.2f }, ads.requests);
    }
}
