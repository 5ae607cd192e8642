namespace VortexRun.Platform;

/// <summary>
/// What the frame cycle needs of a backend: poll input and the window, draw the scene and the GUI,
/// present. The raylib backend has a real window; the headless one is scripted by tests.
/// </summary>
public interface IBackend : IDisposable
{
    string Name { get; }
    bool HasWindow { get; }

    /// <summary>Fills this frame's input and screen size; returns the wall-clock seconds since the last frame.</summary>
    double PollFrame(InputState input, ScreenInfo screen);

    /// <summary>True when the window's close button was pressed.</summary>
    bool CloseRequested { get; }

    void RenderScene(Scene scene);
    void RenderGui(GuiDrawList list);
    void Present();

    /// <summary>Saves the last presented frame as a PNG file; false when there is no picture.</summary>
    bool SaveScreenshot(string path);

    IAudioDevice CreateAudioDevice();

    /// <summary>Shows or hides the pointer over the window (hidden while a run is flown).</summary>
    void SetCursorVisible(bool visible);

    /// <summary>
    /// Readies now what drawing <paramref name="tree"/> and <paramref name="material"/> will need (meshes,
    /// programs, textures), so that their first frame on screen uploads nothing. Backends that draw nothing ignore it.
    /// </summary>
    void Prepare(SceneObject tree, Material? material) { }

    /// <summary>
    /// On: frames are held to the display's refresh rate (60 where it is unknown), so that a display
    /// whose swap does not wait for the vertical sync does not spin; off lifts the cap. Backends that
    /// are told to leave the pace alone (the benchmarks) and those that draw nothing ignore it.
    /// </summary>
    void CapFrameRate(bool on) { }

    /// <summary>Clears and presents a frame with nothing in it: the benchmarks' baseline. Backends that draw nothing do nothing.</summary>
    void DrawEmptyFrame() { }

    /// <summary>What drawing the last frame took; all zero where nothing is drawn.</summary>
    FrameStats LastFrameStats => default;
}
