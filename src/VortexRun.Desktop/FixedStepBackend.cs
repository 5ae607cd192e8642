using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Behind --fixed-step: a backend whose every frame lasts exactly <see cref="Step"/> of wall time,
/// however long it really took. With a fixed seed a run then reaches the same state on the same
/// frame every time, so screenshots of two sessions show the same moment.
/// </summary>
public sealed class FixedStepBackend : IBackend
{
    public const double Step = 1.0 / 60.0;
    private readonly IBackend _inner;

    public FixedStepBackend(IBackend inner) => _inner = inner;

    public string Name => _inner.Name + " (fixed step)";
    public bool HasWindow => _inner.HasWindow;
    public bool CloseRequested => _inner.CloseRequested;

    public double PollFrame(InputState input, ScreenInfo screen)
    {
        _inner.PollFrame(input, screen);
        return Step;
    }

    public void RenderScene(Scene scene) => _inner.RenderScene(scene);
    public void RenderGui(GuiDrawList list) => _inner.RenderGui(list);
    public void Present() => _inner.Present();
    public bool SaveScreenshot(string path) => _inner.SaveScreenshot(path);
    public IAudioDevice CreateAudioDevice() => _inner.CreateAudioDevice();
    public void SetCursorVisible(bool visible) => _inner.SetCursorVisible(visible);
    public void Prepare(SceneObject tree, Material? material) => _inner.Prepare(tree, material);
    public void DrawEmptyFrame() => _inner.DrawEmptyFrame();
    public void CapFrameRate(bool on) => _inner.CapFrameRate(on);
    public FrameStats LastFrameStats => _inner.LastFrameStats;
    public void Dispose() => _inner.Dispose();
}
