/*
 * Exercises the GUI widgets (buttons, tabs, slider, spinner, images, labels, name field) and the
 * caption font scaling against a headless backend. A typical test boots `Headless`, loads a scene
 * whose probe calls the widget from its GUI step, feeds pointer input to the backend, runs frames,
 * then checks `backend.lastGui` (the quads drawn in the last frame) or the widget's own state. The
 * GUI step runs more than once per frame, so the closures assign rectangles and text anew on each
 * call and collect results per call, not per frame. Engine time, the GUI state and the font
 * instance are static, hence the boot at the start of a test, before anything is loaded.
 */
using System.Numerics;
using VortexRun.Platform;
using VortexRun.Tests.Platform;

namespace VortexRun.Tests.Widgets;

public class WidgetTests
{
    /// <summary>
    /// Shared by the tests and compared by reference or name, so a quad's texture tells which look
    /// a widget was drawn with.
    /// </summary>
    private static readonly Texture Normal = new("normal", 4, 4);
    private static readonly Texture Active = new("active", 4, 4);

    /// <summary>A scene with the caption styles and a probe whose GUI step is the test's.</summary>
    internal static GameFont StartWithFont(Action gui)
    {
        var font = new GameFont();
        // Design sizes have to be in place before the scene loads, because loading is what scales
        // them to the canvas.
        foreach (var s in font.Styles()) s.fontSize = 20;
        Engine.LoadScene(s =>
        {
            s.CreateRoot("Fonts").AddComponent(font);
            s.CreateRoot("Probe").AddComponent(new GuiProbe { gui = gui });
        });
        // Returned so that a caller can still change style colours between loading and the first
        // frame.
        return font;
    }

    [Theory]
    [InlineData(1920, 1080, 25, 37)]
    [InlineData(960, 540, 11, 8)]
    [InlineData(1280, 720, 30, 30)]
    [InlineData(2560, 1080, 25, 37)] // 21:9: the height sets the scale, 1.5
    [InlineData(1600, 500, 30, 20)] // wider still: 500 / 720 of the design size
    [InlineData(1024, 768, 25, 20)] // 4:3: the width sets it, 0.8
    public void Caption_styles_are_scaled_once_to_the_canvas_rounding_down(int width, int height, int size, int expected)
    {
        Headless.Boot(width: width, height: height);
        // No frame runs before the first checks: loading the scene alone must register the
        // instance and scale the styles. At 1920x1080 the scale is 1.5, so 25 becomes 37.5 and is
        // cut to 37.
        var font = new GameFont();
        foreach (var s in font.Styles()) s.fontSize = size;
        Engine.LoadScene(s => s.CreateRoot("Fonts").AddComponent(font));
        Assert.Same(font, GameFont.Instance);
        Assert.All(font.Styles(), s => Assert.Equal(expected, s.fontSize));
        // No style may appear twice in the list, so the check above really covers 18 different
        // ones.
        Assert.Equal(18, font.Styles().Distinct().Count());
        // Further frames at an unchanged size must leave the styles alone. A second scaling by 1.5
        // would turn 37 into 55.
        Engine.RunFrames(3);
        Assert.Equal(expected, font.okStyle.fontSize);
    }

    [Fact]
    public void A_resized_window_scales_the_caption_styles_again_from_their_design_sizes()
    {
        var backend = Headless.Boot(width: 1280, height: 720);
        var font = new GameFont();
        foreach (var s in font.Styles()) s.fontSize = 34;
        // One style gets a different design size, so a rescale has to remember sizes per style and
        // not one for the lot.
        font.exitStyle.fontSize = 25;
        Engine.LoadScene(s => s.CreateRoot("Fonts").AddComponent(font));

        // Fullscreen on a 1920-wide monitor, a narrow window, and back: never compounded rounding.
        foreach (var (width, caption, title) in new[] { (1920, 51, 37), (960, 25, 18), (1280, 34, 25) })
        {
            backend.width = width;
            // Holding 16:9 makes width and height agree on the scale, which is then simply width /
            // 1280.
            backend.height = width * 9 / 16;
            Engine.RunFrame();
            Assert.All(font.Styles(), s => Assert.Equal(s == font.exitStyle ? title : caption, s.fontSize));
        }
    }

