/*
 * Pins GRandom to known output, so a seed keeps giving the same numbers. The table tests build a
 * generator from a seed and compare its draws in order with literal values, for each kind of draw
 * alone and then for a mix on one generator. The rest check reseeding, the raw bit extraction
 * under the public draws, and that bad arguments throw. Each draw advances the generator's state,
 * so the order and number of calls in a test are part of what it checks.
 */
using VortexRun.Simulation;
using System.Globalization;

namespace VortexRun.Tests.Util;

// Reference values come from java.util.Random, an independent implementation of the same 48-bit
// generator: GRandomReference.java beside this file prints every table below (java GRandomReference.java).
public class GRandomTests
{
    /// <summary>
    /// Gives the tests a public way to the inherited next(bits), so the bit count can be chosen
    /// freely.
    /// </summary>
    private sealed class Probe : GRandom
    {
        public Probe(long seed) : base(seed) { }
        public int Next(int bits) => next(bits);
    }

    /// <summary>
    /// Only the low 48 bits of a seed count: long.MinValue has them all clear and repeats the row
    /// of 0, long.MaxValue has them all set and repeats the row of -1.
    /// </summary>
    [Theory]
    [InlineData(0L, new[] { -1155484576, -723955400, 1033096058, -1690734402, -1557280266 })]
    [InlineData(1L, new[] { -1155869325, 431529176, 1761283695, 1749940626, 892128508 })]
    [InlineData(42L, new[] { -1170105035, 234785527, -1360544799, 205897768, 1325939940 })]
    [InlineData(-1L, new[] { 1155099827, 1887904451, 52699159, -1941176418, -1451336087 })]
    [InlineData(123456789012345L, new[] { -1421006947, -2071311287, -583755257, -1678701992, -508698726 })]
    [InlineData(long.MinValue, new[] { -1155484576, -723955400, 1033096058, -1690734402, -1557280266 })]
    [InlineData(long.MaxValue, new[] { 1155099827, 1887904451, 52699159, -1941176418, -1451336087 })]
    public void nextInt_follows_the_reference_sequence(long seed, int[] expected)
    {
        var r = new GRandom(seed);
        foreach (int e in expected) Assert.Equal(e, r.nextInt());
    }

    /// <summary>
    /// A power of two takes the high bits of a 31-bit draw, other bounds the remainder. Seed 42
    /// first draws 1562431130: bound 16 gives its top four bits, 11, where the remainder would be
    /// 10; bound 1000 gives 130. Bound 1073741825 rejects that draw, as it lies in the incomplete
    /// last block of the 31-bit range, and returns the next one, 117392763.
    /// </summary>
    [Theory]
    [InlineData(42L, 1, new[] { 0, 0, 0, 0, 0, 0 })]
    [InlineData(42L, 2, new[] { 1, 0, 1, 0, 0, 1 })]
    [InlineData(42L, 10, new[] { 0, 3, 8, 4, 0, 5 })]
    [InlineData(42L, 16, new[] { 11, 0, 10, 0, 4, 15 })]
    [InlineData(42L, 1000, new[] { 130, 763, 248, 884, 970, 525 })]
    [InlineData(42L, 1073741824, new[] { 781215565, 58696381, 733605624, 51474442, 331484985, 1011543762 })]
    [InlineData(42L, 1073741825, new[] { 117392763, 102948884, 662969970, 595021505, 196118093, 969067502 })]
    [InlineData(42L, 2147483647, new[] { 1562431130, 117392763, 1467211248, 102948884, 662969970, 2023087525 })]
    [InlineData(-1L, 2, new[] { 0, 0, 0, 1, 1, 1 })]
    [InlineData(-1L, 10, new[] { 3, 5, 9, 9, 4, 8 })]
    [InlineData(-1L, 16, new[] { 4, 7, 0, 8, 10, 9 })]
    [InlineData(-1L, 1073741825, new[] { 577549913, 943952225, 26349579, 894294477, 857465478, 121412731 })]
    [InlineData(-1L, 2147483647, new[] { 577549913, 943952225, 26349579, 1176895439, 1421815604, 1290198438 })]
    [InlineData(123456789012345L, 1000, new[] { 174, 4, 19, 652, 285, 868 })]
    [InlineData(123456789012345L, 1073741825, new[] { 185864260, 849765284, 146958768, 600863488, 496414028, 479138592 })]
    [InlineData(123456789012345L, 2147483647, new[] { 1436980174, 1111828004, 1855606019, 1308132652, 1893134285, 1802514868 })]
    public void nextInt_bounded_follows_the_reference_including_rejected_draws(long seed, int n, int[] expected)
    {
        // One generator serves the whole row, so a draw wrongly kept or rejected also shifts the
        // values after it.
        var r = new GRandom(seed);
        foreach (int e in expected) Assert.Equal(e, r.nextInt(n));
    }

