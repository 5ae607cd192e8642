using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// What helps the player along: the controls hint of the first runs, the craft that shows the
/// steering, the marks at the score's moments, the count back into a paused run (on the menu's
/// object, where the menu finds it), the crash's shake and flash and the beat before the menu comes
/// back (on the camera that crashed). Built after the menu's content, so these draw over the menu
/// screens.
/// </summary>
public static class GuidanceContent
{
    public static void Build(Scene scene)
    {
        var controller = scene.Find(SetupGame.GameControllerPath)!;
        controller.AddComponent(new ControlsHint());
        controller.AddComponent(new SteeringCue { craft = ShipArt.Texture });
        controller.AddComponent(new ScoreMoments());
        scene.Find(SetupGame.MenuPath)!.AddComponent(new ResumeCountdown());
        var camera = scene.Find(SetupGame.MainCameraPath)!;
        camera.AddComponent(new CrashFeedback());
        camera.AddComponent(new CrashBeat());
    }
}
