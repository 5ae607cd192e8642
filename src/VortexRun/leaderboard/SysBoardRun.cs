using System.Globalization;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>Fetching one run of a board, to watch it or to race its ghost.</summary>
public static partial class Sys
{
    private const string runScript = "getrun.php";

    /// <summary>
    /// Fetches the run at <paramref name="rank"/> (1…10) of a board ("today", "month", "alltime",
    /// "daily") into <paramref name="fetch"/>, checked by <see cref="BoardRunCheck"/>; a daily board's
    /// run must also have flown <paramref name="seed"/>.
    /// </summary>
    public static StepRoutine GetBoardRun(BoardRunFetch fetch, string period, int rank, ulong? seed)
    {
        fetch.done = false;
        fetch.record = null;
        fetch.problem = BoardRunProblem.None;
        var request = StartRequest(RunUrl(period, rank));
        while (!request.isDone) yield return null;

        if (request.status == 404)
        {
            fetch.problem = BoardRunProblem.NoRun;
        }
        else if (!string.IsNullOrEmpty(request.error))
        {
            fetch.problem = BoardRunProblem.NoConnection;
            Engine.Log.Error("Error : " + request.error);
        }
        else
        {
            fetch.problem = BoardRunCheck.Check(request.bytes.Span, seed, out fetch.record);
            if (fetch.problem != BoardRunProblem.None)
                Engine.Log.Warning("The " + period + " board's run " + rank.ToString(CultureInfo.InvariantCulture) + " was refused: " + fetch.problem);
        }
        fetch.done = true;
    }

    internal static string RunUrl(string period, int rank) =>
        LeaderboardBase() + runScript + "?game=vortexrun&show=game" + period + "&rank=" + rank.ToString(CultureInfo.InvariantCulture);
}
