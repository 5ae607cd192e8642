/*
 * Checks the angle, colour, text and rotation helpers with fixed inputs, and finally boots the
 * headless engine to check the globals that loading the game scene sets.
 */
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.Core;

public class SysTests
{
    /// <summary>
    /// Snapping comes first and whole turns come off second: 360 in steps of 25 is 14.4 steps,
    /// rounded to 14, so 350, and less one turn that is -10; the other order would give 0. Halves
    /// go to the even step, so 12.5 (2.5 steps) gives 10 and 17.5 (3.5 steps) gives 20.
    /// </summary>
    [Theory]
    [InlineData(37f, 5f, 35f)]
    [InlineData(-37f, 5f, -35f)]
    [InlineData(12.5f, 5f, 10f)]
    [InlineData(17.5f, 5f, 20f)]
    [InlineData(725f, 5f, 5f)]
    [InlineData(0f, 25f, 0f)]
    [InlineData(360f, 25f, -10f)]
    public void StepAngle_snaps_half_to_even_and_takes_off_whole_turns(float angle, float step, float expected) =>
        Assert.Equal(expected, Sys.StepAngle(angle, step), 4);

    [Fact]
    public void AngleToVector2_points_zero_up_and_ninety_right()
    {
        var v90 = Sys.AngleToVector2(90);
        var v0 = Sys.AngleToVector2(0);
        Assert.Equal(1f, v90.X, 5); Assert.Equal(0f, v90.Y, 5);
        Assert.Equal(0f, v0.X, 5); Assert.Equal(1f, v0.Y, 5);
    }

    [Fact]
    public void RGBA_clamps_and_scales()
    {
        // Channels run from 0 to 255: 300 is cut to 1, -5 to 0, and 127.5 / 255 gives 0.5.
        var c = Sys.RGBA(300, -5, 127.5f, 255);
        Assert.Equal(new ColorRGBA(1, 0, 0.5f, 1), c);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(-3, false)]
    [InlineData(7, true)]
    public void IntToBool_is_true_from_one(int v, bool expected) => Assert.Equal(expected, Sys.IntToBool(v));

    [Theory]
    [InlineData("", "")]
    [InlineData("7", "7")]
    [InlineData("999", "999")]
    [InlineData("1000", "1 000")]
    [InlineData("123456", "123 456")]
    [InlineData("1234567", "1 234 567")]
    public void NormalizeTextScore_groups_in_threes(string input, string expected)
    {
        Assert.Equal(expected, Sys.NormalizeTextScore(input));
        // The span overload takes an int, and int.Parse throws on empty text, so that case tests
        // the string overload alone.
        if (input.Length > 0)
        {
            Span<char> buf = stackalloc char[20];
            int n = Sys.NormalizeTextScore(int.Parse(input), buf);
            Assert.Equal(expected, new string(buf[..n]));
        }
    }

    [Fact]
    public void Euler_roll_moves_the_up_vector_left_for_positive_angles()
    {
        var q = MathUtil.Euler(0, 0, 90);
        // The turn runs opposite to AngleToVector2, where 90 gives +X: here a roll of 90 carries
        // up to -X.
        var up = Vector3.Transform(Vector3.UnitY, q);
        Assert.Equal(-1f, up.X, 5);
        Assert.Equal(0f, up.Y, 5);
        var e = MathUtil.ToEuler(MathUtil.Euler(20, 30, 40));
        Assert.Equal(20f, e.X, 3); Assert.Equal(30f, e.Y, 3); Assert.Equal(40f, e.Z, 3);
    }

    [Fact]
    public void SetupGame_fills_the_registry_and_resets_the_state()
    {
        Headless.Boot();
        // Starts from a state other than menu, so the check below proves that loading the scene
        // set it.
        Globals.gameState = State.game;
        Engine.LoadScene(GameScene.Build);
        Assert.Equal(State.menu, Globals.gameState);
        Assert.Equal(new ColorRGBA(1, 0, 0, 1), Globals.lightColor);
        Assert.Equal("2.2.0", Globals.version);
        Assert.NotNull(Globals.data);
        Assert.NotNull(Globals.player);
        Assert.NotNull(Globals.mainAudioSource);
        Assert.NotNull(Globals.soundtrack);
        Assert.NotNull(Globals.musicTheme);
        Assert.NotSame(Globals.musicTheme, Globals.mainAudioSource);
    }
}
