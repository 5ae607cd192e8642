namespace VortexRun;

/// <summary>
/// The start-up content that takes longest to make and needs nothing of the scene (the widget
/// textures, the music and the crash) is made on the thread pool while the scene is built; whoever
/// needs a piece first takes it when it is done, or makes it then if it was not begun. Each is made
/// once per process either way, so what the game gets is the same.
/// </summary>
public static class ContentPrefetch
{
    private static int _started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        Queue(static () => _ = GuiLook.Textures);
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
