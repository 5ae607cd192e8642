/*
 * Checks the menu screens by drawing them and reading back the result: widget rectangles, record
 * texts, the quads of the last repaint, and the button code that a click leaves in the menu. Most
 * tests start a MenuScreenScene, pick a screen with Show, then write the Globals fields that the
 * case depends on. A frame must run after that, through Settle, Engine.RunFrame or a hand-made
 * OnGui pass, before anything is read, because texts, sizes and codes are worked out while the GUI
 * is drawn. Globals and Engine are static, so a value set for one screen is still there when the
 * same test shows another. Places are in the units of a 1280 by 720 screen and grow with the
 * window.
 */
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.Screens;

public class MenuScreensTests
{
    /// <summary>
    /// The rows for 1920 by 1080 are the 1280 by 720 rows times 1.5: defaultBtn's 971, 577, 219, 82
    /// becomes 1456.5, 865.5, 328.5, 123. The quit buttons have 0.8 of the size of the exit buttons
    /// (204 by 120 becomes 163.2 by 96), and the upload window's buttons 0.8 of the size of the
    /// settings buttons (219 by 82 becomes 175.2 by 65.6).
    /// </summary>
    [Theory]
    [InlineData("main", "play", 512f, 232f, 256f, 256f, 1280, 720)]
    [InlineData("main", "play", 768f, 348f, 384f, 384f, 1920, 1080)]
    [InlineData("settings", "ok", 752f, 577f, 219f, 82f, 1280, 720)]
    [InlineData("settings", "defaultBtn", 971f, 577f, 219f, 82f, 1280, 720)]
    [InlineData("settings", "defaultBtn", 1456.5f, 865.5f, 328.5f, 123f, 1920, 1080)]
    [InlineData("exit", "yes", 259f, 375f, 204f, 120f, 1280, 720)]
    [InlineData("exit", "no", 805f, 375f, 204f, 120f, 1280, 720)]
    [InlineData("quit", "yes", 311.8f, 425f, 163.2f, 96f, 1280, 720)]
    [InlineData("quit", "no", 805f, 425f, 163.2f, 96f, 1280, 720)]
    [InlineData("upload", "uploadingWindow", 336f, 184f, 608f, 352f, 1280, 720)]
    [InlineData("upload", "okWhite", 552.4f, 376f, 175.2f, 65.6f, 1280, 720)]
    [InlineData("upload", "cancelWhite", 552.4f, 376f, 175.2f, 65.6f, 1280, 720)]
    [InlineData("upload", "sendIndicator", 608f, 369f, 64f, 64f, 1280, 720)]
    [InlineData("upload", "uploadingComp", 449f, 288f, 382f, 48f, 1280, 720)]
    // Caption tabs are drawn at 1.2 times their place, about its centre, whether pressed or not.
    // Four tabs share the list's width: 172.5 units each.
    [InlineData("scores", "today", 11.7f, 60.1f, 207f, 70.8f, 1280, 720)]
    [InlineData("scores", "daily", 529.2f, 60.1f, 207f, 70.8f, 1280, 720)]
    [InlineData("scores", "scoreList", 29f, 128f, 690f, 592f, 1280, 720)]
    public void Widgets_sit_at_their_design_places(string screen, string record, float x, float y, float w, float h, int width, int height)
    {
        var s = MenuScreenScene.Start(width, height).Show(screen);
        // Set for every row, whatever the screen. The places of okWhite and cancelWhite are both
        // asked for in this one state, so the two must share one rectangle.
        Globals.uploadingScoreState = 2;
        s.Settle();
        var r = s.RectOf(record);
        // Both sides are rounded to one decimal before they are compared, which absorbs the float
        // error of the scaling.
        Assert.Equal(x, r.x, 1);
        Assert.Equal(y, r.y, 1);
        Assert.Equal(w, r.width, 1);
        Assert.Equal(h, r.height, 1);
    }

    /// <summary>Glyph boxes of the last repaint in a band of the score block, left to right.</summary>
    private static List<Rect> GlyphsInRow(MenuScreenScene s, float top, float bottom) =>
        s.backend.lastGui.Where(q => q.texture != null && q.texture.name.StartsWith("glyphs"))
            .Select(q => GuiClip.Bounds(q.p0, q.p1, q.p2, q.p3))
            .Where(r => r.xMax < 1000f && r.y + r.height / 2f >= top && r.y + r.height / 2f <= bottom)
            .OrderBy(r => r.x).ToList();

