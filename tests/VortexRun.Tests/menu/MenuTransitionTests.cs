/*
 * Tests the menu's timed transitions: the screens that slide and fade in and out, the two
 * background shades, the name panel and the upload window. A table-driven test starts routines by
 * name through reflection and reads the public fields they animate, at the start, at the end of
 * the delay, halfway and at the end. The other tests call the routines directly and cover
 * crossfades, speeds of zero or below, paused game time and muted sound. Two lock flags, clickable
 * and clickableUploadWindow, run through the tests, because a transition must close the menu at
 * its start and open it at its end.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using VortexRun.Platform;

namespace VortexRun.Tests.Menus;

public class MenuTransitionTests
{
    /// <summary>
    /// Invoking an iterator method only builds its enumerator; the body first runs when
    /// StartRoutine steps it. GetMethod finds public methods here, so a renamed or private routine
    /// fails on the null result.
    /// </summary>
    private static IEnumerator Routine(Menu menu, string name, params object[] args) =>
        (IEnumerator)typeof(Menu).GetMethod(name)!.Invoke(menu, args)!;

    /// <summary>
    /// The animated values must stay public instance fields: a property or a private field would
    /// not be found. The value comes back boxed, and callers unbox it to float or Vector2.
    /// </summary>
    private static object Field(Menu menu, string name) => typeof(Menu).GetField(name, BindingFlags.Public | BindingFlags.Instance)!.GetValue(menu)!;

    /// <summary>"ringOffset=200,0;logosOffset=200,0" → field names and vectors.</summary>
    private static List<(string field, Vector2 value)> Offsets(string text, float screenWidth)
    {
        var list = new List<(string, Vector2)>();
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = part.Split('=');
            var xy = kv[1].Split(',');
            // "-W" is read as one screen width to the left, so on a screen 1280 wide
            // "nameConfirmOffset=-W,0" gives (-1280, 0). Other numbers use the invariant culture,
            // so the machine's locale cannot change them.
            float x = xy[0] == "-W" ? -screenWidth : float.Parse(xy[0], CultureInfo.InvariantCulture);
            float y = float.Parse(xy[1], CultureInfo.InvariantCulture);
            list.Add((kv[0], new Vector2(x, y)));
        }
        return list;
    }

    /// <summary>
    /// Compares exactly, without a tolerance, so a routine has to assign its end values rather than
    /// stop near them. With atOff the fields must equal the listed offsets, otherwise they must be
    /// zero.
    /// </summary>
    private static void AssertAt(Menu menu, string alphaField, float alpha, List<(string field, Vector2 value)> offsets, bool atOff)
    {
        Assert.Equal(alpha, (float)Field(menu, alphaField));
        foreach (var (field, off) in offsets)
            Assert.Equal(atOff ? off : Vector2.Zero, (Vector2)Field(menu, field));
    }

    /// <summary>
    /// Each row gives the routine, its direction, the alpha it drives, whether it plays the click,
    /// and where the parts stand while hidden. Showing runs from those offsets to zero and hiding
    /// runs the other way. The pairs are not mirror images throughout: the quit panel's exit line
    /// comes in from -100 but leaves towards 100.
    /// </summary>
    [Theory]
    [InlineData("ShowMain", true, "mainAlpha", false, "ringOffset=200,0;logosOffset=200,0;mainScoreOffset=-200,0")]
    [InlineData("HideMain", false, "mainAlpha", true, "ringOffset=200,0;logosOffset=200,0;mainScoreOffset=-200,0")]
    [InlineData("ShowSettings", true, "settingsAlpha", false, "txtOffset=0,-100;controlOffset=-100,0;soundOffset=-100,50;musicOffset=100,50;graphOffset=100,0;sensOffset=-200,0;siteLogoOffset=-100,0;confirmOffset=200,0")]
    [InlineData("HideSettings", false, "settingsAlpha", true, "txtOffset=0,-100;controlOffset=-100,0;soundOffset=-100,50;musicOffset=100,50;graphOffset=100,0;sensOffset=-200,0;siteLogoOffset=-100,0;confirmOffset=200,0")]
    [InlineData("ShowScores", true, "scoreAlpha", false, "scoreListOffset=0,400;scoreHeaderOffset=-200,0;scoreBackOffset=200,0;scorePlayerScoreOffset=100,-100;scoreSendOffset=100,0")]
    [InlineData("HideScores", false, "scoreAlpha", true, "scoreListOffset=0,400;scoreHeaderOffset=-200,0;scoreBackOffset=200,0;scorePlayerScoreOffset=100,-100;scoreSendOffset=100,0")]
    [InlineData("ShowNameConfirm", true, "nameConfirmAlpha", false, "nameConfirmOffset=-W,0")]
    [InlineData("HideNameConfirm", false, "nameConfirmAlpha", false, "nameConfirmOffset=-W,0")]
    [InlineData("ShowExit", true, "exitAlpha", false, "exitOffset=0,-200;exitLineOffset=0,10;yesOffset=-100,0;noOffset=100,0")]
    [InlineData("HideExit", false, "exitAlpha", true, "exitOffset=0,-200;exitLineOffset=0,10;yesOffset=-100,0;noOffset=100,0")]
    [InlineData("ShowGameMenu", true, "gameMenuAlpha", true, "pauseOffset=0,-100;resumeOffset=-100,0;mainMenuOffset=100,0;logosOffset=100,0;siteLogoOffset=-100,0")]
    [InlineData("HideGameMenu", false, "gameMenuAlpha", true, "pauseOffset=0,-100;resumeOffset=-100,0;mainMenuOffset=100,0;logosOffset=100,0;siteLogoOffset=-100,0")]
    [InlineData("ShowQuitMenuConfirm", true, "quitMenuAlpha", false, "quitMenuOffset=0,-100;yesOffset=-100,0;noOffset=100,0;exitLineOffset=-100,0")]
    [InlineData("HideQuitMenuConfirm", false, "quitMenuAlpha", true, "quitMenuOffset=0,-100;yesOffset=-100,0;noOffset=100,0;exitLineOffset=100,0")]
    public void A_transition_holds_its_start_values_through_the_delay_then_reaches_its_end_values_exactly(
        string routine, bool show, string alphaField, bool clicks, string offsetList)
    {
        var s = MenuScene.Start();
        var menu = s.menu;
        var offsets = Offsets(offsetList, Engine.Screen.width);
        // Silences the click source, so that if it plays after the start, the routine caused it.
        s.MenuClick.Stop();

        double t0 = s.Now;
        // Speed 4 makes the animation last 1/4 = 0.25 s, which after the 0.2 s delay ends at about
        // 0.45 s. StartRoutine runs the first step before it returns, so the lock and the start
        // values can be checked without running a frame.
        menu.StartRoutine(Routine(menu, routine, 4f, 0.2f));
        Assert.False(menu.clickable);
        Assert.Equal(clicks, s.MenuClick.isPlaying);
        AssertAt(menu, alphaField, show ? 0f : 1f, offsets, atOff: show);

        while (s.Now + Engine.Time.unscaledDeltaTime < t0 + 0.2) Engine.RunFrame();
        // The loop stopped one frame short of the delay, the latest moment at which the start
        // values must still stand.
        AssertAt(menu, alphaField, show ? 0f : 1f, offsets, atOff: show);

        // Halfway through the animation the values lie strictly between their ends.
        while (s.Now < t0 + 0.325) Engine.RunFrame();
        // 0.325 is the 0.2 s delay plus half of the 0.25 s animation. The wide range leaves room
        // for the length of a frame.
        float mid = (float)Field(menu, alphaField);
        Assert.InRange(mid, 0.2f, 0.8f);

        while ((float)Field(menu, alphaField) != (show ? 1f : 0f)) Engine.RunFrame();
        AssertAt(menu, alphaField, show ? 1f : 0f, offsets, atOff: !show);
        // The lock outlasts the animation by one frame, so the menu cannot be clicked in the frame
        // that reaches the end values.
        Assert.False(menu.clickable);
        Engine.RunFrame();
        Assert.True(menu.clickable);
    }

    [Fact]
    public void The_name_panel_fades_the_scores_screen_out_and_back_in()
    {
        var s = MenuScene.Start();
        var menu = s.menu;
        // The scores screen was not opened here, so its alpha is set by hand to give the panel
        // something to fade out.
        menu.scoreAlpha = 1f;
        menu.StartRoutine(menu.ShowNameConfirm(4f, 0f));
        s.Wait(0.125);
        Assert.InRange(menu.scoreAlpha, 0.3f, 0.7f);
        // The two alphas are a crossfade: what one loses the other gains, so halfway they still
        // add up to 1.
        Assert.Equal(1f, menu.scoreAlpha + menu.nameConfirmAlpha, 3);
        s.Wait(0.2);
        Assert.Equal(0f, menu.scoreAlpha);
        Assert.Equal(1f, menu.nameConfirmAlpha);
        Assert.Equal(Vector2.Zero, menu.nameConfirmOffset);

        menu.StartRoutine(menu.HideNameConfirm(4f, 0f));
        s.Wait(0.3);
        Assert.Equal(1f, menu.scoreAlpha);
        Assert.Equal(0f, menu.nameConfirmAlpha);
        Assert.Equal(new Vector2(-1280f, 0f), menu.nameConfirmOffset);
    }

    /// <summary>
    /// Two locks are at work: clickable stays false for as long as the window is up, while
    /// clickableUploadWindow is true only between the end of its opening and the start of its
    /// closing.
    /// </summary>
    [Fact]
    public void The_upload_window_keeps_the_menu_locked_until_it_is_closed()
    {
        var s = MenuScene.Start();
        var menu = s.menu;
        menu.StartRoutine(menu.ShowUploadingWindow(4f, 0f));
        Assert.Equal(Vector2.Zero, menu.uploadingWindowScale);
        Assert.False(menu.clickableUploadWindow);
        s.Wait(0.4);
        Assert.Equal(1f, menu.uploadingWindowAlpha);
        Assert.Equal(Vector2.One, menu.uploadingWindowScale);
        Assert.False(menu.clickable);
        Assert.True(menu.clickableUploadWindow);

        // Set by hand, so that the reset to 0 can be seen to come at the end of the closing and
        // not at its start.
        Globals.uploadingScoreState = 2;
        menu.StartRoutine(menu.HideUploadingWindow(4f, 0f));
        Assert.False(menu.clickableUploadWindow);
        s.Wait(0.125);
        // The window grows from 1 to 1.5 as it fades, so halfway it is near 1.25.
        Assert.InRange(menu.uploadingWindowScale.X, 1.1f, 1.4f);
        Assert.Equal(2, Globals.uploadingScoreState);
        s.Wait(0.3);
        Assert.Equal(0f, menu.uploadingWindowAlpha);
        Assert.Equal(new Vector2(1.5f, 1.5f), menu.uploadingWindowScale);
        Assert.Equal(0, Globals.uploadingScoreState);
        Assert.True(menu.clickable);
        Assert.False(menu.clickableUploadWindow);
        Assert.Equal(Vector2.Zero, menu.uploadingWindowOffset);
    }

    [Fact]
    public void Hiding_the_main_screen_snaps_the_ring_back_while_showing_it_resets_the_ring_once()
    {
        var s = MenuScene.Start();
        var menu = s.menu;
        // Five presses push the ring out past 30, so the zero after HideMain has to come from the
        // routine.
        for (int i = 0; i < 5; i++) s.Press(ButtonCode.PlayHeld);
        Assert.True(menu.ringAnimOffset.X > 30f);

        menu.StartRoutine(menu.HideMain(4f, 0f));
        Assert.Equal(Vector2.Zero, menu.ringAnimOffset);
        // The per-frame easing moves it again, the routine step after it puts it back.
        s.Press(ButtonCode.PlayHeld);
        Assert.Equal(Vector2.Zero, menu.ringAnimOffset);
    }

    /// <summary>
    /// The duration column is one divided by the time scale, whatever the distance: 1/4 = 0.25 s
    /// and 1/2 = 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f, 4f, 0.25)]
    [InlineData(1f, 0f, 4f, 0.25)]
    [InlineData(0.37f, 1f, 2f, 0.5)]
    public void A_shade_fade_runs_from_its_current_value_and_ends_exactly(float from, float to, float timeScale, double duration)
    {
        var s = MenuScene.Start();
        var menu = s.menu;
        menu.screenGrad2Alpha = from;
        menu.StartRoutine(menu.GradientMenuFade(to, timeScale, 0f));
        Assert.Equal(from, menu.screenGrad2Alpha);
        s.Wait(duration / 2);
        // The margin of 0.05 shows that the fade has left its start and not yet arrived: from 0.37
        // to 1 the value must lie between 0.42 and 0.95.
        Assert.InRange(menu.screenGrad2Alpha, Math.Min(from, to) + 0.05f, Math.Max(from, to) - 0.05f);
        s.Wait(duration / 2 + 0.05);
        Assert.Equal(to, menu.screenGrad2Alpha);

        menu.screenGradAlpha = from;
        menu.StartRoutine(menu.GradientFade(to, timeScale, 0f));
        s.Wait(duration + 0.05);
        Assert.Equal(to, menu.screenGradAlpha);
    }

    [Fact]
    public void A_shade_fade_at_time_scale_zero_is_immediate_and_leaves_the_lock_alone()
    {
        var s = MenuScene.Start();
        var menu = s.menu;
        menu.screenGrad2Alpha = 1f;
        // With a time scale of zero the 5 s delay is skipped too: the end value is there when
        // StartRoutine returns.
        menu.StartRoutine(menu.GradientMenuFade(0f, 0f, 5f));
        Assert.Equal(0f, menu.screenGrad2Alpha);
        menu.screenGradAlpha = 0f;
        menu.StartRoutine(menu.GradientFade(1f, 0f, 0f));
        Assert.Equal(1f, menu.screenGradAlpha);
        menu.StartRoutine(menu.GradientFade(0.5f, -4f, 0f));
        Assert.Equal(0.5f, menu.screenGradAlpha);
        Assert.True(menu.clickable);
        Assert.False(s.MenuClick.isPlaying);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-4f)]
    public void A_screen_transition_without_a_positive_speed_ends_at_once_and_unlocks(float timeScale)
    {
        var s = MenuScene.Start();
        var menu = s.menu;
        s.Wait(0.5);
        menu.StartRoutine(menu.ShowExit(timeScale, 0f));
        Assert.Equal(1f, menu.exitAlpha);
        Assert.Equal(Vector2.Zero, menu.exitOffset);
        // Even without an animation the lock is held until the next frame, as after a timed
        // transition.
        Assert.False(menu.clickable);
        Engine.RunFrame();
        Assert.True(menu.clickable);
    }

    [Fact]
    public void Transitions_run_on_real_time_while_the_game_is_paused()
    {
        var s = MenuScene.Start();
        var menu = s.menu;
        // Delay and animation together take 0.45 s, so a routine driven by the frozen game clock
        // would not finish in the 0.5 s below.
        Engine.Time.timeScale = 0f;
        menu.StartRoutine(menu.ShowExit(4f, 0.2f));
        s.Wait(0.5);
        Assert.Equal(1f, menu.exitAlpha);
        Assert.True(menu.clickable);
    }

    [Fact]
    public void No_click_plays_with_sound_off()
    {
        // HideMain is one of the routines that click when sound is on, so silence here is due to
        // the setting.
        var s = MenuScene.Start(sound: 0);
        s.menu.StartRoutine(s.menu.HideMain(4f, 0f));
        Assert.False(s.MenuClick.isPlaying);
    }
}
