using System.Collections;
using System.Text.Json;

namespace OstraEngine;

/// <summary>
/// Reads templates and scenes from JSON. An object is
/// <c>{"name", "active", "tag", "layer", "hideFlags", "position", "rotation", "scale", "components", "children"}</c>,
/// all optional; a component is <c>{"type": "UILabel", "enabled": true, "fields": {"text": "Hello"}}</c> with its
/// fields by their C# names. A reference is <c>{"ref": "Canvas/Title"}</c> to an object of the same file, by its path
/// below the template's root (a scene's paths start at a root object), or <c>{"asset": "UI/Button"}</c>. A scene is
/// <c>{"objects": [...]}</c>. Every object and reference is made before anything wakes; the trees come back inert.
/// </summary>
public static class TemplateReader
{
    /// <summary>
    /// Finds an asset that content refers to by path: a built-in resource of that name, else the asset of an open
    /// bundle (see <see cref="Bundle.FindAsset"/>), unless the host sets another way.
    /// </summary>
    public static Func<string, Type, EngineObject?> ResolveAsset { get; set; } = FindAsset;

    internal static void Reset() => ResolveAsset = FindAsset;

    private static EngineObject? FindAsset(string path, Type type) => Resources.Load(path, type) ?? Bundle.FindAsset(path, type);

    /// <summary>Reads a template. <paramref name="fileName"/> names the file in error messages.</summary>
    public static SceneObject ReadTemplate(ReadOnlyMemory<byte> json, string fileName)
    {
        using var document = Parse(json, fileName);
        var reader = new TemplateReading(fileName, isScene: false);
        var root = reader.BuildObject(document.RootElement, parent: null, place: "", Path.GetFileNameWithoutExtension(fileName));
        reader.SetFields();
        return root;
    }

    /// <summary>
    /// Reads a settings asset: <c>{"type": "Localization", "fields": {"m_LocalizeText": {"asset": "Launch/Texts"}}}</c>,
    /// an object of a content type that is no component, with its fields set as a component's are.
    /// </summary>
    public static EngineObject ReadAsset(ReadOnlyMemory<byte> json, string fileName)
    {
        using var document = Parse(json, fileName);
        return new TemplateReading(fileName, isScene: false).ReadAsset(document.RootElement);
    }

    /// <summary>The type that a settings asset's JSON names, or null when it names none.</summary>
    public static string? AssetTypeName(ReadOnlyMemory<byte> json, string fileName)
    {
        using var document = Parse(json, fileName);
        return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("type", out var type)
            && type.ValueKind == JsonValueKind.String ? type.GetString() : null;
    }

    /// <summary>Reads the root objects of a scene file.</summary>
    public static List<SceneObject> ReadScene(ReadOnlyMemory<byte> json, string fileName)
    {
        using var document = Parse(json, fileName);
        var reader = new TemplateReading(fileName, isScene: true);
        var roots = new List<SceneObject>();
        if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("objects", out var objects)
            || objects.ValueKind != JsonValueKind.Array)
            throw new ContentException($"{fileName}: a scene is an object with an array \"objects\"");
        foreach (var element in objects.EnumerateArray())
        {
            roots.Add(reader.BuildObject(element, parent: null, place: TemplateReading.PlaceName(element), SceneObject.DefaultName));
        }
        reader.SetFields();
        return roots;
    }

    private static JsonDocument Parse(ReadOnlyMemory<byte> json, string fileName)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException($"{JsonPlace.Where(fileName, e, json.Span)}: not valid JSON ({JsonPlace.Reason(e)})", e);
        }
    }
}
