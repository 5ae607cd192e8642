using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// What low quality simplifies beyond the clouds and shadows it hides. The tube takes its simpler
/// rings <see cref="LowLodScale"/> times nearer, since the software GL pays for every triangle on the
/// main thread. The sky sphere and its sun give way to one plain colour, the camera's clear colour:
/// although only what shows through the windows is shaded, the sphere covers the whole view, and the
/// software GL tests the depth of every pixel of it, a full-screen pass of its own. (Drawing the world
/// at a lower resolution and stretching it was slower there: the stretch makes the raster threads
/// finish the world before the GUI can be handed over.) Applied in the first frame and whenever the
/// setting changes, like the other scenery that follows it.
/// </summary>
public sealed class QualityDetail : SceneScript
{
    public const float LowLodScale = 4f;
    /// <summary>The sky in low quality: the purple above the horizon glow of the high sky's ramp.</summary>
    public static readonly ColorRGBA LowSky = new(0.16f, 0.06f, 0.32f);

    /// <summary>The camera whose clear colour stands in for the sky.</summary>
    public Camera? view;
    private readonly List<MeshRenderer> _chunks = new();
    private readonly List<MeshRenderer> _sky = new();
    private ColorRGBA _highBackground;
    private int _applied = -1;

    public override void OnFirstFrame()
    {
        Owner.GetComponentsInChildren(_chunks);
        Engine.Scene.Find(SceneryContent.RootPath + "/" + SceneryContent.SkyName)?.GetComponentsInChildren(_sky);
        if (view != null) _highBackground = view.backgroundColor;
    }

    public override void OnUpdate()
    {
        int high = Globals.graphics > 0.5f ? 1 : 0;
        if (high == _applied) return;
        _applied = high;
        float lod = high == 1 ? 1f : LowLodScale;
        for (int i = 0; i < _chunks.Count; i++) _chunks[i].lodScale = lod;
        for (int i = 0; i < _sky.Count; i++) _sky[i].visible = high == 1;
        if (view != null) view.backgroundColor = high == 1 ? _highBackground : LowSky;
    }
}
