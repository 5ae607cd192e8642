/*
 * Drives the game with simulated key presses and judges it by what it leaves behind. Each test
 * writes a shell script into a fresh temporary folder, which is also the game's data folder, and
 * runs it through GameProcess.UnderXvfb. The script starts the game in the background, finds its
 * window, sends keys and waits for the game to quit by itself. Only then does the test read the
 * log and the written files.
 */
using SkiaSharp;

namespace VortexRun.Tests.Window;

/// <summary>The developer keys in the real game window, pressed through the display server.</summary>
public class DevToolsWindowTests
{
    [Fact]
    public void F12_saves_a_numbered_png_of_the_window_with_the_frame_rate_from_F3_in_its_corner()
    {
        var dir = GameProcess.TempDir("vortexrun-devkeys");
        // With only 0002 present the new picture must be 0003, so numbering has to go on from the
        // name found, not start afresh or fill a gap.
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
        // The script ends in wait $pid, so its exit code is the game's own.
        var r = GameProcess.UnderXvfb(new[] { "sh", script }, env);
        var log = File.ReadAllText(Path.Combine(dir, "vortexrun.log"));
        Assert.True(r.exitCode == 0, "exit " + r.exitCode + "\n" + r.stderr + "\n" + log);

        // One press, one picture: the window library's own capture of F12 writes nothing, neither in
        // the data folder nor where the game was started.
        Assert.Empty(Directory.GetFiles(Path.Combine(dir, "started-here")));
        var shot = Path.Combine(dir, "screenshot_0003.png");
        // GetFiles promises no order, hence the sort; comparing the whole list also catches a
        // second picture from the one press.
        Assert.Equal(new[] { Path.Combine(dir, "screenshot_0002.png"), shot },
            Directory.GetFiles(dir, "*.png").Order(StringComparer.Ordinal));
        var said = File.ReadAllText(Path.Combine(dir, "out.txt"));
        Assert.DoesNotContain("Failed to export image", said);
        Assert.DoesNotContain("Screenshot could not be saved", said);
        Assert.Contains("Saved screenshot " + shot, log);
        // Decode gives null for an unreadable picture; using accepts that, and the next line
        // reports it.
        using var bmp = SKBitmap.Decode(shot);
        Assert.NotNull(bmp);
        Assert.Equal((1280, 720), (bmp.Width, bmp.Height));

        // The counter's green figures on their dark backdrop in the top-left corner, and none elsewhere.
        int green = 0, greenElsewhere = 0;
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
            {
                var c = bmp.GetPixel(x, y);
                // Skips what is not clearly green: white fails on red, cyan on blue, and (150,
                // 205, 80) because 205 - 150 is only 55.
                if (c.Green < 180 || c.Red > 200 || c.Blue > 200 || c.Green - c.Red < 60) continue;
                if (x < 240 && y < 50) green++;
                else greenElsewhere++;
            }
        Assert.True(green > 40, "counter pixels: " + green);
        Assert.True(greenElsewhere < 20, "green outside the corner: " + greenElsewhere);
        Assert.Contains("Analytics: play started", log);
        Assert.Contains("Analytics: play ended after", log);
        // Reached only when every assertion held, so a failed run keeps its folder to look into.
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void F8_F9_and_F10_work_only_with_the_developer_flag(bool dev)
    {
        var dir = GameProcess.TempDir("vortexrun-devflag");
        var script = Path.Combine(dir, "keys.sh");
        File.WriteAllText(script, """
            "$GAME" --quit-after 6 --data-dir "$DIR" $FLAGS > "$DIR/out.txt" 2>&1 &
            pid=$!
            wid=$(xdotool search --sync --name '^VortexRun$' | head -1)
            xdotool mousemove --window "$wid" 1200 700
            sleep 1.5
            xdotool key F8
            xdotool key F9
            sleep 1
            xdotool key F9
            xdotool key F10
            wait $pid
            """);
        // $FLAGS stands unquoted in the script, so an empty value adds no argument at all.
        var env = new Dictionary<string, string> { ["GAME"] = GameProcess.Executable, ["DIR"] = dir, ["FLAGS"] = dev ? "--dev" : "" };
        var r = GameProcess.UnderXvfb(new[] { "sh", script }, env);
        var log = File.ReadAllText(Path.Combine(dir, "vortexrun.log"));
        Assert.True(r.exitCode == 0, "exit " + r.exitCode + "\n" + r.stderr + "\n" + log);

        var written = Directory.GetFiles(dir, PathRecorder.Stem + "*");
        if (dev)
        {
            // The routine's last line must be logged, so starting it is not enough.
            Assert.Contains(TestRoutine.Lines[^1], log);
            Assert.Contains("Path recorder: recording", log);
            // F9 was pressed twice, yet one file is expected.
            Assert.Single(written);
        }
        else
        {
            Assert.DoesNotContain("Test routine", log);
            Assert.DoesNotContain("Path recorder", log);
            Assert.Empty(written);
        }
        Directory.Delete(dir, true);
    }
}