    /// <summary>
    /// Bands for the vertical middle of a glyph. They leave 165 to 180 free between them, so no
    /// glyph can be counted in both rows.
    /// </summary>
    private static readonly (float top, float bottom) ScoreRow = (80f, 165f), BestRow = (180f, 232f);

    /// <summary>The ink gap between a row's caption (its first glyphs) and its figure.</summary>
    private static float GapAfterCaption(List<Rect> row, int captionGlyphs) => row[captionGlyphs].x - row[captionGlyphs - 1].xMax;

    /// <summary>
    /// The two last numbers count the glyphs of each caption, which differ by language. The size
    /// depends on the length of the figure: ten characters ("12 345 678") keep 74, eleven ("123 456
    /// 789") go down to 60.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", 2450, "2 450", 74f, 5, 4)]
    [InlineData("en_US.UTF-8", 123456789, "123 456 789", 60f, 5, 4)]
    [InlineData("zh_CN.UTF-8", 2450, "2 450", 74f, 2, 2)]
    [InlineData("zh_TW.UTF-8", 12345678, "12 345 678", 74f, 2, 2)]
    public void The_score_block_keeps_one_layout_before_and_after_the_first_run_with_room_after_each_caption(
        string language, int last, string text, float size, int scoreCaptionGlyphs, int bestCaptionGlyphs)
    {
        var s = MenuScreenScene.Start(language: language).Show("main");
        Assert.Equal(0, Globals.gameCounter);
        // A best score is needed here, as the best row is drawn before the first run only when
        // there is one; with zero the whole block is empty.
        Globals.bestScore = 5000;
        s.Settle();
        Assert.Empty(GlyphsInRow(s, ScoreRow.top, ScoreRow.bottom));
        var bestBefore = GlyphsInRow(s, BestRow.top, BestRow.bottom);
        Assert.Equal(bestCaptionGlyphs + 4, bestBefore.Count); // the caption, then "5 000"

        // From here on a run counts as played, which is what brings the score row in. The best row
        // was captured before this step so that it can be compared afterwards.
        Globals.gameCounter = 1;
        s.menu.menuScore = last;
        s.Settle();
        Assert.Equal(text, s.img.mainScore.text);
        Assert.Equal(size, s.img.mainScore.fontSize, 3);
        Assert.Equal(0.6f, s.img.mainScore.alpha, 3);
        var scoreRow = GlyphsInRow(s, ScoreRow.top, ScoreRow.bottom);
        // Spaces produce no quad, so they are taken out of the expected count: English "2 450"
        // gives 5 caption glyphs and 4 digits, 9 in all.
        Assert.Equal(scoreCaptionGlyphs + text.Replace(" ", "").Length, scoreRow.Count);
        // The best row has not moved by a pixel.
        Assert.Equal(bestBefore, GlyphsInRow(s, BestRow.top, BestRow.bottom));

        // Each figure stands clear of its caption, by about a third of the caption's size.
        Assert.InRange(GapAfterCaption(scoreRow, scoreCaptionGlyphs), 20f, 45f);
        Assert.InRange(GapAfterCaption(bestBefore, bestCaptionGlyphs), 9f, 22f);
        // The score row lies wholly above the best row.
        Assert.True(scoreRow.Max(r => r.yMax) < bestBefore.Min(r => r.y));
    }

    /// <summary>
    /// Reaches from y 60 to 240 and so takes in both ScoreRow and BestRow, captions as well as
    /// figures.
    /// </summary>
    private static readonly Rect ScoreBlockArea = new(100f, 60f, 500f, 180f);

    [Fact]
    public void Before_the_first_run_without_a_best_score_the_score_block_is_empty()
    {
        var s = MenuScreenScene.Start().Show("main");
        Assert.Equal(0, Globals.gameCounter);
        // Zero stands for no best score: the record's text becomes empty, not "0".
        Globals.bestScore = 0;
        s.Settle();
        // The count of zero means something only if the frame was drawn at all. The last assertion
        // settles that with an area around the play button, whose box runs from 512 to 768 across
        // and 232 to 488 down.
        Assert.Equal(0, s.QuadsInside(ScoreBlockArea));
        Assert.Equal("", s.img.mainBest.text);
        Assert.Equal("", s.img.mainScore.text);
        Assert.True(s.QuadsInside(new Rect(500f, 200f, 300f, 300f)) > 0); // the play button is there
    }

