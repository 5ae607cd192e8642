using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace VortexRun;

/// <summary>Whole-array gzip (one member) in both directions.</summary>
public static class GCompressUtil
{
    private const int ChunkSize = 4096;
    /// <summary>A ten-byte header and an eight-byte trailer at the least.</summary>
    private const int MinStreamLength = 18;

    /// <summary>One member holding nothing: header (no name, no time, Unix), an empty final block, CRC 0, length 0.</summary>
    private static readonly byte[] EmptyMember =
        { 0x1F, 0x8B, 0x08, 0x00, 0, 0, 0, 0, 0x00, 0x03, 0x03, 0x00, 0, 0, 0, 0, 0, 0, 0, 0 };

    public static byte[] DecompressBytes(byte[] inputBytes)
    {
        ArgumentNullException.ThrowIfNull(inputBytes);
        return DecompressBytes(inputBytes, 0, inputBytes.Length);
    }

    public static byte[] DecompressBytes(byte[] inputBytes, int offset, int count) =>
        DecompressBytes(inputBytes, offset, count, Array.MaxLength);

    /// <summary>
    /// Decompresses the gzip stream in the given range. Throws <see cref="InvalidDataException"/> for a
    /// wrong header, damaged data, a trailer whose CRC-32 or length does not match, a cut-off stream,
    /// bytes after the end of the member, or content longer than <paramref name="maxLength"/> bytes
    /// (deflate packs zeros about 1000 to 1, so a small stream can stand for gigabytes).
    /// </summary>
    public static byte[] DecompressBytes(byte[] inputBytes, int offset, int count, int maxLength)
    {
        CheckRange(inputBytes, offset, count);
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        if (count < MinStreamLength)
            throw new InvalidDataException("a gzip stream of " + count + " bytes is too short to be whole");

        var output = new MemoryStream();
        bool tooLong = false;
        try
        {
            using var gz = new GZipStream(new MemoryStream(inputBytes, offset, count, writable: false), CompressionMode.Decompress);
            var chunk = new byte[ChunkSize];
            int n;
            while ((n = gz.Read(chunk, 0, ChunkSize)) > 0)
            {
                if (n > maxLength - output.Length)
                {
                    tooLong = true;
                    break;
                }
                output.Write(chunk, 0, n);
            }
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException("not a valid gzip stream (wrong header, damaged data or a trailer that does not match)", e);
        }
        if (tooLong) throw new InvalidDataException("the gzip stream decompresses to more than " + maxLength + " bytes");

        // The inflater stops quietly when its input runs out; only the trailer tells a whole stream
        // from a cut-off one, so it has to be the last eight bytes and match what came out.
        var trailer = new ReadOnlySpan<byte>(inputBytes, offset + count - 8, 8);
        uint crc = BinaryPrimitives.ReadUInt32LittleEndian(trailer);
        uint size = BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..]);
        var content = output.GetBuffer().AsSpan(0, (int)output.Length);
        if (crc != Crc32.HashToUInt32(content) || size != (uint)content.Length)
            throw new InvalidDataException("the gzip stream is cut off, holds more than one member or has bytes after its end");
        return output.ToArray();
    }

    public static byte[] Compress(byte[] inputBytes)
    {
        ArgumentNullException.ThrowIfNull(inputBytes);
        return Compress(inputBytes, 0, inputBytes.Length);
    }

    public static byte[] Compress(byte[] inputBytes, int offset, int count)
    {
        CheckRange(inputBytes, offset, count);
        // GZipStream writes nothing at all, not even a header, when it is given no bytes.
        if (count == 0) return (byte[])EmptyMember.Clone();
        var output = new MemoryStream();
        using (var gz = new GZipStream(output, CompressionMode.Compress, leaveOpen: true))
            gz.Write(inputBytes, offset, count);
        return output.ToArray();
    }

    private static void CheckRange(byte[] bytes, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (offset < 0 || count < 0 || offset > bytes.Length - count)
            throw new ArgumentOutOfRangeException(nameof(count), "range " + offset + "+" + count + " is outside an array of " + bytes.Length);
    }
}
