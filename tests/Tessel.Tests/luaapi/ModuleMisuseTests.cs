/*
 * Feeds a Lua script a list of wrong values and lets it call the functions of the listed modules
 * with them. The test pushes the script's function, then Run adds its three arguments (module
 * names, names to skip, a destroyed object) and makes a protected call. An error inside a single
 * call is swallowed by the script's own pcall, so only a failure outside those calls reaches Run.
 * Meanwhile a second thread keeps forcing garbage collections.
 */
using OstraEngine;
using Tessel.Tests.Lua;
using static OstraEngine.Lua.LuaNative;

namespace Tessel.Tests.LuaApi;

/// <summary>Every function of every built-in module, called with arguments of every wrong kind, returns or raises a
/// Lua error: never a crash, never an unbalanced stack. New modules join by their name in the table below.</summary>
public sealed class ModuleMisuseTests : IDisposable
{
    static readonly string[] Modules = ["libostra", "libasset", "libugui", "libsystem", "libnetwork", "libtool", "libcsharpio", "libgame", "libvoice", "libqvsdk"];

    // Functions that end the process by design.
    static readonly string[] Skipped = ["AppQuit"];

    /// <summary>
    /// The first value is nil, which would stop ipairs at once, so count states the length, 20, and
    /// must change with the list. Each function runs once on the main state and twice in a
    /// coroutine with a yield between, so it also meets a Lua state other than the main one.
    /// </summary>
    const string Misuse = """
        local modules, skipped, gone = ...
        local raising = setmetatable({}, {
            __index = function() error("raising index") end,
            __newindex = function() error("raising newindex") end,
            __len = function() error("raising len") end,
            __tostring = function() error("raising tostring") end,
            __eq = function() error("raising eq") end,
            __call = function() error("raising call") end,
        })
        local values = {nil, "x", "", {}, true, false, 0, -1, 1e308, -1e308, math.huge, -math.huge, 0/0,
            math.maxinteger, math.mininteger, 2^53 + 1, gone, raising, print, coroutine.create(print)}
        local count = 20
        local calls = 0
        local function try(f)
            pcall(f)
            for i = 1, count do
                local v = values[i]
                pcall(f, v)
                pcall(f, v, v)
                pcall(f, v, v, v, v)
                pcall(f, values[(i % count) + 1], v, "x")
                calls = calls + 4
            end
        end
        for _, name in ipairs(modules) do
            local module = require(name)
            for key, f in pairs(module) do
                if type(f) == "function" and not skipped[key] then
                    try(f)
                    local co = coroutine.create(function() try(f) coroutine.yield() try(f) end)
                    assert(coroutine.resume(co))
                    assert(coroutine.resume(co))
                end
            end
        end
        return calls
        """;

    readonly string scratch = Directory.CreateTempSubdirectory("misuse").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the folder from before the
    /// switch to scratch.
    /// </summary>
    readonly string previousFolder = Environment.CurrentDirectory;

    public ModuleMisuseTests() => Environment.CurrentDirectory = scratch;

    public void Dispose()
    {
        // The current folder belongs to the whole process, and some systems refuse to delete it
        // while it is in use, so it is put back first.
        Environment.CurrentDirectory = previousFolder;
        Directory.Delete(scratch, recursive: true);
    }

    [Fact]
    public void Every_function_survives_every_wrong_argument_with_the_stack_balanced()
    {
        using var s = new LuaScripts();
        using var stop = new CancellationTokenSource();
        // Constant collections bring out managed objects that only native code still refers to,
        // which would otherwise fail rarely.
        var collector = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                GC.Collect();
                Thread.Sleep(1);
            }
        });
        collector.Start();
        try
        {
            var top = lua_gettop(s.L);
            s.Push("return function(...) " + Misuse + " end");
            Assert.True(Run(s));
            Assert.Equal(top, lua_gettop(s.L));
            s.Env.FullCollect();
        }
        finally
        {
            stop.Cancel();
            collector.Join();
        }
    }

    static bool Run(LuaScripts s)
    {
        var L = s.L;
        // The height below the function, which the caller has already pushed.
        var top = lua_gettop(L) - 1;
        LuaExt.NewTable(L);
        for (var i = 0; i < Modules.Length; i++)
        {
            LuaExt.PushString(L, Modules[i]);
            LuaExt.RawSetI(L, -2, i + 1);
        }
        LuaExt.NewTable(L);
        foreach (var name in Skipped)
            TableAPI.SetDict(L, name, true);
        var gone = new SceneObject("gone");
        LuaIndexPush.PushX(L, gone);
        // Destroyed only after the push, so Lua holds a reference to an object that is already
        // gone.
        EngineObject.Destroy(gone);
        var ok = lua_pcall(L, 3, 1, 0) == LUA_OK;
        // Read before lua_settop drops it; the assertion comes last so that the stack is restored
        // on failure too.
        var message = LuaExt.ToString(L, -1);
        lua_settop(L, top);
        Assert.True(ok, message);
        return ok;
    }
}
