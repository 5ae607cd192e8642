using System.Collections;
using System.Globalization;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>Leaderboard requests: fetching a period's board and posting the best score.</summary>
public static partial class Sys
{
    private const string scoresScript = "showuserstats.php";
    private const string postScript = "adduserstats.php";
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

    /// <summary>Posts the best score under the player's name; the outcome goes to uploadingScoreState.</summary>
    public static StepRoutine PostScoresData()
    {
        string device = PluginScript.GetUUID() ?? "";
        // What the server is told is what gets recorded as sent, whatever changes in memory meanwhile.
        string name = Globals.playerName;
        int posted = Globals.bestScore;
        string score = posted.ToString(CultureInfo.InvariantCulture);
        string hash = RequestHash(name, score, BuildSettings.PostSalt, Globals.version, device);
        var request = StartRequest(PostUrl(name, score, Globals.version, device, hash));
        Globals.uploadingScoreState = 1;
        while (true)
        {
            // Abandoned (the state left "sending" under it): a late answer must change nothing.
            if (Globals.uploadingScoreState != 1)
            {
                request.Abort();
                yield break;
            }
            if (request.isDone) break;
            yield return null;
        }

        if (!string.IsNullOrEmpty(request.error))
        {
            Globals.uploadingScoreState = 3;
            Engine.Log.Info("error on post");
        }
        else if (request.text.StartsWith(successMarker, StringComparison.Ordinal))
        {
            Engine.Log.Info("Score Posted");
            Globals.lastSendedScore = posted;
            using (PreferenceBatch.Begin())
            {
                Engine.Prefs.SetString(KeyPlayerName, name);
                Engine.Prefs.SetInt(KeyLastSendedScore, Globals.lastSendedScore);
                StoreProfileHash();
            }
            Globals.uploadingScoreState = 2;
        }
        else
        {
            Globals.uploadingScoreState = 3;
            Engine.Log.Info("No response from script on postScore");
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

    internal static string PostUrl(string name, string score, string version, string device, string hash) =>
        LeaderboardBase() + postScript + "?game=vortexrun&name=" + EscapeQuery(name) + "&score=" + score +
        "&ver=" + version + "&device=" + device + "&hash=" + hash;

    /// <summary>The digest the server checks: name (unescaped), score, salt, version and device, joined as they are.</summary>
    internal static string RequestHash(string name, string score, string salt, string version, string device) =>
        MD5.MD5Sum(name + score + salt + version + device);

    private static string LeaderboardBase()
    {
        var url = BuildSettings.LeaderboardUrl;
        return url.EndsWith('/') ? url : url + "/";
    }

    private static string EscapeQuery(string text) => Engine.Http?.EscapeUrl(text) ?? QueryEscape.Escape(text);

    private static IHttpRequest StartRequest(string url)
    {
        var http = Engine.Http;
        if (http == null) return HttpRequests.Failed("No network client");
        try
        {
            return http.Get(url);
        }
        catch (Exception ex)
        {
            return HttpRequests.Failed(ex.Message);
        }
    }
}
