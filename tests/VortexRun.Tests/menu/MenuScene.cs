using VortexRun.Platform;

namespace VortexRun.Tests.Menus;

/// <summary>The whole game scene on a headless engine, with helpers to press codes and keys frame by frame.</summary>
internal sealed class MenuScene
{
    public readonly HeadlessBackend backend;
    public Menu menu => Globals.menu;

    private MenuScene(HeadlessBackend backend) { this.backend = backend; }

    /// <summary>Boots the scene and lets the main screen finish its first fade-in.</summary>
    public static MenuScene Start(int sound = 1, int music = 1, bool settle = true)
    {
        var backend = Headless.Boot();
        Engine.LoadScene(GameScene.Build);
        // After the profile load, which reads the stored settings.
        Globals.sound = sound;
        Globals.music = music;
        var scene = new MenuScene(backend);
        if (settle) scene.Wait(0.4);
        return scene;
    }

    public double Now => Engine.Time.realtimeSinceStartup;

    public void Wait(double seconds) => Engine.RunSeconds(seconds);

    /// <summary>A code written by the GUI pass, acted on in the next frame.</summary>
    public void Press(int code)
    {
        menu.menuBtn = code;
        Engine.RunFrame();
    }

    /// <summary>The back key goes down for one frame.</summary>
    public void Escape()
    {
        backend.KeyDown(Key.Escape);
        Engine.RunFrame();
        backend.KeyUp(Key.Escape);
    }

    public AudioSource MenuClick => menu.Owner.GetComponent<AudioSource>()!;
}
