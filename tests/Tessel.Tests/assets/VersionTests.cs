/*
 * Covers the two versions VersionMgr reports: the app's, from a built-in text, and the assets',
 * from the working file list. The asset version is kept after its first read with a loader
 * present, so a changed list shows only after Reset.
 */
using OstraEngine;
using Tessel.Asset;

namespace Tessel.Tests.assets;

public sealed class VersionTests : AssetTest
{
    /// <summary>
    /// Each \r and \n splits on its own, so "3.1\r\n2026" gives "3.1", "" and "2026", and the year
    /// lands in the third field. Pieces that are absent stay null.
    /// </summary>
    [Theory]
    [InlineData("3.1\n2026-01-02 03:04:05\npacker", "3.1", "2026-01-02 03:04:05", "packer")]
    [InlineData("3.1\r\n2026\r\npacker", "3.1", "", "2026")]
    [InlineData("3.1", "3.1", null, null)]
    public void The_app_version_is_the_first_three_pieces_of_the_built_in_text(string text, string version, string? time, string? who)
    {
        WriteBuiltin("version.txt", text);

        var info = VersionMgr.AppVersion;

        Assert.Equal((version, time, who), (info.version, info.timeCreated, info.whoCreated));
    }

    [Fact]
    public void Without_a_file_list_the_asset_version_is_unknow_and_is_not_read_again()
    {
        // Without a loader the answer is null and is not kept, or the read after NewLoader would
        // still give it.
        Assert.Null(VersionMgr.AssetVersion.version);
        NewLoader();

        Assert.Equal("unknow", VersionMgr.AssetVersion.version);
        Directory.CreateDirectory(BundleRoot);
        File.WriteAllText(Path.Combine(BundleRoot, AssetBundleLoader.FILE_LIST), """{"version": "9"}""");
        Assert.Equal("unknow", VersionMgr.AssetVersion.version);
        Assert.Single(Lines(LogLevel.Error));
        VersionMgr.Reset();
        Assert.Equal("9", VersionMgr.AssetVersion.version);
    }

    // The working list as read for its version: each fault is one error line that names the list, and the place.
    [Theory]
    [InlineData("{\"version\": 9}", ": holds no \"version\" text")]
    [InlineData("{\"version\":\n \"9\",}", ":2:6: ")]
    public void A_file_list_without_a_readable_version_is_named_in_the_error(string list, string where)
    {
        // In the second list the error is the brace after the trailing comma, the sixth character
        // of line two.
        NewLoader();
        Directory.CreateDirectory(BundleRoot);
        File.WriteAllText(Path.Combine(BundleRoot, AssetBundleLoader.FILE_LIST), list);

        Assert.Equal("unknow", VersionMgr.AssetVersion.version);
        Assert.StartsWith(Path.Combine(BundleRoot, AssetBundleLoader.FILE_LIST) + where, Assert.Single(Lines(LogLevel.Error)));
    }
}
