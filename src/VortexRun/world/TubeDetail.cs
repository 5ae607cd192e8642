using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The tube's level of detail follows the graphics setting: low quality takes the simpler rings
/// <see cref="LowLodScale"/> times nearer. The software GL pays for every triangle on the main thread,
/// and corners that high quality hides are what low quality may show. Applied in the first frame and
/// whenever the setting changes, like the other scenery that follows it.
/// </summary>
public sealed class TubeDetail : SceneScript
{
    public const float LowLodScale = 4f;

    private readonly List<MeshRenderer> _chunks = new();
    private int _applied = -1;

    public override void OnFirstFrame() => Owner.GetComponentsInChildren(_chunks);

    public override void OnUpdate()
    {
        int high = Globals.graphics > 0.5f ? 1 : 0;
        if (high == _applied) return;
        _applied = high;
        float scale = high == 1 ? 1f : LowLodScale;
        for (int i = 0; i < _chunks.Count; i++) _chunks[i].lodScale = scale;
    }
}
