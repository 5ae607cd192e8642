using System.Buffers.Binary;
using System.Text;

namespace VortexRun;

/// <summary>
/// The multi-size icon files of Windows (.ico, for the executable's icon resource) and macOS (.icns,
/// for the application bundle), holding PNG images as both systems allow since Windows Vista and
/// OS X 10.7.
/// </summary>
public static class IconContainers
{
    /// <summary>The sizes of an .ico: the shell's small, list, large and tile views, 100 % to 200 % scale.</summary>
    public static readonly int[] IcoSizes = { 16, 20, 24, 32, 40, 48, 64, 128, 256 };

    /// <summary>The .icns entries by type: each point size at 1x and 2x, as Apple's own tool writes them.</summary>
    public static readonly (string type, int size)[] IcnsEntries =
    {
        ("icp4", 16), ("ic11", 32), ("icp5", 32), ("ic12", 64), ("ic07", 128),
        ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    };

    /// <summary>An .ico of the given PNG images (size → bytes), smallest first.</summary>
    public static byte[] Ico(IReadOnlyList<(int size, byte[] png)> images)
    {
        const int HeaderSize = 6, EntrySize = 16;
        int offset = HeaderSize + EntrySize * images.Count;
        var file = new byte[offset + images.Sum(i => i.png.Length)];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            if (size < 1 || size > 256) throw new ArgumentOutOfRangeException(nameof(images), size, "an .ico holds images of 1 to 256 pixels");
            var entry = span.Slice(HeaderSize + EntrySize * i, EntrySize);
            entry[0] = entry[1] = (byte)(size == 256 ? 0 : size); // 0 stands for 256
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }
        return file;
    }

    /// <summary>An .icns of the given PNG images (four-letter type → bytes), in the order given.</summary>
    public static byte[] Icns(IReadOnlyList<(string type, byte[] png)> images)
    {
        const int HeaderSize = 8;
        var file = new byte[HeaderSize + images.Sum(i => HeaderSize + i.png.Length)];
        var span = file.AsSpan();
        Encoding.ASCII.GetBytes("icns", span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)file.Length);
        int at = HeaderSize;
        foreach (var (type, png) in images)
        {
            if (type.Length != 4) throw new ArgumentException("an .icns type has four letters: " + type, nameof(images));
            Encoding.ASCII.GetBytes(type, span[at..]);
            BinaryPrimitives.WriteUInt32BigEndian(span[(at + 4)..], (uint)(HeaderSize + png.Length));
            png.CopyTo(span[(at + HeaderSize)..]);
            at += HeaderSize + png.Length;
        }
        return file;
    }
}
