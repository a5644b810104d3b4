/*
 * Checks the libasset module by running Lua chunks against a real AssetsMgr in a temporary data
 * folder. A test first writes the bundles or built-in files it needs, then calls StartUp, which
 * creates the manager and steps until it has started, and then calls Run with Lua code. Chunks
 * share one LuaEnv, so results that arrive in later frames are kept in Lua globals and polled by
 * further Run calls between steps.
 */
using OstraEngine;
using OstraEngine.Lua;
using Tessel.Asset;
using Tessel.Tests.assets;

namespace Tessel.Tests.luaapi.libasset;

public sealed class LibAssetTests : AssetTest, IDisposable
{
    private readonly LuaEnv env = LuaScriptMgr.CreateEnv();
    private AssetsMgr manager = null!;

    /// <summary>
    /// Naming IDisposable again on this class routes the interface's Dispose here, so the Lua
    /// environment goes first and the inherited Dispose then clears up the rest.
    /// </summary>
    void IDisposable.Dispose()
    {
        env.Dispose();
        Dispose();
    }

    /// <summary>
    /// StartUp("ui/a") writes {"version": "7", "Assets": {"ui/a": {"siz": 1}}}; with no names the
    /// list is empty. The field manager is null until this has run.
    /// </summary>
    private void StartUp(params string[] shipped)
    {
        WriteShippedList("{\"version\": \"7\", \"Assets\": {" + string.Join(",", shipped.Select(name => $"\"{name}\": {{\"siz\": 1}}")) + "}}");
        manager = new SceneObject("AssetsMgr").AddComponent<AssetsMgr>();
        StepUntil(() => manager.IsStarted, what: "the start-up");
    }

    /// <summary>
    /// Returns the chunk's first result as text, or null when it returns nothing. The stack is put
    /// back to its earlier height, so Run can be called repeatedly inside a polling loop. Locals
    /// end with the chunk; globals stay for the next one.
    /// </summary>
    private string? Run(string chunk)
    {
        var top = LuaNative.lua_gettop(env.L);
        var count = env.DoString("local asset = require 'libasset'\n" + chunk, "=test");
        var result = count > 0 ? env.TryToString(env.L, top + 1) : null;
        LuaNative.lua_settop(env.L, top);
        return result;
    }

    [Fact]
    public void LoadAsync_reads_its_method_argument_and_calls_back_at_once_for_a_loaded_asset()
    {
        foreach (var name in new[] { "ui/a", "ui/b", "ui/c" })
            WriteBundle(StreamingRoot, name, "x");
        StartUp("ui/a", "ui/b", "ui/c");

        // The third argument picks the load method: false gives Forever, nil gives Cache and the
        // number 2 gives Always. The bundle's key is the folder part of the path in lower case, so
        // "UI/A/x" is found under "ui/a".
        Run("""
            calls = {}
            asset.LoadAsync(nil, "UI/A/x", false)
            asset.LoadAsync(nil, "UI/B/x", nil)
            asset.LoadAsync(nil, "UI/C/x", 2, function(path, obj, p) calls[#calls + 1] = path .. "|" .. tostring(p) end, "param")
            """);
        StepUntil(() => manager.Loader.IsLoaded("UI/C/x") && Run("return #calls") == "1");

        Assert.Equal(LoadMethod.Forever, manager.Loader.LoadedAssetBundles["ui/a"].method);
        Assert.Equal(LoadMethod.Cache, manager.Loader.LoadedAssetBundles["ui/b"].method);
        Assert.Equal(LoadMethod.Always, manager.Loader.LoadedAssetBundles["ui/c"].method);
        Assert.Equal("UI/C/x|param", Run("return calls[1]"));
        // The chunk returns n without any frame passing, so a count above 0 proves that the
        // callback ran inside LoadAsync. It gets two arguments here, and three below, where a
        // parameter follows the callback.
        Assert.Equal("2", Run("""
            local n = 0
            asset.LoadAsync(nil, "UI/A/x", nil, function(...) n = select('#', ...) end)
            return n
            """));
        Assert.Equal("3", Run("""
            local n = 0
            asset.LoadAsync(nil, "UI/A/x", nil, function(...) n = select('#', ...) end, 5)
            return n
            """));
    }

