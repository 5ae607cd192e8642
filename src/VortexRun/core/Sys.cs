using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>Small shared functions. Other files of this class hold the profile, quality and leaderboard operations.</summary>
public static partial class Sys
{
    /// <summary>(sin a, cos a) of an angle in degrees: 0° points along +y, 90° along +x.</summary>
    public static Vector2 AngleToVector2(float degrees)
    {
        double r = degrees * Math.PI / 180.0;
        return new Vector2((float)Math.Sin(r), (float)Math.Cos(r));
    }

    /// <summary>Snaps an angle to a multiple of step (halves to even) and takes off the whole turns of the unrounded angle; the run's own rule.</summary>
    public static float StepAngle(float angle, float step) => VortexRun.Simulation.RunMath.StepAngle(angle, step);

    /// <summary>A colour from 0..255 components, each clamped.</summary>
    public static ColorRGBA RGBA(float r, float g, float b, float a) =>
        new(Math.Clamp(r, 0f, 255f) / 255f, Math.Clamp(g, 0f, 255f) / 255f, Math.Clamp(b, 0f, 255f) / 255f, Math.Clamp(a, 0f, 255f) / 255f);

    /// <summary>True for 1 and above.</summary>
    public static bool IntToBool(int value) => (float)value > 0.5f;

    /// <summary>Groups decimal digits in threes from the right with single spaces: "1234567" → "1 234 567".</summary>
    public static string NormalizeTextScore(string digits)
    {
        int n = digits.Length;
        int groups = (n + 2) / 3;
        if (groups <= 1) return digits;
        var sb = new System.Text.StringBuilder(digits, n + groups);
        for (int i = 1; i < groups; i++) sb.Insert(n - 3 * i, ' ');
        return sb.ToString();
    }

    /// <summary>
    /// The same grouping written into a caller's buffer without allocating; returns the length.
    /// The buffer needs room for the digits plus one space per three.
    /// </summary>
    public static int NormalizeTextScore(int value, Span<char> into)
    {
        Span<char> digits = stackalloc char[12];
        value.TryFormat(digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        Span<char> grouped = stackalloc char[20];
        int w = grouped.Length;
        for (int i = n - 1, k = 0; i >= 0; i--, k++)
        {
            if (k > 0 && k % 3 == 0 && digits[i] != '-') grouped[--w] = ' ';
            grouped[--w] = digits[i];
        }
        int len = grouped.Length - w;
        grouped[w..].CopyTo(into);
        return len;
    }
}
