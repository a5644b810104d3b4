using System.Text.Json;
using OstraEngine;

namespace Tessel.Packer;

/// <summary>
/// What a content folder holds: "game.json", "builtin/", "shipped/", "scripts/" and "bundles/". Every folder below
/// "bundles/" that holds files is one bundle, named by its path in lower case ("bundles/UI/Atlas" is "ui/atlas").
/// </summary>
public sealed class ContentFolder
{
    public const string BuiltinFolder = "builtin";
    public const string ShippedFolder = "shipped";
    public const string ScriptsFolder = "scripts";
    public const string BundlesFolder = "bundles";

    /// <summary>The file of a bundle folder that holds its settings, not an asset.</summary>
    public const string SettingsFile = "bundle.json";

    public ContentFolder(string root)
    {
        Root = Path.GetFullPath(root);
        if (!File.Exists(Path.Combine(Root, GameSettings.FileName)))
            throw new PackException($"{GameSettings.FileName}: missing; a content folder starts with it");
    }

    public string Root { get; }

    /// <summary>The path of a file relative to the content folder, with "/" between folders, as messages show it.</summary>
    public string Relative(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');

    /// <summary>The files below a folder of the content, sorted by their relative paths; hidden files are left out.</summary>
    public IReadOnlyList<string> FilesUnder(string folder)
    {
        var full = Path.Combine(Root, folder);
        if (!Directory.Exists(full))
            return [];
        return [.. Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories)
            .Where(file => !IsHidden(Path.GetRelativePath(full, file)))
            .OrderBy(file => Relative(file), StringComparer.Ordinal)];
    }

    /// <summary>The bundle folders, sorted by bundle name.</summary>
    public IReadOnlyList<BundleSource> Bundles()
    {
        var byName = new SortedDictionary<string, BundleSource>(StringComparer.Ordinal);
        foreach (var group in FilesUnder(BundlesFolder).GroupBy(file => Path.GetDirectoryName(file)!))
        {
            var folder = Relative(group.Key);
            if (folder == BundlesFolder)
                throw new PackException($"{Relative(group.First())}: a file directly in {BundlesFolder}/ belongs to no bundle; put it in a bundle's folder");
            var name = folder[(BundlesFolder.Length + 1)..].ToLowerInvariant();
            if (name.StartsWith(ScriptPackages.Folder + "/", StringComparison.Ordinal) && ScriptPackages.Names.Contains(name))
                throw new PackException($"{folder}: the bundle name \"{name}\" is the scripts'; the packer makes it from {ScriptsFolder}/");
            var source = BundleSource.Read(this, name, folder, [.. group]);
            if (!byName.TryAdd(name, source))
                throw new PackException($"{folder}: the bundle \"{name}\" comes from {byName[name].Folder} too");
        }
        CheckFilesAndFolders(byName);
        return [.. byName.Values];
    }

    // A packed bundle is a file named by the bundle, so no bundle's name can also be the folder of another's.
    private static void CheckFilesAndFolders(SortedDictionary<string, BundleSource> byName)
    {
        var names = byName.Keys.Concat(ScriptPackages.Names).ToList();
        foreach (var (name, source) in byName)
        {
            if (names.FirstOrDefault(other => other.StartsWith(name + "/", StringComparison.Ordinal)) is { } inner)
                throw new PackException($"{source.Folder}: the bundle \"{name}\" would be a file where the bundle \"{inner}\" needs a folder; move its files into a folder of their own");
        }
    }

    private static bool IsHidden(string relative) => relative.Split('/', '\\').Any(part => part.StartsWith('.'));
}

/// <summary>One bundle folder: its name, settings and files with the kind each becomes.</summary>
public sealed record BundleSource(string Name, string Folder, string Main, bool Remote, IReadOnlyList<AssetSource> Assets, IReadOnlyList<AssetSource> Scenes)
{
    /// <summary>Every file the bundle is made from, settings included, for telling whether it changed.</summary>
    public required IReadOnlyList<string> Inputs { get; init; }

