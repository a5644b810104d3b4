using System.Globalization;
using System.Runtime.InteropServices;
using OstraEngine;
using Sample.Art;
using Sample.Server;
using Tessel.Packer;
using World.Control;
using Xunit.Abstractions;
using static OstraEngine.Lua.LuaNative;

namespace Tessel.Tests.World.Scene;

/// <summary>
/// The whole sample game, as the executable runs it on the silent devices against the sample server on loopback,
/// through twenty battles in one process: Enter at the title, a while of the battle, Escape, Enter and Enter back to the
/// title. From the second battle on, what the run holds at the title must not keep growing: scene objects, the
/// device's resources (textures, meshes and shaders), Lua's references and memory, the network's pooled messages and
/// managed memory; and nothing may log an error.
/// </summary>
public sealed partial class RepeatedBattlesTests(ITestOutputHelper output) : SampleGameTest, IAsyncLifetime
{
    private const int Battles = 20;
    private const string ServerVariable = "TESSEL_SERVER";

    // The packer boots and resets an engine of its own, so it runs before the engine of the first test boots.
    private static readonly string PackedSample = SamplePacking.Pack("repeated-battles-");

    // Started before the engine boots: the scripts read the server's address from the process's environment at start.
    private readonly SampleHost server = StartServer();

    protected override string Packed => PackedSample;

    // The scripts read the environment through the C library, which does not see what .NET sets in its own copy.
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnvironment(string name);

    private static SampleHost StartServer()
    {
        var host = SampleHost.StartAsync(new ServerOptions
        {
            Files = PackedSample,
            StageFile = Path.Combine(SamplePacking.Root(), "sample", "content", "shipped", "stages", "skirmish.json"),
        }, TextWriter.Null).GetAwaiter().GetResult();
        Assert.Equal(0, SetEnvironment(ServerVariable, host.HttpAddress, 1));
        return host;
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        UnsetEnvironment(ServerVariable);
        await server.DisposeAsync();
    }

    private readonly record struct Holding(int SceneObjects, int DeviceResources, int LuaReferences, int LuaObjects, int LuaKilobytes,
        int MessagesInUse, int MessagesMade, long ManagedBytes)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"objects {SceneObjects}, resources {DeviceResources}, Lua refs {LuaReferences}, Lua objects {LuaObjects}, Lua {LuaKilobytes} KB, messages {MessagesInUse}/{MessagesMade}, managed {ManagedBytes / 1024} KB");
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
            NoteSceneObjects(battle + 1);
        }

        var report = string.Join("\n", held.Select((h, i) => $"{i + 1}: {h}"));
        output.WriteLine(report);
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error);
        Assert.True(held[^1].MessagesMade > 0, "no message went through the pool: the battles were not online");
        // From the second battle on, the later half holds no more than the earlier. A pool that fills to a new peak
        // adds once, a leak adds in every battle: each slack stays below what ten battles of the smallest leak add.
        AssertSteady("scene objects", held, h => h.SceneObjects, 4, report + "\n" + string.Join("\n", grown));
        AssertSteady("device resources", held, h => h.DeviceResources, 2, report);
        AssertSteady("Lua references", held, h => h.LuaReferences, 2, report);
        AssertSteady("objects held by Lua", held, h => h.LuaObjects, 2, report);
        AssertSteady("Lua memory", held, h => h.LuaKilobytes, 8, report);
        // When the count is taken a message may be out of the pool on its way: one being sent (a heartbeat), or one
        // received that the next frame reads.
        AssertSteady("messages in use", held, h => h.MessagesInUse, 2, report);
        AssertSteady("messages made", held, h => h.MessagesMade, 4, report);
        // Managed memory wavers with the collector's timing: its halves are compared by their medians.
        AssertSteady("managed memory", held, h => h.ManagedBytes, 256L << 10, report, byMedian: true);
    }

    // Live scene objects by path, counted after the second battle, and the paths that hold more after the last.
    private Dictionary<string, int> secondBattle = [];
    private readonly List<string> grown = [];

    private static void AssertSteady(string what, List<Holding> held, Func<Holding, long> of, long slack, string report, bool byMedian = false)
    {
        var earlier = held.Skip(1).Take(Battles / 2 - 1).Select(of).Order().ToList();
        var later = held.Skip(Battles / 2).Select(of).Order().ToList();
        var (from, to) = byMedian ? (earlier[earlier.Count / 2], later[later.Count / 2]) : (earlier[^1], later[^1]);
        Assert.True(to <= from + slack, $"{what} grew from {from} to {to}:\n{report}");
    }

    /// <summary>Notes, after the second battle, how many live scene objects each path holds; after the last, which paths hold more.</summary>
    private void NoteSceneObjects(int battle)
    {
        if (battle != 2 && battle != Battles)
            return;
        var paths = new Dictionary<string, int>();
        foreach (var scene in SceneManager.LoadedScenes.Append(SceneManager.KeptScene).Distinct())
        {
            foreach (var root in scene.GetRootObjects())
                CountPaths(root.Transform, scene.Name + ":", paths);
        }
        if (battle == 2)
            secondBattle = paths;
        else
            grown.AddRange(paths.Where(p => p.Value > secondBattle.GetValueOrDefault(p.Key)).Select(p => $"{p.Key}: {secondBattle.GetValueOrDefault(p.Key)} -> {p.Value}"));
    }

    private static void CountPaths(Transform node, string above, Dictionary<string, int> paths)
    {
        var path = above + "/" + node.SceneObject.Name;
        paths[path] = paths.GetValueOrDefault(path) + 1;
        for (var i = 0; i < node.ChildCount; i++)
            CountPaths(node.GetChild(i), path, paths);
    }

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

    /// <summary>
    /// Escape asks and Enter gives the battle up; Enter on the result, once it is open, goes back; runs until the title's
    /// scene is up again.
    /// </summary>
    private void LeaveBattle()
    {
        Press(KeyCode.Escape);
        Press(KeyCode.Return);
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
            MessagesMade(), GC.GetTotalMemory(forceFullCollection: true));
    }

    /// <summary>The messages the pool has made in all, from its report "Nm Used: in use/made".</summary>
    private static int MessagesMade()
    {
        var info = clientlib.net.NetMsg.GetPoolInfo();
        return int.Parse(info[(info.IndexOf('/', StringComparison.Ordinal) + 1)..], CultureInfo.InvariantCulture);
    }
}
