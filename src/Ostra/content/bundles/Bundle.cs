using System.IO.Compression;

namespace OstraEngine;

/// <summary>
/// A zip file of assets or scenes with a manifest (<see cref="BundleManifest"/>). The file is read whole when the bundle
/// opens, so an open bundle holds no lock on it and the file may be replaced or deleted. Assets decode on their first
/// load and are kept until the bundle unloads; the scenes of open bundles are found by <see cref="SceneManager"/>.
/// Opening a bundle opens nothing else: a bundle that needs another leaves it to its caller. Main thread only.
/// </summary>
public sealed partial class Bundle
{
    private static readonly List<Bundle> open = [];

    private readonly BundleManifest manifest;
    private readonly ZipArchive zip;
    private readonly Dictionary<BundleEntry, EngineObject> loadedObjects = [];
    private readonly Dictionary<BundleEntry, Sprite> wholeTextureSprites = [];
    private readonly Dictionary<BundleEntry, ImportedModel> models = [];

    static Bundle() => Engine.AddResetStep(ForgetAll);

    private Bundle(BundleManifest manifest, ZipArchive zip, string source)
    {
        this.manifest = manifest;
        this.zip = zip;
        Source = source;
    }

    /// <summary>The bundle's name from its manifest, such as "ui/atlas/common".</summary>
    public string Name => manifest.Name;

    /// <summary>Where the bundle was read from, for messages.</summary>
    public string Source { get; }

    /// <summary>What the bundle holds, as its manifest lists it.</summary>
    public BundleManifest Manifest => manifest;

    public IReadOnlyList<BundleEntry> Assets => manifest.Assets;

    public IReadOnlyList<BundleEntry> Scenes => manifest.Scenes;

    /// <summary>A bundle of scenes, which holds no assets.</summary>
    public bool IsSceneBundle => manifest.Scenes.Count > 0;

    /// <summary>True from the open until <see cref="Unload"/>.</summary>
    public bool IsLoaded { get; private set; } = true;

    /// <summary>The bundles open now, in the order they opened.</summary>
    public static IReadOnlyList<Bundle> Loaded => open;