    internal static BundleSource Read(ContentFolder content, string name, string folder, IReadOnlyList<string> files)
    {
        var assets = new List<AssetSource>();
        var scenes = new List<AssetSource>();
        var (main, remote) = ("", false);
        foreach (var file in files)
        {
            var fileName = Path.GetFileName(file);
            if (fileName == ContentFolder.SettingsFile)
            {
                (main, remote) = ReadSettings(file, content.Relative(file));
                continue;
            }
            var (assetName, kind) = AssetSource.Classify(fileName);
            if (kind == AssetSource.AssetKind)
                kind = AssetSource.AssetKindOf(file, content.Relative(file));
            (kind == AssetSource.SceneKind ? scenes : assets).Add(new AssetSource(assetName, kind, file, content.Relative(file)));
        }
        if (assets.Count > 0 && scenes.Count > 0)
            throw new PackException($"{folder}: a bundle holds scenes or assets, not both; move {scenes[0].Relative} or {assets[0].Relative} to a bundle of its own");
        CheckUnique(assets, static asset => (asset.Name, BundleDecoders.TypeOf(asset.Kind)));
        CheckUnique(scenes, static scene => (scene.Name, (Type?)null));
        if (main.Length > 0 && !assets.Any(asset => asset.Name == main))
            throw new PackException($"{folder}/{ContentFolder.SettingsFile}: the main asset \"{main}\" is not in the bundle");
        return new BundleSource(name, folder, main, remote, assets, scenes) { Inputs = files };
    }

    private static void CheckUnique(List<AssetSource> assets, Func<AssetSource, (string, Type?)> key)
    {
        var seen = new Dictionary<(string, Type?), AssetSource>();
        foreach (var asset in assets)
        {
            if (!seen.TryAdd(key(asset), asset))
                throw new PackException($"{asset.Relative}: the name \"{asset.Name}\" is taken by {seen[key(asset)].Relative}");
        }
    }

    private static (string Main, bool Remote) ReadSettings(string file, string relative)
    {
        var bytes = File.ReadAllBytes(file);
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new PackException($"{relative}: the settings are a JSON object");
            var (main, remote) = ("", false);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "main" when property.Value.ValueKind == JsonValueKind.String:
                        main = property.Value.GetString()!;
                        break;
                    case "remote" when property.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                        remote = property.Value.GetBoolean();
                        break;
                    case "main" or "remote":
                        throw new PackException($"{relative}: \"{property.Name}\" has the wrong type (a {(property.Name == "main" ? "string" : "true or false")} belongs there)");
                    default:
                        throw new PackException($"{relative}: unknown setting \"{property.Name}\" (known: \"main\", \"remote\")");
                }
            }
            return (main, remote);
        }
        catch (JsonException e)
        {
            throw new PackException($"{OstraEngine.JsonPlace.Where(relative, e, bytes)}: not valid JSON ({OstraEngine.JsonPlace.Reason(e)})", e);
        }
    }
}

/// <summary>A file of a bundle folder: the asset name it gets (its file name without extension) and its kind.</summary>
public sealed record AssetSource(string Name, string Kind, string Path, string Relative)
{
    public const string SceneKind = "scene";

    /// <summary>A file that shaders of its bundle include, by its file name; it is no shader of its own.</summary>
    public const string ShaderIncludeSuffix = ".inc.glsl";

    /// <summary>What <see cref="Classify"/> gives a settings asset, before its type is read from the file.</summary>
    public const string AssetKind = "asset";

    private static readonly (string Suffix, string Kind)[] Suffixes =
    [
        (".scene.json", SceneKind),
        (".asset.json", AssetKind),
        (".controller.json", "controller"),
        (".atlas.json", "atlas"),
        (".material.json", "material"),
        (".json", "template"),
        (".png", "texture"),
        (".wav", "sound"),
        (".bank", "soundbank"),
        (".gltf", "model"),
        (".glb", "model"),
        (ShaderIncludeSuffix, "text"),
        (".glsl", "shader"),
    ];

    /// <summary>The kind of a settings asset: the prefix and the content type its file names.</summary>
    public static string AssetKindOf(string path, string relative)
    {
        string? type;
        try
        {
            type = TemplateReader.AssetTypeName(File.ReadAllBytes(path), relative);
        }
        catch (ContentException e)
        {
            throw new PackException(e.Message, e);
        }
        var kind = BundleDecoders.AssetKindPrefix + type;
        return type is { Length: > 0 } && BundleDecoders.IsKnown(kind)
            ? kind
            : throw new PackException($"{relative}: a settings asset names its \"type\", a content type that is no component");
    }

    /// <summary>The asset name and kind a file name gives; a file of no known kind is text.</summary>
    public static (string Name, string Kind) Classify(string fileName)
    {
        foreach (var (suffix, kind) in Suffixes)
        {
            if (fileName.EndsWith(suffix, StringComparison.OrdinalIgnoreCase) && fileName.Length > suffix.Length)
                return (fileName[..^suffix.Length], kind);
        }
        return (System.IO.Path.GetFileNameWithoutExtension(fileName), "text");
    }
}
