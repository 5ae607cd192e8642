namespace VortexRun.Simulation;

/// <summary>
/// The few numeric helpers the run needs, made of operations whose results .NET defines bit for bit
/// (+, −, ×, ÷ and conversions), so every machine computes the same run. The library's sine may use
/// the processor's own instructions and differ in the last bit between machines; ours cannot.
/// </summary>
public static class RunMath
{
    private const double TwoPi = 6.283185307179586;
    private const double Pi = 3.141592653589793;
    private const double HalfPi = 1.5707963267948966;

    /// <summary>
    /// sin x for any finite x: reduced to −π/2..π/2 and summed as a Taylor series to x^17, which is
    /// within 1e-15 there. Beyond ±2^50 the reduction has no fractional bits left; runs never get near.
    /// </summary>
    public static double Sin(double x)
    {
        long turns = (long)(x / TwoPi);
        double r = x - turns * TwoPi;
        if (r > Pi) r -= TwoPi;
        else if (r < -Pi) r += TwoPi;
        if (r > HalfPi) r = Pi - r;
        else if (r < -HalfPi) r = -Pi - r;
        double r2 = r * r;
        // r + r³·(−1/3! + r²·(1/5! − r²·(1/7! − …))): the odd terms to r¹⁷, innermost first.
        double p = 1.0 / 355687428096000.0;
        p = p * r2 - 1.0 / 1307674368000.0;
        p = p * r2 + 1.0 / 6227020800.0;
        p = p * r2 - 1.0 / 39916800.0;
        p = p * r2 + 1.0 / 362880.0;
        p = p * r2 - 1.0 / 5040.0;
        p = p * r2 + 1.0 / 120.0;
        p = p * r2 - 1.0 / 6.0;
        p = r + r * r2 * p;
        return p;
    }

    /// <summary>
    /// The angle snapped to a multiple of <paramref name="step"/> (halves to even), less its whole turns,
    /// sign kept: StepAngle(−290, 5) = −290, StepAngle(360, 25) = −10.
    /// </summary>
    public static float StepAngle(float angle, float step)
    {
        float m = angle < 0f ? -angle : angle;
        float n = RoundHalfEven(m / step);
        float turns = (float)(long)(m / 360f);
        float sign = angle < 0f ? -1f : 1f;
        return sign * (n * step - turns * 360f);
    }

    /// <summary>The nearest whole number, halves to the even one; for values below 2^23 (all the run's).</summary>
    public static float RoundHalfEven(float x)
    {
        long whole = (long)x;
        float rest = x - whole;
        if (rest > 0.5f || (rest == 0.5f && (whole & 1) != 0)) whole++;
        else if (rest < -0.5f || (rest == -0.5f && (whole & 1) != 0)) whole--;
        return whole;
    }

    /// <summary>An angle brought into 0 ≤ a &lt; 360, for turns that are under a full circle away from it.</summary>
    public static float Wrap360(float degrees)
    {
        if (degrees >= 360f) degrees -= 360f;
        else if (degrees < 0f) degrees += 360f;
        // The add can round up to 360 itself (−1e-6 + 360).
        return degrees >= 360f || degrees < 0f ? 0f : degrees;
    }

    /// <summary>a + (b − a) × t with t clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * (t < 0f ? 0f : (t > 1f ? 1f : t));

    /// <summary>The whole number at or below x, for |x| below 2^62.</summary>
    public static double Floor(double x)
    {
        double t = (long)x;
        return t > x ? t - 1.0 : t;
    }
}
