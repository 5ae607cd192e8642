using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// What low quality simplifies beyond the clouds and shadows it hides: the tube takes its simpler
/// rings <see cref="LowLodScale"/> times nearer, since the software GL pays for every triangle on the
/// main thread. (Drawing the world at a lower resolution and stretching it was slower there: the
/// stretch makes the raster threads finish the world before the GUI can be handed over.) Applied in
/// the first frame and whenever the setting changes, like the other scenery that follows it.
/// </summary>
public sealed class QualityDetail : SceneScript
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
        float lod = high == 1 ? 1f : LowLodScale;
        for (int i = 0; i < _chunks.Count; i++) _chunks[i].lodScale = lod;
    }
}
