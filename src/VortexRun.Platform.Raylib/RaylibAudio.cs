using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace VortexRun.Platform;

/// <summary>
/// Plays the modelled audio sources on raylib's audio device: one sound per clip, one alias of it per
/// source, so sources sharing a clip play independently. The model stays the truth; the device follows it.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private sealed class Voice
    {
        public AudioClip clip = null!;
        public Sound sound;
        public int serial;
        public bool started, paused;
        public float volume = -1f, pitch = -1f;
    }

    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = new();

    public bool Available => true;

    /// <summary>
    /// Opens raylib's audio device; false when the machine has no sound output. It logs nothing, so it
    /// may run on the pool before the engine boots.
    /// </summary>
    public static bool OpenDevice()
    {
        QuietAlsa();
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.InitAudioDevice();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        return RL.IsAudioDeviceReady();
    }

    /// <summary>The device over an opened one, or the silent one (with a log line) when none opened.</summary>
    public static IAudioDevice Over(bool opened)
    {
        if (opened) return new RaylibAudioDevice();
        Engine.Log.Info("No audio device; playing silently");
        return new SilentAudioDevice();
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly]
    private static void IgnoreAlsaError(nint file, int line, nint function, int err, nint format) { }

    /// <summary>
    /// ALSA reports every device it probes and misses on stderr, a screenful on a machine without sound;
    /// the one line above says what matters.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler(&IgnoreAlsaError); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    public void Sync(IReadOnlyList<AudioSource> sources)
    {
        for (int i = 0; i < sources.Count; i++) Sync(sources[i]);
    }

    private void Sync(AudioSource s)
    {
        var v = s.backendVoice as Voice;
        bool active = s.isPlaying || s.isPaused;
        if (s.clip == null || s.clip.samples.Length == 0 || (s.IsDestroyed && !active))
        {
            if (v != null) Release(s, v);
            return;
        }
        if (v != null && !ReferenceEquals(v.clip, s.clip))
        {
            Release(s, v);
            v = null;
        }
        if (v == null)
        {
            if (!active) return;
            v = new Voice { clip = s.clip, sound = RL.LoadSoundAlias(SoundOf(s.clip)), serial = s.playSerial - 1 };
            _voices.Add(v);
            s.backendVoice = v;
        }

        float volume = Math.Clamp(s.volume, 0f, 1f);
        if (volume != v.volume) { RL.SetSoundVolume(v.sound, volume); v.volume = volume; }
        // A pitch of 0 stops the playhead in the model; the device holds the voice paused instead.
        bool frozen = s.pitch <= 0.001f;
        float pitch = frozen ? 1f : s.pitch;
        if (pitch != v.pitch) { RL.SetSoundPitch(v.sound, pitch); v.pitch = pitch; }

        if (!active)
        {
            if (v.started) { RL.StopSound(v.sound); v.started = false; v.paused = false; }
            return;
        }
        if (v.serial != s.playSerial)
        {
            v.serial = s.playSerial;
            RL.StopSound(v.sound);
            RL.PlaySound(v.sound);
            v.started = true;
            v.paused = false;
        }
        bool wantPaused = s.isPaused || frozen;
        if (wantPaused && !v.paused) { RL.PauseSound(v.sound); v.paused = true; }
        else if (!wantPaused && v.paused) { RL.ResumeSound(v.sound); v.paused = false; }
        else if (!wantPaused && s.loop && !RL.IsSoundPlaying(v.sound))
        {
            // raylib sounds do not loop; the model wrapped its playhead, so start the voice over.
            RL.PlaySound(v.sound);
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        fixed (float* p = clip.samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.samples.Length, SampleRate = (uint)clip.sampleRate, SampleSize = 32, Channels = 1, Data = p };
            sound = RL.LoadSoundFromWave(wave);
        }
        _clips[clip] = sound;
        return sound;
    }

    private void Release(AudioSource s, Voice v)
    {
        RL.StopSound(v.sound);
        RL.UnloadSoundAlias(v.sound);
        _voices.Remove(v);
        s.backendVoice = null;
    }

    public void Close()
    {
        foreach (var v in _voices) { RL.StopSound(v.sound); RL.UnloadSoundAlias(v.sound); }
        _voices.Clear();
        foreach (var s in _clips.Values) RL.UnloadSound(s);
        _clips.Clear();
    }
}
