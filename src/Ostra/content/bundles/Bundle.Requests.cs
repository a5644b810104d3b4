namespace OstraEngine;

// The asynchronous opens and loads. They advance at the start of each frame, beside input: an open reads its file a
// slice a frame, so its progress shows, and a load decodes in the frame after its request.
public sealed partial class Bundle
{
    /// <summary>How much of a bundle file an open reads in one frame.</summary>
    public const int ReadSlice = 4 << 20;

    private static readonly List<BundleRequest> opening = [];
    private static readonly List<AssetRequest> loading = [];
    private static readonly RequestPump pump = new();

    /// <summary>Starts opening a bundle file; the request ends with the bundle, or with null when it is missing or no bundle.</summary>
    public static BundleRequest OpenAsync(string path)
    {
        var request = new BundleRequest(path);
        opening.Add(request);
        Engine.AddSystem(EnginePhase.Input, pump);
        return request;
    }

    /// <summary>Starts loading an asset as <see cref="LoadAsset(string, Type?)"/> does; it ends in a later frame.</summary>
    public AssetRequest LoadAssetAsync(string name, Type? type = null) => Queue(new AssetRequest(this, name, type, all: false));

    public AssetRequest LoadAssetAsync<T>(string name) where T : EngineObject => LoadAssetAsync(name, typeof(T));

    /// <summary>Starts loading every asset of the type, as <see cref="LoadAllAssets"/> does.</summary>
    public AssetRequest LoadAllAssetsAsync(Type? type = null) => Queue(new AssetRequest(this, "", type, all: true));

    private AssetRequest Queue(AssetRequest request)
    {
        if (!IsLoaded)
        {
            request.Finish([]);
            return request;
        }
        loading.Add(request);
        Engine.AddSystem(EnginePhase.Input, pump);
        return request;
    }

    private static void EndPendingLoads(Bundle bundle)
    {
        for (var i = loading.Count - 1; i >= 0; i--)
        {
            if (loading[i].Bundle != bundle)
                continue;
            var request = loading[i];
            loading.RemoveAt(i);
            request.Finish([]);
        }
    }

    private static void ForgetRequests()
    {
        foreach (var request in opening)
            request.Abandon();
        opening.Clear();
        loading.Clear();
    }

    private static void AdvanceRequests()
    {
        // Index loops over copies: a finished request's callback may start new ones, which wait for the next frame.
        var opens = opening.ToArray();
        foreach (var request in opens)
        {
            if (request.Advance())
                opening.Remove(request);
        }
        var loads = loading.ToArray();
        foreach (var request in loads)
        {
            if (!loading.Remove(request))
                continue;
            request.Finish(request.Bundle.LoadForRequest(request));
        }
    }

    private EngineObject[] LoadForRequest(AssetRequest request)
    {
        if (request.LoadsAll)
            return LoadAllAssets(request.Type);
        return LoadAsset(request.AssetName, request.Type) is { } asset ? [asset] : [];
    }

    private sealed class RequestPump : IEngineSystem
    {
        public void Update() => AdvanceRequests();
    }

    internal static FileStream OpenForReading(string path) => OpenShared(path);
}

/// <summary>A bundle being opened over frames; yield it in a routine to wait for the end.</summary>
public sealed class BundleRequest : WaitCondition
{
    private readonly string path;
    private FileStream? stream;
    private byte[]? bytes;
    private int read;

    internal BundleRequest(string path) => this.path = path;

    public string Path => path;

    /// <summary>From 0 to 1 as the file is read; 1 once done.</summary>
    public float Progress { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>The open bundle once done; null while opening and when the open failed.</summary>
    public Bundle? Bundle { get; private set; }

    /// <summary>Raised once when the open ends, with or without a bundle.</summary>
    public event Action<BundleRequest>? Completed;

    public override bool KeepWaiting => !IsDone;

    // One slice of the file a frame; true once the request has ended.
    internal bool Advance()
    {
        try
        {
            if (stream is null)
            {
                stream = Bundle.OpenForReading(path);
                bytes = new byte[stream.Length];
            }
            read += stream.Read(bytes!, read, Math.Min(Bundle.ReadSlice, bytes!.Length - read));
            if (read < bytes.Length && stream.Position < stream.Length)
            {
                Progress = Math.Min(0.999f, (float)read / bytes.Length);
                return false;
            }
            Close();
            if (read < bytes.Length)
                throw new IOException($"the file ended after {read} of {bytes.Length} bytes");
            End(Bundle.Open(bytes, path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Close();
            Log.Error($"The bundle {path} cannot be read: {e.Message}");
            End(null);
        }
        return true;
    }

    internal void Abandon() => Close();

    private void Close()
    {
        stream?.Dispose();
        stream = null;
    }

    private void End(Bundle? bundle)
    {
        bytes = null;
        Bundle = bundle;
        Progress = 1;
        IsDone = true;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>An asset, or all assets, of a bundle being loaded; yield it in a routine to wait for the end.</summary>
public sealed class AssetRequest : WaitCondition
{
    internal AssetRequest(Bundle bundle, string assetName, Type? type, bool all)
    {
        Bundle = bundle;
        AssetName = assetName;
        Type = type;
        LoadsAll = all;
    }

    public Bundle Bundle { get; }

    public string AssetName { get; }

    public Type? Type { get; }

    /// <summary>0 while pending, 1 once done.</summary>
    public float Progress => IsDone ? 1 : 0;

    public bool IsDone { get; private set; }

    /// <summary>The loaded asset once done; null when it is missing, failed, or its bundle unloaded first.</summary>
    public EngineObject? Asset => AllAssets.Length > 0 ? AllAssets[0] : null;

    /// <summary>Every asset loaded by a request for all of them; the one asset otherwise.</summary>
    public EngineObject[] AllAssets { get; private set; } = [];

    /// <summary>Raised once when the load ends, with or without an asset.</summary>
    public event Action<AssetRequest>? Completed;

    public override bool KeepWaiting => !IsDone;

    internal bool LoadsAll { get; }

    internal void Finish(EngineObject[] assets)
    {
        AllAssets = assets;
        IsDone = true;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
