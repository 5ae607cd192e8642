/*
 * Checks the nearest-rank percentile on a shuffled 1..10, on no values and on a single value.
 */
namespace VortexRun.Tests.Desktop;

public class PercentileTests
{
    // Nearest rank over 1..10: the p-quantile is the ceil(p·n)-th smallest.
    [Theory]
    [InlineData(0.0, 1.0)]
    [InlineData(0.1, 1.0)]
    [InlineData(0.5, 5.0)]
    [InlineData(0.9, 9.0)]
    [InlineData(0.95, 10.0)]
    [InlineData(1.0, 10.0)]
    public void Nearest_rank_of_one_to_ten(double p, double expected)
    {
        var values = new double[] { 7, 3, 10, 1, 9, 2, 8, 4, 6, 5 };
        // For p = 0.95 the rank is ceil(9.5) = 10, giving 10. For p = 0 the rank comes out as 0
        // and the smallest value, 1, is still expected.
        Assert.Equal(expected, Percentile.NearestRank(values, p));
        Assert.Equal(7, values[0]); // the caller's order stands
    }

    [Fact]
    public void No_values_give_zero_and_one_value_is_every_percentile()
    {
        Assert.Equal(0, Percentile.NearestRank(ReadOnlySpan<double>.Empty, 0.5));
        Assert.Equal(4.5, Percentile.NearestRank(new[] { 4.5 }, 0.01));
        Assert.Equal(4.5, Percentile.NearestRank(new[] { 4.5 }, 0.99));
    }
}