    /// <summary>Opens a bundle file at once; null, with the reason logged, when it is missing or no bundle.</summary>
    public static Bundle? Open(string path)
    {
        byte[] bytes;
        try
        {
            bytes = ReadShared(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The bundle {path} cannot be read: {e.Message}");
            return null;
        }
        return Open(bytes, path);
    }

    /// <summary>Opens a bundle from its file's bytes; null, with the reason logged, when they are no bundle.</summary>
    public static Bundle? Open(byte[] bytes, string source)
    {
        Bundle bundle;
        try
        {
            bundle = Parse(bytes, source);
        }
        catch (InvalidDataException e)
        {
            Log.Error($"The bundle {source} cannot be opened: {e.Message}");
            return null;
        }
        if (FindOpen(bundle.Name) is { } already)
        {
            bundle.zip.Dispose();
            Log.Error($"The bundle {source} cannot be opened: the bundle \"{bundle.Name}\" is already open from {already.Source}");
            return null;
        }
        open.Add(bundle);
        return bundle;
    }

    /// <summary>The open bundle of that name, or null.</summary>
    public static Bundle? FindOpen(string name)
    {
        foreach (var bundle in open)
        {
            if (bundle.Name == name)
                return bundle;
        }
        return null;
    }

    /// <summary>
    /// An asset of an open bundle by its path: "Atlas/Common/icon" is the asset "icon" of the bundle "atlas/common".
    /// Null when that bundle is not open or has no such asset of the type.
    /// </summary>
    public static EngineObject? FindAsset(string path, Type type)
    {
        var slash = path.LastIndexOf('/');
        if (slash <= 0 || slash == path.Length - 1)
            return null;
        return FindOpen(path[..slash].ToLowerInvariant())?.LoadAsset(path[(slash + 1)..], type);
    }

    /// <summary>Whether the bundle lists an asset of that name (of that type when one is given).</summary>
    public bool Contains(string name, Type? type = null) => FindEntry(name, type) is not null;

    /// <summary>
    /// The asset of that name whose type is <paramref name="type"/> or derives from it (any type when none is given),
    /// decoding it on its first load. The empty name stands for the main asset. Null, with the reason logged when it is
    /// one, for an asset that is not there, does not decode, or when the bundle is unloaded. A texture asked for as a
    /// sprite gives a sprite of the whole texture.
    /// </summary>
    public EngineObject? LoadAsset(string name, Type? type = null)
    {
        if (!IsLoaded)
            return null;
        var wanted = name.Length == 0 ? manifest.Main : name;
        if (FindEntry(wanted, type) is { } entry)
            return Load(entry);
        return type == typeof(Sprite) && FindEntry(wanted, typeof(Texture2D)) is { } picture ? WholeTextureSprite(picture) : null;
    }

    private Sprite? WholeTextureSprite(BundleEntry picture)
    {
        if (wholeTextureSprites.TryGetValue(picture, out var known) && known)
            return known;
        if (Load(picture) is not Texture2D texture)
            return null;
        var sprite = Sprite.Create(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
        sprite.Name = picture.Name;
        wholeTextureSprites[picture] = sprite;
        return sprite;
    }

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>Every asset of the type (all when none is given), in manifest order; those that fail to decode are left out.</summary>
    public EngineObject[] LoadAllAssets(Type? type = null)
    {
        var assets = new List<EngineObject>();
        if (!IsLoaded)
            return [];
        foreach (var entry in manifest.Assets)
        {
            if (Fits(entry, type) && Load(entry) is { } asset)
                assets.Add(asset);
        }
        return [.. assets];
    }

    /// <summary>
    /// Closes the bundle. With <paramref name="destroyLoadedObjects"/> the assets loaded from it are destroyed at the end
    /// of the frame; without, they stay usable for as long as something holds them. Loads still pending end with null.
    /// </summary>
    public void Unload(bool destroyLoadedObjects)
    {
        if (!IsLoaded)
            return;
        IsLoaded = false;
        open.Remove(this);
        if (destroyLoadedObjects)
        {
            foreach (var asset in loadedObjects.Values)
                EngineObject.Destroy(asset);
            foreach (var model in models.Values)
            {
                foreach (var part in ((IEnumerable<EngineObject>)model.Meshes).Concat(model.Materials).Concat(model.Textures).Concat(model.Clips))
                    EngineObject.Destroy(part);
            }
        }
        loadedObjects.Clear();
        wholeTextureSprites.Clear();
        models.Clear();
        zip.Dispose();
        EndPendingLoads(this);
    }

    /// <summary>Unloads every open bundle.</summary>
    public static void UnloadAll(bool destroyLoadedObjects)
    {
        foreach (var bundle in open.ToArray())
            bundle.Unload(destroyLoadedObjects);
    }

    public override string ToString() => $"{Name} ({Source})";

    /// <summary>The scene of that name in an open bundle, for the scene manager; null when none has it.</summary>
    internal static SceneFile? FindScene(string sceneName)
    {
        foreach (var bundle in open)
        {
            foreach (var scene in bundle.manifest.Scenes)
            {
                if (scene.Name == sceneName)
                    return new SceneFile(bundle.SourceOf(scene), bundle.ReadScene(scene));
            }
        }
        return null;
    }

    /// <summary>
    /// A clip for a controller, by name: from the models of this bundle first, loading them, then from the models
    /// already loaded from other open bundles.
    /// </summary>
    internal AnimationClip? FindClip(string name)
    {
        foreach (var entry in manifest.Assets)
        {
            if (entry.Kind == "model")
                Load(entry);
        }
        foreach (var bundle in open.Prepend(this))
        {
            foreach (var model in bundle.models.Values)
            {
                foreach (var clip in model.Clips)
                {
                    if (clip.Name == name)
                        return clip;
                }
            }
        }
        return null;
    }

    internal void Remember(BundleEntry entry, ImportedModel model) => models[entry] = model;

    /// <summary>The bytes of any file of the bundle, listed or not; null when it has none of that name.</summary>
    internal byte[]? ReadFile(string file) => zip.GetEntry(file) is null ? null : ReadEntry(new BundleEntry { Name = file, File = file });

    internal BundleEntry? FindEntry(string name, Type? type)
    {
        foreach (var entry in manifest.Assets)
        {
            if (entry.Name == name && Fits(entry, type))
                return entry;
        }
        return null;
    }

    internal EngineObject? Load(BundleEntry entry)
    {
        if (loadedObjects.TryGetValue(entry, out var known) && known)
            return known;
        var source = SourceOf(entry);
        try
        {
            var asset = BundleDecoders.Run(this, entry, ReadEntry(entry), source);
            loadedObjects[entry] = asset;
            return asset;
        }
        catch (Exception e) when (e is ContentException or InvalidDataException or IOException)
        {
            Log.Error($"The asset \"{entry.Name}\" of the bundle {Name} cannot be loaded: {e.Message}");
            return null;
        }
    }

    private byte[] ReadScene(BundleEntry scene)
    {
        try
        {
            return ReadEntry(scene);
        }
        catch (InvalidDataException e)
        {
            throw new ContentException($"{SourceOf(scene)}: {e.Message}", e);
        }
    }

    private static bool Fits(BundleEntry entry, Type? type) =>
        type is null || (BundleDecoders.TypeOf(entry.Kind) is { } made && type.IsAssignableFrom(made));

    private string SourceOf(BundleEntry entry) => $"{Name}/{entry.File}";

    private byte[] ReadEntry(BundleEntry entry)
    {
        var zipEntry = zip.GetEntry(entry.File) ?? throw new InvalidDataException($"{SourceOf(entry)} is not in the bundle");
        return ReadChecked(zipEntry);
    }

    private static byte[] ReadChecked(ZipArchiveEntry zipEntry)
    {
        using var stream = zipEntry.Open();
        using var bytes = new MemoryStream(zipEntry.Length is > 0 and < int.MaxValue ? (int)zipEntry.Length : 0);
        stream.CopyTo(bytes);
        // The zip reader checks no checksum of its own, so a damaged entry would pass as other bytes.
        if (ZipCrc.Of(bytes.GetBuffer().AsSpan(0, (int)bytes.Length)) != zipEntry.Crc32)
            throw new InvalidDataException($"{zipEntry.FullName} is damaged: its checksum does not match");
        return bytes.ToArray();
    }

    // The sharing lets the file be replaced or deleted while it is read; once read it is not held at all.
    private static FileStream OpenShared(string path) =>
        new(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1, FileOptions.SequentialScan);

    private static byte[] ReadShared(string path)
    {
        using var stream = OpenShared(path);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static Bundle Parse(byte[] bytes, string source)
    {
        ZipArchive zip;
        try
        {
            zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
        {
            throw new InvalidDataException($"not a zip file ({e.Message})", e);
        }
        try
        {
            var manifestEntry = zip.GetEntry(BundleManifest.EntryName) ?? throw new InvalidDataException($"no {BundleManifest.EntryName}");
            var manifest = BundleManifest.Read(ReadChecked(manifestEntry));
            foreach (var entry in manifest.Assets.Concat(manifest.Scenes))
            {
                if (zip.GetEntry(entry.File) is null)
                    throw new InvalidDataException($"{BundleManifest.EntryName} lists \"{entry.File}\", which the bundle lacks");
            }
            VerifyEntries(zip);
            return new Bundle(manifest, zip, source);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            zip.Dispose();
            throw new InvalidDataException(e.Message, e);
        }
    }

    /// <summary>
    /// Checks every entry against its checksum when the bundle opens, so that a damaged file is found whole and at
    /// once, and not as one asset that fails when it is first loaded, perhaps long after, perhaps never.
    /// </summary>
    private static void VerifyEntries(ZipArchive zip)
    {
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(1 << 16);
        try
        {
            foreach (var zipEntry in zip.Entries)
            {
                uint crc;
                try
                {
                    using var stream = zipEntry.Open();
                    crc = ZipCrc.Of(stream, buffer);
                }
                catch (InvalidDataException e)
                {
                    throw new InvalidDataException($"{zipEntry.FullName} is damaged: {e.Message}", e);
                }
                if (crc != zipEntry.Crc32)
                    throw new InvalidDataException($"{zipEntry.FullName} is damaged: its checksum does not match");
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static void ForgetAll()
    {
        foreach (var bundle in open)
        {
            bundle.IsLoaded = false;
            bundle.zip.Dispose();
        }
        open.Clear();
        ForgetRequests();
    }
}
