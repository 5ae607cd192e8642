using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.Menus;

/// <summary>A leaderboard that takes requests and answers none of them until told to.</summary>
internal sealed class SilentHttp : IHttpClient
{
    public sealed class Pending : IHttpRequest
    {
        public readonly string url;
        public bool aborted;
        private string? _body;
        public Pending(string url) { this.url = url; }
        public bool isDone => _body != null;
        public string? error => null;
        public string text => _body ?? "";
        public void Abort() => aborted = true;
        /// <summary>The answer comes after all, whether or not the request was given up.</summary>
        public void Answer(string body) => _body = body;
    }

    public readonly List<Pending> requests = new();

    public IHttpRequest Get(string url)
    {
        var r = new Pending(url);
        requests.Add(r);
        return r;
    }

    public IHttpRequest Post(string url, byte[] content, string contentType) => Get(url);

    public string EscapeUrl(string text) => QueryEscape.Escape(text);
}

public class AbandonedPostTests
{
    // The upload window's buttons on a 1280 × 720 window: Cancel under the indicator while sending,
    // then Cancel of the failed post in the usual place; and the scores screen's back button.
    private static readonly Vector2 CancelWhileSending = new(640f, 483f);
    private static readonly Vector2 CancelFailed = new(640f, 408f);
    private static readonly Vector2 ScoresBack = new(1135f, 618f);

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Giving_up_a_post_that_hangs_shows_it_failed_at_once_and_a_late_answer_changes_nothing(
        bool byEscape, bool answerBeforeClosing)
    {
        var s = MenuScene.Start();
        var menu = s.menu;
        Globals.nameChanged = 1;
        Globals.playerName = "Ace";
        Globals.bestScore = 4000;
        Globals.lastSendedScore = 1000;
        s.Press(ButtonCode.Scores);
        s.Wait(0.5);
        var http = new SilentHttp();
        Engine.Http = http;
        s.Press(ButtonCode.Send);
        s.Wait(0.4);
        var post = Assert.Single(http.requests, r => r.url.Contains("adduserstats.php"));
        Assert.Equal(1, Globals.uploadingScoreState);
        Assert.False(menu.clickable);

        int frames = 0;
        if (byEscape) s.Escape();
        else s.backend.Click(CancelWhileSending.X, CancelWhileSending.Y);
        while (Globals.uploadingScoreState == 1 && frames < 3)
        {
            if (!byEscape || frames > 0) Engine.RunFrame();
            frames++;
        }
        Assert.Equal(3, Globals.uploadingScoreState);
        Assert.True(frames <= (byEscape ? 1 : 2), "the failed post showed only after " + frames + " frames");
        Engine.RunFrame();
        Assert.True(post.aborted);

        if (answerBeforeClosing) LateAnswer(post);
        s.Wait(0.1);
        // The failed post's Cancel, by the same means as the post was given up.
        if (byEscape) s.Escape();
        else
        {
            s.backend.Click(CancelFailed.X, CancelFailed.Y);
            Engine.RunFrame();
        }
        s.Wait(0.4);
        Assert.Equal(0, Globals.uploadingScoreState);
        Assert.Equal(0f, menu.uploadingWindowAlpha);
        Assert.True(menu.clickable);
        if (!answerBeforeClosing) LateAnswer(post);

        // The menu answers again: back leaves the scores screen.
        s.backend.Click(ScoresBack.X, ScoresBack.Y);
        Engine.RunFrame();
        s.Wait(0.6);
        Assert.Equal(0f, menu.scoreAlpha);
        Assert.Equal(1f, menu.mainAlpha);

        Assert.Equal(1000, Globals.lastSendedScore);
        Assert.False(Engine.Prefs.HasKey(Sys.KeyLastSendedScore) && Engine.Prefs.GetInt(Sys.KeyLastSendedScore) == 4000);
        Assert.False(Engine.Log.Contains("Score Posted"));
        Assert.True(Engine.Log.Contains("Post abandoned"));
    }

    /// <summary>The server's success comes in now; frame by frame, nothing shows it as sent.</summary>
    private static void LateAnswer(SilentHttp.Pending post)
    {
        post.Answer("true01");
        for (int frame = 0; frame < 20; frame++)
        {
            Engine.RunFrame();
            Assert.NotEqual(2, Globals.uploadingScoreState);
        }
    }

    /// <summary>The back key closes the window of a sent post as its OK does: the post stays sent and the board is fetched again.</summary>
    [Fact]
    public void The_back_key_leaves_a_post_that_has_been_answered_alone()
    {
        var s = MenuScene.Start();
        Globals.nameChanged = 1;
        Globals.playerName = "Ace";
        Globals.bestScore = 4000;
        s.Press(ButtonCode.Scores);
        s.Wait(0.5);
        s.Press(ButtonCode.Send);
        s.Wait(0.4);
        Assert.Equal(2, Globals.uploadingScoreState);
        var http = new SilentHttp();
        Engine.Http = http;
        s.Escape();
        Assert.NotEqual(3, Globals.uploadingScoreState);
        s.Wait(0.4);
        Assert.Equal(0f, s.menu.uploadingWindowAlpha);
        Assert.True(s.menu.clickable);
        Assert.Contains(http.requests, r => !r.url.Contains("adduserstats.php"));
        Assert.Equal(4000, Globals.lastSendedScore);
        Assert.False(Engine.Log.Contains("Post abandoned"));
    }
}
