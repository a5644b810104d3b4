/*
 * Checks the script host from start-up to the events it passes on to Lua. A test writes
 * framework/main.lua into a temporary script root, starts the host through StartHost or a
 * UIManager, triggers something from C#, and reads the outcome with Global, which evaluates an
 * expression in the host's state. The main script has to be written first, because the host loads
 * it while starting. The constructor redirects the script root and the standard error stream, both
 * shared by the process, and Dispose puts them back.
 */
using OstraEngine;
using OstraEngine.Lua;

namespace Tessel.Tests.Lua;

public sealed class LuaScriptMgrTests : ClientTest, IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("scripts").FullName;
    readonly string previousRoot = ChunkAPI.LuaROOT;
    readonly TextWriter previousError = Console.Error;
    readonly StringWriter errors = new();

    public LuaScriptMgrTests()
    {
        ChunkAPI.LuaROOT = root;
        Console.SetError(errors);
    }

    /// <summary>
    /// Joins the logged messages with the captured standard error, so a test finds a report
    /// whichever way it was written.
    /// </summary>
    string Errors() => string.Join("\n", logged.Select(m => m.Text)) + errors;

    void WriteMain(string text)
    {
        Directory.CreateDirectory(Path.Combine(root, "framework"));
        File.WriteAllText(Path.Combine(root, "framework", "main.lua"), text);
    }

    LuaScriptMgr StartHost()
    {
        // This local hides the directory field of the same name; the host receives the scene
        // object.
        var root = new SceneObject("UIRoot");
        LuaScriptMgr.OnScriptsFinish(root);
        // The instance is read only after this step, by which time the main script has been run.
        Step();
        return LuaScriptMgr.Instance!;
    }

    /// <summary>
    /// Evaluates an expression and reads the topmost result, so the last one counts if there are
    /// several. Callers wrap booleans and nil in tostring to get readable text. Resetting the top
    /// afterwards keeps repeated calls from piling up values on the host's stack.
    /// </summary>
    string? Global(LuaScriptMgr host, string chunk)
    {
        var L = host.L;
        var top = LuaExt.GetTop(L);
        host.Env.DoString("return " + chunk);
        var text = LuaExt.ToString(L, -1);
        LuaExt.SetTop(L, top);
        return text;
    }

    [Fact]
    public void The_host_runs_the_main_script_and_calls_awake_then_start()
    {
        // The chunk returns two values on purpose: the host must take the last one as its main
        // table and ignore the string before it.
        WriteMain("""
            ENV = {}
            calls = {}
            local main = {
                awake = function() calls[#calls + 1] = "awake" end,
                start = function(root) calls[#calls + 1] = "start " .. root.Name end,
            }
            return "ignored", main
            """);
        var host = StartHost();
        Assert.Equal("awake,start UIRoot", Global(host, "table.concat(calls, ',')"));
        Assert.Equal("2", Global(host, "#string.nbs"));
        // No asset manager here, so no bundle loader either.
        Assert.Equal("false", Global(host, "tostring(ENV.using_assetbundle)"));
        // The script made ENV as an empty table, so these fields can only have been added by the
        // host after the chunk ran.
        Assert.Equal(dataFolder, Global(host, "ENV.app_persistentdata_path"));
        Assert.Equal(streamingFolder, Global(host, "ENV.app_streamingassets_Path"));
        Assert.True(Application.RunInBackground);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);
    }

    /// <summary>
    /// A null text means that no file is written, which must be reported differently from a script
    /// that returns something other than a table.
    /// </summary>
    [Theory]
    [InlineData("return 5", "returned no table")]
    [InlineData(null, "was not found")]
    public void A_main_script_without_a_table_is_reported_by_name(string? main, string problem)
    {
        if (main != null)
            WriteMain(main);
        var host = StartHost();
        Assert.Null(host.m_Tb);
        Assert.Contains("\"framework/main\" " + problem, Errors());
    }

    [Fact]
    public void Globals_that_are_not_tables_are_reported_and_start_still_runs()
    {
        // The chunk overwrites both globals the host extends, ENV and the string library. Each
        // must be reported by name, and start must still be called.
        WriteMain("ENV = 3 string = 'x' return {start = function() started = true end}");
        var host = StartHost();
        Assert.Contains("\"ENV\" is not a table", Errors());
        Assert.Contains("\"string\" is not a table", Errors());
        Assert.Equal("true", Global(host, "tostring(started)"));
    }

    [Fact]
    public void Downloads_and_the_first_preload_reach_SCENE()
    {
        WriteMain("ENV = {} SCENE = {on_asset_downloaded = function(n, s) got = n .. ' ' .. math.type(s) .. ' ' .. s end, on_level_loaded = function(name, flag) level = tostring(flag) end} return {}");
        var host = StartHost();
        // The size exceeds the range of an int (2147483647), so it has to cross as a 64-bit value
        // and arrive as a Lua integer, not as a float.
        LuaScriptMgr.OnAssetDownloaded("ui", 3_000_000_000);
        LuaScriptMgr.OnAssetBundleLoaded("", null, null);
        Assert.Equal("ui integer 3000000000", Global(host, "got"));
        Assert.Equal("true", Global(host, "level"));
    }

    [Fact]
    public void Clicks_replace_the_widgets_hooks_and_watched_keys_reach_on_key_by_name()
    {
        WriteMain("""
            ENV = {}
            got = {}
            return {
                on_ui_click = function(obj) got[#got + 1] = obj.Name end,
                on_key = function(key) got[#got + 1] = key end,
            }
            """);
        var other = 0;
        // A hook set before the host starts. The host must replace it and not add to it, so the
        // counter has to stay 0 after the clicks.
        Tessel.UGUI.UIButton.onButtonClick = _ => other++;
        // The UI manager starts the host itself.
        var manager = new SceneObject("UIRoot").AddComponent<UIManager>();
        Step();
        var host = LuaScriptMgr.Instance!;
        Tessel.UGUI.UIButton.onButtonClick!(new SceneObject("Ok"));
        // Buttons and toggles both end in on_ui_click with the clicked object, while the key
        // arrives as its name, the text "Escape".
        Tessel.UGUI.UIToggle.onToggleClick!(new SceneObject("Sound"));
        manager.SendKey(KeyCode.Escape);
        Assert.Equal("Ok,Sound,Escape", Global(host, "table.concat(got, ',')"));
        Assert.Equal(0, other);
    }

    [Fact]
    public void Scripts_reach_allowed_classes_and_their_type_handles_through_Native()
    {
        WriteMain("ENV = {} return {}");
        var host = StartHost();
        Assert.Equal("OstraEngine.Vector3", Global(host, "tostring(typeof(Native.OstraEngine.Vector3))"));
        Assert.Equal("(1.0, 2.0, 3.0)", Global(host, "tostring(Native.OstraEngine.Vector3(1, 2, 3))"));
        // A name that is not open to scripts reads as nil and raises no error.
        Assert.Equal("nil", Global(host, "tostring(Native.System)"));
        Assert.Equal("UIRoot", Global(host, "Native.Tessel.LuaScriptMgr.Instance.SceneObject.Name"));
        Assert.Equal("table table table", Global(host,
            "type(Native.Tessel.UGUI.UIButton) .. ' ' .. type(Native.OstraEngine.BoxCollider) .. ' ' .. type(Native.AudioManager)"));
    }

    [Fact]
    public void Scripts_reach_the_digests_and_a_wrong_algorithm_fails_with_the_digests_own_text()
    {
        WriteMain("ENV = {} return {}");
        var host = StartHost();

        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Global(host, "Native.CMD5.MD5String('abc')"));
        Assert.Equal("a9993e364706816aba3e25717850c26c9cd0d89d", Global(host, "Native.CMD5.ByteArrayToHexString(Native.CMD5.HashData('abc', 'sha1'))"));
        // select(2, pcall(...)) picks the error message. The expected texts say that algName must
        // not be null and that only sha1 or md5 may be used; EndsWith leaves room for anything Lua
        // puts in front of them.
        Assert.EndsWith("algName 不能为 null", Global(host, "tostring(select(2, pcall(Native.CMD5.getAlgorithm, nil)))"));
        Assert.EndsWith("algName 只能使用 sha1 或 md5", Global(host, "tostring(select(2, pcall(Native.CMD5.getAlgorithm, 'sha256')))"));
    }

    [Fact]
    public void Script_functions_assigned_to_callback_fields_become_callbacks()
    {
        WriteMain("ENV = {} return {}");
        var host = StartHost();
        var handler = new SceneObject("net").AddComponent<Tessel.NetEngine.TcpClientHandler>();
        LuaIndexPush.PushX(host.L, handler);
        OstraEngine.Lua.LuaEnv.SetGlobal(host.L, "h");
        // Assigning a Lua function to the C# field turns it into a delegate. When C# calls it,
        // rawequal shows that the handler passed in is the same Lua value as the global h, so one
        // object keeps one identity in scripts.
        host.Env.DoString("h.onConnected = function(handler) same = rawequal(handler, h) end");
        handler.onConnected!(handler);
        Assert.Equal("true", Global(host, "tostring(same)"));
        Assert.Equal("table", Global(host, "type(Native.clientlib.net.NetMsg)"));
    }

    /// <summary>
    /// The class lists IDisposable again, so disposal through the interface comes here and not to
    /// the base class; without the base.Dispose call its cleanup would be skipped.
    /// </summary>
    void IDisposable.Dispose()
    {
        Console.SetError(previousError);
        ChunkAPI.LuaROOT = previousRoot;
        Directory.Delete(root, recursive: true);
        base.Dispose();
    }
}
