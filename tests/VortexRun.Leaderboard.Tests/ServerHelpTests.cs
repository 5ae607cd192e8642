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

    [Theory]
    [InlineData(new[] { "--help" }, true)]
    [InlineData(new[] { "--urls=http://127.0.0.1:1", "-h" }, true)]
    [InlineData(new[] { "--urls=http://127.0.0.1:1" }, false)]
    [InlineData(new[] { "--PostSalt=--help" }, false)]
    public void Help_is_asked_by_its_own_argument_only(string[] args, bool asked) =>
        Assert.Equal(asked, ServerHelp.Asked(args));
}
