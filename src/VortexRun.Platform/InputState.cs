using System.Numerics;

namespace VortexRun.Platform;

public enum InputEventType { MouseDown, MouseUp, MouseDrag, KeyDown, KeyUp }

/// <summary>
/// A gamepad's buttons by position, as on the common layouts: A is the bottom face button, B the
/// right one; Up to Right are the d-pad; Start and Back the two in the middle.
/// </summary>
public enum PadButton { None = 0, A, B, X, Y, Up, Down, Left, Right, Start, Back }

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
    private const int PadButtons = (int)PadButton.Back + 1;
    private readonly bool[] _padHeld = new bool[PadButtons];
    private readonly bool[] _padDown = new bool[PadButtons];

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector2 mousePosition;
    public bool mouseHeld;
    public bool mouseDown;
    public bool mouseUp;
    /// <summary>The secondary (right) button went down this frame.</summary>
    public bool secondaryDown;
    /// <summary>
    /// The mouse wheel's turn this frame in notches, positive y away from the user (scrolls up);
    /// a touchpad's two-finger scroll comes in fractions of a notch, x for sideways.
    /// </summary>
    public Vector2 mouseWheel;
    /// <summary>Device acceleration in g; on the desktop synthesised from a stick or the steering keys.</summary>
    public Vector3 acceleration;
    public bool capsLock;
    /// <summary>The first gamepad's left stick, each axis −1..1: x to the right, y downwards (towards the player).</summary>
    public Vector2 leftStick;

    /// <summary>Events of this frame in order, for the GUI passes.</summary>
    public readonly List<InputEvent> events = new();
    /// <summary>Characters typed this frame (text input), in order.</summary>
    public readonly List<char> typed = new();

    public bool GetKey(Key k) => Valid(k) && _held[(int)k];
    public bool GetKeyDown(Key k) => Valid(k) && _down[(int)k];
    public bool GetKeyUp(Key k) => Valid(k) && _up[(int)k];
    public bool GetMouseButton(int button) => button == 0 && mouseHeld;
    public bool GetMouseButtonDown(int button) => button == 0 ? mouseDown : button == 1 && secondaryDown;
    public bool GetMouseButtonUp(int button) => button == 0 && mouseUp;
    public bool Shift => GetKey(Key.LeftShift) || GetKey(Key.RightShift);
    public bool GetPadButton(PadButton b) => ValidPad(b) && _padHeld[(int)b];
    public bool GetPadButtonDown(PadButton b) => ValidPad(b) && _padDown[(int)b];

    /// <summary>The back key went down this frame: Escape, or a gamepad's B.</summary>
    public bool BackDown => GetKeyDown(Key.Escape) || GetPadButtonDown(PadButton.B);

    /// <summary>Number of touches: one while the pointer button is held or pressed this frame.</summary>
    public int touchCount => mouseHeld || mouseDown ? 1 : 0;

    private static bool Valid(Key k) => (int)k > 0 && (int)k < KeyTable.Size;
    private static bool ValidPad(PadButton b) => b > PadButton.None && (int)b < PadButtons;

    /// <summary>Clears the edge flags and event lists at the start of a frame; held state carries over.</summary>
    internal void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_padDown);
        mouseDown = false;
        mouseUp = false;
        secondaryDown = false;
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

    /// <summary>Backend entry: a gamepad button is held or not this frame.</summary>
    public void SetPadButton(PadButton b, bool held)
    {
        if (!ValidPad(b)) return;
        int i = (int)b;
        if (held && !_padHeld[i]) _padDown[i] = true;
        _padHeld[i] = held;
    }

    /// <summary>Backend entry: the primary button went down or up this frame.</summary>
    public void SetMouseButton(bool held)
    {
        if (held && !mouseHeld) mouseDown = true;
        if (!held && mouseHeld) mouseUp = true;
        mouseHeld = held;
    }
}
