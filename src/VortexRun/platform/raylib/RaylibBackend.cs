/*
 * Runs the raylib window frame by frame and turns its input into the engine's own state and
 * events. The constructor opens the window and takes the first clock reading; each PollFrame then
 * refreshes the screen size, compares keys and mouse button with what InputState last held, adds
 * events for the changes and returns the seconds since the previous reading. RenderScene begins
 * the drawing of a frame and Present ends it, so Present must come after it. Dispose shuts
 * rendering down before it closes the window.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace VortexRun.Platform;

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
    private static readonly Key[] AllKeys = (Key[])Enum.GetValues(typeof(Key));

    public string Name => "raylib";
    public bool HasWindow => true;
    public bool CloseRequested => _closeRequested;

    public RaylibBackend(int width, int height, bool fullscreen, bool vsync, string title = "VortexRun")
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        // raylib reads these flags when the window is created, so they must be set before
        // InitWindow.
        RL.SetConfigFlags(flags);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(width, height, title);
        RL.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
        RL.SetWindowMinSize(640, 360);
        if (fullscreen) ToggleFullscreen();
        // Taken once the window is open, so the first frame time leaves out its start-up.
        _lastFrame = _clock.Elapsed.TotalSeconds;
        InitRendering();
    }

    public double PollFrame(InputState input, ScreenInfo screen)
    {
        if (RL.WindowShouldClose()) _closeRequested = true;
        // The size comes first because PollPointer flips y with screen.height; keys are polled
        // before the acceleration, which reads them from input.
        screen.width = RL.GetScreenWidth();
        screen.height = RL.GetScreenHeight();

        if (RL.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        PollKeys(input);
        PollPointer(input, screen);
        input.acceleration = SynthesiseAcceleration(input);

        double now = _clock.Elapsed.TotalSeconds;
        double dt = now - _lastFrame;
        _lastFrame = now;
        return dt;
    }

    private void PollKeys(InputState input)
    {
        foreach (var k in AllKeys)
        {
            if (k == Key.None) continue;
            bool held = RL.IsKeyDown((KeyboardKey)(int)k);
            bool was = input.GetKey(k);
            // Only a change passes, so a key held for many frames yields one KeyDown here and one
            // KeyUp on release. The event's position is the pointer of the previous poll, as
            // PollPointer runs later.
            if (held == was) continue;
            input.SetKey(k, held);
            input.events.Add(new InputEvent { type = held ? InputEventType.KeyDown : InputEventType.KeyUp, key = k, position = _lastPointer });
        }
        // Auto-repeat of held keys reaches text entry as further key-downs.
        for (int i = 0; i < 8; i++)
        {
            int code = RL.GetKeyPressed();
            if (code == 0) break;
            if (RL.IsKeyPressedRepeat((KeyboardKey)code))
                input.events.Add(new InputEvent { type = InputEventType.KeyDown, key = (Key)code, position = _lastPointer });
        }
        for (int i = 0; i < 32; i++)
        {
            int ch = RL.GetCharPressed();
            if (ch == 0) break;
            // A char holds one UTF-16 unit, so code points from 0x10000 up, such as 0x1F600, are
            // not added.
            if (ch < 0x10000) input.typed.Add((char)ch);
        }
        input.capsLock = false;
    }

    private void PollPointer(InputState input, ScreenInfo screen)
    {
        var p = RL.GetMousePosition();
        bool moved = p != _lastPointer;
        _lastPointer = p;
        // mousePosition counts y up from the bottom edge, while events keep raylib's y from the
        // top: in a window 720 high, a y of 100 is stored as 620 but sent as 100.
        input.mousePosition = new Vector2(p.X, screen.height - p.Y);
        bool held = RL.IsMouseButtonDown(MouseButton.Left);
        bool was = input.mouseHeld;
        if (held && !was)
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

    /// <summary>
    /// The desktop has no accelerometer: a gamepad's left stick, or the steering keys (left: −0.5 g,
    /// right: +0.5 g), stand in for the lateral tilt.
    /// </summary>
    private static Vector3 SynthesiseAcceleration(InputState input)
    {
        float x = 0f;
        if (RL.IsGamepadAvailable(0))
        {
            float stick = RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            // Inside the dead zone x stays 0 and the keys decide: a stick at 0.1 is ignored, while
            // one at 0.4 is used as it is and the keys are not read.
            if (MathF.Abs(stick) > 0.15f) x = stick;
        }
        if (x == 0f)
        {
            bool left = input.GetKey(Key.Left) || input.GetKey(Key.A);
            bool right = input.GetKey(Key.Right) || input.GetKey(Key.D);
            if (left && !right) x = -0.5f;
            else if (right && !left) x = 0.5f;
        }
        return new Vector3(x, 0f, -1f);
    }

    private static void ToggleFullscreen()
    {
        if (!RL.IsWindowFullscreen())
        {
            int m = RL.GetCurrentMonitor();
            RL.SetWindowSize(RL.GetMonitorWidth(m), RL.GetMonitorHeight(m));
        }
        RL.ToggleFullscreen();
    }

    public void Present()
    {
        // Closes the frame that RenderScene began; raylib also swaps the buffers here and gathers
        // the input that the next PollFrame reads.
        RL.EndDrawing();
    }

    public bool SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            var img = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(img, path);
            // The image is unmanaged memory, which the garbage collector does not free.
            RL.UnloadImage(img);
            return ok;
        }
        catch (Exception ex)
        {
            Engine.Log.Error("Screenshot failed: " + ex.Message);
            return false;
        }
    }

    public void Dispose()
    {
        ShutdownRendering();
        // The check keeps a second Dispose from closing the window twice.
        if (RL.IsWindowReady()) RL.CloseWindow();
    }
}
