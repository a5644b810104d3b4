using System.Text.Json;
using System.Text.Json.Serialization;

namespace OstraEngine;

/// <summary>
/// The manifest of a bundle, the zip entry "bundle.json":
/// <c>{"name": "launch", "main": "UIROOT", "assets": [{"name": "UIROOT", "kind": "template", "file": "UIROOT.json"}],
/// "scenes": [{"name": "Town", "file": "Town.scene.json"}]}</c>. A bundle holds assets or scenes, never both.
/// </summary>
public sealed class BundleManifest
{
    public const string EntryName = "bundle.json";

    public string Name { get; init; } = "";

    /// <summary>The asset that a request without an asset name gets; "" for none.</summary>
    public string Main { get; init; } = "";

    public IReadOnlyList<BundleEntry> Assets { get; init; } = [];

    public IReadOnlyList<BundleEntry> Scenes { get; init; } = [];

    /// <summary>The manifest's JSON, written the same way for the same manifest.</summary>
    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, BundleManifestJson.Default.BundleManifest);

    /// <exception cref="InvalidDataException">The bytes are no manifest; the message says what is wrong.</exception>
    public static BundleManifest Read(ReadOnlySpan<byte> json)
    {
        BundleManifest? read;
        try
        {
            read = JsonSerializer.Deserialize(json, BundleManifestJson.Default.BundleManifest);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{JsonPlace.Where(EntryName, e, json)}: not valid JSON ({JsonPlace.Reason(e)})", e);
        }
        // Entries the JSON leaves out, or gives as null, come back null from the reader.
        if (read is null || string.IsNullOrEmpty(read.Name))
            throw new InvalidDataException($"{EntryName} names no bundle");
        var manifest = new BundleManifest { Name = read.Name, Main = read.Main ?? "", Assets = read.Assets ?? [], Scenes = read.Scenes ?? [] };
        CheckEntries(manifest.Assets, "asset", needsKind: true);
        CheckEntries(manifest.Scenes, "scene", needsKind: false);
        if (manifest.Assets.Count > 0 && manifest.Scenes.Count > 0)
            throw new InvalidDataException($"{EntryName} lists both assets and scenes");
        if (manifest.Main.Length > 0 && !manifest.Assets.Any(asset => asset.Name == manifest.Main))
            throw new InvalidDataException($"{EntryName} names the main asset \"{manifest.Main}\", which it does not list");
        return manifest;
    }

    private static void CheckEntries(IReadOnlyList<BundleEntry> entries, string what, bool needsKind)
    {
        foreach (var entry in entries)
        {
            if (entry is null || string.IsNullOrEmpty(entry.Name) || string.IsNullOrEmpty(entry.File) || (needsKind && string.IsNullOrEmpty(entry.Kind)))
                throw new InvalidDataException($"{EntryName} lists {(what == "asset" ? "an" : "a")} {what} without a name, file or kind");
        }
    }
}

/// <summary>One asset or scene of a bundle: its name, its kind (assets only) and its zip entry.</summary>
public sealed record BundleEntry
{
    public string Name { get; init; } = "";

    /// <summary>"text", "template", "texture", "sound", "soundbank", "controller", "model" or "shader"; empty for a scene.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public string Kind { get; init; } = "";

    public string File { get; init; } = "";
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true, WriteIndented = true)]
[JsonSerializable(typeof(BundleManifest))]
internal sealed partial class BundleManifestJson : JsonSerializerContext;
