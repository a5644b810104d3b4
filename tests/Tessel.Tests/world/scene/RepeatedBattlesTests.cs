using System.Globalization;
using OstraEngine;
using Sample.Art;
using Tessel.Packer;
using World.Control;
using static OstraEngine.Lua.LuaNative;

namespace Tessel.Tests.World.Scene;

/// <summary>
/// The whole sample game, as the executable runs it on the silent devices, through twenty battles in one process:
/// Enter at the title, a while of the battle, Escape and Enter back to the title. From the second battle on, what the
/// run holds at the title must not keep growing: scene objects, the device's resources, Lua's references and
/// memory, the network's pooled messages and managed memory; and nothing may log an error.
/// </summary>
public sealed class RepeatedBattlesTests : SampleGameTest
{
    private const int Battles = 20;

    // The packer boots and resets an engine of its own, so it runs before the engine of the first test boots.
    private static readonly string PackedSample = SamplePacking.Pack("repeated-battles-");

    protected override string Packed => PackedSample;

    private readonly record struct Holding(int SceneObjects, int DeviceResources, int LuaReferences, int LuaObjects, int LuaKilobytes, int Messages, long ManagedBytes)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"objects {SceneObjects}, resources {DeviceResources}, Lua refs {LuaReferences}, Lua objects {LuaObjects}, Lua {LuaKilobytes} KB, messages {Messages}, managed {ManagedBytes / 1024} KB");
    }

    [Fact]
    public void Twenty_battles_entered_and_left_leave_nothing_growing_behind()
    {
        var held = new List<Holding>();
        for (var battle = 0; battle < Battles; battle++)
        {
            EnterBattle();
            Play();
            LeaveBattle();
            held.Add(Count());
        }

        var report = string.Join("\n", held.Select((h, i) => $"{i + 1}: {h}"));
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error);
        // From the second battle on: the later half holds no more than the earlier, beyond what a pool that fills
        // to a new peak may add.
        AssertSteady(held, h => h.SceneObjects, 20, report);
        AssertSteady(held, h => h.DeviceResources, 4, report);
        AssertSteady(held, h => h.LuaReferences, 4, report);
        AssertSteady(held, h => h.LuaObjects, 10, report);
        AssertSteady(held, h => h.LuaKilobytes, 32, report);
        AssertSteady(held, h => h.Messages, 0, report);
        AssertSteady(held, h => h.ManagedBytes, 512L << 10, report);
    }

    private static void AssertSteady(List<Holding> held, Func<Holding, long> of, long slack, string report)
    {
        var earlier = held.Skip(1).Take(Battles / 2 - 1).Max(of);
        var later = held.Skip(Battles / 2).Max(of);
        Assert.True(later <= earlier + slack, $"grew from {earlier} to {later}:\n{report}");
    }

    /// <summary>Presses Enter until the title takes it, then runs until the player's view stands in the battle.</summary>
    /// <summary>A walk, swings of the blade and shots of the gun.</summary>
    private void Play()
    {
        Engine.InputFeed.KeyDown(KeyCode.W);
        Step(60, Frame60);
        Engine.InputFeed.KeyUp(KeyCode.W);
        foreach (var key in (KeyCode[])[KeyCode.K, KeyCode.K, KeyCode.J, KeyCode.J])
        {
            Press(key);
            Step(30, Frame60);
        }
    }

    /// <summary>Escape opens the result and Enter, once it is open, goes back; runs until the title's scene is up again.</summary>
    private void LeaveBattle()
    {
        Press(KeyCode.Escape);
        for (var i = 0; IsTrue("return import('game/battle').is_running()") || StageCtrl.L != null; i++)
        {
            Assert.True(i < 3000, $"the battle was not left:\n{string.Join("\n", logged.TakeLast(15).Select(m => m.Text))}");
            if (i % 30 == 29 && IsTrue("return import('game/ui/result').is_open()"))
                Press(KeyCode.Return);
            Step(1, Frame60);
        }
        // The title's scene and window load in the frames after.
        Step(120, Frame60);
    }

    private void Press(KeyCode key)
    {
        Engine.InputFeed.KeyDown(key);
        Step(1, Frame60);
        Engine.InputFeed.KeyUp(key);
        Step(1, Frame60);
    }

    private static int LuaInteger(string chunk)
    {
        var L = LuaScriptMgr.Instance!.L;
        var top = lua_gettop(L);
        Assert.Equal(OstraEngine.Lua.LuaThreadStatus.LUA_OK, LuaExt.L_DoString(L, chunk));
        var value = (int)lua_tointeger(L, -1);
        lua_settop(L, top);
        return value;
    }

    /// <summary>What the run holds, after both collectors have run and the handles they freed have been let go.</summary>
    private Holding Count()
    {
        LuaInteger("collectgarbage('collect') return 0");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Handles finalised on the collector's thread are let go on the main thread, in the next frame.
        Step(1, Frame60);
        var env = LuaScriptMgr.Instance!.Env;
        env.DrainReleasedRefs();
        // The registry's integer slots above the main thread and the globals: a freed slot holds the next free one.
        var references = LuaInteger("""
            local n = 0
            for k, v in pairs(debug.getregistry()) do
                if math.type(k) == "integer" and k > 2 and math.type(v) ~= "integer" then n = n + 1 end
            end
            return n
            """);
        return new Holding(LiveObjects.SceneObjects, LiveObjects.DeviceResources, references, env.Translator.Count,
            LuaInteger("collectgarbage('collect') return math.floor(collectgarbage('count'))"), clientlib.net.NetMsg.usedCount,
            GC.GetTotalMemory(forceFullCollection: true));
    }
}
