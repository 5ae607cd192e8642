using VortexRun.Platform;
using VortexRun.Simulation;

namespace VortexRun;

/// <summary>
/// The obstacles as the scene shows them. The run's simulation decides the sequences (angle rule,
/// type, light texture), where each obstacle goes and when it leaves (<see cref="RunGenerator"/>);
/// this component mirrors its fields, makes each sequence's shared material, hangs a copy of the
/// type's template on the ring point for each obstacle placed, and lets it go when the motor has passed.
/// </summary>
public sealed class LevelGenerator : SceneScript
{
    public int interval;
    public int checkedPoint;
    public int sequence;
    public int sequenceTimer;
    public int startSequenseTimer;
    public int sequenceSkip;
    public int skipCounter;
    public int obstacleType;
    public Material? obstacleMaterial;
    public float rotateSpeed;

    /// <summary>Copies of a sequence's type beyond one per point of the window ahead: those still sounding behind.</summary>
    public const int SpareCopies = 8;

    /// <summary>The obstacle shown on each ring point for the simulation's, or null.</summary>
    private readonly Obstacle?[] _shown = new Obstacle?[Track.PointCount];

    public override void OnFirstFrame() => interval = RunGenerator.Interval;

    /// <summary>A new run: nothing of the last one is shown any more (the track has cleared it).</summary>
    public void StartLevel()
    {
        Array.Clear(_shown);
        Mirror(Globals.runDriver.Simulation!.Generator);
    }

    private void Mirror(RunGenerator g)
    {
        checkedPoint = g.checkedPoint;
        sequence = g.sequence;
        sequenceTimer = g.sequenceTimer;
        startSequenseTimer = g.startSequenseTimer;
        sequenceSkip = g.sequenceSkip;
        skipCounter = g.skipCounter;
        obstacleType = g.obstacleType;
        rotateSpeed = g.rotateSpeed;
    }

    /// <summary>The simulation began a sequence: its fresh shared material, with the light texture it drew.</summary>
    public void PresentSequence(RunGenerator g)
    {
        Mirror(g);
        var data = Globals.data;
        // Copies for a whole window of the new type are made here, so placing them later allocates nothing.
        var template = data.obstacles.ForType(obstacleType);
        if (template != null) Engine.Scene.Reserve(template, interval + SpareCopies);
        var lights = data.lightMaterials;
        bool cube = obstacleType <= 7;
        lights.oldSequenceMaterial = lights.sequenceMaterial;
        var material = new Material(cube ? data.obstacleMaterials.cube : data.obstacleMaterials.triangle);
        var textures = cube ? data.obstacleTextures.cube : data.obstacleTextures.triangle;
        material.SetTexture("_LightTex", textures[g.lightTexture]);
        // The base material is authored red; a copy made after a colour change would show red in a
        // tube of another colour until the next change.
        material.SetColor(Track.LightColorProperty, Globals.track.ShownLightColor());
        lights.sequenceMaterial = material;
        obstacleMaterial = material;
        // Uploaded now rather than in the frame the first of them comes into view.
        if (template != null) Engine.Backend.Prepare(template, material);
    }

    /// <summary>Hangs a copy of the obstacle the simulation placed on <paramref name="point"/>, rolled by its angle.</summary>
    public void PresentObstacle(int point, RunObstacles obstacles)
    {
        Mirror(Globals.runDriver.Simulation!.Generator);
        _shown[point] = Hang(point, obstacles.TypeAt(point), obstacles.AngleAt(point), Globals.data.lightMaterials.sequenceMaterial);
    }

    /// <summary>A copy of the type's template on ring point <paramref name="point"/>, rolled by <paramref name="angle"/> about the tube's axis.</summary>
    public Obstacle? Hang(int point, int type, float angle, Material? material)
    {
        var template = Globals.data.obstacles.ForType(type);
        if (template == null) return null;
        var copy = Engine.Scene.Instantiate(template, Globals.track.points[point]);
        copy.LocalPosition = System.Numerics.Vector3.Zero;
        copy.LocalRotation = MathUtil.Euler(0f, 0f, angle);
        var obstacle = copy.GetComponent<Obstacle>();
        if (obstacle == null) return null;
        obstacle.num = point;
        obstacle.material = material;
        obstacle.rotateSpeed = rotateSpeed;
        return obstacle;
    }

    /// <summary>The motor has passed the obstacle on <paramref name="point"/>: it goes, once its near-miss sound has ended.</summary>
    public void RemoveObstacle(int point)
    {
        var obstacle = _shown[point];
        _shown[point] = null;
        obstacle?.Leave();
    }

    /// <summary>The motor passes close by the obstacle on <paramref name="point"/> with the camera at <paramref name="cameraRoll"/>.</summary>
    public void NearMiss(int point, float cameraRoll) => _shown[point]?.NearMiss(cameraRoll);

    /// <summary>The obstacle shown for the simulation's on a ring point, if any.</summary>
    public Obstacle? ShownAt(int point) => _shown[point];
}
