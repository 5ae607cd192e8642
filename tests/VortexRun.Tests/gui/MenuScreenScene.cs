using System.Numerics;
using VortexRun.Platform;
using VortexRun.Tests.Menus;

namespace VortexRun.Tests.Screens;

/// <summary>The game scene with one menu screen held fully open, so its widgets can be measured and pressed.</summary>
internal sealed class MenuScreenScene
{
    public readonly MenuScene scene;
    public HeadlessBackend backend => scene.backend;
    public Menu menu => scene.menu;
    public ButtonsCollection btn => menu.btn;
    public ImageCollection img => menu.img;

    private MenuScreenScene(MenuScene scene) { this.scene = scene; }

    public static MenuScreenScene Start(int width = 1280, int height = 720, string? language = null)
    {
        var s = MenuScene.Start(language: language);
        if (width != 1280 || height != 720)
        {
            s.backend.SetScreen(width, height);
            Engine.RunFrame();
        }
        return new MenuScreenScene(s);
    }

    /// <summary>
    /// Holds one screen open: "main", "settings", "scores", "daily-board", "empty-daily-board", "upload", "exit",
    /// "name", "pause", "quit".
    /// Everything else is hidden and the transitions are at rest.
    /// </summary>
    public MenuScreenScene Show(string screen)
    {
        var m = menu;
        m.mainAlpha = m.settingsAlpha = m.scoreAlpha = m.exitAlpha = m.nameConfirmAlpha = 0f;
        m.uploadingWindowAlpha = m.gameMenuAlpha = m.quitMenuAlpha = 0f;
        m.menuEnabled = true;
        m.gameMenuEnabled = false;
        m.clickable = true;
        m.clickableUploadWindow = false;
        switch (screen)
        {
            case "main": m.mainAlpha = 1f; break;
            case "settings": m.settingsAlpha = 1f; break;
            case "scores": m.scoreAlpha = 1f; break;
            case "daily-board": ShowDailyBoard("1.Ann\t1 883\n2.Bob\t1 000"); break;
            // The server's answer for a day nobody has flown yet: "true01" and nothing after it.
            case "empty-daily-board": ShowDailyBoard(""); break;
            case "upload":
                m.scoreAlpha = 1f;
                m.uploadingWindowAlpha = 1f;
                m.uploadingWindowScale = Vector2.One;
                m.clickable = false;
                m.clickableUploadWindow = true;
                break;
            case "exit": m.exitAlpha = 1f; break;
            case "name": m.nameConfirmAlpha = 1f; break;
            case "pause":
                m.menuEnabled = false;
                m.gameMenuEnabled = true;
                m.gameMenuAlpha = 1f;
                break;
            case "quit":
                m.menuEnabled = false;
                m.gameMenuEnabled = true;
                m.quitMenuAlpha = 1f;
                break;
            default: throw new ArgumentException(screen);
        }
        return this;
    }

    /// <summary>The scores screen on the daily board, its rows as the server's answer leaves the list.</summary>
    private void ShowDailyBoard(string rows)
    {
        menu.scoreAlpha = 1f;
        btn.scoreList.period = Menu.PeriodDaily;
        btn.scoreList.players = rows;
        btn.scoreList.dataIsLoaded = true;
    }

    /// <summary>Enough frames for the press feedback of every widget to settle at its resting scale.</summary>
    public void Settle() => Engine.RunFrames(90);

    /// <summary>The code the GUI pass of the frame wrote (the controller acts on it only in the next frame).</summary>
    public int ClickCode(Vector2 p)
    {
        backend.Click(p.X, p.Y);
        Engine.RunFrame();
        return menu.menuBtn;
    }

    /// <summary>The rectangle of a record of either catalogue, by field name.</summary>
    public Rect RectOf(string record)
    {
        object? r = typeof(ButtonsCollection).GetField(record)?.GetValue(btn)
            ?? typeof(ImageCollection).GetField(record)?.GetValue(img)
            ?? throw new ArgumentException("no record " + record);
        return (Rect)r.GetType().GetField("rect")!.GetValue(r)!;
    }

    /// <summary>A point of the ring buttons' frame, turned about the screen centre as the main screen turns it.</summary>
    public static Vector2 Turned(Vector2 p, float degrees, float width = 1280, float height = 720) =>
        Vector2.Transform(p, Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, new Vector2(width / 2f, height / 2f)));

    /// <summary>Quads of the last repaint whose bounds lie wholly inside a rectangle.</summary>
    public int QuadsInside(Rect area) => QuadsInside(backend, area);

    public static int QuadsInside(HeadlessBackend backend, Rect area)
    {
        int n = 0;
        foreach (var q in backend.lastGui)
        {
            // The screen's shade lies under everything and is no widget.
            if (q.radial) continue;
            var b = GuiClip.Bounds(q.p0, q.p1, q.p2, q.p3);
            if (b.x >= area.x && b.y >= area.y && b.xMax <= area.xMax && b.yMax <= area.yMax) n++;
        }
        return n;
    }
}
