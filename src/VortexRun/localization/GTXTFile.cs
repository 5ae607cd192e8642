using System.Buffers.Binary;

namespace VortexRun;

/// <summary>
/// The table file: two key bytes, then a gzip stream whose first and last four bytes are XOR-ed
/// with the sign-extended keys. Masking is its own inverse.
/// </summary>
public static class GTXTFile
{
    /// <summary>Two key bytes and the shortest body whose two masked words do not overlap.</summary>
    public const int MinFileLength = 10;

    /// <summary>
    /// The longest table text a file may unpack to. The shipped tables are a few kilobytes; this
    /// leaves room for any real one, and stops a file that inflates to gigabytes after milliseconds
    /// instead of seconds of work and memory the process cannot have.
    /// </summary>
    public const int MaxTextLength = 8 << 20;

    /// <summary>Masks (or unmasks) the first word of <paramref name="body"/> with k1 and the last with k2.</summary>
    public static void Mask(Span<byte> body, byte k1, byte k2)
    {
        if (body.Length < MinFileLength - 2)
            throw new ArgumentException("a masked body has at least " + (MinFileLength - 2) + " bytes", nameof(body));
        XorWord(body[..4], k1);
        XorWord(body[^4..], k2);
    }

    /// <summary>A complete table file holding <paramref name="text"/> (UTF-8).</summary>
    public static byte[] Pack(byte[] text, byte k1, byte k2)
    {
        var gz = GCompressUtil.Compress(text);
        var file = new byte[gz.Length + 2];
        file[0] = k1;
        file[1] = k2;
        gz.CopyTo(file, 2);
        Mask(file.AsSpan(2), k1, k2);
        return file;
    }

    /// <summary>The table text bytes of a file; <paramref name="fileData"/> itself is left as it is.</summary>
    public static byte[] Unpack(byte[] fileData)
    {
        ArgumentNullException.ThrowIfNull(fileData);
        if (fileData.Length < MinFileLength)
            throw new InvalidDataException("a table file has at least " + MinFileLength + " bytes, this one " + fileData.Length);
        var body = fileData.AsSpan(2).ToArray();
        Mask(body, fileData[0], fileData[1]);
        return GCompressUtil.DecompressBytes(body, 0, body.Length, MaxTextLength);
    }

    private static void XorWord(Span<byte> word, byte key)
    {
        uint w = BinaryPrimitives.ReadUInt32BigEndian(word);
        w ^= unchecked((uint)(sbyte)key);
        BinaryPrimitives.WriteUInt32BigEndian(word, w);
    }
}