    private sealed class ButtonRun
    {
        public readonly Button button = new() { texNormal = Normal, texActive = Active, alpha = 0.5f };
        /// <summary>
        /// One entry per `Clicked` call, so a single frame adds several.
        /// </summary>
        public readonly List<bool> results = new();
        public int clicks => results.Count(r => r);
    }

    private static ButtonRun StartButton()
    {
        var run = new ButtonRun();
        StartWithFont(() =>
        {
            // `Clicked` writes the scaled rectangle back into `rect`. Without this reset each call
            // would grow the result of the one before.
            run.button.rect = new Rect(100, 100, 200, 100);
            run.results.Add(run.button.Clicked());
        });
        return run;
    }

    [Theory]
    // where the pointer rests, whether the button takes clicks: its texture, opacity and the size it grows to
    [InlineData(600f, true, "normal", 0.5f, 1f)]      // away: as authored
    [InlineData(150f, true, "normal", 1f, 1.06f)]     // over it: lit and a little grown
    [InlineData(150f, false, "normal", 0.5f, 1f)]     // over a locked screen's button: nothing to promise
    public void A_button_under_the_mouse_shows_that_it_can_be_pressed(float x, bool clickable, string texture, float opacity, float grownTo)
    {
        var backend = Headless.Boot();
        var run = StartButton();
        run.button.clickable = clickable;
        backend.MovePointer(x, 150);
        // The scale starts at 1.2 and eases a little per call, so it needs many frames to settle
        // near 1 or 1.06 before it is compared to two decimals.
        Engine.RunFrames(120);
        var q = backend.lastGui[0];
        Assert.Equal(texture, q.texture!.name);
        Assert.Equal(opacity, q.color.a, 3);
        Assert.Equal(grownTo, run.button.animScale, 2);
    }

    [Fact]
    public void A_press_slid_off_and_back_shows_the_pressed_look_again_and_the_release_activates()
    {
        var backend = Headless.Boot();
        var run = StartButton();
        backend.PointerDown(150, 150);
        Engine.RunFrame();
        var q = backend.lastGui[0];
        Assert.Same(Active, q.texture);
        Assert.Equal(1f, q.color.a); // full opacity while pressed, though the button's alpha is 0.5

        backend.MovePointer(600, 600);
        Engine.RunFrame();
        Assert.Same(Normal, backend.lastGui[0].texture);
        Assert.Equal(0.5f, backend.lastGui[0].color.a);
        // The press still belongs to the button while the pointer is held elsewhere; that is what
        // lets it resume on sliding back.
        Assert.True(run.button.locked);

        backend.MovePointer(160, 150);
        Engine.RunFrame();
        Assert.Same(Active, backend.lastGui[0].texture);
        // Returning to the button with the pointer down is not a click yet; only the release
        // counts.
        Assert.Equal(0, run.clicks);
        backend.PointerUp();
        Engine.RunFrame();
        Assert.Equal(1, run.clicks);
        Assert.False(run.button.locked);
    }

    [Theory]
    [InlineData(150, 150, 600, 600, false)] // released off the button
    [InlineData(600, 600, 150, 150, false)] // began elsewhere and slid on
    public void Presses_that_do_not_begin_and_end_on_the_button_activate_nothing(float downX, float downY, float upX, float upY, bool activates)
    {
        var backend = Headless.Boot();
        var run = StartButton();
        backend.PointerDown(downX, downY);
        Engine.RunFrame();
        backend.MovePointer(upX, upY);
        Engine.RunFrame();
        backend.PointerUp();
        Engine.RunFrame();
        Assert.Equal(activates, run.clicks > 0);
        // The lock must be gone after a release anywhere, whether or not the press was ever the
        // button's.
        Assert.False(run.button.locked);
    }

    [Fact]
    public void Down_and_up_in_one_frame_activates_and_a_press_outlives_clickable()
    {
        var backend = Headless.Boot();
        var run = StartButton();
        // Both events are queued before the frame runs, so press and release are handled within
        // one frame.
        backend.Click(150, 150);
        Engine.RunFrame();
        Assert.True(run.clicks > 0);

        // Drop the first click's results, or the last assertion would pass on them.
        run.results.Clear();
        backend.PointerDown(150, 150);
        Engine.RunFrame();
        // `clickable` is turned off between press and release: it gates the start of a press, not
        // its completion.
        run.button.clickable = false;
        backend.PointerUp();
        Engine.RunFrame();
        Assert.True(run.clicks > 0);
    }

