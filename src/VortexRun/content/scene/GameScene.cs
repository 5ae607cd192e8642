using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Builds the one scene: the objects and components that the registry looks up by path, and
/// everything the content builders of each area add to them.
/// </summary>
public static class GameScene
{
    public const string AnalyticsPath = "Analytics";

    public static void Build(Scene scene)
    {
        ContentPrefetch.Start();
        var controller = scene.CreateRoot(SetupGame.GameControllerPath);
        controller.AddComponent(new SetupGame());
        controller.AddComponent(new Initialization());
        controller.AddComponent(new Data());
        // First of the run's components: the ones after it present this frame's steps.
        controller.AddComponent(new RunDriver());
        controller.AddComponent(new Timer());
        controller.AddComponent(new LevelGenerator());
        controller.AddComponent(new GameColors());
        // Told of the run's steps by its driver: the recording of every run, and the best run's watching and racing.
        controller.AddComponent(new RunRecording());
        controller.AddComponent(new BestRunPlay());

        var track = scene.CreateRoot(SetupGame.TrackPath);
        track.AddComponent(new Track());
        var motor = track.AddChild("Motor");
        var pivot = motor.AddChild("CameraPivot");
        var camera = pivot.AddChild("Main Camera");
        camera.LocalPosition = new Vector3(0f, 1.6f, 0f);
        camera.AddComponent(new Camera());
        camera.AddComponent(new AudioSource());
        camera.AddComponent(new Player());

        var menu = scene.CreateRoot(SetupGame.MenuPath);
        menu.AddComponent(new Menu());
        menu.AddComponent(new PointerVisibility());

        var music = scene.CreateRoot(SetupGame.MusicThemePath);
        music.AddComponent(new AudioSource { loop = true });
        music.AddComponent(new Soundtrack());

        WorldContent.Build(scene);
        StartupTimeline.Mark("world");
        ThemeContent.Build(scene);
        StartupTimeline.Mark("theme");
        SoundContent.Build(scene);
        StartupTimeline.Mark("sound");
        ScoreContent.Build(scene);
        StartupTimeline.Mark("score");
        MenuContent.Build(scene);
        StartupTimeline.Mark("menu");
        KeyboardContent.Build(scene);
        StartupTimeline.Mark("keyboard");
        CrashContent.Build(scene);
        GhostContent.Build(scene);
        StartupTimeline.Mark("crash");
        GuiContent.Build(scene);
        StartupTimeline.Mark("gui");
        MenuScreensContent.Build(scene);
        StartupTimeline.Mark("menuscreens");
        GuidanceContent.Build(scene);
        StartupTimeline.Mark("guidance");
        // Placed around the ring points, so after the content that lays them out.
        SceneryContent.Build(scene);
        StartupTimeline.Mark("scenery");
        scene.CreateRoot(AnalyticsPath).AddComponent(new Analytics());
    }
}
