namespace Tessel.Asset;

/// <summary>The asset callback: the requested path, the asset or null, and the requester's parameter.</summary>
public delegate void DelegateObjectLoaded(string path, object? asset, object? param);

/// <summary>The bundle callback: the bundle name and its record, null when the bundle did not open.</summary>
public delegate void DelegateAssetBundleLoaded(string bundleName, AbstractAssetBundleRef? bundle);
