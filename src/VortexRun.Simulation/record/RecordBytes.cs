using System.Buffers.Binary;

namespace VortexRun.Simulation;

/// <summary>
/// Appends a record's fields to a growing buffer: fixed-width numbers little-endian, counts and
/// lengths as unsigned LEB128 varints in their shortest form.
/// </summary>
internal sealed class RecordByteWriter
{
    private byte[] _bytes;
    private int _length;

    public RecordByteWriter(int capacity) => _bytes = new byte[Math.Max(64, capacity)];

    public int Length => _length;

    public void Byte(byte b)
    {
        Room(1);
        _bytes[_length++] = b;
    }

    public void Bytes(ReadOnlySpan<byte> b)
    {
        Room(b.Length);
        b.CopyTo(_bytes.AsSpan(_length));
        _length += b.Length;
    }

    public void UInt16(ushort v)
    {
        Room(2);
        BinaryPrimitives.WriteUInt16LittleEndian(_bytes.AsSpan(_length), v);
        _length += 2;
    }

    public void UInt32(uint v)
    {
        Room(4);
        BinaryPrimitives.WriteUInt32LittleEndian(_bytes.AsSpan(_length), v);
        _length += 4;
    }

    public void UInt64(ulong v)
    {
        Room(8);
        BinaryPrimitives.WriteUInt64LittleEndian(_bytes.AsSpan(_length), v);
        _length += 8;
    }

    public void Single(float v) => UInt32(BitConverter.SingleToUInt32Bits(v));
    public void Double(double v) => UInt64(BitConverter.DoubleToUInt64Bits(v));

    public void Varint(uint v)
    {
        while (v >= 0x80)
        {
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    /// <summary>Overwrites four bytes written earlier (the total length, known only at the end).</summary>
    public void PatchUInt32(int at, uint v) => BinaryPrimitives.WriteUInt32LittleEndian(_bytes.AsSpan(at), v);

    public Span<byte> Written => _bytes.AsSpan(0, _length);

    /// <summary>Reserves room for <paramref name="count"/> bytes and returns it, counted as written.</summary>
    public Span<byte> Take(int count)
    {
        Room(count);
        var span = _bytes.AsSpan(_length, count);
        _length += count;
        return span;
    }

    public byte[] ToArray() => _bytes.AsSpan(0, _length).ToArray();

    private void Room(int count)
    {
        if (_length + count <= _bytes.Length) return;
        Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + count));
    }
}

/// <summary>
/// Reads a record's fields from untrusted bytes. Running out of bytes sets <see cref="truncated"/>
/// and yields zeros from then on, so a caller checks once after a group of reads; a varint that is
/// longer than its shortest form or wider than 32 bits sets <see cref="malformed"/>.
/// </summary>
internal ref struct RecordByteReader
{
    private readonly ReadOnlySpan<byte> _bytes;
    private int _at;
    public bool truncated;
    public bool malformed;

    public RecordByteReader(ReadOnlySpan<byte> bytes, int at)
    {
        _bytes = bytes;
        _at = at;
        truncated = false;
        malformed = false;
    }

    public readonly int Position => _at;
    public readonly int Remaining => _bytes.Length - _at;
    public readonly bool Failed => truncated || malformed;

    public byte Byte()
    {
        if (_at >= _bytes.Length) { truncated = true; return 0; }
        return _bytes[_at++];
    }

    public ReadOnlySpan<byte> Bytes(int count)
    {
        if (count > Remaining) { truncated = true; _at = _bytes.Length; return default; }
        var span = _bytes.Slice(_at, count);
        _at += count;
        return span;
    }

    public uint UInt32()
    {
        var b = Bytes(4);
        return b.Length == 4 ? BinaryPrimitives.ReadUInt32LittleEndian(b) : 0;
    }

    public ulong UInt64()
    {
        var b = Bytes(8);
        return b.Length == 8 ? BinaryPrimitives.ReadUInt64LittleEndian(b) : 0;
    }

    public float Single() => BitConverter.UInt32BitsToSingle(UInt32());
    public double Double() => BitConverter.UInt64BitsToDouble(UInt64());

    public uint Varint()
    {
        uint value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (_at >= _bytes.Length) { truncated = true; return 0; }
            byte b = _bytes[_at++];
            // The fifth byte may only carry the top four bits of 32.
            if (shift == 28 && b > 0x0F) { malformed = true; return 0; }
            value |= (uint)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                // A zero last byte after the first is a longer form of a shorter varint.
                if (b == 0 && shift > 0) { malformed = true; return 0; }
                return value;
            }
        }
        malformed = true;
        return 0;
    }
}
