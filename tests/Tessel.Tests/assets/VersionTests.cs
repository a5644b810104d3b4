using OstraEngine;
using Tessel.Asset;

namespace Tessel.Tests.assets;

public sealed class VersionTests : AssetTest
{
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
}
