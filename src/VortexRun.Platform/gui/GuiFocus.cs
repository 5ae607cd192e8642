using System.Numerics;

namespace VortexRun.Platform;

/// <summary>How a focusable widget takes the navigation keys.</summary>
public enum FocusKind : byte
{
    /// <summary>A button: Enter, Space or a gamepad's A press it.</summary>
    Button,
    /// <summary>
    /// A button that takes the focus when its screen comes up, and that Enter, Space or A press even
    /// while the focus is hidden (the play button; a confirmation's No).
    /// </summary>
    Preferred,
    /// <summary>A button that is never the first focus of a screen (the logos).</summary>
    Aside,
    /// <summary>A slider: left and right change its value instead of moving the focus.</summary>
    Adjustable,
    /// <summary>
    /// A list: up and down scroll it while it can go that way, and move the focus on from its ends; it
    /// is never the first focus of a screen.
    /// </summary>
    Scrollable,
    /// <summary>
    /// A key of the on-screen keyboard: Space types a space there, and Enter presses the key only while
    /// the focus is shown (a player typing on the physical keyboard sends the name with Enter).
    /// </summary>
    TypingKey,
    /// <summary>
    /// The on-screen keyboard's Enter: a <see cref="TypingKey"/> that takes the focus when the keyboard
    /// comes up, so that Enter accepts the name as it stands.
    /// </summary>
    EnterKey,
}

/// <summary>
/// Keyboard and gamepad focus over the immediate-mode widgets. Each focusable widget call registers
/// its rectangle in the Layout pass; at the start of the next frame the navigation keys move the focus
/// among what was registered, the player having seen that frame. The focused widget acts on Enter,
/// Space or A in the Layout pass, as a click would, and draws the ring in the Repaint pass. Widgets are
/// known by their owner object and a part number, so the focus stays on a widget whose place in the
/// call order changes; a widget that stops being drawn hands the focus to one drawn in its place
/// (an on/off pair), else the screen's first. Moving or pressing the mouse hides the ring; a key shows it
/// again, a first press of Enter, Space or A too without pressing anything but the preferred widget.
/// </summary>
public sealed class GuiFocus
{
    /// <summary>Widgets one frame can register; more are left out of the navigation (a log line says so).</summary>
    public const int Capacity = 128;
    /// <summary>A held direction repeats after this long, then at every interval, as held keys do in text fields.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;
    /// <summary>
    /// The stick counts as a direction past this deflection and lets go below the release one, so a
    /// stick resting near the threshold does not flicker between held and free.
    /// </summary>
    public const float StickEngage = 0.5f, StickRelease = 0.3f;
    /// <summary>The ring's colour: a warm yellow, which none of the menus' white and grey widgets use.</summary>
    public static readonly ColorRGBA RingColor = new(1f, 0.8f, 0.2f, 0.95f);

    /// <summary>tan 60°: how far off its direction a move may go when nothing lies within 45° of it.</summary>
    private const float WideCone = 1.732f;

    private enum Nav : byte { None, Up, Down, Left, Right, Next, Previous }

    private struct Entry
    {
        public object owner;
        public int part;
        public Rect bounds;
        public FocusKind kind;
        public bool canBack, canForward;
    }

    private Entry[] _current = new Entry[Capacity], _previous = new Entry[Capacity];
    private int _currentCount, _previousCount;
    private bool _overflowLogged;

    private object? _owner;
    private int _part;
    private FocusKind _kind;
    private Rect _bounds;

    /// <summary>How many widgets that opened a screen are remembered, oldest dropped first.</summary>
    private const int OpenerCapacity = 8;
    // The widgets that held the focus when their screen went, newest last: leaving the screen they
    // opened gives the focus back to the newest of them that is drawn again.
    private readonly object?[] _openers = new object?[OpenerCapacity];
    private readonly int[] _openerParts = new int[OpenerCapacity];
    private int _openerCount;

    private object? _activated;
    private int _activatedPart, _adjust;
    private Nav _held;
    private bool _stickHeld;
    private double _repeatAt;
    private Vector2 _lastPointer;
    private bool _pointerKnown;

    /// <summary>Whether the focus ring is shown; false until a navigation key is pressed, and again after the mouse moves.</summary>
    public bool visible;

    /// <summary>True in a frame whose Enter pressed a focused widget, so nothing else takes that Enter.</summary>
    public bool enterTaken { get; private set; }

    /// <summary>Whether a widget is focused (its ring shown or not).</summary>
    public bool Has(object owner, int part = 0) => ReferenceEquals(_owner, owner) && _part == part;

    /// <summary>The screen bounds of the focused widget as it was last registered; false when nothing is focused.</summary>
    public bool FocusedBounds(out Rect bounds)
    {
        bounds = _bounds;
        return _owner != null;
    }

