namespace Tessel.Asset;

/// <summary>The kind of an asset path: nothing, an asset of a bundle, or a loose file read from a "file://" address.</summary>
public enum BundleType
{
    None = 0,
    AssetBundle = 1,
    FileAsset = 2,
}
