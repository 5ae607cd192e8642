using SkiaSharp;

namespace VortexRun.Tests.Window;

/// <summary>The developer keys in the real game window, pressed through the display server.</summary>
public class DevToolsWindowTests
{
    [Fact]
    public void F12_saves_a_numbered_png_of_the_window_with_the_frame_rate_from_F3_in_its_corner()
    {
        var dir = GameProcess.TempDir("vortexrun-devkeys");
        File.WriteAllText(Path.Combine(dir, "screenshot_0002.png"), "an older one");
        var script = Path.Combine(dir, "keys.sh");
        // Without a window manager the keyboard follows the pointer, so the pointer goes into the window first.
        File.WriteAllText(script, """
            mkdir -p "$DIR/started-here" && cd "$DIR/started-here"
            "$GAME" --quit-after 5 --data-dir "$DIR" > "$DIR/out.txt" 2>&1 &
            pid=$!
            wid=$(xdotool search --sync --name '^VortexRun$' | head -1)
            xdotool mousemove --window "$wid" 1200 700
            sleep 1.5
            xdotool key F3
            sleep 1.2
            xdotool keydown F12; sleep 0.2; xdotool keyup F12
            wait $pid
            """);
        var env = new Dictionary<string, string> { ["GAME"] = GameProcess.Executable, ["DIR"] = dir };
        var r = GameProcess.UnderXvfb(new[] { "sh", script }, env);
        var log = File.ReadAllText(Path.Combine(dir, "vortexrun.log"));
        Assert.True(r.exitCode == 0, "exit " + r.exitCode + "\n" + r.stderr + "\n" + log);

        // A held key is also seen by raylib's own capture; its picture goes to the data folder too,
        // not to wherever the game was started.
        Assert.Empty(Directory.GetFiles(Path.Combine(dir, "started-here")));
        var shot = Path.Combine(dir, "screenshot_0003.png");
        Assert.Contains("Saved screenshot " + shot, log);
        using var bmp = SKBitmap.Decode(shot);
        Assert.NotNull(bmp);
        Assert.Equal((1280, 720), (bmp.Width, bmp.Height));

        // The counter's green figures on their dark backdrop in the top-left corner, and none elsewhere.
        int green = 0, greenElsewhere = 0;
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
            {
                var c = bmp.GetPixel(x, y);
                if (c.Green < 180 || c.Red > 200 || c.Blue > 200 || c.Green - c.Red < 60) continue;
                if (x < 240 && y < 50) green++;
                else greenElsewhere++;
            }
        Assert.True(green > 40, "counter pixels: " + green);
        Assert.True(greenElsewhere < 20, "green outside the corner: " + greenElsewhere);
        Assert.Contains("Analytics: play started", log);
        Assert.Contains("Analytics: play ended after", log);
        Directory.Delete(dir, true);
    }
}
