using System.Numerics;
using VortexRun.Platform;
using VortexRun.Tests.Menus;

namespace VortexRun.Tests.Screens;

/// <summary>The keyboard and gamepad focus on the real menu screens, frame by frame.</summary>
public class FocusTests
{
    // One step of a script: a key or pad button tapped for one frame, or held for some seconds.
    private static void Tap(HeadlessBackend b, string step)
    {
        switch (step)
        {
            // "A" and "B" mean the pad's buttons here and never the letter keys, so a test that
            // types letters has to call KeyDown itself.
            case "A": case "B": case "Start": case "PadUp": case "PadDown": case "PadLeft": case "PadRight":
                var pad = step switch
                {
                    "A" => PadButton.A, "B" => PadButton.B, "Start" => PadButton.Start, "PadUp" => PadButton.Up,
                    "PadDown" => PadButton.Down, "PadLeft" => PadButton.Left, _ => PadButton.Right,
                };
                b.PadDown(pad);
                Engine.RunFrame();
                // The release comes after the frame and no frame follows it, so it reaches the
                // engine together with the next step's press.
                b.PadUp(pad);
                return;
            case "ShiftTab":
                // Shift goes down before Tab and comes up after it, so Tab is never seen without
                // it.
                b.KeyDown(Key.LeftShift);
                b.KeyDown(Key.Tab);
                Engine.RunFrame();
                b.KeyUp(Key.Tab);
                b.KeyUp(Key.LeftShift);
                return;
            default:
                // Any other step must be the name of a Key; a misspelt one throws and fails the
                // test.
                var key = Enum.Parse<Key>(step);
                // Only Space brings a typed character with it; the other keys pass '\0', as they
                // type nothing.
                b.KeyDown(key, key == Key.Space ? ' ' : '\0');
                Engine.RunFrame();
                b.KeyUp(key);
                return;
        }
    }

