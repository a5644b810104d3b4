/*
 * Drives the loading window through a change of scene and watches its bar, its trace and the level
 * name it announces. StartUp ships the scene bundles and starts a manager, which has to exist
 * before Switch creates the window and steps it to the end of the load.
 */
using System.IO.Compression;
using System.Text;
using OstraEngine;
using Tessel.Asset;

namespace Tessel.Tests.assets;

public sealed class WNDLoadingTests : AssetTest
{
    private AssetsMgr StartUp()
    {
        WriteShippedList("""{"Assets": {"scenes/common": {"siz": 1}, "scenes/town": {"siz": 1}, "scenes/empty": {"siz": 1}}}""");
        WriteBundle(StreamingRoot, "scenes/common", "notes");
        WriteBundle(StreamingRoot, "scenes/empty", "nothing");
        // Built by hand because this bundle needs a scene entry in its manifest. The blocks close
        // each entry before the next is opened, as a zip being created allows only one open entry,
        // and close the file before the manager starts.
        using (var file = File.Create(Path.Combine(StreamingRoot, "scenes/town")))
        using (var zip = new ZipArchive(file, ZipArchiveMode.Create))
        {
            var manifest = new BundleManifest { Name = "scenes/town", Scenes = [new BundleEntry { Name = "Town", File = "Town.scene.json" }] };
            using (var entry = zip.CreateEntry(BundleManifest.EntryName).Open())
                entry.Write(manifest.ToJson());
            using (var entry = zip.CreateEntry("Town.scene.json").Open())
                entry.Write(Encoding.UTF8.GetBytes("""{ "objects": [ { "name": "Well" } ] }"""));
        }
        var manager = new SceneObject("AssetsMgr").AddComponent<AssetsMgr>();
        StepUntil(() => manager.IsStarted, what: "the start-up");
        return manager;
    }

    private (WNDLoading Window, List<float> Bar) Switch(string level)
    {
        // The window lives under the UI root, which survives the scene it replaces.
        var obj = new SceneObject("WNDLoading");
        EngineObject.KeepAcrossLoads(obj);
        var window = obj.AddComponent<WNDLoading>();
        // The fields are filled before the first frame, so the window finds its targets when it
        // begins to run.
        WNDLoading.GetSceneBundles(level, out window.sceneBundle, out window.scenePath);
        var bar = new List<float>();
        // Goes on until the load operation is gone, the bar is at 1 and the trace names LoadLevel.
        // The cap of 3000 frames ends the wait for a switch that never gets there.
        for (var i = 0; i < 3000 && (bar.Count == 0 || window.asynOpt != null || bar[^1] < 1 || !window.trace.Contains("LoadLevel")); i++)
        {
            Step();
            bar.Add(window.barValue);
            Thread.Sleep(1);
        }
        Step(2);
        return (window, bar);
    }

    /// <summary>
    /// The last piece is the level and what precedes it the common bundle; the level then replaces
    /// the last folder, as both bundle and scene name. Without a folder only the slashes remain.
    /// </summary>
    [Theory]
    [InlineData("Scenes/Common/Town", "Scenes/Common/", "Scenes/Town/Town")]
    [InlineData("Town", "/", "/Town/Town")]
    public void A_level_names_its_common_bundle_and_its_own_scene_bundle(string level, string bundle, string path)
    {
        WNDLoading.GetSceneBundles(level, out var sceneBundle, out var scenePath);

        Assert.Equal((bundle, path), (sceneBundle, scenePath));
    }

    [Fact]
    public void A_full_switch_preloads_then_loads_the_scene_with_the_bar_rising_to_1_and_names_the_level()
    {
        var manager = StartUp();

        var (window, bar) = Switch("Scenes/Common/Town");

        Assert.Equal("Town", WNDLoading.loadedLevelName);
        Assert.NotNull(SceneObject.Find("Well"));
        Assert.Equal(1, bar[^1]);
        // Equal to its sorted self means the bar never falls, though it may stand still.
        Assert.Equal(bar.Order(), bar);
        Assert.Contains(bar, value => value == 0.5f);
        Assert.StartsWith("\n", window.trace);
        Assert.Matches(@"^\n\d+\.\d{6}\|\d+\.\d{6}=LoadLevel\n$", window.trace);
        Assert.False(manager.Loader.IsLoaded("Scenes/Town/"));
        Assert.False(manager.Loader.IsLoaded("Scenes/Common/"));
    }

    [Fact]
    public void A_switch_to_a_scene_that_is_not_there_announces_nothing()
    {
        StartUp();

        // The bundle scenes/empty exists but holds no scene, so the load fails at the scene and
        // not at a missing file.
        Switch("Scenes/Common/Empty");

        Assert.Equal("", WNDLoading.loadedLevelName);
        Assert.Contains(Lines(LogLevel.Error), line => line.StartsWith("The scene Scenes/Empty/Empty cannot be loaded", StringComparison.Ordinal));
    }
}
