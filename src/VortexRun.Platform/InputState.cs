using System.Numerics;

namespace VortexRun.Platform;

public enum InputEventType { MouseDown, MouseUp, MouseDrag, KeyDown, KeyUp }

/// <summary>One input event of a frame, replayed to the GUI in its own pass. Positions are GUI space (top-left origin).</summary>
public struct InputEvent
{
    public InputEventType type;
    public Vector2 position;
    public Key key;
    public char character;
}

/// <summary>
/// Input of the current frame. The pointer is the touch on the desktop; its position has a
/// bottom-left origin, as game code expects. Escape is the back key.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[KeyTable.Size];
    private readonly bool[] _down = new bool[KeyTable.Size];
    private readonly bool[] _up = new bool[KeyTable.Size];

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector2 mousePosition;
    public bool mouseHeld;
    public bool mouseDown;
    public bool mouseUp;
    /// <summary>
    /// The mouse wheel's turn this frame in notches, positive y away from the user (scrolls up);
    /// a touchpad's two-finger scroll comes in fractions of a notch, x for sideways.
    /// </summary>
    public Vector2 mouseWheel;
    /// <summary>Device acceleration in g; on the desktop synthesised from a stick or the steering keys.</summary>
    public Vector3 acceleration;
    public bool capsLock;

    /// <summary>Events of this frame in order, for the GUI passes.</summary>
    public readonly List<InputEvent> events = new();
    /// <summary>Characters typed this frame (text input), in order.</summary>
    public readonly List<char> typed = new();

    public bool GetKey(Key k) => Valid(k) && _held[(int)k];
    public bool GetKeyDown(Key k) => Valid(k) && _down[(int)k];
    public bool GetKeyUp(Key k) => Valid(k) && _up[(int)k];
    public bool GetMouseButton(int button) => button == 0 && mouseHeld;
    public bool GetMouseButtonDown(int button) => button == 0 && mouseDown;
    public bool GetMouseButtonUp(int button) => button == 0 && mouseUp;
    public bool Shift => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    /// <summary>Number of touches: one while the pointer button is held or pressed this frame.</summary>
    public int touchCount => mouseHeld || mouseDown ? 1 : 0;

    private static bool Valid(Key k) => (int)k > 0 && (int)k < KeyTable.Size;

    /// <summary>Clears the edge flags and event lists at the start of a frame; held state carries over.</summary>
    internal void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        mouseDown = false;
        mouseUp = false;
        mouseWheel = Vector2.Zero;
        events.Clear();
        typed.Clear();
    }

    /// <summary>Backend entry: a key went down or up this frame.</summary>
    public void SetKey(Key k, bool held)
    {
        if (!Valid(k)) return;
        int i = (int)k;
        if (held && !_held[i]) _down[i] = true;
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }

    /// <summary>Backend entry: the primary button went down or up this frame.</summary>
    public void SetMouseButton(bool held)
    {
        if (held && !mouseHeld) mouseDown = true;
        if (!held && mouseHeld) mouseUp = true;
        mouseHeld = held;
    }
}
