namespace Tessel.Asset;

/// <summary>The kind of an asset path: nothing, an asset of a bundle, or a loose file read from a "file://" address.</summary>
public enum BundleType
{
    None = 0,
    AssetBundle = 1,
    FileAsset = 2,
}

/// <summary>
/// How long a loaded bundle stays and how its assets load. Bit 1 (<see cref="Cache"/>) loads every asset when the bundle
/// opens; bit 2 (<see cref="Always"/>) keeps the bundle open until a forced unload and its requests from being stopped.
/// </summary>
[Flags]
public enum LoadMethod
{
    Default = 0,
    Cache = 1,
    Always = 2,

    /// <summary>Cache and Always, and the bundle itself is released once its assets are loaded.</summary>
    Forever = 3,
}

/// <summary>The asset callback: the requested path, the asset or null, and the requester's parameter.</summary>
public delegate void DelegateObjectLoaded(string path, object? asset, object? param);

/// <summary>The bundle callback: the bundle name and its record, null when the bundle did not open.</summary>
public delegate void DelegateAssetBundleLoaded(string bundleName, AbstractAssetBundleRef? bundle);

/// <summary>A receiver of a load group's progress and of the bundles that its members opened.</summary>
public interface IAssetProgress
{
    void SetProgress(float progress);

    void OnBundleLoaded(string bundleName, AbstractAssetBundleRef? bundle);
}
