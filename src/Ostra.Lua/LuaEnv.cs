using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using System.Text;
using static OstraEngine.Lua.LuaNative;

namespace OstraEngine.Lua;

/// <summary>Finds the bytes of a chunk that <c>require</c> asks for; null when this loader does not have it.</summary>
public delegate byte[]? LuaChunkLoader(ref string name);

/// <summary>One Lua state with its object table, its error boundary and its registered classes.</summary>
/// <remarks>
/// The automatic collector stays stopped, so that no allocation made from managed code can run a script's
/// finaliser outside a protected call; <see cref="StepCollector"/> runs it protected, once a frame.
/// Everything but <see cref="LuaBase"/>'s release runs on the thread that made the environment.
/// </remarks>
public sealed unsafe partial class LuaEnv : IDisposable
{
    static readonly Lock EnvsGate = new();
    static LuaEnv[] envs = [];

    readonly ConcurrentQueue<int> releasedRefs = new();
    readonly int raiserRef, handlerRef, indexRef, newIndexRef, nextRef, tostringRef, gcRef;

    public IntPtr L { get; private set; }
    public ObjectTranslator Translator { get; }
    public int MainThreadId { get; }

    public LuaEnv()
    {
        EnsureLoaded();
        L = luaL_newstate();
        if (L == IntPtr.Zero)
            throw new InvalidOperationException("Lua could not make a state: out of memory");
        MainThreadId = Environment.CurrentManagedThreadId;
        lua_gc(L, LUA_GCSTOP, 0);
        luaL_openlibs(L);
        lock (EnvsGate)
            envs = [.. envs, this];

        var top = lua_gettop(L);
        RunChunkOrThrow(BootChunk, "=boot", 7);
        gcRef = luaL_ref(L, LUA_REGISTRYINDEX);
        tostringRef = luaL_ref(L, LUA_REGISTRYINDEX);
        nextRef = luaL_ref(L, LUA_REGISTRYINDEX);
        newIndexRef = luaL_ref(L, LUA_REGISTRYINDEX);
        indexRef = luaL_ref(L, LUA_REGISTRYINDEX);
        handlerRef = luaL_ref(L, LUA_REGISTRYINDEX);
        raiserRef = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_settop(L, top);

        Translator = new ObjectTranslator(this);
        InstallGlobals();
    }

    /// <summary>The environment of a state or of any of its coroutines.</summary>
    public static LuaEnv From(IntPtr L)
    {
        var all = Volatile.Read(ref envs);
        if (all.Length == 1 && all[0].L == L)
            return all[0];
        foreach (var env in all)
        {
            if (env.L == L)
                return env;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_MAINTHREAD);
        var main = lua_tothread(L, -1);
        lua_settop(L, -2);
        foreach (var env in all)
        {
            if (env.L == main)
                return env;
        }
        throw new InvalidOperationException("this Lua state belongs to no environment");
    }

    public void Dispose()
    {
        if (L == IntPtr.Zero)
            return;
        var state = L;
        lua_close(state);
        L = IntPtr.Zero;
        lock (EnvsGate)
            envs = [.. envs.Where(env => env != this)];
    }

    /// <summary>Called by the trampoline for a failed native function: lets Lua raise the failure once the function has returned.</summary>
    internal static int RaiseAfterReturn(IntPtr L, Exception failure)
    {
        LuaEnv env;
        try
        {
            env = From(L);
        }
        catch (Exception)
        {
            Log.Error($"a native function failed on an unknown Lua state: {failure}");
            return 0;
        }
        return env.RaiseAfterReturnOn(L, failure);
    }

