/*
 * Pins down GByteBuf, a growing byte buffer with separate read and write offsets and a switchable
 * byte order. Values are written and then compared as raw hex or read back; further tests go to
 * the edges of storage growth, skips and string records. GetCopy returns what lies before the
 * write offset, while GetBytes exposes the storage itself, so their lengths often differ. For
 * refused reads, writes and skips the tests check the exception and also the offset, which must
 * not have moved.
 */
using System.Text;

namespace VortexRun.Tests.Util;

public class GByteBufTests
{
    [Theory]
    [InlineData(true, "00000001")]
    [InlineData(false, "01000000")]
    public void WriteInt_follows_the_byte_order(bool bigEndian, string hex)
    {
        var b = new GByteBuf();
        b.SetBigEndian(bigEndian);
        b.WriteInt(1);
        Assert.Equal(hex, Convert.ToHexString(b.GetCopy()));
    }

    [Fact]
    public void New_buffers_are_big_endian_and_minus_one_is_all_ones_either_way()
    {
        var b = new GByteBuf();
        Assert.True(b.IsBigEndian());
        b.WriteShort(-1);
        b.SetBigEndian(false);
        b.WriteShort(-1);
        Assert.Equal("FFFFFFFF", Convert.ToHexString(b.GetCopy()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_value_kind_reads_back_as_written(bool bigEndian)
    {
        var b = new GByteBuf(3); // small on purpose: every write below has to grow it
        b.SetBigEndian(bigEndian);
        // 0xC8 is 200, outside the range of sbyte, so it must come back unsigned; the next line
        // takes the signed overload.
        b.WriteByte((byte)0xC8);
        b.WriteByte((sbyte)-3);
        b.WriteBool(true);
        b.WriteShort(short.MinValue);
        b.WriteInt(-123456789);
        b.WriteLong(0x0102030405060708L);
        b.WriteFloat(-1.5e-7f);
        b.WriteDouble(Math.PI);
        // Start 1 and count 2: only 8 and 7 are written, and ReadBytes(2) below expects just
        // these.
        b.WriteBytes(new byte[] { 9, 8, 7, 6 }, 1, 2);
        b.WriteSBytes(new sbyte[] { -128, 127 });
        b.WriteString("tube");

        Assert.Equal(0xC8, b.ReadByte());
        Assert.Equal(unchecked((sbyte)-3), b.ReadSBytes(1)[0]);
        Assert.True(b.ReadBool());
        Assert.Equal(short.MinValue, b.ReadShort());
        Assert.Equal(-123456789, b.ReadInt());
        Assert.Equal(0x0102030405060708L, b.ReadLong());
        Assert.Equal(-1.5e-7f, b.ReadFloat());
        Assert.Equal(Math.PI, b.ReadDouble());
        Assert.Equal(new byte[] { 8, 7 }, b.ReadBytes(2));
        Assert.Equal(new sbyte[] { -128, 127 }, b.ReadSBytes(2));
        Assert.Equal("tube", b.ReadString());
        // Nothing is left over, so the reads together took exactly as many bytes as the writes
        // produced.
        Assert.Equal(0, b.ReadableBytes());
    }

    [Fact]
    public void Multi_byte_values_are_laid_out_most_significant_first_when_big_endian()
    {
        var b = new GByteBuf();
        b.WriteLong(0x0102030405060708L);
        b.WriteFloat(1f);
        b.WriteDouble(-2.0);
        // In IEEE 754 both numbers have an all-zero fraction, so the set bits sit in the leading
        // two bytes and a wrong byte order shows at once.
        Assert.Equal("0102030405060708" + "3F800000" + "C000000000000000", Convert.ToHexString(b.GetCopy()));
    }

    [Fact]
    public void String_record_is_the_utf8_length_then_the_bytes()
    {
        var b = new GByteBuf();
        b.WriteString("héllo");
        // The é takes two bytes in UTF-8, so five characters give a length of 6: the field counts
        // bytes, not characters.
        Assert.Equal("0006" + Convert.ToHexString(Encoding.UTF8.GetBytes("héllo")), Convert.ToHexString(b.GetCopy()));
        Assert.Equal("héllo", b.ReadString());

        b.Clear();
        b.WriteString(null);
        b.WriteString("");
        // Null is stored as length -1 (FFFF) and the empty string as length 0, neither with bytes
        // after it, so the reader can tell them apart. Reading the null moves the offset by the
        // length field alone, to 2.
        Assert.Equal("FFFF0000", Convert.ToHexString(b.GetCopy()));
        Assert.Null(b.ReadString());
        Assert.Equal(2, b.ReadOffset());
        Assert.Equal("", b.ReadString());
    }

    [Fact]
    public void WriteString_takes_the_longest_record_and_refuses_a_longer_text_without_writing()
    {
        var b = new GByteBuf();
        // 16383 times é at two bytes each is 32766, and the x brings it to 32767, the largest
        // value of a signed 16-bit length.
        string longest = new string('é', GByteBuf.MaxStringBytes / 2) + "x"; // 32767 UTF-8 bytes
        b.WriteString(longest);
        Assert.Equal(2 + 32767, b.WriteOffset());
        Assert.Equal(longest, b.ReadString());

        b.Clear();
        // With one byte already written, an offset left alone (1) can be told from one set back to
        // 0.
        b.WriteByte((byte)1);
        var ex = Assert.Throws<ArgumentException>(() => b.WriteString(longest + "x"));
        Assert.Contains("32767", ex.Message);
        Assert.Equal(1, b.WriteOffset());
    }

    [Fact]
    public void ReadBool_is_true_only_for_one()
    {
        var b = new GByteBuf(new byte[] { 1, 0, 2, 255 });
        Assert.Equal(new[] { true, false, false, false }, new[] { b.ReadBool(), b.ReadBool(), b.ReadBool(), b.ReadBool() });
    }

    [Fact]
    public void Mark_and_reset_return_to_the_saved_read_position()
    {
        var b = new GByteBuf();
        b.WriteBytes(new byte[10]);
        b.ReadInt();
        Assert.Equal(6, b.ReadableBytes());
        // Marks offset 4, after the int. The byte and the short then move it to 7, and the reset
        // returns to 4.
        b.MarkReadOffset();
        b.ReadByte();
        b.ReadShort();
        b.ResetReadOffset();
        Assert.Equal(4, b.ReadOffset());
    }

    [Fact]
    public void Capacity_doubles_past_the_end_of_the_write_and_keeps_old_bytes()
    {
        var b = new GByteBuf();
        b.WriteByte((byte)7);
        Assert.Equal(128, b.GetBytes().Length);
        Assert.Single(b.GetCopy());

        // The offset becomes 125, so the long ends at 133, past the 128 bytes of storage. The new
        // size is twice that end, 266, and not twice the old size.
        b.SkipWrite(124);
        b.WriteLong(-1);
        Assert.Equal(266, b.GetBytes().Length);
        Assert.Equal(7, b.GetBytes()[0]);
        Assert.Equal(0, b.GetBytes()[1]); // skipped bytes of new storage stay zero
        Assert.Equal(133, b.WriteOffset());
    }

    [Fact]
    public void Bytes_skipped_past_the_capacity_copy_as_zeros_and_a_later_write_lands_after_them()
    {
        var b = new GByteBuf(4);
        b.WriteByte((byte)7);
        // Only the offset moves, to 11; the storage stays at 4 until something is written. GetCopy
        // therefore has to supply zeros past the storage: 07 and ten zero bytes, or 20 hex digits.
        b.SkipWrite(10);
        Assert.Equal(4, b.GetBytes().Length);
        Assert.Equal("07" + new string('0', 20), Convert.ToHexString(b.GetCopy()));
        b.WriteByte((byte)9);
        Assert.Equal("07" + new string('0', 20) + "09", Convert.ToHexString(b.GetCopy()));
    }

    [Theory]
    [InlineData(4, -1, 3)]              // back within what was written: the next write rewrites
    [InlineData(4, -4, 0)]
    [InlineData(4, -5, 4)]              // below offset 0: refused
    [InlineData(0, int.MinValue, 0)]
    [InlineData(4, int.MaxValue, 4)]    // past the largest array (and past int): refused
    public void SkipWrite_stays_within_offsets_that_can_be_written(int written, int skip, int offsetAfter)
    {
        var b = new GByteBuf();
        b.WriteBytes(new byte[] { 1, 2, 3, 4 }, 0, written);
        var error = Record.Exception(() => b.SkipWrite(skip));
        // The row itself tells whether the skip is accepted: only then is the final offset the
        // sum. For int.MaxValue the sum wraps, 4 + 2147483647 giving -2147483645, which is not 4,
        // so an error is expected.
        Assert.Equal(offsetAfter == written + skip, error == null);
        if (error != null) Assert.IsType<ArgumentOutOfRangeException>(error);
        Assert.Equal(offsetAfter, b.WriteOffset());
        Assert.Equal(new byte[] { 1, 2, 3, 4 }[..offsetAfter], b.GetCopy());
    }

    [Fact]
    public void Writes_go_up_to_the_largest_array_and_a_storage_large_enough_is_written_in_place()
    {
        // Pages of a fresh array that are never touched cost no memory, so this gigabyte stays virtual.
        var big = new byte[Array.MaxLength / 2 + 16];
        // Wrapping puts the write offset at the end of the array, so going back 8 leaves room for
        // exactly one long. Twice this length is more than an array can hold, so the write has to
        // use the storage it has without asking for a doubled one.
        var b = new GByteBuf(big);
        b.SkipWrite(-8);
        b.WriteLong(-1);
        Assert.Same(big, b.GetBytes());
        // The last byte before the long is untouched and the next two belong to it, so the write
        // began exactly 8 bytes from the end.
        Assert.Equal(new byte[] { 0, 255, 255 }, big[^9..^6]);

        var full = new GByteBuf(0);
        // Moves to the last allowed offset with no storage at all. One more byte would need an
        // array above the limit, so the write fails and the storage stays empty.
        full.SkipWrite(Array.MaxLength);
        Assert.Throws<InvalidOperationException>(() => full.WriteByte((byte)1));
        Assert.Equal(Array.MaxLength, full.WriteOffset());
        Assert.Empty(full.GetBytes());
    }

    [Fact]
    public void Clear_keeps_storage_and_content()
    {
        var b = new GByteBuf();
        b.WriteInt(0x11223344);
        b.ReadShort();
        b.MarkReadOffset();
        b.Clear();
        Assert.Equal((0, 0, 128), (b.ReadOffset(), b.WriteOffset(), b.GetBytes().Length));
        // The old byte is still there to read. Reading it moves the offset to 1, so the 0 after
        // the reset below comes from the mark, which was 2 before Clear.
        Assert.Equal(0x11, b.ReadByte());
        b.ResetReadOffset();
        Assert.Equal(0, b.ReadOffset());
    }

    [Fact]
    public void Wrapping_an_array_reads_it_in_place()
    {
        var data = new byte[] { 0, 5, 1, 2 };
        var b = new GByteBuf(data);
        Assert.Same(data, b.GetBytes());
        // The whole array counts as already written, so all 4 bytes are readable at once.
        Assert.Equal(4, b.ReadableBytes());
        Assert.Equal(5, b.ReadShort());
        Assert.Throws<ArgumentNullException>(() => new GByteBuf(null!));
    }

    [Fact]
    public void Reads_past_the_write_offset_see_the_storage_but_not_past_its_end()
    {
        var b = new GByteBuf(6);
        b.WriteShort(0x0102);
        Assert.Equal(0x01020000, b.ReadInt()); // beyond writeOffset: zeros of the storage

        // Back to offset 0, and the int then leads to 4 with two bytes of storage left. An int,
        // three bytes and a double do not fit and must leave the offset alone; the short at the
        // end fits exactly.
        b.SkipRead(-4);
        b.ReadInt();
        Assert.Throws<EndOfStreamException>(() => b.ReadInt());
        Assert.Equal(4, b.ReadOffset());
        Assert.Throws<EndOfStreamException>(() => b.ReadBytes(3));
        Assert.Throws<EndOfStreamException>(() => b.ReadDouble());
        Assert.Equal(4, b.ReadOffset());
        Assert.Equal(0, b.ReadShort());
    }

    [Theory]
    [InlineData("0005616263", typeof(EndOfStreamException))] // length 5, only 3 bytes follow
    [InlineData("FFFE", typeof(InvalidDataException))]       // length −2
    [InlineData("80", typeof(EndOfStreamException))]         // not even a whole length field
    public void A_failed_ReadString_consumes_nothing(string hex, Type error)
    {
        var b = new GByteBuf(Convert.FromHexString(hex));
        Assert.IsType(error, Record.Exception(() => b.ReadString()));
        // In the first row the length can be read and only the text is short, yet the offset has
        // to be 0 afterwards, so a caller can try again once more bytes are there.
        Assert.Equal(0, b.ReadOffset());
    }

    [Fact]
    public void Reverse_turns_arrays_only_when_big_endian()
    {
        var b = new GByteBuf();
        var a = new byte[] { 1, 2, 3 };
        // Works in place on the caller's array and follows the byte order set at the time: the
        // second call, in little endian, leaves the array as the first one left it.
        b.Reverse(a);
        Assert.Equal(new byte[] { 3, 2, 1 }, a);
        b.SetBigEndian(false);
        b.Reverse(a);
        Assert.Equal(new byte[] { 3, 2, 1 }, a);
    }
}
