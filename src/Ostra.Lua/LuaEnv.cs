using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using System.Text;
using static OstraEngine.Lua.LuaNative;

namespace OstraEngine.Lua;

/// <summary>Finds the bytes of a chunk that <c>require</c> asks for; null when this loader does not have it.</summary>
public delegate byte[]? LuaChunkLoader(ref string name);

/// <summary>One Lua state with its object table, its error boundary and its registered classes.</summary>
/// <remarks>
/// The collector is automatic and incremental, as in plain Lua, but it is held while managed code runs: every
/// native function and every protected call of <see cref="ProtectedCall"/> moves its debt out of reach and back
/// (<see cref="NativeStubs"/>), so that no allocation made from managed code runs a script's finaliser, whose error
/// would jump over managed frames. The debt that managed code ran up is paid where Lua runs again.
/// Everything but <see cref="LuaBase"/>'s release runs on the thread that made the environment.
/// </remarks>
public sealed unsafe partial class LuaEnv : IDisposable
{
    static readonly Lock EnvsGate = new();
    static LuaEnv[] envs = [];

    readonly ConcurrentQueue<int> releasedRefs = new();
    readonly int enterRef, handlerRef, indexRef, newIndexRef, nextRef, tostringRef, gcRef;

    // Set by the machine-code entry once a protected call has given the collector its debt back.
    readonly int* entered;

    public IntPtr L { get; private set; }
    public ObjectTranslator Translator { get; }
    public int MainThreadId { get; }

    public LuaEnv()
    {
        EnsureLoaded();
        var enter = NativeStubs.Enter;
        L = luaL_newstate();
        if (L == IntPtr.Zero)
            throw new InvalidOperationException("Lua could not make a state: out of memory");
        lua_gc_quiet(L, LUA_GCSTEP, -NativeStubs.HeldKilobytes);
        MainThreadId = Environment.CurrentManagedThreadId;
        entered = NativeStubs.TakeCell();
        lua_pushlightuserdata(L, (IntPtr)entered);
        lua_pushcclosure(L, (delegate* unmanaged[Cdecl]<IntPtr, int>)enter, 1);
        enterRef = luaL_ref(L, LUA_REGISTRYINDEX);
        luaL_openlibs(L);
        lock (EnvsGate)
            envs = [.. envs, this];

        var top = lua_gettop(L);
        RunChunkOrThrow(BootChunk, "=boot", 6);
        gcRef = luaL_ref(L, LUA_REGISTRYINDEX);
        tostringRef = luaL_ref(L, LUA_REGISTRYINDEX);
        nextRef = luaL_ref(L, LUA_REGISTRYINDEX);
        newIndexRef = luaL_ref(L, LUA_REGISTRYINDEX);
        indexRef = luaL_ref(L, LUA_REGISTRYINDEX);
        handlerRef = luaL_ref(L, LUA_REGISTRYINDEX);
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
        NativeStubs.ReturnCell(entered);
        lock (EnvsGate)
            envs = [.. envs.Where(env => env != this)];
    }

    /// <summary>Called by the dispatcher for a failed native function: pushes the error value, which the trampoline
    /// raises once the managed frame is gone.</summary>
    internal static int PushFailure(IntPtr L, Exception failure)
    {
        LuaEnv? env = null;
        try
        {
            env = From(L);
        }
        catch (InvalidOperationException)
        {
            Log.Error($"a native function failed on an unknown Lua state: {failure}");
        }
        // The function's own values go with the error: dropping them leaves the room that Lua gave it for the error value.
        lua_settop(L, 0);
        try
        {
            if (failure is LuaException || env == null)
            {
                var message = failure.Message;
                if (failure is LuaException { AddPosition: true })
                {
                    luaL_where(L, 1);
                    message = ToStringOrNull(L, -1) + message;
                    lua_settop(L, 0);
                }
                PushString(L, message);
            }
            else
            {
                env.Translator.Push(L, failure);
            }
        }
        catch (Exception unpushable)
        {
            lua_settop(L, 0);
            Log.Error($"a native function's failure could not become a Lua value ({unpushable.Message}): {failure}");
            PushString(L, $"{failure.GetType().Name}: {failure.Message}");
        }
        return NativeStubs.Failed;
    }

    /// <summary>
    /// Lua's protected call as managed code makes it, with the same arguments, stack effect and status. The function
    /// runs through the boundary's entry, which gives the collector its debt back while Lua runs; once the call is
    /// over the collector is held again for the managed code that goes on.
    /// </summary>
    public int ProtectedCall(IntPtr L, int nargs, int nresults, int errfunc)
    {
        if (errfunc < 0)
            errfunc = lua_absindex(L, errfunc);
        var function = lua_gettop(L) - nargs;
        if (lua_checkstack(L, 1) == 0)
        {
            lua_settop(L, function - 1);
            PushString(L, "stack overflow: no room for the call");
            return LUA_ERRMEM;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, enterRef);
        lua_rotate(L, function, 1);
        NativeStubs.ClearDebtWhileStopped(L);
        var outer = *entered;
        *entered = 0;
        var status = lua_pcallk(L, nargs + 1, nresults, errfunc, IntPtr.Zero, IntPtr.Zero);
        if (*entered != 0)
            lua_gc_quiet(L, LUA_GCSTEP, -NativeStubs.HeldKilobytes);
        *entered = outer;
        return status;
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

    /// <summary>A step of the collector, run protected: a failing finaliser is logged. The collector also runs by itself;
    /// this only does the work sooner. Without a size it is Lua's basic step.</summary>
    public void StepCollector(int kilobytes = 0) => Collect("step", Math.Max(kilobytes, 0));

    /// <summary>A full collection, run protected like <see cref="StepCollector"/>.</summary>
    public void FullCollect() => Collect("collect", 0);

    /// <summary>Lua's <c>collectgarbage</c> with that option, run protected; a failing finaliser is logged and gives 0.</summary>
    public int Collect(string what, int data = 0)
    {
        DrainReleasedRefs();
        var oldTop = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, gcRef);
        PushString(L, what);
        lua_pushinteger(L, data);
        var result = 0;
        if (lua_pcall(L, 2, 1, 0) != LUA_OK)
            Log.Error($"a finaliser failed: {ErrorToException(L, oldTop).Message}");
        else
            result = lua_type(L, -1) == LUA_TBOOLEAN ? lua_toboolean(L, -1) : (int)lua_tointegerx(L, -1, null);
        lua_settop(L, oldTop);
        return result;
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
