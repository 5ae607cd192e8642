using VortexRun.Simulation;

namespace VortexRun.Tests;

public class DailySeedTests
{
    /// <summary>Values from an independent SplitMix64 (the first is its well-known first output from state 0).</summary>
    [Theory]
    [InlineData(1970, 1, 1, 0xe220a8397b1dcdafUL)]
    [InlineData(2027, 1, 4, 0x9b6196ab8535e5d5UL)]
    [InlineData(2027, 1, 5, 0x303024ab59d9c243UL)]
    [InlineData(2028, 2, 29, 0xb8ab530074ef9db0UL)]
    public void Each_utc_day_has_the_documented_seed(int year, int month, int day, ulong seed) =>
        Assert.Equal(seed, DailySeed.For(new DateOnly(year, month, day)));

    [Fact]
    public void The_day_is_the_utc_one_whatever_the_clock_s_offset()
    {
        var lateInTokyo = new DateTimeOffset(2027, 1, 5, 8, 59, 59, TimeSpan.FromHours(9)); // 23:59:59 UTC on the 4th
        Assert.Equal(DailySeed.For(new DateOnly(2027, 1, 4)), DailySeed.For(lateInTokyo));
        Assert.Equal(DailySeed.For(new DateOnly(2027, 1, 5)), DailySeed.For(lateInTokyo.AddSeconds(1)));
    }
}
