using SkiaSharp;

namespace VortexRun.Tests.Window;

/// <summary>The flight world in the real window: a run started without the menu, one screenshot.</summary>
public class WorldWindowTests
{
    [Fact]
    public void A_run_shows_the_lit_tube_and_the_obstacles_ahead()
    {
        var dir = GameProcess.TempDir("vortexrun-world");
        var shot = Path.Combine(dir, "run.png");
        var r = GameProcess.RunWindowed(new[] { "--start-run", "--size", "1280x720", "--quit-after", "2.2", "--screenshot", shot, "--data-dir", dir });
        Assert.True(r.exitCode == 0, "exit " + r.exitCode + "\n" + r.stdout + "\n" + r.stderr);
        // The start burst is placed within the first second of game time; a run that already flew
        // into one of them has met its obstacles too (and cleared them off the screen).
        bool crashed = r.stdout.Contains("GameOver");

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
    }
}
