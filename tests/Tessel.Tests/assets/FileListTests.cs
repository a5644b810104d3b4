/*
 * Checks how the bundle loader picks, copies and validates the "filelist" that says which bundles
 * exist. A shipped list lies in the streaming folder and a working copy in the bundle root;
 * LoadFileList prefers the working copy and falls back to the shipped one, which it then copies
 * over. Tests write either list first and then call LoadList, which runs the routine to its end,
 * since the list is read only during that routine. Later assertions ask the loader what it
 * registered, or read the log and the damage text.
 */
using OstraEngine;
using Tessel.Asset;

namespace Tessel.Tests.assets;

public sealed class FileListTests : AssetTest
{
    /// <summary>
    /// "launch" has a size and counts as present, while "units/hero" has only a fingerprint and
    /// counts as remote until a download is accepted.
    /// </summary>
    private const string Shipped = """{"version": "2.0", "Assets": {"launch": {"siz": 10, "crc": 5}, "units/hero": {"crc": 1234}}}""";

    private string WorkingList => Path.Combine(BundleRoot, AssetBundleLoader.FILE_LIST);

    /// <summary>
    /// The loader starts with an empty list, so whatever it knows afterwards comes from the files
    /// on disk. The routine spans frames and must be stepped until it is done.
    /// </summary>
    private AssetBundleLoader LoadList()
    {
        var loader = NewLoader();
        var routine = loader.StartRoutine(loader.LoadFileList());
        StepUntil(() => routine.IsDone);
        return loader;
    }

    private static AsyncLoadingTask Task(string path) => AssetLoader.NewTask(path, LoadMethod.Default);

    [Fact]
    public void The_shipped_list_becomes_the_working_copy_and_tells_present_remote_and_missing_bundles_apart()
    {
        // The four answers asked below come from different sources: "launch" is listed with a
        // size, "units/elf" is unlisted but lies in the downloads, "units/hero" is listed with a
        // fingerprint only, and "units/orc" is in neither place.
        WriteShippedList(Shipped);
        WriteBundle(DownloadRoot, "units/elf");

        var loader = LoadList();

        Assert.Equal(Shipped, File.ReadAllText(WorkingList));
        Assert.False(File.Exists(WorkingList + ".tmp"));
        Assert.True(loader.HasBundle("launch"));
        Assert.Equal(AssetLoader.BundleStat.Local, loader.GetBundleStat(Task("Launch/UIROOT")));
        Assert.Equal(AssetLoader.BundleStat.Local, loader.GetBundleStat(Task("Units/Elf/elf")));
        Assert.Equal(AssetLoader.BundleStat.Remote, loader.GetBundleStat(Task("Units/Hero/hero")));
        Assert.Equal(AssetLoader.BundleStat.NotExist, loader.GetBundleStat(Task("Units/Orc/orc")));
        Assert.Equal("2.0", VersionMgr.AssetVersion.version);
    }

    [Fact]
    public void A_data_folder_that_cannot_take_the_working_copy_leaves_the_shipped_list_in_use_with_one_warning()
    {
        WriteShippedList(Shipped);
        // A folder in the temporary's place stands for a full or read-only disk, for root too.
        Directory.CreateDirectory(WorkingList + ".tmp");

        var loader = LoadList();

        Assert.True(loader.HasBundle("launch"));
        Assert.False(File.Exists(WorkingList));
        Assert.Single(Lines(LogLevel.Warning), line => line.StartsWith(WorkingList + " cannot be written: ", StringComparison.Ordinal));
        Assert.Empty(Lines(LogLevel.Exception));
    }

    [Fact]
    public void A_working_list_is_read_in_place_of_the_shipped_one()
    {
        WriteShippedList(Shipped);
        Directory.CreateDirectory(BundleRoot);
        // The name "extra" occurs only in the working list, so finding it proves which of the two
        // was read.
        File.WriteAllText(WorkingList, """{"Assets": {"extra": {"siz": 1}}}""");

        Assert.True(LoadList().HasBundle("extra"));
    }

