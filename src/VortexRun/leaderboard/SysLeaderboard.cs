using System.Collections;
using System.Globalization;
using VortexRun.Platform;
using VortexRun.Simulation;

namespace VortexRun;

/// <summary>Leaderboard requests: fetching a period's board and posting the best run and today's daily run.</summary>
public static partial class Sys
{
    private const string scoresScript = "showuserstats.php";
    private const string runPostScript = "addrun.php";
    private const string successMarker = "true01";

    /// <summary>Fetches the board of a period ("today", "month", "alltime") into the score list.</summary>
    public static StepRoutine GetScoresData(ScrollingList list, string period)
    {
        list.dataIsLoaded = false;
        list.message = "Notify!" + Menu.Loading;
        var request = StartRequest(ScoresUrl(period));
        while (!request.isDone) yield return null;

        if (!string.IsNullOrEmpty(request.error))
        {
            list.message = "Error!" + Menu.ConnectionError;
            Engine.Log.Error("Error : " + request.error);
        }
        else if (request.text.StartsWith(successMarker, StringComparison.Ordinal))
        {
            list.players = request.text.Substring(successMarker.Length).Replace("#", "  ");
            list.dataIsLoaded = true;
        }
        else
        {
            list.message = "Warning!" + Menu.ConnectionFailed;
        }
    }

    /// <summary>
    /// Posts the kept record of the best run under the player's name and this install's id, then
    /// today's kept daily run when it is another run not sent yet, so a daily run that is not the best
    /// still reaches the daily board; the server flies each again and ranks what it re-flew. The outcome
    /// goes to uploadingScoreState (2 sent, 3 not) and what the server said to uploadAnswer: the best
    /// run's answer, or the daily run's when only that one was posted.
    /// </summary>
    public static StepRoutine PostScoresData()
    {
        Globals.uploadAnswer = PostAnswer.None;
        Globals.uploadingScoreState = 1;
        var best = BestRun.Record;
        var daily = DailyRun.Unsent;
        if (daily != null && best != null && DailyRun.SameRun(daily, best)) daily = null;
        // A best from before runs were recorded has nothing the server could fly again.
        if (best == null && daily == null)
        {
            Globals.uploadAnswer = PostAnswer.NoRun;
            Globals.uploadingScoreState = 3;
            Engine.Log.Info("No recorded run to post");
            yield break;
        }
        string device = PluginScript.GetUUID() ?? "";
        // What the server is told is what gets recorded as sent, whatever changes in memory meanwhile.
        string name = Globals.playerName;
        string url = RunPostUrl(name, device);

        if (best != null)
        {
            var request = StartPost(url, RunRecordFile.Write(best));
            while (Globals.uploadingScoreState == 1 && !request.isDone) yield return null;
            if (Abandoned(request)) yield break;
            var answer = PostAnswers.Read(request);
            Globals.uploadAnswer = answer;
            if (!PostAnswers.IsSent(answer))
            {
                Refused(request, answer);
                yield break;
            }
            Engine.Log.Info("Score Posted");
            Globals.lastSendedScore = best.Score;
            StoreSent(name);
            // The best run flown today is today's daily run too: the server has it on both boards.
            if (Globals.keptDailyRun != null && DailyRun.SameRun(Globals.keptDailyRun, best)) Globals.sentDailyRun = Globals.keptDailyRun;
        }

        if (daily != null)
        {
            var request = StartPost(url, RunRecordFile.Write(daily));
            while (Globals.uploadingScoreState == 1 && !request.isDone) yield return null;
            if (Abandoned(request)) yield break;
            var answer = PostAnswers.Read(request);
            if (PostAnswers.IsSent(answer))
            {
                Engine.Log.Info("Daily run posted");
                Globals.sentDailyRun = daily;
                if (best == null)
                {
                    Globals.uploadAnswer = answer;
                    StoreSent(name);
                }
            }
            else if (best == null)
            {
                Globals.uploadAnswer = answer;
                Refused(request, answer);
                yield break;
            }
            // The best run went through: the window says so, and the daily run stays to send again.
            else Engine.Log.Info("Daily run not posted: " + (string.IsNullOrEmpty(request.error) ? answer.ToString() : request.error));
        }
        Globals.uploadingScoreState = 2;
    }

    /// <summary>Abandoned (the state left "sending" under it): the request is dropped and a late answer changes nothing.</summary>
    private static bool Abandoned(IHttpRequest request)
    {
        if (Globals.uploadingScoreState == 1) return false;
        request.Abort();
        Globals.uploadAnswer = PostAnswer.NoAnswer;
        return true;
    }

    private static void Refused(IHttpRequest request, PostAnswer answer)
    {
        Globals.uploadingScoreState = 3;
        if (!string.IsNullOrEmpty(request.error)) Engine.Log.Info("error on post: " + request.error);
        else Engine.Log.Info("Post refused: " + answer);
    }

    /// <summary>The name the server now knows, and the score sent, stored with the profile's hash.</summary>
    private static void StoreSent(string name)
    {
        using (PreferenceBatch.Begin())
        {
            Engine.Prefs.SetString(KeyPlayerName, name);
            Engine.Prefs.SetInt(KeyLastSendedScore, Globals.lastSendedScore);
            StoreProfileHash();
        }
    }

    /// <summary>
    /// Gives up the post in flight at once, shown as a failed post; its routine drops the request in
    /// its next step and ignores whatever answer still comes. Nothing happens when no post is in flight.
    /// </summary>
    public static void AbandonPost()
    {
        if (Globals.uploadingScoreState != 1) return;
        Globals.uploadingScoreState = 3;
        Engine.Log.Info("Post abandoned");
    }

    internal static string ScoresUrl(string period) =>
        LeaderboardBase() + scoresScript + "?game=vortexrun&show=game" + period;

    internal static string RunPostUrl(string name, string device) =>
        LeaderboardBase() + runPostScript + "?game=vortexrun&name=" + EscapeQuery(name) + "&device=" + EscapeQuery(device);

    private static string LeaderboardBase()
    {
        var url = BuildSettings.LeaderboardUrl;
        return url.EndsWith('/') ? url : url + "/";
    }

    private static string EscapeQuery(string text) => Engine.Http?.EscapeUrl(text) ?? QueryEscape.Escape(text);

    private static IHttpRequest StartRequest(string url) => Start(url, null);

    private static IHttpRequest StartPost(string url, byte[] body) => Start(url, body);

    private static IHttpRequest Start(string url, byte[]? body)
    {
        var http = Engine.Http;
        if (http == null) return HttpRequests.Failed("No network client");
        try
        {
            return body == null ? http.Get(url) : http.Post(url, body, "application/octet-stream");
        }
        catch (Exception ex)
        {
            return HttpRequests.Failed(ex.Message);
        }
    }
}
