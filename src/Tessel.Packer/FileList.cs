using System.Text.Json;

namespace Tessel.Packer;

/// <summary>
/// The "filelist": <c>{"version": "1.0", "Assets": {"launch": {"siz": 2048, "crc": 1234}, "units/hero": {"crc": 99}}}</c>.
/// A bundle that ships with the game has "siz", its file's length; one to download has only "crc", the fingerprint
/// that the downloader computes of a finished file.
/// </summary>
public static class FileList
{
    public const string FileName = "filelist";

    public sealed record Member(string Name, long Size, uint Crc, bool Shipped);

    public static byte[] Write(string version, IEnumerable<Member> members)
    {
        using var output = new MemoryStream();
        using (var json = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("version", version);
            json.WriteStartObject("Assets");
            foreach (var member in members.OrderBy(member => member.Name, StringComparer.Ordinal))
            {
                json.WriteStartObject(member.Name);
                if (member.Shipped)
                    json.WriteNumber("siz", member.Size);
                json.WriteNumber("crc", member.Crc);
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        output.WriteByte((byte)'\n');
        return output.ToArray();
    }

    /// <summary>
    /// The sampled fingerprint of a file: CRC-32/MPEG-2 over blocks of 1024 bytes, each block followed by a skip of a
    /// tenth of the length, so at most ten blocks are read. A file of at most 1024 bytes gives the CRC of all of it.
    /// </summary>
    // TODO: call the client's CRC32.CRCFile (with a 1024-byte buffer and the fingerprint on) once it is in src/Tessel/assets.
    public static uint Fingerprint(ReadOnlySpan<byte> file)
    {
        const int block = 1024;
        var skip = file.Length / 10;
        var register = 0xFFFFFFFFu;
        for (long at = 0; at < file.Length; at += block + skip)
            register = Crc(register, file.Slice((int)at, (int)Math.Min(block, file.Length - at)));
        return register;
    }

    /// <summary>The plain CRC-32/MPEG-2 of the bytes: no reflection, no final XOR.</summary>
    public static uint Crc(ReadOnlySpan<byte> bytes) => Crc(0xFFFFFFFFu, bytes);

    private static uint Crc(uint register, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
            register = Table[(int)((b ^ (register >> 24)) & 0xFF)] ^ (register << 8);
        return register;
    }

    private static readonly uint[] Table = MakeTable();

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
