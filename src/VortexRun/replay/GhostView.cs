using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Where the ghost of a race flies, shown on the tube: a trail of small warm-white glows (no colour
/// stage of the tube is white) at the ghost's roll for the next <see cref="GhostRun.Lead"/> steps, at
/// the camera's distance from the axis, so the
/// player reads at a glance which way the best run went (obstacles are solid, lit and much larger;
/// the glows are round, additive and face the camera), and a yellow burst where the ghost crashed,
/// put there as soon as the ghost has flown to it.
/// </summary>
public sealed class GhostView : SceneScript
{
    /// <summary>Steps between two glows of the trail.</summary>
    public const int DotSpacing = 12;
    public const int DotCount = GhostRun.Lead / DotSpacing;

    public SceneObject[] dots = Array.Empty<SceneObject>();
    public SceneObject? crashMark;
    /// <summary>The ghost being shown; null hides everything.</summary>
    public GhostRun? ghost;

    public override void OnUpdate()
    {
        var g = ghost;
        bool racing = g != null && Globals.gameState == State.game;
        var camera = Globals.player.Owner;
        var facing = camera.Rotation;
        int ahead = racing ? g!.Ahead : -1;
        for (int i = 0; i < dots.Length; i++)
        {
            var dot = dots[i];
            // The first glow a little ahead: the ghost's own spot is where the camera is.
            int step = (i + 1) * DotSpacing;
            bool shown = step <= ahead;
            dot.ActiveSelf = shown;
            if (!shown) continue;
            dot.LocalPosition = PlaceOnTube(g!.MotorTimeAhead(step), g.RollAhead(step));
            dot.LocalRotation = facing;
        }
        if (crashMark == null) return;
        bool crashed = racing && g!.CrashStep >= 0;
        crashMark.ActiveSelf = crashed;
        if (!crashed) return;
        crashMark.LocalPosition = PlaceOnTube(g!.CrashMotorTime, g.CrashRoll);
        crashMark.LocalRotation = facing;
    }

    /// <summary>
    /// The world point where the camera is when the motor is at <paramref name="motorTime"/> and the
    /// view rolled by <paramref name="roll"/>: the motor's place on the loop, the pivot's roll, the
    /// camera's height above the axis, as the scene composes them.
    /// </summary>
    public static Vector3 PlaceOnTube(double motorTime, float roll)
    {
        float t = (float)(motorTime % Track.LapSeconds);
        LoopPath.Default.Sample(MotorClip.DistanceAt(t), out var position, out var rotation);
        var up = Vector3.Transform(new Vector3(0f, Section.CameraRadius, 0f), MathUtil.Euler(0f, 0f, roll));
        return Globals.track.Owner.TransformPoint(position + Vector3.Transform(up, rotation));
    }
}
