using System.Collections;
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>The icons of the four special keys.</summary>
public sealed class SpecialSymbols
{
    public Texture? space;
    public Texture? backspace;
    public Texture? shift;
    public Texture? enter;
}

/// <summary>
/// The on-screen keyboard the player types the leaderboard name on. It has no update of its own:
/// the menu's GUI step calls <see cref="Run"/> in every GUI call while the menu screens are up, and
/// the <see cref="Show"/> / <see cref="Hide"/> routines decide whether it can be seen and used.
/// On the desktop the physical keyboard types too while it is shown, limited to the same characters
/// and to <see cref="MaxTextLength"/> of them.
/// </summary>
public sealed class Keyboard : SceneScript
{
    public const string LowerLayout = "1234567890qwertyuiopasdfghjklzxcvbnm.-_ ";
    public const string UpperLayout = "1234567890QWERTYUIOPASDFGHJKLZXCVBNM.-_ ";
    public const string BackspaceSymbol = "Backspace", ShiftSymbol = "Shift", EnterSymbol = "Enter", SpaceSymbol = "Space";
    /// <summary>
    /// The longest name the keys type: the leaderboard refuses longer ones, so a name is limited where
    /// it is typed rather than cut later (a cut name would post as a second player).
    /// </summary>
    public const int MaxTextLength = 32;
    /// <summary>A held Backspace repeats after this long, then at every interval.</summary>
    public const float RepeatDelay = 0.5f, RepeatInterval = 0.05f;

    public Texture? background;
    public Texture? border;
    public SpecialSymbols specialSymbols = new();
    public GuiStyle keyStyle = new("key");
    public AudioClip? keyDownSound;
    public AudioClip? keyUpSound;
    public bool specialKeyLocked;
    public bool shiftState;
    public bool oldShiftState;
    public Vector2 offset;
    public float animAlpha;
    public bool enterPressed;
    public bool clickable;
    public float backspaceTimer;
    public bool anykeyPressed;
    public bool visible;
    /// <summary>
    /// True from the start of a <see cref="Show"/> to the start of the next <see cref="Hide"/>: the
    /// keyboard is in place or on its way there, so whatever lies under it should not take input.
    /// </summary>
    public bool raised;

    // One string per key, so drawing a label never makes a string.
    private static readonly string[] LowerKeys = Split(LowerLayout);
    private static readonly string[] UpperKeys = Split(UpperLayout);
    private static readonly string[] CharStrings = ByCode(LowerLayout + UpperLayout);

    private AudioSource? _source;
    private long _physicalFrame = -1;
    private float _physicalRepeatAt;
    private readonly bool[] _clickedKeys = new bool[KeyTable.Size];
    // Each key's part number for the focus, in call order: the same key keeps it through a Shift change.
    private int _focusSlot;

    public bool AnyKey() => anykeyPressed;
    public bool Enter() => enterPressed;
    public bool Visible() => visible;

