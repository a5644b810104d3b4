namespace Tessel.Asset;

/// <summary>A queued callback of a finished load; <see cref="path"/> keys the pump's learnt run times.</summary>
public interface ILoadedCallback
{
    string path { get; }

    void ExecOnLoaded();
}

/// <summary>
/// What the queued callbacks share: each subscriber runs on its own, so that a requester's failure cannot keep a group
/// behind it from hearing of the end; then the record goes back to its pool.
/// </summary>
public abstract class LoadedCallback<TDelegate> : ILoadedCallback
    where TDelegate : Delegate
{
    protected TDelegate? m_Loaded;

    public abstract string path { get; }

    /// <summary>What a failing subscriber's message names.</summary>
    protected virtual string Subject => path;

    public void ExecOnLoaded()
    {
        if (m_Loaded is { } loaded)
        {
            if (loaded.HasSingleTarget)
                Run(loaded);
            else
            {
                foreach (var one in Delegate.EnumerateInvocationList(loaded))
                    Run(one);
            }
        }
        Release();
    }

    protected abstract void Tell(TDelegate loaded);

    protected abstract void Release();

    private void Run(TDelegate loaded)
    {
        try
        {
            Tell(loaded);
        }
        catch (Exception e)
        {
            LogMgr.E("Loaded {0}: {1}\n{2}", Subject, e.Message, e.StackTrace);
        }
    }
}

/// <summary>A queued asset callback; pooled, and overwritten when taken again.</summary>
public sealed class AssetLoadedCallback : LoadedCallback<DelegateObjectLoaded>
{
    private static readonly Stack<AssetLoadedCallback> _pool = new();

    private string m_Path = "";
    private object? m_Asset;
    private object? m_Param;

    public override string path => m_Path;

    public static AssetLoadedCallback New(DelegateObjectLoaded loaded, string path, object? asset, object? param)
    {
        var record = _pool.Count > 0 ? _pool.Pop() : new AssetLoadedCallback();
        record.m_Loaded = loaded;
        record.m_Path = path;
        record.m_Asset = asset;
        record.m_Param = param;
        return record;
    }

    public static void Release(AssetLoadedCallback record) => _pool.Push(record);

    protected override void Tell(DelegateObjectLoaded loaded) => loaded(m_Path, m_Asset, m_Param);

    protected override void Release() => Release(this);
}

/// <summary>A queued bundle callback; pooled, and overwritten when taken again.</summary>
public sealed class BundleLoadedCallback : LoadedCallback<DelegateAssetBundleLoaded>
{
    private static readonly Stack<BundleLoadedCallback> _pool = new();

    private string m_BundleName = "";
    private AbstractAssetBundleRef? m_Bundle;

    public override string path => m_BundleName;

    protected override string Subject => m_Bundle?.ToString() ?? m_BundleName;

    public static BundleLoadedCallback New(DelegateAssetBundleLoaded loaded, string bundleName, AbstractAssetBundleRef? bundle)
    {
        var record = _pool.Count > 0 ? _pool.Pop() : new BundleLoadedCallback();
        record.m_Loaded = loaded;
        record.m_BundleName = bundleName;
        record.m_Bundle = bundle;
        return record;
    }

    public static void Release(BundleLoadedCallback record) => _pool.Push(record);

    protected override void Tell(DelegateAssetBundleLoaded loaded) => loaded(m_BundleName, m_Bundle);

    protected override void Release() => Release(this);
}
