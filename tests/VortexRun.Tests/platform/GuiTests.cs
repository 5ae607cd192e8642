/*
 * Tests the immediate-mode GUI: clicks, typing, rotation, groups, text placement, clipping and the
 * reset between scripts. A test boots the headless backend, loads a GuiProbe whose delegate issues
 * the GUI calls, queues pointer or key events, runs a frame and then reads captured variables or
 * the quads in lastGui. The delegate runs once per pass, that is for the layout, for each input
 * event and for the repaint, so it is called several times in a frame and must bear that.
 */
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.Platform;

/// <summary>A script whose GUI step is given by the test.</summary>
public sealed class GuiProbe : SceneScript
{
    /// <summary>
    /// May be null, in which case the passes do nothing.
    /// </summary>
    public Action? gui;
    public override void OnGui() => gui?.Invoke();

    /// <summary>
    /// Loads a scene that holds only this probe; call it after Headless.Boot and before queuing the
    /// input the probe should see.
    /// </summary>
    public static GuiProbe Start(Action gui)
    {
        var probe = new GuiProbe { gui = gui };
        Engine.LoadScene(s => s.CreateRoot("Probe").AddComponent(probe));
        return probe;
    }
}

public class GuiTests
{
    /// <summary>
    /// Spans x 100 to 300 and y 100 to 180, so (150, 120) lies inside and (500, 500) outside.
    /// </summary>
    private static readonly Rect Box = new(100, 100, 200, 80);
    /// <summary>
    /// Has no background, so a control drawn with it and an empty text adds no quad to lastGui.
    /// </summary>
    private static readonly GuiStyle Plain = new("plain") { fontSize = 20 };

    private static List<string> ButtonLog(HeadlessBackend backend)
    {
        var log = new List<string>();
        GuiProbe.Start(() =>
        {
            // Button returns true only in the pass that completes the click, so the log gets one
            // entry per click and not one per pass.
            if (Engine.Gui.Button(Box, "OK", Plain)) log.Add("click@" + Engine.Gui.eventType);
        });
        return log;
    }

    [Fact]
    public void A_click_needs_press_and_release_inside_and_a_press_and_release_in_one_frame_counts()
    {
        var backend = Headless.Boot();
        var log = ButtonLog(backend);

        backend.PointerDown(150, 120);
        Engine.RunFrame();
        Assert.Empty(log);
        backend.PointerUp(160, 130);
        Engine.RunFrame();
        // The type reads Used because the button has consumed the release by the time it returns
        // true.
        Assert.Equal(new[] { "click@Used" }, log);

        log.Clear();
        // Press and release are queued as two events with a pass each, so a click within one frame
        // is not lost.
        backend.Click(150, 120);
        Engine.RunFrame();
        Assert.Single(log);
    }

    [Theory]
    [InlineData(150, 120, 500, 500, 500, 500, false)] // press inside, release outside
    [InlineData(150, 120, 500, 500, 150, 120, true)]  // slide off and back before the release
    [InlineData(500, 500, 150, 120, 150, 120, false)] // press outside, slide on
    public void Sliding_off_and_on_before_the_release(float downX, float downY, float moveX, float moveY, float upX, float upY, bool clicks)
    {
        var backend = Headless.Boot();
        var log = ButtonLog(backend);
        backend.PointerDown(downX, downY);
        Engine.RunFrame();
        backend.MovePointer(moveX, moveY);
        Engine.RunFrame();
        backend.PointerUp(upX, upY);
        Engine.RunFrame();
        Assert.Equal(clicks, log.Count == 1);
        // 0 means that no control holds the pointer; the release must free it even when it did not
        // count as a click.
        Assert.Equal(0, Engine.Gui.hotControl);
    }

