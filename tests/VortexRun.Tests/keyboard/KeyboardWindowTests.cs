using SkiaSharp;
using VortexRun.Tests.Window;

namespace VortexRun.Tests.Keyboards;

/// <summary>The keyboard in a real window: the demo flag shows it with Shift latched, and the screenshot shows its parts where the geometry puts them.</summary>
public class KeyboardWindowTests
{
    [Fact]
    public void The_keyboard_is_drawn_at_its_rectangles_with_shift_latched()
    {
        const int w = 1920, h = 1080;
        var dir = GameProcess.TempDir("vortexrun-keyboard");
        var shot = Path.Combine(dir, "keyboard.png");
        var r = GameProcess.RunWindowed(new[] { "--keyboard-demo", "upper", "--size", w + "x" + h, "--quit-after", "3", "--screenshot", shot, "--data-dir", dir });
        Assert.True(r.exitCode == 0, "exit " + r.exitCode + "\n" + r.stdout + "\n" + r.stderr);
        using var bmp = SKBitmap.Decode(shot);
        Assert.Equal(w, bmp.Width);
        Assert.Equal(h, bmp.Height);

        var g = new KeyboardGeometry(w, h);
        int Lum(float x, float y)
        {
            var c = bmp.GetPixel((int)x, (int)y);
            return c.Red + c.Green + c.Blue;
        }

        // The light rule along the top edge of the panel, with the scene above it.
        float ruleY = g.Border.y + g.Border.height * 0.5f;
        Assert.True(Lum(w * 0.5f, ruleY) > Lum(w * 0.5f, g.Border.y - 4f) + 300, "the top rule is bright");

        // Key faces stand out from the gaps of the panel: the gap between Shift and Space, and the
        // margin left and right of row 3.
        float bottom = g.Space.y + g.Space.height * 0.7f;
        int spaceFace = Lum(g.Space.x + g.Space.width * 0.8f, bottom);
        Assert.True(spaceFace > Lum((g.Shift.xMax + g.Space.x) * 0.5f, bottom) + 20, "space face against the gap");
        float row3 = g.Row3(0).y + g.Row3(0).height * 0.8f;
        Assert.True(Lum(g.Row3(0).x + g.Row3(0).width * 0.8f, row3) > Lum(g.Row3(0).x * 0.5f, row3) + 20, "row 3 face against the margin");

        // The latched Shift key is lit in the accent colour; Space is not.
        var shift = bmp.GetPixel((int)(g.Shift.x + g.Shift.width * 0.8f), (int)bottom);
        var space = bmp.GetPixel((int)(g.Space.x + g.Space.width * 0.8f), (int)bottom);
        Assert.True(shift.Blue > shift.Red + 30 && shift.Blue > space.Blue + 30, $"shift face {shift} against space {space}");
        Directory.Delete(dir, true);
    }
}