    /// <summary>
    /// The room for the name is 320 units. The wide letter shows that the cut follows the measured
    /// width and not a number of letters.
    /// </summary>
    [Theory]
    [InlineData(18, 'i', true)] // narrow enough: whole
    [InlineData(20, 'i', false)] // 2 pixels too wide: as many letters as fit, then the ellipsis
    [InlineData(25, 'i', false)]
    [InlineData(20, 'W', false)]
    [InlineData(32, 'W', false)]
    public void A_name_too_wide_for_the_scores_screen_is_drawn_shortened_and_kept_whole(int length, char letter, bool whole)
    {
        var s = MenuScreenScene.Start().Show("scores");
        // Assert.Same compares references, so a screen that wrote the shortened text, or even an
        // equal copy, back to playerName would fail.
        string name = new string(letter, length);
        Globals.playerName = name;
        s.Settle();
        var gui = Engine.Gui;
        // The pass is made by hand and its quads are read from drawList, so quads left from an
        // earlier pass must go first or they could be counted as well.
        gui.drawList.Clear();
        gui.current.type = GuiEventType.Repaint;
        s.menu.OnGui();
        Assert.Same(name, Globals.playerName);

        // The glyphs of the name field's row (the caret is a glyph too, when it blinks on).
        int glyphs = 0;
        // The left limit is 5 units before the field's start at 940, which leaves room for a glyph
        // that reaches a little over its origin. The limits in y keep to the name's row.
        foreach (var q in gui.drawList.quads)
            if (q.p0.X >= 935f && q.p0.Y > 60f && q.p3.Y < 160f && q.texture != null) glyphs++;

        // It ends 20 units before the screen's edge.
        var field = s.img.scorePlayerName;
        // Works out the expected text with the field's own style, whose font size decides the
        // width. The 320 comes from the field's start and the margin: 940 + 320 + 20 = 1280.
        string shown = FittedText.Fit(name, field.style, 320f, keepEnd: false);
        Assert.True(940f + gui.CalcSize(field.style, shown).X + 20f <= 1280f);
        // The names hold no spaces and the ellipsis is a single character, so there is one glyph
        // for each character shown, plus one when the caret is on.
        Assert.InRange(glyphs, shown.Length, shown.Length + 1);
        if (whole)
        {
            Assert.Equal(name, shown);
            return;
        }
        // One place of the shown text belongs to the ellipsis, so shown.Length - 1 letters of the
        // name are left. Taking shown.Length letters, as the next check does, is therefore exactly
        // one letter more.
        Assert.Equal(name[..(shown.Length - 1)] + FittedText.Ellipsis, shown);
        // One letter more would not have fitted.
        Assert.True(gui.CalcSize(field.style, name[..shown.Length] + FittedText.Ellipsis).X > 320f);
    }

    [Fact]
    public void A_name_wider_than_the_name_panel_shows_its_typed_end_and_stays_whole()
    {
        var s = MenuScreenScene.Start().Show("name");
        // 32 characters with a beginning unlike the rest, so a text cut at the wrong end would
        // carry "Abc" and fail the comparison with the name's end.
        string name = "Abc" + new string('W', 29);
        Globals.playerName = name;
        var gui = Engine.Gui;
        gui.current.type = GuiEventType.Repaint;
        s.menu.OnGui();

        Assert.Same(name, Globals.playerName);
        var field = s.img.scorePlayerName;
        // The caret is part of the field's text and is there only in some frames, so it is taken
        // off before the text is compared or measured.
        string shown = field.text.TrimEnd('|');
        Assert.StartsWith(FittedText.Ellipsis, shown);
        // The first character is the ellipsis; what follows it must be the end of the typed name.
        Assert.EndsWith(shown[1..], name);
        Assert.True(gui.CalcSize(field.style, shown).X <= 1280f - 40f);
        // Centred on the screen.
        Assert.Equal(640f - gui.CalcSize(field.style, shown).X / 2f, field.position.X, 2);
    }

