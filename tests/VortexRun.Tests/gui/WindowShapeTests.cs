using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.Screens;

/// <summary>Every screen at window shapes from 32:9 to 4:3: the canvas fits and sits in the middle.</summary>
public class WindowShapeTests
{
    public static readonly TheoryData<int, int> Shapes = new()
    {
        { 3840, 1080 }, // 32:9
        { 2560, 1080 }, // 21:9
        { 1600, 500 }, // a window dragged wide
        { 1920, 1080 }, // 16:9
        { 1680, 1050 }, // 16:10
        { 1024, 768 }, // 4:3
    };

    private static readonly string[] Screens = { "main", "settings", "scores", "upload", "exit", "name", "pause", "quit" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_drawn_rectangle_of_every_screen_lies_inside_the_window(int width, int height)
    {
        var s = MenuScreenScene.Start(width, height);
        var window = new Rect(0f, 0f, width, height);
        foreach (var screen in Screens)
        {
            Globals.gameCounter = 1;
            Globals.bestScore = 123456;
            Globals.uploadingScoreState = screen == "upload" ? 3 : 0;
            s.Show(screen);
            if (screen == "name") s.menu.StartRoutine(s.menu.keyboard.Show(0.1f));
            s.Settle();
            Assert.NotEmpty(s.backend.lastGui);
            int bands = 0;
            foreach (var q in s.backend.lastGui)
            {
                // The score rows scroll under the list's scissor: what shows is what lies inside it.
                var b = GuiClip.Intersect(q.clip, GuiClip.Bounds(q.p0, q.p1, q.p2, q.p3));
                Assert.True(Inside(b, window), $"{screen} at {width}x{height}: {b} runs out of the window");
                // What spans the window on purpose spans all of it, at every shape.
                if (b.width > GuiCanvas.DesignWidth * GuiCanvas.k + 1f)
                {
                    Assert.Equal(0f, b.x, 2);
                    Assert.Equal(width, b.xMax, 2);
                    bands++;
                }
            }
            // The screens' shade is drawn by the backdrop behind them, over the whole window.
            if (Menus.MenuBackdropTests.Shade().rim.a > 0f) bands++;
            if (width > height * 16 / 9 && screen is not ("upload" or "pause")) Assert.True(bands > 0, $"{screen}: no band across the window");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_canvas_is_centred_and_its_widgets_answer_where_they_are_drawn(int width, int height)
    {
        var s = MenuScreenScene.Start(width, height).Show("settings");
        s.Settle();
        float k = Math.Min(width / 1280f, height / 720f);
        Assert.Equal(k, GuiCanvas.k, 4);
        var shift = new Vector2((width - 1280f * k) / 2f, 0f);

        // OK and Default stand at their design places on the centred canvas.
        var ok = s.RectOf("ok");
        Assert.Equal(height / 2f + 217f * k, ok.y, 2);
        Assert.Equal(752f * k, ok.x, 2);
        Assert.Equal(219f * k, ok.width, 2);
        Assert.Equal(ButtonCode.SettingsOk, s.ClickCode(ok.center + shift));
        s = MenuScreenScene.Start(width, height).Show("settings");
        s.Settle();
        Assert.Equal(ButtonCode.SettingsDefault, s.ClickCode(s.RectOf("defaultBtn").center + shift));

        // The shade under the screens is laid by the backdrop, which spans the whole window.
        s = MenuScreenScene.Start(width, height).Show("settings");
        s.Settle();
        Assert.True(Menus.MenuBackdropTests.Shade().rim.a > 0f);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_keyboard_keeps_the_canvas_scale_and_its_keys_inside_the_window(int width, int height)
    {
        var g = new KeyboardGeometry(width, height);
        float k = Math.Min(width / 1280f, height / 720f);
        Assert.Equal(k, g.k, 4);
        Assert.Equal(0f, g.Background.x);
        Assert.Equal(width, g.Background.width);
        Assert.Equal(height, g.Background.yMax, 2);
        float left = (width - 1280f * k) / 2f;
        Assert.Equal(left, g.Shift.x, 2);
        Assert.Equal(width - left, g.Enter.xMax, 2);
        Assert.Equal(width - left, g.Backspace.xMax, 2);
        Assert.Equal(height - 2f * k, g.Enter.yMax, 2);
        Assert.True(g.Row1(0).y > g.Background.y);

        // Its keys answer where they are drawn, though the menu around it draws on the shifted canvas.
        var s = MenuScreenScene.Start(width, height).Show("name");
        s.menu.StartRoutine(s.menu.keyboard.Show(0.1f));
        s.scene.Wait(0.3);
        Assert.Equal(ButtonCode.NameEntered, s.ClickCode(KeyboardGeometry.Offset(g.Enter, s.menu.keyboard.offset).center));
    }

    private static bool Inside(Rect b, Rect window) =>
        b.x >= window.x - 0.5f && b.y >= window.y - 0.5f && b.xMax <= window.xMax + 0.5f && b.yMax <= window.yMax + 0.5f;
}
