using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>The crash effect template, authored here and put into the catalogue.</summary>
public static class CrashContent
{
    public const int SheetSize = 128;

    public static void Build(Scene scene)
    {
        var data = scene.Find(SetupGame.GameControllerPath)!.GetComponent<Data>()!;
        data.other.explosion = CreateExplosionTemplate();
    }

    /// <summary>A unit quad facing the camera with an additive flip-book material; not part of the scene.</summary>
    public static SceneObject CreateExplosionTemplate()
    {
        var material = new Material("Explosion", AdditiveSpriteShader)
        {
            blend = BlendMode.Additive,
            depthWrite = false,
            cullBack = false,
            renderQueue = 3100,
        };
        material.mainTexture = CreateBurstSheet();
        material.color = new ColorRGBA(1f, 0.92f, 0.8f, 1f);
        material.SetTextureScale(ExplosionAnim.TextureProperty, new Vector2(0.5f, 0.5f));

        var template = new SceneObject("Explosion");
        template.AddComponent(new MeshRenderer(CreateQuad(), material));
        template.AddComponent(new ExplosionAnim());
        return template;
    }

    /// <summary>A unit quad facing a camera that looks along +z at it (the flash's, and the race's ghost marks).</summary>
    public static Mesh CreateQuad()
    {
        var mesh = new Mesh("ExplosionQuad")
        {
            vertices = new[]
            {
                new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f),
                new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f),
            },
            normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            uvs = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) },
            // Clockwise as seen from the camera, which looks along +z at the quad.
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Four bright bursts on a 2×2 sheet, each with its own number and phase of rays.</summary>
    public static Texture CreateBurstSheet()
    {
        var tex = new Texture("ExplosionSheet", SheetSize, SheetSize) { filter = TextureFilter.Bilinear };
        int cell = SheetSize / 2;
        int[] rays = { 7, 9, 11, 8 };
        float[] phase = { 0f, 0.7f, 1.9f, 2.6f };
        for (int c = 0; c < 4; c++)
        {
            int ox = (c % 2) * cell, oy = (c / 2) * cell;
            for (int y = 0; y < cell; y++)
            {
                for (int x = 0; x < cell; x++)
                {
                    float dx = (x + 0.5f) / cell * 2f - 1f;
                    float dy = (y + 0.5f) / cell * 2f - 1f;
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    float a = MathF.Atan2(dy, dx);
                    float spikes = MathF.Pow(MathF.Abs(MathF.Cos(a * rays[c] * 0.5f + phase[c])), 6f);
                    float reach = 0.45f + 0.5f * spikes;
                    float body = MathUtil.Clamp01(1f - r / reach);
                    float core = MathUtil.Clamp01(1f - r / 0.3f);
                    float i = MathUtil.Clamp01(body * body + core);
                    // White-hot centre, orange rim.
                    var col = new ColorRGBA(1f, 0.55f + 0.45f * core, 0.15f + 0.85f * core * core, i);
                    tex.SetPixel(ox + x, oy + y, col);
                }
            }
        }
        return tex;
    }

    /// <summary>Textured, tinted by "_Color" (its alpha fades the flash), added onto what lies behind.</summary>
    public static readonly Shader AdditiveSpriteShader = ShaderFiles.Load("AdditiveSprite", "additive-sprite");
}
