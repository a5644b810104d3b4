using System.Collections;
using OstraEngine;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

// Unpacking a downloaded package, with a report to the scripts once a frame.
public static partial class LibAsset
{
    private static int Unpack(IntPtr L)
    {
        var package = LuaIndexChk.ChkString(L, 1);
        var folder = LuaIndexChk.ChkString(L, 2);
        var blockSize = LuaIndexOpt.OptInteger(L, 3, 4096);
        var report = lua_type(L, 4) == LUA_TFUNCTION ? new LuaFunction(L, 4) : null;
        if (!File.Exists(package) || AssetsMgr.A is not { } manager)
        {
            report?.Dispose();
            lua_pushboolean(L, 0);
            return 1;
        }
        manager.StartRoutine(CoroUnpacking(package, folder, blockSize, report));
        lua_pushboolean(L, 1);
        return 1;
    }

    /// <summary>Runs the unpacker and hands the scripts (progress, finished files or the error) until it ends.</summary>
    public static IEnumerator CoroUnpacking(string package, string folder, int blockSize, LuaFunction? report)
    {
        using var unpacker = new Tessel.Bundle.Unpacker(blockSize);
        Exception? failure = null;
        try
        {
            try
            {
                unpacker.Start(package, folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                failure = e;
            }
            // Every report comes in a later frame than the call, so the scripts have set up what it reports to.
            yield return null;
            if (failure != null)
            {
                // A package that exists but cannot be opened ends with one report, as a failed unpacking does.
                Report(report, -1, ErrorText(failure), null);
                yield break;
            }
            while (true)
            {
                var progress = unpacker.progress;
                var error = unpacker.exception;
                Report(report, progress, error == null ? null : ErrorText(error), error == null ? unpacker : null);
                if (progress < 0 || progress == 1)
                    yield break;
                yield return null;
            }
        }
        finally
        {
            report?.Dispose();
        }
    }

    private static string ErrorText(Exception e) => e is IOException ? "IOException: " + e.Message : e.Message;

    private static void Report(LuaFunction? report, float progress, string? error, Tessel.Bundle.Unpacker? finished)
    {
        if (report == null)
        {
            // Without a reporter the finished files are still taken, so the queue does not grow.
            while (finished != null && finished.PeekUnpacking(out _, out _, out _))
            {
            }
            return;
        }
        var L = report.GetState();
        var top = lua_gettop(L);
        LuaExt.PushErrorFunc(L);
        var handler = lua_gettop(L);
        report.push(L);
        lua_pushnumber(L, progress);
        if (error != null)
        {
            LuaExt.PushString(L, error);
        }
        else
        {
            lua_createtable(L, 0, 0);
            var n = 0;
            while (finished != null && finished.PeekUnpacking(out var name, out var md5, out var siz))
            {
                lua_createtable(L, 0, 3);
                TableAPI.SetDict(L, "name", name);
                TableAPI.SetDict(L, "md5", md5);
                lua_pushinteger(L, siz);
                LuaExt.SetField(L, -2, "siz");
                lua_rawseti(L, -2, ++n);
            }
        }
        var failed = lua_pcall(L, 2, 0, handler) != LUA_OK;
        var message = failed ? LuaExt.ToString(L, -1) : null;
        lua_settop(L, top);
        if (failed)
            throw new LuaException(message ?? "Unknown Lua Error");
    }
}
