using System.Text;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

public static unsafe partial class LuaExt
{
    public static int L_Ref(IntPtr L, int t) => luaL_ref(L, t);
    public static void L_Unref(IntPtr L, int t, int reference) => luaL_unref(L, t, reference);
    public static void GetRef(IntPtr L, int reference) => lua_rawgeti(L, LUA_REGISTRYINDEX, reference);

    public static int L_NewMetaTable(IntPtr L, string tname)
    {
        var bytes = Encoding.UTF8.GetBytes(tname + "\0");
        fixed (byte* p = bytes)
            return luaL_newmetatable(L, p);
    }

    public static void L_GetMetaTable(IntPtr L, string tname)
    {
        LuaNative.PushString(L, tname);
        lua_rawget(L, LUA_REGISTRYINDEX);
    }

    public static void PushErrorFunc(IntPtr L) => LuaEnv.From(L).PushErrorFunc(L);

    public static LuaThreadStatus PCall(IntPtr L, int nArgs, int nResults, int errfunc) => (LuaThreadStatus)lua_pcall(L, nArgs, nResults, errfunc);

    /// <summary>A protected call whose status is dropped: on error the message stands where the results would be.</summary>
    public static void Call(IntPtr L, int nArgs, int nResults) => lua_pcall(L, nArgs, nResults, 0);

    public static LuaThreadStatus L_LoadBuffer(IntPtr L, byte[] bytes, string name) => (LuaThreadStatus)LuaEnv.LoadBuffer(L, bytes, name);

    /// <summary>Runs a string chunk protected with the error handler; the results, or the message, stay on top. Never throws.</summary>
    public static LuaThreadStatus L_DoString(IntPtr L, string chunk)
    {
        PushErrorFunc(L);
        var handler = lua_gettop(L);
        var status = LuaEnv.LoadBuffer(L, Encoding.UTF8.GetBytes(chunk), "nil");
        if (status == LUA_OK)
            status = lua_pcall(L, 0, LUA_MULTRET, handler);
        lua_remove(L, handler);
        return (LuaThreadStatus)status;
    }

    /// <summary>The raw length of the value at the index.</summary>
    public static int lua_objlen(IntPtr L, int index) => (int)lua_rawlen(L, index);

    /// <summary>Compiles the first length bytes as a chunk of that name and pushes the function or the message.</summary>
    public static LuaThreadStatus luaL_loadbuffer(IntPtr L, byte[] bytes, int length, string name) =>
        (LuaThreadStatus)LuaEnv.LoadBuffer(L, bytes.AsSpan(0, Math.Clamp(length, 0, bytes.Length)), name);

    /// <summary>The string-chunk run of <see cref="L_DoString"/>.</summary>
    public static LuaThreadStatus luaL_dostring(IntPtr L, string chunk) => L_DoString(L, chunk);

    /// <summary>Lua's argument error, as an exception that the trampoline raises once the native function has
    /// returned: the native function itself would jump over managed frames.</summary>
    public static LuaException luaL_argerror(IntPtr L, int index, string extramsg) => L_ArgError(L, index, extramsg);

    /// <summary>Raises a Lua error with the message: the trampoline raises it once the native function has returned.</summary>
    public static LuaException L_Error(IntPtr L, string message) => throw new LuaException(message);

    public static LuaException L_ArgError(IntPtr L, int index, string extramsg) =>
        throw new LuaException(ArgErrorText(L, index, extramsg));

    public static LuaException TypeError(IntPtr L, int index, string tname) =>
        throw new LuaException(string.Format("{0} expected, got {1}", tname, TypeName(Type(L, index))));

    /// <summary>The text of Lua's own argument error, naming the running function as Lua does.</summary>
    static string ArgErrorText(IntPtr L, int index, string extramsg)
    {
        LuaDebug ar;
        if (lua_getstack(L, 0, &ar) == 0)
            return $"bad argument #{index} ({extramsg})";
        fixed (byte* what = "n\0"u8)
            lua_getinfo(L, what, &ar);
        var namewhat = ar.namewhat == null ? "" : new string((sbyte*)ar.namewhat);
        var name = ar.name == null ? "?" : new string((sbyte*)ar.name);
        if (namewhat == "method")
        {
            index--;
            if (index == 0)
                return $"calling '{name}' on bad self ({extramsg})";
        }
        return $"bad argument #{index} to '{name}' ({extramsg})";
    }

    /// <summary>The prefix that callers put in front of messages; no source position is looked up.</summary>
    public static string DebugCurrentLine(IntPtr L, int level) => UNKNOWN;

    /// <summary>The collector control, as Lua's own. What may run finalisers runs protected, so that a failing
    /// finaliser is logged instead of raised into managed code.</summary>
    public static int GC(IntPtr L, LuaGCOptions option, int data)
    {
        var env = LuaEnv.From(L);
        return option switch
        {
            LuaGCOptions.LUA_GCCOLLECT => env.Collect("collect"),
            LuaGCOptions.LUA_GCSTEP => env.Collect("step", data),
            LuaGCOptions.LUA_GCRESTART => env.Collect("restart"),
            _ => lua_gc(env.L, (int)option, data),
        };
    }

    /// <summary>Registers functions into the library table libname of package.loaded (made when absent), left on
    /// top; without a name, into the table the caller left on top.</summary>
    public static void L_Register(IntPtr L, string? libname, LuaMethod[]? methods)
    {
        if (!string.IsNullOrEmpty(libname))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
            LuaNative.PushString(L, "package");
            lua_rawget(L, -2);
            LuaNative.PushString(L, "loaded");
            lua_rawget(L, -2);
            LuaNative.PushString(L, libname);
            if (lua_rawget(L, -2) != LUA_TTABLE)
            {
                lua_settop(L, -2);
                lua_createtable(L, 0, methods?.Length ?? 0);
                LuaNative.PushString(L, libname);
                lua_pushvalue(L, -2);
                lua_rawset(L, -4);
            }
            lua_replace(L, -4);
            lua_settop(L, -3);
        }
        if (methods == null)
            return;
        foreach (var method in methods)
        {
            LuaNative.PushString(L, method.name);
            NativeFunctions.Push(L, method.func);
            lua_rawset(L, -3);
        }
    }
}
