using System.Collections;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The moment between a crash and the menu. The world stops dead where it was hit, the obstacle
/// that did it still in view, so the explosion, the shake and the flash play on their own; only
/// then does the main screen fade in, the obstacles go and the motor begins its slow menu drift.
/// Short enough that play can be pressed again within a second of the crash.
/// </summary>
public sealed class CrashBeat : SceneScript
{
    /// <summary>Real seconds from the crash to the start of the menu's fade-in.</summary>
    public const float Seconds = 0.45f;
    /// <summary>The motor goes from its run speed to a standstill this fast: a hit, not a brake.</summary>
    public const float StopSeconds = 0.06f;
    /// <summary>The menu's drift speed, reached two seconds after the crash, as without the beat.</summary>
    public const float DriftSpeed = 0.8f;
    public const float DriftReachedAfter = 2f;

    /// <summary>The crashed run's obstacles are still on the ring, waiting for the beat's end.</summary>
    public bool clearPending;
    private double _start;

    private float Age => (float)(Engine.Time.realtimeSinceStartup - _start);

    /// <summary>
    /// Starts the beat on the crash's camera, or where a scene has none, clears the ring and starts
    /// the drift at once. Returns the delay the menu's fade-in waits for.
    /// </summary>
    public static float Begin(SceneObject camera, Track track)
    {
        var beat = camera.GetComponent<CrashBeat>();
        if (beat == null)
        {
            track.StartRoutine(track.SetSpeed(DriftSpeed, DriftReachedAfter));
            track.Clear();
            return 0f;
        }
        beat.Play(track);
        return Seconds;
    }

    public void Play(Track track)
    {
        _start = Engine.Time.realtimeSinceStartup;
        clearPending = true;
        // On the track, so that a run started meanwhile (which sets its own speed) cancels it.
        track.StartRoutine(Motor(track));
    }

    private IEnumerator Motor(Track track)
    {
        var stop = track.SetSpeed(0f, StopSeconds);
        while (stop.MoveNext()) yield return stop.Current;
        while (Age < Seconds) yield return null;
        var drift = track.SetSpeed(DriftSpeed, DriftReachedAfter - Seconds);
        while (drift.MoveNext()) yield return drift.Current;
    }

    public override void OnUpdate()
    {
        if (!clearPending) return;
        // A run pressed in before the beat is over must not fly into the old obstacles.
        if (Age < Seconds && Globals.gameState != State.game) return;
        clearPending = false;
        Globals.track.Clear();
    }
}
