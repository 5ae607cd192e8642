using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The scenery around the loop, placed from the track's ring points: the sky sphere and the sun
/// that travel with the motor, clouds around the loop, hazy floor planes below it, the tube's soft
/// shadows on them and the shadows of the clouds above them.
/// </summary>
public static class SceneryContent
{
    public const string RootPath = "Scenery";
    /// <summary>The sky sphere and the sun on it, under the scenery's root.</summary>
    public const string SkyName = "SkySphere";
    public const float SkyRadius = 800f;
    /// <summary>How far below the lowest ring point the floor planes lie.</summary>
    public const float FloorDrop = 22f;
    /// <summary>A tube shadow per this many ring points.</summary>
    public const int ShadowStep = 5;
    public const int CloudCount = 42;

    /// <summary>After the opaque queue (2000) of the tube and the obstacles.</summary>
    public const int SkyQueue = 2400;
    // Transparent queues: the sun first, then the floor and the shadows on it, then the clouds.
    public const int SunQueue = 2500;
    public const int FloorQueue = 2900;
    public const int CloudQueue = 3000;
    /// <summary>Drawing orders within the queues (0, the default, cannot be given by <see cref="MeshSorting"/>).</summary>
    public const int HaloOrder = 1, SunOrder = 2, ShadowOrder = 2;

    /// <summary>The ring as the scenery sees it: points, the centre and reach of the loop, and its heights.</summary>
    public readonly struct Layout
    {
        public readonly Vector3[] points;
        public readonly Vector2 centre;
        public readonly float radius, minY, maxY;

        public Layout(Vector3[] points)
        {
            this.points = points;
            var sum = Vector2.Zero;
            minY = float.MaxValue; maxY = float.MinValue;
            foreach (var p in points)
            {
                sum += new Vector2(p.X, p.Z);
                minY = MathF.Min(minY, p.Y);
                maxY = MathF.Max(maxY, p.Y);
            }
            centre = sum / points.Length;
            radius = 0f;
            foreach (var p in points) radius = MathF.Max(radius, Vector2.Distance(centre, new Vector2(p.X, p.Z)));
        }

        public float FloorY => minY - FloorDrop;
        /// <summary>Radius of the floor disc around the loop's centre.</summary>
        public float FloorRadius => radius + 150f;

        /// <summary>Horizontal distance from a point to the nearest ring point.</summary>
        public float DistanceToRing(Vector2 xz)
        {
            float best = float.MaxValue;
            foreach (var p in points) best = MathF.Min(best, Vector2.Distance(xz, new Vector2(p.X, p.Z)));
            return best;
        }
    }

    public static void Build(Scene scene)
    {
        var layout = new Layout(RingPositions(scene));
        var root = scene.CreateRoot(RootPath);
        var sprite = SceneryArt.Sprite();

        BuildSky(root, scene.Find(SetupGame.TrackPath + "/Motor"), sprite);
        var floors = BuildFloor(root, layout);
        var shadows = root.AddChild("Shadows");
        var blob = SceneryArt.SoftBlob("ShadowBlob", 1.6f);
        BuildTubeShadows(shadows, layout, floors, sprite, blob);
        BuildClouds(root, shadows, layout, floors, sprite, blob);
    }

