namespace VortexRun.Platform;

/// <summary>The sound device as the backend sees it. The headless one plays nothing.</summary>
public interface IAudioDevice
{
    bool Available { get; }
    /// <summary>Mirrors the modelled state of the sources to the device once per frame.</summary>
    void Sync(IReadOnlyList<AudioSource> sources);
}

public sealed class SilentAudioDevice : IAudioDevice
{
    public bool Available => false;
    public void Sync(IReadOnlyList<AudioSource> sources) { }
}

/// <summary>Keeps the sources that have played, advances their playheads and syncs the device.</summary>
public sealed class AudioMixer
{
    // Room for every source a scene has, so that a first play in a run allocates nothing.
    private readonly List<AudioSource> _sources = new(128);
    public IAudioDevice device = new SilentAudioDevice();

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Track(AudioSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void Advance(float realDelta)
    {
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            s.Advance(realDelta);
        }
        device.Sync(_sources);
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            if (s.IsDestroyed && !s.isPlaying) _sources.RemoveAt(i);
        }
    }
}
