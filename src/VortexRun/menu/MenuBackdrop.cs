using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Shows the tiles behind the menu only as much as the menu's own shade is shown, so they leave the
/// view with the menu at the start of a run and come back with it. The tiles' pulse is their own.
/// </summary>
public sealed class MenuBackdrop : SceneScript
{
    public const string FadeProperty = "_Fade";

    private MeshRenderer? _tiles;
    private float _fade = -1f;

    public override void OnFirstFrame() => _tiles = Owner.GetComponent<MeshRenderer>();

    public override void OnUpdate()
    {
        float fade = MathUtil.Clamp01(Globals.menu.screenGradAlpha);
        if (fade == _fade || _tiles == null) return;
        _fade = fade;
        _tiles.visible = fade > 0f;
        _tiles.sharedMaterial!.SetFloat(FadeProperty, fade);
    }
}
