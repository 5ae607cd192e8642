/*
 * Tests the on-screen keyboard from its layout to its sounds: key rectangles, clicks, shift,
 * sliding in and out, repeated backspace and typing on physical keys. Most tests start a
 * KeyboardScene, send input through the headless backend, run frames and read the text and the
 * calls that its driver recorded. The keyboard runs once per GUI pass, several times a frame, so
 * the recorded calls show in which pass something happened and that it happened once. Frames last
 * 1/64 s, which floats hold exactly, so the tests can count frames instead of allowing for drift.
 */
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.Keyboards;

/// <summary>
/// Pins the layout at three window sizes, first as plain numbers and then as the quads a repaint
/// really draws.
/// </summary>
public class KeyboardGeometryTests
{
    /// <summary>
    /// Row 1 scales with the height (348, 522, 696), but the top of the background does not quite:
    /// 342 × 1.5 would be 513, and the second case has 507. That is why both stand in the table.
    /// </summary>
    [Theory]
    // width, height, background y, row 1 y, row 1 key width, Backspace x and width, bottom row y and height, Backspace icon side
    [InlineData(1280, 720, 342f, 348f, 102.4f, 1024f, 256f, 628f, 90f, 42f)]
    [InlineData(1920, 1080, 507f, 522f, 153.6f, 1536f, 384f, 942f, 135f, 94.5f)]
    [InlineData(2560, 1440, 668f, 696f, 204.8f, 2048f, 512f, 1256f, 180f, 126f)] // 0.9 of the key, not 168
    public void Rectangles_scale_with_the_screen_height(int w, int h, float backgroundY, float row1Y, float row1Width,
        float backspaceX, float backspaceWidth, float bottomY, float bottomHeight, float backspaceIcon)
    {
        var g = new KeyboardGeometry(w, h);
        // Widths come from a tenth of the window, heights from 70 units at a height of 720. At
        // 1920 × 1080 that makes k = 1.5, kw = 192 and kh = 105.
        float k = h / 720f, kw = w / 10f, kh = 70f * k;

        Assert.Equal(new Rect(0, backgroundY, w, h - backgroundY), g.Background);
        Assert.Equal(new Rect(0, backgroundY, w, 2f * k), g.Border);
        AssertRect(new Rect(0f, row1Y, row1Width, kh), g.Row1(0));
        // Ten keys of 0.8 kw and a Backspace of 2 kw fill the row: at 1280 that is 1024 + 256.
        AssertRect(new Rect(9f * row1Width, row1Y, row1Width, kh), g.Row1(9));
        AssertRect(new Rect(backspaceX, row1Y, backspaceWidth, kh), g.Backspace);
        Assert.Equal(w, g.Backspace.xMax, 3);
        AssertRect(new Rect(0f, row1Y + 70f * k, kw, kh), g.Row2(0));
        // Row 3 is indented by half a key, so its ninth key starts at 8.5 kw. Each row lies 70k
        // below the one before, without a gap.
        AssertRect(new Rect(kw * 8.5f, row1Y + 140f * k, kw, kh), g.Row3(8));
        AssertRect(new Rect(kw * 9f, row1Y + 210f * k, kw, kh), g.Row4(9));
        // Shift, Space and Enter take 2, 5 and 2 tenths of the width, which leaves half a tenth
        // free on either side of Space.
        AssertRect(new Rect(0f, bottomY, 2f * kw, bottomHeight), g.Shift);
        AssertRect(new Rect(2.5f * kw, bottomY, 5f * kw, bottomHeight), g.Space);
        AssertRect(new Rect(w - 2f * kw, bottomY, 2f * kw, bottomHeight), g.Enter);
        // Lifted 2k above the bottom edge.
        Assert.Equal(h - 2f * k, g.Enter.yMax, 3);

        var icon = g.IconRect(g.Backspace, atQuarter: false);
        Assert.Equal(backspaceIcon, icon.width, 3);
        Assert.Equal(backspaceIcon, icon.height, 3);
        Assert.Equal(g.Backspace.center.X, icon.center.X, 3);
        Assert.Equal(g.Backspace.center.Y, icon.center.Y, 3);
        // With atQuarter the icon's centre moves to a quarter of the key's width and stays in the
        // middle of its height.
        var shiftIcon = g.IconRect(g.Shift, atQuarter: true);
        Assert.Equal(g.Shift.x + g.Shift.width * 0.25f, shiftIcon.center.X, 3);
        Assert.Equal(g.Shift.center.Y, shiftIcon.center.Y, 3);
        // Every icon stays inside its key.
        foreach (var key in new[] { g.Backspace, g.Shift, g.Space, g.Enter })
            Assert.True(g.IconRect(key, key == g.Shift).height <= key.height, $"icon of the key at {key} reaches past it");
    }

