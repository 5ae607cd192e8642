using VortexRun.Platform;

namespace VortexRun;

/// <summary>How a button or switcher draws itself: a caption with a style pair, or a texture.</summary>
public enum ButtonType
{
    Uknown = 0,
    OK = 1,
    Default = 2,
    Today = 3,
    Back = 4,
    Send = 5,
    SendDisable = 6,
    YesNo = 7,
    Resume = 8,
}

/// <summary>
/// A push button with press feedback: it grows towards <see cref="maxScale"/> while held and
/// activates when a press that began on it is released over it.
/// </summary>
public sealed class Button : IMenuWidget
{
    public Texture? texNormal;
    public Texture? texActive;
    public Rect rect;
    public float alpha = 1f;
    public float maxScale = 1.2f;
    public bool clickable { get; set; } = true;
    public float animScale = 1.2f;
    public bool locked;
    public string text = "";
    public ButtonType btnType;
    /// <summary>How the keyboard and gamepad focus treats the button.</summary>
    public FocusKind focusKind = FocusKind.Button;
    /// <summary>The share of the pressed growth a button takes while the mouse is over it.</summary>
    public const float HoverGrowth = 0.3f;

    /// <summary>Types a button draws as a caption; the others draw its textures.</summary>
    public static bool HasCaption(ButtonType t) =>
        t is ButtonType.OK or ButtonType.Default or ButtonType.Back or ButtonType.Send or ButtonType.YesNo or ButtonType.Resume;

    public bool Clicked()
    {
        var gui = Engine.Gui;
        var saved = gui.color;
        var p = GuiCanvas.Pointer();
        if (alpha <= 0f) return false;

        bool hover = rect.Contains(p);
        if (hover && GuiCanvas.PointerWentDown && clickable) locked = true;
        bool pressed = hover && locked;
        Texture? tex;
        float drawAlpha;
        if (pressed)
        {
            tex = texActive;
            drawAlpha = 1f;
            animScale = GuiCanvas.Ease(animScale, maxScale);
        }
        else if (hover && clickable && !GuiCanvas.PointerHeld)
        {
            // Under the mouse, before a press: fully lit and a little grown, a third of the way to the pressed size.
            tex = texNormal;
            drawAlpha = 1f;
            animScale = GuiCanvas.Ease(animScale, 1f + (maxScale - 1f) * HoverGrowth);
        }
        else
        {
            tex = texNormal;
            drawAlpha = alpha;
            animScale = GuiCanvas.Ease(animScale, 1f);
        }
        bool result = GuiCanvas.ReleaseOver(hover, ref locked);
        rect = GuiCanvas.ScaleAboutCentre(rect, animScale);
        GuiCanvas.SetAlpha(drawAlpha);
        if (HasCaption(btnType) && GameFont.Instance.CaptionStyles(btnType, out var normal, out var down))
            gui.Label(rect, text, pressed ? down : normal);
        else
            gui.DrawTexture(rect, tex);
        gui.color = saved;
        if (clickable && gui.focus.Take(this, 0, rect, focusKind)) result = true;
        return result;
    }
}

/// <summary>A tab that stays pressed once pressed; its owner clears the other tabs of the group.</summary>
public sealed class Switcher : IMenuWidget
{
    public Texture? texNormal;
    public Texture? texActive;
    public Rect rect;
    public float alpha = 1f;
    public bool clickable { get; set; } = true;
    public bool isPressed;
    public float animScale = 1.2f;
    public bool locked;
    public string text = "";
    public ButtonType btnType;

    public bool Clicked()
    {
        var gui = Engine.Gui;
        var saved = gui.color;
        var tex = texNormal;
        float drawAlpha = alpha;
        var p = GuiCanvas.Pointer();
        if (alpha <= 0f) return false;

        bool result = false;
        if (rect.Contains(p) && GuiCanvas.PointerWentDown && clickable)
        {
            isPressed = true;
            result = true;
        }
        bool caption = btnType == ButtonType.Today;
        if (!caption)
        {
            if (isPressed)
            {
                tex = texActive;
                animScale = GuiCanvas.Ease(animScale, 1.2f);
                drawAlpha = 1f;
            }
            else animScale = GuiCanvas.Ease(animScale, 1f);
        }
        rect = GuiCanvas.ScaleAboutCentre(rect, animScale);
        GuiCanvas.SetAlpha(drawAlpha);
        if (caption)
        {
            var f = GameFont.Instance;
            gui.Label(rect, text, isPressed ? f.todayStyle1 : f.todayStyle);
        }
        else gui.DrawTexture(rect, tex);
        gui.color = saved;
        if (clickable && gui.focus.Take(this, 0, rect))
        {
            isPressed = true;
            result = true;
        }
        return result;
    }
}