    // A cut list, and lists that parse but name a bundle with neither size nor fingerprint, before or after good ones.
    [Theory]
    [InlineData("{\"Assets\": {\"ext", "1:17")]
    [InlineData("{\"Assets\": {\"extra\": {\"siz\": 1}, \"bad\": {}}}", "1:34")]
    [InlineData("{\"Assets\": {\n  \"bad\": {\"crc\": -1},\n  \"extra\": {\"siz\": 1}}}", "2:3")]
    [InlineData("{\"version\": \"2\"}", "1:1")]
    [InlineData("[{\"Assets\": {\"extra\": {\"siz\": 1}}}]", "1:1")]
    public void A_damaged_working_list_registers_nothing_and_the_shipped_one_replaces_it(string working, string place)
    {
        WriteShippedList(Shipped);
        Directory.CreateDirectory(BundleRoot);
        File.WriteAllText(WorkingList, working);

        // "extra" is valid and in some cases comes before the bad member, yet it must not survive:
        // the list is accepted whole or not at all. A "crc" of -1 counts as no fingerprint. The
        // place is the opening quote of the bad member's name, as in 1:34, or one past the end of
        // a cut list, as in 1:17 after 16 characters.
        var loader = LoadList();

        Assert.False(loader.HasBundle("extra"));
        Assert.False(loader.IsListed("bad"));
        Assert.True(loader.HasBundle("launch"));
        Assert.Null(loader.fileListDamage);
        Assert.Equal(Shipped, File.ReadAllText(WorkingList));
        Assert.Contains(Lines(LogLevel.Error), line => line.Contains($"{WorkingList}:{place}: ", StringComparison.Ordinal));
    }

    // The place as an editor shows it: lines and columns from 1, columns in characters (the "é" is two bytes).
    [Theory]
    [InlineData("\0{}", "1:1", "'0x00' is an invalid start of a value.")]
    [InlineData("{\"version\": \"1\",\n\"Assets\": {\"é\": x}}", "2:17", "'x' is an invalid start of a value.")]
    [InlineData("{\"Assets\": {\n  \"a\": {\"siz\": 1},\n  \"b\": {}\n}}", "3:3", "the bundle \"b\" has neither \"siz\" nor a \"crc\"")]
    [InlineData("{\"version\": \"1\",\n \"Assets\": [\"a\"]}", "2:2", "\"Assets\" is not an object")]
    public void A_damaged_shipped_list_is_named_with_its_place_and_nothing_is_registered_or_copied(string shipped, string place, string reason)
    {
        WriteShippedList(shipped);

        var loader = LoadList();

        // fileListDamage is set only when the shipped list itself is bad, as there is nothing left
        // to fall back on; a damaged working list leaves it null. In the second case "x" is column
        // 17 in characters but would be 18 in bytes.
        Assert.Equal($"{Path.Combine(StreamingRoot, AssetBundleLoader.FILE_LIST)}:{place}: {reason}", loader.fileListDamage);
        Assert.False(loader.IsListed("a"));
        Assert.False(File.Exists(WorkingList));
    }

    [Fact]
    public void A_downloaded_bundle_is_accepted_only_with_the_listed_fingerprint_or_none()
    {
        WriteShippedList(Shipped);
        var loader = LoadList();

        // A refused fingerprint must leave the entry as it was, so that the right one can still be
        // accepted afterwards. An unlisted bundle has nothing to compare with and is taken with 0.
        Assert.False(loader.AddBundle("units/hero", 99));
        Assert.False(loader.HasBundle("units/hero"));
        Assert.Contains("AddBundle units/hero failure: CRC expect 1234, get 99", Lines(LogLevel.Warning));
        Assert.True(loader.AddBundle("units/hero", 1234));
        Assert.True(loader.HasBundle("units/hero"));
        Assert.True(loader.AddBundle("unlisted", 0));
    }

    [Fact]
    public void A_member_without_size_or_fingerprint_fails_the_reading_after_the_members_before_it()
    {
        var loader = NewLoader();

        // InitBundleList registers members as it reads and does not roll back: "a" stays, "c" is
        // never reached. The all-or-nothing result of LoadFileList is therefore not given to
        // direct callers.
        var failure = Assert.Throws<InvalidDataException>(() => loader.InitBundleList("""{"Assets": {"a": {"siz": 1}, "b": {}, "c": {"siz": 1}}}"""));

        Assert.Contains("\"b\"", failure.Message);
        Assert.True(loader.HasBundle("a"));
        Assert.False(loader.HasBundle("c"));
    }

    [Fact]
    public void The_manifest_bundle_is_read_on_creation_and_stays_open_and_without_one_the_loader_still_comes_up()
    {
        Assert.Null(NewLoader().manifest);
        // The first loader must be gone, which takes a frame, before a second can come up and read
        // the bundle written below.
        EngineObject.Destroy(AssetBundleLoader.I!.SceneObject);
        Step();

        // The manifest bundle is a file with the same name as the folder that holds it.
        WriteBundle(StreamingRoot, AssetBundleLoader.ASSETBUNDLE_FOLDER, "index");
        var loader = NewLoader();

        Assert.Equal("index", Assert.Single(loader.manifest!.Assets).Name);
        Assert.NotNull(OstraEngine.Bundle.FindOpen(AssetBundleLoader.ASSETBUNDLE_FOLDER));
    }
}
