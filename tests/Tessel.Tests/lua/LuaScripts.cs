using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

namespace Tessel.Tests.Lua;

/// <summary>A state made the way the host makes it, with the standard error captured so that warnings can be read.</summary>
sealed class LuaScripts : IDisposable
{
    readonly TextWriter previousError = Console.Error;
    readonly StringWriter captured = new();
    readonly LogMgr.LogLevel previousLevel = LogMgr.logLevel;

    public LuaEnv Env { get; } = LuaScriptMgr.CreateEnv();
    public IntPtr L => Env.L;

    public LuaScripts()
    {
        Console.SetError(captured);
        LogMgr.logLevel = LogMgr.LogLevel.I;
    }

    /// <summary>What has been logged so far.</summary>
    public string Logged => captured.ToString();

    /// <summary>Runs a chunk and gives its first result as text (nil as null); the stack is left as it was.</summary>
    public string? Run(string chunk)
    {
        var top = lua_gettop(L);
        var count = Env.DoString(chunk, "=test");
        var result = count > 0 && lua_type(L, top + 1) != LUA_TNIL ? Env.TryToString(L, top + 1) : null;
        lua_settop(L, top);
        return result;
    }

    /// <summary>Runs a chunk and leaves its results on the stack.</summary>
    public int Push(string chunk) => Env.DoString(chunk, "=test");

    /// <summary>The error text of a chunk run under pcall.</summary>
    public string? Error(string chunk) => Run($"local ok, e = pcall(function() {chunk} end) if ok then return 'no error' end return tostring(e)");

    public void Dispose()
    {
        Console.SetError(previousError);
        LogMgr.logLevel = previousLevel;
        Env.Dispose();
    }
}
