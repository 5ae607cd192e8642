using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// What low quality simplifies beyond the clouds and shadows it hides. The tube takes its simpler
/// rings <see cref="LowLodScale"/> times nearer, since the software GL pays for every triangle on the
/// main thread. The sky sphere and its sun give way to one plain colour, the camera's clear colour:
/// although only what shows through the windows is shaded, the sphere covers the whole view, and the
/// software GL tests the depth of every pixel of it, a full-screen pass of its own. The low tube paints
/// its windows in that colour instead of cutting them, so its wall is closed and the view ends inside
/// it: the far plane comes in to <see cref="LowFarClip"/>, which leaves out the stretches of the loop
/// and the obstacles behind the wall. Its texture is read without mipmaps, which saves the software GL
/// choosing a level for every pixel of a wall that fills the screen. (Drawing the world at a lower
/// resolution and stretching it was slower there: the stretch makes the raster threads finish the
/// world before the GUI can be handed over.) Applied in the first frame and whenever the setting
/// changes, like the other scenery that follows it.
/// </summary>
public sealed class QualityDetail : SceneScript
{
    public const float LowLodScale = 4f;
    /// <summary>The sky in low quality: the purple above the horizon glow of the high sky's ramp.</summary>
    public static readonly ColorRGBA LowSky = new(0.16f, 0.06f, 0.32f);
    /// <summary>
    /// The far plane in low quality: beyond the longest line of sight inside the closed tube
    /// (<see cref="TubeSight.LongestSight"/>, about 87 units for the loop).
    /// </summary>
    public const float LowFarClip = 100f;

    /// <summary>The camera whose clear colour stands in for the sky.</summary>
    public Camera? view;
    private readonly List<MeshRenderer> _chunks = new();
    private readonly List<MeshRenderer> _sky = new();
    private ColorRGBA _highBackground;
    private float _highFarClip;
    private Material? _tube;
    private Texture? _highTexture, _lowTexture;
    private int _applied = -1;

    public override void OnFirstFrame()
    {
        Owner.GetComponentsInChildren(_chunks);
        Engine.Scene.Find(SceneryContent.RootPath + "/" + SceneryContent.SkyName)?.GetComponentsInChildren(_sky);
        if (view != null) { _highBackground = view.backgroundColor; _highFarClip = view.farClip; }
        _tube = _chunks.Count > 0 ? _chunks[0].sharedMaterial : null;
        _highTexture = _tube?.mainTexture;
        if (_highTexture != null) _lowTexture = Unfiltered(_highTexture);
    }

    /// <summary>The same pixels, read bilinearly from the one level.</summary>
    public static Texture Unfiltered(Texture texture) =>
        new(texture.name + " (low)", texture.width, texture.height, texture.pixels)
        { wrap = texture.wrap, filter = TextureFilter.Bilinear, mipmaps = false };

    public override void OnUpdate()
    {
        int high = Globals.graphics > 0.5f ? 1 : 0;
        if (high == _applied) return;
        _applied = high;
        float lod = high == 1 ? 1f : LowLodScale;
        for (int i = 0; i < _chunks.Count; i++) _chunks[i].lodScale = lod;
        for (int i = 0; i < _sky.Count; i++) _sky[i].visible = high == 1;
        if (view != null)
        {
            view.backgroundColor = high == 1 ? _highBackground : LowSky;
            view.farClip = high == 1 ? _highFarClip : LowFarClip;
        }
        if (_tube != null) _tube.mainTexture = high == 1 ? _highTexture : _lowTexture;
    }
}
