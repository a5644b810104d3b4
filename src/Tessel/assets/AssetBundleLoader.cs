using System.Collections;
using System.Text;
using System.Text.Json;
using OstraEngine;
using Tessel.Json;

namespace Tessel.Asset;

/// <summary>
/// The loader over the engine's bundle files. It knows from the "filelist" which bundles ship with the game and which
/// must be downloaded, finds a bundle's file in the bundle, download or streaming root, opens one asynchronously into
/// a pooled record, and accepts downloaded bundles whose fingerprint matches the list.
/// </summary>
public sealed class AssetBundleLoader : AssetLoader
{
    public const string MD5 = "md5";
    public const string FILE_LIST = "filelist";
    public const string ASSETBUNDLE_FOLDER = "AssetBundles";
    public const string DOWNLOAD_FOLDER = "Downloads";

    private static string? m_persistentDataPath;
    private static string? m_streamingAssetPath;
    private static string? m_bundleRoot;
    private static string? m_downloadRoot;
    private static string? m_streamingRoot;

    private BundleManifest? m_Manifest;
    private OstraEngine.Bundle? m_ManifestBundle;
    private readonly HashSet<string> m_ExistBundles = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_TotalBundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, uint> m_RemoteBundles = new(StringComparer.Ordinal);
    private readonly Pool<AssetBundleRef> m_ABPool = new();

    static AssetBundleLoader() => StaticState.Register(typeof(AssetBundleLoader), static () =>
        m_persistentDataPath = m_streamingAssetPath = m_bundleRoot = m_downloadRoot = m_streamingRoot = null);

    /// <summary>The loader singleton when it is a bundle loader, else null.</summary>
    public static AssetBundleLoader? I => Instance as AssetBundleLoader;

    public static string persistentDataPath => m_persistentDataPath ??= Application.PersistentDataPath.Replace('\\', '/');

    public static string streamingAssetsPath => m_streamingAssetPath ??= Application.StreamingPath.Replace('\\', '/');

    /// <summary>Bundles written by the client and the working "filelist".</summary>
    public static string bundleRootPath => m_bundleRoot ??= CombinePath(persistentDataPath, ASSETBUNDLE_FOLDER);

    public static string downloadRootPath => m_downloadRoot ??= CombinePath(persistentDataPath, DOWNLOAD_FOLDER);

    /// <summary>Bundles shipped with the game, with the shipped "filelist" and "md5".</summary>
    public static string streamingRootPath => m_streamingRoot ??= CombinePath(streamingAssetsPath, ASSETBUNDLE_FOLDER);

    /// <summary>The manifest of the bundle "AssetBundles", read on creation; null when the game ships none.</summary>
    public BundleManifest? manifest => m_Manifest;

    /// <summary>The text of the shipped "md5" once read: the id of the shipped script package.</summary>
    public string? md5 { get; set; }

    /// <summary>Set when the shipped "filelist" is damaged: one line naming the file and the place. A start cannot go on.</summary>
    public string? fileListDamage { get; private set; }

    /// <summary>The file of a bundle: in the bundle root, else the download root, else (and when forced) the streaming root.</summary>
    public static string GetAssetBundlePath(string bundleName, bool forcedStreaming)
    {
        if (!forcedStreaming)
        {
            var written = CombinePath(bundleRootPath, bundleName);
            if (File.Exists(written))
                return written;
            var downloaded = CombinePath(downloadRootPath, bundleName);
            if (File.Exists(downloaded))
                return downloaded;
        }
        return CombinePath(streamingRootPath, bundleName);
    }

    /// <summary>A shipped file as a "file://" address, for a web request.</summary>
    public static string GetFilePath(string fileName)
    {
        var path = CombinePath(streamingRootPath, fileName);
        return path.StartsWith(FILE_PREFIX, StringComparison.Ordinal) ? path : FILE_PREFIX + path;
    }

    public static string GetStreamingPath(string fileName) => CombinePath(streamingRootPath, fileName);

    public bool HasBundle(string name) => m_ExistBundles.Contains(name);

    /// <summary>Whether the file list names the bundle at all, present or to download.</summary>
    public bool IsListed(string name) => m_TotalBundles.Contains(name);

    /// <summary>The fingerprint the list expects of a bundle still to download; 0 when none is listed.</summary>
    public uint RemoteCrc(string name) => m_RemoteBundles.GetValueOrDefault(name);

    /// <summary>Accepts a downloaded bundle whose fingerprint matches the list; a CRC of 0 on either side skips the check.</summary>
    public bool AddBundle(string name, uint crc)
    {
        if (!CheckBundle(name, crc))
            return false;
        AcceptBundle(name);
        return true;
    }

    /// <summary>The check of <see cref="AddBundle"/> alone: whether a file of that fingerprint would be accepted.</summary>
    public bool CheckBundle(string name, uint crc)
    {
        if (crc == 0)
            return true;
        var expected = m_RemoteBundles.GetValueOrDefault(name);
        if (expected == 0)
        {
            LogMgr.D("AddBundle {0} : CRC expect is 0", name);
            return true;
        }
        if (crc != expected)
        {
            LogMgr.W("AddBundle {0} failure: CRC expect {1}, get {2}", name, expected, crc);
            return false;
        }
        return true;
    }

