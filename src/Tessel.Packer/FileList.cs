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
    /// The sampled fingerprint of a file, as the downloader computes it of a finished download: CRC-32/MPEG-2 over
    /// blocks of the transfer's 1024 bytes, each followed by a skip of a tenth of the length.
    /// </summary>
    public static uint Fingerprint(byte[] file)
    {
        using var stream = new MemoryStream(file, writable: false);
        return CRC32.CRCStream(stream, new byte[Tessel.NetEngine.HttpRequester.BYTE_LEN], finger: true);
    }
}