    [Fact]
    public void Run_draws_at_those_rectangles_with_the_scaled_key_style()
    {
        // Twice the design height, the size at which the icon is held to 0.9 of its key: 0.9 × 140
        // = 126.
        var s = KeyboardScene.Start(2560, 1440);
        var kb = s.keyboard;
        var quads = s.backend.lastGui;

        var bg = quads.Find(q => q.texture == kb.background);
        Assert.Equal(new Vector2(0, 668), bg.p0);
        Assert.Equal(new Vector2(2560, 1440), bg.p2);
        Assert.Equal(1f, bg.color.a);

        var icon = quads.Find(q => q.texture == kb.specialSymbols.backspace);
        Assert.NotNull(icon.texture);
        Assert.Equal(126f, icon.p2.X - icon.p0.X, 3);
        Assert.Equal(126f, icon.p2.Y - icon.p0.Y, 3);
        // The centre of the Backspace key: half of its width of 512 to the right of 2048, and half
        // of its height of 140 below 696.
        Assert.Equal(2048f + 256f, (icon.p0.X + icon.p2.X) * 0.5f, 3);
        Assert.Equal(696f + 70f, (icon.p0.Y + icon.p2.Y) * 0.5f, 3);

        Assert.Equal(64, kb.keyStyle.fontSize);
        Assert.Equal(8f, kb.keyStyle.contentOffset.Y);
        // The four special icons and a face for each of the 43 keys.
        Assert.NotNull(quads.Find(q => q.texture == kb.specialSymbols.enter).texture);
        Assert.NotNull(quads.Find(q => q.texture == kb.specialSymbols.space).texture);
        Assert.NotNull(quads.Find(q => q.texture == kb.specialSymbols.shift).texture);
    }

    /// <summary>
    /// Compares side by side to three decimals, because products such as 0.1 × 1280 × 0.8 need not
    /// match exactly in floats.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.width, actual.width, 3);
        Assert.Equal(expected.height, actual.height, 3);
    }
}

/// <summary>
/// Covers the pointer on the shown keyboard: what a press does, what only the release does, and
/// when neither counts.
/// </summary>
public class KeyboardKeyTests
{
    /// <summary>
    /// Digits and the underscore are the same in both layouts; letters change case, and the text
    /// already there has to stay in front.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 0, "Q")]
    [InlineData(false, 2, 0, "q")]
    [InlineData(true, 3, 8, "L")]
    [InlineData(true, 1, 0, "1")]
    [InlineData(false, 1, 9, "0")]
    [InlineData(true, 4, 7, ".")]
    [InlineData(false, 4, 8, "-")]
    [InlineData(true, 4, 9, "_")]
    [InlineData(false, 4, 9, "_")]
    public void A_click_appends_the_key_of_the_selected_layout(bool shift, int row, int index, string expected)
    {
        var s = KeyboardScene.Start(text: "Ab");
        // Set directly, so the test depends on the layouts alone and not on the Shift key.
        s.keyboard.shiftState = shift;
        var g = s.g;
        s.Click(row switch { 1 => g.Row1(index), 2 => g.Row2(index), 3 => g.Row3(index), _ => g.Row4(index) });
        Assert.Equal("Ab" + expected, s.Text);
    }

