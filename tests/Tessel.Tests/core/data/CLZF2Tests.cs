using System.Text;
using CsCheck;

namespace Tessel.Tests.Core.Data;

public class CLZF2Tests
{
    private static byte[] Bytes(params object[] parts) =>
        parts.SelectMany(part => part is string text ? Encoding.ASCII.GetBytes(text) : [Convert.ToByte(part)]).ToArray();

    public static TheoryData<byte[], string> HandWritten => new()
    {
        // a literal run of one, then a short reference to distance 1 of length 3
        { Bytes(0x00, "x", 0x20, 0x00), "xxxx" },
        // a literal run of three, then a long reference: 7 + 5 + 2 = 14 bytes from distance 3
        { Bytes(0x02, "abc", 0xE0, 0x05, 0x02), "abcabcabcabcabcab" },
        // two literal runs in a row
        { Bytes(0x01, "ab", 0x00, "c"), "abc" },
    };

    [Theory]
    [MemberData(nameof(HandWritten))]
    public void Decompressing_follows_literal_runs_and_back_references(byte[] data, string expected)
    {
        Assert.Equal(expected, Encoding.ASCII.GetString(CLZF2.DllDecompress(data)));
    }

    [Fact]
    public void Data_that_expands_far_more_than_twice_is_decompressed_whole()
    {
        var plain = new byte[100_000];
        Array.Fill(plain, (byte)'z');

        var packed = CLZF2.DllCompress(plain);

        Assert.True(packed.Length * 50 < plain.Length);
        Assert.Equal(plain, CLZF2.DllDecompress(packed));
    }

    [Fact]
    public void Compressing_and_decompressing_gives_the_bytes_back()
    {
        var text = Gen.Select(Gen.Byte[(byte)'a', (byte)'d'].Array[0, 3000], Gen.Byte.Array[0, 300]);
        Gen.OneOf(Gen.Byte.Array[0, 3000], text.Select((a, b) => a.Concat(b).Concat(a).ToArray()))
            .Sample(plain => Assert.Equal(plain, CLZF2.DllDecompress(CLZF2.DllCompress(plain))), iter: 300);
    }

    [Fact]
    public void Empty_input_gives_an_empty_array()
    {
        Assert.Empty(CLZF2.DllCompress([]));
        Assert.Empty(CLZF2.DllDecompress([]));
    }

    [Theory]
    [InlineData(new byte[] { 0x20, 0x00 })]
    [InlineData(new byte[] { 0x05, 0x61 })]
    [InlineData(new byte[] { 0x00, 0x61, 0xE0 })]
    [InlineData(new byte[] { 0x00, 0x61, 0x20, 0x05 })]
    public void Input_that_is_not_LZF_data_fails_instead_of_growing_without_end(byte[] data)
    {
        Assert.Throws<InvalidDataException>(() => CLZF2.DllDecompress(data));
    }

    [Fact]
    public void A_native_style_call_reports_an_output_that_is_too_small_with_zero()
    {
        var data = Bytes(0x02, "abc", 0xE0, 0x05, 0x02);
        var output = new byte[16];

        Assert.Equal(0, CLZF2.LZF_Decompress(data, data.Length, output, output.Length));
        Assert.Equal(17, CLZF2.LZF_Decompress(data, data.Length, new byte[17], 17));
    }

    [Fact]
    public void The_cipher_keeps_the_length_and_deciphering_undoes_it()
    {
        CLZF2.Decrypt(null, 20261228);
        var script = Encoding.UTF8.GetBytes("return { name = \"测试\" }");
        var enciphered = (byte[])script.Clone();

        CLZF2.Encrypt(enciphered, enciphered.Length);
        Assert.Equal(script.Length, enciphered.Length);
        Assert.NotEqual(script, enciphered);

        CLZF2.Decrypt(enciphered, enciphered.Length);
        Assert.Equal(script, enciphered);
    }

    [Fact]
    public void Deciphering_one_array_leaves_nothing_behind_for_the_next()
    {
        CLZF2.Decrypt(null, 77);
        var script = Encoding.ASCII.GetBytes("print('hello')");
        var enciphered = (byte[])script.Clone();
        CLZF2.Encrypt(enciphered, enciphered.Length);

        var other = Encoding.ASCII.GetBytes("opaque set-up data");
        CLZF2.Decrypt(other, other.Length);
        CLZF2.Decrypt(enciphered, enciphered.Length);

        Assert.Equal(script, enciphered);
    }

    [Fact]
    public void The_set_up_value_chooses_the_cipher_and_only_the_given_length_changes()
    {
        var first = Encoding.ASCII.GetBytes("same plain text");
        var second = (byte[])first.Clone();

        CLZF2.Decrypt(null, 1);
        CLZF2.Encrypt(first, 8);
        CLZF2.Decrypt(null, 2);
        CLZF2.Encrypt(second, 8);

        Assert.NotEqual(first[..8], second[..8]);
        Assert.Equal("plain text"[3..], Encoding.ASCII.GetString(first[8..]));
    }
}
