using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// One dark quad of the backdrop behind the menu: it pulses in transparency with its own phase while
/// the menu is up, fainter the farther it sits from its parent's centre line, and keeps its last
/// colour during a run.
/// </summary>
public sealed class MenuBgQuad : SceneScript
{
    public const string ColorProperty = "_Color";
    private const float Grey = 0.067f;

    public float alpha;
    public float alphaPos;
    public float offset;

    private Material _material = null!;

    public override void OnFirstFrame()
    {
        _material = Owner.GetComponent<MeshRenderer>()!.sharedMaterial!;
        alphaPos = MathUtil.Lerp(0.9f, 0f, MathF.Abs(Owner.LocalPosition.Y / 12f));
        offset = Engine.Random.Range(-10f, 10f);
        _material.SetColor(ColorProperty, new ColorRGBA(Grey, Grey, Grey, alpha + Engine.Random.Range(-0.1f, 0.1f)));
    }

    public override void OnUpdate()
    {
        if (Globals.gameState != State.menu) return;
        alpha = alphaPos + (float)Math.Sin(Engine.Time.time + offset) * 0.1f - 0.1f;
        _material.SetColor(ColorProperty, new ColorRGBA(Grey, Grey, Grey, alpha));
    }
}
