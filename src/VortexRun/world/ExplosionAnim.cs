using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The crash flash: flips through the four cells of a 2×2 sheet with a random roll, grows to twice
/// its size and fades out over its short life, then removes itself.
/// </summary>
public sealed class ExplosionAnim : SceneScript
{
    public const string TextureProperty = "_MainTex";
    private static readonly Vector2 CellScale = new(0.5f, 0.5f);

    public float delay;
    public float frame;
    public float lifeTime;
    public Vector2 offset;
    public float startTime;
    public float timer;

    private Material? _material;

    public override void OnFirstFrame()
    {
        delay = 0.03f;
        frame = Engine.Random.Range(0, 4);
        lifeTime = 0.167f;
        offset = Vector2.Zero;
        startTime = Engine.Time.timeF;
        timer = Engine.Time.timeF;

        // A copy of its own, so effects never fade each other or the template.
        var renderer = Owner.GetComponent<MeshRenderer>();
        if (renderer?.sharedMaterial != null)
        {
            _material = new Material(renderer.sharedMaterial);
            renderer.sharedMaterial = _material;
        }
    }

    public override void OnUpdate()
    {
        float now = Engine.Time.timeF;
        if (now > timer + delay)
        {
            frame += 1f;
            if (frame > 3f) frame = 0f;
            offset = CellOffset((int)frame);
            Owner.LocalEulerAngles = new Vector3(0f, 0f, Engine.Random.Range(0f, 360f));
            if (_material != null)
            {
                _material.SetTextureScale(TextureProperty, CellScale);
                _material.SetTextureOffset(TextureProperty, offset);
            }
            timer = now;
        }

        float p = (now - startTime) / lifeTime;
        float s = 1f + p;
        Owner.LocalScale = new Vector3(s, s, s);
        if (_material != null)
        {
            var c = _material.color;
            _material.color = c.WithAlpha(MathF.Max(1f - p, 0f));
        }

        if (now > startTime + lifeTime) Engine.Scene.Destroy(Owner);
    }

    /// <summary>Texture offset of a cell of the sheet: 0 and 1 on the first row, 2 and 3 on the second.</summary>
    public static Vector2 CellOffset(int cell) => cell switch
    {
        1 => new Vector2(0.5f, 0f),
        2 => new Vector2(0f, 0.5f),
        3 => new Vector2(0.5f, 0.5f),
        _ => Vector2.Zero,
    };
}
