using SkiaSharp;

namespace VortexRun.Tests.Window;

/// <summary>The widget gallery in a real window: the painted looks and both scripts of text reach the screen.</summary>
public class GalleryWindowTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_gallery_shows_its_widgets_at_their_design_places(int width, int height)
    {
        var dir = GameProcess.TempDir("vortexrun-gallery");
        var shot = Path.Combine(dir, "gallery.png");
        var r = GameProcess.RunWindowed(new[] { "--gallery", "--size", width + "x" + height, "--quit-after", "2", "--screenshot", shot, "--data-dir", dir });
        Assert.True(r.exitCode == 0, "exit " + r.exitCode + "\n" + r.stdout + "\n" + r.stderr);
        using var bmp = SKBitmap.Decode(shot);
        Assert.Equal(width, bmp.Width);
        float k = width / 1280f;

        // Design rectangles (1280 × 720 canvas) and how many of their pixels must be light or cyan.
        int Count(float x, float y, float w, float h, Func<SKColor, bool> test)
        {
            int n = 0;
            for (int py = (int)(y * k); py < (int)((y + h) * k); py++)
                for (int px = (int)(x * k); px < (int)((x + w) * k); px++)
                    if (test(bmp.GetPixel(px, py))) n++;
            return n;
        }
        static bool Light(SKColor c) => c.Red > 170 && c.Green > 170 && c.Blue > 170;
        static bool Cyan(SKColor c) => c.Blue > 150 && c.Green > 130 && c.Red < c.Green - 40;

        Assert.True(Count(95, 100, 20, 20, Light) > 100 * k * k, "the play mark");
        Assert.True(Count(700, 512, 300, 40, Light) > 600 * k * k, "the Chinese label");
        Assert.True(Count(40, 346, 170, 10, Cyan) > 60 * k, "the underline of the pressed tab");
        Assert.True(Count(40, 466, 100, 30, Light) > 100 * k * k, "the first score row");
        Assert.Equal(0, Count(240, 130, 40, 2, c => c.Red > 200 && c.Green < 80)); // no stray red over the active looks
    }
}
