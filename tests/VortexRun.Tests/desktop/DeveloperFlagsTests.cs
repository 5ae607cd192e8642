/*
 * Checks how parsed launch options choose a scene and what is then added to it. SceneFor returns a
 * build method for the engine to load, and Attach adds the extra objects to the loaded scene.
 */
using VortexRun.Platform;

namespace VortexRun.Tests.Desktop;

public class DeveloperFlagsTests
{
    /// <summary>
    /// Expected values are the build methods themselves. Delegates compare by method and target, so
    /// no scene is built here.
    /// </summary>
    public static TheoryData<string[], Action<Scene>> Scenes => new()
    {
        { Array.Empty<string>(), DevToolsContent.BuildGameWithTools },
        { new[] { "--gallery" }, GalleryScene.Build },
        { new[] { "--test-scene" }, TestScene.Build },
        { new[] { "--reference-scene" }, ReferenceScene.Build },
        { new[] { "--start-run", "--autoplay" }, DevToolsContent.BuildGameWithTools },
        // The first row of the table wins.
        { new[] { "--reference-scene", "--gallery" }, GalleryScene.Build },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_flag_picks_the_scene(string[] args, Action<Scene> expected)
    {
        var options = LaunchOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(expected, DeveloperFlags.SceneFor(options!));
    }

    [Fact]
    public void Game_scene_additions_stay_out_of_a_developer_scene_and_the_keyboard_demo_does_not()
    {
        var options = LaunchOptions.Parse(new[] { "--test-scene", "--start-run", "--graphics", "low", "--keyboard-demo" }, out _)!;
        Engine.Boot(new HeadlessBackend(), new EngineConfig { randomSeed = 1, echoLog = false });
        Engine.LoadScene(DeveloperFlags.SceneFor(options));
        // Attach is handed the current scene, so booting and loading come first. Only the keyboard
        // demo may leave its object in a developer scene.
        DeveloperFlags.Attach(options, Engine.Scene);
        Assert.Null(Engine.Scene.Find("DevStartRun"));
        Assert.Null(Engine.Scene.Find("DevQuality"));
        Assert.NotNull(Engine.Scene.Find(KeyboardDemo.ObjectName));
    }
}
