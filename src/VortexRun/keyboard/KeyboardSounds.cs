namespace VortexRun;

/// <summary>
/// The key clicks, made at start-up: a soft, short tick for the press and a lighter, higher one for
/// the release. Mono samples in −1..1, the same on every launch.
/// </summary>
public static class KeyboardSounds
{
    public const int SampleRate = 44100;

    /// <summary>About 35 ms: a rounded tone falling from 1.5 kHz with a breath of noise at its start.</summary>
    public static float[] KeyDown() => Click(0.035f, 1500f, 950f, 0.20f, 150f, 0.35f, 0x2545F491u);

    /// <summary>About 22 ms, higher and quieter than the press.</summary>
    public static float[] KeyUp() => Click(0.022f, 2300f, 1800f, 0.12f, 230f, 0.25f, 0x9E3779B9u);

    private static float[] Click(float seconds, float startHz, float endHz, float level, float decay, float noise, uint seed)
    {
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        double phase = 0;
        float lowpass = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float f = startHz + (endHz - startHz) * (i / (float)n);
            phase += 2.0 * Math.PI * f / SampleRate;
            // 1 ms fade-in and a fade-out over the last fifth keep the edges free of pops.
            float attack = MathF.Min(1f, t / 0.001f);
            float release = MathF.Min(1f, (n - i) / (n * 0.2f));
            float env = attack * release * MathF.Exp(-t * decay);
            seed = seed * 1664525u + 1013904223u;
            float white = (seed >> 8) / 8388608f - 1f;
            lowpass += (white - lowpass) * 0.35f;
            float burst = MathF.Exp(-t * 900f);
            s[i] = level * env * ((float)Math.Sin(phase) + noise * burst * lowpass);
        }
        return s;
    }
}
