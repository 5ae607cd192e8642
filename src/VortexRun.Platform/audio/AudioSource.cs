namespace VortexRun.Platform;

/// <summary>
/// A sound emitter. Its playback state is modelled here, on real time and pitch, so it is the same
/// with or without an audio device; the backend mirrors it to the device when there is one.
/// </summary>
public sealed class AudioSource : Component, IDestroyListener
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    /// <summary>Seconds into the clip.</summary>
    public float time;
    private bool _playing;
    private bool _paused;
    /// <summary>Bumped at every Play so the backend restarts the voice.</summary>
    internal int playSerial;
    internal object? backendVoice;

    public bool isPlaying => _playing && !_paused;
    public bool isPaused => _paused;

    public void Play()
    {
        if (clip == null) return;
        time = 0f;
        _playing = true;
        _paused = false;
        playSerial++;
        Engine.Audio.Track(this);
    }

    public void Pause() { if (_playing) _paused = true; }

    public void UnPause() { if (_playing) _paused = false; }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        time = 0f;
    }

    /// <summary>Advances the playhead; audio plays on real time, whatever the time scale.</summary>
    internal void Advance(float realDelta)
    {
        if (!isPlaying || clip == null) return;
        time += realDelta * Math.Max(pitch, 0f);
        float len = clip.length;
        if (time >= len)
        {
            if (loop && len > 0f) time %= len;
            else { _playing = false; time = 0f; }
        }
    }

    protected internal override void RemapAfterCopy(CopyMap map)
    {
        _playing = false;
        _paused = false;
        backendVoice = null;
        time = 0f;
    }

    // A destroyed source has stopped, and its voice went back to the device in the frame it rested.
    protected internal override bool Recyclable => true;

    protected internal override void ResetToTemplate(Component template, CopyMap map)
    {
        var t = (AudioSource)template;
        clip = t.clip;
        volume = t.volume;
        pitch = t.pitch;
        loop = t.loop;
        playSerial = t.playSerial;
        RemapAfterCopy(map);
    }

    public void OnDestroyed() => Stop();
}
