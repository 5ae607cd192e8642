namespace VortexRun.Platform;

// Controls with a hot control: a press inside takes the pointer, and a release inside while the
// control still has it is a click. Each pass asks for ids in call order, so a control has the same
// id in every pass of a frame; a press and a release in one frame are two passes and still click.
public sealed partial class Gui
{
    /// <summary>A push button; true in the pass of the release that completes a click.</summary>
    public bool Button(Rect r, string? text, GuiStyle style) => Button(r, text.AsSpan(), style);

    public bool Button(Rect r, ReadOnlySpan<char> text, GuiStyle style)
    {
        int id = GetControlID();
        bool clicked = Press(id, r, out bool inside);
        if (IsRepaint) DrawStyle(r, text, style, StateOf(style, id, inside, false));
        return clicked;
    }

    /// <summary>A toggle drawn with the on-states while <paramref name="value"/> is set; a click flips it.</summary>
    public bool Toggle(Rect r, bool value, string? text, GuiStyle style)
    {
        int id = GetControlID();
        if (Press(id, r, out bool inside)) value = !value;
        if (IsRepaint) DrawStyle(r, text.AsSpan(), style, StateOf(style, id, inside, value));
        return value;
    }

    /// <summary>
    /// A single-line text field. A press inside gives it the keyboard; while it has it, typed
    /// characters are appended (once per frame), Backspace removes the last character and Enter or
    /// Escape lets the keyboard go. Returns the edited text (the same string when nothing changed).
    /// </summary>
    public string TextField(Rect r, string? text, GuiStyle style, int maxLength = -1)
    {
        text ??= "";
        int id = GetControlID();
        bool inside = r.Contains(mousePosition);
        bool focused = keyboardControl == id;
        switch (current.type)
        {
            case GuiEventType.MouseDown:
                if (inside)
                {
                    hotControl = id;
                    keyboardControl = id;
                    current.Use();
                }
                else if (focused) keyboardControl = 0;
                break;
            case GuiEventType.MouseUp:
                if (hotControl == id)
                {
                    hotControl = 0;
                    current.Use();
                }
                break;
            case GuiEventType.KeyDown when focused:
                if (current.keyCode == Key.Backspace)
                {
                    if (text.Length > 0) text = text[..^1];
                    current.Use();
                }
                else if (current.keyCode is Key.Enter or Key.KpEnter or Key.Escape)
                {
                    keyboardControl = 0;
                    current.Use();
                }
                break;
            case GuiEventType.Layout when focused:
                text = AppendTyped(text, maxLength);
                break;
            case GuiEventType.Repaint:
                DrawStyle(r, text.AsSpan(), style, focused ? style.focused : inside ? style.hover : style.normal);
                break;
        }
        return text;
    }

    private static string AppendTyped(string text, int maxLength)
    {
        var typed = Engine.Input.typed;
        if (typed.Count == 0) return text;
        var sb = new System.Text.StringBuilder(text);
        foreach (char c in typed)
        {
            if (c < ' ' || c == '\u007f') continue;
            if (maxLength >= 0 && sb.Length >= maxLength) break;
            sb.Append(c);
        }
        return sb.Length == text.Length ? text : sb.ToString();
    }

    /// <summary>The hot-control rule; true on the release that completes a click.</summary>
    private bool Press(int id, Rect r, out bool inside)
    {
        inside = r.Contains(mousePosition);
        switch (current.type)
        {
            case GuiEventType.MouseDown:
                if (inside)
                {
                    hotControl = id;
                    current.Use();
                }
                break;
            case GuiEventType.MouseDrag:
                if (hotControl == id) current.Use();
                break;
            case GuiEventType.MouseUp:
                if (hotControl == id)
                {
                    hotControl = 0;
                    current.Use();
                    return inside;
                }
                break;
        }
        return false;
    }

    private GuiStyleState StateOf(GuiStyle style, int id, bool inside, bool on)
    {
        bool pressed = hotControl == id && inside;
        bool hover = inside && (hotControl == 0 || hotControl == id);
        if (on) return pressed ? style.onActive : hover ? style.onHover : style.onNormal;
        return pressed ? style.active : hover ? style.hover : style.normal;
    }
}
