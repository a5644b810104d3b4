/*
 * Pins the bytes that ToolLib writes and reads: numbers in 7-bit groups, the 12-byte handshake and
 * the 6-byte frame head. The number tests write through a position passed by ref, compare the
 * bytes as hex, then read them back from a second position starting at 0. Failure cases also check
 * that the position has not moved.
 */
using clientlib.net;
using CsCheck;

namespace Tessel.Tests.net;

public class ToolLibTests
{
    /// <summary>
    /// The top bit of each byte says that another one follows: 300 is 10 0101100 in binary, so 0x2C
    /// with the top bit set gives AC, then 02. Negative values go out as their unsigned 32-bit
    /// pattern and take five bytes.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(1, "01")]
    [InlineData(127, "7F")]
    [InlineData(128, "8001")]
    [InlineData(300, "AC02")]
    [InlineData(16384, "808001")]
    [InlineData(int.MaxValue, "FFFFFFFF07")]
    [InlineData(-1, "FFFFFFFF0F")]
    [InlineData(int.MinValue, "8080808008")]
    public void A_32_bit_number_goes_out_in_groups_of_7_bits_lowest_first(int value, string hex)
    {
        var buffer = new byte[8];
        var at = 0;

        ToolLib.putU32(buffer, ref at, value, buffer.Length);

        Assert.Equal(hex, Convert.ToHexString(buffer, 0, at));
        var back = 0;
        Assert.Equal(value, ToolLib.getU32(buffer, ref back, at));
        Assert.Equal(at, back);
    }

    /// <summary>
    /// Both halves are always written, so 1 spends a byte on its empty high half: 00, then 01.
    /// </summary>
    [Theory]
    [InlineData(1L, "0001")]
    [InlineData(0x1_0000_0002L, "0102")]
    [InlineData(1_700_000_000_123L, "8B03FBD095FF0C")]
    [InlineData(-1L, "FFFFFFFF0FFFFFFFFF0F")]
    public void A_64_bit_number_is_its_high_half_then_its_low_half(long value, string hex)
    {
        var buffer = new byte[16];
        var at = 0;

        ToolLib.putU64(buffer, ref at, value, buffer.Length);

        Assert.Equal(hex, Convert.ToHexString(buffer, 0, at));
        var back = 0;
        Assert.Equal(value, ToolLib.getU64(buffer, ref back, at));
    }

    [Fact]
    public void Any_number_reads_back_as_it_was_written()
    {
        Gen.Long.Sample(value =>
        {
            // Ten bytes is the longest form, five for each half, as -1 shows.
            var buffer = new byte[10];
            var at = 0;
            ToolLib.putU64(buffer, ref at, value, buffer.Length);
            var back = 0;
            return ToolLib.getU64(buffer, ref back, at) == value && back == at;
        });
    }

    /// <summary>
    /// In the third case 0x10 in the fifth byte would set bit 32; in the fourth the fifth byte
    /// still announces another.
    /// </summary>
    [Theory]
    [InlineData("80", 1)]
    [InlineData("FFFF", 2)]
    [InlineData("FFFFFFFF10", 5)]
    [InlineData("FFFFFFFFFF01", 6)]
    public void A_number_cut_short_or_longer_than_5_bytes_fails_and_keeps_the_position(string hex, int limit)
    {
        var bytes = Convert.FromHexString(hex);
        var at = 0;

        Assert.Throws<InvalidDataException>(() => ToolLib.getU32(bytes, ref at, limit));
        Assert.Equal(0, at);
    }

    [Fact]
    public void Writing_past_the_capacity_fails_before_touching_the_position()
    {
        var buffer = new byte[3];
        // 300,000 needs three bytes, and only two are left after position 1.
        var at = 1;

        var failure = Assert.Throws<InvalidDataException>(() => ToolLib.putU32(buffer, ref at, 300_000, buffer.Length));

        Assert.Equal("out of buffer!", failure.Message);
        Assert.Equal(1, at);
    }

    [Fact]
    public void The_handshake_ends_with_the_xor_of_its_first_11_bytes()
    {
        // The 0x99 must be overwritten: the eight single bits make 0xFF, the next 0xFF cancels
        // them, and 0x0F remains.
        byte[] hands = [0x01, 0x02, 0x04, 0x08, 0x10, 0x20, 0x40, 0x80, 0xFF, 0x00, 0x0F, 0x99];

        ToolLib.putHands(hands, 12);

        Assert.Equal(0x01 ^ 0x02 ^ 0x04 ^ 0x08 ^ 0x10 ^ 0x20 ^ 0x40 ^ 0x80 ^ 0xFF ^ 0x00 ^ 0x0F, hands[11]);
        Assert.True(ToolLib.checkHands(hands));
    }

    [Fact]
    public void A_frame_head_is_version_counter_byte_and_big_endian_length()
    {
        var buffer = new byte[8];

        // The second byte is the low byte of sign plus counter: 200 + 100 = 300, which leaves
        // 0x2C.
        var start = ToolLib.putHead(buffer, sign: 200, length: 0x010203, counter: 100);

        Assert.Equal(0, start);
        Assert.Equal("012C00010203", Convert.ToHexString(buffer, 0, 6));
        Assert.Equal(1, ToolLib.readHead(buffer, out var more));
        Assert.Equal(4, more);
        Assert.Equal(0x010203, ToolLib.readLen(buffer[2..], 1));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(255)]
    public void A_head_of_another_version_reads_as_version_0(byte version)
    {
        Assert.Equal(0, ToolLib.readHead([version, 0], out _));
    }
}
