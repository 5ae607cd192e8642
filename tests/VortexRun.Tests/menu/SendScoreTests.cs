/*
 * Covers sending the best score to the leaderboard and fetching the board, against a scripted HTTP
 * client that answers at once and records each address. With a confirmed name the score goes out
 * directly; otherwise the name screen and its keyboard come first, and Enter sends while the back
 * key gives up. While the upload window is open, clickable stays false and clickableUploadWindow
 * lets only that window react. The later tests save a profile, send, and check that the name, the
 * best score and the last sent score are kept.
 */
using VortexRun.Platform;
using VortexRun.Tests.Records;

namespace VortexRun.Tests.Menus;

public class SendScoreTests
{
    /// <summary>
    /// Opens the scores screen with a best score of 4000 waiting to be sent. The name and its flag
    /// are set after Start, because the profile load during the start would overwrite them.
    /// </summary>
    private static MenuScene OnScoresScreen(int nameChanged, string name)
    {
        var s = MenuScene.Start();
        Globals.nameChanged = nameChanged;
        Globals.playerName = name;
        // Also stored, because giving up a send brings back the name from the preferences.
        Engine.Prefs.SetString("PlayerName", name);
        RecordFixtures.KeepBest(4000);
        s.Press(ButtonCode.Scores);
        s.Wait(0.5);
        return s;
    }

    [Fact]
    public void With_a_confirmed_name_the_score_is_sent_at_once()
    {
        var s = OnScoresScreen(1, "Ace");
        var menu = s.menu;
        s.Press(ButtonCode.Send);
        Assert.True(Engine.Log.Contains("Scores data is sended immediately"));
        // Input is locked in the same frame as the send, so a second press cannot send twice.
        Assert.False(menu.clickable);
        s.Wait(0.4);
        Assert.Equal(1f, menu.uploadingWindowAlpha);
        Assert.False(menu.clickable);
        Assert.True(menu.clickableUploadWindow);
        Assert.Equal(0f, menu.nameConfirmAlpha);
        Assert.False(menu.keyboard.visible);

        // Nothing but the window's own buttons reacts until it is closed.
        s.Escape();
        s.Wait(0.4);
        // The back key would normally leave the scores screen; here it is still fully shown.
        Assert.Equal(1f, menu.scoreAlpha);
        Assert.Contains(s.Http.urls, u => u.Contains("addrun.php?game=vortexrun&name=Ace&device="));
        s.Press(ButtonCode.UploadCancel);
        s.Wait(0.4);
        Assert.Equal(0f, menu.uploadingWindowAlpha);
        Assert.True(menu.clickable);
        Assert.Equal(1f, menu.scoreAlpha);
    }

    [Fact]
    public void Without_a_confirmed_name_the_name_is_asked_for_and_then_sent()
    {
        var s = OnScoresScreen(0, "");
        var menu = s.menu;
        s.Press(ButtonCode.Send);
        s.Wait(0.4);
        Assert.Equal(1f, menu.nameConfirmAlpha);
        Assert.Equal(0f, menu.scoreAlpha);
        Assert.True(menu.keyboard.visible);
        Assert.False(menu.clickable);

        // Enter on an empty name: nothing happens, the keyboard stays.
        s.Press(ButtonCode.NameEntered);
        s.Wait(0.3);
        Assert.Equal(1f, menu.nameConfirmAlpha);
        Assert.True(menu.keyboard.visible);

        Globals.playerName = "Ace Pilot";
        s.Press(ButtonCode.NameEntered);
        Engine.RunFrame();
        Assert.True(Engine.Log.Contains("Scores data is sended after keyboard"));
        s.Wait(0.4);
        Assert.Equal(0f, menu.nameConfirmAlpha);
        Assert.Equal(1f, menu.scoreAlpha);
        Assert.Equal(1f, menu.uploadingWindowAlpha);
        Assert.False(menu.keyboard.visible);
        Assert.False(menu.clickable);
        Assert.True(menu.clickableUploadWindow);
        Assert.Equal("Ace Pilot", Globals.playerName);
        // Single also proves that the score was posted only once, and the space of the name
        // travels as a plus sign.
        Assert.Single(s.Http.urls, u => u.Contains("addrun.php?game=vortexrun&name=Ace+Pilot&"));
        // Sending from the keyboard does not mark the name as confirmed, so the next send asks for
        // it again.
        Assert.Equal(0, Globals.nameChanged);
        Assert.False(Engine.Log.Contains("Skipppp! Scores data is sended after keyboard"));
    }

    [Fact]
    public void The_back_key_drops_the_send_and_restores_the_stored_name()
    {
        var s = OnScoresScreen(0, "Stored");
        var menu = s.menu;
        s.Press(ButtonCode.Send);
        s.Wait(0.4);
        Globals.playerName = "Other";
        s.Escape();
        Assert.True(Engine.Log.Contains("Skipppp! Scores data is sended after keyboard"));
        // The name is back in the very frame of the key press, before the name screen has faded
        // out.
        Assert.Equal("Stored", Globals.playerName);
        s.Wait(0.4);
        Assert.Equal(0f, menu.nameConfirmAlpha);
        Assert.Equal(1f, menu.scoreAlpha);
        Assert.Equal(0f, menu.uploadingWindowAlpha);
        Assert.False(menu.keyboard.visible);
        Assert.True(menu.clickable);
        // The text of the skip message ends with this one, so this check and the one above hold
        // together only if the log is searched for whole messages.
        Assert.False(Engine.Log.Contains("Scores data is sended after keyboard"));
        Assert.DoesNotContain(s.Http.urls, u => u.Contains("addrun.php"));
    }