    [Theory]
    [InlineData(0L, 0.73096776f, 0.831441f, 0.730967787376657, 0.24053641567148587, "11011010", "60B420BB3851D9")]
    [InlineData(1L, 0.7308782f, 0.100473166f, 0.7308781907032909, 0.41008081149220166, "10000001", "73D51ABBD89CB8")]
    [InlineData(42L, 0.7275637f, 0.054665208f, 0.7275636800328681, 0.6832234717598454, "10100101", "359D41BAF78AFE")]
    [InlineData(-1L, 0.2689426f, 0.43956196f, 0.26894263088050496, 0.012269981921235296, "00011100", "B36CD944C32287")]
    [InlineData(123456789012345L, 0.669146f, 0.51773524f, 0.6691460388561377, 0.864083895223539, "11111101", "9D274DAB494C8A")]
    public void Float_double_boolean_and_byte_draws_follow_the_reference(
        long seed, float f1, float f2, double d1, double d2, string booleans, string bytesHex)
    {
        // Each kind of draw gets a fresh generator, so every column starts at the seed's first
        // step. A double joins 26 and 27 bits from two steps, which is why d1 begins with the same
        // digits as f1.
        var f = new GRandom(seed);
        Assert.Equal(f1, f.nextFloat());
        Assert.Equal(f2, f.nextFloat());
        var d = new GRandom(seed);
        Assert.Equal(d1, d.nextDouble());
        Assert.Equal(d2, d.nextDouble());
        var z = new GRandom(seed);
        foreach (char c in booleans) Assert.Equal(c == '1', z.nextBoolean());
        // Seven bytes need two 32-bit draws: four bytes from the first, low byte first, and three
        // from the second. For seed 42 the first is 0xBA419D35, giving 35 9D 41 BA.
        var bytes = new byte[7];
        new GRandom(seed).nextBytes(bytes);
        Assert.Equal(bytesHex, Convert.ToHexString(bytes));
    }

    [Fact]
    public void Documented_values_of_seed_42()
    {
        // A float is the top 24 bits of a step over 2^24, so the division is exact and equality
        // needs no tolerance.
        Assert.Equal(12206493 / 16777216f, new GRandom(42).nextFloat());
        var five = new byte[5];
        new GRandom(42).nextBytes(five);
        // The fifth byte is the low byte of a second draw, whose other bytes are dropped.
        Assert.Equal(new byte[] { 0x35, 0x9D, 0x41, 0xBA, 0xF7 }, five);
        Assert.True(new GRandom(42).nextBoolean());
    }

    [Fact]
    public void A_mix_of_calls_on_one_generator_follows_the_reference()
    {
        // Seven values a round, in the order of the calls below, for four rounds. The space
        // closing the first literal keeps the two halves apart when split.
        const string reference =
            "1692040536 1 false 0.06729144 0.7096751542660024 E70EC5 734564 889222030 0 false 0.6660793 0.5187223439006501 77EF3A 819852 " +
            "-1389900395 2 false 0.8932828 0.28185359281714806 5634C0 263711 1550201665 1 true 0.55028075 0.1642728434317844 BF1F4F 764465";
        var t = reference.Split(' ');
        var r = new GRandom(20240601L);
        var three = new byte[3];
        // The index k runs on across rounds, so an added or removed call needs a matching change
        // in the reference string.
        for (int i = 0, k = 0; i < 4; i++)
        {
            Assert.Equal(int.Parse(t[k++]), r.nextInt());
            Assert.Equal(int.Parse(t[k++]), r.nextInt(7));
            Assert.Equal(bool.Parse(t[k++]), r.nextBoolean());
            // Invariant parsing keeps the decimal point valid whatever the machine's culture.
            Assert.Equal(float.Parse(t[k++], CultureInfo.InvariantCulture), r.nextFloat());
            Assert.Equal(double.Parse(t[k++], CultureInfo.InvariantCulture), r.nextDouble());
            r.nextBytes(three);
            Assert.Equal(t[k++], Convert.ToHexString(three));
            Assert.Equal(int.Parse(t[k++]), r.nextInt(1 << 20));
        }
    }

    [Fact]
    public void setSeed_restarts_the_sequence_of_that_seed()
    {
        var r = new GRandom(7);
        // These draws move the state off its start, so the checks below pass only if setSeed
        // replaces it completely.
        r.nextDouble();
        r.nextInt(99);
        r.setSeed(0);
        Assert.Equal(-1155484576, r.nextInt());
        r.setSeed(42);
        Assert.Equal(0, r.nextInt(10));
    }

    [Fact]
    public void next_returns_the_top_bits_of_the_state()
    {
        // State after one step from GRandom(0): (0x5DEECE66D * 0x5DEECE66D + 11) mod 2^48.
        const long state = 0xBB20B4600A74L;
        // A new Probe for each count, because every call steps the state. For 8 bits the result is
        // 0xBB, or 187; for 32 the cast makes it negative, -1155484576, the first nextInt of seed
        // 0.
        foreach (int bits in new[] { 1, 8, 31, 32 })
            Assert.Equal((int)(state >> (48 - bits)), new Probe(0).Next(bits));
    }

    /// <summary>
    /// 0 and 33 lie just outside the accepted range. Assert.Throws wants this exact exception type,
    /// not a derived one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(33)]
    [InlineData(-5)]
    public void next_rejects_bit_counts_outside_one_to_32(int bits) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Probe(1).Next(bits));

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void nextInt_rejects_a_bound_that_is_not_positive(int n)
    {
        // The bound must be checked before the state moves: the draw after the exception has to be
        // the first of seed 42.
        var r = new GRandom(42);
        Assert.Throws<ArgumentOutOfRangeException>(() => r.nextInt(n));
        Assert.Equal(-1170105035, r.nextInt()); // the failed call drew nothing
    }
}