    [Fact]
    public void The_feedback_scale_eases_once_per_call_and_scales_the_rectangle_about_its_centre()
    {
        var backend = Headless.Boot();
        var run = StartButton();
        Engine.RunFrame(); // layout and repaint: two calls, easing 1.2 towards 1 twice
        // Each call leaves nine tenths of the distance to the target: 1.2, then 1.18, then 1.162.
        Assert.Equal(1f + 0.2f * 0.9f * 0.9f, run.button.animScale, 5);
        float s = run.button.animScale;
        // Growth is split evenly between opposite sides. At 1.162 the 200x100 button becomes
        // 232.4x116.2 with its corner at (83.8, 91.9), and its centre stays at (200, 150).
        Assert.Equal(new Rect(100 - (200 * s - 200) / 2, 100 - (100 * s - 100) / 2, 200 * s, 100 * s), run.button.rect);

        backend.PointerDown(150, 150); // three calls pressed: towards 1.2
        Engine.RunFrame();
        float expected = s;
        // From 1.162 the three steps lead to about 1.1723.
        for (int i = 0; i < 3; i++) expected += (1.2f - expected) * 0.1f;
        Assert.Equal(expected, run.button.animScale, 5);
    }

    [Fact]
    public void A_caption_button_draws_its_text_with_the_pressed_style_while_pressed()
    {
        var backend = Headless.Boot();
        var button = new Button { btnType = ButtonType.OK, text = "OK" };
        var font = StartWithFont(() =>
        {
            button.rect = new Rect(100, 100, 200, 100);
            button.Clicked();
        });
        // Red for the resting style and green for the pressed one, so a glyph's colour shows which
        // style drew it.
        font.okStyle.normal.textColor = new ColorRGBA(1, 0, 0, 1);
        font.okStyle1.normal.textColor = new ColorRGBA(0, 1, 0, 1);
        Engine.RunFrame();
        // One quad per letter of "OK"; no texture is set, so nothing else is drawn.
        Assert.Equal(2, backend.lastGui.Count);
        Assert.All(backend.lastGui, q => Assert.Equal(1f, q.color.r));
        backend.PointerDown(200, 150);
        Engine.RunFrame();
        Assert.All(backend.lastGui, q => Assert.Equal(1f, q.color.g));
    }

    [Fact]
    public void A_today_tab_keeps_its_starting_scale_and_a_texture_tab_eases()
    {
        var backend = Headless.Boot();
        var today = new Switcher { btnType = ButtonType.Today, text = "Today" };
        var tab = new Switcher { btnType = ButtonType.Uknown, texNormal = Normal, texActive = Active };
        var pressedCalls = new List<bool>();
        StartWithFont(() =>
        {
            today.rect = new Rect(100, 100, 229, 59);
            pressedCalls.Add(today.Clicked());
            tab.rect = new Rect(500, 100, 100, 100);
            tab.Clicked();
        });
        Engine.RunFrame();
        // The starting scale of 1.2 about the centre: 229x59 becomes 274.8x70.8, moved by 22.9 and
        // 5.9 to the upper left.
        AssertRect(new Rect(77.1f, 94.1f, 274.8f, 70.8f), today.rect);
        Assert.True(tab.animScale < 1.2f);

        backend.Click(150, 120);
        Engine.RunFrame();
        // The pointer is never released after this, so the tab's look from here on hangs on
        // `isPressed`.
        backend.PointerDown(550, 150);
        Engine.RunFrames(30);
        Assert.True(today.isPressed);
        Assert.Contains(true, pressedCalls);
        AssertRect(new Rect(77.1f, 94.1f, 274.8f, 70.8f), today.rect);
        Assert.True(tab.isPressed);
        Assert.InRange(tab.animScale, 1.19f, 1.2f);
        // The texture tab is called after the today tab, so its quad is the last one.
        Assert.Same(Active, backend.lastGui[^1].texture);

        // Clearing the flag from outside lets the tab ease back to 1, although the pointer is
        // still down on it.
        tab.isPressed = false;
        Engine.RunFrames(30);
        Assert.InRange(tab.animScale, 1f, 1.01f);
    }

