namespace VortexRun.Simulation;

/// <summary>
/// The one input of a step, as a signed byte. Tilt: the lateral acceleration in 1/127 g (−127…127,
/// negative to the left, as the device reports it). Touch: the half held, +1 left, −1 right, 0 none.
/// The live game steers with these values, so live play and a replay agree.
/// </summary>
public static class RunInput
{
    public const sbyte TiltFull = 127;

    /// <summary>Lateral acceleration in g to the step's tilt byte: clamped to ±1 g, rounded to the nearest 1/127 (NaN as 0).</summary>
    public static sbyte Tilt(float accelerationX)
    {
        if (float.IsNaN(accelerationX)) return 0;
        float a = accelerationX > 1f ? 1f : (accelerationX < -1f ? -1f : accelerationX);
        float scaled = a * TiltFull;
        return (sbyte)(scaled < 0f ? (int)(scaled - 0.5f) : (int)(scaled + 0.5f));
    }

    /// <summary>The tilt byte back in g.</summary>
    public static float TiltG(sbyte input) => (input < -TiltFull ? -TiltFull : input) / (float)TiltFull;

    /// <summary>A touch on one half (or none) to the step's byte.</summary>
    public static sbyte Touch(bool held, bool left) => held ? (left ? (sbyte)1 : (sbyte)-1) : (sbyte)0;

    /// <summary>The turn direction of a touch byte: +1 left, −1 right, 0 none (any other value counts by its sign).</summary>
    public static int TouchDirection(sbyte input) => input > 0 ? 1 : (input < 0 ? -1 : 0);
}