    // What a loose file gives for each type asked: a picture, a sound, a text.
    [Theory]
    [InlineData("Texture2D", "picture.png", "(Texture2D)")]
    [InlineData("AudioClip", "sound.wav", "(AudioClip)")]
    [InlineData("TextAsset", "note.txt", "hello")]
    public void LoadAsync_of_a_file_hands_the_callback_what_the_file_gave(string type, string file, string expected)
    {
        StartUp();
        var path = Path.Combine(dataFolder, file);
        File.WriteAllBytes(path, file switch
        {
            "picture.png" => Texture2D.Solid(new Color32(1, 2, 3, 255), "picture").EncodeToPng(),
            "sound.wav" => WavFile.Write(new AudioClip("sound", 100, 1, 8000)),
            _ => "hello"u8.ToArray(),
        });
        // The path goes into a quoted Lua string, where a backslash would start an escape.
        var url = "file://" + path.Replace('\\', '/');

        // got is a global because the callback comes in a later frame, after this chunk has ended.
        // It holds the Lua type, then the object's text, such as "userdata ...".
        Run($$"""
            got = nil
            asset.LoadAsync(typeof(Native.OstraEngine.{{type}}), '{{url}}', nil, function(p, obj) got = type(obj) .. " " .. tostring(obj) end)
            """);
        StepUntil(() => Run("return got ~= nil") == "true", what: "the callback");

        Assert.Equal("userdata", Run("return got")!.Split(' ')[0]);
        Assert.Contains(expected, Run("return got"));
    }

    [Fact]
    public void InitDownloader_that_cannot_make_its_folder_raises_an_error_naming_the_folder_and_why()
    {
        StartUp();
        var downloader = new SceneObject("downloader").AddComponent<AssetDownload>();
        // A file named "taken" makes it impossible to create the folder "taken/dl" beneath it.
        File.WriteAllText(Path.Combine(dataFolder, "taken"), "a file, not a folder");
        var folder = Path.Combine(dataFolder, "taken", "dl").Replace('\\', '/') + "/";

        // The three parts are pcall's success flag, the error's type and its text. The type shows
        // that scripts get a plain string and not a wrapped exception.
        var result = Run($"""
            local ok, err = pcall(asset.InitDownloader, "http://127.0.0.1:1/", "{folder}")
            return tostring(ok) .. "|" .. type(err) .. "|" .. tostring(err)
            """)!.Split('|');

        Assert.Equal(["false", "string"], result[..2]);
        // The folder, then the reason: here, the file that stands where a folder must go.
        Assert.Matches($"\"{System.Text.RegularExpressions.Regex.Escape(folder)}\": .*taken.* exists", result[2]);
        // A failed call leaves the downloader's path unset.
        Assert.Equal("", downloader.savePath);
    }

    [Fact]
    public void UpdateLua_on_a_data_folder_that_cannot_take_the_preferences_raises_an_error_naming_the_file()
    {
        StartUp();
        // A folder in the temporary's place stands for a full or read-only disk, for root too.
        Directory.CreateDirectory(Preferences.FilePath + ".tmp");

        // pcall turns the raised error into text, so the chunk itself succeeds and gives "false|"
        // and the message.
        var result = Run("""
            local ok, err = pcall(asset.UpdateLua, "new-package")
            return tostring(ok) .. "|" .. tostring(err)
            """)!;

        Assert.StartsWith($"false|UpdateLua: {Preferences.FilePath} cannot be written: ", result);
    }

    [Fact]
    public void A_batch_of_open_bundles_calls_back_at_once_with_what_follows_the_callback()
    {
        WriteBundle(StreamingRoot, "ui/a", "x");
        StartUp("ui/a");
        Run("asset.LoadAsync(nil, 'UI/A/x')");
        // The bundle must be open before the batch starts, or the callback could not run within
        // the same chunk.
        StepUntil(() => manager.Loader.IsLoaded("UI/A/"));

        // An entry may be a plain path or a table with a path field. The callback gets no path or
        // object, only what follows it in the call: "p" arrives first and the second parameter is
        // nil.
        Assert.Equal("p|nil", Run("""
            local got
            asset.BatchLoadAsync({"UI/A/x", {path = "UI/A/y"}}, function(a, b) got = tostring(a) .. "|" .. tostring(b) end, "p")
            return got
            """));
    }

    [Fact]
    public void GetVersion_gives_the_app_version_and_a_table_with_only_the_asset_version()
    {
        // The three lines become version, timeCreated and whoCreated of the app's table. The 7 of
        // the assets table comes from the list that StartUp writes.
        WriteBuiltin("version.txt", "1.2\n2026\nme");
        StartUp();

        Assert.Equal("1.2 2026 me | 7 nil nil", Run("""
            local app, assets = asset.GetVersion()
            return app.version .. " " .. app.timeCreated .. " " .. app.whoCreated .. " | " .. assets.version .. " " .. tostring(assets.timeCreated) .. " " .. tostring(assets.whoCreated)
            """));
    }

