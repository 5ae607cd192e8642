using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// What helps the player along: the controls hint of the first runs, the count back into a paused
/// run (on the menu's object, where the menu finds it) and the crash's shake and flash (on the camera
/// it shakes). Built after the menu's content, so these draw over the menu screens.
/// </summary>
public static class GuidanceContent
{
    public static void Build(Scene scene)
    {
        scene.Find(SetupGame.GameControllerPath)!.AddComponent(new ControlsHint());
        scene.Find(SetupGame.MenuPath)!.AddComponent(new ResumeCountdown());
        scene.Find(SetupGame.MainCameraPath)!.AddComponent(new CrashFeedback());
    }
}
