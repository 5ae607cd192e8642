using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Shows the tiles behind the menu only as much as the menu's own shade is shown, so they leave the
/// view with the menu at the start of a run and come back with it; and draws that shade itself, in
/// the tiles' pass, so the menu lays one translucent layer over the world rather than two. The
/// tiles' pulse is their own.
/// </summary>
public sealed class MenuBackdrop : SceneScript
{
    public const string FadeProperty = "_Fade";
    public const string ShadeCentreProperty = "_ShadeCentre", ShadeRimProperty = "_ShadeRim";

    private MeshRenderer? _tiles;
    private float _fade = -1f, _shade = -1f;

    public override void OnFirstFrame()
    {
        _tiles = Owner.GetComponent<MeshRenderer>();
        if (_tiles != null) Globals.menu.shadeInBackdrop = true;
    }

    public override void OnUpdate()
    {
        if (_tiles == null) return;
        var menu = Globals.menu;
        float fade = MathUtil.Clamp01(menu.screenGradAlpha);
        // What the menu's GUI pass would give its shade image.
        float shade = menu.menuEnabled ? MathUtil.Clamp01(menu.ScreenShadeAlpha) : 0f;
        if (fade == _fade && shade == _shade) return;
        _fade = fade;
        _shade = shade;
        var material = _tiles.sharedMaterial!;
        _tiles.visible = fade > 0f || shade > 0f;
        material.SetFloat(FadeProperty, fade);
        var (centre, rim) = menu.img.screenGrad.radial ?? GuiLook.ScreenShade;
        material.SetColor(ShadeCentreProperty, centre.WithAlpha(centre.a * shade));
        material.SetColor(ShadeRimProperty, rim.WithAlpha(rim.a * shade));
    }
}
