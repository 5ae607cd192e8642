namespace VortexRun.Platform;

/// <summary>A sound made by our own code: mono float samples in −1..1.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float[] samples;
    public readonly int sampleRate;
    internal object? backendHandle;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
    }

    public float length => samples.Length / (float)sampleRate;

    public override string ToString() => $"AudioClip({name}, {length:0.00} s)";
}
