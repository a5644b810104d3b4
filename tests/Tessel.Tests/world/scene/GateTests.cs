using OstraEngine;
using World;
using World.Control;
using static OstraEngine.Lua.LuaNative;

namespace Tessel.Tests.World.Scene;

/// <summary>
/// The sample's gate, played in local mode on the silent devices: the client tells only when leaving starts and ends,
/// so a player who is already leaving at the map's edge and then stands in the gate must still win.
/// </summary>
public sealed class GateTests : ClientTest
{
    private const float Frame60 = 1f / 60f;

    private static readonly string Packed = SamplePacking.Pack("sample-gate-");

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

    [Fact]
    public void A_player_leaving_at_the_edge_who_then_stands_in_the_gate_wins()
    {
        EnterBattle();
        var player = StageCtrl.P!;
        // Past the north edge, east of the gate: leaving, but not at the gate.
        player.WarpAt(new Vector(54f, 0f, 61f));
        Step(10, Frame60);
        Assert.False(IsTrue("return import('game/ui/result').is_open()"), "the edge alone ended the battle");

        // One frame later in the gate, with no frame between that is not leaving.
        player.WarpAt(new Vector(54f, 0f, 52.3f));
        for (var i = 0; i < 90 && !IsTrue("return import('game/ui/result').is_open()"); i++)
            Step(1, Frame60);
        Assert.True(IsTrue("return import('game/ui/result').is_open()"), "standing in the gate won nothing");
        Assert.True(player.IsAlive(false));
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error);
    }

    /// <summary>Presses Enter until the title takes it, then runs until the player's view stands in the battle.</summary>
    private void EnterBattle()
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
        for (var i = 0; !(StageCtrl.V is { } view && view && view.IsLoaded()); i++)
        {
            Assert.True(i < 3000, "the battle did not begin");
            Step(1, Frame60);
        }
        Step(30, Frame60);
    }

    private static bool IsTrue(string chunk)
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
