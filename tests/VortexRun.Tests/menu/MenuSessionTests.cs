using System.Numerics;
using VortexRun.Platform;
using VortexRun.Tests.Records;

namespace VortexRun.Tests.Menus;

/// <summary>A player's session driven only by pointer and key events on the real scene.</summary>
public class MenuSessionTests
{
    private static readonly Vector2 Centre = new(640f, 360f);

    /// <summary>
    /// Turns a point about the view's centre, for buttons drawn on the tilted ring. CreateRotation
    /// takes radians, hence the conversion.
    /// </summary>
    private static Vector2 Turned(Vector2 p, float degrees) =>
        Vector2.Transform(p, Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, Centre));

    private static void Tap(MenuScene s, Vector2 p)
    {
        s.backend.Click(p.X, p.Y);
        Engine.RunFrame();
        // Whatever the tap started gets time to finish before the next one.
        s.Wait(0.7);
    }

    [Fact]
    public void Settings_scores_a_run_the_pause_menu_and_back_are_reached_by_taps_and_keys()
    {
        var s = MenuScene.Start();
        var menu = s.menu;
        Assert.Equal(1, Globals.sound);
        Assert.Equal(0, Globals.bestScore);

        // The unturned point is (790.5, 341), which is (150.5, -19) from the centre. Turned by -45
        // degrees it lands at about (733, 240).
        Tap(s, Turned(new Vector2(640f + 74f + 76.5f, 360f - 19f), -45f)); // the ring's settings button
        Assert.Equal(1f, menu.settingsAlpha);
        Assert.Equal(0f, menu.mainAlpha);

        Tap(s, new Vector2(549f, 328f)); // sound on → off
        Assert.Equal(0, Globals.sound);
        Assert.Equal(1, Engine.Prefs.GetInt(Sys.KeySound)); // not stored before OK

        Tap(s, new Vector2(861.5f, 618f)); // OK
        Assert.Equal(0, Engine.Prefs.GetInt(Sys.KeySound));
        Assert.Equal(1f, menu.mainAlpha);

        Tap(s, new Vector2(498.5f, 360f)); // scores
        Assert.Equal(1f, menu.scoreAlpha);
        Assert.Contains(s.Http.urls, u => u.Contains("alltime"));

        Tap(s, new Vector2(1135f, 618f)); // back
        Assert.Equal(1f, menu.mainAlpha);

        // Play is clicked without Tap, whose 0.7 s wait would hide how soon the run starts: the
        // state must be game after two frames.
        s.backend.Click(640f, 360f); // play
        Engine.RunFrame();
        Engine.RunFrame();
        Assert.Equal(State.game, Globals.gameState);
        s.Wait(1.5);
        Assert.Equal(State.game, Globals.gameState);

        s.Escape();
        s.Wait(0.6);
        Assert.True(menu.gameMenuEnabled);
        Assert.Equal(1f, menu.gameMenuAlpha);
        Assert.Equal(0f, Engine.Time.timeScale);
        // Time scale is 0 here, so the score read now can be compared exactly with the one kept
        // after quitting.
        int score = Globals.score;
        Assert.True(score > 1000, "score " + score);

        // Leaving a run takes two steps: this button only opens the confirmation, and yes ends the
        // run.
        Tap(s, new Vector2(640f, 493f)); // main menu
        Assert.Equal(1f, menu.quitMenuAlpha);
        Tap(s, new Vector2(393.4f, 473f)); // yes

        Assert.Equal(State.menu, Globals.gameState);
        Assert.False(menu.gameMenuEnabled);
        Assert.True(menu.menuEnabled);
        Assert.Equal(1f, menu.mainAlpha);
        Assert.Equal(1f, Engine.Time.timeScale);
        Assert.Equal(1, Globals.gameCounter);
        Assert.Equal(score, menu.menuScore);
        // The best score was 0 at the start, so this run's score must replace it.
        Assert.Equal(score, Engine.Prefs.GetInt(Sys.KeyBestScore));
        Assert.Equal(0, Engine.Prefs.GetInt(Sys.KeySound));

        // The main screen now shows the run's score block.
        Engine.RunFrame();
        Assert.Equal(Sys.NormalizeTextScore(score.ToString()), menu.img.mainScore.text);
    }

    /// <summary>
    /// Only keys that type something need a character; Enter is sent with the default. The second
    /// frame lets the release be seen before the next key.
    /// </summary>
    private static void Press(MenuScene s, Key key, char character = '\0')
    {
        s.backend.KeyDown(key, character);
        Engine.RunFrame();
        s.backend.KeyUp(key);
        Engine.RunFrame();
    }

    [Fact]
    public void A_best_score_is_sent_after_the_name_is_confirmed_on_the_keyboard()
    {
        var s = MenuScene.Start();
        var menu = s.menu;
        RecordFixtures.KeepBest(5000);
        Assert.Equal(0, Globals.nameChanged);

        Tap(s, new Vector2(498.5f, 360f)); // scores
        Tap(s, new Vector2(1121.5f, 302.5f)); // send
        Assert.Equal(1f, menu.nameConfirmAlpha);
        Assert.Equal(0f, menu.scoreAlpha);
        Assert.True(menu.keyboard.visible);

        // The default name is a placeholder: the first key replaces it rather than being appended.
        Assert.Equal("", Globals.playerName);
        Press(s, Key.D7, '7');
        Assert.Equal("7", Globals.playerName);
        Press(s, Key.Enter);
        s.Wait(0.7);
        Assert.Equal(0f, menu.nameConfirmAlpha);
        Assert.Equal(1f, menu.scoreAlpha);
        Assert.Equal(1f, menu.uploadingWindowAlpha);
        Assert.Equal(2, Globals.uploadingScoreState);
        Assert.Contains(s.Http.urls, u => u.Contains("name=7&"));

        Tap(s, new Vector2(640f, 408.8f)); // OK of the upload window
        Assert.Equal(0, Globals.uploadingScoreState);
        Assert.Equal(0f, menu.uploadingWindowAlpha);
        Assert.True(menu.clickable);
        Assert.Equal(5000, Engine.Prefs.GetInt(Sys.KeyLastSendedScore));

        // Nothing new to send now: the same spot shows the disabled caption and does nothing.
        int requests = s.Http.urls.Count;
        Tap(s, new Vector2(1121.5f, 302.5f));
        Assert.Equal(requests, s.Http.urls.Count);
        Assert.Equal(0f, menu.nameConfirmAlpha);
    }
}
