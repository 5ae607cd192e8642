using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// One dark quad of the backdrop behind the menu: it pulses in transparency with its own phase while
/// the menu is up, fainter the farther it sits from its parent's centre line, and keeps its last
/// colour during a run. All tiles are drawn in one pass: each writes its colour into its own texel
/// of the backdrop's tile texture.
/// </summary>
public sealed class MenuBgQuad : SceneScript
{
    private const float Grey = 0.067f;

    public float alpha;
    public float alphaPos;
    public float offset;
    /// <summary>The colour last given; the alpha is passed on as it is, below zero too (the drawing clamps it).</summary>
    public ColorRGBA color;

    /// <summary>The backdrop's tile texture and this tile's texel in it; none when drawn alone.</summary>
    public Texture? tiles;
    public int column, row;

    public override void OnFirstFrame()
    {
        alphaPos = MathUtil.Lerp(0.9f, 0f, MathF.Abs(Owner.LocalPosition.Y / 12f));
        offset = Engine.Random.Range(-10f, 10f);
        SetColor(alpha + Engine.Random.Range(-0.1f, 0.1f));
    }

    public override void OnUpdate()
    {
        if (Globals.gameState != State.menu) return;
        alpha = alphaPos + (float)Math.Sin(Engine.Time.time + offset) * 0.1f - 0.1f;
        SetColor(alpha);
    }

    private void SetColor(float a)
    {
        color = new ColorRGBA(Grey, Grey, Grey, a);
        if (tiles == null) return;
        tiles.SetPixel(column, row, color);
        tiles.MarkDirty();
    }
}
