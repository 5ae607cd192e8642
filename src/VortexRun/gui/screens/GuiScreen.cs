using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// One screen group of the menu. It draws itself from the menu's state in each GUI call, writes the
/// code of a clicked widget into <see cref="Menu.menuBtn"/>, and lists the widgets whose
/// <c>clickable</c> follows the menu's lock, so that a widget cannot be left out of the switch.
/// </summary>
public abstract class GuiScreen
{
    protected readonly Menu menu;
    protected readonly GuiMetrics m;
    private IMenuWidget[] _widgets = [];

    protected GuiScreen(Menu menu, GuiMetrics metrics)
    {
        this.menu = menu;
        m = metrics;
    }

    protected ButtonsCollection btn => menu.btn;
    protected ImageCollection img => menu.img;

    /// <summary>The widgets a press can begin on; set once, by the screen's constructor.</summary>
    protected void Widgets(params IMenuWidget[] widgets) => _widgets = widgets;

    /// <summary>The lock the widgets follow: the menu's, unless the screen keeps its own.</summary>
    protected virtual bool Clickable => menu.clickable;

    /// <summary>Done for every enabled screen before any of them draws.</summary>
    public void ApplyClickable()
    {
        bool c = Clickable;
        foreach (var w in _widgets) w.clickable = c;
    }

    public abstract void Draw();

    /// <summary>A rectangle in design units, placed at a pixel position.</summary>
    protected Rect U(float x, float y, float width, float height) => new(x, y, width * m.k, height * m.k);

    /// <summary>
    /// The large captions stand a quarter of their design size above their anchors, so a long score's
    /// best line, which moves up beside the score caption, stays clear of it.
    /// </summary>
    protected void RaiseLargeText(TextLable label) => label.style.contentOffset = new Vector2(0f, -18.5f * m.k);

    /// <summary>A label takes its box's alpha and stands on the box's left edge, half a box below its bottom.</summary>
    protected void PlaceCaption(TextLable label, Image box, string text, float designSize) =>
        PlaceCaption(label, box, text, designSize, new Vector2(box.rect.x, box.rect.y + 1.5f * box.rect.height));

    protected void PlaceCaption(TextLable label, Image box, string text, float designSize, Vector2 anchor)
    {
        label.alpha = box.alpha;
        label.text = text;
        label.fontSize = designSize * m.k;
        label.position = anchor;
    }

    /// <summary>A caption drawn straight with a style in a box, shown whenever the box is.</summary>
    protected static void BoxCaption(Image box, string text, GuiStyle style)
    {
        if (box.alpha > 0f) Engine.Gui.Label(box.rect, text, style);
    }

    /// <summary>Two thin rules across the whole window, at the given heights.</summary>
    protected void Rules(ColorRGBA color, float topY, float bottomY)
    {
        var pix = img.whitePix;
        pix.color = color;
        pix.rect = m.WindowBand(topY, 3f * m.k);
        pix.Draw();
        pix.rect = m.WindowBand(bottomY, 3f * m.k);
        pix.Draw();
    }
}
