using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace OstraEngine.Lua;

/// <summary>The Lua 5.3 C interface of the system's Lua library, with the macros of its header written out.</summary>
/// <remarks>
/// Nothing here may raise a Lua error into managed code: a call which could raise (a metamethod) runs under
/// <see cref="lua_pcall"/> instead, and while managed code runs the environment holds the collector, so that no
/// allocation runs a finaliser. <see cref="lua_callk"/> and <see cref="lua_pcallk"/> bypass the boundary.
/// Calls marked with <see cref="SuppressGCTransitionAttribute"/> neither allocate, call back nor block.
/// </remarks>
public static unsafe partial class LuaNative
{
    public const string Library = "lua5.3";

    public const int LUA_REGISTRYINDEX = -1000000 - 1000;
    public const int LUA_RIDX_MAINTHREAD = 1;
    public const int LUA_RIDX_GLOBALS = 2;
    public const int LUA_MULTRET = -1;
    public const int LUA_NOREF = -2;
    public const int LUA_REFNIL = -1;

    public const int LUA_TNONE = -1;
    public const int LUA_TNIL = 0;
    public const int LUA_TBOOLEAN = 1;
    public const int LUA_TLIGHTUSERDATA = 2;
    public const int LUA_TNUMBER = 3;
    public const int LUA_TSTRING = 4;
    public const int LUA_TTABLE = 5;
    public const int LUA_TFUNCTION = 6;
    public const int LUA_TUSERDATA = 7;
    public const int LUA_TTHREAD = 8;

    public const int LUA_OK = 0;
    public const int LUA_YIELD = 1;
    public const int LUA_ERRRUN = 2;
    public const int LUA_ERRSYNTAX = 3;
    public const int LUA_ERRMEM = 4;
    public const int LUA_ERRGCMM = 5;
    public const int LUA_ERRERR = 6;

    public const int LUA_GCSTOP = 0;
    public const int LUA_GCRESTART = 1;
    public const int LUA_GCCOLLECT = 2;
    public const int LUA_GCCOUNT = 3;
    public const int LUA_GCCOUNTB = 4;
    public const int LUA_GCSTEP = 5;
    public const int LUA_GCSETPAUSE = 6;
    public const int LUA_GCSETSTEPMUL = 7;
    public const int LUA_GCISRUNNING = 9;

    static LuaNative() => NativeLibrary.SetDllImportResolver(typeof(LuaNative).Assembly, Resolve);

    /// <summary>Makes sure the library is there; throws one line that says what to install when it is not.</summary>
    public static void EnsureLoaded() => lua_version(IntPtr.Zero);

    /// <summary>The loaded Lua library, for the addresses that the boundary's machine code calls.</summary>
    internal static IntPtr LibraryHandle
    {
        get
        {
            EnsureLoaded();
            return libraryHandle;
        }
    }

    static IntPtr libraryHandle;

    static readonly string[] LinuxNames = ["liblua5.3.so.0", "liblua5.3.so", "liblua.so.5.3", "liblua-5.3.so", "liblua53.so"];
    static readonly string[] MacNames = ["liblua.5.3.dylib", "liblua5.3.dylib", "/opt/homebrew/opt/lua@5.3/lib/liblua.5.3.dylib", "/usr/local/opt/lua@5.3/lib/liblua.5.3.dylib"];
    static readonly string[] WindowsNames = ["lua53.dll", "lua5.3.dll", "lua.dll"];

