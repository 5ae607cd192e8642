using System.Numerics;

namespace VortexRun;

/// <summary>
/// Where the tube's rings stand along the loop. Between two rings the wall is straight, so it bows
/// away from the loop by an amount that grows with the square of their distance and with the bend.
/// Rings two units apart at the loop's tightest bend set the bow allowed everywhere; on the gentler
/// stretches the rings stand further apart for the same bow, and the software GL pays for every
/// triangle on its main thread.
/// </summary>
public static class TubeRings
{
    /// <summary>The spacing that sets the allowed bow, and the spacing no stretch goes beyond.</summary>
    public const float TightSpacing = 2f, LongestSpacing = 4f;
    private const float SpacingStep = 0.25f;
    /// <summary>Points around a ring and along a gap at which the bow is measured.</summary>
    private const int Around = 8;
    private const float Along = 0.25f;

    /// <summary>The rings' distances along the loop, from 0 to <see cref="LoopPath.Length"/> (the same ring) inclusive.</summary>
    public static float[] Positions(LoopPath path)
    {
        float allowed = MaxBowAt(path, TightSpacing);
        var at = new List<float> { 0f };
        float s = 0f;
        while (true)
        {
            float left = LoopPath.Length - s;
            // A last gap no longer than the tight spacing bows no more than any may.
            if (left <= TightSpacing) { at.Add(LoopPath.Length); break; }
            float gap = TightSpacing, reach = MathF.Min(LongestSpacing, left);
            while (gap + SpacingStep <= reach && Bow(path, s, s + gap + SpacingStep) <= allowed) gap += SpacingStep;
            if (gap >= left) { at.Add(LoopPath.Length); break; }
            // No sliver of a gap at the end: what is left goes in two even halves.
            if (left - gap < TightSpacing * 0.5f) gap = left * 0.5f;
            s += gap;
            at.Add(s);
        }
        return at.ToArray();
    }

    /// <summary>The largest bow of a gap of this length anywhere on the loop.</summary>
    public static float MaxBowAt(LoopPath path, float spacing)
    {
        float most = 0f;
        for (float s = 0f; s < LoopPath.Length; s += spacing * 0.5f) most = MathF.Max(most, Bow(path, s, s + spacing));
        return most;
    }

    /// <summary>How far the wall drawn straight from the ring at <paramref name="s0"/> to the one at <paramref name="s1"/> stands from the true wall.</summary>
    public static float Bow(LoopPath path, float s0, float s1)
    {
        Span<Vector3> from = stackalloc Vector3[Around], chord = stackalloc Vector3[Around];
        WallPoints(path, s0, from);
        WallPoints(path, s1, chord);
        for (int k = 0; k < Around; k++) chord[k] -= from[k];
        Span<Vector3> p = stackalloc Vector3[Around];
        float most = 0f;
        for (float s = s0 + Along; s < s1; s += Along)
        {
            // The loop's frame once a step, then every point around it.
            WallPoints(path, s, p);
            for (int k = 0; k < Around; k++)
            {
                float u = Math.Clamp(Vector3.Dot(p[k] - from[k], chord[k]) / chord[k].LengthSquared(), 0f, 1f);
                most = MathF.Max(most, Vector3.Distance(p[k], from[k] + chord[k] * u));
            }
        }
        return most;
    }

    /// <summary>The wall's points at <see cref="Around"/> even angles, a distance <paramref name="s"/> along the loop.</summary>
    private static void WallPoints(LoopPath path, float s, Span<Vector3> into)
    {
        path.Sample(s, out var centre, out var rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        for (int k = 0; k < Around; k++)
        {
            var d = Section.At(360f * k / Around, Section.TubeRadius);
            into[k] = centre + right * d.X + up * d.Y;
        }
    }
}