    [Fact]
    public void A_click_plays_both_sounds_whatever_the_sound_setting_and_sliding_off_appends_nothing()
    {
        var s = KeyboardScene.Start();
        Globals.sound = 0;
        var kb = s.keyboard;

        s.Press(s.g.Row2(0));
        Assert.Same(kb.keyDownSound, s.Emitter.clip);
        Assert.True(s.Emitter.isPlaying);
        // The press only sounds. The character is added by the release, and only if that comes on
        // the same key.
        Assert.Equal("", s.Text);
        s.Release();
        Assert.Same(kb.keyUpSound, s.Emitter.clip);
        Assert.Equal("q", s.Text);

        // Pressed, then moved onto another key before the release: nothing is typed.
        s.Press(s.g.Row2(1));
        var (x, y) = KeyboardScene.Centre(s.g.Row2(5));
        s.backend.MovePointer(x, y);
        Engine.RunFrame();
        s.Release();
        Assert.Equal("q", s.Text);

        s.Click(s.g.Space);
        Assert.Equal("q ", s.Text);
    }

    [Fact]
    public void Shift_latches_the_upper_case_layout_until_clicked_again_or_the_keyboard_hides()
    {
        var s = KeyboardScene.Start();
        var kb = s.keyboard;

        s.Press(s.g.Shift);
        Assert.Same(kb.keyDownSound, s.Emitter.clip);
        // Shift is locked for as long as it is held, and the layout changes at the release.
        Assert.True(kb.specialKeyLocked);
        s.Release();
        Assert.True(kb.shiftState);
        Assert.False(kb.specialKeyLocked);
        // Two letters in a row, to show that typing one does not end the shift.
        s.Click(s.g.Row2(0));
        s.Click(s.g.Row2(1));
        Assert.Equal("QW", s.Text);

        s.Emitter.Stop();
        s.Click(s.g.Shift);
        Assert.False(kb.shiftState);
        // Switching off sounds like a released key.
        Assert.Same(kb.keyUpSound, s.Emitter.clip);
        s.Click(s.g.Row2(0));
        Assert.Equal("QWq", s.Text);

        s.Click(s.g.Shift);
        Assert.True(kb.shiftState);
        kb.StartRoutine(kb.Hide(0.25f));
        // The first frame of the Hide already clears the shift, long before the slide is over.
        Engine.RunFrame();
        Assert.False(kb.shiftState);
    }

    [Fact]
    public void Enter_is_reported_by_exactly_one_call()
    {
        var s = KeyboardScene.Start(text: "Ace");
        s.Click(s.g.Enter);

        var calls = s.LastFrameCalls();
        // The frame holds several GUI calls, and only the one for MouseUp may carry the flag. A
        // caller has to look after each call, since the last one of the frame has it cleared
        // again.
        var entered = calls.FindAll(c => c.enterPressed);
        Assert.Single(entered);
        Assert.Equal(GuiEventType.MouseUp, entered[0].pass);
        Assert.True(entered[0].anykeyPressed);
        Assert.False(calls[^1].enterPressed);
        Assert.Equal("Ace", s.Text);

        // The next frame is checked too: a flag left standing would submit the name a second time.
        Engine.RunFrame();
        Assert.DoesNotContain(s.LastFrameCalls(), c => c.enterPressed || c.anykeyPressed);
    }

    [Fact]
    public void Keys_are_inert_while_the_keyboard_slides_in()
    {
        var s = KeyboardScene.Start(shown: false, text: "Ace");
        var kb = s.keyboard;
        // A slow slide, so every attempt below falls inside it.
        kb.StartRoutine(kb.Show(1f));
        Engine.RunSeconds(0.25);
        Assert.InRange(kb.animAlpha, 0.2f, 0.8f);
        Assert.False(kb.clickable);
        // Drawn, partly faded in.
        Assert.Contains(s.backend.lastGui, q => q.texture == kb.background && q.color.a > 0f && q.color.a < 1f);

        // The keys are clicked where they are drawn during the slide. Without the offset the
        // clicks would miss and prove nothing.
        s.Click(KeyboardGeometry.Offset(s.g.Row2(0), kb.offset));
        s.Press(KeyboardGeometry.Offset(s.g.Backspace, kb.offset));
        s.Release();
        s.Click(KeyboardGeometry.Offset(s.g.Shift, kb.offset));
        s.Click(KeyboardGeometry.Offset(s.g.Enter, kb.offset));
        // All these attempts take 11 frames, about 0.17 s, so they end near 0.42 s of the 1 s
        // slide.
        s.Type(Key.A, 'a');
        s.Type(Key.Backspace);
        s.Type(Key.Enter);
        Assert.Equal("Ace", s.Text);
        Assert.False(kb.shiftState);
        Assert.DoesNotContain(s.driver.calls, c => c.anykeyPressed || c.enterPressed);
        Assert.Null(s.Emitter.clip);

        // Past the end of the slide the same key works, so it was the slide that held it back.
        Engine.RunSeconds(0.7);
        Assert.True(kb.visible);
        s.Click(s.g.Row2(0));
        Assert.Equal("Aceq", s.Text);
    }
}