/// <summary>A horizontal slider with one square thumb.</summary>
public sealed class Slider : IMenuWidget
{
    public Texture? texBackground;
    public Texture? texThumbNormal;
    public Texture? texThumbActive;
    public Rect rect;
    public float thumbSize;
    public float alpha = 1f;
    public bool clickable { get; set; } = true;
    public bool locked;
    /// <summary>Presses of left or right that take the thumb from one end to the other.</summary>
    public const float KeySteps = 20f;

    /// <summary>The value after this call's input; the thumb is drawn at the incoming value.</summary>
    public float Update(float val, System.Numerics.Vector2 range)
    {
        var gui = Engine.Gui;
        var saved = gui.color;
        var thumbTex = texThumbNormal;
        var p = GuiCanvas.Pointer();
        float low = range.X, high = range.Y;

        float t = (val - low) / (high - low);
        var thumb = new Rect(
            MathUtil.Lerp(rect.x - thumbSize * 0.5f, rect.x + rect.width - thumbSize * 0.5f, t),
            rect.y + rect.height * 0.5f - thumbSize * 0.5f, thumbSize, thumbSize);

        if (alpha > 0f)
        {
            if (rect.Contains(p) && GuiCanvas.PointerWentDown && clickable) locked = true;
            if (GuiCanvas.PointerWentUp) locked = false;
            else if (locked)
            {
                thumbTex = texThumbActive;
                val = MathUtil.Lerp(low, high, (p.X - rect.x) / rect.width);
            }
            if (clickable)
            {
                int step = gui.focus.Adjustment(this);
                if (step != 0) val = Math.Clamp(val + step * (high - low) / KeySteps, MathF.Min(low, high), MathF.Max(low, high));
            }
        }
        if (texBackground == null || thumbTex == null) return val;
        GuiCanvas.SetAlpha(alpha);
        gui.DrawTexture(rect, texBackground);
        gui.DrawTexture(thumb, thumbTex);
        gui.color = saved;
        if (alpha > 0f && clickable) gui.focus.Take(this, 0, rect, FocusKind.Adjustable);
        return val;
    }
}

/// <summary>A texture in a rectangle, faded by its alpha.</summary>
public sealed class Image
{
    public Texture? texture;
    public Rect rect;
    public float alpha = 1f;
    /// <summary>
    /// When set, the image is this radial gradient, worked out instead of read from the texture: a
    /// full-screen shade is then far cheaper to draw.
    /// </summary>
    public (ColorRGBA centre, ColorRGBA rim)? radial;

    public void Draw()
    {
        if (alpha <= 0f) return;
        var gui = Engine.Gui;
        var saved = gui.color;
        GuiCanvas.SetAlpha(alpha);
        if (radial is var (centre, rim)) gui.DrawRadialGradient(rect, centre, rim);
        else gui.DrawTexture(rect, texture);
        gui.color = saved;
    }
}

/// <summary>A texture tinted by a whole colour: rules and translucent bands.</summary>
public sealed class Pixel
{
    public Texture? texture;
    public Rect rect;
    public ColorRGBA color = ColorRGBA.White;

    public void Draw()
    {
        if (color.a <= 0f) return;
        var gui = Engine.Gui;
        var saved = gui.color;
        gui.color = color;
        gui.DrawTexture(rect, texture);
        gui.color = saved;
    }
}

/// <summary>A busy spinner that turns in 45-degree jumps with game time.</summary>
public sealed class Indicator
{
    public Texture? texture;
    public Rect rect;
    public ColorRGBA color = ColorRGBA.White;

