using OstraEngine;
using OstraEngine.Lua;
using Tessel.Tests.Lua;

namespace Tessel.Tests.LuaApi.LibOstraTests;

/// <summary>The engine with a script state that has "libostra" as the global <c>o</c>, and scene objects handed to
/// the scripts by name.</summary>
public abstract class LibOstraFixture : ClientTest, IDisposable
{
    private protected readonly LuaScripts s;

    protected LibOstraFixture()
    {
        s = new LuaScripts();
        s.Run("o = require 'libostra'");
    }

    protected override EngineSettings Settings() => new()
    {
        ContentAssemblies = [typeof(LogMgr).Assembly, GetType().Assembly],
        Layers = new Dictionary<int, string> { [5] = "Water", [8] = "Role" },
    };

    /// <summary>Makes the object the script global of that name.</summary>
    protected T Give<T>(string name, T value)
        where T : EngineObject
    {
        LuaIndexPush.PushX(s.L, value);
        LuaEnv.SetGlobal(s.L, name);
        return value;
    }

    protected string? Run(string chunk) => s.Run(chunk);

    void IDisposable.Dispose()
    {
        s.Dispose();
        base.Dispose();
    }
}
