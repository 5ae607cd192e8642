/*
 * Checks the icon files the game executable writes when run with --app-icon, by parsing the
 * containers and decoding their images with Skia. Written runs the executable as a child process
 * and returns the bytes; the .ico test then follows a directory of offsets, the .icns test a chain
 * of chunks. Both compare the decoded width with the size the entry stands for. Numbers are
 * little-endian in .ico and big-endian in .icns.
 */
using System.Buffers.Binary;
using System.Text;
using SkiaSharp;
using VortexRun.Tests.Window;

namespace VortexRun.Tests.Content;

/// <summary>The .ico and .icns the packages carry, read back entry by entry and each image decoded.</summary>
public class IconContainerTests
{
    /// <summary>
    /// The bytes are read before the finally block deletes the directory, which also happens when
    /// the run fails.
    /// </summary>
    private static byte[] Written(string format)
    {
        var dir = GameProcess.TempDir("vortexrun-icons");
        try
        {
            var file = Path.Combine(dir, "icon." + format);
            var r = GameProcess.Run(GameProcess.Executable, new[] { "--app-icon", format, file }, withoutDisplay: true);
            Assert.True(r.exitCode == 0, r.stderr);
            return File.ReadAllBytes(file);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Requires a square image, so the width returned stands for both sides.
    /// </summary>
    private static int DecodedSize(ReadOnlySpan<byte> png)
    {
        using var bitmap = SKBitmap.Decode(png.ToArray());
        Assert.NotNull(bitmap);
        Assert.Equal(bitmap.Width, bitmap.Height);
        return bitmap.Width;
    }

    [Fact]
    public void The_ico_lists_each_size_once_and_each_entry_holds_an_image_of_its_size()
    {
        var ico = Written("ico").AsSpan();
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico[2..])));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico[4..]);
        var sizes = new List<int>();
        // The header takes 6 bytes and each directory entry 16, so with 9 entries the first image
        // must start at 6 + 144 = 150.
        int end = 6 + 16 * count;
        for (int i = 0; i < count; i++)
        {
            var entry = ico.Slice(6 + 16 * i, 16);
            // The width is a single byte and cannot hold 256, so the format writes 0 for it.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]), offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset); // images follow one another, nothing between or overlapping
            Assert.Equal(size, DecodedSize(ico.Slice(offset, length)));
            end = offset + length;
            sizes.Add(size);
        }
        Assert.Equal(ico.Length, end);
        Assert.Equal(new[] { 16, 20, 24, 32, 40, 48, 64, 128, 256 }, sizes);
    }

    [Fact]
    public void The_icns_has_every_point_size_at_1x_and_2x_of_the_sizes_its_types_mean()
    {
        var icns = Written("icns").AsSpan();
        Assert.Equal("icns", Encoding.ASCII.GetString(icns[..4]));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns[4..]));
        // Apple's meaning of each type, independent of the writer's table.
        var meant = new Dictionary<string, int>
        {
            ["icp4"] = 16, ["icp5"] = 32, ["ic11"] = 32, ["ic12"] = 64, ["ic07"] = 128,
            ["ic13"] = 256, ["ic08"] = 256, ["ic14"] = 512, ["ic09"] = 512, ["ic10"] = 1024,
        };
        var seen = new HashSet<string>();
        // Chunks start after the 8-byte file header. A chunk's length includes its own 8 bytes of
        // type and length, so the image is length - 8 bytes long and the next chunk begins at +
        // length.
        for (int at = 8; at < icns.Length;)
        {
            string type = Encoding.ASCII.GetString(icns.Slice(at, 4));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns[(at + 4)..]);
            Assert.True(meant.ContainsKey(type), "unknown type " + type);
            Assert.Equal(meant[type], DecodedSize(icns.Slice(at + 8, length - 8)));
            Assert.True(seen.Add(type), "twice: " + type);
            at += length;
        }
        // Unknown and repeated types already failed in the loop, so this catches the missing ones.
        Assert.Equal(meant.Keys.Order(), seen.Order());
    }
}
