namespace VortexRun.Leaderboard.Tests;

/// <summary>The --help text, from which the server's manual page is made, names every option the server takes.</summary>
public class ServerHelpTests
{
    [Fact]
    public void Every_option_the_server_accepts_is_described()
    {
        var missing = LeaderboardOptions.Keys.Where(k => !ServerHelp.Text.Contains("\n  --" + k + "=")).ToArray();
        Assert.Empty(missing);
    }
}
