using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The run's pause button in the top right corner, for a player with the mouse alone (the keys have
/// Escape, a gamepad Start). Faint while the run is flown, lit under the pointer, which shows over it;
/// a click there pauses. It takes no keyboard focus: it is the mouse's way to the pause menu.
/// </summary>
public sealed class RunPauseButton
{
    private readonly Menu _menu;
    private readonly GuiMetrics _m;
    private bool _locked;

    /// <summary>Whether the pointer is over the button, as the last GUI call saw it; the pointer shows there.</summary>
    public bool hovered;

    public RunPauseButton(Menu menu, GuiMetrics metrics)
    {
        _menu = menu;
        _m = metrics;
    }

    /// <summary>Where the button is: 56 units square, 24 from the canvas's top and right edges.</summary>
    public Rect Rect => new(_m.w - 80f * _m.k, _m.cy - 336f * _m.k, 56f * _m.k, 56f * _m.k);

    public void Draw()
    {
        var r = Rect;
        hovered = r.Contains(GuiCanvas.Pointer());
        if (hovered && GuiCanvas.PointerWentDown) _locked = true;
        if (GuiCanvas.ReleaseOver(hovered, ref _locked)) _menu.menuBtn = ButtonCode.RunPause;

        var gui = Engine.Gui;
        if (!gui.IsRepaint) return;
        gui.DrawRect(r, hovered ? GuiLook.GlassLit : GuiLook.Glass);
        var ink = GuiLook.Ink.WithAlpha(hovered ? GuiLook.Ink.a : GuiLook.Ink.a * 0.5f);
        float k = _m.k, barW = 8f * k, barH = 26f * k, top = r.y + (r.height - barH) * 0.5f, mid = r.x + r.width * 0.5f;
        gui.DrawRect(new Rect(mid - 5f * k - barW, top, barW, barH), ink);
        gui.DrawRect(new Rect(mid + 5f * k, top, barW, barH), ink);
    }
}
