/*
 * Turns the JSON of one material into a Material, keeping no state between calls. Read parses the
 * text and hands the root object to Build, which finds the shader, creates the material with it
 * and then passes each setting in file order to ReadProperty; the entries of "properties" go on to
 * SetValue. Malformed text and settings of a wrong form end as a ContentException naming the file,
 * while a shader or texture that cannot be found only logs a warning and reading goes on.
 */
using System.Text.Json;

namespace OstraEngine;

/// <summary>
/// Reads a material from JSON: <c>{"shader": "Character/Toon", "queue": 2000, "keywords": ["TOON_SPECULAR"],
/// "properties": {"_Color": [1, 1, 1, 1], "_Specular": 0.6, "_MainTex": "FX/Common/ring"}}</c>. A number sets a
/// float, four numbers a colour or vector, a text a texture asset by its path. The shader must be registered by then
/// (the bundle "shaders" is loaded at start); a missing one leaves the fallback with a warning; a missing texture is replaced by glaring magenta.
/// </summary>
public static class MaterialReader
{
    public static Material Read(ReadOnlyMemory<byte> json, string fileName, string name)
    {
        JsonDocument document;
        try
        {
            // Comments and trailing commas, which strict JSON forbids, are accepted here.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException($"{JsonPlace.Where(fileName, e, json.Span)}: not valid JSON ({JsonPlace.Reason(e)})", e);
        }
        // The elements read below are views into the document, so the material must be finished
        // before it is disposed.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ContentException($"{fileName}: a material is a JSON object");
            // The JSON getters throw InvalidOperationException for a value of the wrong kind and
            // FormatException for a number that does not fit, such as 2000.5 read as an integer.
            // These are rethrown with the file's name; a ContentException from further down
            // already has it and passes through.
            try
            {
                return Build(root, fileName, name);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException)
            {
                throw new ContentException($"{fileName}: {e.Message}", e);
            }
        }
    }

    private static Material Build(JsonElement root, string fileName, string name)
    {
        Shader? shader = null;
        // The shader is looked up ahead of the walk below, wherever it stands in the file, because
        // the constructor takes it. Without a "shader" entry it stays null and nothing is logged.
        if (root.TryGetProperty("shader", out var shaderName))
        {
            shader = Shader.Find(shaderName.GetString() ?? "");
            if (shader is null)
                Log.Warning($"{fileName}: the shader \"{shaderName.GetString()}\" is not loaded; the material draws in the fallback");
        }
        var material = new Material(shader) { Name = name };
        foreach (var property in root.EnumerateObject())
            ReadProperty(material, property, fileName);
        return material;
    }

    private static void ReadProperty(Material material, JsonProperty property, string fileName)
    {
        var value = property.Value;
        switch (property.Name)
        {
            // Build has already used this entry; without the case it would reach the default and
            // be refused.
            case "shader":
                break;
            // The kind is part of the match, so a known name with the wrong kind of value, such as
            // "queue": "2000", falls to the default and is refused like an unknown name.
            case "queue" when value.ValueKind == JsonValueKind.Number:
                material.RenderQueue = value.GetInt32();
                break;
            case "keywords" when value.ValueKind == JsonValueKind.Array:
                foreach (var keyword in value.EnumerateArray())
                    material.EnableKeyword(keyword.GetString() ?? "");
                break;
            case "properties" when value.ValueKind == JsonValueKind.Object:
                foreach (var entry in value.EnumerateObject())
                    SetValue(material, entry, fileName);
                break;
            default:
                throw new ContentException($"{fileName}: a material has no setting \"{property.Name}\" of that form");
        }
    }

    private static void SetValue(Material material, JsonProperty entry, string fileName)
    {
        var value = entry.Value;
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                material.SetFloat(entry.Name, value.GetSingle());
                return;
            // Length and element kinds are both checked, so [1, 0.5, 0, 1] becomes a vector in
            // that order, while three numbers or a mixed array reach the default and throw.
            case JsonValueKind.Array when value.GetArrayLength() == 4 && value.EnumerateArray().All(v => v.ValueKind == JsonValueKind.Number):
                var v = value.EnumerateArray().Select(n => n.GetSingle()).ToArray();
                material.SetVector(entry.Name, new Vector4(v[0], v[1], v[2], v[3]));
                return;
            case JsonValueKind.String:
                // An asset that is found but is no Texture becomes null through the cast and is
                // treated as missing.
                var texture = TemplateReader.ResolveAsset(value.GetString() ?? "", typeof(Texture2D)) as Texture;
                if (texture is null)
                {
                    Log.Warning($"{fileName}: {entry.Name} refers to the texture \"{value.GetString()}\", which is missing; it draws glaring magenta");
                    texture = Texture2D.Missing(value.GetString() ?? "");
                }
                material.SetTexture(entry.Name, texture);
                return;
            default:
                throw new ContentException($"{fileName}: {entry.Name} must be a number, four numbers or a texture's path");
        }
    }
}
