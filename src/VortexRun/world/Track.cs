using System.Collections;
using VortexRun.Platform;
using VortexRun.Simulation;

namespace VortexRun;

/// <summary>
/// The tube's ring of 165 points and the motor that laps it: plays the motor's loop, turns its progress
/// into the current ring segment every frame, eases the motor's speed and clears what hangs on the ring.
/// During a run the simulation moves the motor and the track shows it (<see cref="PresentMotor"/>); in
/// the menu the loop runs on the game clock. Colour changes live in the other part of this class.
/// </summary>
public sealed partial class Track : SceneScript
{
    public const int PointCount = RunRing.PointCount;
    public const string MotorClipName = "MotorAnim";
    /// <summary>Animation seconds of one lap at speed 1.</summary>
    public const double LapSeconds = RunRing.LapSeconds;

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
    public static int SegmentAt(double clipTime) => RunRing.SegmentAt(clipTime);

    /// <summary>A ring index brought back into 0..164 (one wrap; callers' offsets are small).</summary>
    public static int Wrap(int index) => RunRing.Wrap(index);

    /// <summary>
    /// Shows the motor where the run's simulation has it: the clip at that time, standing still between
    /// frames (the simulation moves it), and <see cref="animSpeed"/> at the simulation's speed.
    /// </summary>
    public void PresentMotor(double clipTime, float speed)
    {
        animSpeed = speed;
        if (_motorState == null) return;
        _motorState.time = clipTime;
        _motorState.speed = 0f;
    }

    /// <summary>The run is over: the loop goes on from where and how fast the simulation left it, on the game clock.</summary>
    public void ReleaseMotor(double clipTime, float speed)
    {
        if (_motorState != null) _motorState.time = clipTime;
        ApplySpeed(speed);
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
