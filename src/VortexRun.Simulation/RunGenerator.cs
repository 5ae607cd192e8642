namespace VortexRun.Simulation;

/// <summary>
/// Fills the tube ahead of the motor: timed sequences, each with an angle rule (spirals, waves, snapped
/// random angles), one obstacle type and one light texture; one obstacle per ring point 30 points
/// ahead, thinned per sequence; and at the start a quick burst of eleven closer to the motor. Its
/// clock is the run's step counter, its random numbers the run's own stream.
/// </summary>
public sealed class RunGenerator
{
    public const int Interval = 30;
    /// <summary>Chance handed to the placement of every counted point; always passes a draw in 0..1.</summary>
    public const float PlacementChance = 10.4f;
    /// <summary>Light textures a sequence picks from.</summary>
    public const int LightTextures = 5;
    /// <summary>Steps that must pass between two obstacles of the start-up burst: more than 0.05 s.</summary>
    private const int BurstGapSteps = RunSimulation.StepRate / 20;

    private static ReadOnlySpan<byte> WaveTypes => new byte[] { 2, 5, 7 };
    private static ReadOnlySpan<byte> MixedTypes => new byte[] { 2, 3, 4, 5, 6, 7, 9, 10, 11 };

    private readonly GRandom _random;
    private readonly RunObstacles _obstacles;

    public int checkedPoint;
    public int sequence = 1;
    /// <summary>Run second (whole) after which the current sequence ends.</summary>
    public int sequenceTimer;
    /// <summary>Run second (whole, truncated) at which the current sequence began.</summary>
    public int startSequenseTimer;
    public int sequenceSkip;
    public int skipCounter;
    public int obstacleType;
    /// <summary>Index of the current sequence's light texture, 0..4.</summary>
    public int lightTexture;
    public float rotateSpeed;

    // The start-up burst: where the next one goes, how many are left, and the step of the last.
    private int _burstPoint, _burstLeft, _burstLastStep;

    public RunGenerator(GRandom random, RunObstacles obstacles, int segmentAtStart)
    {
        _random = random;
        _obstacles = obstacles;
        int start = segmentAtStart + 5;
        _burstPoint = Interval + segmentAtStart - 2;
        _burstLeft = (_burstPoint - start) / 2;
        _burstLastStep = 0;
    }

    /// <summary>The sequence step, the placement step and the burst's next obstacle, for step <paramref name="step"/> at ring segment <paramref name="segment"/>.</summary>
    public void Step(int step, int segment, RunEvents events)
    {
        if (step > sequenceTimer * RunSimulation.StepRate) NextSequence(step, events);
        Place(step, segment, events);
        Burst(step, events);
    }

    private void NextSequence(int step, RunEvents events)
    {
        double now = (double)step / RunSimulation.StepRate;
        sequenceTimer = (int)(RunDraws.Range(_random, 10f, 30f) + now);
        sequence = sequence >= 16 ? RunDraws.Range(_random, 1, 16) : RunDraws.Range(_random, 16, 19);
        startSequenseTimer = step / RunSimulation.StepRate;
        if (sequence >= 16)
        {
            sequenceSkip = 0;
            obstacleType = RunDraws.Range(_random, 0, 2) == 0 ? 1 : 8;
        }
        else if (sequence >= 13)
        {
            sequenceSkip = 2;
            obstacleType = MixedTypes[RunDraws.Range(_random, 0, MixedTypes.Length)];
        }
        else
        {
            sequenceSkip = sequence < 7 ? 1 : 0;
            obstacleType = WaveTypes[RunDraws.Range(_random, 0, WaveTypes.Length)];
        }
        lightTexture = RunDraws.Range(_random, 0, LightTextures);
        rotateSpeed = 0f;
        events.Raise(RunEvent.SequenceChanged);
    }

