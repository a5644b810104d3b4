using OstraEngine.Lua;
using Tessel.Json;
using static OstraEngine.Lua.LuaNative;

/// <summary>The Lua module "libtool": JSON text to Lua tables and back.</summary>
public static class LibTool
{
    public const string LIB_NAME = "libtool.cs";

    static readonly LuaMethod[] Functions = [new("JSONToTable", JSONToTable), new("TableToJSON", TableToJSON)];

    public static int OpenLib(IntPtr L)
    {
        lua_createtable(L, 0, Functions.Length);
        LuaExt.L_Register(L, null, Functions);
        return 1;
    }

    /// <summary>nil for the empty string and, after an error line, for text that is no JSON.</summary>
    static int JSONToTable(IntPtr L)
    {
        var text = LuaIndexChk.ChkString(L, 1);
        if (text.Length == 0)
        {
            lua_pushnil(L);
            return 1;
        }
        JsonVariant? tree;
        try
        {
            tree = JsonVariant.Parse(text);
        }
        catch (System.Text.Json.JsonException failure)
        {
            LogMgr.E("JSONToTable: {0}", failure.Message);
            lua_pushnil(L);
            return 1;
        }
        LuaIndexPush.PushX(L, tree);
        return 1;
    }

    static int TableToJSON(IntPtr L)
    {
        var pretty = LuaIndexOpt.OptBoolean(L, 2, false);
        var tree = LuaIndexTo.ToJsonObj(L, 1);
        LuaExt.PushString(L, tree == null ? "" : tree.ToJSONString(pretty));
        return 1;
    }
}
