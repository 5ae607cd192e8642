/*
 * Plays other players' runs from the scores screen through a fake server. OnBoard opens a board
 * with two rows; a test then sets the run the server will return, presses a button and waits for
 * the fetch. A good record must start the game in watch or race mode, and a bad one must leave the
 * menu up with a reason.
 */
using VortexRun.Simulation;
using VortexRun.Tests.Leaderboard;

namespace VortexRun.Tests.Menus;

/// <summary>A board's runs from the scores screen: watched by rank, the daily leader raced, refusals said.</summary>
public class BoardRunTests
{
    private static readonly DateOnly Today = DateOnly.FromDateTime(DateTime.UtcNow);

    /// <summary>
    /// The body is set before the Scores button is pressed, as that press fetches the board. The
    /// screen opens on the all-time board, so only the daily one needs another press.
    /// </summary>
    private static MenuScene OnBoard(string board)
    {
        var s = MenuScene.Start();
        s.Http.body = "true011.Ann\t1 883\n2.Bob\t1 000";
        s.Press(ButtonCode.Scores);
        if (board == Menu.PeriodDaily) s.Press(ButtonCode.DailyBoard);
        s.Wait(0.6);
        return s;
    }

    /// <summary>A run flown from today's daily start, as the leader's client records it.</summary>
    private static RunRecord Leader() => BoardRunCheckTests.Fly(DailySeed.Start(Today, RunStart.Tilt, 0.5f));

    [Fact]
    public void A_rows_run_is_fetched_by_its_rank_and_watched_and_the_daily_leader_is_raced_on_its_own_layout()
    {
        var s = OnBoard(Menu.PeriodAllTime);
        var leader = Leader();
        s.Http.runBody = RunRecordFile.Write(leader);
        // The button code is offset by the row, counted from zero: 1 is Bob's row, which asks the
        // server for rank=2.
        s.Press(ButtonCode.WatchBoardRun + 1);
        s.Wait(0.1);
        Assert.EndsWith("getrun.php?game=vortexrun&show=gamealltime&rank=2", s.Http.urls[^1]);
        Assert.Equal(State.game, Globals.gameState);
        Assert.Equal(BestRunPlay.Mode.Watch, Globals.bestRunPlay!.mode);
        Assert.Equal(RunStart.FromRecord(leader), Globals.runDriver.Simulation!.Start);

        s.menu.LeaveRun();
        s.Wait(1);
        s.Press(ButtonCode.Scores);
        s.Press(ButtonCode.DailyBoard);
        s.Wait(0.6);
        // The leader flew with Tilt. Choosing Touch shows that the race takes the seed and initial
        // motor time from the record but the control type from the player.
        Globals.controlType = RunStart.Touch;
        s.Press(ButtonCode.RaceLeader);
        s.Wait(0.1);
        Assert.EndsWith("getrun.php?game=vortexrun&show=gamedaily&rank=1", s.Http.urls[^1]);
        Assert.Equal(BestRunPlay.Mode.Race, Globals.bestRunPlay!.mode);
        var raced = Globals.runDriver.Simulation!.Start;
        Assert.Equal((leader.Seed, leader.InitialMotorTime, RunStart.Touch), (raced.Seed, raced.InitialMotorTime, raced.ControlType));
    }

    /// <summary>
    /// The status is judged before the body: 404 means no run and 503 no connection. With 200 the
    /// body must be a record, and a valid one from the day before is still refused.
    /// </summary>
    public static TheoryData<string, int, byte[]?, BoardRunProblem> Refusals() => new()
    {
        { "no run at that rank", 404, "false: no run"u8.ToArray(), BoardRunProblem.NoRun },
        { "the server failing", 503, "false: busy: try again"u8.ToArray(), BoardRunProblem.NoConnection },
        { "a page instead of a run", 200, "<html>sign in to this network</html>"u8.ToArray(), BoardRunProblem.NotARecord },
        { "yesterday's leader", 200, RunRecordFile.Write(BoardRunCheckTests.Fly(DailySeed.Start(Today.AddDays(-1), 0, 0.5f))), BoardRunProblem.NotToday },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_run_the_game_cannot_fly_starts_nothing_and_the_screen_says_why(string what, int status, byte[]? body, BoardRunProblem problem)
    {
        var s = OnBoard(Menu.PeriodDaily);
        s.Http.runStatus = status;
        s.Http.runBody = body;
        s.Press(ButtonCode.RaceLeader);
        s.Wait(0.3);
        Assert.True(problem == s.menu.boardRun.problem, what + ": " + s.menu.boardRun.problem);
        Assert.Equal(State.menu, Globals.gameState);
        // The scores screen stays fully visible, so the player can read the reason there.
        Assert.Equal(1f, s.menu.scoreAlpha);
        // The next board's news replaces it.
        s.Press(ButtonCode.Today);
        Assert.False(s.menu.boardRun.done);
    }
}