    /// <summary>Marks a bundle present, without a check.</summary>
    public void AcceptBundle(string name)
    {
        m_ExistBundles.Add(name);
        m_TotalBundles.Add(name);
        m_RemoteBundles.Remove(name);
    }

    /// <summary>
    /// Reads a "filelist" text: a member with "siz" ships with the game, one with only "crc" is to download.
    /// </summary>
    /// <exception cref="JsonException">The text is no JSON.</exception>
    /// <exception cref="InvalidDataException">A member has neither "siz" nor "crc"; the members before it stay registered.</exception>
    public void InitBundleList(string? json)
    {
        if (JsonVariant.Parse(json ?? "") is not JsonMap root || root["Assets"] is not JsonMap assets)
            return;
        foreach (var (name, entry) in assets)
        {
            m_TotalBundles.Add(name);
            if (!ReadEntry(entry, out var shipped, out var crc))
                throw new InvalidDataException($"{FILE_LIST}: {NoSizeNorCrc(name)}");
            if (shipped)
                m_ExistBundles.Add(name);
            else
                m_RemoteBundles[name] = crc;
        }
    }

    /// <summary>A member with "siz" ships with the game; one without must have a "crc" of 32 bits.</summary>
    private static bool ReadEntry(JsonVariant? entry, out bool shipped, out uint crc)
    {
        var bundle = entry as JsonMap;
        shipped = bundle != null && bundle.ContainsKey("siz");
        crc = 0;
        if (shipped)
            return true;
        if (bundle?["crc"] is not JsonNumber { kind: JsonNumber.Kind.Int64, longValue: >= 0 and <= uint.MaxValue } listed)
            return false;
        crc = (uint)listed.longValue;
        return true;
    }

    private static string NoSizeNorCrc(string name) => $"the bundle \"{name}\" has neither \"siz\" nor a \"crc\"";

