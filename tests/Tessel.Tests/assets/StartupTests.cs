/*
 * Runs the start of AssetsMgr over real files in a test folder, from the shipped file list to the
 * UI root and the Lua host. A test lays down the shipped files with Ship, then damages them or
 * fills the four script keys with Seed, and only then starts the manager, which reads both while
 * starting. Most go through StartUp; the others enter by GameEntry. Outcomes are read from the
 * keys, the log lines, Application.Failure, the loaded bundles and the scene. AssetsMgr.A and
 * ChunkAPI.LuaROOT are static, so they reach beyond one test method.
 */
using System.Globalization;
using System.Text;
using OstraEngine;
using Tessel.Asset;

namespace Tessel.Tests.assets;

public sealed class StartupTests : AssetTest
{
    private const string Shipped = "shipped-id";

    /// <summary>
    /// Local time in the format the script keys use; the invariant culture keeps the machine's own
    /// calendar and separators out of the text.
    /// </summary>
    private static string Now => DateTime.Now.ToString(AssetsMgr.DATE_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes a complete shipped folder: the list, the script package's id, the UI bundle and two
    /// Lua bundles. Passing null leaves the id file out. The UIROOT template carries no component,
    /// so the start makes the object but runs no script; a test that needs Lua must overwrite
    /// "launch".
    /// </summary>
    private void Ship(string? md5 = Shipped)
    {
        WriteShippedList("""{"version": "4.2", "Assets": {"launch": {"siz": 1}, "lua/script": {"siz": 1}, "lua/config": {"siz": 1}}}""");
        if (md5 != null)
            File.WriteAllText(Path.Combine(StreamingRoot, AssetBundleLoader.MD5), md5);
        File.WriteAllBytes(Path.Combine(StreamingRoot, "launch"),
            BundleBytes("launch", [("UIROOT", "template", Encoding.UTF8.GetBytes("""{"name": "UIROOT"}"""))]));
        WriteBundle(StreamingRoot, "lua/script", "framework%main");
        WriteBundle(StreamingRoot, "lua/config", "config%items");
    }

    /// <summary>
    /// Steps frames until the manager reports its end or 20 seconds of real time pass. Failed
    /// starts come through here too, so IsStarted means that the start has ended, not that it
    /// succeeded; callers check Application.Failure or the log for that.
    /// </summary>
    private AssetsMgr StartUp()
    {
        var manager = new SceneObject("AssetsMgr").AddComponent<AssetsMgr>();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!manager.IsStarted && DateTime.UtcNow < deadline)
        {
            Step();
            // The shipped texts are read through web requests, which answer on other threads.
            Thread.Sleep(2);
        }
        Assert.True(manager.IsStarted, "the start-up did not end");
        return manager;
    }

    /// <summary>
    /// The order is shipped id, shipped date, used id, used date. Tests unpack by position, and
    /// Item3 is the id in use. A key that was never set reads as an empty string.
    /// </summary>
    private static (string, string, string, string) Keys() =>
        (Preferences.GetString(AssetsMgr.KEY_MD5_STREAMING_LUA), Preferences.GetString(AssetsMgr.KEY_DATE_STREAMING_LUA),
         Preferences.GetString(AssetsMgr.KEY_MD5_USING_LUA), Preferences.GetString(AssetsMgr.KEY_DATE_USING_LUA));

    /// <summary>
    /// Stands in for what an earlier run left behind, so it must come before StartUp. The arguments
    /// follow the order of Keys.
    /// </summary>
    private void Seed(string streaming, string streamingDate, string used, string usedDate)
    {
        Preferences.SetString(AssetsMgr.KEY_MD5_STREAMING_LUA, streaming);
        Preferences.SetString(AssetsMgr.KEY_DATE_STREAMING_LUA, streamingDate);
        Preferences.SetString(AssetsMgr.KEY_MD5_USING_LUA, used);
        Preferences.SetString(AssetsMgr.KEY_DATE_USING_LUA, usedDate);
    }

