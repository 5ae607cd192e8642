/*
 * Drives the menu through button codes and the back key, then checks the screens, settings and
 * stored preferences that result. Apart from the caption test, which boots the engine itself, each
 * test builds its scene with MenuScene.Start, sends codes with Press or Escape, and lets timed
 * fades run with Wait. An assertion right after Press claims an immediate effect, while one after
 * Wait claims only where a fade has ended. Globals, Engine.Prefs and Engine.Shell are reached
 * statically, so values a test depends on are set after its scene has started.
 */
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.Menus;

public class MenuControllerTests
{
    [Fact]
    public void The_first_frame_sets_the_screens_and_fades_the_main_screen_in()
    {
        // Without settling, the scene is still at the start of its fade-in. The tests that use the
        // default start find the main screen at full opacity and the menu unlocked.
        var s = MenuScene.Start(settle: false);
        var menu = s.menu;
        Assert.Same(Globals.data.button, menu.btn);
        Assert.Same(Globals.data.image, menu.img);
        Assert.Equal(new[] { 0.14f, 0.2f, 0.25f, 0.28f, 0.35f, 0.5f, 0.55f, 0.6f, 0.7f, 0.8f },
            new[] { menu.alpha014, menu.alpha02, menu.alpha025, menu.alpha028, menu.alpha035, menu.alpha05, menu.alpha055, menu.alpha06, menu.alpha07, menu.alpha08 });
        Assert.Equal(1f, menu.screenGradAlpha);
        Assert.Equal(0f, menu.screenGrad2Alpha);
        Assert.True(menu.menuEnabled);
        Assert.False(menu.gameMenuEnabled);
        // The first step of the main screen's fade-in has already run.
        Assert.Equal(0f, menu.mainAlpha);
        Assert.False(menu.clickable);
        Assert.True(Engine.Log.Contains("uuid = " + PluginScript.GetUUID()));

        // The fade-in has to finish within 0.3 s, and the input lock has to be released by then as
        // well.
        s.Wait(0.3);
        Assert.Equal(1f, menu.mainAlpha);
        Assert.True(menu.clickable);
        Assert.Equal(Vector2.Zero, menu.ringOffset);
    }

    [Theory]
    [InlineData("en_US.UTF-8")]
    [InlineData("zh_CN.UTF-8")]
    [InlineData("zh_TW.UTF-8")]
    public void Every_caption_comes_from_the_table_of_the_device_language(string language)
    {
        // Booted by hand because the language is part of the engine's configuration and must be
        // known before the scene is built. The captions are read straight after loading, with no
        // Wait in between.
        Globals.Reset();
        var resources = new FolderResourceStore(Path.Combine(AppContext.BaseDirectory, "resources"));
        Engine.Boot(new HeadlessBackend(), new EngineConfig { echoLog = false, systemLanguage = language, resources = resources });
        Engine.LoadScene(GameScene.Build);
        var menu = Globals.menu;
        var store = GTXTStorageLoc.Instance;
        // Pairs a field of Menu with its id in the text table. The two differ in case and
        // sometimes in wording, as with Uploading and upl_ing, so neither can be derived from the
        // other.
        var captions = new (string field, string id)[]
        {
            ("score", "score"), ("best", "best"), ("Controls", "controls"), ("Audio", "audio"), ("Graphics", "graphics"),
            ("Sensivity", "sensivity"), ("OK", "ok"), ("Default", "default"), ("Back", "back"), ("Today", "today"),
            ("Month", "month"), ("AllTime", "alltime"), ("Name", "name"), ("Send", "send"), ("Uploading", "upl_ing"),
            ("UploadComplete", "upl_comp"), ("UploadFailed", "upl_fail"), ("Cancel", "cancel"), ("Change", "change_name"),
            ("High", "high"), ("Low", "low"), ("top100", "top100"), ("yes", "yes"), ("no", "no"), ("exit", "exit"),
            ("pause", "pause"), ("resume", "resume"), ("main_menu", "main_menu"), ("quit", "quit"),
            ("Daily", "daily"), ("DailyBoard", "daily_board"),
        };
        foreach (var (field, id) in captions)
        {
            // The field is found by name at run time, so renaming it in Menu still compiles but
            // fails here with a null reference. GetField without binding flags finds only public
            // fields.
            var text = (string)typeof(Menu).GetField(field)!.GetValue(menu)!;
            Assert.Equal(store.Get(id), text);
            // The equality above would also hold if the table handed back the id for a text it
            // lacks. This check demands a real text, which must differ from the id at least in
            // case.
            Assert.NotEqual(id, text);
        }
        Assert.Equal(store.Get("loading"), Menu.Loading);
        Assert.Equal(store.Get("con_failed"), Menu.ConnectionFailed);
        Assert.Equal(store.Get("con_error"), Menu.ConnectionError);
        Assert.NotEqual("con_error", Menu.ConnectionError);
    }