    [Fact]
    public void Unpack_reports_every_file_once_and_ends_at_1_and_a_package_that_cannot_open_or_is_damaged_reports_once()
    {
        StartUp();
        var input = Path.Combine(dataFolder, "in");
        Directory.CreateDirectory(Path.Combine(input, "sub"));
        File.WriteAllText(Path.Combine(input, "a.txt"), "aaa");
        File.WriteAllText(Path.Combine(input, "sub", "b.txt"), "bbbb");
        // Packing runs in the background, so it must be joined before the package is read back.
        var packer = Tessel.Bundle.Pack(input, "*", Path.Combine(dataFolder, "res.pak"));
        Assert.True(packer.Join(TimeSpan.FromSeconds(30)));
        File.WriteAllBytes(Path.Combine(dataFolder, "empty.pak"), []);
        // The same package with one digit of the first entry's MD5 changed.
        var damaged = File.ReadAllBytes(Path.Combine(dataFolder, "res.pak"));
        // The index is 4 + 4 + 5 = 13, which holds only while "a.txt" is the first entry. XOR with
        // 1 changes the byte whatever digit it holds, and leaves the entry's name as it was.
        damaged[4 + 4 + "a.txt".Length] ^= 1;
        File.WriteAllBytes(Path.Combine(dataFolder, "damaged.pak"), damaged);
        var pak = Path.Combine(dataFolder, "res.pak").Replace('\\', '/');
        var empty = Path.Combine(dataFolder, "empty.pak").Replace('\\', '/');
        var bad = Path.Combine(dataFolder, "damaged.pak").Replace('\\', '/');
        var output = Path.Combine(dataFolder, "out").Replace('\\', '/');

        // A missing package is refused in the return value, while the empty and the damaged one
        // below return true and report their failure through the callback.
        Assert.Equal("false", Run($"return tostring(asset.Unpack('{dataFolder}/missing.pak', '{output}', 4096, print))"));
        // Each file is noted as name=size:length of MD5:number type, so "a.txt=3:32:integer" means
        // 3 bytes, a 32-character MD5 and a size that reached Lua as an integer, not as 3.0. A
        // negative p marks a failure, and e then carries the reason.
        Assert.Equal("true true true", Run($$"""
            files, last, reports, failures = {}, nil, 0, {}
            local good = asset.Unpack('{{pak}}', '{{output}}', 4096, function(p, list)
                last = p
                for _, f in ipairs(list) do files[#files + 1] = f.name .. "=" .. f.siz .. ":" .. #f.md5 .. ":" .. math.type(f.siz) end
            end)
            local function failed(p, e) if p < 0 then failures[#failures + 1] = string.format("%g ", p) .. e end end
            local bad = asset.Unpack('{{empty}}', '{{output}}', 4096, failed)
            local damaged = asset.Unpack('{{bad}}', '{{dataFolder}}/damaged', 4096, failed)
            return tostring(good) .. " " .. tostring(bad) .. " " .. tostring(damaged)
            """));
        // Even a package that does not open reports in a later frame than the call.
        Assert.Equal("0", Run("return #failures"));
        // The reader runs at the lowest priority, so a busy machine may keep it waiting.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        // The callbacks only arrive while frames are stepped. If the deadline passes, the loop
        // just ends and the assertions below fail.
        while (Run("return tostring(last == 1 and #failures == 2)") != "true" && DateTime.UtcNow < deadline)
        {
            Step();
            Thread.Sleep(5);
        }
        // A few more frames give a second, unwanted report the chance to appear before the counts
        // are checked.
        Step(3);

        // Sorted first, so the check does not depend on the order in which files are reported.
        Assert.Equal("a.txt=3:32:integer,sub/b.txt=4:32:integer", Run("table.sort(files) return table.concat(files, ',')"));
        Assert.Equal("2", Run("return #failures"));
        // Failures come in the order of the calls: the empty package first, then the damaged one,
        // whose message names the entry.
        Assert.StartsWith("-1 IOException: ", Run("return failures[1]"));
        Assert.StartsWith($"-1 {bad}: entry 1 \"a.txt\": the content's MD5 is ", Run("return failures[2]"));
        // The file that failed its check must not be left in the output folder.
        Assert.False(Directory.Exists(Path.Combine(dataFolder, "damaged")) && Directory.EnumerateFiles(Path.Combine(dataFolder, "damaged")).Any());
    }
}