    /// <summary>The drawn angle: time × 45 × speed snapped to 45 degrees (halves to even), whole turns taken off.</summary>
    public static float Angle(float time, float speed) => Sys.StepAngle(time * 45f * speed, 45f);

    public void Draw(float speed)
    {
        var gui = Engine.Gui;
        var saved = gui.color;
        var savedMatrix = gui.matrix;
        if (color.a <= 0f) return;
        gui.color = color;
        gui.RotateAroundPivot(Angle(Engine.Time.timeF, speed), rect.center);
        gui.DrawTexture(rect, texture);
        gui.color = saved;
        gui.matrix = savedMatrix;
    }
}

/// <summary>Text at an anchor point; its style decides on which side of the point the text lies.</summary>
public sealed class TextLable
{
    public System.Numerics.Vector2 position;
    public string text = "";
    public float alpha = 1f;
    public float fontSize = 1f;
    public GuiStyle style = new("label");

    public void Draw()
    {
        style.normal.textColor.a = alpha;
        style.fontSize = (int)fontSize;
        if (alpha <= 0f) return;
        Engine.Gui.Label(new Rect(position.X, position.Y, 1f, 1f), text, style);
    }
}

/// <summary>The player's name shown as an input field with a blinking caret; a click on its band activates it.</summary>
public sealed class PlayerNameField : IMenuWidget
{
    public System.Numerics.Vector2 position;
    public string text = "";
    public float alpha = 1f;
    public float fontSize = 1f;
    public bool clickable { get; set; } = true;
    public GuiStyle style = new("player name");
    public bool locked;
    /// <summary>Shown dimmed, after the caret, while <see cref="text"/> is empty (the default name the first key replaces).</summary>
    public string placeholder = "";

    // The text with the caret, kept while the text stays the same so the caret costs nothing per call.
    private readonly string?[] _caretSource = new string?[2];
    private readonly string[] _withCaret = ["|", "|"];
    private readonly bool[] _caretBefore = new bool[2];
    private int _caretNext;

    public bool Clicked()
    {
        var p = GuiCanvas.Pointer();
        var anchor = new Rect(position.X, position.Y, 1f, 1f);
        float f = style.fontSize;
        var hit = new Rect(position.X - 0.6f * f, position.Y - 1.5f * f, Engine.Screen.width - position.X, 1.5f * f);
        if (alpha <= 0f) return false;

        style.normal.textColor.a = alpha;
        style.fontSize = (int)fontSize;
        bool hover = false;
        if (hit.Contains(p))
        {
            if (GuiCanvas.PointerWentDown && clickable) locked = true;
            if (locked) style.normal.textColor.a = 1f;
            hover = true;
        }
        bool result = GuiCanvas.ReleaseOver(hover, ref locked);
        if (text.Length == 0 && placeholder.Length > 0)
        {
            // The caret stands where the first key will type, before the dimmed placeholder.
            float a = style.normal.textColor.a;
            style.normal.textColor.a = a * 0.45f;
            bool caret = MathF.Sin(5f * Engine.Time.timeF) < 0f;
            Engine.Gui.TextField(anchor, caret ? WithCaret("", placeholder) : placeholder, style);
            style.normal.textColor.a = a;
        }
        else
        {
            if (MathF.Sin(5f * Engine.Time.timeF) < 0f) text = WithCaret(text, "");
            Engine.Gui.TextField(anchor, text, style);
        }
        if (clickable && Engine.Gui.focus.Take(this, 0, hit)) result = true;
        return result;
    }

    /// <summary>
    /// The caret after <paramref name="s"/>, or before <paramref name="after"/> when that is the
    /// placeholder. Two texts are kept, as two screens draw this field at once while they cross-fade
    /// (the scores screen and the name panel, each with the name fitted to its own width).
    /// </summary>
    private string WithCaret(string s, string after)
    {
        bool before = after.Length > 0;
        var source = before ? after : s;
        for (int i = 0; i < 2; i++)
            if (ReferenceEquals(source, _caretSource[i]) && before == _caretBefore[i]) return _withCaret[i];
        int slot = _caretNext;
        _caretNext = 1 - slot;
        _caretSource[slot] = source;
        _caretBefore[slot] = before;
        _withCaret[slot] = s + "|" + after;
        return _withCaret[slot];
    }
}