/// <summary>
/// Follows the two slides frame by frame, with the flags that decide whether keys respond.
/// </summary>
public class KeyboardShowHideTests
{
    [Fact]
    public void Show_slides_up_and_fades_in_and_the_keys_work_one_frame_after_it_is_in_place()
    {
        var s = KeyboardScene.Start(shown: false);
        var kb = s.keyboard;
        kb.StartRoutine(kb.Show(0.25f));
        // StartRoutine has already run the first step, so the keyboard stands at its starting
        // place before any frame.
        Assert.Equal(new Vector2(0f, 360f), kb.offset);
        Assert.Equal(0f, kb.animAlpha);
        Assert.False(kb.visible || kb.clickable);

        Engine.RunFrames(4); // a quarter of the way
        Assert.Equal(0.25f, kb.animAlpha, 4);
        // Three quarters of the 360 are left after 4 of the 16 frames.
        Assert.Equal(270f, kb.offset.Y, 2);
        Engine.RunFrames(12);
        Assert.Equal(1f, kb.animAlpha);
        Assert.Equal(Vector2.Zero, kb.offset);
        // In place and opaque, yet not usable: the flags follow one frame later.
        Assert.False(kb.visible);
        Engine.RunFrame();
        Assert.True(kb.visible && kb.clickable);

        kb.StartRoutine(kb.Hide(0.25f));
        // Hiding works the other way round: the keys go dead at once, before anything has moved.
        Assert.False(kb.visible || kb.clickable);
        Engine.RunFrames(16);
        Assert.Equal(0f, kb.animAlpha);
        Assert.Equal(new Vector2(0f, 360f), kb.offset);
        Engine.RunFrames(4);
        Assert.False(kb.visible || kb.clickable);
    }

    [Fact]
    public void A_zero_duration_shows_at_once_instead_of_dividing_by_it()
    {
        var s = KeyboardScene.Start(shown: false);
        var kb = s.keyboard;
        kb.StartRoutine(kb.Show(0f));
        // No frame has run yet, so the whole Show up to its end position happens inside
        // StartRoutine.
        Assert.Equal(1f, kb.animAlpha);
        Assert.Equal(Vector2.Zero, kb.offset);
        Engine.RunFrame();
        Assert.True(kb.visible);
    }
}

/// <summary>
/// Covers the held on-screen Backspace: one removal at the press, a delay, then repeats while the
/// pointer stays on the key.
/// </summary>
public class KeyboardBackspaceTests
{
    /// <summary>
    /// Its 17 characters outlast the test: one goes at the press and 8 by repeats, which leaves 8,
    /// so an empty text cannot be what stops the repeat.
    /// </summary>
    private const string Long = "Pilot_Pilot_Pilot";

    /// <summary>Frames, counted from the press, in which a character was removed, and whether each was in a repaint.</summary>
    private static List<(long frame, GuiEventType pass)> Deletions(KeyboardScene s, long pressFrame)
    {
        // Compares the text of each call with that of the call before. At least one call must
        // precede the press frame, or there is no text to start from; the frames run while the
        // keyboard is shown provide it.
        var result = new List<(long, GuiEventType)>();
        string before = null!;
        foreach (var c in s.driver.calls)
        {
            if (c.frame < pressFrame) { before = c.text; continue; }
            if (c.text.Length < before.Length) result.Add((c.frame - pressFrame, c.pass));
            before = c.text;
        }
        return result;
    }

