/*
 * Checks the ring positions TubeRings lays along the default loop: they must span it from 0 to its
 * full length, with each gap inside the spacing limits and the allowed bow.
 */
using Xunit;
using Xunit.Abstractions;

namespace VortexRun.Tests.Content;

public class TubeRingsTests
{
    private readonly ITestOutputHelper _output;
    public TubeRingsTests(ITestOutputHelper output) { _output = output; }

    [Fact]
    public void Rings_close_the_loop_and_no_gap_bows_more_than_two_units_at_the_tightest_bend()
    {
        var path = LoopPath.Default;
        var at = TubeRings.Positions(path);
        // Taken from the path rather than fixed, so the limit follows a change of the loop's
        // shape.
        float allowed = TubeRings.MaxBowAt(path, TubeRings.TightSpacing);
        // Both ends are compared without tolerance, because a first or last ring that is slightly
        // off would leave the loop open.
        Assert.Equal(0f, at[0]);
        Assert.Equal(LoopPath.Length, at[^1]);
        float longest = 0f;
        for (int i = 1; i < at.Length; i++)
        {
            float gap = at[i] - at[i - 1];
            Assert.InRange(gap, TubeRings.TightSpacing * 0.25f, TubeRings.LongestSpacing);
            // The factor 1.001 leaves room for float rounding.
            Assert.True(TubeRings.Bow(path, at[i - 1], at[i]) <= allowed * 1.001f, $"the gap from {at[i - 1]} to {at[i]}");
            longest = MathF.Max(longest, gap);
        }
        // The gentler stretches take longer gaps, so there are fewer rings than one every two units.
        Assert.True(at.Length - 1 < LoopPath.Length / TubeRings.TightSpacing, $"{at.Length - 1} rings");
        _output.WriteLine($"{at.Length - 1} rings, longest gap {longest}, allowed bow {allowed}");
    }
}
