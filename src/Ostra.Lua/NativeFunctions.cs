using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static OstraEngine.Lua.LuaNative;

namespace OstraEngine.Lua;

/// <summary>The one trampoline through which Lua calls every managed function.</summary>
/// <remarks>
/// Each managed function gets a number; Lua holds a C closure of the machine-code trampoline
/// (<see cref="NativeStubs.Trampoline"/>) whose first upvalue is that number, and the trampoline calls
/// <see cref="Dispatch"/>. An exception never leaves the dispatcher: it pushes the error value and tells the
/// trampoline, which raises it once the managed frame is gone, so Lua's non-local jump never crosses a managed frame.
/// Deep recursion through native functions meets Lua's own C-call limit: each call back into Lua from managed code
/// counts twice there (the entry and the function), so the native stack never grows past about 100 such levels.
/// </remarks>
public static unsafe class NativeFunctions
{
    static readonly Lock Gate = new();
    static readonly Dictionary<LuaCFunction, int> Ids = new(ReferenceEqualityComparer.Instance);
    static LuaCFunction[] functions = new LuaCFunction[256];
    static int count;

    internal static IntPtr DispatchAddress => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Dispatch;

    /// <summary>The number of a function, registering it on first use. A function keeps its number for the life of the process.</summary>
    public static int IdOf(LuaCFunction function)
    {
        lock (Gate)
        {
            if (Ids.TryGetValue(function, out var id))
                return id;
            if (count == functions.Length)
            {
                var grown = new LuaCFunction[count * 2];
                Array.Copy(functions, grown, count);
                Volatile.Write(ref functions, grown);
            }
            functions[count] = function;
            Ids.Add(function, count);
            return count++;
        }
    }

    /// <summary>Pushes the function as a Lua function without upvalues of its own.</summary>
    public static void Push(IntPtr L, LuaCFunction function)
    {
        lua_pushinteger(L, IdOf(function));
        lua_pushcclosure(L, (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeStubs.Trampoline, 1);
    }

    /// <summary>Pushes the function with the <paramref name="upvalues"/> values on top as its upvalues 2 and up.</summary>
    public static void PushClosure(IntPtr L, LuaCFunction function, int upvalues)
    {
        lua_pushinteger(L, IdOf(function));
        lua_insert(L, -(upvalues + 1));
        lua_pushcclosure(L, (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeStubs.Trampoline, upvalues + 1);
    }

    /// <summary>The index of upvalue <paramref name="n"/> of the running function, counting from 1 after the trampoline's own.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Upvalue(int n) => lua_upvalueindex(n + 1);

    // The trampoline gives the collector its debt back after this returns, for what was held here.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Dispatch(IntPtr L)
    {
        lua_gc_quiet(L, LUA_GCSTEP, -NativeStubs.HeldKilobytes);
        var id = (int)lua_tointegerx(L, lua_upvalueindex(1), null);
        try
        {
            return Volatile.Read(ref functions)[id](L);
        }
        catch (Exception failure)
        {
            return LuaEnv.PushFailure(L, failure);
        }
        finally
        {
            NativeStubs.ClearDebtWhileStopped(L);
        }
    }
}