    /// <summary>Draws the keyboard, handles the current GUI event and returns the text as the keys edited it.</summary>
    public string Run(string str)
    {
        var gui = Engine.Gui;
        var saved = gui.color;
        var g = KeyboardGeometry.OfScreen();
        // The layout is fixed for the whole call: a Shift change shows from the next call on.
        var keys = shiftState ? UpperKeys : LowerKeys;

        gui.color = saved.WithAlpha(animAlpha);
        gui.DrawTexture(KeyboardGeometry.Offset(g.Background, offset), background);
        gui.DrawTexture(KeyboardGeometry.Offset(g.Border, offset), border);
        gui.color = saved;

        string text = str ?? "";
        anykeyPressed = false;
        _focusSlot = 0;
        for (int i = 0; i < KeyboardGeometry.Row1Keys; i++)
            text = CharKey(KeyboardGeometry.Offset(g.Row1(i), offset), keys[KeyboardGeometry.Row1Start + i], text);
        for (int i = 0; i < KeyboardGeometry.Row2Keys; i++)
            text = CharKey(KeyboardGeometry.Offset(g.Row2(i), offset), keys[KeyboardGeometry.Row2Start + i], text);
        for (int i = 0; i < KeyboardGeometry.Row3Keys; i++)
            text = CharKey(KeyboardGeometry.Offset(g.Row3(i), offset), keys[KeyboardGeometry.Row3Start + i], text);
        for (int i = 0; i < KeyboardGeometry.Row4Keys; i++)
            text = CharKey(KeyboardGeometry.Offset(g.Row4(i), offset), keys[KeyboardGeometry.Row4Start + i], text);

        if (Button(KeyboardGeometry.Offset(g.Backspace, offset), BackspaceSymbol) && text.Length > 0)
        {
            text = text[..^1];
            anykeyPressed = true;
        }
        shiftState = Toggle(KeyboardGeometry.Offset(g.Shift, offset), shiftState, ShiftSymbol);
        text = CharKey(KeyboardGeometry.Offset(g.Space, offset), SpaceSymbol, text);

        enterPressed = false;
        if (Button(KeyboardGeometry.Offset(g.Enter, offset), EnterSymbol, FocusKind.EnterKey))
        {
            enterPressed = true;
            anykeyPressed = true;
        }

        return TypePhysical(text);
    }

    private string CharKey(Rect rect, string symbol, string text)
    {
        if (!Button(rect, symbol) || text.Length >= MaxTextLength) return text;
        anykeyPressed = true;
        return string.Concat(text, symbol == SpaceSymbol ? " " : symbol);
    }

    /// <summary>
    /// One key; true when it fires in this call. Character keys, Space and Enter fire on a click
    /// (press and release inside); Backspace fires on the press and then repeats while held.
    /// </summary>
    public bool Button(Rect rect, string symbol) => Button(rect, symbol, FocusKind.TypingKey);

    private bool Button(Rect rect, string symbol, FocusKind focusKind)
    {
        var gui = Engine.Gui;
        var saved = gui.color;
        var g = KeyboardGeometry.OfScreen();
        ApplyKeyStyle(g);

        var icon = IconOf(symbol);
        bool special = icon.special;
        bool repeating = symbol == BackspaceSymbol;
        var label = special ? "" : symbol;
        var iconRect = special ? g.IconRect(rect, symbol == ShiftSymbol) : default;

        bool inside = rect.Contains(PointerGui());
        var evt = gui.current.type;
        float now = Engine.Time.timeF;
        bool fired = false;

        if (special && inside)
        {
            if (evt == GuiEventType.MouseDown)
            {
                specialKeyLocked = true;
                backspaceTimer = now + RepeatDelay;
                if (repeating) fired = true;
            }
            if (repeating && specialKeyLocked && now > backspaceTimer && evt == GuiEventType.Repaint)
            {
                fired = true;
                backspaceTimer = now + RepeatInterval;
            }
        }
        if (inside && clickable && evt == GuiEventType.MouseDown) Play(keyDownSound);
        if (evt == GuiEventType.MouseUp) specialKeyLocked = false;

        gui.color = saved.WithAlpha(animAlpha);
        if (animAlpha > 0f && gui.Button(rect, label, keyStyle))
        {
            if (!repeating) fired = true;
            if (clickable) Play(keyUpSound);
        }

        if (special) DrawIcon(icon.texture, iconRect, inside);
        gui.color = saved;
        if (FocusPressed(rect, focusKind))
        {
            fired = true;
            Play(keyUpSound);
        }
        return clickable && fired;
    }

