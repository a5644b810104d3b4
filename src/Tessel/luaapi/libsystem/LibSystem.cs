using System.Globalization;
using System.Text;
using OstraEngine;
using OstraEngine.Lua;
using Tessel.Json;
using static OstraEngine.Lua.LuaNative;

/// <summary>The Lua module "libsystem": hashes, epoch seconds, 32-bit bit operations, formatting and platform calls.</summary>
public static class LibSystem
{
    public const string LIB_NAME = "libsystem";
    public const string MAC_FALLBACK = "00:00:00:00";
    public const long AVAILABLE_STORAGE = 1073741824;

    static readonly DateTime Epoch = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Unspecified);

    static readonly LuaMethod[] Functions =
    [
        new("GetHashCode", GetHashCode), new("DateTimeSeconds", DateTimeSeconds), new("BitOr", BitOr), new("BitAnd", BitAnd),
        new("BitXor", BitXor), new("StringFmt", StringFmt), new("NumberFmt", NumberFmt), new("GetMacAddr", GetMacAddr),
        new("GetAvailableStorage", GetAvailableStorage), new("SetAppTitle", SetAppTitle), new("ProcessingData", ProcessingData),
        new("SysCall", SysCall), new("RequestPermission", RequestPermission),
    ];

    public static int OpenLib(IntPtr L)
    {
        lua_createtable(L, 0, Functions.Length);
        LuaExt.L_Register(L, null, Functions);
        return 1;
    }

    /// <summary>A hash that is the same in every run for numbers and strings; nil gives 0.</summary>
    static int GetHashCode(IntPtr L)
    {
        var value = LuaIndexTo.ToAnyObject(L, 1);
        lua_pushinteger(L, value switch
        {
            null => 0,
            string text => StableHash(text),
            float number => number.GetHashCode(),
            bool flag => flag ? 1 : 0,
            _ => value.GetHashCode(),
        });
        return 1;
    }

    static int StableHash(string text)
    {
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(text))
            hash = (hash ^ b) * 16777619u;
        return unchecked((int)hash);
    }

    static int DateTimeSeconds(IntPtr L)
    {
        var value = LuaExt.ToUserData(L, 1) is DateTime given ? given : DateTime.Now;
        lua_pushnumber(L, (value.Ticks - Epoch.Ticks) / 10_000_000.0);
        return 1;
    }

    static int BitOr(IntPtr L)
    {
        lua_pushinteger(L, LuaIndexChk.ChkInteger(L, 1) | LuaIndexChk.ChkInteger(L, 2));
        return 1;
    }

    static int BitAnd(IntPtr L)
    {
        lua_pushinteger(L, LuaIndexChk.ChkInteger(L, 1) & LuaIndexChk.ChkInteger(L, 2));
        return 1;
    }

    static int BitXor(IntPtr L)
    {
        lua_pushinteger(L, LuaIndexChk.ChkInteger(L, 1) ^ LuaIndexChk.ChkInteger(L, 2));
        return 1;
    }

    static int StringFmt(IntPtr L)
    {
        LuaExt.PushString(L, LuaIndexTo.ToCSFormatString(L, 1));
        return 1;
    }

    static int NumberFmt(IntPtr L)
    {
        var number = lua_isnumber(L, 1) != 0 ? LuaExt.ToNumber(L, 1) : 0;
        var format = LuaIndexOpt.OptString(L, 2, null);
        LuaExt.PushString(L, number.ToString(format, CultureInfo.CurrentCulture));
        return 1;
    }

    // TODO: the platform calls below go through Tessel.Platform.SDKManager.plat once the platform objects exist; until
    // then they answer as the desktop platform does.
    static int GetMacAddr(IntPtr L)
    {
        LuaExt.PushString(L, MAC_FALLBACK);
        return 1;
    }

    static int GetAvailableStorage(IntPtr L)
    {
        lua_pushinteger(L, AVAILABLE_STORAGE);
        return 1;
    }

    static int SetAppTitle(IntPtr L)
    {
        var suffix = LuaIndexOpt.OptString(L, 1, "");
        // TODO: the asset version of Tessel.Asset.VersionMgr and the desktop platform's title setter.
        var title = string.Format("{0} r{1}", Application.ProductName, Application.Version);
        if (!string.IsNullOrEmpty(suffix))
            title = string.Format("{0} - {1}", title, suffix);
        LogMgr.I("SetAppTitle: {0}", title);
        return 0;
    }

    static int ProcessingData(IntPtr L)
    {
        LuaIndexChk.ChkString(L, 1);
        LuaExt.PushString(L, "");
        return 1;
    }

    static int SysCall(IntPtr L)
    {
        var request = LuaIndexChk.ChkString(L, 1);
        JsonVariant? parsed = null;
        try
        {
            parsed = JsonReading.Parse(request);
        }
        catch (Exception failure)
        {
            LogMgr.W("SysCall: the request is no JSON: {0}", failure.Message);
        }
        if (parsed is not JsonMap)
            LogMgr.W("SysCall: the request is not a JSON object: {0}", request);
        lua_pushnil(L);
        LogMgr.I("SysCall: {0}", request);
        return 1;
    }

    static int RequestPermission(IntPtr L)
    {
        LuaIndexChk.ChkString(L, 1);
        lua_pushboolean(L, 1);
        return 1;
    }
}
