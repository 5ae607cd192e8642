using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.Menus;

/// <summary>Input that comes while a panel is still moving, frame by frame at 60 frames a second.</summary>
public class MenuRaceTests
{
    private static readonly Vector2 ScoresBack = new(1135f, 618f);

    private static MenuScene OnScoresScreen(string storedName)
    {
        var s = MenuScene.Start();
        Globals.bestScore = 4000;
        Globals.playerName = storedName;
        Engine.Prefs.SetString(Sys.KeyPlayerName, storedName);
        s.Press(ButtonCode.Scores);
        s.Wait(0.5);
        return s;
    }

    /// <summary>A real click on the screen: it reaches only what the menu lets through.</summary>
    private static void Click(MenuScene s, Vector2 p)
    {
        s.backend.Click(p.X, p.Y);
        Engine.RunFrame();
    }

    [Fact]
    public void The_back_key_during_the_name_panels_slide_in_sends_the_panel_and_keyboard_back()
    {
        var s = OnScoresScreen("Stored");
        var menu = s.menu;
        s.Press(ButtonCode.Send);
        s.Wait(0.1);
        Assert.InRange(menu.nameConfirmAlpha, 0.01f, 0.99f);
        Globals.playerName = "Half typed";
        s.Escape();
        Assert.True(Engine.Log.Contains("Skipppp! Scores data is sended after keyboard"));
        Assert.Equal("Stored", Globals.playerName);

        // The panel goes back from where it was, never jumping to fully shown.
        float last = menu.nameConfirmAlpha;
        for (int frame = 0; frame < 30; frame++)
        {
            Engine.RunFrame();
            Assert.True(menu.nameConfirmAlpha <= last, "the panel came back up at frame " + frame);
            last = menu.nameConfirmAlpha;
        }
        s.Wait(0.5);
        Assert.Equal(0f, menu.nameConfirmAlpha);
        Assert.Equal(1f, menu.scoreAlpha);
        Assert.False(menu.keyboard.visible);
        Assert.Equal(0f, menu.keyboard.animAlpha);
        Assert.True(menu.clickable);

        // Enter now has nothing to confirm: no upload, no panel.
        s.backend.KeyDown(Key.Enter);
        Engine.RunFrame();
        s.backend.KeyUp(Key.Enter);
        s.Wait(0.5);
        Assert.DoesNotContain(s.Http.urls, u => u.Contains("addrun.php"));
        Assert.Equal(0f, menu.uploadingWindowAlpha);
        Assert.Equal(1f, menu.scoreAlpha);
    }

    [Fact]
    public void The_menu_stays_locked_through_every_frame_of_the_upload_window_after_the_keyboard()
    {
        var s = OnScoresScreen("Player");
        var menu = s.menu;
        s.Press(ButtonCode.Send);
        s.Wait(0.4);
        Globals.playerName = "Ace";
        s.Press(ButtonCode.NameEntered);

        // Back is clicked in every frame until the window is fully open and a little after.
        for (int frame = 0; frame < 40; frame++)
        {
            Click(s, ScoresBack);
            Assert.NotEqual(ButtonCode.ScoresBack, menu.menuBtn);
            if (menu.uploadingWindowAlpha > 0f) Assert.False(menu.clickable, "menu clickable under the window at frame " + frame);
        }
        Assert.Equal(1f, menu.uploadingWindowAlpha);
        Assert.Equal(1f, menu.scoreAlpha);
        Assert.True(menu.clickableUploadWindow);

        s.Press(ButtonCode.UploadOk);
        s.Wait(0.4);
        Assert.Equal(0f, menu.uploadingWindowAlpha);
        Assert.True(menu.clickable);
        Click(s, ScoresBack);
        Assert.Equal(ButtonCode.ScoresBack, menu.menuBtn);
    }

    [Fact]
    public void A_click_during_the_keyboards_slide_in_from_the_name_field_does_not_reach_the_screen_under_it()
    {
        var s = OnScoresScreen("Stored");
        var menu = s.menu;
        s.Press(ButtonCode.PlayerName);
        s.Wait(0.05);
        Click(s, ScoresBack);
        Assert.NotEqual(ButtonCode.ScoresBack, menu.menuBtn);
        s.Wait(0.6);

        // The keyboard finished coming up over the scores screen, which is still there and locked.
        Assert.True(menu.keyboard.visible);
        Assert.Equal(1f, menu.scoreAlpha);
        Assert.Equal(0f, menu.mainAlpha);
        Assert.False(menu.clickable);

        // The back key puts the keyboard away and gives the scores screen its input back.
        s.Escape();
        s.Wait(0.5);
        Assert.Equal(0f, menu.keyboard.animAlpha);
        Assert.Equal(1f, menu.scoreAlpha);
        Assert.True(menu.clickable);
    }

    [Fact]
    public void Hiding_the_keyboard_during_its_slide_in_is_not_undone_when_the_slide_in_would_have_ended()
    {
        var s = OnScoresScreen("Stored");
        var keyboard = s.menu.keyboard;
        s.Press(ButtonCode.PlayerName);
        s.Wait(0.1);
        float reached = keyboard.animAlpha;
        s.menu.StartRoutine(keyboard.Hide(0.25f));
        Assert.Equal(reached, keyboard.animAlpha, 3);
        s.Wait(0.5);
        Assert.False(keyboard.visible);
        Assert.False(keyboard.clickable);
        Assert.False(keyboard.raised);
        Assert.Equal(0f, keyboard.animAlpha);
        Assert.True(s.menu.clickable);
    }
}
