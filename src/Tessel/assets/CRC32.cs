using System.Globalization;
using OstraEngine;

/// <summary>
/// CRC-32/MPEG-2 (polynomial 0x04C11DB7, most significant bit first, start 0xFFFFFFFF, no final XOR), over whole data
/// or as the sampled fingerprint of a downloaded file: blocks of the buffer's length, each followed by a skip of a
/// tenth of the file, so at most ten blocks are read. "123456789" gives 0x0376E6E7. Safe on any thread.
/// </summary>
public static class CRC32
{
    public static readonly uint[] CRC32_TABLE = MakeTable();

    public static uint GetCRC32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        Calc(ref crc, bytes, bytes.Length);
        return crc;
    }

    /// <summary>The CRC of the string's ASCII bytes; other characters count as "?".</summary>
    public static uint GetCRC32(string sInputString) => GetCRC32(System.Text.Encoding.ASCII.GetBytes(sInputString));

    /// <summary>Continues <paramref name="crc"/> over the first <paramref name="length"/> bytes.</summary>
    public static void Calc(ref uint crc, byte[] bytes, int length) => crc = Update(crc, bytes.AsSpan(0, length));

    public static uint Update(uint crc, ReadOnlySpan<byte> bytes)
    {
        var table = CRC32_TABLE;
        foreach (var b in bytes)
            crc = table[(b ^ (crc >> 24)) & 0xFF] ^ (crc << 8);
        return crc;
    }

    /// <summary>
    /// The CRC of a stream from its position, block by block; with <paramref name="finger"/> the position moves on by a
    /// tenth of the length after each block. Never throws: a failure is logged and the value so far returned.
    /// </summary>
    public static uint CRCStream(Stream stream, byte[]? buffer, bool finger)
    {
        buffer ??= new byte[1_048_576];
        var crc = 0xFFFFFFFFu;
        long skip;
        try
        {
            skip = stream.Length / 10;
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
        {
            Log.Error(e.Message);
            return crc;
        }
        try
        {
            while (true)
            {
                var count = stream.Read(buffer, 0, buffer.Length);
                if (count == 0)
                    return crc;
                if (count < 0)
                    throw new IOException(string.Format(CultureInfo.InvariantCulture, "Stream read error: {0}", count));
                crc = Update(crc, buffer.AsSpan(0, count));
                if (finger)
                    stream.Seek(skip, SeekOrigin.Current);
            }
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
        {
            Log.Error(e.Message);
            return crc;
        }
    }

    /// <summary>The <see cref="CRCStream"/> of an existing file; a failure to open it reaches the caller.</summary>
    public static uint CRCFile(string path, byte[]? buffer, bool finger)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return CRCStream(stream, buffer, finger);
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (var i = 0u; i < 256; i++)
        {
            var register = i << 24;
            for (var bit = 0; bit < 8; bit++)
                register = (register & 0x80000000u) != 0 ? (register << 1) ^ 0x04C11DB7u : register << 1;
            table[i] = register;
        }
        return table;
    }
}