    [Fact]
    public void The_back_key_opens_and_closes_the_exit_screen_but_not_during_a_fade()
    {
        var s = MenuScene.Start();
        var menu = s.menu;
        // The lock is set as the key is handled, before the opacity is checked for any change, so
        // further input is already refused at the start of the fade.
        s.Escape();
        Assert.False(menu.clickable);
        Engine.RunFrame();
        Assert.True(menu.mainAlpha < 1f);

        // Mid-fade: neither screen is fully shown and the menu is locked.
        s.Wait(0.2);
        // If this second key were accepted, it would head back to the main screen. The exit screen
        // being fully shown 0.4 s later proves that it was dropped, not queued.
        s.Escape();
        s.Wait(0.4);
        Assert.Equal(0f, menu.mainAlpha);
        Assert.Equal(1f, menu.exitAlpha);

        s.Escape();
        s.Wait(0.5);
        Assert.Equal(1f, menu.mainAlpha);
        Assert.Equal(0f, menu.exitAlpha);
        Assert.True(menu.clickable);
    }

    /// <summary>
    /// Attributes take only constants, so the screen is given by the name of its opacity field in
    /// Menu and read by reflection.
    /// </summary>
    [Theory]
    [InlineData(ButtonCode.Settings, "settingsAlpha")]
    [InlineData(ButtonCode.Scores, "scoreAlpha")]
    [InlineData(ButtonCode.Exit, "exitAlpha")]
    public void A_ring_button_replaces_the_main_screen_and_the_back_key_returns(int code, string screenAlpha)
    {
        var s = MenuScene.Start();
        var menu = s.menu;
        var field = typeof(Menu).GetField(screenAlpha)!;
        s.Press(code);
        s.Wait(0.5);
        Assert.Equal(0f, menu.mainAlpha);
        Assert.Equal(1f, (float)field.GetValue(menu)!);

        s.Escape();
        s.Wait(0.5);
        Assert.Equal(1f, menu.mainAlpha);
        Assert.Equal(0f, (float)field.GetValue(menu)!);
    }

    [Theory]
    [InlineData(ButtonCode.Settings, ButtonCode.SettingsOk, "settingsAlpha")]
    [InlineData(ButtonCode.Scores, ButtonCode.ScoresBack, "scoreAlpha")]
    [InlineData(ButtonCode.Exit, ButtonCode.ExitNo, "exitAlpha")]
    public void The_back_buttons_return_to_the_main_screen(int open, int code, string screenAlpha)
    {
        var s = MenuScene.Start();
        var menu = s.menu;
        var field = typeof(Menu).GetField(screenAlpha)!;
        s.Press(open);
        s.Wait(0.5);
        s.Press(code);
        // The new screen waits 0.2 s before it moves.
        s.Wait(0.15);
        Assert.Equal(0f, menu.mainAlpha);
        // The first 0.15 s lies inside the delay, so the main screen is still at zero there. This
        // brings the total to 0.5 s, enough for both the delay and the fade.
        s.Wait(0.35);
        Assert.Equal(1f, menu.mainAlpha);
        Assert.Equal(0f, (float)field.GetValue(menu)!);
    }