    int RaiseAfterReturnOn(IntPtr L, Exception failure)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, raiserRef);
        lua_callk(L, 0, 1, IntPtr.Zero, IntPtr.Zero);
        var box = lua_gettop(L);
        lua_rawgeti(L, box, 3);
        var armed = lua_toboolean(L, -1) != 0;
        lua_settop(L, -2);
        if (!armed)
        {
            lua_rawgeti(L, box, 5);
            lua_callk(L, 0, 0, IntPtr.Zero, IntPtr.Zero);
            lua_settop(L, box - 1);
            Log.Error($"a native function failed where Lua cannot raise errors (a hook, a finaliser or an error handler): {Describe(failure)}");
            return 0;
        }
        PushErrorValue(L, failure);
        lua_rawseti(L, box, 1);
        lua_pushboolean(L, 1);
        lua_rawseti(L, box, 2);
        if (failure is LuaException { AddPosition: true })
        {
            lua_pushboolean(L, 1);
            lua_rawseti(L, box, 6);
        }
        lua_settop(L, box - 1);
        return 0;
    }

    void PushErrorValue(IntPtr L, Exception failure)
    {
        if (failure is LuaException lua)
            PushString(L, lua.Message);
        else
            Translator.Push(L, failure);
    }

    static string Describe(Exception failure) => failure is LuaException ? failure.Message : failure.ToString();

    /// <summary>Turns the error value on top into an exception, cutting the stack back to <paramref name="oldTop"/>.
    /// A managed exception that travelled as the error value comes back unchanged.</summary>
    public Exception ErrorToException(IntPtr L, int oldTop)
    {
        Exception result;
        var type = lua_type(L, -1);
        if (type == LUA_TUSERDATA && Translator.ToObject(L, -1) is Exception travelled)
            result = travelled;
        else if (type is LUA_TSTRING or LUA_TNUMBER)
            result = new LuaException(ToStringOrNull(L, -1)!, addPosition: false);
        else if (type is LUA_TNONE or LUA_TNIL)
            result = new LuaException("Unknown Lua Error", addPosition: false);
        else
            result = new LuaException(TryToString(L, -1) ?? $"(error object is a {TypeName(type)} value)", addPosition: false);
        lua_settop(L, oldTop);
        return result;
    }

    /// <summary>Throws the error value on top (see <see cref="ErrorToException"/>), keeping a travelled exception's own trace.</summary>
    public void ThrowError(IntPtr L, int oldTop)
    {
        var failure = ErrorToException(L, oldTop);
        ExceptionDispatchInfo.Capture(failure).Throw();
    }

    public static string TypeName(int type) => type switch
    {
        LUA_TNIL => "nil",
        LUA_TBOOLEAN => "boolean",
        LUA_TLIGHTUSERDATA or LUA_TUSERDATA => "userdata",
        LUA_TNUMBER => "number",
        LUA_TSTRING => "string",
        LUA_TTABLE => "table",
        LUA_TFUNCTION => "function",
        LUA_TTHREAD => "thread",
        _ => "no value",
    };

    /// <summary>Pushes the error handler that every protected call of the program uses (it adds a traceback to texts).</summary>
    public void PushErrorFunc(IntPtr L) => lua_rawgeti(L, LUA_REGISTRYINDEX, handlerRef);

    /// <summary>t[key] with metamethods: the key on top is replaced by the value. Throws on a Lua error.</summary>
    public void GetTable(IntPtr L, int index)
    {
        index = lua_absindex(L, index);
        if (lua_type(L, index) == LUA_TTABLE)
        {
            // A key that the table holds never reaches __index.
            lua_pushvalue(L, -1);
            if (lua_rawget(L, index) != LUA_TNIL || !HasMetamethod(L, index, "__index"u8))
            {
                lua_remove(L, -2);
                return;
            }
            lua_settop(L, -2);
        }
        var oldTop = lua_gettop(L) - 1;
        lua_rawgeti(L, LUA_REGISTRYINDEX, indexRef);
        lua_pushvalue(L, index);
        lua_pushvalue(L, -3);
        if (lua_pcall(L, 2, 1, 0) != LUA_OK)
            ThrowError(L, oldTop);
        lua_remove(L, -2);
    }

    /// <summary>t[key] = value with metamethods, key and value on top; pops both. Throws on a Lua error.</summary>
    public void SetTable(IntPtr L, int index)
    {
        index = lua_absindex(L, index);
        if (lua_type(L, index) == LUA_TTABLE && (!HasMetamethod(L, index, "__newindex"u8) || HoldsKeyBelowValue(L, index)))
        {
            if (lua_type(L, -2) is LUA_TNIL)
                throw new LuaException("table index is nil");
            if (lua_type(L, -2) == LUA_TNUMBER && double.IsNaN(lua_tonumber(L, -2)))
                throw new LuaException("table index is NaN");
            lua_rawset(L, index);
            return;
        }
        var oldTop = lua_gettop(L) - 2;
        lua_rawgeti(L, LUA_REGISTRYINDEX, newIndexRef);
        lua_pushvalue(L, index);
        lua_pushvalue(L, -4);
        lua_pushvalue(L, -4);
        if (lua_pcall(L, 3, 0, 0) != LUA_OK)
            ThrowError(L, oldTop);
        lua_settop(L, oldTop);
    }

    static bool HasMetamethod(IntPtr L, int index, ReadOnlySpan<byte> name)
    {
        if (lua_getmetatable(L, index) == 0)
            return false;
        fixed (byte* p = name)
            lua_pushlstring(L, p, (nuint)name.Length);
        var found = lua_rawget(L, -2) != LUA_TNIL;
        lua_settop(L, -3);
        return found;
    }

    /// <summary>Whether the table already holds the key under the value on top; __newindex only runs for absent keys.</summary>
    static bool HoldsKeyBelowValue(IntPtr L, int index)
    {
        lua_pushvalue(L, -2);
        var held = lua_rawget(L, index) != LUA_TNIL;
        lua_settop(L, -2);
        return held;
    }

    /// <summary>One step of a table walk: pops the key, pushes the next key and value and returns true; false at the end.</summary>
    public bool Next(IntPtr L, int index)
    {
        index = lua_absindex(L, index);
        if (lua_type(L, index) != LUA_TTABLE)
            throw new LuaException($"table expected, got {TypeName(lua_type(L, index))}");
        var oldTop = lua_gettop(L) - 1;
        lua_rawgeti(L, LUA_REGISTRYINDEX, nextRef);
        lua_pushvalue(L, index);
        lua_pushvalue(L, -3);
        if (lua_pcall(L, 2, 2, 0) != LUA_OK)
            ThrowError(L, oldTop);
        lua_remove(L, -3);
        if (lua_type(L, -2) == LUA_TNIL)
        {
            lua_settop(L, oldTop);
            return false;
        }
        return true;
    }

    /// <summary>The global <c>tostring</c> of a slot, run protected; null when it fails or gives no text.</summary>
    public string? TryToString(IntPtr L, int index)
    {
        index = lua_absindex(L, index);
        var oldTop = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, tostringRef);
        lua_pushvalue(L, index);
        var text = lua_pcall(L, 1, 1, 0) == LUA_OK ? ToStringOrNull(L, -1) : null;
        lua_settop(L, oldTop);
        return text;
    }

    /// <summary>Makes room for <paramref name="slots"/> more values, as a recursion must before it pushes; the C interface
    /// does not grow the stack by itself.</summary>
    public static void EnsureStack(IntPtr L, int slots)
    {
        if (lua_checkstack(L, slots) == 0)
            throw new LuaException("stack overflow: too many nested values");
    }

    /// <summary>Compiles a chunk and pushes the function, or the message; returns the status.</summary>
    public static int LoadBuffer(IntPtr L, ReadOnlySpan<byte> chunk, string name)
    {
        var nameBytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = chunk)
        fixed (byte* n = nameBytes)
            return luaL_loadbufferx(L, p == null ? n : p, (nuint)chunk.Length, n, null);
    }

    /// <summary>Runs a chunk protected with the error handler and keeps its results on the stack; throws on failure.</summary>
    public int DoString(string chunk, string name = "chunk", IntPtr thread = default)
    {
        var state = thread == IntPtr.Zero ? L : thread;
        var oldTop = lua_gettop(state);
        PushErrorFunc(state);
        if (LoadBuffer(state, Encoding.UTF8.GetBytes(chunk), name) != LUA_OK || lua_pcall(state, 0, LUA_MULTRET, oldTop + 1) != LUA_OK)
            ThrowError(state, oldTop);
        lua_remove(state, oldTop + 1);
        return lua_gettop(state) - oldTop;
    }

    void RunChunkOrThrow(string chunk, string name, int results)
    {
        if (LoadBuffer(L, Encoding.UTF8.GetBytes(chunk), name) != LUA_OK || lua_pcall(L, 0, results, 0) != LUA_OK)
            throw new InvalidOperationException(ToStringOrNull(L, -1));
    }

    int countAtLastStep;

    /// <summary>Runs the collector protected, finalisers included; a failing finaliser is logged. Without a size the
    /// step does work for what was allocated since the last step, as the automatic collector would.</summary>
    public void StepCollector(int kilobytes = -1)
    {
        if (kilobytes < 0)
            kilobytes = Math.Max(lua_gc(L, LUA_GCCOUNT, 0) - countAtLastStep, 0);
        RunCollector("step", kilobytes);
        countAtLastStep = lua_gc(L, LUA_GCCOUNT, 0);
    }

    /// <summary>A full collection, run protected like <see cref="StepCollector"/>.</summary>
    public void FullCollect() => RunCollector("collect", 0);

    void RunCollector(string what, int data)
    {
        DrainReleasedRefs();
        var oldTop = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, gcRef);
        PushString(L, what);
        lua_pushinteger(L, data);
        if (lua_pcall(L, 2, 0, 0) != LUA_OK)
            Log.Error($"a finaliser failed: {ErrorToException(L, oldTop).Message}");
        lua_settop(L, oldTop);
    }

    internal void QueueRelease(int reference) => releasedRefs.Enqueue(reference);

    /// <summary>Releases a registry reference: at once on the main thread, queued elsewhere, not at all once the
    /// state is closed.</summary>
    public void Unref(int reference)
    {
        if (reference is LUA_NOREF or LUA_REFNIL || L == IntPtr.Zero)
            return;
        if (OnMainThread)
            luaL_unref(L, LUA_REGISTRYINDEX, reference);
        else
            QueueRelease(reference);
    }

    /// <summary>Releases the references of handles that were disposed or finalised on other threads.</summary>
    public void DrainReleasedRefs()
    {
        if (L == IntPtr.Zero)
            return;
        while (releasedRefs.TryDequeue(out var reference))
            luaL_unref(L, LUA_REGISTRYINDEX, reference);
    }

    internal bool OnMainThread => Environment.CurrentManagedThreadId == MainThreadId;
}
