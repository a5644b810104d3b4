using System.Globalization;
using System.Text;
using OstraEngine;
using OstraEngine.Lua;
using Tessel.Json;
using Tessel.Platform;
using static OstraEngine.Lua.LuaNative;

/// <summary>The Lua module "libsystem": hashes, epoch seconds, 32-bit bit operations, formatting and platform calls.</summary>
public static class LibSystem
{
    public const string LIB_NAME = "libsystem.cs";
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

    /// <summary>The platform object; the desktop one while no SDK manager exists.</summary>
    static IPlatform Platform => Tessel.Platform.SDKManager.Instance?.plat ?? DesktopFallback;

    static readonly Standalone DesktopFallback = new();

    static int GetMacAddr(IntPtr L)
    {
        string? answer = null;
        try
        {
            answer = Platform.Call<string>("com.diruvorode.util", "GetMacAddress");
        }
        catch (Exception failure)
        {
            LogMgr.D("GetMacAddr: {0}", failure.Message);
        }
        LuaExt.PushString(L, string.IsNullOrEmpty(answer) ? MAC_FALLBACK : answer);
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
        if (Platform is not Standalone desktop)
            return 0;
        try
        {
            var title = string.Format("{0} r{1}", Application.ProductName, Tessel.Asset.VersionMgr.AssetVersion.version);
            if (!string.IsNullOrEmpty(suffix))
                title = string.Format("{0} - {1}", title, suffix);
            desktop.SetAppTitle(title);
        }
        catch (Exception failure)
        {
            LogMgr.E("{0}", failure.Message);
        }
        return 0;
    }

    static int ProcessingData(IntPtr L)
    {
        LuaExt.PushString(L, Platform.ProcessingData(LuaIndexChk.ChkString(L, 1)) ?? "");
        return 1;
    }

    static int SysCall(IntPtr L)
    {
        var request = LuaIndexChk.ChkString(L, 1);
        JsonVariant? parsed = null;
        try
        {
            parsed = JsonVariant.Parse(request);
        }
        catch (Exception failure)
        {
            LogMgr.W("SysCall: the request is no JSON: {0}", failure.Message);
        }
        string? answer = null;
        if (parsed is JsonMap map)
        {
            var className = map["class"]?.ToString(CultureInfo.InvariantCulture) ?? "";
            var method = map["method"]?.ToString(CultureInfo.InvariantCulture) ?? "";
            answer = Platform.Call<string>(className, method, map["param"]?.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            LogMgr.W("SysCall: the request is not a JSON object: {0}", request);
        }
        LuaExt.PushString(L, answer);
        LogMgr.I("SysCall: {0}", request);
        return 1;
    }

    static int RequestPermission(IntPtr L)
    {
        lua_pushboolean(L, Platform.RequestPermission(LuaIndexChk.ChkString(L, 1)) ? 1 : 0);
        return 1;
    }
}
