namespace OstraEngine;

/// <summary>The CRC-32 that zip files store for each entry (reflected, polynomial 0xEDB88320).</summary>
internal static class ZipCrc
{
    private static readonly uint[] Table = MakeTable();

    public static uint Of(ReadOnlySpan<byte> bytes) => ~Update(0xFFFFFFFFu, bytes);

    /// <summary>The checksum of what a stream gives to its end, read through the buffer.</summary>
    public static uint Of(Stream stream, byte[] buffer)
    {
        var crc = 0xFFFFFFFFu;
        int read;
        while ((read = stream.Read(buffer)) > 0)
            crc = Update(crc, buffer.AsSpan(0, read));
        return ~crc;
    }

    private static uint Update(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (var i = 0u; i < 256; i++)
        {
            var crc = i;
            for (var bit = 0; bit < 8; bit++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            table[i] = crc;
        }
        return table;
    }
}
