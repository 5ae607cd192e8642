using VortexRun.Platform;

namespace VortexRun;

/// <summary>Synthesised sounds of the flight world.</summary>
public static class WorldSounds
{
    /// <summary>
    /// The near-miss whoosh: noise through a resonant filter whose centre sweeps down, under a fast
    /// rise and a long fall, with a faint low thump for body.
    /// </summary>
    public static AudioClip NearMiss(int sampleRate = 44100)
    {
        const float seconds = 0.55f;
        int n = (int)(seconds * sampleRate);
        var samples = new float[n];
        var rng = new Random(29);
        float low = 0f, band = 0f;
        float peak = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            float p = t / seconds;
            float centre = 2600f * MathF.Pow(0.18f, p) + 300f;
            float f = 2f * MathF.Sin(MathF.PI * centre / sampleRate);
            const float q = 0.35f;
            float white = (float)(rng.NextDouble() * 2.0 - 1.0);
            // State-variable filter, band-pass output.
            low += f * band;
            float high = white - low - q * band;
            band += f * high;
            float env = p < 0.12f ? p / 0.12f : MathF.Pow(1f - (p - 0.12f) / 0.88f, 2.2f);
            float thump = 0.25f * MathF.Sin(2f * MathF.PI * (90f - 40f * p) * t) * env;
            float s = (band * 0.9f + thump) * env;
            samples[i] = s;
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        if (peak > 0f)
            for (int i = 0; i < n; i++) samples[i] *= 0.8f / peak;
        return new AudioClip("NearMiss", samples, sampleRate);
    }
}
