using OstraEngine;
using OstraEngine.Lua;
using Tessel.Platform;
using Tessel.Tests.World;

namespace Tessel.Tests.Sample;

/// <summary>
/// Modules of the sample's scripts on the real script host: the player's settings that outlive a run, and the message
/// box as the platform drives it. Windows are stood in for by a table that notes what would be shown.
/// </summary>
public sealed class SampleScriptTests : ClientTest, IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("sample-scripts-").FullName;
    private readonly string previousRoot = ChunkAPI.LuaROOT;

    // The globals that the sample's main script makes, as far as these modules use them.
    private const string Main = """
        ENV = {}
        PKG = {}
        function import(name)
            if PKG[name] == nil then PKG[name] = require(name) end
            return PKG[name]
        end
        ASSET = {}
        shown = {}
        function load_asset(kind, path, method, fn) fn({}) end
        ui = {
            show = function(path) shown[#shown + 1] = "show " .. path end,
            close = function(name) shown[#shown + 1] = "close " .. name end,
        }
        DY_DATA = { AlertCBF = { ["1"] = function(ok) answered = (answered or 0) + 1 end } }
        return { start = function(root) end }
        """;

    public SampleScriptTests()
    {
        var scripts = Path.Combine(SamplePacking.Root(), "sample", "content", "scripts");
        foreach (var module in new[] { "game/profile.lua", "game/ui/message.lua" })
        {
            var target = Path.Combine(root, module);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(scripts, module), target);
        }
        Directory.CreateDirectory(Path.Combine(root, "framework"));
        File.WriteAllText(Path.Combine(root, "framework", "main.lua"), Main);
        ChunkAPI.LuaROOT = root;
        LuaScriptMgr.OnScriptsFinish(new SceneObject("UIRoot"));
        Step();
    }

    void IDisposable.Dispose()
    {
        ChunkAPI.LuaROOT = previousRoot;
        Directory.Delete(root, recursive: true);
        Dispose();
    }

    private static string? Lua(string chunk)
    {
        var host = LuaScriptMgr.Instance!;
        var top = LuaExt.GetTop(host.L);
        host.Env.DoString(chunk, "=test");
        var text = LuaExt.GetTop(host.L) > top ? LuaExt.ToString(host.L, -1) : null;
        LuaExt.SetTop(host.L, top);
        return text;
    }

    // A fresh copy of the module, as the next run of the game would load it.
    private const string Reload = "package.loaded['game/profile'] = nil PKG['game/profile'] = nil profile = import('game/profile')";

    [Fact]
    public void The_players_settings_are_read_back_by_the_next_run_and_a_damaged_file_gives_the_defaults()
    {
        Lua("ENV.app_persistentdata_path = " + Standalone.Literal(dataFolder) + " " + Reload);
        Assert.Equal("1 1 nil  1 1", Lua("local p = profile.get() return table.concat({p.music, p.sounds, tostring(p.lang), p.name, p.face, p.hair}, ' ')"));

        Lua("profile.set('music', 0.25) profile.set('lang', 'cn') profile.set('name', 'Ada') profile.set('hair', 3) profile.get().gear['2'] = 17 profile.save()");
        Lua(Reload);
        Assert.Equal("0.25 1 cn Ada 1 3 17 Ada", Lua("""
            local p = profile.get()
            return table.concat({p.music, p.sounds, p.lang, p.name, p.face, p.hair, p.gear['2'], profile.hero_name()}, ' ')
            """));
        Assert.Empty(Directory.GetFiles(dataFolder, "*.tmp"));

        // A file cut short or holding values of the wrong kind or out of range gives the defaults for those.
        var file = Directory.GetFiles(dataFolder, "*profile*").Single();
        foreach (var damaged in new[] { File.ReadAllText(file)[..20], """{ "music": "loud", "sounds": 7, "name": 5, "hair": -2, "gear": { "1": "x" } }""" })
        {
            File.WriteAllText(file, damaged);
            Lua(Reload);
            Assert.Equal("1 1 nil 1 nil", Lua("local p = profile.get() return table.concat({p.music, p.sounds, tostring(profile.hero_name()), p.hair, tostring(p.gear['1'])}, ' ')"));
        }
    }

    [Fact]
    public void The_platforms_message_box_shows_one_box_at_a_time_closes_it_when_asked_again_and_queues_no_twin()
    {
        Lua("message = import('game/ui/message')");
        var platform = new Standalone();
        string Json(string title, string message) => $$"""{"title":{{Quoted(title)}},"message":{{Quoted(message)}}}""";

        platform.MessageBox(Json("Support", "We will answer \"soon\"."));
        Assert.Equal("true show UI/WNDMessage", Lua("return tostring(UI.MBox.is_active({ title = 'Support', content = 'We will answer \"soon\".' })) .. ' ' .. shown[1]"));
        platform.MessageBox(Json("Update", "A new version is out."));
        platform.MessageBox(Json("Update", "A new version is out."));
        Assert.Equal("true 1", Lua("return tostring(UI.MBox.is_queued({ title = 'Update', content = 'A new version is out.' })) .. ' ' .. #shown"));

        // The same box asked for again while it shows closes it, and the one waiting shows.
        platform.MessageBox(Json("Support", "We will answer \"soon\"."));
        Assert.Equal("false true", Lua("return tostring(UI.MBox.is_active({ title = 'Support', content = 'We will answer \"soon\".' })) .. ' ' .. tostring(UI.MBox.is_active({ title = 'Update', content = 'A new version is out.' }))"));

        // OK answers the platform's handler once; then no box is left.
        Assert.Equal("true", Lua("return tostring(message.on_key('Return'))"));
        Assert.Equal("1 false", Lua("return tostring(answered) .. ' ' .. tostring(message.on_key('Return'))"));
        Assert.DoesNotContain(logged, m => m.Level is LogLevel.Error or LogLevel.Exception);
    }

    private static string Quoted(string text) => System.Text.Json.JsonSerializer.Serialize(text);
}