    [Fact]
    public void Held_backspace_deletes_at_the_press_then_repeats_in_repaints_after_the_delay()
    {
        var s = KeyboardScene.Start(text: Long);
        s.Press(s.g.Backspace);
        // Press has already run its frame, so this is the frame of the press itself and the first
        // removal counts as frame 0.
        long pressed = Engine.Time.frameCount;
        Assert.Equal(Long[..^1], s.Text);

        Engine.RunSeconds(1.0);
        var deletions = Deletions(s, pressed);
        Assert.Equal((0L, GuiEventType.MouseDown), deletions[0]);
        // Frames of 1/64 s: the first repaint more than 0.5 s after the press is 33 frames on, and
        // each repeat comes in the first repaint more than 0.05 s after the last, every 4 frames.
        var repeats = deletions.GetRange(1, deletions.Count - 1);
        Assert.All(repeats, d => Assert.Equal(GuiEventType.Repaint, d.pass));
        // Frame 32 is exactly 0.5 s and so not yet past the delay. Three frames are 0.047 s, too
        // short for a repeat, and four are 0.0625 s.
        Assert.Equal(new long[] { 33, 37, 41, 45, 49, 53, 57, 61 }, repeats.ConvertAll(d => d.frame));

        // Off the key the repeat stops, and the release ends the hold.
        int length = s.Text.Length;
        var (x, y) = KeyboardScene.Centre(s.g.Row2(0));
        s.backend.MovePointer(x, y);
        // Many times the repeat interval, with the button still held but the pointer on another
        // key.
        Engine.RunSeconds(0.3);
        Assert.Equal(length, s.Text.Length);
        s.Release();
        Assert.False(s.keyboard.specialKeyLocked);
        Assert.Equal(length, s.Text.Length);
    }

    [Fact]
    public void Backspace_on_an_empty_text_changes_nothing()
    {
        var s = KeyboardScene.Start(text: "");
        s.Press(s.g.Backspace);
        // Beyond the 0.5 s delay, so the repeats are tried on the empty text as well as the press.
        Engine.RunSeconds(0.7);
        s.Release();
        Assert.Equal("", s.Text);
        Assert.DoesNotContain(s.driver.calls, c => c.anykeyPressed);
    }
}

/// <summary>
/// Covers physical keys, which go by the typed character and share the text, the sounds and the
/// flags with the on-screen keys.
/// </summary>
public class KeyboardPhysicalTypingTests
{
    /// <summary>
    /// Given are the key, the character it types, whether Shift is held, and what should be added;
    /// an empty string means that the character is in neither layout.
    /// </summary>
    [Theory]
    [InlineData(Key.A, 'a', false, "a")]
    [InlineData(Key.A, 'A', true, "A")]
    [InlineData(Key.Q, 'Q', false, "Q")] // caps lock: the character comes already in upper case
    [InlineData(Key.D7, '7', false, "7")]
    [InlineData(Key.Period, '.', false, ".")]
    [InlineData(Key.Minus, '-', false, "-")]
    [InlineData(Key.Minus, '_', true, "_")]
    [InlineData(Key.Space, ' ', false, " ")]
    [InlineData(Key.D1, '!', true, "")]
    [InlineData(Key.D2, '@', true, "")]
    [InlineData(Key.E, 'é', false, "")]
    [InlineData(Key.Semicolon, ';', false, "")]
    [InlineData(Key.Slash, '/', false, "")]
    [InlineData(Key.Apostrophe, '\'', false, "")]
    [InlineData(Key.Tab, '\t', false, "")]
    public void Typed_characters_of_the_layouts_are_appended_and_others_refused(Key key, char typed, bool shift, string appended)
    {
        var s = KeyboardScene.Start(text: "Ab");
        if (shift)
        {
            // Shift goes down a frame earlier, as it does on a real keyboard.
            s.backend.KeyDown(Key.LeftShift);
            Engine.RunFrame();
        }
        s.backend.KeyDown(key, typed);
        Engine.RunFrame();
        Assert.Equal("Ab" + appended, s.Text);
        // A refused character must also leave no flag and no sound, so all three are tied to this
        // one value.
        bool accepted = appended.Length > 0;
        Assert.Equal(accepted, s.LastFrameCalls().Exists(c => c.anykeyPressed));
        Assert.Equal(accepted, s.Emitter.isPlaying);
        if (accepted) Assert.Same(s.keyboard.keyDownSound, s.Emitter.clip);

        s.backend.KeyUp(key);
        Engine.RunFrame();
        if (accepted) Assert.Same(s.keyboard.keyUpSound, s.Emitter.clip);
        // The character came with the key going down; letting go only sounds and must not add it
        // again.
        Assert.Equal("Ab" + appended, s.Text);
    }