    /// <summary>
    /// The widget's call: in the Layout pass it registers the widget and returns true when the focus
    /// presses it this frame; in the Repaint pass it draws the ring around <paramref name="r"/> (current
    /// GUI coordinates) when the widget holds the shown focus.
    /// </summary>
    public bool Take(object owner, int part, Rect r, FocusKind kind = FocusKind.Button) =>
        Take(owner, part, r, kind, false, false);

    /// <summary>
    /// <see cref="Take(object, int, Rect, FocusKind)"/> for a list that says whether it can scroll back
    /// (up) and forward (down) from where it is; <see cref="Adjustment"/> then gives the step.
    /// </summary>
    public bool Take(object owner, int part, Rect r, FocusKind kind, bool canBack, bool canForward)
    {
        var gui = Engine.Gui;
        switch (gui.eventType)
        {
            case GuiEventType.Layout:
                Register(new Entry { owner = owner, part = part, bounds = gui.ScreenBounds(r), kind = kind, canBack = canBack, canForward = canForward });
                if (_activated == null || !ReferenceEquals(_activated, owner) || _activatedPart != part) return false;
                _activated = null;
                return true;
            case GuiEventType.Repaint:
                if (visible && Has(owner, part)) DrawRing(gui, r);
                return false;
            default:
                return false;
        }
    }

    /// <summary>−1 or +1 when left or right was pressed for the focused slider this frame (up or down for a list), else 0.</summary>
    public int Adjustment(object owner, int part = 0) =>
        Engine.Gui.eventType == GuiEventType.Layout && Has(owner, part) ? _adjust : 0;

    private void Register(in Entry entry)
    {
        if (_currentCount == Capacity)
        {
            if (!_overflowLogged) Engine.Log.Warning("GUI focus: more than " + Capacity + " widgets in one frame");
            _overflowLogged = true;
            return;
        }
        _current[_currentCount++] = entry;
        if (Has(entry.owner, entry.part)) _bounds = entry.bounds;
    }