    /// <summary>
    /// Rows of screen, variant, click point and expected code, shared by the click test and the
    /// lock test. Most points are the middle of a widget: the settings OK button at 752, 577 with
    /// size 219 by 82 is clicked at 861.5, 618. List rows are 592 / 12, about 49.3 units, apart, so
    /// the first is hit at 128 + 24.7 = 152.7 and the next at 202; each row's code is WatchBoardRun
    /// plus its index from zero.
    /// </summary>
    public static IEnumerable<object[]> Codes()
    {
        const float cx = 640f, cy = 360f;
        // These two buttons are drawn turned by 45 degrees, one each way. Their middles are given
        // as they lie before the turn, and the click has to land where the turn takes them.
        var settings = MenuScreenScene.Turned(new Vector2(cx + 74f + 76.5f, cy - 19f), -45f);
        var exit = MenuScreenScene.Turned(new Vector2(cx + 74f + 75f, cy + 19f), 45f);
        return new List<object[]>
        {
            new object[] { "main", 0, cx, cy, ButtonCode.Play },
            new object[] { "main", 0, settings.X, settings.Y, ButtonCode.Settings },
            new object[] { "main", 0, 498.5f, cy, ButtonCode.Scores },
            new object[] { "main", 0, exit.X, exit.Y, ButtonCode.Exit },
            new object[] { "main", 0, 171.5f, 521f, ButtonCode.Daily },
            new object[] { "main", 0, 1053.5f, 599.5f, ButtonCode.GameLogo },
            new object[] { "main", 0, 1130f, 687f, ButtonCode.SiteLogo },
            new object[] { "settings", 0, 164f, 308f, ButtonCode.Tilt },
            new object[] { "settings", 1, 164f, 308f, ButtonCode.Touch },
            new object[] { "settings", 0, 549f, 328f, ButtonCode.SoundOn },
            new object[] { "settings", 1, 549f, 328f, ButtonCode.SoundOff },
            new object[] { "settings", 0, 725f, 328f, ButtonCode.MusicOn },
            new object[] { "settings", 1, 725f, 328f, ButtonCode.MusicOff },
            new object[] { "settings", 0, 1099.5f, 331.5f, ButtonCode.GraphicsHigh },
            new object[] { "settings", 1, 1099.5f, 331.5f, ButtonCode.GraphicsLow },
            new object[] { "settings", 0, 861.5f, 618f, ButtonCode.SettingsOk },
            new object[] { "settings", 0, 1080.5f, 618f, ButtonCode.SettingsDefault },
            new object[] { "settings", 0, 155f, 687f, ButtonCode.SiteLogo },
            new object[] { "scores", 0, 1135f, 618f, ButtonCode.ScoresBack },
            new object[] { "scores", 0, 115.25f, 95.5f, ButtonCode.Today },
            new object[] { "scores", 0, 287.75f, 95.5f, ButtonCode.Month },
            new object[] { "scores", 0, 460.25f, 95.5f, ButtonCode.AllTime },
            new object[] { "scores", 0, 632.75f, 95.5f, ButtonCode.DailyBoard },
            new object[] { "scores", 1, 1121.5f, 302.5f, ButtonCode.Send },
            new object[] { "scores", 0, 1121.5f, 302.5f, ButtonCode.None }, // nothing new to send
            new object[] { "scores", 2, 1121.5f, 302.5f, ButtonCode.Send }, // the best is sent, today's daily run is not
            new object[] { "scores", 0, 1000f, 130f, ButtonCode.PlayerName },
            // The row's play mark sits in the list's margin past the score.
            new object[] { "daily-board", 0, 695f, 152.7f, ButtonCode.WatchBoardRun },
            new object[] { "daily-board", 0, 695f, 202f, ButtonCode.WatchBoardRun + 1 },
            new object[] { "daily-board", 0, 695f, 251.3f, ButtonCode.None }, // no third row
            new object[] { "daily-board", 0, 890f, 618f, ButtonCode.RaceLeader },
            new object[] { "empty-daily-board", 0, 695f, 152.7f, ButtonCode.None }, // nobody's run to watch
            new object[] { "empty-daily-board", 0, 890f, 618f, ButtonCode.None }, // nor a leader to race
            new object[] { "upload", 2, cx, 408.8f, ButtonCode.UploadOk },
            new object[] { "upload", 3, cx, 408.8f, ButtonCode.UploadCancel },
            new object[] { "upload", 1, cx, 408.8f, ButtonCode.None },
            new object[] { "exit", 0, 361f, 435f, ButtonCode.ExitYes },
            new object[] { "exit", 0, 907f, 435f, ButtonCode.ExitNo },
            new object[] { "pause", 0, cx, 413f, ButtonCode.Resume },
            new object[] { "pause", 0, cx, 493f, ButtonCode.MainMenu },
            new object[] { "pause", 0, 1096f, 678f, ButtonCode.GameLogo },
            new object[] { "pause", 0, 155f, 687f, ButtonCode.SiteLogo },
            new object[] { "quit", 0, 393.4f, 473f, ButtonCode.QuitYes },
            new object[] { "quit", 0, 886.6f, 473f, ButtonCode.QuitNo },
        };
    }

