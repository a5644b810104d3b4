/*
 * Checks that a settings object passes its default document to the scripts a single time, marked
 * as the baseline. The constructor points ChunkAPI.LuaROOT at a temporary folder with a small
 * main.lua, whose apply function records its calls in a Lua table, and starts the script manager.
 * The test reads that table back through the Lua stack.
 */
using OstraEngine;
using Tessel.Asset;

namespace Tessel.Tests.Core.Settings;

public sealed class GameSettingsTests : ClientTest, IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("settings").FullName;
    readonly string previousRoot = ChunkAPI.LuaROOT;

    public GameSettingsTests()
    {
        // The root and main.lua must be in place before OnScriptsFinish, which starts the scripts.
        ChunkAPI.LuaROOT = root;
        Directory.CreateDirectory(Path.Combine(root, "framework"));
        File.WriteAllText(Path.Combine(root, "framework", "main.lua"), """
            ENV = {}
            applied = {}
            def_graphic_settings = '{"fps": 30}'
            function apply_graphic_settings(json, baseline, segment)
                applied[#applied + 1] = json .. " " .. tostring(baseline) .. " " .. segment
            end
            return {}
            """);
        LuaScriptMgr.OnScriptsFinish(new SceneObject("UIRoot"));
        Step();
    }

    [Fact]
    public void The_default_document_comes_back_once_as_the_baseline()
    {
        var settings = new Tuned();
        settings.GetSettings();
        settings.GetSettings();
        var host = LuaScriptMgr.Instance!;
        // Calls are joined with '|', so a second application would lengthen the text. The result
        // is left on the Lua stack and popped below.
        host.Env.DoString("return table.concat(applied, '|')");
        Assert.Equal("{\"fps\": 30} true default", LuaExt.ToString(host.L, -1));
        LuaExt.Pop(host.L, 1);
        Assert.True(settings.init);
    }

    /// <summary>A fresh object each test; the shared instance keeps its state for the whole run.</summary>
    sealed class Tuned : RemoteTuneSettings
    {
        public override string defaultSettings => Tessel.Asset.GameSettings.Instance.defaultSettings;

        public override void ApplySettings(string settingsJson, bool isBaseline, string segmentName) =>
            Tessel.Asset.GameSettings.Instance.ApplySettings(settingsJson, isBaseline, segmentName);
    }

    /// <summary>
    /// The explicit form takes over the interface call, so the inherited Dispose is called by hand.
    /// The static root is put back for later tests, and the folder goes last.
    /// </summary>
    void IDisposable.Dispose()
    {
        ChunkAPI.LuaROOT = previousRoot;
        Dispose();
        Directory.Delete(root, recursive: true);
    }
}
