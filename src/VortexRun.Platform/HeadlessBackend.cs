using System.Numerics;

namespace VortexRun.Platform;

/// <summary>
/// A backend with no window: each frame lasts <see cref="frameSeconds"/> of wall time, and input is
/// what the test queued. Nothing is drawn; the last GUI draw list is kept for assertions.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    public double frameSeconds = 1.0 / 60.0;
    public int width = 1280, height = 720;
    private readonly Queue<Action<InputState>> _pending = new();
    private Vector2 _pointerGui;
    public readonly List<GuiQuad> lastGui = new();
    /// <summary>What the last frame's scene would have drawn: its drawable renderers and texts, in creation order.</summary>
    /// <remarks>Room for a whole run's world, so that recording allocates nothing in its frames.</remarks>
    public readonly List<MeshRenderer> lastRenderers = new(1024);
    public readonly List<TextMesh> lastTexts = new(64);
    public int scenesRendered;
    public bool closeRequested;
    /// <summary>Whether the pointer is shown, as the game last set it.</summary>
    public bool cursorVisible = true;
    /// <summary>The frame-rate cap as the game last asked for it; null before it asked.</summary>
    public bool? frameRateCapped;
    /// <summary>The window's focus and minimized state as the next polls report them.</summary>
    public bool focused = true, minimized;

    public string Name => "headless";
    public bool HasWindow => false;
    public bool CloseRequested => closeRequested;

    /// <summary>Pointer position in GUI space (origin top-left).</summary>
    public Vector2 Pointer => _pointerGui;

    public double PollFrame(InputState input, ScreenInfo screen)
    {
        screen.width = width;
        screen.height = height;
        screen.focused = focused;
        screen.minimized = minimized;
        while (_pending.Count > 0) _pending.Dequeue()(input);
        input.mousePosition = new Vector2(_pointerGui.X, height - _pointerGui.Y);
        return frameSeconds;
    }

    public void RenderScene(Scene scene)
    {
        scenesRendered++;
        lastRenderers.Clear();
        lastTexts.Clear();
        var all = scene.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is MeshRenderer r && r.Drawable) lastRenderers.Add(r);
            else if (all[i] is TextMesh t && t.Drawable) lastTexts.Add(t);
        }
    }

    public void CapFrameRate(bool on) => frameRateCapped = on;

    public void RenderGui(GuiDrawList list)
    {
        lastGui.Clear();
        lastGui.AddRange(list.quads);
    }

    public void Present() { }
    public bool SaveScreenshot(string path) => false;
    public IAudioDevice CreateAudioDevice() => new SilentAudioDevice();
    public void SetCursorVisible(bool visible) => cursorVisible = visible;
    public void Dispose() { }

    // ---- scripting, applied at the start of the next frame ----

    public void MovePointer(float guiX, float guiY)
    {
        _pending.Enqueue(input =>
        {
            _pointerGui = new Vector2(guiX, guiY);
            if (input.mouseHeld)
                input.events.Add(new InputEvent { type = InputEventType.MouseDrag, position = _pointerGui });
        });
    }

    public void PointerDown(float guiX, float guiY)
    {
        _pending.Enqueue(input =>
        {
            _pointerGui = new Vector2(guiX, guiY);
            input.SetMouseButton(true);
            input.events.Add(new InputEvent { type = InputEventType.MouseDown, position = _pointerGui });
        });
    }

    public void PointerUp()
    {
        _pending.Enqueue(input =>
        {
            input.SetMouseButton(false);
            input.events.Add(new InputEvent { type = InputEventType.MouseUp, position = _pointerGui });
        });
    }

    public void PointerUp(float guiX, float guiY)
    {
        MovePointer(guiX, guiY);
        PointerUp();
    }

    /// <summary>A press and release within one frame.</summary>
    /// <summary>The secondary (right) button goes down for one frame, where the pointer is.</summary>
    public void RightClick() => _pending.Enqueue(input => input.secondaryDown = true);

    public void Click(float guiX, float guiY)
    {
        PointerDown(guiX, guiY);
        PointerUp();
    }

    public void KeyDown(Key k, char character = '\0')
    {
        _pending.Enqueue(input =>
        {
            input.SetKey(k, true);
            input.events.Add(new InputEvent { type = InputEventType.KeyDown, key = k, character = character, position = _pointerGui });
            if (character != '\0') input.typed.Add(character);
        });
    }

    public void KeyUp(Key k)
    {
        _pending.Enqueue(input =>
        {
            input.SetKey(k, false);
            input.events.Add(new InputEvent { type = InputEventType.KeyUp, key = k, position = _pointerGui });
        });
    }

    /// <summary>A turn of the mouse wheel or a two-finger swipe: positive y scrolls up, in notches.</summary>
    public void Scroll(float x, float y) => _pending.Enqueue(input => input.mouseWheel += new Vector2(x, y));

    public void PadDown(PadButton b) => _pending.Enqueue(input => input.SetPadButton(b, true));
    public void PadUp(PadButton b) => _pending.Enqueue(input => input.SetPadButton(b, false));

    /// <summary>The left stick's position, each axis −1..1 (y down), held until set again.</summary>
    public void SetStick(Vector2 stick) => _pending.Enqueue(input => input.leftStick = stick);

    public void SetAcceleration(Vector3 g) => _pending.Enqueue(input => input.acceleration = g);

    public void SetScreen(int w, int h) { width = w; height = h; }
}
