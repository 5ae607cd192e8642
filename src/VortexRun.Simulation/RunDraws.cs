namespace VortexRun.Simulation;

/// <summary>The run's random ranges on its own <see cref="GRandom"/>: integers exclude the upper bound, floats include both.</summary>
internal static class RunDraws
{
    /// <summary>Largest value of a 24-bit draw: the float range reaches its upper bound with it.</summary>
    private const float Full24 = 16777215f;

    public static int Range(GRandom random, int min, int max) => min + random.nextInt(max - min);

    public static float Range(GRandom random, float min, float max) => min + (max - min) * (random.nextInt(1 << 24) / Full24);
}
