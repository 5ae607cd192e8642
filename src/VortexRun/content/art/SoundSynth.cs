namespace VortexRun;

/// <summary>
/// The game's music and crash sound, made from oscillators and noise at start-up. Output is mono
/// float samples in −1..1. Everything is deterministic, so a loop sounds the same on every launch.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;
    public const double Bpm = 128.0;
    public const int Bars = 16;

    // Made once per process, on whichever thread asks first (the start-up prefetch or the content).
    private static readonly Lazy<float[]> _music = new(RenderMusic);
    private static readonly Lazy<float[]> _crash = new(RenderCrash);

    /// <summary>Seconds of the music loop: 16 bars of 4/4 at 128 beats per minute, 30 s.</summary>
    public static double MusicSeconds => Bars * 4 * 60.0 / Bpm;

    /// <summary>The music loop; made once per process, the samples are shared and never changed.</summary>
    public static float[] MusicLoop() => _music.Value;

    /// <summary>The crash: a burst of noise that darkens as it fades, over a low thump and some debris.</summary>
    public static float[] Crash() => _crash.Value;

    // ---- the music ----

    // Chords of the four-bar progression (a minor, F, C, G), as MIDI notes, with the bass root of each.
    private static readonly int[][] Chords =
    {
        new[] { 57, 60, 64 },
        new[] { 57, 60, 65 },
        new[] { 55, 60, 64 },
        new[] { 55, 59, 62 },
    };
    private static readonly int[] BassRoots = { 33, 29, 36, 31 };
    // Order in which the arpeggio walks the chord tones (index 3 and up: an octave higher).
    private static readonly int[] ArpOrder = { 0, 1, 2, 3, 2, 1, 4, 1, 0, 1, 2, 4, 5, 4, 2, 1 };

    private static float[] RenderMusic()
    {
        int total = (int)Math.Round(MusicSeconds * SampleRate);
        double beat = 60.0 / Bpm * SampleRate;
        double step = beat / 4.0;
        int barLength = (int)Math.Round(4 * beat);
        var drums = new float[total];
        var tonal = new float[total];
        var arp = new float[total];
        uint seed = 0x9E3779B9u;

        // Each sound is made once and stamped wherever it plays; the bars of a chord repeat exactly.
        var kick = Kick();
        var claps = new[] { Clap(ref seed), Clap(ref seed) };
        var hats = new[] { Hat(0.05f, ref seed), Hat(0.05f, ref seed), Hat(0.05f, ref seed) };
        var ghostHats = new[] { Hat(0.025f, ref seed), Hat(0.025f, ref seed) };
        var pads = new float[Chords.Length][];
        var bassBars = new float[Chords.Length][];
        var arpBars = new float[Chords.Length][];
        // The four chords' bars are independent of each other, so they are made side by side.
        Parallel.For(0, Chords.Length, c =>
        {
            pads[c] = new float[barLength + PadRelease];
            foreach (int note in Chords[c]) Pad(pads[c], barLength, Hz(note), 0.085f);
            bassBars[c] = new float[barLength + 400];
            arpBars[c] = new float[barLength + (int)(PluckSeconds * SampleRate)];
            for (int k = 0; k < 16; k++)
            {
                int at = (int)Math.Round(k * step);
                if (k % 4 != 0) // the kick owns the downbeat
                    Bass(bassBars[c], at, (int)(step * 0.8), Hz(BassRoots[c] + (k % 4 == 2 ? 12 : 0)), 0.30f);
                int idx = ArpOrder[k];
                Pluck(arpBars[c], at, Hz(Chords[c][idx % 3] + 12 * (1 + idx / 3)), 0.11f);
            }
        });

        // Each part is stamped into its own buffer, so the three can be laid down side by side.
        Parallel.Invoke(
            () =>
            {
                for (int b = 0; b < Bars * 4; b++)
                {
                    int at = (int)Math.Round(b * beat);
                    Stamp(drums, at, kick, 0.95f);
                    if (b % 2 == 1) Stamp(drums, at, claps[b / 2 % 2], 0.42f);
                }
                for (int s = 0; s < Bars * 16; s++)
                {
                    int at = (int)Math.Round(s * step);
                    int bar = s / 16;
                    int inBeat = s % 4;
                    if (inBeat == 2) Stamp(drums, at, hats[s / 4 % hats.Length], 0.20f);
                    else if (bar >= 4 && inBeat != 0) Stamp(drums, at, ghostHats[s % ghostHats.Length], 0.07f);
                    // A clap roll at the end of the loop leads back into its top.
                    if (bar == Bars - 1 && s % 16 >= 12 && s % 2 == 1) Stamp(drums, at, claps[s % 2], 0.22f);
                }
            },
            () =>
            {
                for (int bar = 0; bar < Bars; bar++)
                {
                    int at = (int)Math.Round(bar * 4 * beat);
                    Stamp(tonal, at, pads[bar % Chords.Length], 1f);
                    Stamp(tonal, at, bassBars[bar % Chords.Length], 1f);
                }
            },
            () =>
            {
                for (int bar = Bars / 2; bar < Bars; bar++)
                    Stamp(arp, (int)Math.Round(bar * 4 * beat), arpBars[bar % Chords.Length], 1f);
                Echo(arp, (int)Math.Round(step * 3), 0.38f);
            });

        // Mix: the pads and the bass duck under each kick, which makes the loop pump.
        var duck = new float[(int)Math.Ceiling(beat) + 1];
        for (int i = 0; i < duck.Length; i++) duck[i] = 1f - 0.55f * MathF.Exp(-(float)i / SampleRate / 0.09f);
        var mix = drums;
        Parallel.For(0, Bars * 4, b =>
        {
            int from = (int)Math.Round(b * beat), to = (int)Math.Round((b + 1) * beat);
            for (int i = from; i < to; i++)
            {
                float x = drums[i] + (tonal[i] + arp[i]) * duck[i - from];
                mix[i] = x / (1f + 0.35f * MathF.Abs(x));
            }
        });
        float peak = 0f;
        for (int i = 0; i < mix.Length; i++) peak = Math.Max(peak, MathF.Abs(mix[i]));
        Normalise(mix, peak, 0.85f);
        return mix;
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A sine whose pitch drops fast, with a click at the start.</summary>
    private static float[] Kick()
    {
        int n = (int)(0.38 * SampleRate);
        var into = new float[n];
        double phase = 0, f = 160.0;
        double fall = Math.Pow(45.0 / 160.0, 1.0 / (0.07 * SampleRate));
        float amp = 1f;
        float decay = MathF.Exp(-1f / (0.16f * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float click = i < 60 ? (1f - i / 60f) * 0.4f : 0f;
            float onset = i < 12 ? i / 12f : 1f;
            into[i] = (MathF.Sin((float)phase) + click) * amp * onset;
            phase += 2 * Math.PI * f / SampleRate;
            if (f > 45.0) f *= fall;
            amp *= decay;
        }
        return into;
    }

    /// <summary>High-passed noise in three quick bursts, then a tail.</summary>
    private static float[] Clap(ref uint seed)
    {
        int n = (int)(0.22 * SampleRate);
        var into = new float[n];
        float hp = 0f, prev = 0f, body = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float burst = t < 0.03f ? MathF.Exp(-(t % 0.01f) / 0.003f) : MathF.Exp(-(t - 0.03f) / 0.06f);
            float x = Noise(ref seed);
            hp = 0.92f * (hp + x - prev);
            prev = x;
            body += 0.25f * (hp - body);
            into[i] = body * burst * 1.8f;
        }
        return into;
    }

    private static float[] Hat(float length, ref uint seed)
    {
        int n = (int)(length * 4 * SampleRate);
        var into = new float[n];
        float decay = MathF.Exp(-1f / (length * SampleRate));
        float amp = 1f, hp = 0f, prev = 0f;
        for (int i = 0; i < n; i++)
        {
            float x = Noise(ref seed);
            hp = 0.75f * (hp + x - prev);
            prev = x;
            into[i] = hp * amp;
            amp *= decay;
        }
        return into;
    }

    /// <summary>Two detuned saws through a two-pole low-pass, swelling in and ringing over the bar line.</summary>
    private const int PadRelease = (int)(0.7 * SampleRate);
    private const float PluckSeconds = 0.22f;

    private static void Pad(float[] into, int length, float hz, float gain)
    {
        int attack = (int)(0.35 * SampleRate), release = PadRelease;
        int n = length + release;
        float d1 = hz * 1.0041f / SampleRate, d2 = hz * 0.9959f / SampleRate, d3 = hz * 0.5f / SampleRate;
        float p1 = 0.13f, p2 = 0.61f, p3 = 0.37f;
        float lp1 = 0f, lp2 = 0f;
        float a = 1f - MathF.Exp(-2f * MathF.PI * 1700f / SampleRate);
        for (int i = 0; i < n; i++)
        {
            float env = i < attack ? i / (float)attack : (i < length ? 1f : 1f - (i - length) / (float)release);
            float x = Saw(p1, d1) + Saw(p2, d2) + 0.5f * Saw(p3, d3);
            p1 += d1; if (p1 >= 1f) p1 -= 1f;
            p2 += d2; if (p2 >= 1f) p2 -= 1f;
            p3 += d3; if (p3 >= 1f) p3 -= 1f;
            lp1 += a * (x - lp1);
            lp2 += a * (lp1 - lp2);
            into[i] += lp2 * env * gain;
        }
    }

    /// <summary>A saw with a sine sub, its filter snapping shut after each hit.</summary>
    private static void Bass(float[] into, int at, int length, float hz, float gain)
    {
        int n = length + 200;
        float d = hz / SampleRate;
        float p = 0f, lp1 = 0f, lp2 = 0f, sweep = 1f;
        float sweepDecay = MathF.Exp(-1f / (0.045f * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float a = Coefficient(250f + 1600f * sweep);
            sweep *= sweepDecay;
            float env = i < 40 ? i / 40f : (i < length ? 1f : 1f - (i - length) / 200f);
            float x = Saw(p, d) + 0.8f * MathF.Sin(2f * MathF.PI * p);
            p += d; if (p >= 1f) p -= 1f;
            lp1 += a * (x - lp1);
            lp2 += a * (lp1 - lp2);
            into[at + i] += lp2 * env * gain;
        }
    }

    /// <summary>A short square pluck for the arpeggio.</summary>
    private static void Pluck(float[] into, int at, float hz, float gain)
    {
        int n = (int)(PluckSeconds * SampleRate);
        float d = hz / SampleRate;
        float p = 0f, lp = 0f, amp = gain, sweep = 1f;
        float decay = MathF.Exp(-1f / (0.07f * SampleRate));
        float sweepDecay = MathF.Exp(-1f / (0.03f * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float a = Coefficient(900f + 3500f * sweep);
            sweep *= sweepDecay;
            float x = Square(p, d);
            p += d; if (p >= 1f) p -= 1f;
            lp += a * (x - lp);
            into[at + i] += lp * amp * (i < 30 ? i / 30f : 1f);
            amp *= decay;
        }
    }

    /// <summary>A feedback delay that wraps round the loop, so the echoes of its end land at its start.</summary>
    private static void Echo(float[] buffer, int delay, float feedback)
    {
        int n = buffer.Length;
        var wet = new float[n];
        // A second lap carries the echoes of the end over the seam; by 16 repeats they have died away.
        int laps = n + Math.Min(n, 16 * delay);
        for (int k = 0; k < laps; k++)
        {
            int i = k < n ? k : k - n;
            int j = i - delay;
            if (j < 0) j += n;
            wet[i] = (buffer[j] + wet[j]) * feedback;
        }
        for (int i = 0; i < n; i++) buffer[i] += wet[i];
    }

    // ---- the crash ----

    private static float[] RenderCrash()
    {
        int n = (int)(1.4 * SampleRate);
        var s = new float[n];
        uint seed = 0x2545F491u;
        float lp1 = 0f, lp2 = 0f, phase = 0f, f = 110f, crackle = 0f;
        float peak = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float cutoff = 180f + 9000f * MathF.Exp(-t / 0.12f);
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            float noise = Noise(ref seed);
            lp1 += a * (noise - lp1);
            lp2 += a * (lp1 - lp2);
            float roar = lp2 * MathF.Exp(-t / 0.38f) * (t < 0.004f ? t / 0.004f : 1f) * 2.2f;

            phase += 2f * MathF.PI * f / SampleRate;
            if (f > 32f) f *= 0.99996f;
            float thump = MathF.Sin(phase) * MathF.Exp(-t / 0.42f) * 0.9f;

            // Sparse debris: random ticks that thin out as the sound dies.
            if (Noise01(ref seed) < 0.004f * MathF.Exp(-t / 0.5f)) crackle = Noise(ref seed);
            crackle *= 0.985f;

            float ring = (MathF.Sin(2f * MathF.PI * 317f * t) + 0.7f * MathF.Sin(2f * MathF.PI * 471f * t)
                + 0.5f * MathF.Sin(2f * MathF.PI * 733f * t)) * MathF.Exp(-t / 0.25f) * 0.08f;

            float x = roar + thump + crackle * 0.5f + ring;
            x = x / (1f + 0.5f * MathF.Abs(x));
            float tail = t > 1.25f ? (1.4f - t) / 0.15f : 1f;
            s[i] = x * tail;
            float ax = MathF.Abs(s[i]);
            if (ax > peak) peak = ax;
        }
        Normalise(s, peak, 0.9f);
        return s;
    }

    // ---- building blocks ----

    /// <summary>Adds a rendered sound into the loop at a sample position; what runs past the end wraps to the start.</summary>
    private static void Stamp(float[] into, int at, float[] sound, float gain)
    {
        int n = into.Length;
        int first = Math.Min(sound.Length, n - at);
        for (int i = 0; i < first; i++) into[at + i] += sound[i] * gain;
        for (int i = first; i < sound.Length; i++) into[at + i - n] += sound[i] * gain;
    }

    /// <summary>One-pole low-pass coefficient for a cut-off in Hz (a cheap stand-in for 1 − e^(−ω)).</summary>
    private static float Coefficient(float hz)
    {
        float w = 2f * MathF.PI * hz / SampleRate;
        return w / (1f + w);
    }

    /// <summary>Band-limited saw (polyBLEP) at phase p in 0..1 with phase step dt.</summary>
    private static float Saw(float p, float dt) => 2f * p - 1f - Blep(p, dt);

    private static float Square(float p, float dt)
    {
        float q = p + 0.5f;
        if (q >= 1f) q -= 1f;
        return (p < 0.5f ? 1f : -1f) + Blep(p, dt) - Blep(q, dt);
    }

    private static float Blep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    private static float Noise(ref uint s) => Noise01(ref s) * 2f - 1f;

    private static float Noise01(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s >> 8) * (1f / 16777216f);
    }

    private static void Normalise(float[] s, float peak, float target)
    {
        if (peak <= 0f) return;
        float k = target / peak;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