    [Fact]
    public void The_pressed_button_draws_its_active_background_and_a_toggle_flips_on_click()
    {
        var backend = Headless.Boot();
        var normal = new Texture("n", 4, 4);
        var active = new Texture("a", 4, 4);
        // Hover gets the normal texture too, because the pointer still rests on the button after
        // the release.
        var style = new GuiStyle { normal = { background = normal }, hover = { background = normal }, active = { background = active } };
        bool on = false;
        GuiProbe.Start(() =>
        {
            Engine.Gui.Button(Box, "", style);
            // The state lives in the captured variable and is fed back in each pass; it changes
            // only in the pass that completes a click, so one click flips it once.
            on = Engine.Gui.Toggle(new Rect(400, 100, 50, 50), on, "", Plain);
        });
        backend.PointerDown(150, 120);
        Engine.RunFrame();
        // The button is drawn first, so its background is quad 0.
        Assert.Same(active, backend.lastGui[0].texture);
        backend.PointerUp();
        Engine.RunFrame();
        Assert.Same(normal, backend.lastGui[0].texture);

        backend.Click(420, 120);
        Engine.RunFrame();
        Assert.True(on);
        backend.Click(420, 120);
        Engine.RunFrame();
        Assert.False(on);
    }

    [Fact]
    public void Drawing_records_quads_only_in_the_repaint_pass_with_the_gui_colour()
    {
        var backend = Headless.Boot();
        var tex = new Texture("t", 2, 2);
        GuiProbe.Start(() =>
        {
            Engine.Gui.color = new ColorRGBA(1, 0.5f, 1, 0.25f);
            Engine.Gui.DrawTexture(Box, tex);
        });
        backend.Click(10, 10); // adds two event passes
        Engine.RunFrame();
        // The frame has four passes, Layout, MouseDown, MouseUp and Repaint, yet the delegate's
        // draw call leaves one quad.
        var q = Assert.Single(backend.lastGui);
        Assert.Equal(new Vector2(100, 100), q.p0);
        // p2 is the corner opposite p0: 100 + 200 and 100 + 80.
        Assert.Equal(new Vector2(300, 180), q.p2);
        Assert.Equal(new ColorRGBA(1, 0.5f, 1, 0.25f), q.color);
    }

    [Fact]
    public void Rotation_about_a_pivot_turns_the_quads_and_the_pointer_follows_it_back()
    {
        var backend = Headless.Boot();
        var tex = new Texture("t", 2, 2);
        var pivot = new Vector2(640, 360);
        Vector2 local = default;
        bool clicked = false;
        GuiProbe.Start(() =>
        {
            var saved = Engine.Gui.matrix;
            // A quarter turn takes an offset (dx, dy) from the pivot to (-dy, dx), with y pointing
            // down.
            Engine.Gui.RotateAroundPivot(90f, pivot);
            // The rectangle to the right of the pivot appears below it.
            var r = new Rect(700, 350, 100, 20);
            Engine.Gui.DrawTexture(r, tex);
            local = Engine.Gui.ScreenToGuiPoint(new Vector2(650, 450));
            if (Engine.Gui.Button(r, "", Plain)) clicked = true;
            // Puts back the matrix so that the rotation does not reach anything drawn later in the
            // same pass.
            Engine.Gui.matrix = saved;
        });
        backend.Click(650, 450);
        Engine.RunFrame();
        var q = Assert.Single(backend.lastGui);
        // Corner (700, 350) is (60, -10) from the pivot, which turns into (10, 60) and so lands at
        // (650, 420).
        AssertNear(new Vector2(650, 420), q.p0);
        AssertNear(new Vector2(630, 520), q.p2);
        // The pointer goes the opposite way: (650, 450) is (10, 90) from the pivot, turns back
        // into (90, -10) and gives (730, 350), which lies on r, so the click counts.
        AssertNear(new Vector2(730, 350), local);
        Assert.True(clicked);
        Assert.True(GuiClip.IsNone(q.clip));
    }

