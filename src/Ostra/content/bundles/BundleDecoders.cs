namespace OstraEngine;

/// <summary>Turns the bytes of a bundle's asset into an engine object, by the asset's kind.</summary>
public static class BundleDecoders
{
    /// <summary>Decodes one asset; <c>source</c> names it in messages ("launch/UIROOT.json"). Throws on bad data.</summary>
    public delegate EngineObject Decode(Bundle bundle, BundleEntry entry, byte[] bytes, string source);

    private static readonly Dictionary<string, (Type Type, Decode Decode)> kinds = new(StringComparer.Ordinal)
    {
        ["text"] = (typeof(TextAsset), static (_, entry, bytes, _) => new TextAsset(entry.Name, bytes)),
        ["soundbank"] = (typeof(TextAsset), static (_, entry, bytes, _) => new TextAsset(entry.Name, bytes)),
        ["template"] = (typeof(SceneObject), ReadTemplate),
        ["texture"] = (typeof(Texture2D), ReadTexture),
        ["sound"] = (typeof(AudioClip), static (_, entry, bytes, _) => Named(WavFile.Read(entry.Name, bytes), entry.Name)),
        ["controller"] = (typeof(AnimatorController), ReadController),
        ["model"] = (typeof(SceneObject), ReadModel),
        ["shader"] = (typeof(Shader), ReadShader),
        ["atlas"] = (typeof(SpriteAtlas), ReadAtlas),
        ["material"] = (typeof(Material), static (_, entry, bytes, source) => MaterialReader.Read(bytes, source, entry.Name)),
    };

    /// <summary>
    /// The prefix of the kinds of settings assets: "asset:Localization" is an object of the content type that the rest
    /// names, its fields read from a JSON file as a component's are (<see cref="TemplateReader.ReadAsset"/>).
    /// </summary>
    public const string AssetKindPrefix = "asset:";

    /// <summary>Whether a bundle's manifest may name the kind.</summary>
    public static bool IsKnown(string kind) => TypeOf(kind) is not null;

    /// <summary>The type of object that assets of the kind load as; null for an unknown kind.</summary>
    public static Type? TypeOf(string kind)
    {
        if (kinds.TryGetValue(kind, out var decoder))
            return decoder.Type;
        return kind.StartsWith(AssetKindPrefix, StringComparison.Ordinal) && kind.Length > AssetKindPrefix.Length
            ? ContentTypes.Find(kind[AssetKindPrefix.Length..], typeof(EngineObject))
            : null;
    }

    internal static EngineObject Run(Bundle bundle, BundleEntry entry, byte[] bytes, string source)
    {
        if (kinds.TryGetValue(entry.Kind, out var decoder))
            return decoder.Decode(bundle, entry, bytes, source);
        if (TypeOf(entry.Kind) is not null)
            return Named(TemplateReader.ReadAsset(bytes, source), entry.Name);
        throw new InvalidDataException($"{source}: no decoder for assets of the kind \"{entry.Kind}\"");
    }

    // The root takes the template's own "name", else the file's name, as with the built-in resources.
    private static SceneObject ReadTemplate(Bundle bundle, BundleEntry entry, byte[] bytes, string source) =>
        TemplateReader.ReadTemplate(bytes, source);

    private static Texture2D ReadTexture(Bundle bundle, BundleEntry entry, byte[] bytes, string source)
    {
        var texture = new Texture2D(1, 1) { Name = entry.Name };
        bool decoded;
        try
        {
            decoded = texture.LoadImage(bytes);
        }
        catch (ArgumentException)
        {
            // The image decoder refuses some bytes that are no image by throwing instead of answering false.
            decoded = false;
        }
        return decoded ? texture : throw new InvalidDataException($"{source}: not a PNG image");
    }

    // A model's buffers and images are the bundle's entries that it names, relative to its own file.
    private static SceneObject ReadModel(Bundle bundle, BundleEntry entry, byte[] bytes, string source)
    {
        var folder = Path.GetDirectoryName(entry.File)?.Replace('\\', '/') ?? "";
        var model = ModelImporter.Import(source, bytes, address => bundle.ReadFile(folder.Length == 0 ? address : $"{folder}/{address}"));
        bundle.Remember(entry, model);
        return model.Root;
    }

    private static AnimatorController ReadController(Bundle bundle, BundleEntry entry, byte[] bytes, string source) =>
        Named(AnimatorControllerReader.Read(source, new TextAsset(entry.Name, bytes).Text, bundle.FindClip), entry.Name);

    // A shader is found by the name its source declares, so loading it makes it findable. It includes files of its own bundle.
    private static Shader ReadShader(Bundle bundle, BundleEntry entry, byte[] bytes, string source)
    {
        var text = new TextAsset(entry.Name, bytes).Text;
        var shader = new Shader(Shader.DeclaredName(text, entry.Name), text,
            file => bundle.ReadFile(file) is { } included ? new TextAsset(file, included).Text : null);
        Shader.Register(shader);
        return shader;
    }

    // An atlas names a texture of the same bundle and the rectangles of its sprites, in texture pixels from the bottom left.
    private static SpriteAtlas ReadAtlas(Bundle bundle, BundleEntry entry, byte[] bytes, string source)
    {
        try
        {
            return ReadAtlasJson(bundle, entry, bytes, source);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException(JsonPlace.Describe(source, e, bytes), e);
        }
    }

    private static SpriteAtlas ReadAtlasJson(Bundle bundle, BundleEntry entry, byte[] bytes, string source)
    {
        using var document = System.Text.Json.JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (!root.TryGetProperty("texture", out var textureName) || textureName.GetString() is not { Length: > 0 } name)
            throw new InvalidDataException($"{source}: an atlas names its \"texture\"");
        var texture = bundle.LoadAsset<Texture2D>(name) ?? throw new InvalidDataException($"{source}: the bundle has no texture \"{name}\"");
        var atlas = new SpriteAtlas(texture) { Name = entry.Name };
        if (!root.TryGetProperty("sprites", out var sprites))
            return atlas;
        foreach (var sprite in sprites.EnumerateArray())
        {
            var spriteName = sprite.TryGetProperty("name", out var n) ? n.GetString() : null;
            if (string.IsNullOrEmpty(spriteName) || !sprite.TryGetProperty("rect", out var rect))
                throw new InvalidDataException($"{source}: every sprite has a \"name\" and a \"rect\"");
            var r = Floats(rect, 4, source);
            var border = sprite.TryGetProperty("border", out var b) ? Floats(b, 4, source) : new float[4];
            Vector2? pivot = sprite.TryGetProperty("pivot", out var p) && Floats(p, 2, source) is { } at ? new Vector2(at[0], at[1]) : null;
            atlas.Add(spriteName, new Rect(r[0], r[1], r[2], r[3]), new Vector4(border[0], border[1], border[2], border[3]), pivot);
        }
        return atlas;
    }

    private static float[] Floats(System.Text.Json.JsonElement array, int count, string source)
    {
        if (array.ValueKind != System.Text.Json.JsonValueKind.Array || array.GetArrayLength() != count)
            throw new InvalidDataException($"{source}: expected {count} numbers, got {array.GetRawText()}");
        var values = new float[count];
        for (var i = 0; i < count; i++)
            values[i] = array[i].GetSingle();
        return values;
    }

    private static T Named<T>(T asset, string name) where T : EngineObject
    {
        asset.Name = name;
        return asset;
    }
}
