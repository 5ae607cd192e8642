namespace VortexRun.Platform;

/// <summary>
/// The two clocks of the game. Game time is scaled by <see cref="timeScale"/> and stands still at 0;
/// real time always runs. Times are seconds since the scene started.
/// </summary>
public sealed class Clock
{
    /// <summary>Longest game step of one frame, so a stall does not teleport the motor.</summary>
    public const float MaxDelta = 0.1f;

    public double time;
    public float deltaTime;
    public double realtimeSinceStartup;
    public float unscaledDeltaTime;
    public long frameCount;
    private float _timeScale = 1f;

    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Game time as a float, for game code that works in floats.</summary>
    public float timeF => (float)time;
    public float realTimeF => (float)realtimeSinceStartup;

    internal void Advance(double wallDelta)
    {
        if (wallDelta < 0 || double.IsNaN(wallDelta)) wallDelta = 0;
        frameCount++;
        unscaledDeltaTime = (float)wallDelta;
        realtimeSinceStartup += wallDelta;
        float step = (float)Math.Min(wallDelta, MaxDelta);
        deltaTime = step * _timeScale;
        time += deltaTime;
    }
}
