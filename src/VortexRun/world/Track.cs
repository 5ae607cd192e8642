using System.Collections;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The tube's ring of 165 points and the motor that laps it: plays the motor's loop, turns its progress
/// into the current ring segment every frame, eases the motor's speed and clears what hangs on the ring.
/// Colour changes live in the other part of this class.
/// </summary>
public sealed partial class Track : SceneScript
{
    public const int PointCount = 165;
    public const string MotorClipName = "MotorAnim";
    /// <summary>Animation seconds of one lap at speed 1.</summary>
    public const double LapSeconds = 166.667;

    public float animSpeed = 0.1f;
    public List<SceneObject> points = new();
    public int nearestPointNumber;

    private Animation? _animation;
    private AnimationState? _motorState;

    public override void OnStartup()
    {
        _animation = Owner.GetComponent<Animation>();
        _motorState = _animation?[MotorClipName];
        if (_motorState != null) _motorState.speed = animSpeed;
        // Obstacles come and go on the ring points all run long: room for them is made once.
        for (int i = 0; i < points.Count; i++) points[i].EnsureChildCapacity(2);
    }

    public override void OnFirstFrame() => _animation?.Play(MotorClipName);

    public override void OnUpdate() => nearestPointNumber = SegmentAt(_motorState?.time ?? 0.0);

    /// <summary>The ring segment k for a clip time: k while the lap fraction lies in (k/165, (k+1)/165]; −1 at a lap's exact start.</summary>
    public static int SegmentAt(double clipTime)
    {
        double f = (clipTime - Math.Floor(clipTime / LapSeconds) * LapSeconds) / LapSeconds;
        if (f < 0.0) f = 0.0;
        if (f > 1.0) f = 1.0;
        double v = -1.0 + PointCount * f;
        return (int)Math.Ceiling(v);
    }

    /// <summary>A ring index brought back into 0..164 (one wrap; callers' offsets are small).</summary>
    public static int Wrap(int index)
    {
        if (index >= PointCount) return index - PointCount;
        if (index < 0) return index + PointCount;
        return index;
    }

    /// <summary>Eases the motor's speed to <paramref name="speed"/> over <paramref name="time"/> seconds of real time.</summary>
    public StepRoutine SetSpeed(float speed, float time)
    {
        double start = Engine.Time.realtimeSinceStartup;
        float old = animSpeed;
        if (_animation != null && !_animation.IsPlaying(MotorClipName)) _animation.Play(MotorClipName);
        // A change over no time, or over a time that is not positive, is made at once: a negative
        // time would otherwise hold the blend at its start for good.
        if (!(time > 0f))
        {
            ApplySpeed(speed);
            yield break;
        }
        while (true)
        {
            float p = MathUtil.Clamp01((float)((Engine.Time.realtimeSinceStartup - start) / time));
            // The end value itself, not old + (speed − old) × 1, which can miss it by a rounding step.
            ApplySpeed(p >= 1f ? speed : old + (speed - old) * p);
            yield return null;
            if (p >= 1f) yield break;
        }
    }

    private void ApplySpeed(float speed)
    {
        animSpeed = speed;
        if (_motorState != null) _motorState.speed = speed;
    }

    /// <summary>Destroys everything attached to the ring points; the points stay.</summary>
    public void Clear()
    {
        var scene = Engine.Scene;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            for (int c = 0; c < p.ChildCount; c++) scene.Destroy(p.GetChild(c));
        }
    }

    /// <summary>The motor's clip state (its time and speed), for the world's own tools and tests.</summary>
    public AnimationState? MotorState => _motorState;
}
