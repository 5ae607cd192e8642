namespace VortexRun.Simulation;

/// <summary>
/// A seeded generator with a sequence that is the same on every platform: the 48-bit linear
/// congruential generator of drand48 (multiplier 0x5DEECE66D, increment 11, modulus 2^48),
/// drawing from the high-order bits of the state. Not thread-safe. Each run has its own; the engine's
/// stream (menu quads, explosions, near-miss pitch) is another.
/// </summary>
public class GRandom
{
    private const long multiplier = 0x5DEECE66DL;
    private const long addend = 0xBL;
    private const long mask = (1L << 48) - 1;
    protected const int INT_SIZE = 32;
    protected const int BYTE_SIZE = 8;

    private long seed;
#pragma warning disable CS0169, CS0414 // kept for a Gaussian draw; nothing reads them yet
    private double nextNextGaussian;
    private bool haveNextNextGaussian;
#pragma warning restore CS0169, CS0414
    // Never changed: the simulation holds no static state that could differ between runs or threads.
    private static readonly long seedUnique = 8682522807148012L;

    public GRandom(long seed)
    {
        this.seed = initialScramble(seed);
    }

    private static long initialScramble(long seed) => (seed ^ multiplier) & mask;

    /// <summary>A fixed mix of <see cref="seedUnique"/>, the same on every call.</summary>
    private static long seedUniquifier() => unchecked(seedUnique * 181783497276652981L);

    public void setSeed(long seed)
    {
        this.seed = initialScramble(seed);
        haveNextNextGaussian = false;
    }

    /// <summary>Advances the state and returns its top <paramref name="bits"/> bits (1 to 32).</summary>
    /// <exception cref="ArgumentOutOfRangeException">bits outside 1 to 32; the state is not advanced.</exception>
    protected int next(int bits)
    {
        if (bits < 1 || bits > INT_SIZE)
            throw new ArgumentOutOfRangeException(nameof(bits), bits, "a draw takes 1 to 32 bits");
        seed = unchecked(seed * multiplier + addend) & mask;
        return (int)((ulong)seed >> (48 - bits));
    }

    /// <summary>The 48-bit state, for the run's state hash.</summary>
    internal long State => seed;

    public int nextInt() => next(INT_SIZE);

    /// <summary>A value in 0 … n − 1, each equally likely.</summary>
    /// <exception cref="ArgumentOutOfRangeException">n is 0 or negative; nothing is drawn.</exception>
    public int nextInt(int n)
    {
        if (n <= 0) throw new ArgumentOutOfRangeException(nameof(n), n, "the bound must be positive");
        if ((n & -n) == n) return (int)((n * (long)next(31)) >> 31);
        int bits, val;
        do
        {
            bits = next(31);
            val = bits % n;
        } while (unchecked(bits - val + (n - 1)) < 0);
        return val;
    }

    public bool nextBoolean() => next(1) != 0;

    /// <summary>Fills the array, four bytes per draw, least significant first.</summary>
    public void nextBytes(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        int i = 0;
        while (i < bytes.Length)
        {
            int r = nextInt();
            for (int n = Math.Min(bytes.Length - i, INT_SIZE / BYTE_SIZE); n-- > 0; r >>= BYTE_SIZE)
                bytes[i++] = (byte)r;
        }
    }

    /// <summary>In [0, 1), a multiple of 2^−24.</summary>
    public float nextFloat() => next(24) / (float)(1 << 24);

    /// <summary>In [0, 1), a multiple of 2^−53.</summary>
    public double nextDouble() => (((long)next(26) << 27) + next(27)) * (1.0 / (1L << 53));
}
