using SkiaSharp;

namespace VortexRun.Tests.Window;

/// <summary>
/// The flight world in the real window: runs started without the menu and screenshotted. Every frame
/// counts as 1/60 s and the seed is fixed, so a shot shows the same moment however busy the machine is.
/// </summary>
public class WorldWindowTests
{
    private const string Seed = "7";

    [Fact]
    public void A_run_shows_the_lit_tube_and_the_obstacles_ahead()
    {
        var dir = GameProcess.TempDir("vortexrun-world");
        var (shot, stdout) = Shoot(dir, "run", 2.2);
        // The start burst is placed within the first second of game time; a run that already flew
        // into one of them has met its obstacles too (and cleared them off the screen).
        bool crashed = stdout.Contains("GameOver");

        using var bmp = SKBitmap.Decode(shot);
        Assert.NotNull(bmp);
        int red = 0, bright = 0;
        for (int y = 0; y < bmp.Height; y += 2)
            for (int x = 0; x < bmp.Width; x += 2)
            {
                var c = bmp.GetPixel(x, y);
                // The light colour (red at the start of a run) on the tube's bands and rails.
                if (c.Red > 150 && c.Green < 60 && c.Blue < 60) red++;
                // Obstacle lines burn towards white; nothing on the tube is that bright in green and blue.
                // (The score counter at the top is white too: leave its rows out.)
                if (y > bmp.Height / 4 && c.Red > 150 && c.Green > 80 && c.Blue > 80) bright++;
            }
        int samples = (bmp.Width / 2) * (bmp.Height / 2);
        Assert.True(red > samples / 100, $"only {red} red samples of {samples}");
        Assert.True(crashed || bright > 40, $"only {bright} obstacle samples");
        Directory.Delete(dir, true);
    }

    [Fact]
    public async Task Low_graphics_shows_the_same_moment_without_the_scenery_and_with_the_plain_tube()
    {
        var dir = GameProcess.TempDir("vortexrun-quality");
        var highRun = Task.Run(() => Shoot(dir, "high", 2.5, "--graphics", "high"));
        var lowRun = Task.Run(() => Shoot(dir, "low", 2.5, "--graphics", "low"));
        var high = await highRun;
        var low = await lowRun;
        using var h = SKBitmap.Decode(high.shot);
        using var l = SKBitmap.Decode(low.shot);
        Assert.NotNull(h);
        Assert.NotNull(l);
        Assert.DoesNotContain("GameOver", high.stdout + low.stdout);

        // The same moment: the score counter's light figures cover the same pixels in both.
        int scoreBoth = 0, scoreEither = 0;
        for (int y = 65; y < 130; y++)
            for (int x = 520; x < 760; x++)
            {
                bool a = Light(h.GetPixel(x, y)), b = Light(l.GetPixel(x, y));
                if (a && b) scoreBoth++;
                if (a || b) scoreEither++;
            }
        Assert.True(scoreEither > 500 && scoreBoth > 0.9 * scoreEither, $"score figures: {scoreBoth} shared of {scoreEither}");

        // Through the windows, clouds and the floor's grid are lighter in green and blue than the sky
        // that low leaves in their place; the tube's lights change in red alone (low has neither the
        // travelling glow nor the distance fade).
        int scenery = 0, lights = 0, samples = 0;
        for (int y = 0; y < h.Height; y += 2)
            for (int x = 0; x < h.Width; x += 2)
            {
                SKColor a = h.GetPixel(x, y), b = l.GetPixel(x, y);
                int dr = a.Red - b.Red, dg = a.Green - b.Green, db = a.Blue - b.Blue;
                samples++;
                if (dg > 30 && db > 30) scenery++;
                if (Math.Abs(dr) > 30 && Math.Abs(dg) < 12 && Math.Abs(db) < 12) lights++;
            }
        Assert.True(scenery > samples / 200, $"only {scenery} of {samples} samples show scenery that low hides");
        Assert.True(lights > samples / 100, $"only {lights} of {samples} samples show the tube shaders switched");
        Directory.Delete(dir, true);
    }

    private static bool Light(SKColor c) => Math.Min(c.Red, Math.Min(c.Green, c.Blue)) > 180;

    private static (string shot, string stdout) Shoot(string dir, string name, double seconds, params string[] extra)
    {
        var shot = Path.Combine(dir, name + ".png");
        var data = Path.Combine(dir, name);
        Directory.CreateDirectory(data);
        var args = new List<string> { "--start-run", "--fixed-step", "--seed", Seed, "--size", "1280x720",
            "--quit-after", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", data };
        args.AddRange(extra);
        var r = GameProcess.RunWindowed(args);
        Assert.True(r.exitCode == 0, "exit " + r.exitCode + "\n" + r.stdout + "\n" + r.stderr);
        return (shot, r.stdout);
    }
}
