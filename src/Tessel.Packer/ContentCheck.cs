using OstraEngine;

namespace Tessel.Packer;

/// <summary>
/// Reads each input the way the engine will, so that a bad one fails the pack with its file and place instead of
/// failing the game. The engine runs silently meanwhile, with the game's layers and tags and the client's types.
/// </summary>
internal sealed class ContentCheck : IDisposable
{
    private readonly bool writesLog;

    public ContentCheck(ContentFolder content, string scratch)
    {
        EngineSettings settings;
        try
        {
            settings = GameSettings.Read(content.Root);
        }
        catch (ContentException e)
        {
            throw new PackException(e.Message, e);
        }
        writesLog = Log.WritesToStandardError;
        Log.WritesToStandardError = false;
        Engine.Boot(EngineDevices.Silent(new StoragePaths(scratch, content.Root), new ManualClock()), new EngineSettings
        {
            ProductName = settings.ProductName,
            Version = settings.Version,
            Layers = settings.Layers,
            Tags = settings.Tags,
            ContentAssemblies = [typeof(CLZF2).Assembly],
        });
        // Other bundles are not open here; a reference to their assets is the game's to resolve. Models placed in
        // templates are read from the content folder, so that the nodes a template names are checked too.
        var bundles = content.Bundles();
        TemplateReader.ResolveAsset = (path, type) => type.IsAssignableFrom(typeof(SceneObject)) ? FindModel(bundles, path) : null;
        Settings = settings;
    }

    private readonly Dictionary<string, SceneObject?> models = new(StringComparer.Ordinal);

    private SceneObject? FindModel(IReadOnlyList<BundleSource> bundles, string path)
    {
        if (models.TryGetValue(path, out var known))
            return known;
        var slash = path.LastIndexOf('/');
        SceneObject? found = null;
        if (slash > 0)
        {
            var bundleName = path[..slash].ToLowerInvariant();
            var assetName = path[(slash + 1)..];
            foreach (var bundle in bundles)
            {
                if (bundle.Name != bundleName)
                    continue;
                foreach (var asset in bundle.Assets)
                {
                    if (asset.Kind == "model" && asset.Name == assetName)
                        found = ModelImporter.Import(asset.Path).Root;
                }
            }
        }
        models[path] = found;
        return found;
    }

    public EngineSettings Settings { get; }

    public void Check(AssetSource asset, byte[] bytes)
    {
        try
        {
            switch (asset.Kind)
            {
                case AssetSource.SceneKind:
                    TemplateReader.ReadScene(bytes, asset.Relative);
                    break;
                case "template":
                    TemplateReader.ReadTemplate(bytes, asset.Relative);
                    break;
                case "controller":
                    AnimatorControllerReader.Read(asset.Relative, new TextAsset(asset.Name, bytes).Text, static name => new AnimationClip(name));
                    break;
                case "texture":
                    if (!IsImage(bytes))
                        throw new PackException($"{asset.Relative}: not a PNG image");
                    break;
                case "material":
                    MaterialReader.Read(bytes, asset.Relative, asset.Name);
                    break;
                case "sound":
                    WavFile.Read(asset.Relative, bytes);
                    break;
                case "soundbank":
                    SoundBank.Read(bytes, asset.Relative);
                    break;
                case var settings when settings.StartsWith(BundleDecoders.AssetKindPrefix, StringComparison.Ordinal):
                    TemplateReader.ReadAsset(bytes, asset.Relative);
                    break;
                case "model":
                    ModelImporter.Import(asset.Relative, bytes, address => ReadBeside(asset, address));
                    break;
                case "shader":
                    ShaderIncludes.Expand(new TextAsset(asset.Name, bytes).Text, asset.Relative,
                        file => Path.GetFileName(file) == file && ReadBeside(asset, file) is { } included ? new TextAsset(file, included).Text : null);
                    break;
            }
        }
        catch (Exception e) when (e is ContentException or InvalidDataException or SoundBankException)
        {
            throw new PackException(e.Message.StartsWith(asset.Relative, StringComparison.Ordinal) ? e.Message : $"{asset.Relative}: {e.Message}", e);
        }
    }

    // A file of the asset's own folder, as the bundle's zip will hold it beside the asset.
    private static byte[]? ReadBeside(AssetSource asset, string file)
    {
        var path = Path.Combine(Path.GetDirectoryName(asset.Path)!, file);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    private static bool IsImage(byte[] bytes)
    {
        try
        {
            return new Texture2D(1, 1).LoadImage(bytes);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        Engine.Reset();
        Log.WritesToStandardError = writesLog;
    }
}