    /// <summary>Moves the focus for this frame's input among the widgets of the last frame.</summary>
    internal void BeginFrame(InputState input)
    {
        (_previous, _current) = (_current, _previous);
        _previousCount = _currentCount;
        Array.Clear(_current, 0, _currentCount);
        _currentCount = 0;
        _activated = null;
        _adjust = 0;
        enterTaken = false;

        var nav = ReadNavigation(input, Engine.Time.realtimeSinceStartup);
        bool pointerActive = PointerActed(input);
        if (_previousCount == 0)
        {
            // No widget saw this frame's keys (a run is flown): a steering key held from here into
            // a menu that comes up (the crash's) is no press made in the menu, and never repeats.
            _repeatAt = double.PositiveInfinity;
            return;
        }

        int at = IndexOf(_owner, _part);
        // A focus that falls back to the screen's first widget is shown there before it moves on.
        bool reseated = false;
        if (at < 0)
        {
            RememberOpener();
            at = Successor(out bool samePlace);
            reseated = !samePlace;
            Focus(at);
        }
        if (pointerActive) visible = false;
        bool typing = _kind is FocusKind.TypingKey or FocusKind.EnterKey;
        if (typing && input.typed.Count > 0) visible = false;

        if (nav != Nav.None)
        {
            if (visible && !reseated && _kind == FocusKind.Adjustable && nav is Nav.Left or Nav.Right)
                _adjust = nav == Nav.Left ? -1 : 1;
            else if (visible && !reseated && _kind == FocusKind.Scrollable
                && (nav == Nav.Up && _previous[at].canBack || nav == Nav.Down && _previous[at].canForward))
                _adjust = nav == Nav.Up ? -1 : 1;
            else if (visible && !reseated) Focus(Move(at, nav));
            visible = true;
        }

        bool enter = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KpEnter);
        bool pad = input.GetPadButtonDown(PadButton.A);
        bool press = pad || (typing ? enter : enter || input.GetKeyDown(Key.Space));
        if (press && !visible && _kind != FocusKind.Preferred)
        {
            // A hidden focus is shown by the first press rather than pressing what the player cannot
            // see; the preferred widget (play) presses at once, so Enter on the main screen starts a
            // run. Enter over a hidden keyboard focus stays the physical keyboard's: it sends the name.
            if (pad || !typing) visible = true;
            press = false;
        }
        if (press)
        {
            _activated = _owner;
            _activatedPart = _part;
            enterTaken = enter;
            visible = true;
        }
    }

    private bool PointerActed(InputState input)
    {
        var p = input.mousePosition;
        bool moved = _pointerKnown && p != _lastPointer;
        _lastPointer = p;
        _pointerKnown = true;
        return moved || input.mouseDown || input.mouseWheel != Vector2.Zero;
    }

    private void Focus(int index)
    {
        ref var e = ref _previous[index];
        _owner = e.owner;
        _part = e.part;
        _kind = e.kind;
        _bounds = e.bounds;
    }

    private int IndexOf(object? owner, int part)
    {
        if (owner == null) return -1;
        for (int i = 0; i < _previousCount; i++)
            if (ReferenceEquals(_previous[i].owner, owner) && _previous[i].part == part) return i;
        return -1;
    }

    /// <summary>The focused widget is gone with its screen: it is remembered as the opener of what comes next.</summary>
    private void RememberOpener()
    {
        if (_owner == null) return;
        if (_openerCount > 0 && ReferenceEquals(_openers[_openerCount - 1], _owner) && _openerParts[_openerCount - 1] == _part) return;
        if (_openerCount == OpenerCapacity)
        {
            Array.Copy(_openers, 1, _openers, 0, OpenerCapacity - 1);
            Array.Copy(_openerParts, 1, _openerParts, 0, OpenerCapacity - 1);
            _openerCount--;
        }
        _openers[_openerCount] = _owner;
        _openerParts[_openerCount++] = _part;
    }

    /// <summary>
    /// Where a lost focus goes: to a widget drawn where the focused one was (the other half of an
    /// on/off pair), else back to the newest remembered opener drawn again (the settings button after
    /// the settings), else to the screen's preferred widget, else to its first that is not set aside.
    /// </summary>
    private int Successor(out bool samePlace)
    {
        samePlace = true;
        if (_owner != null)
        {
            var c = _bounds.center;
            float tolerance = MathF.Max(2f, 0.1f * MathF.Min(_bounds.width, _bounds.height));
            for (int i = 0; i < _previousCount; i++)
                if (Vector2.Distance(_previous[i].bounds.center, c) <= tolerance) return i;
        }
        samePlace = false;
        for (int o = _openerCount - 1; o >= 0; o--)
        {
            int i = IndexOf(_openers[o], _openerParts[o]);
            if (i < 0) continue;
            Array.Clear(_openers, o, _openerCount - o);
            _openerCount = o;
            return i;
        }
        for (int i = 0; i < _previousCount; i++)
            if (_previous[i].kind is FocusKind.Preferred or FocusKind.EnterKey) return i;
        for (int i = 0; i < _previousCount; i++)
            if (_previous[i].kind is not (FocusKind.Aside or FocusKind.Scrollable)) return i;
        return 0;
    }

    /// <summary>
    /// Tab and Shift-Tab follow the call order around; a direction goes to the nearest widget whose
    /// centre lies within 45° of it, only with none there to the nearest within 60°. Nearest counts
    /// the gap between the facing edges, a sideways gap twice and half the sideways offset of the
    /// centres, so the next key in a row wins over one of the row below, and a wide slider under an
    /// icon over a small logo further down in line with it. Nothing that way keeps the focus where it is.
    /// </summary>
    private int Move(int from, Nav nav)
    {
        int n = _previousCount;
        if (nav == Nav.Next) return (from + 1) % n;
        if (nav == Nav.Previous) return (from + n - 1) % n;
        var dir = nav switch
        {
            Nav.Up => new Vector2(0f, -1f),
            Nav.Down => new Vector2(0f, 1f),
            Nav.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        var fromBounds = _previous[from].bounds;
        var origin = fromBounds.center;
        int best = from;
        bool bestInCone = false;
        float bestScore = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            if (i == from) continue;
            var d = _previous[i].bounds.center - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 0.5f) continue;
            float aside = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Past 60° off the direction a widget is not that way at all: a list's foot with nothing
            // under it keeps the focus rather than sending it to a button far off to the side.
            if (aside > WideCone * along) continue;
            bool inCone = aside <= along;
            if (bestInCone && !inCone) continue;
            float score = Distance(fromBounds, _previous[i].bounds, dir) + 0.5f * aside;
            if (score < bestScore || (inCone && !bestInCone))
            {
                bestScore = score;
                bestInCone = inCone;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The gap from a to b along the direction, plus twice their gap across it (0 where they overlap).</summary>
    private static float Distance(Rect a, Rect b, Vector2 dir)
    {
        float along, across;
        if (dir.X != 0f)
        {
            along = dir.X > 0f ? b.x - a.xMax : a.x - b.xMax;
            across = MathF.Max(b.y - a.yMax, a.y - b.yMax);
        }
        else
        {
            along = dir.Y > 0f ? b.y - a.yMax : a.y - b.yMax;
            across = MathF.Max(b.x - a.xMax, a.x - b.xMax);
        }
        return MathF.Max(0f, along) + 2f * MathF.Max(0f, across);
    }

    /// <summary>
    /// This frame's navigation step: a fresh press at once, a direction held (keys, d-pad or stick)
    /// again after <see cref="RepeatDelay"/> and then every <see cref="RepeatInterval"/>.
    /// </summary>
    private Nav ReadNavigation(InputState input, double now)
    {
        var held = HeldNavigation(input);
        var pressed = PressedNavigation(input);
        var step = Nav.None;
        if (pressed != Nav.None)
        {
            step = pressed;
            _repeatAt = now + RepeatDelay;
        }
        else if (held != Nav.None && held != _held)
        {
            // The stick crossing its threshold has no key edge; it starts the direction here.
            step = held;
            _repeatAt = now + RepeatDelay;
        }
        else if (held != Nav.None && now >= _repeatAt)
        {
            step = held;
            _repeatAt = now + RepeatInterval;
        }
        _held = held;
        return step;
    }

    private static Nav PressedNavigation(InputState input)
    {
        if (input.GetKeyDown(Key.Tab)) return input.Shift ? Nav.Previous : Nav.Next;
        if (input.GetKeyDown(Key.Up) || input.GetPadButtonDown(PadButton.Up)) return Nav.Up;
        if (input.GetKeyDown(Key.Down) || input.GetPadButtonDown(PadButton.Down)) return Nav.Down;
        if (input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.Left)) return Nav.Left;
        if (input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.Right)) return Nav.Right;
        return Nav.None;
    }

    private Nav HeldNavigation(InputState input)
    {
        if (input.GetKey(Key.Tab)) return input.Shift ? Nav.Previous : Nav.Next;
        if (input.GetKey(Key.Up) || input.GetPadButton(PadButton.Up)) return Nav.Up;
        if (input.GetKey(Key.Down) || input.GetPadButton(PadButton.Down)) return Nav.Down;
        if (input.GetKey(Key.Left) || input.GetPadButton(PadButton.Left)) return Nav.Left;
        if (input.GetKey(Key.Right) || input.GetPadButton(PadButton.Right)) return Nav.Right;
        return StickNavigation(input.leftStick);
    }

    private Nav StickNavigation(Vector2 s)
    {
        float x = MathF.Abs(s.X), y = MathF.Abs(s.Y);
        float reach = MathF.Max(x, y);
        _stickHeld = reach >= (_stickHeld ? StickRelease : StickEngage);
        if (!_stickHeld) return Nav.None;
        if (x >= y) return s.X < 0f ? Nav.Left : Nav.Right;
        return s.Y < 0f ? Nav.Up : Nav.Down;
    }

    /// <summary>
    /// Four bars just outside the rectangle, a few pixels thick whatever the window's size. The ring
    /// stands upright on the screen even round a widget drawn turned (the main screen's ring buttons
    /// are round icons, and a turned square round them read as a diamond, not as a focus).
    /// </summary>
    private static void DrawRing(Gui gui, Rect r)
    {
        var saved = gui.color;
        var savedMatrix = gui.matrix;
        var centre = gui.GuiToScreenPoint(r.center);
        gui.matrix = Matrix3x2.Identity;
        var local = gui.ScreenToGuiPoint(centre);
        gui.color = ColorRGBA.White;
        // The menus fold their scale into the rectangles, so GUI units are pixels: 3 at 720 lines, at least 2.
        float t = MathF.Max(2f, Engine.Screen.height / 240f);
        float gap = t;
        float x0 = local.X - r.width * 0.5f - gap - t, y0 = local.Y - r.height * 0.5f - gap - t;
        float x1 = local.X + r.width * 0.5f + gap, y1 = local.Y + r.height * 0.5f + gap;
        // A widget against the window's edge (the logo, the keyboard's first key) keeps its whole
        // ring: the bars that would fall outside move in onto the widget's own edge.
        float right = Engine.Screen.width - t, bottom = Engine.Screen.height - t;
        x0 = MathF.Max(0f, x0);
        y0 = MathF.Max(0f, y0);
        x1 = MathF.Min(right, x1);
        y1 = MathF.Min(bottom, y1);
        float w = x1 + t - x0;
        gui.DrawRect(new Rect(x0, y0, w, t), RingColor);
        gui.DrawRect(new Rect(x0, y1, w, t), RingColor);
        gui.DrawRect(new Rect(x0, y0 + t, t, y1 - y0 - t), RingColor);
        gui.DrawRect(new Rect(x1, y0 + t, t, y1 - y0 - t), RingColor);
        gui.matrix = savedMatrix;
        gui.color = saved;
    }
}
