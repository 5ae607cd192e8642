using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// A blob-shadow projector: while switched on it shows its shadow decal, a soft flat mesh lying on
/// the plane below. The decal is drawn only while its receiving plane is drawn too: a shadow needs
/// something to fall on, so hiding the planes hides every shadow with them.
/// </summary>
public sealed class Projector : SceneScript
{
    public MeshRenderer? decal;
    /// <summary>The plane the decal lies on; null draws the decal on its own.</summary>
    public MeshRenderer? receiver;
    private bool _isOn = true;

    public bool isOn
    {
        get => _isOn;
        set { _isOn = value; Refresh(); }
    }

    public override void OnFirstFrame() => Refresh();
    public override void OnUpdate() => Refresh();

    private void Refresh()
    {
        if (decal == null) return;
        decal.visible = _isOn && (receiver == null || (receiver.visible && receiver.IsLive));
    }
}

/// <summary>A plane that receives shadows; shown or hidden with the graphics setting.</summary>
public sealed class ShadowPlane : SceneScript
{
    /// <summary>Planes wanted visible; shared by every plane and set by the quality switch.</summary>
    public static bool visibleState = true;

    public bool oldVisibleState;
    private MeshRenderer? _renderer;

    public override void OnFirstFrame()
    {
        visibleState = Globals.graphics > 0.5f;
        oldVisibleState = !visibleState;
        _renderer = Owner.GetComponent<MeshRenderer>();
    }

    public override void OnUpdate()
    {
        if (visibleState == oldVisibleState) return;
        if (_renderer != null) _renderer.visible = visibleState;
        oldVisibleState = visibleState;
    }
}

/// <summary>
/// Switches its projector with the graphics setting, but only while the camera is near: a far
/// projector keeps its state until the camera comes within <see cref="ActiveDistance"/>. It starts
/// switched off, so every shadow appears as the camera first passes by.
/// </summary>
public sealed class ShadowProjector : SceneScript
{
    public const float ActiveDistance = 30f;

    /// <summary>Projectors wanted on; shared by every projector and set by the quality switch.</summary>
    public static bool visibleState = true;

    public Projector? projector;
    public bool oldVisibleState;
    private SceneObject? _camera;

    public override void OnFirstFrame()
    {
        projector = Owner.GetComponent<Projector>();
        visibleState = Globals.graphics > 0.5f;
        oldVisibleState = !visibleState;
        if (projector != null) projector.isOn = false;
        _camera = Globals.player?.Owner;
    }

    public override void OnUpdate()
    {
        if (projector == null || _camera == null) return;
        if (Vector3.DistanceSquared(projector.Owner.Position, _camera.Position) >= ActiveDistance * ActiveDistance) return;
        if (visibleState == oldVisibleState) return;
        projector.isOn = visibleState;
        oldVisibleState = visibleState;
    }
}

/// <summary>
/// Saves drawing a shadow the camera cannot see: on while the projector's direction is square to
/// or against the camera's up; off when it is turned towards the camera's up and the camera looks
/// the way the projector comes from; otherwise left as it is.
/// </summary>
public sealed class ShadowOptimizer : SceneScript
{
    private const float SquareMargin = 1e-5f;
    public Projector? projector;
    private SceneObject? _camera;

    public override void OnFirstFrame()
    {
        projector = Owner.GetComponent<Projector>();
        _camera = Globals.player?.Owner;
    }

    public override void OnUpdate()
    {
        if (projector == null || _camera == null) return;
        var f = Owner.Forward;
        // An angle of 90° or more is a dot product of zero or less, below 90° a positive one; the
        // margin keeps directions that are square on paper square after rounding.
        if (Vector3.Dot(f, _camera.Up) <= SquareMargin)
        {
            if (!projector.isOn) projector.isOn = true;
        }
        else if (Vector3.Dot(-f, _camera.Forward) > SquareMargin)
        {
            if (projector.isOn) projector.isOn = false;
        }
    }
}

/// <summary>Keeps the sky sphere centred on its target; its rotation stays as authored.</summary>
public sealed class SkySpherePosition : SceneScript
{
    public SceneObject? parent;

    public override void OnUpdate()
    {
        if (parent != null) Owner.Position = parent.Position;
    }
}

/// <summary>Gives its renderer a fixed drawing order among the transparent renderers of its queue.</summary>
public sealed class MeshSorting : SceneScript
{
    public int layerID;
    /// <summary>The order last applied; 0 at the start, so an order of 0 is never applied.</summary>
    public int oldValue;
    private MeshRenderer? _renderer;

    public override void OnFirstFrame() => _renderer = Owner.GetComponent<MeshRenderer>();

    public override void OnUpdate()
    {
        if (layerID == oldValue) return;
        oldValue = layerID;
        if (_renderer != null) _renderer.sortingOrder = layerID;
    }
}
