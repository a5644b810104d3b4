namespace Tessel.Asset;

// The path rules: how a path names a bundle and an asset, and which group a bundle belongs to.
public abstract partial class AssetLoader
{
    public const string FILE_PREFIX = "file://";

    /// <summary>
    /// Splits a path into its bundle name and asset name. "Launch/UIROOT" names the bundle "launch" and the asset
    /// "UIROOT"; "Shaders/" the bundle alone; a "file://" path is its own bundle, named by the address.
    /// </summary>
    public static BundleType GetAssetpath(string? path, out string? bundleName, out string? assetName)
    {
        bundleName = null;
        assetName = null;
        if (string.IsNullOrEmpty(path))
            return BundleType.None;
        if (path.StartsWith(FILE_PREFIX, StringComparison.Ordinal))
        {
            var rest = path[FILE_PREFIX.Length..];
            bundleName = rest.Contains(FILE_PREFIX, StringComparison.Ordinal) ? rest : path;
            assetName = FileNameWithoutExtension(rest);
            return BundleType.FileAsset;
        }
        if (path.AsSpan().IndexOf('\0') >= 0)
        {
            LogMgr.W("GetAssetpath<{0}> error: {1}", path, "the path holds a null character");
            return BundleType.AssetBundle;
        }
        var slash = path.LastIndexOf('/');
        bundleName = slash < 0 ? "" : path[..slash].ToLowerInvariant();
        assetName = slash < 0 ? path : path[(slash + 1)..];
        return BundleType.AssetBundle;
    }

    /// <summary>a + "/" + b, nothing normalised.</summary>
    public static string CombinePath(string a, string b) => a + "/" + b;

    /// <summary>The group of a bundle: the last folder of its name ("units/hero" is in "units", "launch" in "").</summary>
    public static string GetGroup(string? bundleName)
    {
        if (string.IsNullOrEmpty(bundleName))
            return "";
        var slash = bundleName.LastIndexOf('/');
        if (slash < 0)
            return "";
        var folder = bundleName[..slash];
        return folder[(folder.LastIndexOf('/') + 1)..];
    }

    /// <summary>Whether a loaded name belongs to the table of file assets rather than to that of bundles.</summary>
    public static bool IsFileAssetName(string name) => name.Contains(FILE_PREFIX, StringComparison.Ordinal);

    private static string FileNameWithoutExtension(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        var dot = name.LastIndexOf('.');
        return dot < 0 ? name : name[..dot];
    }
}
