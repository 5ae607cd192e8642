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
        // Crashes are not under test here: the test pilot flies every run.
        VortexRun.Tests.Simulation.PilotInput.FlyEveryRun();
        return backend;
    }
}
