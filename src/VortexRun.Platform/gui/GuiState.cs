using System.Numerics;

namespace VortexRun.Platform;

// Colour, matrix, clipping groups, control ids and point conversion of the GUI.
public sealed partial class Gui
{
    private const int MaxGroups = 32;

    private struct Group
    {
        public Vector2 offset;
        public Rect clip;
    }

    private readonly Group[] _groups = new Group[MaxGroups];
    private int _groupDepth;
    private Vector2 _offset;
    private Rect _clip = GuiClip.None;
    private Matrix3x2 _matrix = Matrix3x2.Identity;
    private Matrix3x2 _inverse = Matrix3x2.Identity;
    private int _lastId;

    /// <summary>Tint of everything drawn: textures take it as it is, text multiplies it with its style's colour.</summary>
    public ColorRGBA color = ColorRGBA.White;

    /// <summary>The control that owns the pointer (a press began on it); 0 when none.</summary>
    public int hotControl;
    /// <summary>The text field that receives typed characters; 0 when none.</summary>
    public int keyboardControl;

    /// <summary>Transformation from GUI space to screen pixels. Clipping stays an axis-aligned scissor.</summary>
    public Matrix3x2 matrix
    {
        get => _matrix;
        set
        {
            _matrix = value;
            if (!Matrix3x2.Invert(value, out _inverse)) _inverse = Matrix3x2.Identity;
        }
    }

    /// <summary>The type of the event this pass handles.</summary>
    public GuiEventType eventType => current.type;

    /// <summary>The event's pointer position in the coordinates of the current group, matrix undone.</summary>
    public Vector2 mousePosition => ScreenToGuiPoint(current.mousePosition);

    /// <summary>The scissor in effect, in screen pixels.</summary>
    public Rect currentClip => _clip;

    /// <summary>A screen point (pixels, origin top-left) in the coordinates the current controls use.</summary>
    public Vector2 ScreenToGuiPoint(Vector2 screen) => Vector2.Transform(screen, _inverse) - _offset;

    /// <summary>A point of the current coordinates on the screen.</summary>
    public Vector2 GuiToScreenPoint(Vector2 gui) => Vector2.Transform(gui + _offset, _matrix);

    /// <summary>Rotates what follows by <paramref name="degrees"/> (clockwise on screen) about a point of the current coordinates.</summary>
    public void RotateAroundPivot(float degrees, Vector2 pivot)
    {
        var p = pivot + _offset;
        matrix = Matrix3x2.CreateRotation(degrees * MathUtil.Deg2Rad, p) * _matrix;
    }

    /// <summary>A new id for the next control; ids follow call order, so they match across the passes of a frame.</summary>
    public int GetControlID() => ++_lastId;

    /// <summary>Starts drawing relative to <paramref name="r"/>, cut at its edges. Pair with <see cref="EndGroup"/>.</summary>
    public void BeginGroup(Rect r)
    {
        if (_groupDepth >= MaxGroups)
        {
            Engine.Log.Error("GUI groups nested too deeply");
            return;
        }
        _groups[_groupDepth++] = new Group { offset = _offset, clip = _clip };
        _clip = GuiClip.Intersect(_clip, ScreenBounds(r));
        _offset += new Vector2(r.x, r.y);
    }

    public void EndGroup()
    {
        if (_groupDepth == 0)
        {
            Engine.Log.Error("GUI EndGroup without BeginGroup");
            return;
        }
        var g = _groups[--_groupDepth];
        _offset = g.offset;
        _clip = g.clip;
    }

    /// <summary>The screen-space box of a rectangle of the current coordinates.</summary>
    public Rect ScreenBounds(Rect r)
    {
        ToScreen(r, out var p0, out var p1, out var p2, out var p3);
        return GuiClip.Bounds(p0, p1, p2, p3);
    }

    private void ToScreen(Rect r, out Vector2 p0, out Vector2 p1, out Vector2 p2, out Vector2 p3)
    {
        float x0 = r.x + _offset.X, y0 = r.y + _offset.Y, x1 = x0 + r.width, y1 = y0 + r.height;
        p0 = Vector2.Transform(new Vector2(x0, y0), _matrix);
        p1 = Vector2.Transform(new Vector2(x1, y0), _matrix);
        p2 = Vector2.Transform(new Vector2(x1, y1), _matrix);
        p3 = Vector2.Transform(new Vector2(x0, y1), _matrix);
    }

    /// <summary>Colour, matrix and groups start fresh for each script's GUI step.</summary>
    internal void ResetScriptState()
    {
        color = ColorRGBA.White;
        matrix = Matrix3x2.Identity;
        _groupDepth = 0;
        _offset = Vector2.Zero;
        _clip = GuiClip.None;
    }

    private GuiEventType _passType;

    partial void OnBeginPass()
    {
        _passType = current.type;
        _lastId = 0;
        ResetScriptState();
    }

    partial void OnEndPass()
    {
        // A release ends every press, also of a control that was not drawn in this pass.
        if (_passType == GuiEventType.MouseUp) hotControl = 0;
        ResetScriptState();
    }
}
