using VortexRun.Simulation;

namespace VortexRun.Leaderboard;

/// <summary>
/// Steering no person can give. A reversal is a change of steering side (left to right or back, with
/// or without a straight stretch between); hands reverse a few times a second at most, a fast trill
/// about ten, while a program can reverse every step. Noise around the centre (a stick at its dead
/// zone) reverses nothing, since only the side of the last input off centre counts.
/// </summary>
public static class InputPlausibility
{
    /// <summary>Reversals allowed within any one second of steps.</summary>
    public const int MaxReversalsPerSecond = 15;

    /// <summary>Null when the inputs could come from a person, else why not.</summary>
    public static string? Problem(RunRecord record)
    {
        int window = Math.Max(1, record.StepRate);
        var inputs = record.Inputs.AsSpan(0, record.InputCount);
        // Steps of the reversals in the last second, as a ring: the oldest is dropped once a second old.
        Span<int> recent = stackalloc int[MaxReversalsPerSecond + 1];
        int held = 0, head = 0, side = 0;
        for (int step = 0; step < inputs.Length; step++)
        {
            int now = Math.Sign(inputs[step]);
            if (now == 0 || now == side) continue;
            bool reversal = side != 0;
            side = now;
            if (!reversal) continue;
            while (held > 0 && step - recent[(head - held + recent.Length) % recent.Length] >= window) held--;
            recent[head] = step;
            head = (head + 1) % recent.Length;
            if (++held > MaxReversalsPerSecond)
                return $"its steering reverses more than {MaxReversalsPerSecond} times within one second (by step {step})";
        }
        return null;
    }
}