    static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library)
            return IntPtr.Zero;
        var names = OperatingSystem.IsWindows() ? WindowsNames : OperatingSystem.IsMacOS() ? MacNames : LinuxNames;
        foreach (var candidate in names)
        {
            if (NativeLibrary.TryLoad(candidate, assembly, path, out var handle))
                return libraryHandle = handle;
        }
        throw new DllNotFoundException(MissingLibraryMessage);
    }

    internal static string MissingLibraryMessage =>
        OperatingSystem.IsWindows() ? "Lua 5.3 is missing: put lua53.dll beside the program or on the PATH"
        : OperatingSystem.IsMacOS() ? "Lua 5.3 is missing: install it with 'brew install lua@5.3'"
        : "Lua 5.3 is missing: install it with 'sudo apt-get install liblua5.3-0'";

    // State
    [LibraryImport(Library)] public static partial IntPtr luaL_newstate();
    [LibraryImport(Library)] public static partial void luaL_openlibs(IntPtr L);
    [LibraryImport(Library)] public static partial void lua_close(IntPtr L);
    [LibraryImport(Library)] public static partial double* lua_version(IntPtr L);
    [LibraryImport(Library)] public static partial int lua_gc(IntPtr L, int what, int data);

    /// <summary><c>lua_gc</c> for the options that neither collect nor call back: a step by a negative size, a stop, a restart,
    /// the counts and the settings.</summary>
    [LibraryImport(Library, EntryPoint = "lua_gc"), SuppressGCTransition] internal static partial int lua_gc_quiet(IntPtr L, int what, int data);

    // Stack
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_gettop(IntPtr L);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_settop(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushvalue(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_rotate(IntPtr L, int index, int n);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_copy(IntPtr L, int from, int to);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_absindex(IntPtr L, int index);
    [LibraryImport(Library)] public static partial int lua_checkstack(IntPtr L, int n);

    // Reads
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_type(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_isnumber(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_isstring(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_isinteger(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial double lua_tonumberx(IntPtr L, int index, int* isnum);
    [LibraryImport(Library), SuppressGCTransition] public static partial long lua_tointegerx(IntPtr L, int index, int* isnum);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_toboolean(IntPtr L, int index);
    [LibraryImport(Library)] public static partial byte* lua_tolstring(IntPtr L, int index, nuint* len);
    [LibraryImport(Library), SuppressGCTransition] public static partial nuint lua_rawlen(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial IntPtr lua_touserdata(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial IntPtr lua_tothread(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_rawequal(IntPtr L, int a, int b);

    // Pushes
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushnil(IntPtr L);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushnumber(IntPtr L, double n);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushinteger(IntPtr L, long n);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushboolean(IntPtr L, int b);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushlightuserdata(IntPtr L, IntPtr p);
    [LibraryImport(Library)] public static partial byte* lua_pushlstring(IntPtr L, byte* s, nuint len);
    [LibraryImport(Library)] public static partial void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);

    // Tables
    [LibraryImport(Library)] public static partial void lua_createtable(IntPtr L, int narr, int nrec);
    [LibraryImport(Library)] public static partial IntPtr lua_newuserdata(IntPtr L, nuint size);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_rawget(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_rawgeti(IntPtr L, int index, long n);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_rawgetp(IntPtr L, int index, IntPtr p);
    [LibraryImport(Library)] public static partial void lua_rawset(IntPtr L, int index);
    [LibraryImport(Library)] public static partial void lua_rawseti(IntPtr L, int index, long n);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_getmetatable(IntPtr L, int index);
    [LibraryImport(Library)] public static partial int lua_setmetatable(IntPtr L, int index);
    [LibraryImport(Library)] public static partial int lua_next(IntPtr L, int index);

    // Calls and chunks
    [LibraryImport(Library)] public static partial void lua_callk(IntPtr L, int nargs, int nresults, IntPtr ctx, IntPtr k);
    [LibraryImport(Library)] public static partial int lua_pcallk(IntPtr L, int nargs, int nresults, int errfunc, IntPtr ctx, IntPtr k);
    [LibraryImport(Library)] public static partial int luaL_loadbufferx(IntPtr L, byte* buff, nuint size, byte* name, byte* mode);
    [LibraryImport(Library)] public static partial int luaL_ref(IntPtr L, int t);
    [LibraryImport(Library)] public static partial void luaL_unref(IntPtr L, int t, int r);
    [LibraryImport(Library)] public static partial int luaL_newmetatable(IntPtr L, byte* tname);
    [LibraryImport(Library)] public static partial int lua_getstack(IntPtr L, int level, LuaDebug* ar);
    [LibraryImport(Library)] public static partial int lua_getinfo(IntPtr L, byte* what, LuaDebug* ar);
    [LibraryImport(Library)] public static partial void luaL_where(IntPtr L, int level);

    /// <summary>Lua 5.3's <c>lua_Debug</c>, as far as this program reads it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct LuaDebug
    {
        public int @event;
        public byte* name;
        public byte* namewhat;
        public byte* what;
        public byte* source;
        public int currentline;
        public int linedefined;
        public int lastlinedefined;
        public byte nups;
        public byte nparams;
        public byte isvararg;
        public byte istailcall;
        public fixed byte short_src[60];
        public IntPtr i_ci;
    }

    // The header's macros.
    public static int lua_upvalueindex(int i) => LUA_REGISTRYINDEX - i;
    public static void lua_insert(IntPtr L, int index) => lua_rotate(L, index, 1);

    public static void lua_remove(IntPtr L, int index)
    {
        lua_rotate(L, index, -1);
        lua_settop(L, -2);
    }

    public static void lua_replace(IntPtr L, int index)
    {
        lua_copy(L, -1, index);
        lua_settop(L, -2);
    }

    /// <summary>The protected call that managed code makes: through the environment's boundary, which lets the
    /// collector run while Lua runs and holds it while managed code runs (<see cref="LuaEnv.ProtectedCall"/>).</summary>
    public static int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc) => LuaEnv.From(L).ProtectedCall(L, nargs, nresults, errfunc);
    public static double lua_tonumber(IntPtr L, int index) => lua_tonumberx(L, index, null);
    public static long lua_tointeger(IntPtr L, int index) => lua_tointegerx(L, index, null);

    /// <summary>Pushes a managed string as UTF-8 without a managed allocation for short texts.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushString(IntPtr L, ReadOnlySpan<char> text)
    {
        var max = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length);
        if (max <= 512)
        {
            var buffer = stackalloc byte[max];
            var count = System.Text.Encoding.UTF8.GetBytes(text, new Span<byte>(buffer, max));
            lua_pushlstring(L, buffer, (nuint)count);
            return;
        }
        var bytes = System.Text.Encoding.UTF8.GetBytes(text.ToString());
        fixed (byte* p = bytes)
            lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    public static void PushBytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
            lua_pushlstring(L, p == null ? (byte*)&L : p, (nuint)bytes.Length);
    }

    /// <summary>
    /// The text of a string or number slot (a number is converted in place); null for other types. A short text that
    /// was read lately comes back as the same managed string, so that names and paths a script passes every frame
    /// allocate nothing.
    /// </summary>
    public static string? ToStringOrNull(IntPtr L, int index)
    {
        nuint len;
        var p = lua_tolstring(L, index, &len);
        return p == null ? null : ShortStrings.Get(new ReadOnlySpan<byte>(p, (int)len));
    }

    /// <summary>
    /// The managed strings of the short texts read last, by their bytes: one entry a slot of a fixed table, the newest
    /// text of a slot replacing the one before. Entries never change once made, so any thread may read them.
    /// </summary>
    internal static class ShortStrings
    {
        /// <summary>Longer texts are read each time: they are seldom the same twice.</summary>
        public const int MaxBytes = 40;

        private const int Slots = 1024;
        private static readonly Entry?[] s_Entries = new Entry?[Slots];

        public static string Get(ReadOnlySpan<byte> bytes)
        {
            if (bytes.Length == 0)
                return "";
            if (bytes.Length > MaxBytes)
                return System.Text.Encoding.UTF8.GetString(bytes);
            // FNV-1a over the bytes.
            var hash = 2166136261u;
            foreach (var b in bytes)
                hash = (hash ^ b) * 16777619u;
            ref var slot = ref s_Entries[hash & (Slots - 1)];
            var entry = Volatile.Read(ref slot);
            if (entry != null && bytes.SequenceEqual(entry.Bytes))
                return entry.Text;
            var text = System.Text.Encoding.UTF8.GetString(bytes);
            Volatile.Write(ref slot, new Entry(bytes.ToArray(), text));
            return text;
        }

        private sealed class Entry(byte[] bytes, string text)
        {
            public readonly byte[] Bytes = bytes;
            public readonly string Text = text;
        }
    }
}