    /// <summary>The Shift key, a latching toggle; returns the new state, and false while the keys are inert.</summary>
    public bool Toggle(Rect rect, bool state, string symbol)
    {
        var gui = Engine.Gui;
        var saved = gui.color;
        var g = KeyboardGeometry.OfScreen();
        ApplyKeyStyle(g);
        var iconRect = g.IconRect(rect, true);

        if (shiftState != oldShiftState && clickable)
        {
            oldShiftState = shiftState;
            if (!shiftState) Play(keyUpSound);
        }
        bool inside = rect.Contains(PointerGui());
        if (inside && clickable && gui.current.type == GuiEventType.MouseDown)
        {
            specialKeyLocked = true;
            if (!shiftState) Play(keyDownSound);
        }
        if (Engine.Input.GetMouseButtonUp(0)) specialKeyLocked = false;

        gui.color = saved.WithAlpha(animAlpha);
        bool result = gui.Toggle(rect, state, "", keyStyle);
        DrawIcon(IconOf(symbol).texture ?? specialSymbols.shift, iconRect, inside);
        gui.color = saved;
        if (FocusPressed(rect, FocusKind.TypingKey)) result = !state;
        return clickable && result;
    }

    /// <summary>The key's turn with the focus: registered while the keys work, true when the focus presses it.</summary>
    private bool FocusPressed(Rect rect, FocusKind kind)
    {
        int slot = _focusSlot++;
        return clickable && animAlpha > 0f && Engine.Gui.focus.Take(this, slot, rect, kind);
    }

    // The latest Show or Hide; an older one still running stops at its next step, so a Hide in the
    // middle of a Show is not undone when the Show finishes.
    private int _animation;
    private bool _animating;

    /// <summary>Slides the keyboard up from half a screen below while it fades in; keys work once it is up.</summary>
    public StepRoutine Show(float time)
    {
        int run = ++_animation;
        // Taking over from a Hide on its way: carry on from where the keyboard is.
        double start = Engine.Time.time - (_animating && time > 0f ? animAlpha * time : 0.0);
        _animating = true;
        raised = true;
        visible = false;
        clickable = false;
        while (true)
        {
            float p = Progress(start, time);
            offset = new Vector2(0f, Engine.Screen.height * 0.5f * (1f - p));
            animAlpha = p;
            if (p >= 1f) break;
            yield return null;
            if (run != _animation) yield break;
        }
        yield return null;
        if (run != _animation) yield break;
        _animating = false;
        clickable = true;
        visible = true;
    }

    /// <summary>Slides the keyboard half a screen down while it fades out; the keys stop at once.</summary>
    public StepRoutine Hide(float time)
    {
        int run = ++_animation;
        double start = Engine.Time.time - (_animating && time > 0f ? (1f - animAlpha) * time : 0.0);
        _animating = true;
        raised = false;
        clickable = false;
        visible = false;
        while (true)
        {
            float p = Progress(start, time);
            offset = new Vector2(0f, Engine.Screen.height * 0.5f * p);
            animAlpha = 1f - p;
            if (p >= 1f) break;
            yield return null;
            if (run != _animation) yield break;
        }
        yield return null;
        if (run == _animation) _animating = false;
    }

    // A zero or negative duration jumps to the end instead of dividing by it.
    private static float Progress(double start, float time) =>
        time > 0f ? MathUtil.Clamp01((float)((Engine.Time.time - start) / time)) : 1f;

    /// <summary>Whether a character can be typed: those of the two layouts.</summary>
    public static bool Accepts(char c) => LowerLayout.IndexOf(c) >= 0 || UpperLayout.IndexOf(c) >= 0;

    // ---- the physical keyboard ----