    [Theory]
    [InlineData("key", 31, 32)]
    [InlineData("key", 32, 32)]
    [InlineData("space", 32, 32)]
    [InlineData("typed", 31, 32)]
    [InlineData("typed", 32, 32)]
    [InlineData("typed twice", 31, 32)] // two characters in one frame: only the first has room
    [InlineData("key", 40, 40)] // a longer name from elsewhere is kept as it is, and grows no more
    public void The_keys_stop_at_the_longest_name_the_leaderboard_takes(string how, int before, int after)
    {
        // Filled directly, past the limit if need be, because the limit holds back new characters
        // and does not shorten a text.
        var s = KeyboardScene.Start(text: new string('a', before));
        switch (how)
        {
            case "key": s.Click(s.g.Row2(0)); break;
            case "space": s.Click(s.g.Space); break;
            case "typed": s.Type(Key.Q, 'q'); break;
            default:
                s.backend.KeyDown(Key.Q, 'q');
                s.backend.KeyDown(Key.W, 'w');
                Engine.RunFrame();
                break;
        }
        Assert.Equal(after, s.Text.Length);
        Assert.StartsWith(new string('a', before), s.Text);
        if (after == before) Assert.False(s.LastFrameCalls().Exists(c => c.anykeyPressed));
        // Backspace still works at the limit.
        s.Type(Key.Backspace);
        Assert.Equal(after - 1, s.Text.Length);
    }

    [Fact]
    public void Several_characters_of_one_frame_are_appended_once_in_order()
    {
        var s = KeyboardScene.Start(text: "");
        s.backend.KeyDown(Key.N, 'N');
        s.backend.KeyDown(Key.D0, '0');
        // A refused character in the middle must not hold up the ones behind it.
        s.backend.KeyDown(Key.Grave, '`');
        s.backend.KeyDown(Key.V, 'v');
        Engine.RunFrame();
        Assert.Equal("N0v", s.Text);
        // Typed characters belong to one frame only; the next one must not add them again.
        Engine.RunFrame();
        Assert.Equal("N0v", s.Text);
    }

    [Fact]
    public void Backspace_key_repeats_like_the_on_screen_key()
    {
        var s = KeyboardScene.Start(text: "Pilot_Pilot_Pilot");
        // The backend gets a single key-down, so the repeats come from the keyboard's own timing
        // and not from repeated input.
        s.backend.KeyDown(Key.Backspace);
        Engine.RunFrame();
        long pressed = Engine.Time.frameCount;
        Assert.Equal("Pilot_Pilot_Pilo", s.Text);

        // One removal per frame at most, in the first frame more than 0.5 s after the press, then
        // whenever more than 0.05 s have passed.
        var removalFrames = new List<long>();
        int length = s.Text.Length;
        for (int i = 0; i < 64; i++)
        {
            Engine.RunFrame();
            // Looks once after each frame, so it sees in which frames the text got shorter; the
            // numbers match those of the on-screen key.
            if (s.Text.Length < length) removalFrames.Add(Engine.Time.frameCount - pressed);
            length = s.Text.Length;
        }
        Assert.Equal(new long[] { 33, 37, 41, 45, 49, 53, 57, 61 }, removalFrames);

        s.backend.KeyUp(Key.Backspace);
        // Three times the repeat interval without a removal shows that letting go ends the repeat.
        Engine.RunSeconds(0.2);
        Assert.Equal(length, s.Text.Length);
    }

