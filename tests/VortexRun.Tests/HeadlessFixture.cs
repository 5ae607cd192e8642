using VortexRun.Platform;

namespace VortexRun.Tests;

/// <summary>Boots a fresh headless engine for one test.</summary>
public static class Headless
{
    public static HeadlessBackend Boot(int seed = 1234, int width = 1280, int height = 720)
    {
        Globals.Reset();
        var backend = new HeadlessBackend { width = width, height = height };
        Engine.Boot(backend, new EngineConfig { randomSeed = seed, echoLog = false, systemLanguage = "en_US.UTF-8" });
        return backend;
    }

    /// <summary>As <see cref="Boot"/>, with the shipped text tables and a desktop language, so captions are real.</summary>
    public static HeadlessBackend BootWithTables(string language = "en_US.UTF-8")
    {
        Globals.Reset();
        var backend = new HeadlessBackend();
        var resources = new FolderResourceStore(Path.Combine(AppContext.BaseDirectory, "resources"));
        Engine.Boot(backend, new EngineConfig { randomSeed = 1234, echoLog = false, systemLanguage = language, resources = resources });
        return backend;
    }
}
