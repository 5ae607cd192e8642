using System.Collections;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Fills the tube ahead of the motor during a run: timed sequences, each with an angle rule (spirals,
/// waves, snapped random angles), one obstacle type and one fresh shared material; one obstacle per
/// ring point 30 points ahead, thinned per sequence; and a quick start-up burst closer to the motor.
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

    /// <summary>Chance handed to the placement of every counted point; always passes a draw in 0..1.</summary>
    public const float PlacementChance = 10.4f;
    /// <summary>Copies of a sequence's type beyond one per point of the window ahead: those still sounding behind.</summary>
    public const int SpareCopies = 8;
    /// <summary>Types of the spiral and wave sequences 1..12.</summary>
    private static readonly int[] WaveTypes = { 2, 5, 7 };
    /// <summary>Types of the sparse sequences 13..15.</summary>
    private static readonly int[] MixedTypes = { 2, 3, 4, 5, 6, 7, 9, 10, 11 };

    public override void OnFirstFrame() => interval = 30;

    /// <summary>Starts the generator for a new run; the first sequence is drawn in the next frame.</summary>
    public void StartLevel()
    {
        sequenceTimer = (int)Engine.Time.time;
        sequence = 1;
        StartRoutine(CreateStartSequence());
    }

    public override void OnUpdate()
    {
        if (Globals.gameState != State.game) return;
        SequenceStep();
        PlacementStep();
    }

    private void SequenceStep()
    {
        double now = Engine.Time.time;
        if (!(now > sequenceTimer)) return;
        var random = Engine.Random;
        sequenceTimer = (int)(random.Range(10f, 30f) + now);
        sequence = sequence >= 16 ? random.Range(1, 16) : random.Range(16, 19);
        startSequenseTimer = (int)now;
        sequenceSkip = 0;
        if (sequence >= 16)
        {
            sequenceSkip = 0;
            obstacleType = random.Range(0, 2) == 0 ? 1 : 8;
        }
        else if (sequence >= 13)
        {
            sequenceSkip = 2;
            obstacleType = MixedTypes[random.Range(0, MixedTypes.Length)];
        }
        else
        {
            sequenceSkip = sequence < 7 ? 1 : 0;
            obstacleType = WaveTypes[random.Range(0, WaveTypes.Length)];
        }

        var data = Globals.data;
        // Copies for a whole window of the new type are made here, so placing them later allocates nothing.
        var template = data.obstacles.ForType(obstacleType);
        if (template != null) Engine.Scene.Reserve(template, interval + SpareCopies);
        var lights = data.lightMaterials;
        bool cube = obstacleType <= 7;
        lights.oldSequenceMaterial = lights.sequenceMaterial;
        var material = new Material(cube ? data.obstacleMaterials.cube : data.obstacleMaterials.triangle);
        var textures = cube ? data.obstacleTextures.cube : data.obstacleTextures.triangle;
        material.SetTexture("_LightTex", textures[random.Range(0, 5)]);
        // The base material is authored red; a copy made after a colour change would show red in a
        // tube of another colour until the next change.
        material.SetColor(Track.LightColorProperty, Globals.track.ShownLightColor());
        lights.sequenceMaterial = material;
        obstacleMaterial = material;
        // Uploaded now rather than in the frame the first of them comes into view.
        if (template != null) Engine.Backend.Prepare(template, material);
        rotateSpeed = 0f;
    }

    private void PlacementStep()
    {
        var track = Globals.track;
        int point = interval + track.nearestPointNumber;
        if (point >= Track.PointCount) point -= Track.PointCount;
        if (point == checkedPoint) return;
        if (track.points[point].ChildCount > 0) return;
        if (Engine.Time.time <= startSequenseTimer + 1) return;
        skipCounter++;
        if (skipCounter > sequenceSkip)
        {
            CreateObstacle(point, obstacleType, obstacleMaterial, rotateSpeed, GetObstacleSequenceValue(sequence), PlacementChance);
            skipCounter = 0;
        }
        checkedPoint = point;
    }

    /// <summary>The roll angle, in degrees, at which the sequence places its next obstacle now.</summary>
    public float GetObstacleSequenceValue(int sequence)
    {
        float t = (float)Engine.Time.time;
        switch (sequence)
        {
            case 1: return Sys.StepAngle(85f * t, 5f);
            case 2: return Sys.StepAngle(65f * t, 5f);
            case 3: return Sys.StepAngle(135f * t, 5f);
            case 4: return -Sys.StepAngle(85f * t, 5f);
            case 5: return -Sys.StepAngle(65f * t, 5f);
            case 6: return -Sys.StepAngle(135f * t, 5f);
            case 7: return Sys.StepAngle(360f * MathF.Sin(0.5f * t), 5f);
            case 8: return Sys.StepAngle(360f * MathF.Sin(0.25f * t), 5f);
            case 9: return Sys.StepAngle(360f * MathF.Sin(t), 5f);
            case 10: return Sys.StepAngle(720f * MathF.Sin(0.25f * t), 5f);
            case 11: return Sys.StepAngle(720f * MathF.Sin(0.125f * t), 5f);
            case 12: return Sys.StepAngle(720f * MathF.Sin(0.5f * t), 5f);
            case 13: return Sys.StepAngle(90f * t, 5f);
            case 14: return -Sys.StepAngle(90f * t, 5f);
            case 15: return Sys.StepAngle(720f * MathF.Sin(0.5f * t), 5f);
            case 16: return Sys.StepAngle(Engine.Random.Range(0f, 360f), 25f);
            case 17: return Sys.StepAngle(Engine.Random.Range(0f, 360f), 45f);
            case 18: return Sys.StepAngle(Engine.Random.Range(0f, 360f), 90f);
            default: return 0f;
        }
    }

    /// <summary>Hangs a copy of the type's template on ring point <paramref name="point"/>, rolled by <paramref name="angle"/>.</summary>
    public void CreateObstacle(int point, int type, Material? mat, float rotSpeed, float angle, float chance)
    {
        float r = Engine.Random.Range(0f, 1f);
        if (type == 0 || !(chance > r)) return;
        var template = Globals.data.obstacles.ForType(type);
        if (template == null) return;
        var copy = Engine.Scene.Instantiate(template, Globals.track.points[point]);
        copy.LocalPosition = System.Numerics.Vector3.Zero;
        copy.LocalRotation = MathUtil.Euler(0f, 0f, angle);
        var obstacle = copy.GetComponent<Obstacle>();
        if (obstacle != null)
        {
            obstacle.num = point;
            obstacle.material = mat;
            obstacle.rotateSpeed = rotSpeed;
        }
    }

    /// <summary>Eleven obstacles from 28 down to 8 points ahead, every second point, one at least 0.05 s after another.</summary>
    public StepRoutine CreateStartSequence()
    {
        int n = Globals.track.nearestPointNumber;
        int start = n + 5;
        int current = interval + n - 2;
        int count = (current - start) / 2;
        double last = Engine.Time.time;
        for (int i = 0; i < count; i++)
        {
            while (!(Engine.Time.time > last + 0.05)) yield return null;
            // The generator acts only during a run: a crash in the first moments ends the burst too.
            if (Globals.gameState != State.game) yield break;
            current = Track.Wrap(current);
            float angle = Sys.StepAngle(Engine.Random.Range(0f, 360f), 25f);
            CreateObstacle(current, obstacleType, Globals.data.lightMaterials.sequenceMaterial, 0f, angle, 1f);
            current -= 2;
            last = Engine.Time.time;
        }
    }
}