    [Fact]
    public void Closing_a_successful_upload_resets_the_upload_state_and_refetches_the_board()
    {
        var s = OnScoresScreen(1, "Ace");
        var menu = s.menu;
        // A period other than the default, so that the fetch after closing the window has to use
        // the chosen one.
        s.Press(ButtonCode.Today);
        s.Press(ButtonCode.Send);
        s.Wait(0.4);
        // The scripted answer true01 has been taken as a success, which leaves the state at 2
        // until the window is closed.
        Assert.Equal(2, Globals.uploadingScoreState);
        // Emptied so that the comparison below sees only what closing the window requests: a
        // single fetch.
        s.Http.urls.Clear();
        // The leading true01 marks a good answer and is cut off; the remainder is the text of the
        // board.
        s.Http.body = "true01" + "1.Ace\t900";
        s.Press(ButtonCode.UploadOk);
        Assert.Equal(new[] { Sys.ScoresUrl("today") }, s.Http.urls);
        s.Wait(0.4);
        Assert.Equal(0, Globals.uploadingScoreState);
        Assert.True(menu.clickable);
        Assert.False(menu.clickableUploadWindow);
        Assert.True(menu.btn.scoreList.dataIsLoaded);
        Assert.Equal("1.Ace\t900", menu.btn.scoreList.players);
    }

    [Fact]
    public void Opening_the_scores_and_changing_the_period_fetch_the_board_once_per_change()
    {
        var s = MenuScene.Start();
        s.Press(ButtonCode.Scores);
        Assert.Equal(new[] { Sys.ScoresUrl("alltime") }, s.Http.urls);
        s.Wait(0.5);
        s.Press(ButtonCode.Month);
        s.Press(ButtonCode.Month);
        s.Press(ButtonCode.AllTime);
        // Three presses add only two addresses: the second Month changes nothing and fetches
        // nothing. Going back to AllTime does fetch again, so the earlier answer is not reused.
        Assert.Equal(new[] { Sys.ScoresUrl("alltime"), Sys.ScoresUrl("month"), Sys.ScoresUrl("alltime") }, s.Http.urls);
    }

    /// <summary>
    /// A refused send must leave the stored name as Player and the sent score at 0. An accepted one
    /// stores all 25 letters of the typed name and 4000 as sent.
    /// </summary>
    [Theory]
    [InlineData("Bob", "false: wrong hash", ButtonCode.UploadCancel, "Player", 0)] // refused, then cancelled
    [InlineData("Abcdefghijklmnopqrstuvwxy", "true01 verified 4000", ButtonCode.UploadOk, "Abcdefghijklmnopqrstuvwxy", 4000)] // a long name, sent
    public void A_new_best_after_a_send_survives_the_next_start(string typed, string answer, int close,
        string storedName, int storedSent)
    {
        var s = MenuScene.Start();
        Globals.score = 4000;
        // Writes a complete profile first, so that the later load has a stored state to check
        // against.
        Sys.SaveScore();
        RecordFixtures.KeepBest(4000);
        s.Press(ButtonCode.Scores);
        s.Wait(0.5);
        s.Press(ButtonCode.Send);
        s.Wait(0.4);
        Globals.playerName = typed;
        s.Http.postBody = answer;
        s.Press(ButtonCode.NameEntered);
        s.Wait(0.5);
        s.Press(close);
        s.Wait(1.0); // the scores screen is drawn with the typed name for a while

        Globals.score = 5000;
        Sys.SaveScore();
        // Reads the profile back as the next start would. The saved values and the hash must
        // agree, even though a name was typed, and perhaps refused, between the two saves.
        Initialization.Load();

        Assert.False(Engine.Log.Contains("HashTest False!!!!!!!!"));
        Assert.Equal(5000, Globals.bestScore);
        Assert.Equal(storedName, Globals.playerName);
        // The new best of 5000 has not been sent, so the last sent score must still be that of the
        // earlier send.
        Assert.Equal(storedSent, Globals.lastSendedScore);
    }

    [Fact]
    public void A_name_too_wide_for_the_screen_is_posted_stored_and_offered_again_whole()
    {
        var s = OnScoresScreen(0, "Player");
        // Contains a space and an underscore: in the address the space becomes a plus sign and the
        // underscore stays as it is.
        const string typed = "Ace Pilot X_7";
        for (int send = 1; send <= 2; send++)
        {
            // 4000 in the first round and 8000 in the second, because a score that was already
            // sent is not offered for sending again.
            Globals.score = 4000 * send;
            Sys.SaveScore();
            RecordFixtures.KeepBest(4000 * send);
            s.Press(ButtonCode.Send);
            s.Wait(0.4);
            // The keyboard starts from the name as it was last sent; the default is only a placeholder.
            Assert.Equal(send == 1 ? "" : typed, Globals.playerName);
            Globals.playerName = typed;
            s.Press(ButtonCode.NameEntered);
            s.Wait(0.5);
            s.Press(ButtonCode.UploadOk);
            s.Wait(1.0);
            // The scores screen has been drawn with the name for a second by now; fitting it to
            // the screen must shorten neither the name in use nor the stored one.
            Assert.Equal(typed, Globals.playerName);
            Assert.Equal(typed, Engine.Prefs.GetString(Sys.KeyPlayerName));
        }
        // Both rounds must have posted the whole name, the second one included.
        Assert.Equal(2, s.Http.urls.FindAll(u => u.Contains("addrun.php?game=vortexrun&name=Ace+Pilot+X_7&")).Count);
    }
}
