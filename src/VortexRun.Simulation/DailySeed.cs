namespace VortexRun.Simulation;

/// <summary>
/// The seed of each UTC day's challenge, the same for every player and worked out from the date
/// alone, so the game lays out today's tube offline and the server knows which records fly it.
/// The rule: n = days from 1970-01-01 to the date (UTC), plus one; x = n × 0x9E3779B97F4A7C15
/// (mod 2^64); the seed is SplitMix64's finalizer of x: x ^= x >> 30, x ×= 0xBF58476D1CE4E5B9,
/// x ^= x >> 27, x ×= 0x94D049BB133111EB, x ^= x >> 31. Only integer arithmetic, so every machine
/// and runtime agrees.
/// </summary>
public static class DailySeed
{
    private static readonly DateOnly Epoch = new(1970, 1, 1);

    public static ulong For(DateOnly utcDay)
    {
        ulong x = unchecked((ulong)(utcDay.DayNumber - Epoch.DayNumber + 1) * 0x9E3779B97F4A7C15UL);
        x = unchecked((x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL);
        x = unchecked((x ^ (x >> 27)) * 0x94D049BB133111EBUL);
        return x ^ (x >> 31);
    }

    /// <summary>The seed of the UTC day holding the moment.</summary>
    public static ulong For(DateTimeOffset moment) => For(DateOnly.FromDateTime(moment.UtcDateTime));

    /// <summary>
    /// The start of the day's run: its seed from an upright camera at the loop's start. A seed alone
    /// is not a layout: where the motor starts on the loop decides the steps at which it passes each
    /// ring point, and with them the obstacles' angles and, a sequence or two in, the generator's
    /// draws; so every player's daily run starts from the same place.
    /// </summary>
    public static RunStart Start(DateOnly utcDay, byte controlType, float sensitivity) =>
        new(For(utcDay), controlType, sensitivity, InitialRoll: 0f, InitialMotorTime: 0.0);
}
