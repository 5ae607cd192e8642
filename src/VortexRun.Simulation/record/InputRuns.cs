namespace VortexRun.Simulation;

/// <summary>
/// The per-step inputs as runs of equal values. Each run is one varint token,
/// <c>(length − 1) &lt;&lt; 4 | code</c>: codes 1…7 step the value up by 1…7 from the run before,
/// 8…14 down by 1…7, and 0 says the new value follows as one signed byte (the first run's, or a
/// change of more than 7).
/// The first run always gives its value. Steering from keys, touch or a steady stick changes seldom, so a run
/// costs one to three bytes; a stick in motion changes by little, so its runs take one byte each.
/// Runs are maximal (no run repeats the value before it) and every value is in −127…127, so one
/// sequence of inputs has exactly one encoding.
/// </summary>
internal static class InputRuns
{
    private const int CodeBits = 4;
    private const int ExplicitCode = 0;
    private const int MaxSmallStep = 7;
    /// <summary>The longest run a 32-bit token holds, and so the most steps a record may have.</summary>
    public const int MaxRunLength = 1 << (32 - CodeBits);

    /// <summary>Writes the run count, then the runs. The caller keeps the count within <see cref="MaxRunLength"/>.</summary>
    public static void Write(RecordByteWriter w, ReadOnlySpan<sbyte> inputs)
    {
        int runs = 0;
        for (int i = 0; i < inputs.Length; i += RunAt(inputs, i)) runs++;
        w.Varint((uint)runs);
        int previous = 0;
        for (int i = 0; i < inputs.Length;)
        {
            int length = RunAt(inputs, i);
            int value = inputs[i];
            if (value == sbyte.MinValue) throw new ArgumentException("an input of -128 at step " + i + " (inputs are -127..127)");
            int change = value - previous;
            uint head = (uint)(length - 1) << CodeBits;
            bool first = i == 0;
            if (!first && change is >= 1 and <= MaxSmallStep) w.Varint(head | (uint)change);
            else if (!first && change is <= -1 and >= -MaxSmallStep) w.Varint(head | (uint)(MaxSmallStep - change));
            else
            {
                w.Varint(head | ExplicitCode);
                w.Byte((byte)value);
            }
            previous = value;
            i += length;
        }
    }

    /// <summary>
    /// Reads the runs into <paramref name="into"/>, or with null only adds up their lengths, so the
    /// step count is known (and bounded) before anything is allocated. Returns the step count, or
    /// −1 with the fault and why.
    /// </summary>
    public static long Read(ref RecordByteReader r, sbyte[]? into, long maxSteps, out RecordFault fault, out string why)
    {
        fault = RecordFault.None;
        why = "";
        uint runs = r.Varint();
        // Every run takes at least one byte: a larger count is cut off, whatever it says.
        if (!r.Failed && runs > r.Remaining) r.truncated = true;
        long steps = 0;
        int previous = 0;
        for (uint n = 0; n < runs && !r.Failed; n++)
        {
            uint token = r.Varint();
            int code = (int)(token & ((1u << CodeBits) - 1));
            long length = (token >> CodeBits) + 1L;
            int value;
            if (code == ExplicitCode)
            {
                value = (sbyte)r.Byte();
                if (r.Failed) break;
                if (value == sbyte.MinValue) return Bad(out fault, out why, "an input of -128");
                if (n > 0 && Math.Abs(value - previous) <= MaxSmallStep)
                    return Bad(out fault, out why, value == previous ? "an input run repeats the value before it" : "a small input change written long");
            }
            else if (n == 0) return Bad(out fault, out why, "a first input run without its value");
            else if (code <= MaxSmallStep) value = previous + code;
            else if (code <= 2 * MaxSmallStep) value = previous - (code - MaxSmallStep);
            else return Bad(out fault, out why, "an unknown input run code");
            if (r.Failed) break;
            if (value is < -127 or > 127) return Bad(out fault, out why, "an input outside -127..127");
            if (steps + length > maxSteps)
            {
                fault = RecordFault.TooLong;
                why = "more than " + maxSteps + " steps";
                return -1;
            }
            into?.AsSpan((int)steps, (int)length).Fill((sbyte)value);
            steps += length;
            previous = value;
        }
        if (r.Failed)
        {
            fault = r.truncated ? RecordFault.Truncated : RecordFault.Malformed;
            why = r.truncated ? "cut off in the inputs" : "a malformed varint in the inputs";
            return -1;
        }
        return steps;
    }

    private static long Bad(out RecordFault fault, out string why, string what)
    {
        fault = RecordFault.Malformed;
        why = what;
        return -1;
    }

    private static int RunAt(ReadOnlySpan<sbyte> inputs, int start)
    {
        int end = start + 1;
        while (end < inputs.Length && inputs[end] == inputs[start]) end++;
        return end - start;
    }
}
