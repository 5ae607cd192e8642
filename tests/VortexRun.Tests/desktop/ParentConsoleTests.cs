namespace VortexRun.Tests.Desktop;

public class ParentConsoleTests
{
    // The Windows build is windowed: only launches that print take the starting console, so a game
    // started from a prompt is not tied to it (closing the prompt would end it).
    [Theory]
    [InlineData("--version", true)]
    [InlineData("--help", true)]
    [InlineData("--no-such-flag", true)]
    [InlineData("--benchmark logic", true)]
    [InlineData("--benchmark", true)]
    [InlineData("--survey 3", true)]
    [InlineData("--app-icon 32 icon.png", true)]
    [InlineData("", false)]
    [InlineData("--fullscreen --seed 4", false)]
    [InlineData("--autoplay --quit-after 5", false)]
    public void Launches_that_print_want_the_console(string args, bool wanted)
    {
        var options = LaunchOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), out _);
        Assert.Equal(wanted, ParentConsole.Wanted(options));
    }
}
