namespace VortexRun.Simulation;

/// <summary>
/// Everything a run starts from: its seed, the player's control type and sensitivity, and what the
/// menu left behind (the camera's roll, the motor's place on the loop).
/// </summary>
public readonly record struct RunStart(ulong Seed, byte ControlType, float Sensitivity, float InitialRoll, double InitialMotorTime)
{
    public const byte Tilt = 0;
    public const byte Touch = 1;
    /// <summary>Clip times beyond this are no motor a menu leaves (over ten years at menu speed); the sum of a step would stop adding up.</summary>
    public const double MaxMotorTime = 1e9;

    /// <summary>The start a record's header describes.</summary>
    public static RunStart FromRecord(RunRecord record) =>
        new(record.Seed, record.ControlType, record.Sensitivity, record.InitialRoll, record.InitialMotorTime);

    /// <summary>Throws <see cref="ArgumentException"/> naming the first value no run can start from.</summary>
    public void Validate()
    {
        if (ControlType > Touch)
            throw new ArgumentException("control type " + ControlType + " is neither tilt (0) nor touch (1)");
        if (!(Sensitivity >= 0f && Sensitivity <= 1f))
            throw new ArgumentException("sensitivity " + Sensitivity + " is outside 0..1");
        if (!(InitialRoll >= -1e6f && InitialRoll <= 1e6f))
            throw new ArgumentException("initial roll " + InitialRoll + " is not a finite angle");
        if (!(InitialMotorTime >= 0.0 && InitialMotorTime <= MaxMotorTime))
            throw new ArgumentException("initial motor time " + InitialMotorTime + " is outside 0.." + MaxMotorTime);
    }
}