    /// <summary>
    /// Reads a file list whole without registering anything: null when <see cref="InitBundleList"/> would read all of
    /// it, else one line that names the file and the place of the first fault, lines and columns counted from 1.
    /// </summary>
    public static string? FindDamage(string fileName, string text)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        JsonVariant? root;
        try
        {
            root = JsonVariant.Parse(utf8);
        }
        catch (JsonException e)
        {
            return JsonPlace.Describe(fileName, e, utf8);
        }
        // A list that names no bundle would leave every start without a UI root, as a damaged one does.
        if (root is not JsonMap map)
            return $"{fileName}:1:1: the list is not a JSON object";
        if (map["Assets"] is not JsonMap assets)
            return map.ContainsKey("Assets")
                ? JsonPlace.Describe(fileName, utf8, RootMemberOffset(utf8, "Assets"), "\"Assets\" is not an object")
                : $"{fileName}:1:1: the list has no \"Assets\"";
        foreach (var (name, entry) in assets)
        {
            if (!ReadEntry(entry, out _, out _))
                return JsonPlace.Describe(fileName, utf8, MemberOffset(utf8, name), NoSizeNorCrc(name));
        }
        return null;
    }

    // Where the top-level member of that name starts; the text has been read once already, so it is well formed.
    private static long RootMemberOffset(ReadOnlySpan<byte> utf8, string name)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = JsonWriting.MaxDepth });
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 1)
                continue;
            if (reader.ValueTextEquals(name))
                return reader.TokenStartIndex;
            reader.Skip();
        }
        return 0;
    }

    // Where the member of "Assets" of that name starts; the text has been read once already, so it is well formed.
    private static long MemberOffset(ReadOnlySpan<byte> utf8, string name)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = JsonWriting.MaxDepth });
        var inAssets = false;
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.PropertyName)
                continue;
            if (reader.CurrentDepth == 1)
            {
                inAssets = reader.ValueTextEquals("Assets");
                if (!inAssets)
                    reader.Skip();
            }
            else if (inAssets && reader.CurrentDepth == 2)
            {
                if (reader.GetString() == name)
                    return reader.TokenStartIndex;
                reader.Skip();
            }
        }
        return 0;
    }

    /// <summary>
    /// Reads the working "filelist" of the bundle root; without one (or when it no longer parses), the shipped list,
    /// which then becomes the working copy.
    /// </summary>
    public IEnumerator LoadFileList()
    {
        var target = CombinePath(bundleRootPath, FILE_LIST);
        if (File.Exists(target) && ReadWorkingList(target))
            yield break;
        var loaded = new LoadedBundle();
        yield return LoadingAsset(typeof(TextAsset), GetFilePath(FILE_LIST), loaded, LoadMethod.Default);
        LogMgr.D("Saving '{0}' to '{1}'", FILE_LIST, target);
        if (loaded.asset is not string text)
        {
            LogMgr.E("The shipped {0} cannot be read; no bundle is known", FILE_LIST);
            yield break;
        }
        // Nothing is registered or copied from a damaged list; the start-up ends on it.
        fileListDamage = FindDamage(GetStreamingPath(FILE_LIST), text);
        if (fileListDamage != null)
            yield break;
        InitBundleList(text);
        SaveWorkingList(target, text);
    }

    // Replaced whole: a copy cut short would otherwise break every later start. A data folder that cannot take it
    // (full or read only) costs only the copy: this start goes on with the shipped list, and so does the next.
    private static void SaveWorkingList(string target, string text)
    {
        try
        {
            WholeFile.WriteAllText(target, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogMgr.W("{0}; the shipped list is used", e.Message);
        }
    }

    /// <summary>Reads the working list; a damaged one registers nothing and is replaced by the shipped list.</summary>
    private bool ReadWorkingList(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogMgr.E("The working {0} cannot be read ({1}); the shipped list replaces it", path, e.Message);
            return false;
        }
        if (FindDamage(path, text) is { } damage)
        {
            LogMgr.E("The working list is damaged and the shipped list replaces it: {0}", damage);
            return false;
        }
        InitBundleList(text);
        return true;
    }

    /// <summary>Reads the shipped "md5" text into <see cref="md5"/> (null when it cannot be read).</summary>
    public IEnumerator LoadMD5()
    {
        var loaded = new LoadedBundle();
        yield return LoadingAsset(typeof(TextAsset), GetFilePath(MD5), loaded, LoadMethod.Default);
        md5 = loaded.asset as string;
    }

    protected override void Awaking()
    {
        base.Awaking();
        // The bundle stays open for the whole run. Requests never resolve dependencies from it: each opens exactly the
        // bundle of its path.
        var path = GetAssetBundlePath(ASSETBUNDLE_FOLDER, false);
        if (!File.Exists(path))
            return;
        m_ManifestBundle = OstraEngine.Bundle.Open(path);
        m_Manifest = m_ManifestBundle?.Manifest;
    }

    public override BundleStat GetBundleStat(AsyncLoadingTask task)
    {
        var name = task.bundleName;
        if (task.bundleType == BundleType.FileAsset || string.IsNullOrEmpty(name) || m_ExistBundles.Contains(name)
            || File.Exists(CombinePath(bundleRootPath, name)) || File.Exists(CombinePath(downloadRootPath, name)))
            return BundleStat.Local;
        return m_TotalBundles.Contains(name) ? BundleStat.Remote : BundleStat.NotExist;
    }

    public override IEnumerator PerformTask(AsyncLoadingTask task)
    {
        var bundleName = task.bundleName!;
        var open = OstraEngine.Bundle.OpenAsync(GetAssetBundlePath(bundleName, task.forcedStreaming));
        while (!open.IsDone)
        {
            task.loadingProgress = 0.5f * open.Progress;
            OnLoading(bundleName, task.loadingProgress);
            yield return null;
        }
        if (open.Bundle is not { } bundle)
        {
            LogMgr.W("{0}加载失败。", task);
            yield break;
        }
        var assets = empty;
        if (!bundle.IsSceneBundle && task.allowCache)
        {
            var all = bundle.LoadAllAssetsAsync();
            while (!all.IsDone)
            {
                task.loadingProgress = Math.Min(0.999f, 0.5f + 0.5f * all.Progress);
                OnLoading(bundleName, task.loadingProgress);
                yield return null;
            }
            assets = all.AllAssets;
        }
        task.loadingProgress = 1;
        OnLoading(bundleName, 1);
        var abr = m_ABPool.Get();
        abr.Init(bundleName, bundle, assets, task.method);
        task.bundle = abr;
    }

    public override void ReleaseAbr(AbstractAssetBundleRef abr)
    {
        if (abr is AssetBundleRef record)
            m_ABPool.Release(record);
    }

    /// <summary>Schedules a bundle request whose bundle opens from the streaming root even when a copy is on disk.</summary>
    public void StreamingTask(string path, LoadMethod method, DelegateAssetBundleLoaded? onLoaded)
    {
        var task = NewTask(path, method, onLoaded);
        task.forcedStreaming = true;
        ScheduleTask(task);
    }

    /// <summary>Starts loading a scene of an open bundle: "Scenes/Town" loads the scene "Town".</summary>
    public override SceneLoad LoadLevelAsync(string path, LoadSceneMode mode)
    {
        GetAssetpath(path, out var bundleName, out var assetName);
        return SceneManager.LoadSceneAsync(string.IsNullOrEmpty(bundleName) ? path : assetName!, mode);
    }

    public IEnumerator TransferAll()
    {
        yield return null;
    }

    protected override void Destroying()
    {
        foreach (var abr in m_LoadedAssetBundles.Values)
        {
            if (abr is AssetBundleRef { m_Assetbundle: { } bundle })
                bundle.Unload(true);
        }
        m_ManifestBundle?.Unload(true);
        m_ManifestBundle = null;
        base.Destroying();
    }

    protected override void OnApplicationQuit() => AssetsTransfer.StopTransfer();
}
