using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The developer flags, one row each: the scenes a flag loads instead of the game's, and what a flag
/// adds to the scene once it is loaded. A new flag is a new row here and a line in <see cref="LaunchOptions"/>.
/// </summary>
public static class DeveloperFlags
{
    private readonly record struct SceneRow(Func<LaunchOptions, bool> isSet, Action<Scene> build);
    private readonly record struct AddRow(Func<LaunchOptions, bool> isSet, bool gameSceneOnly, Action<LaunchOptions, Scene> attach);

    /// <summary>The first row whose flag is set builds the scene; with none, the game's own.</summary>
    private static readonly SceneRow[] Scenes =
    {
        new(o => o.gallery, GalleryScene.Build),
        new(o => o.testScene, TestScene.Build),
        new(o => o.referenceScene, ReferenceScene.Build),
    };

    /// <summary>Attached in this order; the game-scene-only ones are left out of a developer scene, whose paths they would not find.</summary>
    private static readonly AddRow[] Additions =
    {
        new(o => o.dev, true, (o, s) => DevToolsContent.AddDeveloperKeys(s)),
        new(o => o.keyboardDemo != null, false, (o, s) => KeyboardDemo.Attach(s, o.keyboardDemo == "upper")),
        new(o => o.graphics != null, true, (o, s) => s.CreateRoot("DevQuality").AddComponent(new DevQuality { high = o.graphics == "high" })),
        new(o => o.startRun, true, (o, s) => s.CreateRoot("DevStartRun").AddComponent(new DevStartRun())),
        new(o => o.screen != null, true, (o, s) => ScreenPreview.Add(s, o.screen!)),
        new(o => o.autoplay, true, (o, s) => Autoplay.Attach()),
        new(o => o.record != null, true, (o, s) => RecordOnQuit.Attach(o.record!)),
        new(o => o.replayRecord != null, true, (o, s) => ReplayOnStart.Attach(s, o.replayRecord!)),
    };

    public static Action<Scene> SceneFor(LaunchOptions options)
    {
        foreach (var row in Scenes)
            if (row.isSet(options)) return row.build;
        return DevToolsContent.BuildGameWithTools;
    }

    public static void Attach(LaunchOptions options, Scene scene)
    {
        foreach (var row in Additions)
            if (row.isSet(options) && !(row.gameSceneOnly && options.DeveloperScene)) row.attach(options, scene);
    }
}
