namespace VortexRun.Tests.World;

public class SoundSynthTests
{
    private static float Rms(float[] s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / (to - from));
    }

    [Fact]
    public void The_music_loop_is_whole_bars_in_range_and_loud_all_the_way_through()
    {
        var m = SoundSynth.MusicLoop();
        Assert.Equal((int)Math.Round(SoundSynth.MusicSeconds * SoundSynth.SampleRate), m.Length);
        Assert.Equal(30.0, SoundSynth.MusicSeconds, 6);
        foreach (var x in m) Assert.True(x >= -1f && x <= 1f && float.IsFinite(x));
        // No silent stretch anywhere: every half second carries sound.
        int half = SoundSynth.SampleRate / 2;
        for (int i = 0; i + half <= m.Length; i += half) Assert.True(Rms(m, i, i + half) > 0.05f, $"quiet at {i}");
        // The wrap from the end to the start is no louder a jump than the music makes anyway.
        Assert.True(Math.Abs(m[0] - m[^1]) < 0.5f);
    }

    [Fact]
    public void The_crash_starts_loud_and_dies_away()
    {
        var c = SoundSynth.Crash();
        foreach (var x in c) Assert.True(x >= -1f && x <= 1f && float.IsFinite(x));
        int tenth = SoundSynth.SampleRate / 10;
        Assert.True(Rms(c, 0, tenth) > 0.15f);
        Assert.True(Rms(c, c.Length - tenth, c.Length) < Rms(c, 0, tenth) * 0.1f);
        Assert.Equal(0f, c[^1], 2);
    }
}