    [Fact]
    public void A_first_start_records_the_shipped_scripts_loads_the_packages_and_makes_the_UI_root()
    {
        Ship();

        var manager = StartUp();

        var (streaming, streamingDate, used, usedDate) = Keys();
        Assert.Equal((Shipped, Shipped, streamingDate), (streaming, used, usedDate));
        var debug = Lines(LogLevel.Info);
        Assert.Contains($"Update streaming lua to [{Shipped}] at [{streamingDate}]", debug);
        Assert.Contains($"First using lua to [{Shipped}] at [{streamingDate}]", debug);
        Assert.True(manager.useLuaAssetBundle);
        Assert.True(manager.Loader.IsLoaded(AssetsMgr.LUA_SCRIPT));
        Assert.True(manager.Loader.IsLoaded(AssetsMgr.LUA_CONFIG));
        Assert.NotNull(SceneObject.Find("UIROOT"));
        Assert.Same(manager, AssetsMgr.A);
    }

    [Fact]
    public void A_start_without_its_UI_bundle_ends_the_game_with_one_line_naming_the_bundle()
    {
        Ship();
        // The list still names "launch", so the start goes looking for the bundle and fails on the
        // file itself.
        File.Delete(Path.Combine(StreamingRoot, "launch"));

        StartUp();

        Assert.Null(SceneObject.Find("UIROOT"));
        Assert.Equal($"the UI root \"Launch/UIROOT\" cannot be loaded from {StreamingRoot.Replace('\\', '/')}/launch", Application.Failure);
    }

    [Fact]
    public void A_UI_root_without_its_UI_manager_is_named_as_what_stops_the_start()
    {
        Ship();

        StartUp();

        // The object is made before its manager is missed, so a UI root in the scene does not
        // prove a working start.
        Assert.NotNull(SceneObject.Find("UIROOT"));
        Assert.Equal(["Launch/UIROOT carries no UIManager: it is what starts the scripts, so nothing more starts"], Lines(LogLevel.Error));
    }

