using SkiaSharp;

namespace VortexRun.Tests.Window;

/// <summary>The menu screens in the real window, walked to with --screen and read back from the screenshot.</summary>
public class MenuScreenWindowTests
{
    /// <summary>A rectangle of the 1280 × 720 design canvas (y from the top of the canvas) on a screen.</summary>
    private static SKRectI Design(float x, float y, float w, float h, int width, int height)
    {
        float k = width / 1280f;
        float top = height / 2f - 360f * k;
        return new SKRectI((int)(x * k), (int)(top + y * k), (int)((x + w) * k), (int)(top + (y + h) * k));
    }

    /// <summary>Light grey or white pixels: widget outlines and captions, never the red tube, the dark shade
    /// or the shaded scenery seen through the tube's windows (which stays below 100 under the shade).</summary>
    private static int Light(SKBitmap bmp, SKRectI r) => Count(bmp, r, c =>
        Math.Min(c.Red, Math.Min(c.Green, c.Blue)) > 110 && Math.Max(c.Red, Math.Max(c.Green, c.Blue)) - Math.Min(c.Red, Math.Min(c.Green, c.Blue)) < 40);

    private static int Count(SKBitmap bmp, SKRectI r, Func<SKColor, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, r.Top); y < Math.Min(bmp.Height, r.Bottom); y++)
            for (int x = Math.Max(0, r.Left); x < Math.Min(bmp.Width, r.Right); x++)
                if (test(bmp.GetPixel(x, y))) n++;
        return n;
    }

    // Where each screen must show its widgets, and a patch of the same screen that stays empty.
    [Theory]
    [InlineData("main", 1280, 720, "en_US.UTF-8", 512f, 232f, 256f, 256f, 100f, 100f, 250f, 100f)]
    [InlineData("settings", 1920, 1080, "zh_CN.UTF-8", 752f, 577f, 219f, 82f, 500f, 580f, 200f, 80f)]
    [InlineData("pause", 1920, 1080, "en_US.UTF-8", 545f, 380f, 190f, 66f, 100f, 300f, 250f, 150f)]
    [InlineData("exit", 1280, 720, "zh_CN.UTF-8", 259f, 375f, 204f, 120f, 900f, 560f, 300f, 80f)]
    public void A_screen_shows_its_widgets_where_they_belong(string screen, int width, int height, string lang,
        float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        var dir = GameProcess.TempDir("vortexrun-screens");
        var shot = Path.Combine(dir, "shot.png");
        var r = GameProcess.RunWindowed(
            new[] { "--size", width + "x" + height, "--screen", screen, "--quit-after", "5", "--screenshot", shot, "--data-dir", dir },
            new Dictionary<string, string> { ["LANG"] = lang, ["LC_ALL"] = lang, ["VORTEXRUN_LEADERBOARD_URL"] = "http://127.0.0.1:9/" });
        Assert.True(r.exitCode == 0, "exit " + r.exitCode + "\n" + r.stdout + "\n" + r.stderr);
        using var bmp = SKBitmap.Decode(shot);
        Assert.Equal(width, bmp.Width);

        var widget = Design(x, y, w, h, width, height);
        int lit = Light(bmp, widget);
        Assert.True(lit > widget.Width * widget.Height / 50, screen + ": " + lit + " light pixels on the widget");
        var empty = Design(ex, ey, ew, eh, width, height);
        Assert.True(Light(bmp, empty) < empty.Width * empty.Height / 500, screen + ": light pixels where nothing belongs");
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Without_a_server_the_scores_screen_shows_the_connection_error_in_the_list()
    {
        var dir = GameProcess.TempDir("vortexrun-scores");
        var shot = Path.Combine(dir, "shot.png");
        var r = GameProcess.RunWindowed(
            new[] { "--size", "1280x720", "--screen", "scores", "--quit-after", "5", "--screenshot", shot, "--data-dir", dir },
            new Dictionary<string, string> { ["VORTEXRUN_LEADERBOARD_URL"] = "http://127.0.0.1:9/" });
        Assert.True(r.exitCode == 0, "exit " + r.exitCode + "\n" + r.stdout + "\n" + r.stderr);
        using var bmp = SKBitmap.Decode(shot);

        // The status line in orange across the list's first rows; the back button in light grey.
        int orange = Count(bmp, Design(29f, 128f, 690f, 100f, 1280, 720), c => c.Red > 150 && c.Green > 50 && c.Green < 150 && c.Blue < 70);
        Assert.True(orange > 500, orange + " orange pixels");
        Assert.True(Light(bmp, Design(1053f, 577f, 164f, 82f, 1280, 720)) > 200);
        Assert.Contains("Error : ", File.ReadAllText(Path.Combine(dir, "vortexrun.log")));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_on_screen_keyboard_shows_no_key_hovered_before_the_pointer_moves()
    {
        // The display's pointer rests at its centre (960, 540): over the name panel of the window,
        // which the display places at (320, 180), and over the key "k" if the screen's position were
        // taken for the window's.
        var dir = GameProcess.TempDir("vortexrun-keyboard-hover");
        var shot = Path.Combine(dir, "shot.png");
        var r = GameProcess.RunWindowed(
            new[] { "--size", "1280x720", "--screen", "name", "--quit-after", "3", "--screenshot", shot, "--data-dir", dir },
            new Dictionary<string, string> { ["LANG"] = "en_US.UTF-8", ["VORTEXRUN_LEADERBOARD_URL"] = "http://127.0.0.1:9/" });
        Assert.True(r.exitCode == 0, "exit " + r.exitCode + "\n" + r.stdout + "\n" + r.stderr);
        using var bmp = SKBitmap.Decode(shot);

        // A patch of the key's face beside its label, for "j" and "k" of the third row (y 488 to 558).
        static int Face(SKBitmap b, int keyX)
        {
            int sum = 0;
            for (int y = 500; y < 512; y++)
                for (int x = keyX + 14; x < keyX + 34; x++)
                {
                    var c = b.GetPixel(x, y);
                    sum += c.Red + c.Green + c.Blue;
                }
            return sum / 240;
        }
        int j = Face(bmp, 832), k = Face(bmp, 960);
        Assert.True(Math.Abs(j - k) < 12, "j " + j + ", k " + k + ": a key lit where the pointer is not");
        Directory.Delete(dir, true);
    }
}
