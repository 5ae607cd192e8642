using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The start-up content that takes longest to make and needs nothing of the scene (the widget
/// textures, the music and the crash, the loop's path, the world's painted textures) is made on the
/// thread pool while the window opens and the scene is built; whoever needs a piece first takes it
/// when it is done, or makes it then if it was not begun. What the game gets is the same either way.
/// </summary>
public static class ContentPrefetch
{
    private static int _started;

    /// <summary>Painted textures of the world and the scenery: a third of the scene's building, all of it arithmetic.</summary>
    public static readonly Prefetched<Texture> TubeTexture = new(static () => WorldTextures.Tube());
    public static readonly Prefetched<List<Texture>> CubeLights = new(WorldTextures.CubeLights);
    public static readonly Prefetched<List<Texture>> TriangleLights = new(WorldTextures.TriangleLights);
    public static readonly Prefetched<Texture[]> CloudTextures = new(static () =>
        new[] { SceneryArt.Cloud(3), SceneryArt.Cloud(11), SceneryArt.Cloud(29), SceneryArt.Cloud(47) });
    public static readonly Prefetched<Texture> SunTexture = new(static () => SceneryArt.Sun());
    public static readonly Prefetched<Mesh[][]> TubeMeshes = new(static () => WorldContent.TubeMeshes(LoopPath.Default));
    public static readonly Prefetched<AudioClip> NearMiss = new(static () => WorldSounds.NearMiss());
    public static readonly Prefetched<Mesh[]> ObstacleBodies = new(ObstacleShapes.BodyMeshes);

    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        // The path first: the building asks for it before anything else.
        Queue(static () => _ = LoopPath.Default);
        TubeMeshes.Begin();
        Queue(static () => _ = GuiLook.Textures);
        NearMiss.Begin();
        ObstacleBodies.Begin();
        CubeLights.Begin();
        CloudTextures.Begin();
        TriangleLights.Begin();
        TubeTexture.Begin();
        SunTexture.Begin();
        Queue(static () => SoundSynth.MusicLoop());
        Queue(static () => SoundSynth.Crash());
    }

    private static void Queue(Action make) => ThreadPool.QueueUserWorkItem(static m =>
    {
        // A failure is kept by the lazy value and thrown again to the content that asks for it.
        try { m(); }
        catch (Exception) { }
    }, make, preferLocal: false);
}
