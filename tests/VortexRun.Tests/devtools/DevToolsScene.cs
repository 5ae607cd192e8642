/*
 * Gives the developer tool tests a backend whose screenshots succeed, and the helpers that boot an
 * engine, start one tool in a scene and read the log back. A test calls Boot first and Start after
 * it, since Start loads its scene into the running engine.
 */
using VortexRun.Platform;

namespace VortexRun.Tests.DevTools;

/// <summary>A backend that has a picture: screenshots become small files, and the paths asked for are kept.</summary>
public sealed class PictureBackend : IBackend
{
    /// <summary>
    /// Input is polled from this one, so tests press keys on it and not on the wrapper.
    /// </summary>
    public readonly HeadlessBackend inner = new();
    public readonly List<string> saved = new();
    public string Name => "picture";
    public bool HasWindow => false;
    public bool CloseRequested => false;
    public double PollFrame(InputState input, ScreenInfo screen) => inner.PollFrame(input, screen);
    public void RenderScene(Scene scene) { }
    public void RenderGui(GuiDrawList list) => inner.RenderGui(list);
    public void Present() { }

    public bool SaveScreenshot(string path)
    {
        saved.Add(path);
        // A file has to exist afterwards, because the next free number is worked out from the
        // files in the folder.
        File.WriteAllBytes(path, new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' });
        return true;
    }

    public IAudioDevice CreateAudioDevice() => new SilentAudioDevice();
    public void SetCursorVisible(bool visible) { }
    public void Dispose() { }
}

/// <summary>Boots an engine with an optional data folder and builds a small scene for the developer tools.</summary>
public static class DevToolsScene
{
    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vortexrun-dev-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void Boot(IBackend backend, string? dataDir)
    {
        // Globals are static and outlive a test, so they are reset before the engine boots.
        Globals.Reset();
        Engine.Boot(backend, new EngineConfig { randomSeed = 1, echoLog = false, dataDir = dataDir, systemLanguage = "en_US.UTF-8" });
    }

    public static T Start<T>(T tool, Action<Scene, T>? more = null) where T : Component
    {
        Engine.LoadScene(scene =>
        {
            // The tool is attached before the extra setup runs, so that setup can already fill in
            // its fields.
            scene.CreateRoot("Tools").AddComponent(tool);
            more?.Invoke(scene, tool);
        });
        return tool;
    }

    public static List<string> Lines(string prefix)
    {
        var list = new List<string>();
        foreach (var l in Engine.Log.Lines) if (l.Text.StartsWith(prefix, StringComparison.Ordinal)) list.Add(l.Text);
        return list;
    }
}
