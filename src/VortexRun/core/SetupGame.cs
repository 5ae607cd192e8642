/*
 * Looks up fixed scene paths once at start-up and publishes the components found there in the
 * static registry, so later code reads a field instead of searching the scene. It then sets the
 * light colour and game state to their starting values.
 */
using VortexRun.Platform;

namespace VortexRun;

/// <summary>Start-up step that finds the main components by scene path and stores them in <see cref="Globals"/>.</summary>
public sealed class SetupGame : SceneScript
{
    public const string GameControllerPath = "GameController";
    public const string TrackPath = "Track";
    /// <summary>
    /// WorldContent.Build walks these same node names one Find at a time, so a rename must change
    /// both.
    /// </summary>
    public const string MainCameraPath = "Track/Motor/CameraPivot/Main Camera";
    public const string MenuPath = "Menu";
    public const string MusicThemePath = "MusicTheme";

    public override void OnStartup()
    {
        var scene = Engine.Scene;
        var controller = scene.Find(GameControllerPath);
        var camera = scene.Find(MainCameraPath);
        var musicObject = scene.Find(MusicThemePath);
        // If the object is not found, ?. stores null without an error; the ! only quiets the
        // compiler, so the failure surfaces at the field's first use.
        Globals.data = controller?.GetComponent<Data>()!;
        Globals.timer = controller?.GetComponent<Timer>()!;
        Globals.track = scene.Find(TrackPath)?.GetComponent<Track>()!;
        Globals.player = camera?.GetComponent<Player>()!;
        Globals.menu = scene.Find(MenuPath)?.GetComponent<Menu>()!;
        Globals.levelGen = controller?.GetComponent<LevelGenerator>()!;
        Globals.mainAudioSource = camera?.GetComponent<AudioSource>()!;
        Globals.gameColors = controller?.GetComponent<GameColors>()!;
        Globals.musicTheme = musicObject?.GetComponent<AudioSource>()!;
        Globals.soundtrack = musicObject?.GetComponent<Soundtrack>()!;
        Globals.runDriver = controller?.GetComponent<RunDriver>()!;
        Globals.lightColor = new ColorRGBA(1, 0, 0, 1);
        Globals.gameState = State.menu;
    }
}
