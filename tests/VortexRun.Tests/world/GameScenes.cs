using VortexRun.Platform;

namespace VortexRun.Tests.World;

/// <summary>The real game scene, with the parts that would act on their own during a run held still.</summary>
internal static class GameScenes
{
    public static HeadlessBackend BootQuiet(double frameSeconds = 1.0 / 60.0)
    {
        var backend = Headless.Boot();
        backend.frameSeconds = frameSeconds;
        Engine.LoadScene(GameScene.Build);
        // Obstacles and the crash ray are not under test here; keep them out of a run.
        Globals.levelGen.Enabled = false;
        Globals.player.Enabled = false;
        return backend;
    }
}
