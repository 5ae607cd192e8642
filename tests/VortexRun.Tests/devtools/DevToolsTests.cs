/*
 * Runs the developer tools by key press in a headless engine and checks their files, markers,
 * drawn text and log lines. Each test boots an engine through DevToolsScene, starts one tool,
 * presses keys with Press and reads the results back; the file-name tests call DevFiles directly.
 * xUnit makes a new instance for each test, so each gets its own temporary folder, which Dispose
 * removes.
 */
using System.Globalization;
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.DevTools;

public sealed class DevToolsTests : IDisposable
{
    private readonly string _dir = DevToolsScene.TempDir();

    public void Dispose()
    {
        // The log is closed before the folder goes, so that a log file still held open cannot
        // block the delete.
        Engine.Log.Close();
        // A folder that cannot be deleted for an IOException is left behind without failing the
        // test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Two frames pass: one with the key down and one with it up, so that a second Press of the
    /// same key counts as a new press.
    /// </summary>
    private static void Press(HeadlessBackend backend, Key key)
    {
        backend.KeyDown(key);
        Engine.RunFrame();
        backend.KeyUp(key);
        Engine.RunFrame();
    }

    /// <summary>
    /// Gaps are not filled: with 1 and 3 present the next is 4. Names with another prefix, another
    /// extension or anything but digits in between are passed over, so a sign or a space does not
    /// count as a number. Five digits are read too, so 12345 leads to 12346.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "screenshot_0001.png")]
    [InlineData(new[] { "screenshot_0001.png", "screenshot_0003.png" }, "screenshot_0004.png")]
    [InlineData(new[] { "screenshot_0002.png", "screenshot_x.png", "screenshot_.png", "screenshot_0009.jpg", "other_0050.png", "screenshot_12345.png" }, "screenshot_12346.png")]
    [InlineData(new[] { "screenshot_-7.png", "screenshot_+8.png", "screenshot_ 9.png" }, "screenshot_0001.png")]
    public void Numbered_names_follow_the_highest_number_there(string[] existing, string expected)
    {
        foreach (var name in existing) File.WriteAllText(Path.Combine(_dir, name), "");
        Assert.Equal(Path.Combine(_dir, expected), DevFiles.NextNumbered(_dir, "screenshot_", ".png"));
    }

    [Fact]
    public void Numbered_names_start_at_one_in_a_folder_not_made_yet()
    {
        var missing = Path.Combine(_dir, "not yet");
        Assert.Equal(Path.Combine(missing, "markers_0001.txt"), DevFiles.NextNumbered(missing, "markers_", ".txt"));
    }

    [Fact]
    public void F12_saves_each_screenshot_under_the_next_free_number()
    {
        File.WriteAllText(Path.Combine(_dir, "screenshot_0007.png"), "");
        var backend = new PictureBackend();
        DevToolsScene.Boot(backend, _dir);
        var key = DevToolsScene.Start(new ScreenshotKey());
        Press(backend.inner, Key.F12);
        Press(backend.inner, Key.F12);
        Engine.RunFrames(3);   // a held or idle key takes no more pictures

        // The file 0007 put there beforehand makes the first picture 0008. The second gets 0009
        // only because the backend really wrote the first one.
        Assert.Equal(new[] { Path.Combine(_dir, "screenshot_0008.png"), Path.Combine(_dir, "screenshot_0009.png") }, backend.saved);
        Assert.Equal(backend.saved[1], key.lastPath);
        Assert.True(Engine.Log.Contains("Saved screenshot " + backend.saved[0]));
    }

    [Fact]
    public void F12_without_a_picture_or_a_data_folder_saves_nothing_and_says_so()
    {
        var headless = new HeadlessBackend();
        DevToolsScene.Boot(headless, _dir);
        DevToolsScene.Start(new ScreenshotKey());
        Press(headless, Key.F12);
        // The headless backend refuses the picture although a folder is there; the second half has
        // a picture but no folder. Each case has its own message.
        Assert.True(Engine.Log.Contains("No screenshot was saved: headless has no picture"));
        Assert.Empty(Directory.GetFiles(_dir, "screenshot_*"));

        var picture = new PictureBackend();
        DevToolsScene.Boot(picture, null);
        DevToolsScene.Start(new ScreenshotKey());
        Press(picture.inner, Key.F12);
        Assert.Empty(picture.saved);
        Assert.True(Engine.Log.Contains("No data folder: screenshot not saved"));
    }

    private static (HeadlessBackend, PathRecorder, SceneObject) StartRecorder(string? dataDir)
    {
        var backend = new HeadlessBackend();
        DevToolsScene.Boot(backend, dataDir);
        // Filled in by the setup callback, which Start has run by the time it returns.
        SceneObject motor = null!;
        var recorder = DevToolsScene.Start(new PathRecorder(), (scene, r) =>
        {
            motor = scene.CreateRoot("Motor");
            r.target = motor;
        });
        return (backend, recorder, motor);
    }

    private static void Travel(SceneObject motor, int frames, Vector3 step)
    {
        for (int i = 0; i < frames; i++)
        {
            // The motor moves before the frame runs, so the recorder sees the new position in that
            // same frame.
            motor.LocalPosition += step;
            Engine.RunFrame();
        }
    }

    [Fact]
    public void F9_drops_numbered_markers_along_the_path_and_F10_writes_their_positions()
    {
        var (backend, recorder, motor) = StartRecorder(_dir);
        Travel(motor, 5, Vector3.UnitX);
        Assert.Empty(recorder.markers);   // nothing before F9

        // The key goes down together with a step, not through Press, so recording starts at x = 6
        // and not at 5.
        backend.KeyDown(Key.F9);
        Travel(motor, 1, Vector3.UnitX);
        backend.KeyUp(Key.F9);
        Travel(motor, 16, Vector3.UnitX);   // positions 6 .. 22, a marker every 4 units
        Press(backend, Key.F9);
        Travel(motor, 10, Vector3.UnitX);   // stopped: no more

        var names = recorder.markers.ConvertAll(m => m.Name);
        Assert.Equal(new[] { "Marker 1", "Marker 2", "Marker 3", "Marker 4", "Marker 5" }, names);
        var xs = recorder.markers.ConvertAll(m => m.Position.X);
        // The first marker falls where recording starts, 6, and the rest follow 4 units apart up
        // to 22, the last position before F9 stops it.
        Assert.Equal(new[] { 6f, 10f, 14f, 18f, 22f }, xs);

        Press(backend, Key.F10);
        Press(backend, Key.F10);
        // Two presses write two files; the last path names the second, while the first is the one
        // read below.
        Assert.Equal(Path.Combine(_dir, "markers_0002.txt"), recorder.lastPath);
        var lines = File.ReadAllLines(Path.Combine(_dir, "markers_0001.txt"));
        Assert.Equal("# marker x y z", lines[0]);
        // One heading and five markers.
        Assert.Equal(6, lines.Length);
        for (int i = 0; i < 5; i++)
        {
            var parts = lines[i + 1].Split(' ');
            Assert.Equal((i + 1).ToString(CultureInfo.InvariantCulture), parts[0]);
            // Compared exactly, so the written numbers must read back to the same floats. The
            // invariant culture keeps the decimal point whatever the machine's language.
            Assert.Equal(recorder.markers[i].Position,
                new Vector3(float.Parse(parts[1], CultureInfo.InvariantCulture), float.Parse(parts[2], CultureInfo.InvariantCulture), float.Parse(parts[3], CultureInfo.InvariantCulture)));
        }
    }

    [Fact]
    public void A_new_recording_clears_the_old_markers_and_counts_from_one_again()
    {
        var (backend, recorder, motor) = StartRecorder(null);
        Press(backend, Key.F9);
        Travel(motor, 12, new Vector3(0f, 0f, 1f));
        Press(backend, Key.F9);
        var old = new List<SceneObject>(recorder.markers);
        // Twelve units at 4 apart are enough for several markers, so the clearing below has
        // something to clear.
        Assert.True(old.Count >= 3);

        Press(backend, Key.F9);
        // One unit is less than the marker spacing, so the new recording still holds only its
        // first marker.
        Travel(motor, 1, new Vector3(0f, 0f, 1f));
        Assert.All(old, m => Assert.True(m.IsDestroyed));
        Assert.Equal("Marker 1", Assert.Single(recorder.markers).Name);
        // The old markers must be gone from the scene as well, not only from the recorder's list.
        Assert.Null(Engine.Scene.Find("Tools/Markers/Marker 2"));

        Press(backend, Key.F10);
        Assert.Null(recorder.lastPath);
        Assert.True(Engine.Log.Contains("No data folder: path markers not saved"));
    }

    [Fact]
    public void F3_shows_the_frame_rate_in_the_corner_without_allocating_per_frame()
    {
        var backend = new HeadlessBackend { frameSeconds = 0.02 };
        DevToolsScene.Boot(backend, null);
        var counter = DevToolsScene.Start(new FrameRateCounter());
        Engine.RunFrames(60);
        // Nothing is drawn until F3 is pressed, however many frames have run.
        Assert.Empty(backend.lastGui);

        Press(backend, Key.F3);
        Engine.RunFrames(30);
        Assert.True(counter.shown);
        // A frame of 0.02 s is 20 ms, and 1 / 0.02 = 50 frames per second.
        Assert.Equal("50.0 FPS  20.0 ms", counter.Text.ToString());
        Assert.NotEmpty(backend.lastGui);
        foreach (var q in backend.lastGui)
        {
            Assert.True(q.p0.X >= 8f && q.p0.Y >= 8f && q.p2.X < 300f && q.p2.Y < 60f, "drawn at " + q.p0 + " .. " + q.p2);
        }

        backend.frameSeconds = 0.025;
        // A few frames at the new rate run before the count, which then covers steady drawing
        // only.
        Engine.RunFrames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Engine.RunFrames(200);
        // Read on this thread alone, so allocations by other threads do not disturb the result.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 0.025 s is 25 ms and 40 frames per second; the text has changed although nothing was
        // allocated.
        Assert.Equal("40.0 FPS  25.0 ms", counter.Text.ToString());

        Press(backend, Key.F3);
        Engine.RunFrame();
        Assert.Empty(backend.lastGui);
    }

    [Fact]
    public void F8_runs_the_test_routine_once_at_a_time_and_it_only_logs()
    {
        var backend = new HeadlessBackend { frameSeconds = 0.05 };
        DevToolsScene.Boot(backend, null);
        DevToolsScene.Start(new TestRoutine());
        Press(backend, Key.F8);
        // Press runs two frames of 0.05 s, so only 0.1 s has passed and the later lines are still
        // to come.
        Assert.Equal(new[] { TestRoutine.Lines[0] }, DevToolsScene.Lines("Test routine"));
        Press(backend, Key.F8);   // still running: not started again
        Engine.RunSeconds(2);
        // The exact list shows that the second press started nothing: another start would have
        // logged the first line twice.
        Assert.Equal(TestRoutine.Lines, DevToolsScene.Lines("Test routine"));

        Press(backend, Key.F8);
        // Once the routine has ended the key starts it anew, which logs its first line a second
        // time.
        Assert.Equal(2, Engine.Log.Count(TestRoutine.Lines[0]));
    }
}
