using System.Text;
using OstraEngine;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

/// <summary>Finds, reads and runs Lua source: packaged text assets (enciphered, then compressed) or a source folder.</summary>
public static class ChunkAPI
{
    private static readonly string DefaultRoot = string.Format("{0}/Essets/LuaRoot", DataFolderParent());

    /// <summary>The root of the source folder; "lua.txt" in the working folder replaces it at start-up.</summary>
    public static string LuaROOT = DefaultRoot;

    static ChunkAPI() => StaticState.Register(typeof(ChunkAPI), static () => LuaROOT = DefaultRoot);

    static string DataFolderParent()
    {
        var data = AppContext.BaseDirectory.Replace('\\', '/').TrimEnd('/');
        return Path.GetDirectoryName(data)?.Replace('\\', '/') ?? data;
    }

    public static readonly LuaCFunction loadfile = LoadFileGlobal;
    public static readonly LuaCFunction dofile = DoFileGlobal;
    public static readonly LuaCFunction lgetmetatable = GetMetaTableGlobal;
    public static readonly LuaCFunction lsetmetatable = SetMetaTableGlobal;

    public static string GetFilePath(string? fileName) =>
        string.IsNullOrEmpty(fileName) ? LuaROOT : string.Format("{0}/{1}", LuaROOT, fileName);

    /// <summary>The asset path of a chunk in the script packages: configuration tables under "lua/config", scripts
    /// under "lua/script", with "/" in the name written as "%".</summary>
    public static string PackagedAssetPath(string name) =>
        (name.StartsWith("config", StringComparison.Ordinal) ? "lua/config" : "lua/script") + "/" + name.Replace('/', '%');

    /// <summary>The source of a packaged chunk: deciphered in place over its whole length, then decompressed.</summary>
    public static byte[] FromPackage(byte[] assetBytes)
    {
        CLZF2.Decrypt(assetBytes, assetBytes.Length);
        return CLZF2.DllDecompress(assetBytes);
    }

    /// <summary>The bytes of a chunk, or null when this loader has none; in the source folder the name gains ".lua".</summary>
    public static byte[]? __Loader(ref string name)
    {
        if (AssetsMgr.A is { useLuaAssetBundle: true } assets)
        {
            var asset = assets.Load<TextAsset>(PackagedAssetPath(name), warnIfMissing: false);
            return asset == null ? null : WithoutByteOrderMark(FromPackage(asset.Bytes));
        }
        if (!name.EndsWith(".lua", StringComparison.Ordinal))
            name += ".lua";
        var path = GetFilePath(name);
        if (!File.Exists(path))
            return null;
        return WithoutByteOrderMark(File.ReadAllBytes(path));
    }

    static byte[] WithoutByteOrderMark(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes[3..] : bytes;

    /// <summary>Normalises a name ("a.b.c" and "a/b/c.lua" both become "a/b/c") and loads its bytes.</summary>
    public static byte[]? LoadBytes(IntPtr L, string fileName)
    {
        if (fileName.ToLowerInvariant().EndsWith(".lua", StringComparison.Ordinal))
            fileName = fileName[..fileName.LastIndexOf('.')];
        fileName = fileName.Replace('.', '/');
        return __Loader(ref fileName);
    }

    /// <summary>Compiles the chunk and pushes the function (status 0) or the message; 5 with nothing pushed when missing.</summary>
    public static LuaThreadStatus LoadFile(IntPtr L, string fileName)
    {
        var bytes = LoadBytes(L, fileName);
        if (bytes == null)
            return LuaThreadStatus.LUA_ERRERR;
        return (LuaThreadStatus)LuaEnv.LoadBuffer(L, bytes, fileName);
    }

    /// <summary>Runs the chunk with its name as its one argument; returns the number of its results, 0 when it is
    /// missing. A compile or run error is thrown with the stack back where it was.</summary>
    public static int DoFile(IntPtr L, string fileName)
    {
        var bytes = LoadBytes(L, fileName);
        if (bytes == null)
            return 0;
        return Run(L, bytes, fileName, fileName);
    }

    public static int DoBuffer(IntPtr L, byte[] bytes, string name) => Run(L, bytes, name, null);

    static int Run(IntPtr L, byte[] bytes, string name, string? argument)
    {
        var oldTop = lua_gettop(L);
        LuaExt.PushErrorFunc(L);
        var status = LuaEnv.LoadBuffer(L, bytes, name);
        if (status == LUA_OK)
        {
            var nArgs = 0;
            if (argument != null)
            {
                LuaExt.PushString(L, argument);
                nArgs = 1;
            }
            status = lua_pcall(L, nArgs, LUA_MULTRET, oldTop + 1);
        }
        if (status != LUA_OK)
            LuaEnv.From(L).ThrowError(L, oldTop);
        lua_remove(L, oldTop + 1);
        return lua_gettop(L) - oldTop;
    }

    /// <summary>Runs a string chunk and returns a registry reference to its last result; a failure is thrown and nothing stored.</summary>
    public static int RefChunk(IntPtr L, string chunk)
    {
        RunString(L, chunk);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>Runs a string chunk and stores its last result in the registry under the key.</summary>
    public static void RefChunk(IntPtr L, string key, string chunk)
    {
        var top = lua_gettop(L);
        RunString(L, chunk);
        LuaExt.PushString(L, key);
        lua_insert(L, -2);
        lua_rawset(L, LUA_REGISTRYINDEX);
        lua_settop(L, top);
    }

    static void RunString(IntPtr L, string chunk)
    {
        var oldTop = lua_gettop(L);
        if (LuaExt.L_DoString(L, chunk) != LuaThreadStatus.LUA_OK)
            LuaEnv.From(L).ThrowError(L, oldTop);
        if (lua_gettop(L) == oldTop)
            lua_pushnil(L);
    }

    static int LoadFileGlobal(IntPtr L)
    {
        var name = LuaIndexChk.ChkString(L, 1);
        var top = lua_gettop(L);
        LuaExt.PushErrorFunc(L);
        var status = LoadFile(L, name);
        if (status == LuaThreadStatus.LUA_OK)
            return 1;
        var message = lua_gettop(L) > top + 1 ? LuaExt.ToString(L, -1) : $"cannot load '{name}': no such chunk";
        throw new LuaException(message ?? "cannot load " + name, addPosition: false);
    }

    static int DoFileGlobal(IntPtr L) => DoFile(L, LuaIndexChk.ChkString(L, 1));

    static int GetMetaTableGlobal(IntPtr L)
    {
        LuaExt.L_GetMetaTable(L, LuaIndexChk.ChkString(L, 1));
        return 1;
    }

    /// <summary>Sets the last argument as the metatable of the first and returns the first; the metatable must be a table or nil.</summary>
    static int SetMetaTableGlobal(IntPtr L)
    {
        var top = lua_gettop(L);
        if (top < 2 || lua_type(L, top) is not (LUA_TTABLE or LUA_TNIL))
            throw LuaExt.L_ArgError(L, Math.Max(top, 2), "nil or table expected");
        LuaExt.SetMetaTable(L, 1);
        lua_pushvalue(L, 1);
        return 1;
    }

    internal static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