    /// <summary>
    /// The On and Off codes act on the state they name: SoundOn takes sound from 1 to 0, and
    /// SoundOff takes it from 0 to 1. Tilt and Touch instead lead to a fixed value, 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(ButtonCode.Tilt, "controlType", 0, 1)]
    [InlineData(ButtonCode.Touch, "controlType", 1, 0)]
    [InlineData(ButtonCode.SoundOn, "sound", 1, 0)]
    [InlineData(ButtonCode.SoundOff, "sound", 0, 1)]
    [InlineData(ButtonCode.MusicOn, "music", 1, 0)]
    [InlineData(ButtonCode.MusicOff, "music", 0, 1)]
    [InlineData(ButtonCode.GraphicsHigh, "graphics", 1, 0)]
    [InlineData(ButtonCode.GraphicsLow, "graphics", 0, 1)]
    public void Setting_switches_flip_their_value(int code, string setting, int before, int after)
    {
        var s = MenuScene.Start();
        var field = typeof(Globals).GetField(setting)!;
        // The target is null because the settings are static fields of Globals. Writing the
        // starting value here makes each row independent of the defaults.
        field.SetValue(null, before);
        s.Press(code);
        Assert.Equal(after, (int)field.GetValue(null)!);
    }

    [Fact]
    public void The_frame_cap_toggle_lifts_and_restores_the_cap_at_once_and_the_default_button_brings_it_back()
    {
        var s = MenuScene.Start();
        // A toggle's code is the base code plus its position in SettingsTable.All. Looking the
        // position up keeps the test valid when the table is reordered.
        int code = ButtonCode.SettingToggle + Array.IndexOf(SettingsTable.All, SettingsTable.UncappedFrameRate);
        s.Press(ButtonCode.Settings);
        s.Wait(0.5);
        Assert.Equal(true, s.backend.frameRateCapped);

        s.Press(code);
        // The setting and the backend's flag are opposites: 1 means uncapped, so the cap must be
        // off. No Wait comes between press and check, so the change has to reach the backend at
        // once.
        Assert.Equal((1, false), (Globals.uncappedFrameRate, s.backend.frameRateCapped));
        s.Press(code);
        Assert.Equal((0, true), (Globals.uncappedFrameRate, s.backend.frameRateCapped));
        // Lifts the cap a third time so that the default button has something to undo.
        s.Press(code);
        s.Press(ButtonCode.SettingsDefault);
        Assert.Equal((0, true), (Globals.uncappedFrameRate, s.backend.frameRateCapped));

        s.Press(code);
        s.Press(ButtonCode.SettingsOk);
        // The toggle changes the running game at once, but the preference is checked only after
        // OK, which is what stores it.
        Assert.Equal(1, Engine.Prefs.GetInt(Sys.KeyUncappedFrameRate));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_the_settings_by_back_key_or_ok_stores_them(bool byKey)
    {
        var s = MenuScene.Start();
        s.Press(ButtonCode.Settings);
        s.Wait(0.5);
        s.Press(ButtonCode.Touch);
        s.Press(ButtonCode.SoundOn);
        s.Press(ButtonCode.MusicOn);
        Globals.sensivity = 0.75f;
        // Makes sure the value is not in the preferences yet, so that finding it there later
        // proves that leaving the screen wrote it.
        Assert.False(Engine.Prefs.GetFloat(Sys.KeySensivity) == 0.75f);

        if (byKey) s.Escape();
        else s.Press(ButtonCode.SettingsOk);
        // Read before any Wait: the settings are stored when the screen is left, not when its fade
        // ends.
        Assert.Equal(0, Engine.Prefs.GetInt(Sys.KeyControlType));
        Assert.Equal(0.75f, Engine.Prefs.GetFloat(Sys.KeySensivity));
        Assert.Equal(0, Engine.Prefs.GetInt(Sys.KeySound));
        Assert.Equal(0, Engine.Prefs.GetInt(Sys.KeyMusic));
        s.Wait(0.5);
        Assert.Equal(1f, s.menu.mainAlpha);
    }

    [Fact]
    public void The_default_button_resets_the_settings_without_storing_them()
    {
        var s = MenuScene.Start();
        s.Press(ButtonCode.Settings);
        s.Wait(0.5);
        // Stores values that differ from the defaults first. Otherwise the checks at the end could
        // not tell untouched preferences from ones overwritten by the default button.
        Globals.sensivity = 0.9f;
        s.Press(ButtonCode.SoundOn);
        s.Press(ButtonCode.SettingsOk);
        s.Wait(0.5);
        s.Press(ButtonCode.Settings);
        s.Wait(0.5);

        s.Press(ButtonCode.SettingsDefault);
        Assert.Equal(Globals.defaultSensivity, Globals.sensivity);
        Assert.Equal(1, Globals.sound);
        // The defaults apply only to the live values, so the preferences still hold the 0.9 and
        // the 0 that OK stored earlier.
        Assert.Equal(0.9f, Engine.Prefs.GetFloat(Sys.KeySensivity));
        Assert.Equal(0, Engine.Prefs.GetInt(Sys.KeySound));
    }

    /// <summary>
    /// The last column gives the tabs still pressed afterwards, in the order today, month, all
    /// time, daily. Choosing another period leaves only its own tab pressed, while the last two
    /// rows choose the current period again and release nothing.
    /// </summary>
    [Theory]
    [InlineData("alltime", ButtonCode.Today, "today", "TFFF")]
    [InlineData("alltime", ButtonCode.Month, "month", "FTFF")]
    [InlineData("today", ButtonCode.AllTime, "alltime", "FFTF")]
    [InlineData("month", ButtonCode.DailyBoard, "daily", "FFFT")]
    [InlineData("daily", ButtonCode.Today, "today", "TFFF")]
    [InlineData("alltime", ButtonCode.AllTime, "alltime", "TTTT")]
    [InlineData("month", ButtonCode.Month, "month", "TTTT")]
    public void A_period_tab_switches_the_list_and_releases_the_other_tabs(string before, int code, string after, string pressed)
    {
        var s = MenuScene.Start();
        var btn = s.menu.btn;
        btn.scoreList.period = before;
        // All four tabs start pressed so that every release shows up as an F.
        btn.today.isPressed = btn.month.isPressed = btn.allTime.isPressed = btn.daily.isPressed = true;
        s.Press(code);
        Assert.Equal(after, btn.scoreList.period);
        Assert.Equal(pressed, (btn.today.isPressed ? "T" : "F") + (btn.month.isPressed ? "T" : "F") + (btn.allTime.isPressed ? "T" : "F")
            + (btn.daily.isPressed ? "T" : "F"));
    }

    [Theory]
    [InlineData(ButtonCode.SiteLogo, "yes", 1)]
    [InlineData(ButtonCode.GameLogo, "yes", 1)]
    [InlineData(ButtonCode.SiteLogo, "no", 0)]
    [InlineData(ButtonCode.GameLogo, "back key", 0)]
    public void A_logo_asks_before_it_opens_the_store_page(int logo, string answer, int opened)
    {
        var s = MenuScene.Start();
        var shell = (RecordingShell)Engine.Shell;
        s.Press(logo);
        s.Wait(0.5);
        Assert.Empty(shell.openedUrls);           // nothing opens on the click itself
        Assert.Equal(1f, s.menu.linkAlpha);
        Assert.False(s.menu.clickable);           // the screen under the question is locked

        // "back key" is only a label in the test data, and it must have the same outcome as No.
        if (answer == "back key") s.Escape();
        else s.Press(answer == "yes" ? ButtonCode.LinkYes : ButtonCode.LinkNo);
        s.Wait(0.5);
        Assert.Equal(opened, shell.openedUrls.Count(u => u == BuildSettings.StorePageUrl));
        Assert.Equal(0f, s.menu.linkAlpha);
        Assert.True(s.menu.clickable);
        Assert.Equal(1f, s.menu.mainAlpha);       // the back key answered the question, it did not leave the main screen
    }

    [Fact]
    public void Yes_on_the_exit_screen_quits()
    {
        var s = MenuScene.Start();
        var shell = (RecordingShell)Engine.Shell;
        Assert.False(shell.quitRequested);
        s.Press(ButtonCode.ExitYes);
        Assert.True(shell.quitRequested);
    }

    [Fact]
    public void Holding_play_eases_the_ring_by_a_tenth_of_the_way_per_frame_and_back()
    {
        var s = MenuScene.Start();
        var menu = s.menu;
        // Each held frame covers a tenth of the distance left to 100: 0 + 10 = 10, then 10 + 0.1 *
        // 90 = 19. A frame without the code eases back towards zero by the same share, 19 * 0.9 =
        // 17.1.
        s.Press(ButtonCode.PlayHeld);
        Assert.Equal(10f, menu.ringAnimOffset.X, 4);
        s.Press(ButtonCode.PlayHeld);
        Assert.Equal(19f, menu.ringAnimOffset.X, 4);
        Engine.RunFrame();
        Assert.Equal(17.1f, menu.ringAnimOffset.X, 4);
        Assert.Equal(0f, menu.ringAnimOffset.Y);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    [InlineData(123456)]
    public void A_code_outside_the_table_does_nothing_and_is_cleared(int code)
    {
        var s = MenuScene.Start();
        var menu = s.menu;
        s.Press(code);
        // The code must be cleared even though nothing handled it, and the menu must not stay
        // locked by it.
        Assert.Equal(ButtonCode.None, menu.menuBtn);
        Assert.True(menu.clickable);
        Assert.Equal(1f, menu.mainAlpha);
        Assert.Equal(State.menu, Globals.gameState);
    }

    [Fact]
    public void The_keyboard_locks_the_menu_and_the_back_key_drops_the_unconfirmed_name()
    {
        var s = MenuScene.Start();
        var menu = s.menu;
        // The stored and the live name start out equal. Only the live one is changed later, so
        // getting "Stored" back shows that the typed text was discarded.
        Engine.Prefs.SetString("PlayerName", "Stored");
        Globals.playerName = "Stored";
        s.Press(ButtonCode.Scores);
        s.Wait(0.5);

        s.Press(ButtonCode.PlayerName);
        s.Wait(0.4);
        Assert.True(menu.keyboard.visible);
        Assert.True(menu.isKeyboard);
        Assert.False(menu.clickable);

        Globals.playerName = "Half typed";
        s.Escape();
        // The scores screen does not react while the keyboard is up.
        Assert.Equal(1f, menu.scoreAlpha);
        Assert.Equal("Stored", Globals.playerName);
        Assert.False(menu.keyboard.visible);
        Assert.False(menu.isKeyboard);
        Assert.True(menu.clickable);
        // A change of screen would have finished within this half second, so the scores screen
        // still being fully shown rules out one that merely started late.
        s.Wait(0.5);
        Assert.Equal(1f, menu.scoreAlpha);
    }

    [Fact]
    public void Confirming_a_name_from_the_scores_screen_stores_it_as_confirmed()
    {
        var s = MenuScene.Start();
        Assert.Equal(0, Globals.nameChanged);
        s.Press(ButtonCode.Scores);
        s.Wait(0.5);
        s.Press(ButtonCode.PlayerName);
        s.Wait(0.4);
        Globals.playerName = "Ace";
        s.Press(ButtonCode.NameEntered);
        Assert.Equal("Ace", Engine.Prefs.GetString(Sys.KeyPlayerName));
        Assert.Equal(1, Engine.Prefs.GetInt(Sys.KeyNameChanged));
        Assert.Equal(1, Globals.nameChanged);
        // The expected hash is computed now, with the new name and flag in place. A hash stored
        // before a value it covers had changed would not match.
        Assert.Equal(Sys.ProfileHash(), Engine.Prefs.GetString(Sys.KeyHash));
        s.Wait(0.4);
        Assert.False(s.menu.keyboard.visible);
        Assert.True(s.menu.clickable);
    }

    [Fact]
    public void Confirming_an_empty_name_from_the_scores_screen_restores_the_stored_one()
    {
        var s = MenuScene.Start();
        var menu = s.menu;
        Engine.Prefs.SetString("PlayerName", "Stored");
        Globals.playerName = "Stored";
        s.Press(ButtonCode.PlayerName);
        s.Wait(0.4);
        Globals.playerName = "";
        s.Press(ButtonCode.NameEntered);
        // The old name is back before the keyboard has had time to leave, so the empty one does
        // not linger during the slide-out.
        Assert.Equal("Stored", Globals.playerName);
        s.Wait(0.4);
        Assert.False(menu.keyboard.visible);
        Assert.True(menu.clickable);
    }
}
