using OstraEngine;
using World.Control;
using static OstraEngine.Lua.LuaNative;

namespace Tessel.Tests.World.Scene;

/// <summary>
/// The packed sample game booted as the executable boots it, on the silent devices, with the steps that tests of a
/// whole battle share: Enter at the title until the battle begins, and questions put to the scripts.
/// </summary>
public abstract class SampleGameTest : ClientTest
{
    protected const float Frame60 = 1f / 60f;

    /// <summary>The packed sample this test copies into its streaming folder (pack it once per class, before boot).</summary>
    protected abstract string Packed { get; }

    protected override EngineSettings Settings()
    {
        SamplePacking.CopyFolder(Packed, streamingFolder);
        var game = GameSettings.Read(streamingFolder);
        return new EngineSettings
        {
            ProductName = "Tessel",
            Version = game.Version,
            FirstScene = game.FirstScene,
            Layers = game.Layers,
            Tags = game.Tags,
            ContentAssemblies = [typeof(LogMgr).Assembly],
        };
    }

    /// <summary>Presses Enter until the title takes it, then runs until the player's view stands in the battle.</summary>
    protected void EnterBattle()
    {
        for (var i = 0; !IsTrue("return import('game/battle').is_running()"); i++)
        {
            Assert.True(i < 3000, "the title did not start the battle");
            if (i % 30 == 0)
                Engine.InputFeed.KeyDown(KeyCode.Return);
            else if (i % 30 == 1)
                Engine.InputFeed.KeyUp(KeyCode.Return);
            Step(1, Frame60);
        }
        // The press that started the battle may still be held; a later press must be a press of its own.
        Engine.InputFeed.KeyUp(KeyCode.Return);
        for (var i = 0; !(StageCtrl.V is { } view && view && view.IsLoaded()); i++)
        {
            Assert.True(i < 3000, "the battle did not begin");
            Step(1, Frame60);
        }
    }

    /// <summary>Whether <paramref name="chunk"/> runs and returns true; false before the scripts are up.</summary>
    protected static bool IsTrue(string chunk)
    {
        if (LuaScriptMgr.Instance is not { } host || !host.IsLua)
            return false;
        var L = host.L;
        var top = lua_gettop(L);
        var yes = LuaExt.L_DoString(L, chunk) == OstraEngine.Lua.LuaThreadStatus.LUA_OK && lua_toboolean(L, -1) != 0;
        lua_settop(L, top);
        return yes;
    }
}
