namespace Tessel.Asset;

/// <summary>What a <c>LoadingAsset</c> routine leaves behind: the bundle's record and the asset.</summary>
public sealed class LoadedBundle
{
    public AbstractAssetBundleRef? bundle;
    public object? asset;
}
