using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace VortexRun.Platform;

/// <summary>The windowing layer found no display or no OpenGL 3.3.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message) { }
}

/// <summary>
/// The real window: OpenGL drawing, input and audio through raylib. Game code never sees raylib;
/// the seam's scene, GUI draw list and audio model are translated here.
/// </summary>
public sealed partial class RaylibBackend : IBackend
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrame;
    private bool _closeRequested;
    private Vector2 _lastPointer;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly bool[] KnownKey = BuildKnownKeys();
    private readonly int[] _pressed = new int[16];
    private readonly char[] _chars = new char[64];
    private int _charCount, _nextChar;

    public string Name => "raylib";
    public bool HasWindow => true;
    public bool CloseRequested => _closeRequested;

    private readonly int _width, _height;
    private readonly bool _fullscreen, _vsync;
    private readonly string _title;
    private readonly Task<Texture[]>? _icons;
    private volatile bool _open;
    private int _windowThread;

    /// <summary>
    /// The window, opened at once; or, with <paramref name="open"/> false, only when <see cref="Open"/> is
    /// called, so that the engine can boot and the scene be built on another thread meanwhile (making the
    /// GL context is a good part of the start on a software GL). Until then, and on any other thread, a
    /// frame poll reports the size asked for.
    /// </summary>
    /// <param name="icons">the window's icon at several sizes, set when it opens</param>
    public RaylibBackend(int width, int height, bool fullscreen, bool vsync, string title = "VortexRun", bool open = true, Task<Texture[]>? icons = null)
    {
        _icons = icons;
        _width = width;
        _height = height;
        _fullscreen = fullscreen;
        _vsync = vsync;
        _title = title;
        if (open)
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            Open();
            return;
        }
        // Opening the device (trying the sound servers) takes 0.05 s and needs neither the window
        // nor the engine.
        StartGlProbe();
        _audioOpening = Task.Run(RaylibAudioDevice.OpenDevice);
    }

    /// <summary>
    /// Starts checking, on the pool, that the display can carry the window, so that the check runs
    /// while the profile loads and the engine boots; <see cref="Open"/> waits for its answer.
    /// </summary>
    public static void StartGlProbe()
    {
        // raylib is loaded first, and its log quieted before the audio device opens on the pool (it
        // quiets the log around its own start): a library loaded while the check loads the GL
        // driver waits until that is done.
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        GlProbe.Start();
    }

    /// <summary>Opens the window and its GL context on the calling thread, which from then on is the one to draw.</summary>
    public void Open()
    {
        if (_open) return;
        var flags = ConfigFlags.ResizableWindow;
        if (LikelyHardwareGl()) flags |= ConfigFlags.Msaa4xHint;
        if (_vsync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        GuardFileWrites();
        if (GlProbe.Problem() is string problem)
            throw new WindowUnavailableException("Cannot open a window: " + problem + "; --headless runs without one");
        StartupTimeline.Mark("gl probe");
        try
        {
            RL.InitWindow(_width, _height, _title);
        }
        finally
        {
            GlProbe.Release();
        }
        StartupTimeline.Mark("window made");
        if (!RL.IsWindowReady())
            throw new WindowUnavailableException("Cannot open a window (no display or no OpenGL 3.3); --headless runs without one");
        SetWindowIcons();
        RL.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
        RL.SetWindowMinSize(640, 360);
        PaceFrames();
        _x11 = X11Pointer.Open();
        if (_x11 == null) Engine.Log.Info("No XInput 2: a click shorter than a frame may be missed");
        if (_fullscreen) ToggleFullscreen();
        _lastFrame = _clock.Elapsed.TotalSeconds;
        InitRendering();
        _windowThread = Environment.CurrentManagedThreadId;
        _open = true;
    }

    private bool _capOn = true;
    private int _targetFps = -1;

    public void CapFrameRate(bool on)
    {
        _capOn = on;
        if (_open) PaceFrames();
    }

    /// <summary>
    /// Where the swap does not wait for the display (a virtual one, a remote desktop, some drivers)
    /// the loop would spin at hundreds of frames a second on every core it can get; the cap holds it
    /// to the display's rate. Where the swap does wait, a frame already lasts that long and the cap
    /// never sleeps. A window made without the vertical sync (the benchmarks) keeps its own pace.
    /// </summary>
    private void PaceFrames()
    {
        if (!_vsync) return;
        int fps = _capOn ? RefreshRate() : 0;
        if (fps == _targetFps) return;
        _targetFps = fps;
        RL.SetTargetFPS(fps);
        Engine.Log.Info(fps > 0 ? "Frame rate capped at " + fps + " fps" : "Frame rate not capped");
    }

    /// <summary>The display's refresh rate, 60 where it reports none.</summary>
    private static int RefreshRate()
    {
        int hz = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        return hz > 0 ? hz : 60;
    }

    public double PollFrame(InputState input, ScreenInfo screen)
    {
        // Before the window, or from the thread booting the engine while it opens: the size asked for.
        if (!_open || Environment.CurrentManagedThreadId != _windowThread)
        {
            screen.width = _width;
            screen.height = _height;
            return 0;
        }
        if (RL.WindowShouldClose()) _closeRequested = true;
        screen.width = RL.GetScreenWidth();
        screen.height = RL.GetScreenHeight();
        screen.focused = RL.IsWindowFocused();
        screen.minimized = RL.IsWindowMinimized();

        PollKeys(input);
        if (input.GetKeyDown(Key.F11)) ToggleFullscreen();
        PollPointer(input, screen);
        PollGamepad(input);
        input.acceleration = SynthesiseAcceleration(input);

        double now = _clock.Elapsed.TotalSeconds;
        double dt = now - _lastFrame;
        _lastFrame = now;
        return dt;
    }

    private void PollKeys(InputState input)
    {
        // Fresh presses in the order they happened, so a tap that ends within the frame still counts.
        int pressed = 0;
        for (; pressed < _pressed.Length; pressed++)
        {
            int code = RL.GetKeyPressed();
            if (code == 0) break;
            _pressed[pressed] = code;
        }
        _charCount = 0;
        _nextChar = 0;
        for (int i = 0; i < 64; i++)
        {
            int ch = RL.GetCharPressed();
            if (ch == 0) break;
            if (ch < 0x20 || ch >= 0x10000 || (ch >= 0xD800 && ch < 0xE000)) continue;
            input.typed.Add((char)ch);
            if (_charCount < _chars.Length) _chars[_charCount++] = (char)ch;
        }
        for (int i = 0; i < pressed; i++)
        {
            int code = _pressed[i];
            if (code <= 0 || code >= KnownKey.Length || !KnownKey[code]) continue;
            var k = (Key)code;
            if (input.GetKey(k)) continue;
            input.SetKey(k, true);
            AddKeyDown(input, k);
        }
        foreach (var k in AllKeys)
        {
            if (k == Key.None) continue;
            bool held = RL.IsKeyDown((KeyboardKey)(int)k);
            bool was = input.GetKey(k);
            if (held && !was)
            {
                input.SetKey(k, true);
                AddKeyDown(input, k);
            }
            else if (!held && was)
            {
                input.SetKey(k, false);
                input.events.Add(new InputEvent { type = InputEventType.KeyUp, key = k, position = _lastPointer });
            }
            else if (held && RL.IsKeyPressedRepeat((KeyboardKey)(int)k))
            {
                // Auto-repeat of a held key reaches text entry as a further key-down.
                AddKeyDown(input, k);
            }
        }
        input.capsLock = false;
    }

    /// <summary>A key-down event; a key that types pairs with the next typed character of the frame.</summary>
    private void AddKeyDown(InputState input, Key k)
    {
        char c = '\0';
        if (Types(k) && _nextChar < _charCount) c = _chars[_nextChar++];
        input.events.Add(new InputEvent { type = InputEventType.KeyDown, key = k, character = c, position = _lastPointer });
    }

    private static bool Types(Key k) => k == Key.Space || (k >= Key.Apostrophe && k <= Key.Grave);

    private X11Pointer? _x11;
    private bool _pointerTrusted;

    private void PollPointer(InputState input, ScreenInfo screen)
    {
        var p = RL.GetMousePosition();
        int taps = 0, releases = 0;
        _x11?.Read(out taps, out releases);
        bool held = RL.IsMouseButtonDown(MouseButton.Left);
        if (!_pointerTrusted && _x11 != null && _x11.OnScreen(out var onScreen))
        {
            // Until the pointer moves, raylib may report the position it had against the window
            // before the window was moved to its place (the screen's coordinates taken for the
            // window's), which showed a key of the on-screen keyboard hovered where the pointer never
            // was. The server's position less the window's is the truth; once raylib agrees, it leads.
            var truth = onScreen - RL.GetWindowPosition();
            if (Vector2.Distance(truth, p) < 1f) _pointerTrusted = true;
            else p = truth;
        }
        bool moved = p != _lastPointer;
        _lastPointer = p;
        input.mousePosition = new Vector2(p.X, screen.height - p.Y);
        input.mouseWheel = RL.GetMouseWheelMoveV();
        input.secondaryDown = RL.IsMouseButtonPressed(MouseButton.Right);
        bool was = input.mouseHeld;
        if (!held && !was && taps > 0 && releases > 0 && RL.IsCursorOnScreen())
        {
            // Pressed and released between two polls: raylib saw neither, the GUI gets both.
            input.SetMouseButton(true);
            input.events.Add(new InputEvent { type = InputEventType.MouseDown, position = p });
            input.SetMouseButton(false);
            input.events.Add(new InputEvent { type = InputEventType.MouseUp, position = p });
        }
        else if (held && !was)
        {
            input.SetMouseButton(true);
            input.events.Add(new InputEvent { type = InputEventType.MouseDown, position = p });
        }
        else if (!held && was)
        {
            input.SetMouseButton(false);
            input.events.Add(new InputEvent { type = InputEventType.MouseUp, position = p });
        }
        else if (held && moved)
        {
            input.events.Add(new InputEvent { type = InputEventType.MouseDrag, position = p });
        }
    }

    private static readonly (PadButton pad, GamepadButton raylib)[] PadButtons =
    {
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Up, GamepadButton.LeftFaceUp), (PadButton.Down, GamepadButton.LeftFaceDown),
        (PadButton.Left, GamepadButton.LeftFaceLeft), (PadButton.Right, GamepadButton.LeftFaceRight),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
    };

    /// <summary>The first gamepad's buttons and left stick; a pad unplugged mid-press lets go of everything.</summary>
    private static void PollGamepad(InputState input)
    {
        bool available = RL.IsGamepadAvailable(0);
        foreach (var (pad, raylib) in PadButtons)
            input.SetPadButton(pad, available && RL.IsGamepadButtonDown(0, raylib));
        input.leftStick = available
            ? new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
    }

    /// <summary>
    /// The desktop has no accelerometer: a gamepad's left stick, or the steering keys (left: −0.5 g,
    /// right: +0.5 g), stand in for the lateral tilt.
    /// </summary>
    private static Vector3 SynthesiseAcceleration(InputState input)
    {
        float x = 0f;
        // The stick as this frame's poll read it (zero without a pad).
        float stick = input.leftStick.X;
        if (MathF.Abs(stick) > 0.15f) x = stick;
        if (x == 0f)
        {
            bool left = input.GetKey(Key.Left) || input.GetKey(Key.A);
            bool right = input.GetKey(Key.Right) || input.GetKey(Key.D);
            if (left && !right) x = -0.5f;
            else if (right && !left) x = 0.5f;
        }
        return new Vector3(x, 0f, -1f);
    }

    /// <summary>
    /// Multisampling is cheap on a GPU but more than doubles the cost of every frame under software GL,
    /// which is what a Linux box without a render node gets.
    /// </summary>
    private static bool LikelyHardwareGl()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return false;
        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static bool[] BuildKnownKeys()
    {
        var known = new bool[KeyTable.Size];
        foreach (var k in AllKeys) if (k != Key.None) known[(int)k] = true;
        return known;
    }

    /// <summary>
    /// Fullscreen as a borderless window over the whole monitor: no video mode change, and leaving it
    /// gives the window back its size and place.
    /// </summary>
    private static void ToggleFullscreen() => RL.ToggleBorderlessWindowed();

    public void Present()
    {
        RL.EndDrawing();
        _counts.EndFrame(culledRenderers);
    }

    /// <summary>
    /// Draws the last frame again from the unchanged scene and draw list and reads it back before it is
    /// presented: after a swap the back buffer's content is undefined.
    /// </summary>
    private bool _cursorHidden;

    public void SetCursorVisible(bool visible)
    {
        if (visible != _cursorHidden) return;
        _cursorHidden = !visible;
        if (visible) RL.ShowCursor();
        else RL.HideCursor();
    }

    public unsafe bool SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            RenderScene(Engine.Scene);
            RenderGui(Engine.Gui.drawList);
            Rlgl.DrawRenderBatchActive();
            var img = RL.LoadImageFromScreen();
            // The framebuffer's alpha holds blending leftovers; a screenshot is opaque.
            byte* px = (byte*)img.Data;
            int n = img.Width * img.Height;
            for (int i = 0; i < n; i++) px[i * 4 + 3] = 255;
            bool ok = Export(img, path);
            RL.UnloadImage(img);
            RL.EndDrawing();
            return ok;
        }
        catch (Exception ex)
        {
            Engine.Log.Error("Screenshot failed: " + ex.Message);
            return false;
        }
    }

    /// <summary>Whether the device opening on the pool opened; a failure there leaves nothing to close.</summary>
    private bool WaitForAudioDevice()
    {
        try { return _audioOpening!.GetAwaiter().GetResult(); }
        catch (Exception) { return false; }
    }

    public void Dispose()
    {
        if (_audioOpening != null)
        {
            // Opened on the pool and never taken (no frame was drawn): it is closed all the same.
            bool opened = _audioOpening.IsCompletedSuccessfully ? _audioOpening.Result : WaitForAudioDevice();
            if (opened && _audio == null) TakeAudioDevice(true);
        }
        if (_audio != null)
        {
            _audio.Close();
            RL.CloseAudioDevice();
            _audio = null;
        }
        _x11?.Dispose();
        ShutdownRendering();
        if (RL.IsWindowReady()) RL.CloseWindow();
    }
}
