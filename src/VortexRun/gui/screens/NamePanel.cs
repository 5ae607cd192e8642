using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The panel above the keyboard while a name is asked for, then the keyboard itself, which is run
/// in every call of the menu so that it can slide in and out on its own.
/// </summary>
public sealed class NamePanel : GuiScreen
{
    private readonly FittedText _name = new(keepEnd: true);

    public NamePanel(Menu menu, GuiMetrics metrics) : base(menu, metrics) =>
        Widgets(img.scorePlayerName);

    public override void Draw()
    {
        var mn = menu;
        var i = img;
        float k = m.k, w = m.w, cy = m.cy;
        float alpha = mn.nameConfirmAlpha;
        var nco = mn.nameConfirmOffset;

        var pix = i.whitePix;
        pix.color = new ColorRGBA(0.2f, 0.2f, 0.2f, alpha * 0.7f);
        // From the window's top edge, which a window taller than 16:9 has above the canvas.
        pix.rect = Slid(m.WindowBand(0f, cy), nco);
        pix.Draw();
        pix.color = new ColorRGBA(1f, 1f, 1f, alpha * 0.1f);
        pix.rect = Slid(m.WindowBand(cy - 340f * k, 3f * k), nco);
        pix.Draw();
        pix.rect = Slid(m.WindowBand(cy - 41f * k, 3f * k), nco);
        pix.Draw();

        var box = i.nameConfirm;
        box.alpha = alpha * 0.4f;
        box.rect = U(w / 2f - 206f * k + nco.X, cy - 300f * k + nco.Y, 412f, 39f);
        BoxCaption(box, mn.Change, GameFont.Instance.changeNameStyle);

        // A name wider than the screen shows its end, where the typing happens; the name itself is kept.
        var field = i.scorePlayerName;
        field.fontSize = 58f * k;
        field.style.fontSize = (int)field.fontSize;
        string name = Globals.playerName.Length == 0 && mn.namePlaceholder ? mn.DefaultName
            : mn.keyboard.raised ? Globals.playerName : mn.ShownName;
        string shown = _name.Of(name, field.style, w - 40f * k);
        float n = Engine.Gui.CalcSize(field.style, shown).X;
        field.alpha = alpha * 0.7f;
        field.position = new Vector2(w / 2f - n / 2f + nco.X, cy - 140f * k + nco.Y);
        field.text = Globals.playerName.Length == 0 ? "" : shown;
        field.placeholder = mn.namePlaceholder ? shown : "";
        field.Clicked();

        // The keyboard lays itself out in window pixels, with its panel across the whole window.
        var keyboard = mn.keyboard;
        var canvas = Engine.Gui.matrix;
        Engine.Gui.matrix = m.windowMatrix;
        Globals.playerName = keyboard.Run(Globals.playerName);
        Engine.Gui.matrix = canvas;
        if (keyboard.enterPressed) mn.menuBtn = ButtonCode.NameEntered;
    }

    private static Rect Slid(Rect r, Vector2 offset) => new(r.x + offset.X, r.y + offset.Y, r.width, r.height);
}