    /// <summary>
    /// World positions of the ring points; while the track has none yet, a level circle of the
    /// loop's size around the origin stands in, so the scenery has something to gather around.
    /// </summary>
    public static Vector3[] RingPositions(Scene scene)
    {
        var track = scene.Find(SetupGame.TrackPath)?.GetComponent<Track>();
        if (track != null && track.points.Count >= 3)
        {
            var result = new Vector3[track.points.Count];
            for (int i = 0; i < result.Length; i++) result[i] = track.points[i].Position;
            return result;
        }
        const int count = Track.PointCount;
        const float radius = LoopPath.Length / MathF.Tau;
        var circle = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count;
            circle[i] = new Vector3(radius * MathF.Cos(a), 0f, radius * MathF.Sin(a));
        }
        return circle;
    }

    private static void BuildSky(SceneObject root, SceneObject? motor, Shader sprite)
    {
        var sky = root.AddChild(SkyName);
        // Drawn after the opaque world and before anything translucent, depth-tested but writing no
        // depth: it is never in the way, and only what shows through the tube's windows is shaded.
        var skyMaterial = new Material("Sky", SceneryArt.Sky()) { depthWrite = false, cullBack = false, renderQueue = SkyQueue };
        skyMaterial.mainTexture = SceneryArt.SkyRamp();
        var patches = SceneryArt.InwardSphere(SkyRadius);
        for (int k = 0; k < patches.Length; k++)
            sky.AddChild("Patch" + k).AddComponent(new MeshRenderer(patches[k], skyMaterial));
        sky.AddComponent(new SkySpherePosition { parent = motor });
        if (motor != null) sky.LocalPosition = motor.Position;

        // The sun sits low over the horizon, far out on the sky's own axes, so it travels with it.
        var towards = Vector3.Normalize(new Vector3(-0.25f, 0.07f, 1f));
        var quad = SceneryArt.SpriteQuad();
        var halo = new Material("SunHalo", sprite)
        { blend = BlendMode.Additive, depthWrite = false, cullBack = false, renderQueue = SunQueue, color = new ColorRGBA(1f, 0.45f, 0.55f, 0.55f) };
        halo.mainTexture = SceneryArt.SoftBlob("SunHalo", 3f);
        var disc = new Material("Sun", sprite)
        { blend = BlendMode.Alpha, depthWrite = false, cullBack = false, renderQueue = SunQueue, color = ColorRGBA.White };
        disc.mainTexture = ContentPrefetch.SunTexture.Take();
        AddSkySprite(sky, "SunHalo", towards * (SkyRadius * 0.8f), 420f, quad, halo, HaloOrder);
        AddSkySprite(sky, "Sun", towards * (SkyRadius * 0.78f), 130f, quad, disc, SunOrder);
    }

    private static void AddSkySprite(SceneObject sky, string name, Vector3 at, float size, Mesh quad, Material material, int order)
    {
        var o = sky.AddChild(name);
        o.LocalPosition = at;
        o.LocalScale = new Vector3(size, size, 1f);
        SceneryMath.TryLookRotation(at, Vector3.UnitY, out var facing);
        o.LocalRotation = facing;
        o.AddComponent(new MeshRenderer(quad, material));
        o.AddComponent(new MeshSorting { layerID = order });
    }

    /// <summary>Four quarter tiles that together make one soft disc under the loop.</summary>
    private static MeshRenderer[] BuildFloor(SceneObject root, Layout layout)
    {
        var planes = root.AddChild("ShadowPlanes");
        var material = new Material("Floor", SceneryArt.Plane())
        { blend = BlendMode.Alpha, depthWrite = false, cullBack = false, renderQueue = FloorQueue, color = new ColorRGBA(0.10f, 0.05f, 0.22f, 0.55f) };
        material.SetColor("_LineColor", new ColorRGBA(0.35f, 0.85f, 1.00f, 0.45f));
        material.SetFloat("_CenterX", layout.centre.X);
        material.SetFloat("_CenterZ", layout.centre.Y);
        material.SetFloat("_Radius", layout.FloorRadius);
        material.SetFloat("_Cell", 12f);
        var quad = SceneryArt.FloorQuad();
        float r = layout.FloorRadius;
        var tiles = new MeshRenderer[4];
        for (int i = 0; i < 4; i++)
        {
            float sx = (i & 1) == 0 ? -0.5f : 0.5f, sz = (i & 2) == 0 ? -0.5f : 0.5f;
            var tile = planes.AddChild("ShadowPlane " + (i + 1));
            tile.LocalPosition = new Vector3(layout.centre.X + sx * r, layout.FloorY, layout.centre.Y + sz * r);
            tile.LocalScale = new Vector3(r, 1f, r);
            tiles[i] = tile.AddComponent(new MeshRenderer(quad, material));
            tile.AddComponent(new ShadowPlane());
        }
        return tiles;
    }

    /// <summary>The floor tile under a point.</summary>
    private static MeshRenderer TileUnder(MeshRenderer[] tiles, Layout layout, Vector3 at) =>
        tiles[(at.X < layout.centre.X ? 0 : 1) + (at.Z < layout.centre.Y ? 0 : 2)];

    /// <summary>
    /// A projector over every few ring points, looking down, with a long soft blob along the tube's
    /// direction on the floor; neighbouring blobs overlap into one band.
    /// </summary>
    private static void BuildTubeShadows(SceneObject shadows, Layout layout, MeshRenderer[] tiles, Shader sprite, Texture blob)
    {
        var material = new Material("TubeShadow", sprite)
        { blend = BlendMode.Alpha, depthWrite = false, cullBack = false, renderQueue = FloorQueue, color = new ColorRGBA(0.01f, 0f, 0.04f, 0.7f) };
        material.mainTexture = blob;
        var quad = SceneryArt.FloorQuad();
        var pts = layout.points;
        int n = pts.Length;
        float spacing = 0f;
        for (int i = 0; i < n; i++) spacing += Vector3.Distance(pts[i], pts[(i + 1) % n]);
        spacing = spacing / n * ShadowStep;
        int number = 0;
        for (int i = 0; i < n; i += ShadowStep)
        {
            var p = pts[i];
            var along = pts[(i + 1) % n] - pts[(i - 1 + n) % n];
            along.Y = 0f;
            // Higher stretches of the tube cast wider, fainter shadows.
            float height = p.Y - layout.FloorY;
            float width = 6f + height * 0.22f;
            var caster = AddProjector(shadows, "TubeShadow " + (++number), p, new Vector3(p.X, layout.FloorY, p.Z),
                along, new Vector3(width, 1f, spacing * 1.9f), quad, material, TileUnder(tiles, layout, p));
            caster.AddComponent(new ShadowProjector());
        }
    }

    private static SceneObject AddProjector(SceneObject parent, string name, Vector3 at, Vector3 decalAt, Vector3 along,
        Vector3 decalSize, Mesh quad, Material material, MeshRenderer receiver)
    {
        var o = parent.AddChild(name);
        o.LocalPosition = at;
        SceneryMath.TryLookRotation(-Vector3.UnitY, Vector3.UnitZ, out var down);
        o.LocalRotation = down;
        var decal = o.AddChild("Blob");
        decal.Position = decalAt + new Vector3(0f, 0.05f, 0f);
        if (!SceneryMath.TryLookRotation(along, Vector3.UnitY, out var yaw)) yaw = Quaternion.Identity;
        decal.Rotation = yaw;
        decal.LocalScale = decalSize;
        var renderer = decal.AddComponent(new MeshRenderer(quad, material));
        decal.AddComponent(new MeshSorting { layerID = ShadowOrder });
        o.AddComponent(new Projector { decal = renderer, receiver = receiver });
        return o;
    }

    /// <summary>
    /// Clouds inside the loop and in a wide band outside it, never over the tube itself; those
    /// above the floor cast a faint round shadow on it.
    /// </summary>
    private static void BuildClouds(SceneObject root, SceneObject shadows, Layout layout, MeshRenderer[] tiles, Shader sprite, Texture blob)
    {
        var clouds = root.AddChild("Clouds");
        var textures = ContentPrefetch.CloudTextures.Take();
        var outlines = Array.ConvertAll(textures, t => SceneryArt.CroppedSprite(t));
        var tints = new[]
        {
            new ColorRGBA(1.00f, 0.82f, 0.92f), new ColorRGBA(0.85f, 0.80f, 1.00f),
            new ColorRGBA(1.00f, 0.78f, 0.70f), new ColorRGBA(0.78f, 0.86f, 1.00f),
        };
        var baseMaterial = new Material("Cloud", sprite)
        { blend = BlendMode.Alpha, depthWrite = false, cullBack = false, renderQueue = CloudQueue };
        var shadowMaterial = new Material("CloudShadow", sprite)
        { blend = BlendMode.Alpha, depthWrite = false, cullBack = false, renderQueue = FloorQueue, color = new ColorRGBA(0.01f, 0f, 0.04f, 0.3f) };
        shadowMaterial.mainTexture = blob;
        var floorQuad = SceneryArt.FloorQuad();
        var rnd = new Random(20240607);
        var placed = new List<Vector3>();
        int attempts = 0;
        while (placed.Count < CloudCount && attempts++ < 5000)
        {
            bool inside = rnd.NextDouble() < 0.3;
            float dist = inside
                ? layout.radius * (0.1f + 0.55f * (float)rnd.NextDouble())
                : layout.radius * (1.3f + 1.3f * (float)rnd.NextDouble());
            float angle = MathF.Tau * (float)rnd.NextDouble();
            var xz = layout.centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * dist;
            if (layout.DistanceToRing(xz) < 22f) continue;
            float y = layout.FloorY + 14f + (layout.maxY - layout.FloorY + 40f) * (float)rnd.NextDouble();
            var at = new Vector3(xz.X, y, xz.Y);
            bool crowded = false;
            foreach (var other in placed) if (Vector3.Distance(other, at) < 30f) { crowded = true; break; }
            if (crowded) continue;
            placed.Add(at);

            int k = placed.Count;
            float size = 28f + 34f * (float)rnd.NextDouble();
            var cloud = clouds.AddChild("Cloud " + k);
            cloud.LocalPosition = at;
            cloud.LocalScale = new Vector3(size, size * 0.62f, 1f);
            var material = new Material(baseMaterial) { name = "Cloud " + k };
            material.mainTexture = textures[k % textures.Length];
            material.color = tints[rnd.Next(tints.Length)].WithAlpha(Cloud.MaxAlpha);
            cloud.AddComponent(new MeshRenderer(outlines[k % textures.Length], material));
            cloud.AddComponent(new Cloud());

            if (dist < layout.FloorRadius * 0.85f)
            {
                var caster = AddProjector(shadows, "CloudShadow " + k, at, new Vector3(at.X, layout.FloorY, at.Z), Vector3.UnitZ,
                    new Vector3(size * 0.75f, 1f, size * 0.5f), floorQuad, shadowMaterial, TileUnder(tiles, layout, at));
                caster.AddComponent(new ShadowOptimizer());
            }
        }
    }
}
