using System.Diagnostics;
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.Demo;

/// <summary>
/// The benchmark's scenario in this process, on a headless backend whose high-quality frames cost
/// 2 ms more than the others, so that the two qualities' rates must come apart.
/// </summary>
public sealed class BenchmarkScenarioFixture
{
    public const double HighQualityExtraMs = 2.0;
    public readonly HeadlessBackend drawn = new();
    public readonly BenchmarkReport report;
    /// <summary>The scene's roots while the yardstick was timed.</summary>
    public readonly int yardstickRoots;

    public BenchmarkScenarioFixture()
    {
        Globals.Reset();
        Engine.Boot(new DearHighQuality(drawn), new EngineConfig { randomSeed = Benchmark.Seed, echoLog = false, systemLanguage = "en_US.UTF-8" });
        Engine.LoadScene(DevToolsContent.BuildGameWithTools);
        Engine.RunFrame();
        report = Benchmark.RunScenario(Engine.Backend);
        yardstickRoots = Engine.Scene.Roots.Count;
    }

    /// <summary>Spins for <see cref="HighQualityExtraMs"/> in each frame drawn in high quality.</summary>
    private sealed class DearHighQuality : IBackend
    {
        private readonly HeadlessBackend _inner;
        public DearHighQuality(HeadlessBackend inner) => _inner = inner;
        public string Name => "headless, high quality dearer";
        public bool HasWindow => false;
        public bool CloseRequested => false;
        public double PollFrame(InputState input, ScreenInfo screen) => _inner.PollFrame(input, screen);
        public void RenderScene(Scene scene)
        {
            _inner.RenderScene(scene);
            if (Globals.graphics != 1) return;
            long start = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < HighQualityExtraMs) { }
        }
        public void RenderGui(GuiDrawList list) => _inner.RenderGui(list);
        public void Present() { }
        public bool SaveScreenshot(string path) => false;
        public IAudioDevice CreateAudioDevice() => new SilentAudioDevice();
        public void SetCursorVisible(bool visible) { }
        public void Dispose() { }
    }
}

public class BenchmarkScenarioTests : IClassFixture<BenchmarkScenarioFixture>
{
    private readonly BenchmarkScenarioFixture _f;
    public BenchmarkScenarioTests(BenchmarkScenarioFixture f) => _f = f;

    [Fact]
    public void Each_quality_is_rated_by_its_own_frames_wall_time()
    {
        var high = _f.report.high;
        var low = _f.report.low;
        Assert.True(high.frames.Count > 100 && low.frames.Count > 100, $"high {high.frames.Count}, low {low.frames.Count} frames");
        // Frames run back to back, so a quality's rate is about one over its frame time.
        Assert.InRange(high.Fps * high.frames.Percentile(0.5) / 1000.0, 0.85, 1.1);
        Assert.True(low.Fps > 2.0 * high.Fps, $"high {high.Fps:0} fps, low {low.Fps:0} fps");
        // Blocks of equal game time and frames of 1/60 s: about as many frames of each.
        Assert.InRange(low.frames.Count, 0.8 * high.frames.Count, 1.2 * high.frames.Count);
    }

    [Fact]
    public void The_yardstick_is_timed_in_a_scene_of_its_own_drawing_what_the_standalone_scene_draws()
    {
        var benchRenderers = Describe(_f.drawn.lastRenderers);
        var benchTexts = _f.drawn.lastTexts.Count;
        var benchGui = Describe(_f.drawn.lastGui);
        int benchRoots = _f.yardstickRoots;

        // --reference-scene: the yardstick loaded into a fresh engine.
        var alone = Headless.Boot(Benchmark.Seed);
        Engine.LoadScene(ReferenceScene.Build);
        Engine.RunFrames(3);

        Assert.Equal(Engine.Scene.Roots.Count, benchRoots);
        Assert.Equal(Describe(alone.lastRenderers), benchRenderers);
        Assert.Equal(alone.lastTexts.Count, benchTexts);
        Assert.Equal(Describe(alone.lastGui), benchGui);
    }

    private static List<string> Describe(List<MeshRenderer> renderers) =>
        renderers.Select(r => $"{r.mesh!.name} {r.sharedMaterial!.name} {Rounded(r.Owner.Position)}").ToList();

    private static List<string> Describe(List<GuiQuad> quads) =>
        quads.Select(q => $"{q.texture?.name ?? "plain"} {q.p0} {q.p2} {q.color}").ToList();

    private static Vector3 Rounded(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
