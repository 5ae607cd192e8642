using System.Text.RegularExpressions;

namespace VortexRun.Tests.Core;

/// <summary>The --help text, from which the game's manual page is made, describes every flag of the synopsis.</summary>
public class LaunchHelpTests
{
    [Fact]
    public void Every_flag_of_the_synopsis_has_a_described_line()
    {
        var flags = Regex.Matches(LaunchOptions.Usage, @"\[(--[a-z-]+)").Select(m => m.Groups[1].Value).Distinct().ToArray();
        Assert.Contains("--data-dir", flags);
        var missing = flags.Where(f => !Regex.IsMatch(LaunchHelp.Text, @"\n  " + Regex.Escape(f) + @"[ ,]")).ToArray();
        Assert.Empty(missing);
    }
}
