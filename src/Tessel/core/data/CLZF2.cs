using Tessel.Data;

/// <summary>LZF compression and the cipher of the shipped script packages.</summary>
public static class CLZF2
{
    /// <summary>Compresses the first inLen bytes; the bytes written, or 0 when the output did not fit.</summary>
    public static int LZF_Compress(byte[] inbytes, int inLen, byte[] outbytes, int outlen) =>
        Lzf.Compress(inbytes.AsSpan(0, inLen), outbytes.AsSpan(0, outlen));

    /// <summary>Decompresses the first inLen bytes; the bytes written, or 0 when they did not fit or were not LZF data.</summary>
    public static int LZF_Decompress(byte[] inbytes, int inLen, byte[] outbytes, int outlen) =>
        Lzf.Decompress(inbytes.AsSpan(0, inLen), outbytes.AsSpan(0, outlen));

    public static byte[] DllCompress(byte[] bytes) =>
        Grow(bytes, Lzf.MaxCompressed(bytes.Length), LZF_Compress, "compress");

    /// <summary>
    /// Decompresses a whole array, growing the output until it fits. Input that does not fit even the most that LZF
    /// data of its length can expand to is not LZF data, and raises an <see cref="InvalidDataException"/>.
    /// </summary>
    public static byte[] DllDecompress(byte[] bytes) =>
        Grow(bytes, (int)Math.Min(Lzf.MaxExpansion(bytes.Length), Array.MaxLength), LZF_Decompress, "decompress");

    private delegate int Coder(byte[] inbytes, int inLen, byte[] outbytes, int outlen);

    private static byte[] Grow(byte[] bytes, int most, Coder coder, string what)
    {
        if (bytes.Length == 0)
            return [];
        // Twice the input is enough for most packages in one call.
        var capacity = (int)Math.Min(2L * bytes.Length, most);
        while (true)
        {
            var output = new byte[capacity];
            var written = coder(bytes, bytes.Length, output, capacity);
            if (written > 0)
                return written == capacity ? output : output.AsSpan(0, written).ToArray();
            if (capacity >= most)
                throw new InvalidDataException($"LZF: {bytes.Length} bytes do not {what} into {most} bytes");
            capacity = (int)Math.Min(2L * capacity, most);
        }
    }

    /// <summary>Enciphers the first length bytes in place. Without an array, sets the cipher up with length.</summary>
    public static void Encrypt(byte[]? bytes, int length) => Cipher(bytes, length);

    /// <summary>
    /// Deciphers the first length bytes in place, keeping their count. Without an array, sets the cipher up with
    /// length as its 32-bit set-up value and transforms nothing.
    /// </summary>
    public static void Decrypt(byte[]? bytes, int length) => Cipher(bytes, length);

    private static void Cipher(byte[]? bytes, int length)
    {
        if (bytes == null)
        {
            ScriptCipher.SetUp(length);
            return;
        }
        ScriptCipher.Transform(bytes.AsSpan(0, length));
    }
}
