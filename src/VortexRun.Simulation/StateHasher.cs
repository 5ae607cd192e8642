/*
 * Folds values into one 64-bit hash, every overload ending in the ulong Add, so the order of calls
 * matters.
 */
namespace VortexRun.Simulation;

/// <summary>FNV-1a over 64-bit words: the state's exact bits, floats as their bit patterns.</summary>
internal struct StateHasher
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;
    private ulong _h;

    /// <summary>
    /// A default instance would start at 0 and stay there while zeros are added.
    /// </summary>
    public static StateHasher Create() => new() { _h = Offset };

    public void Add(ulong v) => _h = unchecked((_h ^ v) * Prime);
    public void Add(long v) => Add(unchecked((ulong)v));
    /// <summary>
    /// Zero-extended through uint: −1 adds 0xFFFFFFFF, while a long −1 sets all 64 bits.
    /// </summary>
    public void Add(int v) => Add(unchecked((ulong)(uint)v));
    public void Add(bool v) => Add(v ? 1UL : 0UL);
    public void Add(float v) => Add(unchecked((ulong)(uint)BitConverter.SingleToInt32Bits(v)));
    public void Add(double v) => Add(BitConverter.DoubleToInt64Bits(v));

    public readonly ulong Value => _h;
}
