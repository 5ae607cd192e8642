using System.Collections;
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// One placed obstacle as the scene shows it: takes its sequence's shared material, plays a near-miss
/// sound once when the simulation says the motor comes close (louder the closer the camera passes its
/// edge points), and goes once the motor is one segment past its ring point, after its sound. Where it
/// hangs and what it blocks are the simulation's; it never spins (every sequence gives speed 0).
/// </summary>
public sealed class Obstacle : SceneScript
{
    public int num;
    /// <summary>Edge markers, children of the obstacle, positioned relative to its origin.</summary>
    public List<SceneObject> soundPoints = new();
    /// <summary>The visible parts that take the sequence material.</summary>
    public List<MeshRenderer> geometry = new();
    public Material? material;
    /// <summary>Spin about the obstacle's own roll axis, degrees per second.</summary>
    public float rotateSpeed;
    public SceneObject? cameraPivot;
    public SceneObject? obstaclePivot;
    public bool soundFlag;

    /// <summary>Cross-section distance at which the near-miss sound falls silent.</summary>
    public const float SilentDistance = 2.3f;

    private AudioSource? _audio;
    private bool _leaving;
    private DestroyAfterSoundSteps? _destroyAfterSound;

    protected internal override void RemapAfterCopy(CopyMap map)
    {
        soundPoints = map.MapList(soundPoints);
        geometry = map.MapComponents(geometry);
        _audio = null;
        _leaving = false;
        // Made with the copy, not at its first near miss: a run's frames allocate nothing.
        _destroyAfterSound = new DestroyAfterSoundSteps(this);
    }

    protected internal override bool Recyclable => true;

    protected internal override void ResetToTemplate(Component template, CopyMap map)
    {
        var t = (Obstacle)template;
        num = t.num;
        map.MapListInto(t.soundPoints, soundPoints);
        map.MapComponentsInto(t.geometry, geometry);
        material = t.material;
        rotateSpeed = t.rotateSpeed;
        cameraPivot = t.cameraPivot;
        obstaclePivot = t.obstaclePivot;
        soundFlag = t.soundFlag;
        _audio = null;
        _leaving = false;
        // Its steps belong to this copy; only their progress goes back to the start.
        _destroyAfterSound?.Restart();
    }

    public override void OnStartup() => _audio = Owner.GetComponent<AudioSource>();

    public override void OnFirstFrame()
    {
        soundFlag = false;
        cameraPivot = Globals.player.Owner.Parent;
        obstaclePivot = Owner;
        for (int i = 0; i < geometry.Count; i++) geometry[i].sharedMaterial = material;
    }

    /// <summary>
    /// The motor passes close by (the simulation says when): with sound on, the near-miss sound plays
    /// once, at a pitch of the engine's stream and louder the closer the camera at
    /// <paramref name="cameraRoll"/> passes an edge point. With sound off nothing happens.
    /// </summary>
    public void NearMiss(float cameraRoll)
    {
        if (soundFlag || Globals.sound == 0 || _audio == null) return;
        float volume = NearMissVolume(Globals.player.Owner.LocalPosition.Length(), cameraRoll, (obstaclePivot ?? Owner).LocalEulerAngles.Z, soundPoints);
        _audio.pitch = Engine.Random.Range(0.9f, 1.1f);
        _audio.volume = volume;
        _audio.Play();
        soundFlag = true;
    }

    /// <summary>
    /// Volume for a camera at radius <paramref name="cameraRadius"/> and roll <paramref name="cameraRoll"/>
    /// passing an obstacle rolled by <paramref name="obstacleRoll"/>: 1 at an edge point, 0 from 2.3 units away.
    /// </summary>
    public static float NearMissVolume(float cameraRadius, float cameraRoll, float obstacleRoll, List<SceneObject> points)
    {
        var p = Sys.AngleToVector2(cameraRoll) * cameraRadius;
        float best = float.PositiveInfinity;
        for (int i = 0; i < points.Count; i++)
        {
            var local = points[i].LocalPosition;
            float rs = local.Length();
            float theta = AngleFromUp(local.X, local.Y);
            float sigma = local.X > 0f ? -1f : 1f;
            var s = Sys.AngleToVector2(obstacleRoll + sigma * theta) * rs;
            float d = Vector2.Distance(p, s);
            if (d < best) best = d;
        }
        return best < SilentDistance ? 1f - best / SilentDistance : 0f;
    }

    /// <summary>Unsigned angle in degrees between (x, y) and (0, 1); 0 for a zero vector.</summary>
    private static float AngleFromUp(float x, float y)
    {
        float len = MathF.Sqrt(x * x + y * y);
        if (len < 1e-15f) return 0f;
        float c = Math.Clamp(y / len, -1f, 1f);
        return MathF.Acos(c) * MathUtil.Rad2Deg;
    }

    /// <summary>The motor is a segment past: the obstacle goes, after its near-miss sound if one plays.</summary>
    public void Leave()
    {
        if (!soundFlag)
        {
            Engine.Scene.Destroy(Owner);
            return;
        }
        if (_leaving) return;
        _leaving = true;
        StartRoutine(DestroyAfterSound());
    }

    /// <summary>Waits for the near-miss sound to end, then destroys the obstacle.</summary>
    public StepRoutine DestroyAfterSound() => (_destroyAfterSound ??= new DestroyAfterSoundSteps(this)).Restart();

    /// <summary>
    /// The steps of <see cref="DestroyAfterSound"/>, one object per obstacle that is started over each time:
    /// an iterator method would be a new object at every near miss. One run at a time per obstacle.
    /// </summary>
    private sealed class DestroyAfterSoundSteps : IEnumerator
    {
        private readonly Obstacle _obstacle;
        private bool _ended;
        public DestroyAfterSoundSteps(Obstacle obstacle) { _obstacle = obstacle; }
        public object? Current => null;

        public DestroyAfterSoundSteps Restart()
        {
            _ended = false;
            return this;
        }

        public bool MoveNext()
        {
            if (_ended) return false;
            var audio = _obstacle._audio;
            if (audio != null && audio.isPlaying) return true;
            Engine.Scene.Destroy(_obstacle.Owner);
            _ended = true;
            return false;
        }

        public void Reset() => Restart();
    }
}
