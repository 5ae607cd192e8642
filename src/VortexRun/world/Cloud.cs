using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// A cloud sprite: turns its face to the camera every frame and fades in with its horizontal
/// distance from it, so clouds the camera flies past never block the view.
/// </summary>
public sealed class Cloud : SceneScript
{
    /// <summary>Horizontal distance from which a cloud is as opaque as it gets.</summary>
    public const float FullAlphaDistance = 50f;
    public const float MaxAlpha = 0.7f;

    /// <summary>Clouds wanted visible; shared by every cloud and set by the quality switch.</summary>
    public static bool visibleState = true;

    public static void TurnOn() => visibleState = true;
    public static void TurnOff() => visibleState = false;

    /// <summary>The main camera's object.</summary>
    public SceneObject? player;
    /// <summary>The visibility last applied to this cloud.</summary>
    public bool oldVisibleState;
    private MeshRenderer? _renderer;

    public override void OnFirstFrame()
    {
        player = Globals.player?.Owner;
        visibleState = Sys.IntToBool(Globals.graphics);
        oldVisibleState = !visibleState;
        _renderer = Owner.GetComponent<MeshRenderer>();
    }

    public override void OnUpdate()
    {
        if (player != null)
        {
            var away = Owner.Position - player.Position;
            if (SceneryMath.TryLookRotation(away, Vector3.UnitY, out var facing)) Owner.Rotation = facing;
            var material = _renderer?.sharedMaterial;
            if (material != null)
            {
                var c = material.color;
                c.a = Alpha(MathF.Sqrt(away.X * away.X + away.Z * away.Z));
                material.color = c;
            }
        }
        if (visibleState != oldVisibleState)
        {
            if (_renderer != null) _renderer.visible = visibleState;
            oldVisibleState = visibleState;
        }
    }

    /// <summary>The cloud's alpha at a horizontal distance from the camera.</summary>
    public static float Alpha(float horizontalDistance) =>
        horizontalDistance >= FullAlphaDistance ? MaxAlpha : MaxAlpha * horizontalDistance / FullAlphaDistance;
}

/// <summary>Rotation helpers of the scenery.</summary>
public static class SceneryMath
{
    /// <summary>
    /// The rotation that turns local +z into <paramref name="forward"/> with local +y as close to
    /// <paramref name="up"/> as it can be; false when the two are parallel (or forward is zero).
    /// </summary>
    public static bool TryLookRotation(Vector3 forward, Vector3 up, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        float len = forward.Length();
        if (len < 1e-6f) return false;
        var f = forward / len;
        var right = Vector3.Cross(up, f);
        float rl = right.Length();
        if (rl < 1e-6f) return false;
        right /= rl;
        var u = Vector3.Cross(f, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        return true;
    }
}