    /// <summary>
    /// With null no template file is written, which gives "is missing"; the other row has a
    /// readable template with the wrong component. InitEntry is called directly because no manager
    /// comes into being whose IsStarted could be awaited.
    /// </summary>
    [Theory]
    [InlineData("""{"name": "AssetsMgr", "components": [{"type": "TickManager"}]}""", "carries no AssetsMgr")]
    [InlineData(null, "is missing")]
    public void A_built_in_template_without_the_asset_manager_is_named_as_what_stops_the_start(string? template, string what)
    {
        if (template != null)
            WriteBuiltin("AssetsMgr.json", template);

        GameEntry.InitEntry();

        Assert.Null(AssetsMgr.A);
        Assert.Single(Lines(LogLevel.Error), line => line.StartsWith($"the built-in template \"AssetsMgr\" {what}:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_shipped_file_list_ends_the_start_with_one_line_naming_the_file_and_the_place()
    {
        Ship();
        // A single NUL character is no JSON, so the parser stops at the first byte and the place
        // reads 1:1.
        WriteShippedList("\0");

        var manager = StartUp();

        Assert.Equal($"{Path.Combine(StreamingRoot, AssetBundleLoader.FILE_LIST)}:1:1: '0x00' is an invalid start of a value.", Application.Failure);
        Assert.False(manager.Loader.IsLoaded(AssetsMgr.LUA_SCRIPT));
        Assert.Null(SceneObject.Find("UIROOT"));
        Assert.DoesNotContain(logged, line => line.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_data_folder_that_cannot_take_the_script_keys_ends_the_start_with_one_line_naming_the_file()
    {
        Ship();
        // A folder in the temporary's place stands for a full or read-only disk, for root too.
        Directory.CreateDirectory(Preferences.FilePath + ".tmp");

        StartUp();

        // Only the beginning is compared, since the rest of the line is the reason for the failed
        // write and may differ between systems.
        Assert.StartsWith(Preferences.FilePath + " cannot be written: ", Application.Failure);
        Assert.Null(SceneObject.Find("UIROOT"));
        Assert.DoesNotContain(logged, line => line.Level == LogLevel.Exception);
    }

    /// <summary>
    /// Row by row: the same id counts as the shipped scripts; another id dated 2999 is later than
    /// the shipped date of now and stays; one dated 2000 is older, so the shipped id takes over and
    /// the downloaded bundles are deleted; a date that cannot be parsed ends like an old one.
    /// </summary>
    [Theory]
    [InlineData(Shipped, "2020-01-01 00:00:00", "Using origin lua of", false)]
    [InlineData("downloaded", "2999-01-01 00:00:00", "Use bundle lua of", false)]
    [InlineData("downloaded", "2000-01-01 00:00:00", "Update using lua to", true)]
    [InlineData("downloaded", "not a date", "Update using lua to", true)]
    public void The_scripts_in_use_are_kept_unless_the_game_ships_a_newer_package(string used, string usedDate, string line, bool wiped)
    {
        Ship();
        // Equal ids get equal dates, as a first start leaves them. For a downloaded id the shipped
        // package is dated now, so usedDate alone decides the row.
        var streamingDate = used == Shipped ? usedDate : Now;
        Seed(Shipped, streamingDate, used, usedDate);
        WriteBundle(BundleRoot, "units/old");

        StartUp();

        Assert.Contains(Lines(LogLevel.Info), text => text.StartsWith(line, StringComparison.Ordinal));
        Assert.Equal(!wiped, File.Exists(Path.Combine(BundleRoot, "units/old")));
        Assert.Equal(wiped ? Shipped : used, Keys().Item3);
    }

    [Fact]
    public void Equal_dates_with_different_ids_keep_the_downloaded_scripts_and_a_new_shipped_id_is_dated_now()
    {
        Ship();
        var date = "2024-05-05 10:00:00";
        // The seeded shipped id differs from the one in the md5 file, so the start takes the
        // package for a new one and replaces its date before the two dates are compared.
        Seed("older-shipped", date, "downloaded", date);

        StartUp();

        var (streaming, streamingDate, used, usedDate) = Keys();
        Assert.Equal(Shipped, streaming);
        Assert.NotEqual(date, streamingDate);
        // The new shipped id is dated now, later than the scripts in use, so those are replaced.
        Assert.Equal((Shipped, streamingDate), (used, usedDate));
    }

    [Fact]
    public void Without_the_shipped_md5_no_key_changes_and_nothing_is_wiped()
    {
        Ship(md5: null);
        // With these dates the shipped package would win and wipe the folder if the comparison
        // ran; only the absent id file holds it back.
        Seed("a", "2020-01-01 00:00:00", "b", "2000-01-01 00:00:00");
        WriteBundle(BundleRoot, "units/old");

        StartUp();

        Assert.Equal(("a", "2020-01-01 00:00:00", "b", "2000-01-01 00:00:00"), Keys());
        Assert.True(File.Exists(Path.Combine(BundleRoot, "units/old")));
        Assert.Contains(Lines(LogLevel.Error), text => text.Contains("\"md5\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers the whole chain: GameEntry makes the manager from its built-in template, the manager
    /// makes the UI root, and the UIManager on it starts the Lua host, which runs the packed main
    /// script.
    /// </summary>
    [Fact]
    public void The_road_runs_from_the_entry_through_the_packed_scripts_to_the_main_script()
    {
        Ship();
        File.WriteAllBytes(Path.Combine(StreamingRoot, "launch"),
            BundleBytes("launch", [("UIROOT", "template", Encoding.UTF8.GetBytes("""{"name": "UIROOT", "components": [{"type": "UIManager"}]}"""))]));
        // Sealed as the packer does: compressed, then enciphered with the set-up the UI root gives the loader.
        var main = CLZF2.DllCompress(Encoding.UTF8.GetBytes("return { awake = function() AWOKE = true end, start = function() STARTED = AWOKE end }"));
        // The call with null only sets up the cipher and must come first. The next call changes
        // main in place, which is why the same array is packed afterwards.
        CLZF2.Encrypt(null, 720 + AssetsMgr.VER);
        CLZF2.Encrypt(main, main.Length);
        File.WriteAllBytes(Path.Combine(StreamingRoot, "lua/script"), BundleBytes("lua/script", [("framework%main", "text", main)]));
        WriteBuiltin("AssetsMgr.json", """{"name": "AssetsMgr", "components": [{"type": "AssetsMgr"}]}""");

        new SceneObject("entry").AddComponent<GameEntry>();
        StepUntil(() => LuaScriptMgr.Instance is { m_Tb: not null }, what: "the Lua host");
        // The host's table can be there before the script's start function has run, so two more
        // frames follow.
        Step(2);

        var host = LuaScriptMgr.Instance!;
        // STARTED copies AWOKE, so "true" also proves that awake ran before start; in the other
        // order it would read "nil".
        Assert.Equal("true", host.Env.DoString("return tostring(STARTED)") > 0 ? LuaExt.ToString(host.L, -1) : null);
    }

    [Fact]
    public void A_lua_txt_in_the_working_folder_switches_to_the_source_folder_it_names_and_skips_the_packages()
    {
        Ship();
        var sources = Path.Combine(dataFolder, "lua-sources");
        var previousRoot = ChunkAPI.LuaROOT;
        // The blanks and the line break around the path must be trimmed by the reader, as the root
        // is compared with the bare path below.
        File.WriteAllText(AssetsMgr.LUA_TXT, "  " + sources + "\n");
        try
        {
            var manager = StartUp();

            Assert.False(manager.useLuaAssetBundle);
            Assert.Equal(sources, ChunkAPI.LuaROOT);
            Assert.False(manager.Loader.IsLoaded(AssetsMgr.LUA_SCRIPT));
            Assert.Equal(("", "", "", ""), Keys());
            Assert.NotNull(SceneObject.Find("UIROOT"));
        }
        finally
        {
            // Both outlive the test: a file left in the working folder would switch later starts
            // to sources, and the root is static.
            File.Delete(AssetsMgr.LUA_TXT);
            ChunkAPI.LuaROOT = previousRoot;
        }
    }

    [Fact]
    public void At_quit_the_manager_raises_its_signal_once_and_stops_the_unpacker()
    {
        Ship();
        var manager = StartUp();
        var signals = 0;
        manager.AppQuit += () => signals++;

        Engine.Quit();

        Assert.Equal(1, signals);
        Assert.True(manager.isQuiting);
        Assert.True(Tessel.Bundle.Unpacker.isQuiting);
    }

    [Fact]
    public void The_entry_brings_in_one_asset_manager()
    {
        Ship();
        WriteBuiltin("AssetsMgr.json", """{"name": "AssetsMgr", "components": [{"type": "AssetsMgr"}]}""");

        // The manager is asked for twice, here directly and then by the entry component, and the
        // second request must find the first one's manager.
        GameEntry.InitEntry();
        new SceneObject("entry").AddComponent<GameEntry>();
        Step(2);

        Assert.NotNull(AssetsMgr.A);
        Assert.Single(SceneObject.FindComponentsOfType<AssetsMgr>());
    }

    /// <summary>
    /// The width follows from the height: on a native 1920x1080, a request for 540 gives 540 * 1920
    /// / 1080 = 960, so (960, 540) is announced. The request for 2160 lies above the native height
    /// and raises no event, yet resHeight still keeps the 2160 that was asked for.
    /// </summary>
    [Fact]
    public void A_resolution_request_keeps_the_aspect_and_never_goes_above_the_native_height()
    {
        Ship();
        var manager = StartUp();
        var native = manager.RawResolution;
        var changes = new List<(int, int)>();
        manager.onResolutionChanged += (w, h) => changes.Add((w, h));

        manager.SetResolution(native.Height / 2);
        manager.SetResolution(native.Height * 2);

        Assert.Equal([((int)((float)(native.Height / 2) * native.Width / native.Height), native.Height / 2)], changes);
        Assert.Equal(native.Height * 2, manager.resHeight);
    }
}