    /// <summary>
    /// Variant 1 shows the other face of each settings pair and makes the best score sendable; variant 2
    /// has the best sent and today's daily run kept unsent; on the upload window the variant is the upload state.
    /// </summary>
    private static MenuScreenScene ShowVariant(string screen, int variant)
    {
        // Show comes first and the values are written over whatever it set up; the frame at the
        // end lets the screen take them in before a click is made.
        var s = MenuScreenScene.Start().Show(screen);
        Globals.controlType = variant == 1 ? 1 : 0;
        // One means on or high. Only variant 0 sets it, so the settings rows of variant 0 find the
        // "on" faces and those of variant 1 the "off" faces.
        Globals.sound = Globals.music = Globals.graphics = variant == 0 ? 1 : 0;
        Globals.bestScore = 1000;
        // Send is offered when the best score differs from the last one sent. Variant 1 has 1000
        // against 0; the others have 1000 against 1000 and so nothing new from the best score
        // itself.
        Globals.lastSendedScore = variant == 1 ? 0 : 1000;
        Globals.keptDailyRun = variant == 2 ? Records.RecordFixtures.Daily(60, Records.RecordFixtures.UtcToday) : null;
        Globals.uploadingScoreState = screen == "upload" ? variant : 0;
        Engine.RunFrame();
        return s;
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Each_widget_writes_its_code(string screen, int variant, float x, float y, int code)
    {
        var s = ShowVariant(screen, variant);
        // Makes sure the frame in ShowVariant left no code behind, so the code found next comes
        // from the click.
        Assert.Equal(ButtonCode.None, s.menu.menuBtn);
        Assert.Equal(code, s.ClickCode(new Vector2(x, y)));
    }

    /// <summary>Every widget a screen draws follows the lock: one left out would still take clicks.</summary>
    [Theory]
    [MemberData(nameof(Codes))]
    public void While_the_menu_is_locked_no_widget_writes_its_code(string screen, int variant, float x, float y, int code)
    {
        // The expected code is not needed, since a locked menu must give None for each row. The
        // parameter is there because both theories read the same rows.
        _ = code;
        var s = ShowVariant(screen, variant);
        // There are two locks, one for the screens and one for the upload window, and the rows
        // cover both, so both are closed.
        s.menu.clickable = false;
        s.menu.clickableUploadWindow = false;
        Assert.Equal(ButtonCode.None, s.ClickCode(new Vector2(x, y)));
    }

    /// <summary>
    /// Press and release each need a frame of their own. While the button is down menuBtn holds
    /// PlayHeld; the frame after the release replaces it with Play, the code that a finished click
    /// leaves.
    /// </summary>
    [Fact]
    public void A_held_play_button_writes_111_over_the_click_code()
    {
        var s = MenuScreenScene.Start().Show("main");
        s.backend.PointerDown(640f, 360f);
        Engine.RunFrame();
        Assert.Equal(ButtonCode.PlayHeld, s.menu.menuBtn);
        s.backend.PointerUp(640f, 360f);
        Engine.RunFrame();
        Assert.Equal(ButtonCode.Play, s.menu.menuBtn);
    }

    [Fact]
    public void Nothing_reacts_while_the_menu_is_locked_and_the_keyboard_confirms_with_999()
    {
        var s = MenuScreenScene.Start().Show("main");
        s.menu.clickable = false;
        // The middle of the site logo, which gives SiteLogo on an unlocked main screen.
        Assert.Equal(ButtonCode.None, s.ClickCode(new Vector2(1130f, 687f)));
        s.Show("upload");
        Globals.uploadingScoreState = 2;
        // In state 2 the point clicked next is the window's OK button, so only this lock keeps
        // UploadOk from being written.
        s.menu.clickableUploadWindow = false;
        Assert.Equal(ButtonCode.None, s.ClickCode(new Vector2(640f, 408.8f)));

        // The keyboard is called in every pass of the menu; its enter key confirms the name.
        s.Show("name");
        var keyboard = s.menu.keyboard;
        // Showing the keyboard is a routine spread over frames. The wait of 0.5 seconds is twice
        // the 0.25 passed to it, so the keyboard is in place before its key is looked up.
        s.menu.StartRoutine(keyboard.Show(0.25f));
        s.scene.Wait(0.5);
        Assert.True(keyboard.visible);
        // The geometry describes the keys at their base place; the keyboard's current offset has
        // to be added to get the point where enter is drawn.
        var enter = KeyboardGeometry.Offset(KeyboardGeometry.OfScreen().Enter, keyboard.offset);
        Assert.Equal(ButtonCode.NameEntered, s.ClickCode(enter.center));
    }

    [Fact]
    public void The_backdrop_comes_first_and_a_cross_fade_draws_shared_records_at_both_places()
    {
        var s = MenuScreenScene.Start().Show("main");
        // Both screens at half alpha stand for the middle of a cross fade, when the two are drawn
        // in the same frame.
        s.menu.settingsAlpha = 0.5f;
        s.menu.mainAlpha = 0.5f;
        Engine.RunFrame();
        var quads = s.backend.lastGui;
        // The shade over the whole screen, dark at the rim and lighter in the middle, is drawn with
        // the tiles behind the screens, in their pass: the GUI lays no second layer of it.
        Assert.DoesNotContain(quads, q => q.radial);
        var shade = Menus.MenuBackdropTests.Shade();
        Assert.True(shade.rim.a > shade.centre.a && shade.centre.a > 0f);

        // Both screens draw the same siteLogo record, so its rectangle is rewritten within the
        // frame and cannot tell the two apart. The quads keep both places, in drawing order: main
        // first, then settings.
        var logo = s.btn.siteLogo.texNormal;
        var lefts = new List<float>();
        foreach (var q in quads) if (q.texture == logo) lefts.Add(q.p0.X);
        Assert.Equal(2, lefts.Count);
        // Main screen's logo at the right, then the settings screen's at the left (both still easing in scale).
        Assert.True(lefts[0] > 950f && lefts[1] < 60f, string.Join(", ", lefts));
    }

    [Fact]
    public void The_upload_window_shows_only_inside_the_scores_screen()
    {
        var s = MenuScreenScene.Start().Show("upload");
        Globals.uploadingScoreState = 2;
        // The window's own state stays as Show left it and only the scores screen around it is
        // made invisible. The window must then neither be drawn nor take the click that otherwise
        // gives UploadOk.
        s.menu.scoreAlpha = 0f;
        Engine.RunFrame();
        Assert.DoesNotContain(s.backend.lastGui, q => q.texture == s.img.uploadingWindow.texture);
        Assert.Equal(ButtonCode.None, s.ClickCode(new Vector2(640f, 408.8f)));

        s.menu.scoreAlpha = 1f;
        Engine.RunFrame();
        Assert.Contains(s.backend.lastGui, q => q.texture == s.img.uploadingWindow.texture);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_upload_window_status_is_text_without_a_button_background(int state)
    {
        var s = MenuScreenScene.Start().Show("upload");
        Globals.uploadingScoreState = state;
        s.Settle();
        var f = GameFont.Instance;
        // Pairs each state's status record with the button style whose background must not appear
        // behind it. The last arm stands for state 3, the only other one in the data.
        var (box, style) = state switch
        {
            1 => (s.img.uploading, f.backStyle),
            2 => (s.img.uploadingComp, f.okStyle),
            _ => (s.img.uploadingFail, f.defaultStyle),
        };
        var background = style.normal.background;
        Assert.NotNull(background);
        // Keeps the quads that lie wholly within the status box, so a text spilling out of its box
        // would not be found here.
        var inBox = s.backend.lastGui.FindAll(q =>
        {
            var b = GuiClip.Bounds(q.p0, q.p1, q.p2, q.p3);
            return b.x >= box.rect.x && b.y >= box.rect.y && b.xMax <= box.rect.xMax && b.yMax <= box.rect.yMax;
        });
        Assert.Contains(inBox, q => q.texture != null && q.texture.name.StartsWith("glyphs"));
        // Only quads that begin above the box's lower edge count. The window's button may use the
        // same background further down: uploadingComp ends at 288 + 48 = 336, while the button
        // starts at 376.
        Assert.DoesNotContain(s.backend.lastGui, q => q.texture == background && GuiClip.Bounds(q.p0, q.p1, q.p2, q.p3).y < box.rect.yMax);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Pressed_period_tabs_stay_between_the_side_rules_of_the_list(int width, int height)
    {
        var s = MenuScreenScene.Start(width, height).Show("scores");
        // The first and the last tab are the ones that could reach over the rules at the list's
        // two sides, so these two are pressed.
        s.btn.today.isPressed = s.btn.daily.isPressed = true;
        s.Settle();
        float k = width / 1280f;
        // The tabs' rectangles themselves do reach over the rules: at 1280 they run from 11.7 to
        // 736.2, and the list from 29 to 719. What has to stay inside is the visible part of the
        // background, hence the search for lit columns.
        var lit = GameFont.Instance.todayStyle1;
        var (left, _) = LitColumns(s.RectOf("today"), lit);
        var (_, right) = LitColumns(s.RectOf("daily"), lit);
        Assert.True(left >= 29f * k, $"today's lit box begins at {left}, over the rule that ends at {29f * k}");
        Assert.True(right <= 719f * k, $"the daily tab's lit box ends at {right}, over the rule at {719f * k}");
    }

    /// <summary>Screen x of the first and last lit column of a nine-sliced background drawn in a rectangle.</summary>
    private static (float left, float right) LitColumns(Rect r, GuiStyle style)
    {
        var t = style.normal.background!;
        // A column is lit when one of its pixels has an alpha above 25 of 255. Pixels take four
        // bytes each, with alpha as the fourth.
        bool Lit(int col)
        {
            for (int row = 0; row < t.height; row++)
                if (t.pixels[(row * t.width + col) * 4 + 3] > 25) return true;
            return false;
        }
        // The scans go inwards from both edges and rely on the texture having at least one lit
        // column to stop at.
        int first = 0, last = t.width - 1;
        while (!Lit(first)) first++;
        while (!Lit(last)) last--;
        // A nine-sliced texture stretches only between its borders. The unlit margins must lie
        // within the borders for one scale factor to turn their columns into screen units.
        Assert.True(first < style.border.left && t.width - 1 - last < style.border.right, "the margins lie in the border");
        // The borders are scaled by the ratio of the shorter sides: a box 70.8 high from a texture
        // whose shorter side is 59 would give 1.2, so 10 unlit columns would take 12 units.
        float f = MathF.Min(r.width, r.height) / MathF.Min(t.width, t.height);
        return (r.x + first * f, r.xMax - (t.width - 1 - last) * f);
    }

    [Fact]
    public void Settings_screen_drives_the_sensitivity_and_best_score_label_uses_the_semi_bold_face()
    {
        var s = MenuScreenScene.Start().Show("settings");
        Globals.sensivity = 0.5f;
        // Track (60, 487) 384 wide: a drag to three quarters of it.
        s.backend.PointerDown(200f, 551f);
        // The press needs its own frame so that the slider takes hold before the pointer moves.
        // The drag then ends at 60 + 288 = 348, three quarters along the track.
        Engine.RunFrame();
        s.backend.MovePointer(60f + 384f * 0.75f, 551f);
        Engine.RunFrame();
        Assert.Equal(0.75f, Globals.sensivity, 3);
        // Ends the drag, and the frame lets the slider see it, before another screen is shown with
        // the same pointer.
        s.backend.PointerUp();
        Engine.RunFrame();

        s.Show("scores");
        Globals.bestScore = 123456789;
        Engine.RunFrame();
        var label = s.img.label;
        Assert.Same(Globals.data.fonts.semiBold, label.style.font);
        Assert.Equal(TextAnchor.UpperLeft, label.style.alignment);
        Assert.Equal("123 456 789", label.text);
        Assert.Equal(58f, label.fontSize, 3); // 11 characters keep the full size
        // Ten digits become "1 234 567 890", 13 characters, which is past the full-size length and
        // brings the size down to 58 × 0.8 = 46.4.
        Globals.bestScore = 1234567890;
        Engine.RunFrame();
        Assert.Equal(58f * 0.8f, label.fontSize, 3);
    }

    [Theory]
    [InlineData("en_US.UTF-8", 1, "Cancel")]   // a post still waiting can be given up
    [InlineData("en_US.UTF-8", 3, "Close")]    // a failed one has nothing left to cancel
    [InlineData("zh_CN.UTF-8", 3, "关闭")]
    public void The_upload_window_button_says_what_it_does(string language, int state, string caption)
    {
        var s = MenuScreenScene.Start(language: language).Show("upload");
        Globals.uploadingScoreState = state;
        // One record serves both states, and its caption is chosen while the window is drawn, so
        // it is read only after frames have run with the new state.
        s.Settle();
        Assert.Equal(caption, s.btn.cancelWhite.text);
    }

    [Fact]
    public void The_gui_pass_of_every_screen_allocates_nothing()
    {
        var s = MenuScreenScene.Start().Show("main");
        var m = s.menu;
        Globals.gameCounter = 1;
        m.menuScore = 4321;
        Globals.bestScore = 98765;
        Globals.uploadingScoreState = 1;
        // Half alpha keeps many screens visible at once, so a single pass goes through the drawing
        // code of them all.
        m.settingsAlpha = m.scoreAlpha = m.exitAlpha = m.nameConfirmAlpha = 0.5f;
        m.uploadingWindowAlpha = 1f;
        m.uploadingWindowScale = Vector2.One;
        m.gameMenuEnabled = true;
        m.gameMenuAlpha = m.quitMenuAlpha = 0.5f;
        m.menuNewBest = true;
        var gui = Engine.Gui;
        s.Settle();

        // Time and score move on with each pass, so animations and changing figures are part of
        // what is measured, not just a still picture.
        void Pass()
        {
            Engine.Time.time += 0.017;
            Globals.score += 17;
            gui.drawList.Clear();
            gui.current.type = GuiEventType.Repaint;
            m.OnGui();
        }

        // The first passes may allocate while lists grow and glyphs and texts are first made. They
        // run before the count starts, so that only the steady state is measured.
        for (int i = 0; i < 20; i++) Pass();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Pass();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards the zero above: a pass that drew next to nothing would allocate nothing either.
        Assert.True(gui.drawList.quads.Count > 100);
    }

    /// <summary>Width of a caption in a record's style at a design size, on a 1280-wide screen.</summary>
    private static float Width(GuiStyle style, string text, int size)
    {
        // The style belongs to a record that is shared, so its size is changed only for the
        // measurement and then put back.
        int kept = style.fontSize;
        style.fontSize = size;
        float w = VortexRun.Platform.Gui.MeasureText(style, text).X;
        style.fontSize = kept;
        return w;
    }

    [Theory]
    [InlineData("en_US.UTF-8")]
    [InlineData("zh_CN.UTF-8")]
    [InlineData("zh_TW.UTF-8")]
    public void In_every_language_captions_end_before_the_values_and_captions_beside_them(string language)
    {
        // This test boots the engine itself, as it needs the captions of the given language and
        // the files in the resources folder. Globals are cleared first, and the menu exists only
        // once the scene is built.
        Globals.Reset();
        var resources = new FolderResourceStore(Path.Combine(AppContext.BaseDirectory, "resources"));
        Engine.Boot(new HeadlessBackend(), new EngineConfig { echoLog = false, systemLanguage = language, resources = resources });
        Engine.LoadScene(GameScene.Build);
        var m = Globals.menu;
        var big = Globals.data.image.mainScore.style;
        var small = Globals.data.image.mainBest.style;
        const float gap = 6f;
        // Misfits are collected and reported together at the end, so one run names every caption
        // that is too wide for a language.
        var failures = new List<string>();
        // A caption fits when at least 6 units stay free after it: in a room of 167 it may be up
        // to 161 wide.
        void Fits(string what, float width, float room)
        {
            if (width + gap > room) failures.Add($"{what}: {width:0} px in {room:0}");
        }

        // (The main screen's figures follow their captions' measured ends: see the score block's test.)
        // Scores screen: name and score captions before the name field and the best score.
        Fits("name caption before the name", Width(small, m.Name, 58), 147f + 25f);
        Fits("score caption before the best score", Width(small, m.score, 58), 142f + 25f);
        // Settings: the three column captions side by side, the last within the screen.
        Fits("controls caption", Width(big, m.Controls, 74), (640f - 161.5f + 0.2f * 323f) - 0.2f * 323f);
        // From the left edge of the audio caption, 543.1, to that of the graphics caption, 889.7:
        // a room of 346.6.
        Fits("audio caption", Width(big, m.Audio, 74), (1280f - 358f - 32.3f) - (640f - 161.5f + 64.6f));
        Fits("graphics caption", Width(big, m.Graphics, 74), 1280f - (1280f - 358f - 32.3f));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
