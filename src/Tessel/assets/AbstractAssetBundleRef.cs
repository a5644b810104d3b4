using System.Collections;
using OstraEngine;

namespace Tessel.Asset;

/// <summary>
/// The record of one opened bundle or loaded "file://" asset in the loader's tables: it answers look-ups from what it
/// holds, remembers its last use, and unloads itself as its <see cref="LoadMethod"/> allows. There is no reference count.
/// </summary>
public abstract class AbstractAssetBundleRef : IComparable<AbstractAssetBundleRef>
{
    protected string m_Name = "";
    public string group = "";
    public LoadMethod method;

    /// <summary>Real time since start-up of the last use, in seconds; 0 after an unload.</summary>
    public float lastLoaded;

    /// <summary>The bundle name (for a file asset, its address); setting it also sets <see cref="group"/>.</summary>
    public string name
    {
        get => m_Name;
        set
        {
            m_Name = value ?? "";
            group = AssetLoader.GetGroup(m_Name);
        }
    }

    public bool allowUnload => (method & LoadMethod.Always) == 0;

    public virtual BundleType bundleType => BundleType.AssetBundle;

    /// <summary>Drops what the record holds; with <paramref name="markAsLoaded"/> it stays open holding nothing.</summary>
    public abstract void UnloadAssets(bool markAsLoaded);

    public abstract bool IsEmpty();

    public virtual bool hasAsset => true;

    public abstract EngineObject? LoadFromBundle(string? assetName, Type? type);

    public abstract EngineObject? LoadFromCache(string? assetName, Type? type);

    /// <summary>Loads the task's asset into <see cref="AsyncLoadingTask.asset"/>; queues no callback.</summary>
    public abstract IEnumerator LoadAsync(AsyncLoadingTask task);

    public virtual void LoadAllAssetsAsync()
    {
    }

    /// <summary>From what is held first, then from the bundle.</summary>
    public EngineObject? Load(string? assetName, Type? type) => LoadFromCache(assetName, type) ?? LoadFromBundle(assetName, type);

    /// <summary>Unloads unless the method keeps the record and the unload is not forced.</summary>
    public void Unload(bool forced)
    {
        if ((method & LoadMethod.Always) != 0 && !forced)
            return;
        lastLoaded = 0;
        UnloadAssets(false);
    }

    public void Release() => UnloadAssets(true);

    public override string ToString()
    {
        var file = m_Name[(m_Name.LastIndexOf('/') + 1)..];
        var dot = file.LastIndexOf('.');
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "[<{0}>{1}|{2} @{3:0.0000}]", group, dot < 0 ? file : file[..dot], method, lastLoaded);
    }

    // Equal times never give 0: the order among them does not matter.
    public int CompareTo(AbstractAssetBundleRef? other) => other is not null && lastLoaded < other.lastLoaded ? -1 : 1;

    protected static bool Fits(EngineObject? asset, string? assetName, Type? type) =>
        asset && asset!.Name == assetName && (type is null || type.IsInstanceOfType(asset));

    protected static bool OfType(EngineObject? asset, Type? type) => asset && (type is null || type.IsInstanceOfType(asset));
}

/// <summary>The record of an engine bundle; pooled by the bundle loader.</summary>
public sealed class AssetBundleRef : AbstractAssetBundleRef
{
    public OstraEngine.Bundle? m_Assetbundle;
    public EngineObject[]? m_Assets;
    public readonly List<EngineObject> m_CachedAssets = [];

    public void Init(string bundleName, OstraEngine.Bundle? bundle, EngineObject[] assets, LoadMethod loadMethod)
    {
        if (loadMethod == LoadMethod.Forever && bundle is not null)
        {
            // The loaded objects stay; only the asset array serves from now on.
            bundle.Unload(false);
            bundle = null;
        }
        name = bundleName;
        method = loadMethod;
        m_Assetbundle = bundle;
        m_Assets = assets;
        m_CachedAssets.Clear();
    }

    public override bool hasAsset => m_Assetbundle is null || !m_Assetbundle.IsSceneBundle;

    public override bool IsEmpty() => m_Assets is null;

    public void CacheAssets(EngineObject[] assets) => m_Assets = assets;

    public override EngineObject? LoadFromCache(string? assetName, Type? type)
    {
        if (string.IsNullOrEmpty(assetName))
        {
            if (m_Assets is { Length: > 0 })
            {
                foreach (var asset in m_Assets)
                {
                    if (OfType(asset, type))
                        return asset;
                }
            }
            else if (m_CachedAssets.Count > 0)
            {
                foreach (var asset in m_CachedAssets)
                {
                    if (OfType(asset, type))
                        return asset;
                }
            }
        }
        if (m_Assets != null)
        {
            foreach (var asset in m_Assets)
            {
                if (Fits(asset, assetName, type))
                    return asset;
            }
        }
        foreach (var asset in m_CachedAssets)
        {
            if (Fits(asset, assetName, type))
                return asset;
        }
        return null;
    }

    public override EngineObject? LoadFromBundle(string? assetName, Type? type)
    {
        if (m_Assetbundle is not { IsLoaded: true } bundle || bundle.IsSceneBundle)
            return null;
        var started = Time.RealtimeSinceStartup;
        var asset = bundle.LoadAsset(assetName ?? "", type);
        if (asset is not null)
            m_CachedAssets.Add(asset);
        var spent = Time.RealtimeSinceStartup - started;
        if (spent > 0.1f)
            LogMgr.W("加载[{0}/{1}]={2}。消耗：{3}秒。", name, assetName, asset, spent);
        return asset;
    }

    public override IEnumerator LoadAsync(AsyncLoadingTask task)
    {
        task.asset = LoadFromCache(task.assetName, task.assetType);
        if (task.asset is not null || m_Assetbundle is not { IsLoaded: true } bundle || bundle.IsSceneBundle)
            yield break;
        if (string.IsNullOrEmpty(task.assetName))
        {
            task.asset = bundle.LoadAsset("", task.assetType);
        }
        else
        {
            var request = bundle.LoadAssetAsync(task.assetName, task.assetType);
            yield return request;
            task.asset = request.Asset;
        }
        if (task.asset is EngineObject loaded && loaded)
            m_CachedAssets.Add(loaded);
    }

    public override void UnloadAssets(bool markAsLoaded)
    {
        if (m_Assetbundle is { IsLoaded: true } bundle)
            bundle.Unload(!name.StartsWith("scenes", StringComparison.Ordinal));
        m_Assetbundle = null;
        m_CachedAssets.Clear();
        m_Assets = markAsLoaded ? AssetLoader.empty : null;
    }
}

/// <summary>The record of a loose file read from a "file://" address: a texture, a clip or a text.</summary>
public sealed class FileAssetRef : AbstractAssetBundleRef
{
    public object? m_Asset;

    public override BundleType bundleType => BundleType.FileAsset;

    public override bool IsEmpty() => m_Asset is null;

    public override EngineObject? LoadFromCache(string? assetName, Type? type) => m_Asset as EngineObject;

    public override EngineObject? LoadFromBundle(string? assetName, Type? type) => m_Asset as EngineObject;

    public override IEnumerator LoadAsync(AsyncLoadingTask task)
    {
        yield return null;
        task.asset = m_Asset;
    }

    public override void UnloadAssets(bool markAsLoaded)
    {
        if (m_Asset is EngineObject asset)
            EngineObject.Destroy(asset);
        m_Asset = null;
    }
}