    [Theory]
    [InlineData(0.5f, 290f)]
    [InlineData(0f, 90f)]
    [InlineData(1f, 490f)]
    [InlineData(3f, 490f)]  // clamped to the track's end
    [InlineData(-1f, 90f)]
    public void The_thumb_is_placed_from_the_incoming_value(float value, float thumbX)
    {
        var backend = Headless.Boot();
        var slider = new Slider { texBackground = Normal, texThumbNormal = Normal, texThumbActive = Active, thumbSize = 20 };
        GuiProbe.Start(() =>
        {
            slider.rect = new Rect(100, 300, 400, 40);
            slider.Update(value, new Vector2(0, 1));
        });
        Engine.RunFrame();
        // Quad 0 is the background, quad 1 the thumb. The thumb's centre follows the value, so its
        // corner is half a thumb less: 100 + 0.5 * 400 - 10 = 290, and at the ends it overhangs
        // the track by 10. Vertically it is centred: 300 + 20 - 10.
        Assert.Equal(new Vector2(thumbX, 310), backend.lastGui[1].p0);
    }

    [Theory]
    [InlineData(300f, 0.5f)]
    [InlineData(20f, 0f)]   // left of the track while dragging
    [InlineData(900f, 1f)]  // right of it
    public void Dragging_the_slider_follows_the_pointer_and_sticks_at_the_ends(float pointerX, float expected)
    {
        var backend = Headless.Boot();
        var slider = new Slider { texBackground = Normal, texThumbNormal = Normal, texThumbActive = Active, thumbSize = 20 };
        float value = 0.2f;
        GuiProbe.Start(() =>
        {
            slider.rect = new Rect(100, 300, 400, 40);
            // The result is fed back in as the next call's value, so the slider's own output must
            // be stable from call to call.
            value = slider.Update(value, new Vector2(0, 1));
        });
        backend.PointerDown(150, 320);
        Engine.RunFrame();
        // The pointer also leaves the track vertically (y 100 against 300 to 340), yet the drag
        // goes on and only x counts: (300 - 100) / 400 = 0.5.
        backend.MovePointer(pointerX, 100);
        Engine.RunFrame();
        Assert.Equal(expected, value, 5);
        Assert.Same(Active, backend.lastGui[1].texture);
        backend.PointerUp();
        Engine.RunFrame();
        Assert.False(slider.locked);
        Assert.Equal(expected, value, 5);
    }

    [Theory]
    [InlineData(0.1f, 45f)]
    [InlineData(0.125f, 90f)]  // 67.5 is halfway: the even multiple
    [InlineData(0.25f, 135f)]
    [InlineData(1f, 180f)]     // 540 less one turn
    public void The_spinner_turns_in_45_degree_steps(float time, float degrees)
    {
        // 12 steps of 45 degrees a second make 540 degrees a second, rounded to the nearest step
        // and wrapped at 360. At 0.1 s that is 54, drawn as 45.
        Assert.Equal(degrees, Indicator.Angle(time, 12f), 3);
    }

    [Fact]
    public void The_spinner_is_drawn_turned_about_its_centre_and_leaves_the_matrix_as_it_was()
    {
        var backend = Headless.Boot();
        var spinner = new Indicator { texture = Normal, rect = new Rect(100, 100, 64, 64), color = new ColorRGBA(1, 1, 1, 0.5f) };
        Matrix3x2 after = default;
        GuiProbe.Start(() =>
        {
            // Set inside the GUI step, since running a frame advances the clock and would shift a
            // time set beforehand.
            Engine.Time.time = 0.1; // 54 degrees, drawn at 45
            spinner.Draw(12f);
            after = Engine.Gui.matrix;
        });
        Engine.RunFrame();
        var q = backend.lastGui[0];
        var c = new Vector2(132, 132);
        var d = q.p0 - c;
        // Unturned, the corner lies at (-32, -32) from the centre, which is -135 degrees. With y
        // pointing down, adding 45 is a clockwise turn, giving -90.
        Assert.Equal(-90f, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI, 2); // the top-left corner, turned 45° clockwise
        Assert.Equal(0.5f, q.color.a);
        Assert.True(after.IsIdentity);
    }

