using VortexRun.Simulation;

namespace VortexRun.Tests.Records;

public class SteadyTiltTests
{
    [Theory]
    [InlineData(40, 41, 40)]
    [InlineData(40, 38, 40)]
    [InlineData(40, 43, 43)]   // a real move is taken at once
    [InlineData(40, 37, 37)]
    [InlineData(1, 0, 0)]      // back to the centre, exactly
    [InlineData(126, 127, 127)] // full deflection, exactly
    [InlineData(-125, -127, -127)]
    [InlineData(0, 64, 64)]    // a steering key
    public void A_waver_is_held_and_a_move_taken(int held, int tilt, int expected)
    {
        var steady = new SteadyTilt();
        steady.Start((sbyte)held);
        Assert.Equal((sbyte)expected, steady.Take((sbyte)tilt));
    }

    /// <summary>
    /// Half an hour at 60 frames a second (two steps a frame) of a hand holding the stick part-way: a
    /// waver of up to two levels every frame about a hold that moves to a new turn every two seconds.
    /// </summary>
    [Fact]
    public void Half_an_hour_of_a_wavering_hand_fits_the_leaderboards_64_KiB()
    {
        const int steps = 30 * 60 * 120;
        var raw = new sbyte[steps];
        var steadied = new sbyte[steps];
        var random = new GRandom(5);
        var steady = new SteadyTilt();
        int hold = 40;
        sbyte frame = 0;
        for (int i = 0; i < steps; i++)
        {
            if (i % 240 == 0) hold = random.nextInt(201) - 100;
            if (i % 2 == 0) frame = (sbyte)Math.Clamp(hold + random.nextInt(5) - 2, -127, 127);
            raw[i] = frame;
            steadied[i] = i == 0 ? steady.Start(frame) : steady.Take(frame);
        }
        int Size(sbyte[] inputs) => RunRecordFile.Write(RecordFixtures.Make(0, inputs, RunEnd.Quit)).Length;
        Assert.True(Size(raw) > 64 * 1024, "the waver alone should overflow: " + Size(raw));
        Assert.True(Size(steadied) <= 64 * 1024, "steadied: " + Size(steadied));
    }
}