    [Fact]
    public void Groups_draw_relative_to_their_rectangle_and_cut_at_it()
    {
        var backend = Headless.Boot();
        var tex = new Texture("t", 2, 2);
        Vector2 pointer = default;
        GuiProbe.Start(() =>
        {
            Engine.Gui.BeginGroup(new Rect(100, 50, 200, 100));
            Engine.Gui.DrawTexture(new Rect(10, 10, 50, 50), tex);
            Engine.Gui.DrawTexture(new Rect(500, 500, 50, 50), tex); // wholly outside: dropped
            // Nested rectangles are relative to the enclosing group: 100 + 150 and 50 + 0 put this
            // origin at (250, 50).
            Engine.Gui.BeginGroup(new Rect(150, 0, 100, 100));
            Engine.Gui.DrawTexture(new Rect(0, 0, 30, 30), tex);
            pointer = Engine.Gui.mousePosition;
            Engine.Gui.EndGroup();
            Engine.Gui.EndGroup();
            Engine.Gui.DrawTexture(new Rect(0, 0, 5, 5), tex);
        });
        backend.MovePointer(260, 70);
        Engine.RunFrame();
        // Four draw calls leave three quads, as the one outside its group is dropped.
        Assert.Equal(3, backend.lastGui.Count);
        Assert.Equal(new Vector2(110, 60), backend.lastGui[0].p0);
        Assert.Equal(new Rect(100, 50, 200, 100), backend.lastGui[0].clip);
        Assert.Equal(new Vector2(250, 50), backend.lastGui[1].p0);
        // The inner group would reach x = 350, but the outer one ends at 300, so only 50 of its
        // 100 units of width remain.
        Assert.Equal(new Rect(250, 50, 50, 100), backend.lastGui[1].clip);
        // Once both groups are closed, nothing is cut any more.
        Assert.True(GuiClip.IsNone(backend.lastGui[2].clip));
        // The pointer is given relative to the innermost group: 260 - 250 and 70 - 50.
        Assert.Equal(new Vector2(10, 20), pointer);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Labels_are_placed_by_alignment_padding_and_content_offset(TextAnchor anchor, float fx, float fy)
    {
        var backend = Headless.Boot();
        var style = new GuiStyle
        {
            fontSize = 24, alignment = anchor, padding = new RectOffset(10, 20, 5, 15), contentOffset = new Vector2(3, 4),
            normal = { textColor = new ColorRGBA(1, 0, 0, 0.5f) },
        };
        GuiProbe.Start(() =>
        {
            Engine.Gui.color = new ColorRGBA(1, 1, 1, 0.5f);
            Engine.Gui.Label(new Rect(100, 100, 400, 200), "HHH", style);
        });
        Engine.RunFrame();
        var size = Gui.MeasureText(style, "HHH");
        // The padding leaves 400 - 10 - 20 = 370 by 200 - 5 - 15 = 180. The anchor's fraction of
        // the free space, the padded origin and the content offset then add up to the text's
        // corner.
        float left = 110 + (370 - size.X) * fx + 3, top = 105 + (180 - size.Y) * fy + 4;
        var bounds = Bounds(backend.lastGui);
        Assert.Equal(3, backend.lastGui.Count);
        // The quads need not fill the measured text box exactly, so its edges are compared with
        // some leeway.
        Assert.InRange(bounds.x - left, 0f, 4f);
        Assert.InRange(bounds.xMax - (left + size.X), -5f, 0f);
        Assert.InRange(bounds.y - top, 0f, size.Y * 0.5f);
        Assert.True(bounds.yMax <= top + size.Y + 1f);
        // The style's text colour is multiplied by the GUI colour: alpha 0.5 * 0.5 = 0.25.
        Assert.Equal(new ColorRGBA(1, 0, 0, 0.25f), backend.lastGui[0].color);
    }

    [Fact]
    public void A_clipping_style_cuts_its_text_at_the_rectangle()
    {
        var backend = Headless.Boot();
        var clip = new GuiStyle { fontSize = 24, clipping = TextClipping.Clip };
        var overflow = new GuiStyle { fontSize = 24 };
        GuiProbe.Start(() =>
        {
            Engine.Gui.Label(new Rect(0, 0, 30, 40), "WWWWWWWW", clip);
            Engine.Gui.Label(new Rect(0, 100, 30, 40), "WWWWWWWW", overflow);
        });
        Engine.RunFrame();
        // The first label starts at y = 0 and the second at 100, so a limit of 50 tells their
        // quads apart.
        var clipped = backend.lastGui.FindAll(q => q.p0.Y < 50);
        // Only one or two letters of this size touch the 30 units of width; those wholly outside
        // leave no quad.
        Assert.InRange(clipped.Count, 1, 2);
        Assert.Equal(new Rect(0, 0, 30, 40), clipped[0].clip);
        Assert.Equal(8, backend.lastGui.Count - clipped.Count);
    }

    [Fact]
    public void A_text_field_takes_typed_characters_while_it_has_the_keyboard()
    {
        var backend = Headless.Boot();
        string text = "Pilo";
        GuiProbe.Start(() => text = Engine.Gui.TextField(Box, text, Plain));
        // Typed before the field was clicked, so it has no keyboard and the text must stay as it
        // is.
        backend.KeyDown(Key.T, 't');
        Engine.RunFrame();
        Assert.Equal("Pilo", text);
        // The click gives the field the keyboard, which it keeps in later frames.
        backend.Click(150, 120);
        Engine.RunFrame();
        backend.KeyDown(Key.T, 't');
        Engine.RunFrame();
        Assert.Equal("Pilot", text);
        backend.KeyDown(Key.Backspace);
        // Both keys are handled in order within one frame: Backspace turns Pilot into Pilo, then
        // Enter gives up the keyboard, so the x below is ignored.
        backend.KeyDown(Key.Enter);
        Engine.RunFrame();
        backend.KeyDown(Key.X, 'x');
        Engine.RunFrame();
        Assert.Equal("Pilo", text);
    }

    [Fact]
    public void Each_script_starts_its_gui_step_with_a_plain_colour_and_matrix()
    {
        var backend = Headless.Boot();
        var tex = new Texture("t", 2, 2);
        Engine.LoadScene(s =>
        {
            s.CreateRoot("A").AddComponent(new GuiProbe
            {
                gui = () =>
                {
                    Engine.Gui.color = ColorRGBA.Red;
                    Engine.Gui.RotateAroundPivot(30, Vector2.Zero);
                    // Left open on purpose, like the colour and the rotation: none of the three
                    // may leak into the script that draws next.
                    Engine.Gui.BeginGroup(new Rect(5, 5, 5, 5));
                },
            });
            s.CreateRoot("B").AddComponent(new GuiProbe { gui = () => Engine.Gui.DrawTexture(Box, tex) });
        });
        Engine.RunFrame();
        var q = Assert.Single(backend.lastGui);
        Assert.Equal(new Vector2(100, 100), q.p0);
        Assert.Equal(ColorRGBA.White, q.color);
        Assert.True(GuiClip.IsNone(q.clip));
    }

    /// <summary>
    /// Compares each axis within 0.01, because the sines and cosines of a rotation leave rounding
    /// errors.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.InRange(actual.X, expected.X - 0.01f, expected.X + 0.01f);
        Assert.InRange(actual.Y, expected.Y - 0.01f, expected.Y + 0.01f);
    }

    /// <summary>
    /// Encloses the quads using only p0 and p2, which is right for unrotated quads; the list must
    /// not be empty, or the extreme start values would remain.
    /// </summary>
    private static Rect Bounds(List<GuiQuad> quads)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var q in quads)
        {
            x0 = MathF.Min(x0, q.p0.X); y0 = MathF.Min(y0, q.p0.Y);
            x1 = MathF.Max(x1, q.p2.X); y1 = MathF.Max(y1, q.p2.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
