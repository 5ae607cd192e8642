using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace VortexRun;

/// <summary>
/// A growable byte buffer for building and parsing binary records: values are appended at the
/// write offset and read back from the read offset, big-endian unless switched.
/// Reads do not stop at the write offset, only at the end of the storage.
/// Not thread-safe.
/// </summary>
public class GByteBuf
{
    /// <summary>The longest UTF-8 form a string record can hold: its length field is a signed short.</summary>
    public const int MaxStringBytes = short.MaxValue;

    private byte[] bytes;
    private readonly int autoLength = 128;
    private int writeOffset;
    private int readOffset;
    private int marReadOffset;
    private bool isBigEndian = true;

    public GByteBuf(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        bytes = new byte[length];
    }

    public GByteBuf()
    {
        bytes = new byte[autoLength];
    }

    /// <summary>Wraps the array itself (no copy), ready to be read from its start.</summary>
    public GByteBuf(byte[] btyes)
    {
        ArgumentNullException.ThrowIfNull(btyes);
        bytes = btyes;
        writeOffset = btyes.Length;
    }

    public bool IsBigEndian() => isBigEndian;
    public void SetBigEndian(bool val) => isBigEndian = val;

    public void Clear()
    {
        writeOffset = 0;
        readOffset = 0;
        marReadOffset = 0;
    }

    public void MarkReadOffset() => marReadOffset = readOffset;
    public void ResetReadOffset() => readOffset = marReadOffset;
    public int ReadableBytes() => writeOffset - readOffset;
    public int ReadOffset() => readOffset;
    public int WriteOffset() => writeOffset;
    public void SkipRead(int num) => readOffset += num;
    /// <summary>
    /// Moves the write offset without growing the storage; a later write grows it as needed. A skip
    /// back (to rewrite) is allowed down to offset 0; an offset below 0 or past the largest array
    /// could never be written at, so such a skip throws and leaves the offset where it was.
    /// </summary>
    public void SkipWrite(int num)
    {
        long target = (long)writeOffset + num;
        if (target < 0 || target > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(num), "skipping " + num + " from write offset " + writeOffset + " leaves 0.." + Array.MaxLength);
        writeOffset = (int)target;
    }

    /// <summary>The storage itself: its length is the capacity, not the number of bytes written.</summary>
    public byte[] GetBytes() => bytes;

    /// <summary>
    /// A new array of the first <see cref="WriteOffset"/> bytes. Bytes skipped past the end of the
    /// storage are zeros, as the storage a later write grows would hold there.
    /// </summary>
    public byte[] GetCopy()
    {
        var copy = new byte[writeOffset];
        Array.Copy(bytes, copy, Math.Min(writeOffset, bytes.Length));
        return copy;
    }

    /// <summary>Turns a least-significant-first byte group into the buffer's order (in place).</summary>
    public void Reverse(byte[] array)
    {
        if (isBigEndian) Array.Reverse(array);
    }

    // ---- writing ----

    /// <summary>Copies into the storage at the write offset, growing it first; the write offset stays.</summary>
    public void CopyTo(byte[] _array, int offset, int length)
    {
        ArgumentNullException.ThrowIfNull(_array);
        if (offset < 0 || length < 0 || offset > _array.Length - length)
            throw new ArgumentOutOfRangeException(nameof(length), "range " + offset + "+" + length + " is outside an array of " + _array.Length);
        CopyIn(new ReadOnlySpan<byte>(_array, offset, length));
    }

    private void CopyIn(ReadOnlySpan<byte> data)
    {
        long end = (long)writeOffset + data.Length;
        if (end > Array.MaxLength)
            throw new InvalidOperationException("cannot write " + data.Length + " bytes at offset " + writeOffset + ": past the largest array");
        if (end > bytes.Length)
        {
            // Doubling keeps appends cheap; near the largest array the storage grows only to that.
            var grown = new byte[Math.Min(2 * end, Array.MaxLength)];
            Array.Copy(bytes, grown, bytes.Length);
            bytes = grown;
        }
        data.CopyTo(bytes.AsSpan(writeOffset));
    }

    public void WriteByte(byte b) => Put(stackalloc byte[1] { b });
    public void WriteByte(sbyte b) => Put(stackalloc byte[1] { unchecked((byte)b) });
    public void WriteBool(bool b) => Put(stackalloc byte[1] { b ? (byte)1 : (byte)0 });