    private static int Play(MenuScreenScene s, string script)
    {
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Cleared before each step, so a button pressed earlier in the script cannot pass for
            // the result of the last step.
            s.menu.menuBtn = ButtonCode.None;
            Tap(s.backend, step);
        }
        return s.menu.menuBtn;
    }

    /// <summary>
    /// Whether the ring's four bars lie just outside a widget's screen rectangle; where the widget meets
    /// the window's edge, the ring stays inside the window, on the widget's edge.
    /// </summary>
    private static bool RingAround(HeadlessBackend b, Rect widget)
    {
        var bars = Rings(b);
        if (bars.Count != 4) return false;
        float x0 = bars.Min(r => r.x), y0 = bars.Min(r => r.y), x1 = bars.Max(r => r.xMax), y1 = bars.Max(r => r.yMax);
        float wx0 = MathF.Max(widget.x, 0f), wy0 = MathF.Max(widget.y, 0f);
        float wx1 = MathF.Min(widget.xMax, b.width), wy1 = MathF.Min(widget.yMax, b.height);
        bool edgeX0 = wx0 <= 12f, edgeY0 = wy0 <= 12f, edgeX1 = wx1 >= b.width - 12f, edgeY1 = wy1 >= b.height - 12f;
        return (x0 < wx0 || edgeX0) && (y0 < wy0 || edgeY0) && (x1 > wx1 || edgeX1) && (y1 > wy1 || edgeY1)
            && MathF.Abs(wx0 - x0) < 12f && MathF.Abs(wy0 - y0) < 12f && MathF.Abs(x1 - wx1) < 12f && MathF.Abs(y1 - wy1) < 12f;
    }

    private static List<Rect> Rings(HeadlessBackend b)
    {
        var rings = new List<Rect>();
        // The ring has no mark of its own in the draw list, so it is picked out by its colour
        // among the plain quads of the last frame.
        foreach (var q in b.lastGui)
            if (q.texture == null && !q.radial && q.color == GuiFocus.RingColor) rings.Add(GuiClip.Bounds(q.p0, q.p1, q.p2, q.p3));
        return rings;
    }

    [Theory]
    // The play button presses at once: Enter, Space or A on the main screen start a run.
    [InlineData("main", "Enter", ButtonCode.Play)]
    [InlineData("main", "Space", ButtonCode.Play)]
    [InlineData("main", "A", ButtonCode.Play)]
    // Elsewhere a first key only shows the focus; then arrows go the way they point, Tab in call order.
    [InlineData("main", "Left Enter", ButtonCode.Play)]
    [InlineData("main", "Left Left Enter", ButtonCode.Scores)]
    [InlineData("main", "PadLeft PadLeft A", ButtonCode.Scores)]
    [InlineData("main", "Left Left Right Enter", ButtonCode.Play)]
    [InlineData("main", "Right Right Enter", ButtonCode.GameLogo)]
    [InlineData("main", "Up Up Enter", ButtonCode.Settings)]
    [InlineData("main", "Down Down Enter", ButtonCode.Exit)]
    [InlineData("main", "Up Up Down Enter", ButtonCode.Exit)]
    [InlineData("main", "Tab Tab Enter", ButtonCode.Settings)]
    [InlineData("main", "Tab Tab Tab Space", ButtonCode.Exit)]
    [InlineData("main", "ShiftTab ShiftTab ShiftTab Enter", ButtonCode.GameLogo)]
    [InlineData("main", "ShiftTab ShiftTab ShiftTab ShiftTab Enter", ButtonCode.Daily)]
    [InlineData("main", "ShiftTab ShiftTab ShiftTab ShiftTab ShiftTab Enter", ButtonCode.Scores)]
    [InlineData("main", "Left Left Left Enter", ButtonCode.Daily)]
    [InlineData("main", "Left Left Left Right Enter", ButtonCode.Scores)]
    // A confirmation starts on its safe answer.
    [InlineData("exit", "Enter", ButtonCode.ExitNo)]
    [InlineData("exit", "Left Left Enter", ButtonCode.ExitYes)]
    [InlineData("exit", "Tab Tab Enter", ButtonCode.ExitYes)]
    [InlineData("settings", "Right Right Right Down Enter", ButtonCode.SettingsOk)]
    [InlineData("settings", "Right Right Right Right Down Down Enter", ButtonCode.SettingsDefault)]
    [InlineData("settings", "Right Right Right Right Down Enter", ButtonCode.SettingToggle + 5)]
    [InlineData("settings", "Down Down Down Right Enter", ButtonCode.SettingsOk)]
    [InlineData("pause", "Down Enter", ButtonCode.Resume)]
    [InlineData("pause", "Down Down A", ButtonCode.MainMenu)]
    [InlineData("quit", "A", ButtonCode.QuitNo)]
    [InlineData("quit", "Left Left A", ButtonCode.QuitYes)]
    [InlineData("scores", "Enter Enter", ButtonCode.ScoresBack)]
    [InlineData("scores", "Up Up Enter", ButtonCode.PlayerName)]
    [InlineData("scores", "Left Left Enter", ButtonCode.None)]
    [InlineData("scores", "Left Left Up Enter", ButtonCode.Month)]
    [InlineData("scores", "Left Left Up Left Enter", ButtonCode.Today)]
    [InlineData("daily-board", "Left Left Enter", ButtonCode.RaceLeader)]
    [InlineData("daily-board", "Left Left Left Right Enter", ButtonCode.WatchBoardRun + 1)]
    [InlineData("daily-board", "Left Left Left Right Up Enter", ButtonCode.WatchBoardRun)]
    public void Keys_and_the_pad_move_the_focus_and_press_what_it_holds(string screen, string script, int code)
    {
        var s = MenuScreenScene.Start().Show(screen);
        s.Settle();
        Assert.Equal(code, Play(s, script));
    }

    [Theory]
    [InlineData("key")]
    [InlineData("stick")]
    public void A_steering_key_held_through_a_crash_leaves_the_game_over_focus_on_play(string held)
    {
        var s = MenuScene.Start();
        s.Press(ButtonCode.Play);
        s.Wait(1.0);
        if (held == "key") s.backend.KeyDown(Key.Left);
        else s.backend.SetStick(new Vector2(-1f, 0f));
        s.Wait(0.5);
        s.Crash();
        s.Wait(0.7);   // past the held direction's repeat delay, in the menu
        if (held == "key") s.backend.KeyUp(Key.Left);
        else s.backend.SetStick(Vector2.Zero);
        Engine.RunFrame();

        Assert.True(Engine.Gui.focus.Has(s.menu.btn.play), "the focus stayed on play");
        s.backend.KeyDown(Key.Enter);
        Engine.RunFrame();
        s.backend.KeyUp(Key.Enter);
        Engine.RunFrame();
        Assert.Equal(State.game, Globals.gameState);
    }

    [Theory]
    [InlineData("en_US.UTF-8", "Player")]
    [InlineData("zh_CN.UTF-8", "玩家")]
    public void The_name_prompt_opens_on_its_enter_key_which_accepts_the_default_name_and_the_focus_returns_to_send(string language, string defaultName)
    {
        var s = MenuScene.Start(language: language);
        Globals.bestScore = 5000;
        void Keys(string script, double settle)
        {
            foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Tap(s.backend, step);
            s.Wait(settle);
        }
        Keys("Left Left Enter", 1.5);              // scores
        Assert.Equal(1f, s.menu.scoreAlpha);
        Keys("Up Up Down Enter", 1.0);             // send: the name has never been confirmed, so it is asked for
        Assert.True(s.menu.keyboard.visible);
        Assert.Equal("", Globals.playerName);      // the default is a placeholder
        Assert.Equal(defaultName, s.menu.DefaultName);

        s.Http.body = "false: refused";           // the post fails, so send stays there to come back to
        Keys("Enter", 1.0);                        // the keyboard's Enter, which has the focus
        Assert.Contains(s.Http.urls, u => u.Contains("adduserstats.php") && u.Contains("name=" + QueryEscape.Escape(defaultName) + "&"));
        Assert.Equal(defaultName, Globals.playerName);
        Keys("Enter", 1.0);                        // the upload window's only button
        Assert.Equal(0f, s.menu.uploadingWindowAlpha);
        Assert.True(Engine.Gui.focus.Has(s.menu.btn.send), "the focus is back on send");
    }

    [Fact]
    public void Leaving_the_settings_gives_the_focus_back_to_the_settings_button()
    {
        var s = MenuScene.Start();
        void Keys(string script, double settle)
        {
            foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Tap(s.backend, step);
            s.Wait(settle);
        }
        Keys("Up Up Enter", 1.5);
        Assert.Equal(1f, s.menu.settingsAlpha);
        Keys("Escape", 1.5);
        Assert.Equal(1f, s.menu.mainAlpha);
        Assert.True(Engine.Gui.focus.Has(s.menu.btn.settings));
        Keys("Enter", 1.5);                        // by habit: the settings again, not a run
        Assert.Equal(State.menu, Globals.gameState);
        Assert.Equal(1f, s.menu.settingsAlpha);
    }

    [Theory]
    [InlineData("main", "Right Right")]        // the game logo, which reaches past the right edge
    [InlineData("pause", "Right Right Down")]  // the pause menu's game logo, against the bottom right
    [InlineData("name", "A Tab")]              // the keyboard's first key, against the left edge
    [InlineData("name", "A")]                  // its Enter, in the bottom right corner
    public void Every_focus_ring_lies_inside_the_window(string screen, string script)
    {
        var s = MenuScreenScene.Start().Show(screen);
        if (screen == "name") s.menu.StartRoutine(s.menu.keyboard.Show(0f));
        s.Settle();
        Play(s, script);
        Engine.RunFrame();
        var bars = Rings(s.backend);
        Assert.Equal(4, bars.Count);
        foreach (var bar in bars)
            Assert.True(bar.x >= 0f && bar.y >= 0f && bar.xMax <= 1280.01f && bar.yMax <= 720.01f, "a bar at " + bar);
    }

    [Fact]
    public void The_ring_shows_on_a_key_goes_with_the_mouse_and_follows_the_focus()
    {
        var s = MenuScreenScene.Start().Show("main");
        s.Settle();
        // A settled screen shows no ring before the first key.
        Assert.Empty(Rings(s.backend));

        Play(s, "Left");
        // The button's rectangle is in design units and the ring is read in screen pixels, so the
        // rectangle is converted first.
        Assert.True(RingAround(s.backend, Engine.Gui.ScreenBounds(s.btn.play.rect)), "the ring is drawn around the play button");

        Play(s, "Left");
        Assert.True(Engine.Gui.focus.Has(s.btn.scores));
        Assert.True(RingAround(s.backend, Engine.Gui.ScreenBounds(s.btn.scores.rect)), "the ring follows to the scores button");

        s.backend.MovePointer(10f, 10f);
        Engine.RunFrame();
        Engine.RunFrame();
        Assert.Empty(Rings(s.backend));
        Assert.True(Engine.Gui.focus.Has(s.btn.scores), "the mouse hides the focus but keeps where it was");

        Play(s, "Down");
        Assert.True(Engine.Gui.focus.Has(s.btn.scores), "the first key shows the focus without moving it");
        Assert.True(RingAround(s.backend, Engine.Gui.ScreenBounds(s.btn.scores.rect)));

        // Round the settings button, drawn turned by −45°, the ring stands upright about its centre.
        Play(s, "Right Up");
        // Right leads from scores back to play, and Up from there to settings.
        Assert.True(Engine.Gui.focus.Has(s.btn.settings));
        // The rectangle is stated before the turn, so its centre is turned by the same angle to
        // compare it with what is on screen.
        var centre = MenuScreenScene.Turned(s.btn.settings.rect.center, -45f);
        // The first edge must be exactly level and the second exactly vertical; a bar turned with
        // the button would fail both.
        foreach (var q in s.backend.lastGui)
            if (q.texture == null && q.color == GuiFocus.RingColor)
                Assert.True(q.p0.Y == q.p1.Y && q.p1.X == q.p2.X, "an upright bar");
        var bars = Rings(s.backend);
        // The middle of the rectangle that the four bars span.
        var ringCentre = new Vector2((bars.Min(r => r.x) + bars.Max(r => r.xMax)) / 2f, (bars.Min(r => r.y) + bars.Max(r => r.yMax)) / 2f);
        Assert.True(Vector2.Distance(centre, ringCentre) < 1f, $"ring centred at {ringCentre}, the button at {centre}");
    }

    [Fact]
    public void The_focus_reaches_only_a_screen_that_takes_clicks()
    {
        var s = MenuScreenScene.Start().Show("main");
        s.Settle();
        // Enter on this screen would otherwise start a run at once, so None below shows that the
        // flag holds the keys back.
        s.menu.clickable = false;
        // One frame passes with the flag off before any key arrives.
        Engine.RunFrame();
        Assert.Equal(ButtonCode.None, Play(s, "Enter"));
        Assert.Equal(ButtonCode.None, Play(s, "Left Left Enter"));
        Assert.Empty(Rings(s.backend));
    }

    [Fact]
    public void An_on_off_pair_keeps_the_focus_and_the_slider_takes_left_and_right()
    {
        var s = MenuScene.Start();
        s.Press(ButtonCode.Settings);
        // Time for the settings screen to come in, so that its buttons take the keys.
        s.Wait(1.5);
        int control = Globals.controlType;
        // Shown on the control type's button, the screen's first.
        s.backend.KeyDown(Key.Down);
        Engine.RunFrame();
        s.backend.KeyUp(Key.Down);
        Tap(s.backend, "Enter");
        Engine.RunFrame();
        Assert.NotEqual(control, Globals.controlType);
        // The first Enter switched the setting. The second can switch it back only if the focus
        // stayed with the pair, since no arrow was pressed in between.
        Tap(s.backend, "Enter");
        Engine.RunFrame();
        Assert.Equal(control, Globals.controlType);

        // Down from the control button reaches the slider under the icons.
        Tap(s.backend, "Down");
        Assert.True(Engine.Gui.focus.Has(s.menu.btn.sensSlider));
        float before = Globals.sensivity;
        Tap(s.backend, "Left");
        Tap(s.backend, "Left");
        // A press moves the slider by 1 / KeySteps, so two take off twice that, stopping at 0.
        Assert.Equal(Math.Max(0f, before - 2f / Slider.KeySteps), Globals.sensivity, 4);
        Assert.True(Engine.Gui.focus.Has(s.menu.btn.sensSlider), "left and right do not leave the slider");
        Tap(s.backend, "Right");
        // Two steps left and one right leave it one step lower, provided the start was at least
        // two steps above 0 so that neither left was cut short.
        Assert.Equal(Math.Max(0f, before - 1f / Slider.KeySteps), Globals.sensivity, 4);
    }

    [Fact]
    public void Up_and_down_scroll_the_focused_score_list_and_leave_it_at_its_top()
    {
        var s = MenuScreenScene.Start().Show("scores");
        var list = s.btn.scoreList;
        var rows = new System.Text.StringBuilder();
        for (int i = 1; i <= 30; i++) rows.Append(i).Append(".Pilot ").Append(i).Append('\t').Append(1000 - i).Append('\n');
        list.players = rows.ToString().TrimEnd('\n');
        list.dataIsLoaded = true;
        s.Settle();
        float row = list.rect.height / list.lines;

        // From Back past the tenth row's watch mark, which stands between them.
        Play(s, "Left Left Left");
        Assert.True(Engine.Gui.focus.Has(list));
        Play(s, "Down Down Down");
        Assert.Equal(3f * row, list.touchOffset, 3);
        Assert.True(RingAround(s.backend, Engine.Gui.ScreenBounds(list.rect)));
        // Held, it runs on to the last row and stops there, the focus staying on the list.
        s.backend.KeyDown(Key.Down);
        Engine.RunSeconds(5.0);
        s.backend.KeyUp(Key.Down);
        Engine.RunFrame();
        Assert.Equal(30 * row - list.rect.height, list.touchOffset, 3);
        Assert.True(Engine.Gui.focus.Has(list));

        list.touchOffset = row;
        Engine.RunFrame();
        Play(s, "Up");
        Assert.Equal(0f, list.touchOffset);
        Assert.True(Engine.Gui.focus.Has(list));
        Play(s, "Up");
        Assert.True(Engine.Gui.focus.Has(s.btn.month), "at the top, up goes on to the tab above");
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    [InlineData("stick")]
    public void A_held_direction_repeats_after_a_delay_on_the_keyboard(string source)
    {
        var s = MenuScreenScene.Start().Show("name");
        Globals.playerName = "";
        s.menu.StartRoutine(s.menu.keyboard.Show(0f));
        s.Settle();
        Tap(s.backend, "A"); // shows the focus where the keyboard puts it, on its Enter
        Tap(s.backend, "Tab"); // round to the first key, 1

        var b = s.backend;
        void Hold(bool down)
        {
            switch (source)
            {
                case "key": if (down) b.KeyDown(Key.Right); else b.KeyUp(Key.Right); break;
                case "pad": if (down) b.PadDown(PadButton.Right); else b.PadUp(PadButton.Right); break;
                default: b.SetStick(down ? new Vector2(0.9f, 0.1f) : new Vector2(0.2f, 0f)); break;
            }
        }
        // 0.7 s held: the press, then 0.4, 0.52 and 0.64 s: four steps, from 1 to 5.
        Hold(true);
        Engine.RunSeconds(0.7);
        Hold(false);
        Engine.RunFrame();
        Tap(b, "A");
        Assert.Equal("5", Globals.playerName);
    }

    [Fact]
    public void A_stick_resting_between_its_thresholds_moves_once()
    {
        var s = MenuScreenScene.Start().Show("name");
        Globals.playerName = "";
        s.menu.StartRoutine(s.menu.keyboard.Show(0f));
        s.Settle();
        Tap(s.backend, "A");
        Tap(s.backend, "Tab"); // from the keyboard's Enter round to its first key, 1
        // Over the engage threshold for a frame, then resting above the release one: one step only,
        // however long it rests (the repeat needs a held direction, which the drift does not restart).
        s.backend.SetStick(new Vector2(0.6f, 0f));
        Engine.RunFrame();
        s.backend.SetStick(new Vector2(0.35f, 0f));
        Engine.RunFrame();
        s.backend.SetStick(new Vector2(0.1f, 0f));
        Engine.RunFrame();
        s.backend.SetStick(new Vector2(0.45f, 0f));
        Engine.RunSeconds(1.0);
        Tap(s.backend, "A");
        Assert.Equal("2", Globals.playerName);
    }

    [Fact]
    public void Physical_typing_keeps_working_beside_the_keyboard_focus()
    {
        var s = MenuScreenScene.Start().Show("name");
        Globals.playerName = "";
        var kb = s.menu.keyboard;
        s.menu.StartRoutine(kb.Show(0f));
        s.Settle();
        var b = s.backend;

        // Hidden focus: typed letters and a space go in, Enter is the keyboard's Enter.
        foreach (var (key, c) in new[] { (Key.A, 'a'), (Key.Space, ' '), (Key.B, 'b') })
        {
            b.KeyDown(key, c);
            Engine.RunFrame();
            b.KeyUp(key);
        }
        Assert.Equal("a b", Globals.playerName);
        Assert.Equal(ButtonCode.NameEntered, Play(s, "Enter"));

        // Shown by a key (on the keyboard's Enter), moved to q, Enter presses the focused key instead and the name is not sent.
        Assert.Equal(ButtonCode.None, Play(s, "Tab Tab Down"));
        Assert.Equal("a b", Globals.playerName);
        Assert.Equal(ButtonCode.None, Play(s, "Enter"));
        Assert.Equal("a bq", Globals.playerName);
        // Typing hides the focus again, and Enter sends.
        b.KeyDown(Key.C, 'c');
        Engine.RunFrame();
        b.KeyUp(Key.C);
        s.menu.menuBtn = ButtonCode.None;
        Assert.Equal(ButtonCode.NameEntered, Play(s, "Enter"));
        Assert.Equal("a bqc", Globals.playerName);
    }

    [Fact]
    public void B_goes_back_and_Start_pauses_and_resumes_a_run()
    {
        var s = MenuScene.Start();
        s.Press(ButtonCode.Settings);
        s.Wait(1.5);
        Tap(s.backend, "B");
        s.Wait(1.5);
        // An alpha of 1 means that the main screen is fully back.
        Assert.Equal(1f, s.menu.mainAlpha);

        Tap(s.backend, "Enter");
        s.Wait(1.0);
        Assert.Equal(State.game, Globals.gameState);
        Tap(s.backend, "Start");
        s.Wait(1.0);
        Assert.True(s.menu.gameMenuEnabled);
        // A paused run has its time scale at 0, so game time stands still.
        Assert.Equal(0f, Engine.Time.timeScale);
        // Resumed as the pause menu's button resumes: after the count back in.
        Tap(s.backend, "Start");
        // The whole count, its number of steps times the length of each, and half a second to
        // spare.
        s.Wait(ResumeCountdown.From * ResumeCountdown.StepSeconds + 0.5);
        Assert.False(s.menu.gameMenuEnabled);
        Assert.Equal(1f, Engine.Time.timeScale);
    }

    [Fact]
    public void A_whole_session_is_played_with_keys_only()
    {
        var s = MenuScene.Start();
        var b = s.backend;
        void Keys(string script, double settle)
        {
            foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Tap(b, step);
            s.Wait(settle);
        }
        void Steer(Key key)
        {
            b.KeyDown(key);
            s.Wait(0.3);
            b.KeyUp(key);
        }

        Keys("Enter", 0.5);
        Assert.Equal(State.game, Globals.gameState);
        Steer(Key.Left);
        Steer(Key.Right);
        Keys("Escape", 1.0);
        Assert.True(s.menu.gameMenuEnabled);
        Keys("Enter", ResumeCountdown.From * ResumeCountdown.StepSeconds + 0.5);
        Assert.Equal(1f, Engine.Time.timeScale);
        Keys("Escape", 1.0);
        Keys("Down Enter", 1.0);
        Assert.Equal(1f, s.menu.quitMenuAlpha);
        Keys("Left Enter", 1.5);
        Assert.Equal(State.menu, Globals.gameState);
        Assert.Equal(1f, s.menu.mainAlpha);

        Keys("Tab Enter", 1.5);
        Assert.Equal(1f, s.menu.settingsAlpha);
        Keys("Right Enter", 0.3);
        Assert.Equal(0, Globals.sound);
        Keys("Escape", 1.5);
        Assert.Equal(1f, s.menu.mainAlpha);

        Keys("Left Enter", 1.5);
        Assert.Equal(1f, s.menu.scoreAlpha);
        Keys("Up Up Up Up Enter", 1.0);
        Assert.True(s.menu.keyboard.visible);
        // The focus comes up on the keyboard's Enter: Tab round to 1, which replaces the default name,
        // two to the right 3, and Shift-Tab back round past the first key to the Enter.
        Keys("Tab Enter Right Right Enter ShiftTab ShiftTab ShiftTab Enter", 1.0);
        Assert.False(s.menu.keyboard.visible);
        Assert.Equal("13", Engine.Prefs.GetString(Sys.KeyPlayerName));
        // Back on the name field, which brought the keyboard up; send lies below it.
        Keys("Down Enter", 1.0);
        Assert.Contains(s.Http.urls, u => u.Contains("adduserstats.php") && u.Contains("name=13&"));
        Assert.Equal(1f, s.menu.uploadingWindowAlpha);

        Keys("Enter", 1.0);
        Assert.Equal(0f, s.menu.uploadingWindowAlpha);
        Keys("Escape", 1.5);
        Assert.Equal(1f, s.menu.mainAlpha);
        Keys("Escape", 1.5);
        Assert.Equal(1f, s.menu.exitAlpha);
        Keys("Left Enter", 0.1);
        Assert.True(((RecordingShell)Engine.Shell).quitRequested);
    }

    /// <summary>
    /// A frame-exact input script with no per-frame allocation: each frame sets the keys, pad buttons,
    /// stick and pointer of its row, through the same entries the backends use.
    /// </summary>
    private sealed class FrameScript : IInputProvider
    {
        private readonly (Key key, PadButton pad, Vector2 stick, Vector2 pointer)[] _rows;
        private int _frame;
        public FrameScript(params (Key, PadButton, Vector2, Vector2)[] rows) => _rows = rows;

        /// <summary>
        /// Runs once for each frame. Keys that are in neither the navigation list nor Shift are
        /// ignored, so a row naming one of them presses nothing.
        /// </summary>
        public void Provide(InputState input, ScreenInfo screen)
        {
            // The index wraps, so the script starts over after its last row and can run for
            // several passes.
            var row = _rows[_frame++ % _rows.Length];
            // Each key is set up or down in every frame, so the key of the row before is let go
            // without a row of its own for it.
            foreach (var k in Navigation) input.SetKey(k, k == row.key);
            input.SetKey(Key.LeftShift, row.key == Key.LeftShift);
            foreach (var p in Pads) input.SetPadButton(p, p == row.pad);
            input.leftStick = row.stick;
            input.mousePosition = row.pointer;
        }

        /// <summary>
        /// Made once and shared, because building these lists in each frame would show up in the
        /// allocation count.
        /// </summary>
        private static readonly Key[] Navigation = { Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right };
        private static readonly PadButton[] Pads = { PadButton.Up, PadButton.Down, PadButton.Left, PadButton.Right };
    }

    [Fact]
    public void Moving_showing_and_hiding_the_focus_allocates_nothing_per_frame()
    {
        var s = MenuScreenScene.Start().Show("settings");
        s.Settle();
        var still = new Vector2(640f, 360f);
        var rows = new List<(Key, PadButton, Vector2, Vector2)>();
        // Adds the same row several times and then one with nothing held. That last row ends the
        // press, so nine Tabs in a row are nine presses and not one long hold.
        void Add(int frames, Key key = Key.None, PadButton pad = PadButton.None, Vector2 stick = default, Vector2? pointer = null)
        {
            for (int i = 0; i < frames; i++) rows.Add((key, pad, stick, pointer ?? still));
            rows.Add((Key.None, PadButton.None, Vector2.Zero, pointer ?? still));
        }
        // Tab round, a held arrow that repeats, the stick, the d-pad, the slider's left and right, and
        // the mouse hiding the ring, which the next key shows again.
        for (int i = 0; i < 9; i++) Add(1, Key.Tab);
        Add(40, Key.Down);
        Add(40, stick: new Vector2(0f, -0.8f));
        Add(1, pad: PadButton.Left);
        Add(30, Key.Right);
        Add(2, pointer: new Vector2(300f, 300f));
        // The pointer jumps back in this same frame, and the key must still bring the ring up,
        // which the last assertion relies on.
        Add(1, Key.Up);
        Engine.InputProviders.Add(new FrameScript(rows.ToArray()));
        try
        {
            // The first pass takes the one-time allocations, such as code run for the first time
            // and lists growing to size, out of the measurement.
            Engine.RunFrames(rows.Count);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Two more full passes, so each kind of move is measured twice.
            Engine.RunFrames(2 * rows.Count);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);
            // Guards against an empty result: a focus that never showed would allocate nothing
            // either.
            Assert.True(Engine.Gui.focus.visible);
        }
        finally
        {
            // The list belongs to the static engine, so the script is taken out even on failure,
            // or it would go on feeding the next test.
            Engine.InputProviders.Clear();
        }
    }
}
