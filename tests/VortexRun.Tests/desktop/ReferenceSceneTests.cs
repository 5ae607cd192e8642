/*
 * Builds the reference scene without a window and counts what it draws: mesh renderers,
 * full-screen layers and text rows.
 */
using VortexRun.Platform;

namespace VortexRun.Tests.Content;

public class ReferenceSceneTests
{
    [Fact]
    public void The_yardstick_scene_holds_what_its_figure_is_quoted_for()
    {
        Headless.Boot(width: 1280, height: 720);
        Engine.LoadScene(ReferenceScene.Build);
        Engine.RunFrames(3);

        var renderers = Engine.Scene.AllComponents.OfType<MeshRenderer>().ToList();
        // The scene holds one mesh renderer besides the boxes.
        Assert.Equal(ReferenceScene.BoxCount + 1, renderers.Count);

        var quads = Engine.Gui.drawList.quads;
        // A layer is an untextured, translucent quad that covers the whole 1280 by 720 screen, so
        // opaque or smaller quads do not count.
        int layers = quads.Count(q => q.texture == null && q.color.a > 0f && q.color.a < 1f
            && q.p0.X <= 0f && q.p0.Y <= 0f && q.p2.X >= 1280f && q.p2.Y >= 720f);
        Assert.Equal(ReferenceScene.LayerCount, layers);
        // Glyphs of every line, each line on its own row.
        int rows = quads.Where(q => q.texture != null).Select(q => (int)MathF.Floor(((q.p0.Y + q.p2.Y) * 0.5f - ReferenceOverlay.LineTop) / ReferenceOverlay.LineHeight)).Distinct().Count();
        Assert.Equal(ReferenceScene.LineCount, rows);
    }
}
