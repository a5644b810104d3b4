using System.Net.NetworkInformation;
using System.Text;
using OstraEngine;
using OstraEngine.Lua;
using Tessel.NetEngine;
using static OstraEngine.Lua.LuaNative;

/// <summary>The Lua module "libnetwork": local addresses, host look-up, HTTP requests and downloads, crash-report parameters.</summary>
public static class LibNetwork
{
    public const string LIB_NAME = "libnetwork.cs";
    public const float DEFAULT_TIMEOUT = 10;

    private static readonly LuaMethod[] Functions =
    [
        new("GetLocalIPs", GetLocalIPs), new("RefreshAddressFamily", RefreshAddressFamily), new("HttpGet", HttpGet),
        new("HttpPost", HttpPost), new("HttpDownload", HttpDownload), new("SetParam", SetParam),
    ];

    public static int OpenLib(IntPtr L)
    {
        lua_createtable(L, 0, Functions.Length);
        LuaExt.L_Register(L, null, Functions);
        return 1;
    }

    /// <summary>Every unicast address of every interface that is neither loopback nor of unknown type, from 1.</summary>
    private static int GetLocalIPs(IntPtr L)
    {
        lua_createtable(L, 0, 0);
        var n = 0;
        foreach (var face in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (face.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Unknown)
                continue;
            foreach (var address in face.GetIPProperties().UnicastAddresses)
            {
                LuaExt.PushString(L, address.Address.ToString());
                lua_rawseti(L, -2, ++n);
            }
        }
        return 1;
    }

    private static int RefreshAddressFamily(IntPtr L)
    {
        var host = LuaIndexChk.ChkString(L, 1);
        string? first = null;
        try
        {
            first = clientlib.net.NetSession.RefreshAddressFamily(host);
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ArgumentException)
        {
            LogMgr.W("{0}", e.ToString());
        }
        LuaExt.PushString(L, first);
        return 1;
    }

    private static int HttpGet(IntPtr L)
    {
        var tag = LuaIndexChk.ChkString(L, 1);
        var url = LuaIndexChk.ChkString(L, 2);
        var query = lua_type(L, 3) switch
        {
            LUA_TTABLE => KeyValue2Param(L, 3),
            LUA_TSTRING or LUA_TNUMBER => LuaIndexChk.ChkString(L, 3),
            _ => null,
        };
        var timeout = LuaIndexOpt.OptSingle(L, 4, DEFAULT_TIMEOUT);
        NetworkMgr.Inst?.GetHttpHandler("HTTP").StartGet(tag, url, query, timeout);
        return 0;
    }

    private static int HttpPost(IntPtr L)
    {
        var tag = LuaIndexChk.ChkString(L, 1);
        var url = LuaIndexChk.ChkString(L, 2);
        var body = lua_type(L, 3) switch
        {
            LUA_TTABLE => KeyValue2Param(L, 3),
            LUA_TSTRING or LUA_TNUMBER => LuaIndexChk.ChkString(L, 3),
            _ => throw LuaExt.L_Error(L, "HttpPost: the body must be a table or a string"),
        };
        var headers = Headers(L, 4);
        var timeout = LuaIndexOpt.OptSingle(L, 5, DEFAULT_TIMEOUT);
        // The header values may carry credentials: only their names are logged.
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "tag:{0};url:{1};strHeader:{2}", tag, url,
            lua_type(L, 4) == LUA_TSTRING ? string.Join(",", headers?.Keys ?? Enumerable.Empty<string>()) : ""));
        NetworkMgr.Inst?.GetHttpHandler("HTTP").StartPost(tag, url, Encoding.UTF8.GetBytes(body), headers, timeout);
        return 0;
    }

    private static int HttpDownload(IntPtr L)
    {
        var url = LuaIndexChk.ChkString(L, 1);
        var savePath = LuaIndexChk.ChkString(L, 2);
        var timeout = LuaIndexOpt.OptSingle(L, 3, DEFAULT_TIMEOUT);
        NetworkMgr.Inst?.GetHttpHandler("HTTP-DL").StartDownload(url, savePath, timeout);
        return 0;
    }

    private static int SetParam(IntPtr L)
    {
        var key = LuaIndexOpt.OptString(L, 1, null);
        var value = LuaIndexOpt.OptString(L, 2, null);
        HockeyAppMgr.Instance?.SetParam(key, value);
        return 0;
    }

    /// <summary>A table's pairs as "key=value&amp;" parts, both escaped; a non-empty result ends with "&amp;".</summary>
    public static string KeyValue2Param(IntPtr L, int index)
    {
        index = lua_absindex(L, index);
        var env = LuaEnv.From(L);
        var text = new StringBuilder();
        lua_pushnil(L);
        while (LuaExt.Next(L, index))
        {
            // Text of a copy of the key: turning the key itself into text would break the traversal.
            lua_pushvalue(L, -2);
            var key = env.TryToString(L, -1) ?? "";
            lua_settop(L, -2);
            var value = env.TryToString(L, -1) ?? "";
            lua_settop(L, -2);
            text.Append(Escape(key)).Append('=').Append(Escape(value)).Append('&');
        }
        return text.ToString();
    }

    public static string KeyValue2Param(IEnumerable<KeyValuePair<string, string>> pairs)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in pairs)
            text.Append(Escape(key)).Append('=').Append(Escape(value)).Append('&');
        return text.ToString();
    }

    private const string ESCAPED = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    /// <summary>The form escaping: a space is "+", control, non-ASCII and reserved bytes are "%" and two lower-case hex digits.</summary>
    public static string Escape(string text)
    {
        var result = new StringBuilder(text.Length);
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            if (b == (byte)' ')
                result.Append('+');
            else if (b < 32 || b > 126 || ESCAPED.Contains((char)b))
                result.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            else
                result.Append((char)b);
        }
        return result.ToString();
    }

    /// <summary>A table gives one header per pair; a string one per "name: value" line with exactly one colon.</summary>
    private static Dictionary<string, string>? Headers(IntPtr L, int index)
    {
        var env = LuaEnv.From(L);
        switch (lua_type(L, index))
        {
            case LUA_TTABLE:
                var fromTable = new Dictionary<string, string>();
                lua_pushnil(L);
                while (LuaExt.Next(L, index))
                {
                    lua_pushvalue(L, -2);
                    var name = env.TryToString(L, -1) ?? "";
                    lua_settop(L, -2);
                    fromTable[name] = env.TryToString(L, -1) ?? "";
                    lua_settop(L, -2);
                }
                return fromTable;
            case LUA_TSTRING:
                var fromText = new Dictionary<string, string>();
                foreach (var line in LuaIndexChk.ChkString(L, index).Split('\n'))
                {
                    var parts = line.Split(':');
                    if (parts.Length != 2)
                        continue;
                    if (!fromText.TryAdd(parts[0].Trim(), parts[1].Trim()))
                        throw LuaExt.L_Error(L, $"HttpPost: the header \"{parts[0].Trim()}\" is given twice");
                }
                return fromText;
            default:
                return null;
        }
    }
}
