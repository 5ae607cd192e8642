using System.Numerics;

namespace VortexRun.Platform;

/// <summary>
/// A looping transform clip: samples a local position and rotation for a time in seconds.
/// Authored clips (the motor's loop) implement <see cref="Sample"/> in code.
/// </summary>
public abstract class AnimationClip
{
    public readonly string name;
    public readonly float length;
    protected AnimationClip(string name, float length) { this.name = name; this.length = length; }

    /// <summary>Local pose of the animated object at clip time t, 0 ≤ t &lt; length.</summary>
    public abstract void Sample(float t, out Vector3 position, out Quaternion rotation);
}

/// <summary>Playback state of a clip: its time (growing without bound while it loops) and speed.</summary>
public sealed class AnimationState
{
    public readonly AnimationClip clip;
    public double time;
    public float speed = 1f;
    public bool playing;
    public AnimationState(AnimationClip clip) { this.clip = clip; }
}

/// <summary>
/// Plays looping clips on a target object. Advanced by the engine after the routines of each frame
/// with the game-time step, so it stands still while the time scale is 0.
/// </summary>
public sealed class Animation : Component
{
    public SceneObject? target;
    private readonly List<AnimationState> _states = new();

    public AnimationState Add(AnimationClip clip)
    {
        var s = new AnimationState(clip);
        _states.Add(s);
        return s;
    }

    public AnimationState? this[string clipName]
    {
        get
        {
            foreach (var s in _states) if (s.clip.name == clipName) return s;
            return null;
        }
    }

    /// <summary>Starts playing a clip; playing one that already plays does not rewind it.</summary>
    public void Play(string clipName)
    {
        var s = this[clipName] ?? throw new ArgumentException("no clip " + clipName);
        s.playing = true;
        Apply(s);
    }

    public bool IsPlaying(string clipName) => this[clipName]?.playing == true;

    internal void Advance(float dt)
    {
        foreach (var s in _states)
        {
            if (!s.playing) continue;
            s.time += dt * s.speed;
            Apply(s);
        }
    }

    private void Apply(AnimationState s)
    {
        if (target == null) return;
        double len = s.clip.length;
        double t = s.time - Math.Floor(s.time / len) * len;
        s.clip.Sample((float)t, out var p, out var r);
        target.LocalPosition = p;
        target.LocalRotation = r;
    }
}
