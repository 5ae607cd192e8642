/*
 * Produces damaged variants of an input by applying a random number of small edits to a copy of
 * it. Every choice is drawn from `rng`, so a repeat needs the same seed, tokens and sequence of
 * calls; adding or reordering a draw changes the cases that follow.
 */
using VortexRun.Simulation;
using System.Text;

namespace VortexRun.Fuzz;

/// <summary>Byte-level and token-level mutations, driven by a seeded generator so a run can be repeated.</summary>
public sealed class Mutator
{
    public const int MaxLength = 64 * 1024;
    private static readonly byte[] Interesting = { 0x00, 0x01, 0x07, 0x08, 0x09, 0x0A, 0x0D, 0x1F, 0x20, 0x22, 0x23, 0x3D, 0x5C, 0x7B, 0x7D, 0x7F, 0x80, 0x8B, 0xC0, 0xC3, 0xE4, 0xED, 0xEF, 0xF0, 0xFE, 0xFF };

    /// <summary>
    /// Callers draw from this generator too, so their draws are part of the repeatable sequence.
    /// </summary>
    public readonly GRandom rng;
    private readonly byte[][] _tokens;

    public Mutator(long seed, IEnumerable<string> tokens)
    {
        rng = new GRandom(seed);
        // Encoded once up front. At least one token is needed, because the token step indexes this
        // array without a check.
        _tokens = tokens.Select(t => Encoding.UTF8.GetBytes(t)).ToArray();
    }

    /// <summary>
    /// `input` and `other` are only read. A null or empty `other` rules out splicing.
    /// </summary>
    public byte[] Mutate(byte[] input, byte[]? other = null, int maxSteps = 8)
    {
        var data = new List<byte>(input);
        int steps = 1 + rng.nextInt(maxSteps);
        for (int s = 0; s < steps; s++) Step(data, other);
        if (data.Count > MaxLength) data.RemoveRange(MaxLength, data.Count - MaxLength);
        return data.ToArray();
    }

    private void Step(List<byte> d, byte[]? other)
    {
        int n = d.Count;
        // A case whose guard fails falls to `default`, which appends a byte, so empty data is
        // never indexed.
        switch (rng.nextInt(12))
        {
            case 0 when n > 0: d[rng.nextInt(n)] ^= (byte)(1 << rng.nextInt(8)); break;
            case 1 when n > 0: d[rng.nextInt(n)] = (byte)rng.nextInt(256); break;
            case 2 when n > 0: d[rng.nextInt(n)] = Interesting[rng.nextInt(Interesting.Length)]; break;
            case 3: d.Insert(rng.nextInt(n + 1), Interesting[rng.nextInt(Interesting.Length)]); break;
            // Removes at most 16 bytes and never runs past the end: with n = 10 and at = 7, one to
            // three go.
            case 4 when n > 0: { int at = rng.nextInt(n); d.RemoveRange(at, 1 + rng.nextInt(Math.Min(n - at, 16))); break; }
            case 5 when n > 0:
            {
                int at = rng.nextInt(n), len = 1 + rng.nextInt(Math.Min(n - at, 32));
                byte fill = Interesting[rng.nextInt(Interesting.Length)];
                for (int i = at; i < at + len; i++) d[i] = fill;
                break;
            }
            case 6 when n > 0:
            {
                int at = rng.nextInt(n), len = 1 + rng.nextInt(Math.Min(n - at, 64));
                var chunk = d.GetRange(at, len);
                int times = 1 + rng.nextInt(rng.nextInt(8) == 0 ? 200 : 3);
                // Each copy lands at a fresh position, possibly inside an earlier one. Length is
                // checked before inserting, so the last copy can overshoot by up to 63 bytes until
                // `Mutate` trims it.
                for (int t = 0; t < times && d.Count < MaxLength; t++) d.InsertRange(rng.nextInt(d.Count + 1), chunk);
                break;
            }
            case 7: d.InsertRange(rng.nextInt(n + 1), _tokens[rng.nextInt(_tokens.Length)]); break;
            case 8 when n > 0: { int at = rng.nextInt(n); d.RemoveRange(at, n - at); break; }
            case 9:
            {
                var junk = new byte[1 + rng.nextInt(32)];
                rng.nextBytes(junk);
                d.InsertRange(rng.nextInt(n + 1), junk);
                break;
            }
            case 10 when other != null && other.Length > 0:
            {
                // `cut` may equal n, which keeps everything, while `from` stays below the length,
                // so at least one byte of `other` is added.
                int cut = rng.nextInt(n + 1), from = rng.nextInt(other.Length);
                d.RemoveRange(cut, n - cut);
                d.AddRange(other.AsSpan(from).ToArray());
                break;
            }
            case 11 when n > 1:
            {
                int a = rng.nextInt(n), b = rng.nextInt(n);
                (d[a], d[b]) = (d[b], d[a]);
                break;
            }
            default: d.Add(Interesting[rng.nextInt(Interesting.Length)]); break;
        }
    }
}