    private void Place(int step, int segment, RunEvents events)
    {
        int point = Interval + segment;
        if (point >= RunRing.PointCount) point -= RunRing.PointCount;
        if (point == checkedPoint) return;
        if (_obstacles.TypeAt(point) != 0) return;
        // Placement waits past the whole second after a sequence began.
        if (step <= (startSequenseTimer + 1) * RunSimulation.StepRate) return;
        skipCounter++;
        if (skipCounter > sequenceSkip)
        {
            float angle = SequenceAngle(sequence, step);
            Create(point, angle, PlacementChance, events);
            skipCounter = 0;
        }
        checkedPoint = point;
    }

    private void Burst(int step, RunEvents events)
    {
        if (_burstLeft <= 0 || step - _burstLastStep <= BurstGapSteps) return;
        _burstPoint = RunRing.Wrap(_burstPoint);
        float angle = RunMath.StepAngle(RunDraws.Range(_random, 0f, 360f), 25f);
        Create(_burstPoint, angle, 1f, events);
        _burstPoint -= 2;
        _burstLeft--;
        _burstLastStep = step;
    }

    /// <summary>Draws the chance, then hangs the current type on the point if it passes (and the point is free).</summary>
    private void Create(int point, float angle, float chance, RunEvents events)
    {
        float r = RunDraws.Range(_random, 0f, 1f);
        if (obstacleType == 0 || !(chance > r)) return;
        if (_obstacles.Place(point, obstacleType, angle)) events.AddPlaced(point);
    }

    /// <summary>The roll, in degrees, at which the sequence places an obstacle at this step.</summary>
    public float SequenceAngle(int sequence, int step)
    {
        double t = (double)step / RunSimulation.StepRate;
        switch (sequence)
        {
            case 1: return RunMath.StepAngle((float)(85.0 * t), 5f);
            case 2: return RunMath.StepAngle((float)(65.0 * t), 5f);
            case 3: return RunMath.StepAngle((float)(135.0 * t), 5f);
            case 4: return -RunMath.StepAngle((float)(85.0 * t), 5f);
            case 5: return -RunMath.StepAngle((float)(65.0 * t), 5f);
            case 6: return -RunMath.StepAngle((float)(135.0 * t), 5f);
            case 7: return RunMath.StepAngle((float)(360.0 * RunMath.Sin(0.5 * t)), 5f);
            case 8: return RunMath.StepAngle((float)(360.0 * RunMath.Sin(0.25 * t)), 5f);
            case 9: return RunMath.StepAngle((float)(360.0 * RunMath.Sin(t)), 5f);
            case 10: return RunMath.StepAngle((float)(720.0 * RunMath.Sin(0.25 * t)), 5f);
            case 11: return RunMath.StepAngle((float)(720.0 * RunMath.Sin(0.125 * t)), 5f);
            case 12: return RunMath.StepAngle((float)(720.0 * RunMath.Sin(0.5 * t)), 5f);
            case 13: return RunMath.StepAngle((float)(90.0 * t), 5f);
            case 14: return -RunMath.StepAngle((float)(90.0 * t), 5f);
            case 15: return RunMath.StepAngle((float)(720.0 * RunMath.Sin(0.5 * t)), 5f);
            case 16: return RunMath.StepAngle(RunDraws.Range(_random, 0f, 360f), 25f);
            case 17: return RunMath.StepAngle(RunDraws.Range(_random, 0f, 360f), 45f);
            case 18: return RunMath.StepAngle(RunDraws.Range(_random, 0f, 360f), 90f);
            default: return 0f;
        }
    }

    internal void Hash(ref StateHasher h)
    {
        h.Add(checkedPoint);
        h.Add(sequence);
        h.Add(sequenceTimer);
        h.Add(startSequenseTimer);
        h.Add(sequenceSkip);
        h.Add(skipCounter);
        h.Add(obstacleType);
        h.Add(lightTexture);
        h.Add(rotateSpeed);
        h.Add(_burstPoint);
        h.Add(_burstLeft);
        h.Add(_burstLastStep);
    }
}
