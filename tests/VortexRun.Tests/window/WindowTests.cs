using System.Numerics;
using SkiaSharp;

namespace VortexRun.Tests.Window;

/// <summary>
/// The real window: the game runs its developer test scene under a virtual display and saves a
/// screenshot; known objects must show their colours where the game's left-handed space puts them.
/// </summary>
public class WindowTests
{
    private static readonly Vector3 FarAway = new(0f, 0f, 1000f);

    // Scene points (object centres of the test scene) and the colour the camera at the origin must see there.
    public static readonly (string what, Vector3 at, byte r, byte g, byte b)[] ScenePoints =
    {
        ("red box on the right (+x)", new(1.5f, 0f, 6f), 255, 0, 0),
        ("green box at the top (+y)", new(0f, 1.5f, 6f), 0, 255, 0),
        ("half-blue box over yellow, drawn after it", new(-1.5f, 0f, 6f), 128, 128, 128),
        ("yellow backing beside the glass", new(-2.25f, 1.05f, 9f), 255, 255, 0),
        ("quad facing the camera", new(-1.5f, -1.5f, 6f), 255, 255, 255),
        ("own shader: turned box shows its world normal -z", new(-2.2f, 2.2f, 9f), 128, 128, 0),
        ("own shader, second material: tint and gain", new(2.2f, 2.2f, 9f), 0, 255, 0),
        ("a tipped twin of the turned box, in one batch with it, shows world normal -z too", new(0.9f, -2.6f, 8f), 128, 128, 0),
        ("broken shader falls back to the built-in one", new(0f, -1f, 6f), 51, 204, 204),
        ("additive blue light over yellow", new(-3f, -0.8f, 8.5f), 255, 255, 128),
        ("mesh recoloured after its first upload", new(3f, -0.8f, 8.5f), 255, 128, 0),
        ("the open far end shows the background", FarAway, 13, 13, 38),
    };

