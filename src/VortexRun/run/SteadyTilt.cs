namespace VortexRun;

/// <summary>
/// The stick's tilt as a run steers with it. A hand holding a stick part-way wavers by a level or two
/// of 1/127 g from frame to frame, and every waver would start a new run of inputs in the run's
/// record: half an hour of it came to over the leaderboard's 64 KiB. So a tilt within
/// <see cref="Waver"/> of the one held goes on as the one held; a larger move, the centre and full
/// deflection are taken as they come, so the keys (0 or ±64) and any real turn are exact.
/// </summary>
public struct SteadyTilt
{
    public const int Waver = 2;

    private sbyte _held;

    /// <summary>A run starts: its first tilt is taken as it is.</summary>
    public sbyte Start(sbyte tilt) => _held = tilt;

    public sbyte Take(sbyte tilt)
    {
        int move = tilt - _held;
        if (tilt == 0 || tilt >= 127 || tilt <= -127 || move > Waver || move < -Waver) _held = tilt;
        return _held;
    }
}
