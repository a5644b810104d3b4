namespace OstraEngine;

/// <summary>
/// The built-in resources: files under the content folder's "builtin" folder, loaded by name without extension.
/// A ".json" file is a template; any file also loads as a <see cref="TextAsset"/>. Loaded resources are kept.
/// </summary>
public static class Resources
{
    public const string FolderName = "builtin";

    private static readonly Dictionary<(string, Type), EngineObject?> loaded = [];

    public static string Folder => Path.Combine(Application.StreamingPath, FolderName);

    /// <summary>A template when there is a "name.json", else the first file of that name as text; null when there is none.</summary>
    public static EngineObject? Load(string name) => Load(name, typeof(EngineObject));

    public static T? Load<T>(string name) where T : EngineObject => Load(name, typeof(T)) as T;

    public static EngineObject? Load(string name, Type type)
    {
        if (loaded.TryGetValue((name, type), out var known) && known)
            return known;
        var asset = Read(name, type);
        loaded[(name, type)] = asset;
        return asset;
    }

    private static EngineObject? Read(string name, Type type)
    {
        var template = Path.Combine(Folder, name + ".json");
        if (type.IsAssignableFrom(typeof(SceneObject)) && File.Exists(template))
            return TemplateReader.ReadTemplate(File.ReadAllBytes(template), Path.Combine(FolderName, name + ".json"));
        if (type.IsAssignableFrom(typeof(TextAsset)) && FindFile(name) is { } file)
            return new TextAsset(Path.GetFileName(name), File.ReadAllBytes(file));
        return null;
    }

    private static string? FindFile(string name)
    {
        var folder = Path.GetDirectoryName(Path.Combine(Folder, name))!;
        if (!Directory.Exists(folder))
            return null;
        var fileName = Path.GetFileName(name);
        foreach (var file in Directory.EnumerateFiles(folder, fileName + ".*").Order(StringComparer.Ordinal))
        {
            if (Path.GetFileNameWithoutExtension(file) == fileName)
                return file;
        }
        return null;
    }

    internal static void Reset() => loaded.Clear();
}
