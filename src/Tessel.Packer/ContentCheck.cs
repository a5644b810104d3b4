using OstraEngine;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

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
        // A reference to an asset of any bundle of the content finds it as the game would, in that bundle opened
        // as it stands, unchecked; what is in no bundle of the content is missing, and the reader says so.
        bundles = content.Bundles().ToDictionary(bundle => bundle.Name, StringComparer.Ordinal);
        TemplateReader.ResolveAsset = (path, type) => Resources.Load(path, type) ?? OpenedFor(path)?.LoadAsset(path[(path.LastIndexOf('/') + 1)..], type);
        // The game loads every shader before anything else, and materials find theirs by name.
        OpenedFor("shaders/")?.LoadAllAssets(typeof(Shader));
        Log.MessageLogged += Note;
        Settings = settings;
    }

    private readonly Dictionary<string, BundleSource> bundles;
    private readonly Dictionary<string, OstraEngine.Bundle?> opened = new(StringComparer.Ordinal);
    private readonly List<string> warnings = [];
    private Dictionary<string, AnimationClip>? clips;

    private OstraEngine.Bundle? OpenedFor(string path)
    {
        var slash = path.LastIndexOf('/');
        if (slash <= 0)
            return null;
        var name = path[..slash].ToLowerInvariant();
        if (!opened.TryGetValue(name, out var bundle))
        {
            bundle = bundles.TryGetValue(name, out var source) ? OstraEngine.Bundle.Open(ContentPacker.BundleBytes(source, check: null), source.Folder) : null;
            opened[name] = bundle;
        }
        return bundle;
    }

    // What the engine warns of while it reads an input is a fault of the content: a missing asset, a model that a
    // box stands in for.
    private void Note(LogMessage message)
    {
        if (message.Level >= LogLevel.Warning)
            warnings.Add(message.Text);
    }

    // Every clip of every model of the content, by name: a controller's motion must be one of them.
    private AnimationClip? FindClip(string name)
    {
        if (clips is null)
        {
            clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
            foreach (var bundle in bundles.Values)
            {
                foreach (var asset in bundle.Assets)
                {
                    if (asset.Kind != "model")
                        continue;
                    foreach (var clip in ModelImporter.Import(asset.Path).Clips)
                        clips.TryAdd(clip.Name, clip);
                }
            }
        }
        return clips.GetValueOrDefault(name);
    }

    public EngineSettings Settings { get; }

    public void Check(AssetSource asset, byte[] bytes)
    {
        warnings.Clear();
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
                    AnimatorControllerReader.Read(asset.Relative, new TextAsset(asset.Name, bytes).Text, FindClip);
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
        if (warnings.Count > 0)
            throw new PackException(warnings[0].StartsWith(asset.Relative, StringComparison.Ordinal) ? warnings[0] : $"{asset.Relative}: {warnings[0]}");
    }

    /// <summary>Compiles a script without running it, so that a syntax error fails the pack with its file and line.</summary>
    public static void CheckScript(byte[] source, string relative)
    {
        var L = luaL_newstate();
        try
        {
            if (LuaEnv.LoadBuffer(L, source, "@" + relative) != LUA_OK)
                throw new PackException(ToStringOrNull(L, -1) ?? $"{relative}: does not compile");
        }
        finally
        {
            lua_close(L);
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
        Log.MessageLogged -= Note;
        Engine.Reset();
        Log.WritesToStandardError = writesLog;
    }
}