    // GUI pixels (top-left origin) and their colours.
    public static readonly (string what, int x, int y, byte r, byte g, byte b)[] GuiPoints =
    {
        ("plain quad", 60, 60, 255, 128, 0),
        ("texture top-left texel", 140, 40, 255, 0, 0),
        ("texture top-right texel", 180, 40, 0, 255, 0),
        ("texture bottom-left texel", 140, 80, 0, 0, 255),
        ("texture bottom-right texel", 180, 80, 255, 255, 255),
        ("clipped quad inside its clip", 240, 40, 0, 255, 255),
        ("half-white over orange, in order", 60, 140, 255, 191, 128),
        ("orange below the half-white quad", 60, 180, 255, 128, 0),
        ("texture repainted after its first upload", 420, 40, 0, 255, 255),
    };

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(800, 600, false)]
    public void Test_scene_shows_each_object_where_the_game_space_puts_it(int width, int height, bool nullSoundCard)
    {
        var dir = GameProcess.TempDir("vortexrun-window");
        var shot = Path.Combine(dir, "shot.png");
        var env = new Dictionary<string, string>();
        if (nullSoundCard)
        {
            // A sound card that accepts everything and plays nothing: the audio device path runs for real.
            var conf = Path.Combine(dir, "asound.conf");
            File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            env["ALSA_CONFIG_PATH"] = conf;
        }
        var r = GameProcess.RunWindowed(new[] { "--test-scene", "--size", width + "x" + height, "--quit-after", "3", "--screenshot", shot, "--data-dir", dir }, env);
        Assert.True(r.exitCode == 0, "exit " + r.exitCode + "\n" + r.stdout + "\n" + r.stderr);

        using var bmp = SKBitmap.Decode(shot);
        Assert.NotNull(bmp);
        Assert.Equal(width, bmp.Width);
        Assert.Equal(height, bmp.Height);

        var failures = new List<string>();
        foreach (var p in ScenePoints)
        {
            var (x, y) = Project(p.at, width, height);
            Check(bmp, p.what, x, y, p.r, p.g, p.b, failures);
        }
        foreach (var p in GuiPoints) Check(bmp, p.what, p.x, p.y, p.r, p.g, p.b, failures);
        var cyanBeyondClip = bmp.GetPixel(340, 40);
        if (cyanBeyondClip.Red < 60 && cyanBeyondClip.Green > 200 && cyanBeyondClip.Blue > 200) failures.Add("clipped quad drawn beyond its clip");
        Assert.True(failures.Count == 0, string.Join("\n", failures));

        // Behind the camera, hidden and facing away: all magenta, none of it may show.
        int magenta = 0;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = bmp.GetPixel(x, y);
                if (c.Red > 200 && c.Green < 60 && c.Blue > 200) magenta++;
            }
        Assert.Equal(0, magenta);

        // Scene text: white glyphs in the strip under the label's centre, between the other objects.
        var (x0, y0) = Project(new Vector3(-1f, -2.4f, 8f), width, height);
        var (x1, y1) = Project(new Vector3(1f, -2.8f, 8f), width, height);
        int bright = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var c = bmp.GetPixel(x, y);
                if (c.Red > 220 && c.Green > 220 && c.Blue > 220) bright++;
            }
        Assert.True(bright > (x1 - x0) * (y1 - y0) / 20, "scene text: " + bright + " bright pixels");

        var log = File.ReadAllText(Path.Combine(dir, "vortexrun.log"));
        Assert.Single(log.Split('\n'), l => l.Contains("Shader test broken does not compile"));
        Assert.DoesNotContain("[error]", log);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Keys_typing_key_repeat_pointer_and_tilt_reach_the_game_from_the_window()
    {
        var dir = GameProcess.TempDir("vortexrun-input");
        var script = Path.Combine(dir, "input.sh");
        // Without a window manager the keyboard follows the pointer, so the pointer goes into the window first.
        File.WriteAllText(script, """
            "$GAME" --test-scene --quit-after 60 --screenshot "$DIR/shot.png" --data-dir "$DIR" > "$DIR/out.txt" 2>&1 &
            pid=$!
            wid=$(xdotool search --sync --name '^VortexRun$' | head -1)
            xdotool mousemove --window "$wid" 640 360
            sleep 1
            xdotool type --delay 80 'Hi'
            xdotool keydown BackSpace; sleep 1.5; xdotool keyup BackSpace
            xdotool keydown Left; sleep 0.3; xdotool keyup Left
            sleep 0.2
            xdotool mousemove --window "$wid" 100 200; sleep 0.2
            xdotool mousedown 1; sleep 0.3; xdotool mouseup 1
            xdotool windowsize "$wid" 1000 600; sleep 0.5
            xdotool key F11; sleep 0.5
            xdotool key q
            wait $pid
            """);
        var env = new Dictionary<string, string> { ["GAME"] = GameProcess.Executable, ["DIR"] = dir };
        var r = GameProcess.UnderXvfb(new[] { "sh", script }, env);
        var log = File.ReadAllLines(Path.Combine(dir, "vortexrun.log"));
        string all = string.Join("\n", log);
        Assert.True(r.exitCode == 0, "exit " + r.exitCode + "\n" + r.stderr + "\n" + all);

        // Typed characters travel with their key-downs and in the frame's text input.
        Assert.Contains(log, l => l.EndsWith("input KeyDown H 72 at 640,360"));
        Assert.Contains(log, l => l.EndsWith("input KeyDown I 105 at 640,360"));
        Assert.Contains(log, l => l.EndsWith("typed H"));
        Assert.Contains(log, l => l.EndsWith("typed i"));
        // A held key repeats as further key-downs and ends with one key-up.
        int backspaceDowns = log.Count(l => l.Contains("input KeyDown Backspace"));
        Assert.True(backspaceDowns >= 5, backspaceDowns + " backspace key-downs\n" + all);
        Assert.Single(log, l => l.Contains("input KeyUp Backspace"));
        // The steering key stands in for a tilt to the left, and back.
        Assert.Contains(log, l => l.EndsWith("tilt -0.5"));
        Assert.Contains(log, l => l.EndsWith("tilt 0"));
        // GUI positions have the origin top-left, the pointer bottom-left.
        Assert.Contains(log, l => l.EndsWith("input MouseDown None 0 at 100,200 pointer 100,520 of 1280x720"));
        Assert.Contains(log, l => l.EndsWith("input MouseUp None 0 at 100,200"));

        // The window follows a resize, and then a quick F11 tap makes it cover the (virtual) monitor,
        // and the scene is drawn at that size.
        int resized = Array.FindIndex(log, l => l.EndsWith("screen 1000x600"));
        Assert.True(resized > 0, all);
        Assert.Contains(log[(resized + 1)..], l => l.EndsWith("screen 1920x1080"));
        using var bmp = SKBitmap.Decode(Path.Combine(dir, "shot.png"));
        Assert.Equal(1920, bmp.Width);
        Assert.Equal(1080, bmp.Height);
        var failures = new List<string>();
        var (x, y) = Project(ScenePoints[0].at, 1920, 1080);
        Check(bmp, ScenePoints[0].what, x, y, 255, 0, 0, failures);
        Check(bmp, "plain GUI quad", 60, 60, 255, 128, 0, failures);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--test-scene", "--size", "10x10")]
    [InlineData("--test-scene", "--quit-after", "soon")]
    public void Unknown_or_bad_flags_exit_2_with_the_usage_and_no_window(params string[] args)
    {
        var r = GameProcess.Run(GameProcess.Executable, args, withoutDisplay: true);
        Assert.Equal(2, r.exitCode);
        Assert.Contains("usage: VortexRun", r.stderr);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--benchmark", "--help")] // asks for the usage, not for the benchmark
    public void Help_prints_the_usage_and_exits_0_without_a_window_or_a_data_folder(params string[] args)
    {
        var dir = Path.Combine(GameProcess.TempDir("vortexrun-help"), "data");
        var r = GameProcess.Run(GameProcess.Executable, args.Concat(new[] { "--data-dir", dir }), withoutDisplay: true);
        Assert.True(r.exitCode == 0, "exit " + r.exitCode + "\n" + r.stdout + "\n" + r.stderr);
        Assert.StartsWith("usage: VortexRun [--help]", r.stdout);
        Assert.Contains("--screen main|", r.stdout);
        Assert.Equal("", r.stderr);
        Assert.False(Directory.Exists(dir));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4091")] // set, but no server behind it
    public void Without_a_display_the_game_says_so_and_exits_4(string? display)
    {
        var dir = GameProcess.TempDir("vortexrun-nodisplay");
        var env = display == null ? null : new Dictionary<string, string> { ["DISPLAY"] = display };
        var r = GameProcess.Run(GameProcess.Executable, new[] { "--test-scene", "--quit-after", "1", "--data-dir", dir }, env, withoutDisplay: display == null);
        Assert.Equal(4, r.exitCode);
        Assert.Contains("Cannot open a window", r.stderr);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_refused_with_exit_5()
    {
        var dir = GameProcess.TempDir("vortexrun-datafile");
        var file = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(file, "kept");
        var r = GameProcess.Run(GameProcess.Executable, new[] { "--headless", "--quit-after", "1", "--data-dir", Path.Combine(file, "sub") }, withoutDisplay: true);
        Assert.Equal(5, r.exitCode);
        Assert.Contains("Cannot use the data folder", r.stderr);
        Assert.DoesNotContain("Unhandled exception", r.stderr);
        Assert.Equal("kept", File.ReadAllText(file));
        Directory.Delete(dir, true);
    }

    /// <summary>Where a point in front of the camera at the origin lands: vertical field of view 60°, pixels from the top-left.</summary>
    private static (int x, int y) Project(Vector3 p, int width, int height)
    {
        float f = 1f / MathF.Tan(30f * MathF.PI / 180f);
        float x = width * 0.5f + p.X / p.Z * f * height * 0.5f;
        float y = height * 0.5f - p.Y / p.Z * f * height * 0.5f;
        return ((int)MathF.Round(x), (int)MathF.Round(y));
    }

    private static void Check(SKBitmap bmp, string what, int x, int y, byte r, byte g, byte b, List<string> failures)
    {
        const int tolerance = 4;
        var c = bmp.GetPixel(x, y);
        if (Math.Abs(c.Red - r) > tolerance || Math.Abs(c.Green - g) > tolerance || Math.Abs(c.Blue - b) > tolerance)
            failures.Add($"{what} at ({x}, {y}): got ({c.Red}, {c.Green}, {c.Blue}), want ({r}, {g}, {b})");
    }
}
