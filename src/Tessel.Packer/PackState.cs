using System.Text.Json;

namespace Tessel.Packer;

/// <summary>
/// What the last pack made, kept in the output folder: the outputs it wrote, and for each bundle the digest of its
/// inputs. A bundle whose digest is the same and whose file is still there needs no packing.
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

    public bool IsCurrent(string target, string digest, string outputFolder) =>
        digests.TryGetValue(target, out var known) && known == digest && File.Exists(Path.Combine(outputFolder, target));

    public void Record(string target, string digest) => digests[target] = digest;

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
        using (var stream = File.Create(path + ".tmp"))
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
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
        }
        File.Move(path + ".tmp", path, overwrite: true);
    }
}
