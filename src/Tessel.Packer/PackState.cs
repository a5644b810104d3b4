using System.Security.Cryptography;
using System.Text.Json;
using OstraEngine;

namespace Tessel.Packer;

/// <summary>
/// What the last pack made, kept in the output folder: the outputs it wrote, and for each bundle the digest of its
/// inputs and of the file it made. A bundle whose inputs are the same and whose file is untouched needs no packing.
/// </summary>
internal sealed class PackState
{
    public const string FileName = ".packed";

    /// <summary>Changes whenever the packer would make other bytes from the same inputs.</summary>
    public const string Format = "tessel-packer 1";

    public static readonly PackState Empty = new();

    private readonly Dictionary<string, string> digests = new(StringComparer.Ordinal);
    private readonly SortedSet<string> outputs = new(StringComparer.Ordinal);

    public IEnumerable<string> Outputs => outputs;

    /// <summary>The output's bytes when its inputs are those of the last pack and the file is still what that pack wrote; else null.</summary>
    public byte[]? Current(string target, string digest, string outputFolder)
    {
        var path = Path.Combine(outputFolder, target);
        if (!digests.TryGetValue(target, out var known) || known != digest || !File.Exists(path))
            return null;
        var bytes = File.ReadAllBytes(path);
        return digests.TryGetValue(target + "#", out var made) && made == Convert.ToHexStringLower(SHA256.HashData(bytes)) ? bytes : null;
    }

    public void Record(string target, string digest, byte[] output)
    {
        digests[target] = digest;
        digests[target + "#"] = Convert.ToHexStringLower(SHA256.HashData(output));
    }

    public void Output(string relative) => outputs.Add(relative);

    /// <summary>The state of the last pack; an empty one when there is none or it does not read, which packs everything.</summary>
    public static PackState Read(string path)
    {
        var state = new PackState();
        try
        {
            if (!File.Exists(path))
                return state;
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = document.RootElement;
            if (root.GetProperty("format").GetString() != Format)
                return state;
            foreach (var entry in root.GetProperty("digests").EnumerateObject())
                state.digests[entry.Name] = entry.Value.GetString() ?? "";
            foreach (var entry in root.GetProperty("outputs").EnumerateArray())
                state.outputs.Add(entry.GetString() ?? "");
            return state;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return new PackState();
        }
    }

    public void Write(string path)
    {
        WholeFile.Write(path, stream =>
        {
            using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            json.WriteStartObject();
            json.WriteString("format", Format);
            json.WriteStartObject("digests");
            foreach (var (target, digest) in digests.OrderBy(pair => pair.Key, StringComparer.Ordinal))
                json.WriteString(target, digest);
            json.WriteEndObject();
            json.WriteStartArray("outputs");
            foreach (var output in outputs)
                json.WriteStringValue(output);
            json.WriteEndArray();
            json.WriteEndObject();
        });
    }
}