    /// <summary>
    /// While the keyboard is up, typed characters of the layouts are appended, Backspace deletes
    /// with the same repeat as the on-screen key and Enter acts as the Enter key. Handled in the
    /// first call of a frame, since the typed characters and key edges belong to the frame.
    /// </summary>
    private string TypePhysical(string text)
    {
        var input = Engine.Input;
        if (!visible || !clickable)
        {
            if (_physicalFrame >= 0) Array.Clear(_clickedKeys);
            _physicalFrame = -1;
            return text;
        }
        long frame = Engine.Time.frameCount;
        if (frame == _physicalFrame) return text;
        // A Backspace already held when the keyboard came up does not repeat; only a fresh press does.
        if (_physicalFrame < 0) _physicalRepeatAt = float.MaxValue;
        _physicalFrame = frame;
        float now = Engine.Time.timeF;
        bool pressed = false;

        for (int i = 0; i < input.typed.Count; i++)
        {
            char c = input.typed[i];
            if (!Accepts(c) || text.Length >= MaxTextLength) continue;
            text = string.Concat(text, CharStrings[c]);
            anykeyPressed = true;
            pressed = true;
        }

        if (input.GetKeyDown(Key.Backspace))
        {
            if (text.Length > 0)
            {
                text = text[..^1];
                anykeyPressed = true;
            }
            _physicalRepeatAt = now + RepeatDelay;
            pressed = true;
        }
        else if (input.GetKey(Key.Backspace) && now > _physicalRepeatAt)
        {
            if (text.Length > 0)
            {
                text = text[..^1];
                anykeyPressed = true;
            }
            _physicalRepeatAt = now + RepeatInterval;
        }

        // An Enter that pressed the focused key is that key's, not the keyboard's Enter.
        if ((input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KpEnter)) && !Engine.Gui.focus.enterTaken)
        {
            enterPressed = true;
            anykeyPressed = true;
            pressed = true;
        }

        // A key that went up after an accepted press sounds like a released key.
        bool released = false;
        for (int k = 1; k < KeyTable.Size; k++)
        {
            if (_clickedKeys[k] && input.GetKeyUp((Key)k))
            {
                _clickedKeys[k] = false;
                released = true;
            }
        }
        if (pressed)
        {
            for (int k = 1; k < KeyTable.Size; k++)
                if (input.GetKeyDown((Key)k)) _clickedKeys[k] = true;
            Play(keyDownSound);
        }
        else if (released) Play(keyUpSound);
        return text;
    }

    // ---- helpers ----

    private readonly struct Icon
    {
        public readonly bool special;
        public readonly Texture? texture;
        public Icon(bool special, Texture? texture) { this.special = special; this.texture = texture; }
    }

    private Icon IconOf(string symbol) => symbol switch
    {
        BackspaceSymbol => new Icon(true, specialSymbols.backspace),
        ShiftSymbol => new Icon(true, specialSymbols.shift),
        EnterSymbol => new Icon(true, specialSymbols.enter),
        SpaceSymbol => new Icon(true, specialSymbols.space),
        _ => new Icon(false, null),
    };

    /// <summary>The icon in the style's text colour: hover while the pointer is on the key, active while it is also held.</summary>
    private void DrawIcon(Texture? icon, Rect iconRect, bool inside)
    {
        var gui = Engine.Gui;
        var c = keyStyle.normal.textColor;
        gui.color = c;
        if (c.a <= 0f) return;
        if (inside) c = specialKeyLocked ? keyStyle.active.textColor : keyStyle.hover.textColor;
        gui.color = c.WithAlpha(animAlpha);
        gui.DrawTexture(iconRect, icon);
    }

    private void ApplyKeyStyle(in KeyboardGeometry g)
    {
        keyStyle.fontSize = g.FontSize;
        keyStyle.contentOffset = new Vector2(keyStyle.contentOffset.X, 4f * g.k);
    }

    private void Play(AudioClip? clip)
    {
        _source ??= Owner.GetComponent<AudioSource>();
        if (_source == null || clip == null) return;
        _source.clip = clip;
        _source.Play();
    }

    private static Vector2 PointerGui()
    {
        var p = Engine.Input.mousePosition;
        return Engine.Gui.ScreenToGuiPoint(new Vector2(p.X, Engine.Screen.height - p.Y));
    }

    private static string[] ByCode(string chars)
    {
        var table = new string[128];
        foreach (char c in chars) table[c] = c.ToString();
        return table;
    }

    private static string[] Split(string layout)
    {
        var keys = new string[layout.Length];
        for (int i = 0; i < layout.Length; i++) keys[i] = layout[i].ToString();
        return keys;
    }
}
