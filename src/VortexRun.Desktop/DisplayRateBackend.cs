using VortexRun.Platform;
using VortexRun.Simulation;

namespace VortexRun;

/// <summary>
/// Behind --fixed-step and --frame-rate: a backend that stands for a display of <see cref="Hz"/>,
/// every frame lasting 1/Hz of wall time (moved by up to the jitter either way), however long it
/// really took. The jitter comes from a generator of a fixed seed, so two sessions see the same
/// frame lengths, and with a fixed seed a run reaches the same state on the same frame every time.
/// </summary>
public sealed class DisplayRateBackend : IBackend
{
    public const double FixedStepHz = 60.0;
    private const long JitterSeed = 0x5EED;
    private readonly IBackend _inner;
    private readonly GRandom _jitter = new(JitterSeed);

    public readonly double Hz;
    public readonly double JitterMs;

    public DisplayRateBackend(IBackend inner, double hz = FixedStepHz, double jitterMs = 0)
    {
        if (!(hz > 0) || !(jitterMs >= 0) || jitterMs * hz >= 1000)
            throw new ArgumentException("a display of " + hz + " Hz with " + jitterMs + " ms of jitter");
        _inner = inner;
        Hz = hz;
        JitterMs = jitterMs;
    }

    public string Name => _inner.Name + (JitterMs > 0 ? $" ({Hz} Hz ± {JitterMs} ms)" : $" ({Hz} Hz)");
    public bool HasWindow => _inner.HasWindow;
    public bool CloseRequested => _inner.CloseRequested;

    /// <summary>The length the next frame is given: 1/Hz, moved evenly within ± the jitter.</summary>
    public double NextFrameSeconds()
    {
        double frame = 1.0 / Hz;
        if (JitterMs > 0) frame += (_jitter.nextDouble() * 2 - 1) * JitterMs / 1000.0;
        return frame;
    }

    public double PollFrame(InputState input, ScreenInfo screen)
    {
        _inner.PollFrame(input, screen);
        return NextFrameSeconds();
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
