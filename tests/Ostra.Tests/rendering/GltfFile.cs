using System.Text;
using System.Text.Json.Nodes;

namespace OstraEngine.Tests;

/// <summary>
/// Writes small glTF files by hand for the importer's tests: accessors go into one buffer, which is saved beside the
/// text file or inside a binary file.
/// </summary>
internal sealed class GltfFile
{
    private readonly MemoryStream buffer = new();
    private readonly JsonArray views = [];
    private readonly JsonArray accessors = [];

    public JsonObject Root { get; } = new() { ["asset"] = new JsonObject { ["version"] = "2.0" } };

    public JsonArray Array(string name) => (JsonArray)(Root[name] ??= new JsonArray());

    /// <summary>Adds float data as an accessor of <paramref name="type"/> ("SCALAR", "VEC3", ...) and returns its index.</summary>
    public int Floats(string type, params float[] values)
    {
        var width = type switch { "SCALAR" => 1, "VEC2" => 2, "VEC3" => 3, "VEC4" => 4, "MAT4" => 16, _ => throw new ArgumentException(type) };
        var bytes = new byte[values.Length * 4];
        Buffer.BlockCopy(values, 0, bytes, 0, bytes.Length);
        var accessor = new JsonObject { ["componentType"] = 5126, ["count"] = values.Length / width, ["type"] = type };
        if (type == "VEC3")
        {
            accessor["min"] = new JsonArray(Min(values, 0), Min(values, 1), Min(values, 2));
            accessor["max"] = new JsonArray(Max(values, 0), Max(values, 1), Max(values, 2));
        }
        return Add(bytes, accessor);
    }

    /// <summary>Adds unsigned short data (indices, joints) as an accessor and returns its index.</summary>
    public int Shorts(string type, params ushort[] values)
    {
        var width = type == "VEC4" ? 4 : 1;
        var bytes = new byte[((values.Length * 2) + 3) & ~3];
        Buffer.BlockCopy(values, 0, bytes, 0, values.Length * 2);
        return Add(bytes, new JsonObject { ["componentType"] = 5123, ["count"] = values.Length / width, ["type"] = type }, values.Length * 2);
    }

    /// <summary>The text form; the buffer goes to <paramref name="bufferName"/>, whose bytes are returned too.</summary>
    public (byte[] Text, byte[] Buffer) AsText(string bufferName)
    {
        Root["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = buffer.Length, ["uri"] = bufferName });
        return (Encoding.UTF8.GetBytes(Finished().ToJsonString()), buffer.ToArray());
    }

    /// <summary>The binary form: a header, the text chunk padded with spaces and the buffer chunk.</summary>
    public byte[] AsBinary()
    {
        Root["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = buffer.Length });
        var json = Encoding.UTF8.GetBytes(Finished().ToJsonString());
        var jsonLength = (json.Length + 3) & ~3;
        var bin = buffer.ToArray();
        using var output = new MemoryStream();
        using var writer = new BinaryWriter(output);
        writer.Write(0x46546C67u);
        writer.Write(2u);
        writer.Write((uint)(12 + 8 + jsonLength + 8 + bin.Length));
        writer.Write((uint)jsonLength);
        writer.Write(0x4E4F534Au);
        writer.Write(json);
        for (var i = json.Length; i < jsonLength; i++)
            writer.Write((byte)' ');
        writer.Write((uint)bin.Length);
        writer.Write(0x004E4942u);
        writer.Write(bin);
        writer.Flush();
        return output.ToArray();
    }

    private JsonObject Finished()
    {
        Root["bufferViews"] = views.DeepClone();
        Root["accessors"] = accessors.DeepClone();
        return Root;
    }

    private int Add(byte[] bytes, JsonObject accessor, int? length = null)
    {
        views.Add(new JsonObject { ["buffer"] = 0, ["byteOffset"] = buffer.Length, ["byteLength"] = length ?? bytes.Length });
        buffer.Write(bytes);
        accessor["bufferView"] = views.Count - 1;
        accessors.Add(accessor);
        return accessors.Count - 1;
    }

    private static float Min(float[] v, int lane) => Enumerable.Range(0, v.Length / 3).Min(i => v[(i * 3) + lane]);

    private static float Max(float[] v, int lane) => Enumerable.Range(0, v.Length / 3).Max(i => v[(i * 3) + lane]);
}