    public void WriteShort(short s) => PutInteger(s);
    public void WriteInt(int i) => PutInteger(i);
    public void WriteLong(long i) => PutInteger(i);
    public void WriteFloat(float f) => PutInteger(BitConverter.SingleToInt32Bits(f));
    public void WriteDouble(double lf) => PutInteger(BitConverter.DoubleToInt64Bits(lf));

    public void WriteBytes(byte[] b)
    {
        ArgumentNullException.ThrowIfNull(b);
        WriteBytes(b, 0, b.Length);
    }

    public void WriteBytes(byte[] b, int offset, int length)
    {
        CopyTo(b, offset, length);
        writeOffset += length;
    }

    public void WriteSBytes(sbyte[] b)
    {
        ArgumentNullException.ThrowIfNull(b);
        Put(MemoryMarshal.Cast<sbyte, byte>(b.AsSpan()));
    }

    /// <summary>
    /// A length short and the UTF-8 bytes; null writes the length −1 alone. A text whose UTF-8
    /// form is longer than <see cref="MaxStringBytes"/> cannot be recorded and writes nothing.
    /// </summary>
    public void WriteString(string? s)
    {
        if (s == null)
        {
            WriteShort(-1);
            return;
        }
        int count = Encoding.UTF8.GetByteCount(s);
        if (count > MaxStringBytes)
            throw new ArgumentException("a string record holds at most " + MaxStringBytes + " UTF-8 bytes, this text has " + count, nameof(s));
        var utf8 = Encoding.UTF8.GetBytes(s);
        WriteShort((short)count);
        WriteBytes(utf8);
    }

    /// <summary>Takes the value's bytes least significant first and turns them into the buffer's order.</summary>
    private void PutInteger<T>(T value) where T : IBinaryInteger<T>
    {
        Span<byte> v = stackalloc byte[8];
        v = v[..value.WriteLittleEndian(v)];
        if (isBigEndian) v.Reverse();
        Put(v);
    }

    private void Put(ReadOnlySpan<byte> value)
    {
        CopyIn(value);
        writeOffset += value.Length;
    }

    // ---- reading ----

    public byte ReadByte() => Take(1)[0];

    /// <summary>True exactly for a stored 1.</summary>
    public bool ReadBool() => Take(1)[0] == 1;

    public short ReadShort() => TakeInteger<short>();
    public int ReadInt() => TakeInteger<int>();
    public long ReadLong() => TakeInteger<long>();
    public float ReadFloat() => BitConverter.Int32BitsToSingle(TakeInteger<int>());
    public double ReadDouble() => BitConverter.Int64BitsToDouble(TakeInteger<long>());

    public byte[] ReadBytes(int bytesNum)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bytesNum);
        return Take(bytesNum).ToArray();
    }

    public sbyte[] ReadSBytes(int bytesNum)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bytesNum);
        return MemoryMarshal.Cast<byte, sbyte>(Take(bytesNum)).ToArray();
    }

    /// <summary>Reads a string record; null for the length −1. On failure nothing is consumed.</summary>
    public string? ReadString()
    {
        int start = readOffset;
        try
        {
            short length = ReadShort();
            if (length == -1) return null;
            if (length < -1) throw new InvalidDataException("string record with length " + length + " at offset " + start);
            return Encoding.UTF8.GetString(Take(length));
        }
        catch
        {
            readOffset = start;
            throw;
        }
    }

    /// <summary>Reads the next value of T's size in the buffer's order and assembles it least significant byte first.</summary>
    private T TakeInteger<T>() where T : IBinaryInteger<T>
    {
        Span<byte> v = stackalloc byte[T.Zero.GetByteCount()];
        Take(v.Length).CopyTo(v);
        if (isBigEndian) v.Reverse();
        return T.ReadLittleEndian(v, isUnsigned: false);
    }

    /// <summary>The next <paramref name="count"/> bytes of the storage; fails without moving when they are not all there.</summary>
    private ReadOnlySpan<byte> Take(int count)
    {
        if (readOffset < 0 || (long)readOffset + count > bytes.Length)
            throw new EndOfStreamException("cannot read " + count + " bytes at offset " + readOffset + " of a " + bytes.Length + "-byte buffer");
        var span = new ReadOnlySpan<byte>(bytes, readOffset, count);
        readOffset += count;
        return span;
    }
}