    [Fact]
    public void Image_and_pixel_tint_differently_and_restore_the_colour()
    {
        var backend = Headless.Boot();
        var image = new Image { texture = Normal, rect = new Rect(0, 0, 10, 10), alpha = 0.3f };
        var pixel = new Pixel { texture = Normal, rect = new Rect(0, 20, 10, 10), color = new ColorRGBA(0.2f, 0.2f, 0.2f, 0.7f) };
        var hidden = new Image { texture = Normal, rect = new Rect(0, 40, 10, 10), alpha = 0f };
        ColorRGBA after = default;
        GuiProbe.Start(() =>
        {
            Engine.Gui.color = new ColorRGBA(1, 0, 0, 1);
            image.Draw();
            pixel.Draw();
            hidden.Draw();
            after = Engine.Gui.color;
        });
        Engine.RunFrame();
        // The image with alpha 0 emits no quad at all.
        Assert.Equal(2, backend.lastGui.Count);
        // The image keeps the current GUI colour and substitutes only its own alpha, while the
        // pixel replaces the whole colour.
        Assert.Equal(new ColorRGBA(1, 0, 0, 0.3f), backend.lastGui[0].color);
        Assert.Equal(new ColorRGBA(0.2f, 0.2f, 0.2f, 0.7f), backend.lastGui[1].color);
        Assert.Equal(new ColorRGBA(1, 0, 0, 1), after);
    }

    [Fact]
    public void A_hidden_text_label_still_sets_its_style()
    {
        var backend = Headless.Boot();
        var label = new TextLable { text = "1 234", alpha = 0f, fontSize = 33.9f, position = new Vector2(50, 50) };
        label.style.alignment = TextAnchor.LowerLeft;
        GuiProbe.Start(label.Draw);
        Engine.RunFrame();
        Assert.Empty(backend.lastGui);
        // The size is cut, not rounded: 33.9 gives 33. It has to be set even though nothing was
        // drawn.
        Assert.Equal(33, label.style.fontSize);
        Assert.Equal(0f, label.style.normal.textColor.a);

        label.alpha = 0.5f;
        Engine.RunFrame();
        Assert.Equal(4, backend.lastGui.Count); // "1 234": the space has no glyph
        // The anchor is at y 50, so up to 1.5 pixels below it are tolerated.
        foreach (var q in backend.lastGui) Assert.True(q.p2.Y <= 51.5f, "lower-left text sits above the anchor");
    }

    [Fact]
    public void The_name_field_reacts_on_its_band_and_blinks_its_caret_with_game_time()
    {
        var backend = Headless.Boot();
        var field = new PlayerNameField { fontSize = 40, position = new Vector2(400, 300) };
        field.style.fontSize = 40;
        var results = new List<bool>();
        GuiProbe.Start(() =>
        {
            // `Clicked` may append the caret to `text`, so the plain name is restored before each
            // call.
            field.text = "Pilot";
            results.Add(field.Clicked());
        });
        // The band reaches 1.5 font sizes above the anchor and to the right edge.
        backend.Click(1200, 250);
        Engine.RunFrame();
        Assert.Contains(true, results);
        results.Clear();
        // The band runs from y 240 to the anchor at 300, so 250 hits and 310 misses.
        backend.Click(1200, 310);
        Engine.RunFrame();
        Assert.DoesNotContain(true, results);

        Engine.Time.time = 0.1; // sin(0.5) > 0: no caret
        Engine.RunFrame();
        // Confirms the phase after the frame has moved the clock on, so the caret check below it
        // rests on the time really used.
        Assert.True(MathF.Sin(5f * Engine.Time.timeF) > 0f);
        Assert.Equal("Pilot", field.text);
        Engine.Time.time = 0.7; // sin(3.5 + 5/60) < 0: caret
        Engine.RunFrame();
        Assert.Equal("Pilot|", field.text);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // Scaled sizes such as 229 * 1.2 are not exact in floating point, so sides are compared to
        // three decimals.
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.width, actual.width, 3);
        Assert.Equal(expected.height, actual.height, 3);
    }
}
