/*
 * Checks how LaunchOptions.Parse turns a command line into options or a refusal. An accepted line
 * gives an options object and a null error; a refused one gives null and a message saying what the
 * flag wants. The last test starts the executable itself to see what --version prints.
 */
namespace VortexRun.Tests.Core;

public class LaunchOptionsTests
{
    [Fact]
    public void Developer_flags_for_looking_at_one_moment_are_read()
    {
        var o = LaunchOptions.Parse(new[] { "--graphics", "low", "--seed", "-12", "--fixed-step", "--dev" }, out var error);
        Assert.Null(error);
        Assert.Equal("low", o!.graphics);
        // The leading dash does not make -12 a flag: it is read as the seed's value.
        Assert.Equal(-12, o.seed);
        Assert.True(o.fixedStep);
        Assert.True(o.dev);
        // With no arguments the graphics and the seed stay null, which keeps "not given" apart
        // from any given value, a seed of 0 included.
        var plain = LaunchOptions.Parse(Array.Empty<string>(), out _)!;
        Assert.Null(plain.graphics);
        Assert.Null(plain.seed);
        Assert.False(plain.fixedStep);
        Assert.False(plain.dev);
    }

    [Theory]
    [InlineData("--gallery")]
    [InlineData("--test-scene")]
    [InlineData("--reference-scene")]
    public void A_developer_scene_takes_the_place_of_the_game(string flag)
    {
        Assert.True(LaunchOptions.Parse(new[] { flag }, out _)!.DeveloperScene);
        Assert.False(LaunchOptions.Parse(Array.Empty<string>(), out _)!.DeveloperScene);
    }

    [Theory]
    [InlineData("--graphics", "--graphics wants high or low")]
    [InlineData("--graphics medium", "--graphics wants high or low")]
    [InlineData("--graphics HIGH", "--graphics wants high or low")]
    [InlineData("--seed", "--seed wants a whole number")]
    [InlineData("--seed 1.5", "--seed wants a whole number")]
    [InlineData("--seed 99999999999", "--seed wants a whole number")]
    [InlineData("--survey", "--survey wants a number of runs")]
    [InlineData("--survey 0", "--survey wants a number of runs")]
    [InlineData("--survey -3", "--survey wants a number of runs")]
    [InlineData("--survey twenty", "--survey wants a number of runs")]
    [InlineData("--quit-after NaN", "--quit-after wants a positive number of seconds")]
    [InlineData("--quit-after 0", "--quit-after wants a positive number of seconds")]
    [InlineData("--quit-after Infinity", "--quit-after wants a positive number of seconds")]
    [InlineData("--app-icon", "--app-icon wants a size of 16 to 1024 pixels and a PNG file name, or ico or icns and a file name")]
    [InlineData("--app-icon 48", "--app-icon wants a size of 16 to 1024 pixels and a PNG file name, or ico or icns and a file name")]
    [InlineData("--app-icon 8 icon.png", "--app-icon wants a size of 16 to 1024 pixels and a PNG file name, or ico or icns and a file name")]
    [InlineData("--app-icon icns", "--app-icon wants a size of 16 to 1024 pixels and a PNG file name, or ico or icns and a file name")]
    [InlineData("--app-icon 2048 icon.png", "--app-icon wants a size of 16 to 1024 pixels and a PNG file name, or ico or icns and a file name")]
    public void A_bad_value_is_refused_with_what_the_flag_wants(string args, string message)
    {
        // A flag with no value gets the same message as one with a bad value. 99999999999 is whole
        // but beyond a 32-bit integer's 2147483647; NaN and Infinity are refused though .NET can
        // parse them as doubles; HIGH fails because case counts; icon sizes 8 and 2048 fall
        // outside 16 to 1024.
        Assert.Null(LaunchOptions.Parse(args.Split(' '), out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void The_version_flag_prints_the_version_and_exits_0()
    {
        // Run without a display, so the version must be printed without needing a window.
        var r = VortexRun.Tests.Window.GameProcess.Run(VortexRun.Tests.Window.GameProcess.Executable, new[] { "--version" }, withoutDisplay: true);
        Assert.Equal(0, r.exitCode);
        // Trim drops the line ending; beyond that, the version must be all there is on standard
        // output.
        Assert.Equal("VortexRun " + Globals.version, r.stdout.Trim());
    }
}