    [Fact]
    public void Enter_key_acts_as_the_enter_key_for_one_call()
    {
        var s = KeyboardScene.Start(text: "Ace");
        s.backend.KeyDown(Key.Enter);
        Engine.RunFrame();
        var calls = s.LastFrameCalls();
        Assert.Single(calls.FindAll(c => c.enterPressed));
        Assert.True(calls.Find(c => c.enterPressed).anykeyPressed);
        Assert.Same(s.keyboard.keyDownSound, s.Emitter.clip);
        Engine.RunFrame();
        Assert.DoesNotContain(s.LastFrameCalls(), c => c.enterPressed);
    }

    [Fact]
    public void Nothing_is_typed_while_the_keyboard_is_hidden()
    {
        var s = KeyboardScene.Start(text: "Ace");
        var kb = s.keyboard;
        // The keys are tried twice: first in the 16 frames of the slide out, where the keyboard is
        // still partly drawn, and again once it is gone.
        kb.StartRoutine(kb.Hide(0.25f));
        Engine.RunFrame();
        s.Type(Key.B, 'b');
        s.Type(Key.Backspace);
        s.Type(Key.Enter);
        Engine.RunSeconds(0.3);
        s.Type(Key.B, 'b');
        Assert.Equal("Ace", s.Text);
        Assert.False(kb.visible);
        Assert.DoesNotContain(s.driver.calls, c => c.enterPressed);
    }
}

/// <summary>
/// Guards against garbage in the two GUI passes that run even when nobody types.
/// </summary>
public class KeyboardSteadyStateTests
{
    [Fact]
    public void Drawing_the_shown_keyboard_allocates_nothing()
    {
        var s = KeyboardScene.Start(text: "Ace");
        // Shift is on and the pointer rests on its key, so the upper-case layout and a hovered key
        // are measured too.
        s.keyboard.shiftState = true;
        var (x, y) = KeyboardScene.Centre(s.g.Shift);
        s.backend.MovePointer(x, y);
        Engine.RunFrames(3);
        var gui = Engine.Gui;
        var kb = s.keyboard;
        string text = "Ace";
        // Calls Run directly, outside the engine's frame, so that only the keyboard's allocations
        // are counted. The list is emptied first to keep it from growing.
        void Call(GuiEventType pass)
        {
            gui.current.type = pass;
            gui.drawList.Clear();
            text = kb.Run(text);
        }
        // Unmeasured rounds, so that what is built once, on first use, does not count.
        for (int i = 0; i < 3; i++) { Call(GuiEventType.Layout); Call(GuiEventType.Repaint); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) { Call(GuiEventType.Layout); Call(GuiEventType.Repaint); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal("Ace", text);
        // The last call was a repaint; its quads show that the zero comes from real drawing and
        // not from an early return.
        Assert.True(gui.drawList.quads.Count > 43);
    }
}

/// <summary>
/// Checks the samples of the two key sounds as plain numbers, without playing them.
/// </summary>
public class KeyboardSoundTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Key_clicks_are_short_soft_and_free_of_pops(bool press)
    {
        var s = press ? KeyboardSounds.KeyDown() : KeyboardSounds.KeyUp();
        float seconds = s.Length / (float)KeyboardSounds.SampleRate;
        // Between 10 and 40 ms, from the number of samples divided by the rate.
        Assert.InRange(seconds, 0.01f, 0.04f);
        float peak = 0f;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        // The lower bound rules out silence, the upper one a loud click.
        Assert.InRange(peak, 0.03f, 0.3f);
        // Starts and ends at rest, so the click has no edge of its own.
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"edges {s[0]}, {s[^1]}");
        // A second call has to give the same samples, so the sounds may not depend on chance or on
        // earlier calls.
        Assert.Equal(s, press ? KeyboardSounds.KeyDown() : KeyboardSounds.KeyUp());
    }
}
