namespace Tessel.Asset;

// The unload operations: one record, one path, a table, everything, and the group limit.
public abstract partial class AssetLoader
{
    public void Unload(AbstractAssetBundleRef abr, bool forced)
    {
        abr.Unload(forced);
        if (!abr.IsEmpty())
            return;
        if (abr is FileAssetRef file)
        {
            var removed = m_LoadedFileAssets.Remove(file.name);
            OstraEngine.Log.Info(string.Format("remove {0}={1} : {2}", file.name, file, removed));
            m_FileAssetPool.Release(file);
            return;
        }
        m_LoadedAssetBundles.Remove(abr.name);
        ReleaseAbr(abr);
    }

    public void Unload(string path, bool forced)
    {
        GetAssetpath(path, out var bundleName, out _);
        if (TryGetAssetBundle(bundleName, out var abr))
            Unload(abr, forced);
    }

    /// <summary>Unloads every record of the table that the preload list does not hold.</summary>
    public void UnloadAssets(Dictionary<string, AbstractAssetBundleRef> table, bool forced)
    {
        m_ABList.AddRange(table.Values);
        foreach (var abr in m_ABList)
        {
            if (!m_PreloadAssetBundles.ContainsKey(abr.name))
                Unload(abr, forced);
        }
        m_ABList.Clear();
    }

    /// <summary>Unloads all that may go (everything when forced, the preload list first cleared), then collects garbage.</summary>
    public void UnloadAll(bool forced)
    {
        if (forced)
            m_PreloadAssetBundles.Clear();
        UnloadAssets(m_LoadedAssetBundles, forced);
        UnloadAssets(m_LoadedFileAssets, forced);
        CollectGarbage();
    }

    /// <summary>Keeps at most <paramref name="limit"/> unloadable bundles of the group open, unloading the least recently used.</summary>
    public int LimitAssetBundle(string group, int limit)
    {
        group = group.ToLowerInvariant();
        limit = Math.Max(0, limit);
        foreach (var abr in m_LoadedAssetBundles.Values)
        {
            if (abr.allowUnload && abr.group == group)
                m_ABList.Add(abr);
        }
        var count = m_ABList.Count;
        var unloaded = 0;
        if (count > limit)
        {
            m_ABList.Sort(static (a, b) => a.lastLoaded.CompareTo(b.lastLoaded));
            unloaded = count - limit;
            for (var i = 0; i < unloaded; i++)
            {
                LogMgr.D("LAB: [{0}]:{1}/{2}, -{3}", group, count, limit, m_ABList[i]);
                Unload(m_ABList[i], false);
            }
        }
        m_ABList.Clear();
        return unloaded;
    }
}
