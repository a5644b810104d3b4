using Tessel.Packer;

namespace Sample.Art.Tests;

/// <summary>The sample's content with its generated art, packed as ./play packs it: every file must pass the packer's checks.</summary>
[Collection(EngineCollection.Name)]
public sealed class SampleContentTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sample-content-test-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_sample_packs_with_its_art_and_ships_its_start_up_and_scripts()
    {
        var content = Path.Combine(folder, "content");
        SampleContent.Write(Path.Combine(Root(), "sample", "content"), content);

        var output = Path.Combine(folder, "out");
        new ContentPacker(content, output, cipherSetup: 24842).Pack();

        foreach (var shipped in (string[])["builtin/Launch.json", "builtin/AssetsMgr.json", "builtin/luacoding.txt", "builtin/version.txt",
            "AssetBundles/launch", "AssetBundles/ui", "AssetBundles/fmod/master", "AssetBundles/fmod/master-strings", "AssetBundles/lua/script",
            "AssetBundles/game", "AssetBundles/units/hero", "AssetBundles/body/hero", "AssetBundles/atlas/skin_h", "AssetBundles/filelist", "AssetBundles/md5", "stages/skirmish.json"])
        {
            Assert.True(File.Exists(Path.Combine(output, shipped)), $"{shipped} is not in the packed game");
        }
        var version = File.ReadAllText(Path.Combine(output, "builtin", "version.txt"));
        Assert.Equal(3, version.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.DoesNotContain('\r', version);
    }

    [Theory]
    [InlineData("builtin/Launch.json")]
    [InlineData("bundles/Scenes/Title/Title.scene.json")]
    [InlineData("bundles/Scenes/Skirmish/Skirmish.scene.json")]
    public void The_main_light_of_each_scene_casts_shadows(string file)
    {
        using var scene = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Root(), "sample", "content", file)));

        var sun = scene.RootElement.GetProperty("objects").EnumerateArray()
            .Single(o => o.TryGetProperty("tag", out var tag) && tag.GetString() == "MainLight");
        var light = sun.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "Light");

        Assert.True(light.GetProperty("fields").TryGetProperty("shadows", out var shadows), $"the main light of {file} casts no shadows");
        Assert.Contains(shadows.GetString(), (string[])["Hard", "Soft"]);
    }

    private static string Root()
    {
        var at = new DirectoryInfo(AppContext.BaseDirectory);
        while (at is not null && !File.Exists(Path.Combine(at.FullName, "Tessel.slnx")))
            at = at.Parent;
        return at?.FullName ?? throw new InvalidOperationException("the repository's root is not above the test's folder");
    }
}
