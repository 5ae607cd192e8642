/*
 * Runs the game executable without a display in its icon-writing mode, then checks the exit status
 * and decodes the PNG it left. One test covers the picture at three sizes, the other a path that
 * cannot be written.
 */
using SkiaSharp;
using VortexRun.Tests.Window;

namespace VortexRun.Tests.Content;

public class AppIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(512)]
    public void The_icon_is_a_tile_of_the_asked_size_with_clear_corners_and_the_accent_ring(int size)
    {
        var dir = GameProcess.TempDir("vortexrun-icon");
        try
        {
            var file = Path.Combine(dir, "icon.png");
            var r = GameProcess.Run(GameProcess.Executable, new[] { "--app-icon", size.ToString(), file }, withoutDisplay: true);
            Assert.True(r.exitCode == 0, r.stderr);
            using var png = SKBitmap.Decode(file);
            Assert.Equal((size, size), (png.Width, png.Height));
            Assert.Equal(0, png.GetPixel(0, 0).Alpha);
            Assert.Equal(0, png.GetPixel(size - 1, size - 1).Alpha);
            // Middle column, a tenth of the size above the bottom edge: for 48 that is x 24, y 43,
            // which must be opaque.
            Assert.Equal(255, png.GetPixel(size / 2, size - 1 - size / 10).Alpha);
            bool accent = false;
            for (int y = 0; y < size && !accent; y++)
                for (int x = 0; x < size && !accent; x++)
                {
                    var c = png.GetPixel(x, y);
                    // One pixel with strong blue and green and weaker red is enough, and both
                    // loops stop on it.
                    accent = c.Blue > 200 && c.Green > 170 && c.Red < 160;
                }
            Assert.True(accent, "no pixel of the accent colour");
            Assert.False(File.Exists(file + ".tmp"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_refused_with_status_5()
    {
        // The /proc file system refuses new files even to root, so the write fails for any
        // account.
        var r = GameProcess.Run(GameProcess.Executable, new[] { "--app-icon", "32", "/proc/vortexrun-icon.png" }, withoutDisplay: true);
        Assert.Equal(5, r.exitCode);
        Assert.Contains("Cannot write the icon", r.stderr);
    }
}
