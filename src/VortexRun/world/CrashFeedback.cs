using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Makes a crash felt on top of the explosion: the hit throws the camera back along the track, off
/// the obstacle's face, so the obstacle and the burst are seen; the camera shakes for a moment, dying
/// away, and the screen flashes and fades. The camera comes back to its place while the menu fades
/// in. All run on real time; a run that starts meanwhile ends them at once, so the crash ray of the
/// new run is cast from the camera's true place.
/// </summary>
public sealed class CrashFeedback : SceneScript
{
    public const float ShakeSeconds = CrashBeat.Seconds;
    /// <summary>Largest sideways and vertical offset of the camera, in units (the tube's radius is 2.75).</summary>
    public const float ShakeAmplitude = 0.09f;
    public const float FlashSeconds = 0.3f;
    /// <summary>
    /// How far back the hit throws the camera, in units: at the crash the obstacle's face is less
    /// than a unit ahead and fills the view, hiding the burst 1 unit in front of the camera.
    /// </summary>
    public const float RecoilDistance = 1.8f;
    public const float RecoilOutSeconds = 0.18f;
    /// <summary>The way back to the camera's place, from the end of the crash beat on.</summary>
    public const float RecoilBackSeconds = 0.3f;
    /// <summary>Real seconds from the crash until the camera is back at its place.</summary>
    public const float Seconds = CrashBeat.Seconds + RecoilBackSeconds;
    public static readonly ColorRGBA FlashColor = new(1f, 0.55f, 0.4f, 0.6f);

    public bool active;
    /// <summary>Where the camera rests on its pivot, taken when the scene starts.</summary>
    public Vector3 rest;
    private double _start;

    public override void OnFirstFrame() => rest = Owner.LocalPosition;

    public void Play()
    {
        _start = Engine.Time.realtimeSinceStartup;
        active = true;
    }

    /// <summary>Seconds of real time since the crash.</summary>
    private float Age => (float)(Engine.Time.realtimeSinceStartup - _start);

    public override void OnUpdate()
    {
        if (!active) return;
        float t = Age;
        if (t >= Seconds || Globals.gameState == State.game)
        {
            active = false;
            Owner.LocalPosition = rest;
            return;
        }
        Owner.LocalPosition = rest + Offset(t) + new Vector3(0f, 0f, Recoil(t));
    }

    /// <summary>The camera's offset along the track: thrown back quickly, held through the beat, eased home.</summary>
    public static float Recoil(float t)
    {
        if (t < RecoilOutSeconds)
        {
            float p = 1f - t / RecoilOutSeconds;
            return -RecoilDistance * (1f - p * p);
        }
        float back = t - CrashBeat.Seconds;
        if (back <= 0f) return -RecoilDistance;
        if (back >= RecoilBackSeconds) return 0f;
        float q = back / RecoilBackSeconds;
        return -RecoilDistance * (1f - q * q * (3f - 2f * q));
    }

    /// <summary>Two unrelated quick wobbles, fading linearly to nothing at the end of the shake.</summary>
    public static Vector3 Offset(float t)
    {
        if (t >= ShakeSeconds) return Vector3.Zero;
        float a = ShakeAmplitude * (1f - t / ShakeSeconds);
        return new Vector3(a * MathF.Sin(t * 97f), a * MathF.Cos(t * 71f), 0f);
    }

    /// <summary>The flash's opacity: full at the crash, gone after <see cref="FlashSeconds"/>.</summary>
    public static float FlashAlpha(float t) => t < FlashSeconds ? FlashColor.a * (1f - t / FlashSeconds) : 0f;

    public override void OnGui()
    {
        if (!active) return;
        float a = FlashAlpha(Age);
        if (a <= 0f) return;
        Engine.Gui.DrawRect(new Rect(0f, 0f, Engine.Screen.width, Engine.Screen.height), FlashColor.WithAlpha(a));
    }
}
