using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Shows the tiles behind the menu only as much as the menu's own shade is shown, so they leave the
/// view with the menu at the start of a run and come back with it. The tiles' pulse is their own.
/// </summary>
public sealed class MenuBackdrop : SceneScript
{
    public const string FadeProperty = "_Fade";

    private MeshRenderer[] _tiles = Array.Empty<MeshRenderer>();
    private float _fade = -1f;

    public override void OnFirstFrame()
    {
        var children = Owner.Children;
        _tiles = new MeshRenderer[children.Count];
        for (int i = 0; i < _tiles.Length; i++) _tiles[i] = children[i].GetComponent<MeshRenderer>()!;
    }

    public override void OnUpdate()
    {
        float fade = MathUtil.Clamp01(Globals.menu.screenGradAlpha);
        if (fade == _fade) return;
        _fade = fade;
        for (int i = 0; i < _tiles.Length; i++)
        {
            var tile = _tiles[i];
            tile.visible = fade > 0f;
            tile.sharedMaterial!.SetFloat(FadeProperty, fade);
        }
    }
}
