using System.Globalization;
using System.Text.Json;

namespace OstraEngine;

/// <summary>
/// Reads a content folder's "game.json": <c>{"productName", "version", "firstScene", "layers": {"8": "Ground"},
/// "tags": ["Enemy"]}</c>. Other entries, such as vendor settings, belong to their readers and are left alone.
/// </summary>
public static class GameSettings
{
    public const string FileName = "game.json";

    /// <summary>The engine's settings from the folder's game file; any setting it lacks keeps its default.</summary>
    public static EngineSettings Read(string contentFolder)
    {
        var path = Path.Combine(contentFolder, FileName);
        var bytes = File.ReadAllBytes(path);
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            var root = document.RootElement;
            var defaults = new EngineSettings();
            return new EngineSettings
            {
                ProductName = Text(root, "productName") ?? defaults.ProductName,
                Version = Text(root, "version") ?? defaults.Version,
                FirstScene = Text(root, "firstScene") ?? "",
                Layers = ReadLayers(root),
                Tags = root.TryGetProperty("tags", out var tags) ? [.. tags.EnumerateArray().Select(tag => tag.GetString() ?? "")] : [],
            };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            throw new ContentException(JsonPlace.Describe(FileName, e, bytes), e);
        }
    }

    private static string? Text(JsonElement root, string name) => root.TryGetProperty(name, out var value) ? value.GetString() : null;

    private static Dictionary<int, string> ReadLayers(JsonElement root)
    {
        var layers = new Dictionary<int, string>();
        if (!root.TryGetProperty("layers", out var element))
            return layers;
        foreach (var property in element.EnumerateObject())
            layers[int.Parse(property.Name, NumberStyles.None, CultureInfo.InvariantCulture)] = property.Value.GetString() ?? "";
        return layers;
    }
}
