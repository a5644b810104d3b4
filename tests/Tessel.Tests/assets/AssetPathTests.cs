/*
 * Checks how an asset path is split into a bundle name and an asset name, how a bundle name yields
 * its group, and in which folder a bundle file is looked for. The first two are checked on strings
 * alone. The folder lookup depends on which files exist, so its test first writes bundles with the
 * helper of the base class.
 */
using Tessel.Asset;

namespace Tessel.Tests.assets;

public sealed class AssetPathTests : AssetTest
{
    [Theory]
    [InlineData("Launch/UIROOT", BundleType.AssetBundle, "launch", "UIROOT")]
    [InlineData("UI/Atlas/Common/icon", BundleType.AssetBundle, "ui/atlas/common", "icon")]
    [InlineData("FX/Skill/Fire", BundleType.AssetBundle, "fx/skill", "Fire")]
    [InlineData("fx/skill/Fire.prefab", BundleType.AssetBundle, "fx/skill", "Fire.prefab")]
    [InlineData("Shaders/", BundleType.AssetBundle, "shaders", "")]
    [InlineData("icon", BundleType.AssetBundle, "", "icon")]
    [InlineData("/", BundleType.AssetBundle, "", "")]
    [InlineData("file:///data/x.png", BundleType.FileAsset, "file:///data/x.png", "x")]
    [InlineData("file://file:///data/y.tar.gz", BundleType.FileAsset, "file:///data/y.tar.gz", "y.tar")]
    [InlineData("FILE:///data/x.png", BundleType.AssetBundle, "file:///data", "x.png")]
    [InlineData("", BundleType.None, null, null)]
    [InlineData(null, BundleType.None, null, null)]
    public void A_path_names_its_bundle_and_asset(string? path, BundleType kind, string? bundle, string? asset)
    {
        Assert.Equal(kind, AssetLoader.GetAssetpath(path, out var bundleName, out var assetName));
        Assert.Equal((bundle, asset), (bundleName, assetName));
    }

    [Theory]
    [InlineData("units/hero", "units")]
    [InlineData("ui/atlas/common", "atlas")]
    [InlineData("launch", "")]
    [InlineData("fx", "")]
    public void A_bundle_belongs_to_the_last_folder_of_its_name(string bundle, string group) =>
        Assert.Equal(group, AssetLoader.GetGroup(bundle));

    [Fact]
    public void A_bundle_file_is_looked_for_in_the_bundle_root_then_the_downloads_then_the_streaming_folder()
    {
        // "units/hero" stands in two roots, so the bundle root must win over the downloads.
        WriteBundle(BundleRoot, "units/hero");
        WriteBundle(DownloadRoot, "units/hero");
        WriteBundle(DownloadRoot, "units/elf");

        Assert.Equal(AssetLoader.CombinePath(AssetBundleLoader.bundleRootPath, "units/hero"), AssetBundleLoader.GetAssetBundlePath("units/hero", false));
        Assert.Equal(AssetLoader.CombinePath(AssetBundleLoader.downloadRootPath, "units/elf"), AssetBundleLoader.GetAssetBundlePath("units/elf", false));
        Assert.Equal(AssetLoader.CombinePath(AssetBundleLoader.streamingRootPath, "units/hero"), AssetBundleLoader.GetAssetBundlePath("units/hero", true));
        // No such file exists in any root: the streaming path is the fallback, returned without
        // proof that the file is there.
        Assert.Equal(AssetLoader.CombinePath(AssetBundleLoader.streamingRootPath, "nowhere"), AssetBundleLoader.GetAssetBundlePath("nowhere", false));
        Assert.Equal("file://" + AssetBundleLoader.streamingRootPath + "/filelist", AssetBundleLoader.GetFilePath("filelist"));
    }
}
