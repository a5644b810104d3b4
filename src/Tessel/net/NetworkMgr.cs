using OstraEngine;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

namespace Tessel.NetEngine;

/// <summary>
/// The networking manager: one child object per named connection, TCP or HTTP, and the bridge to the scripts'
/// networking package, which it starts once the Lua host exists and to which it forwards HTTP results.
/// </summary>
public class NetworkMgr : MonoSingleton<NetworkMgr>
{
    /// <summary>The script package's key of the message table and its heartbeat type.</summary>
    public const string MSG_DEF = "network/msgdef";
    public const string HEART_BEAT = "COM.CS.KEEP_HEART";

    public string luaScript = "";
    public string onInit = "";
    public string onHttpRes = "";
    public string onHttpDownload = "";

    /// <summary>A name that only IPv4 addresses answer to; on an IPv6-only network the lookup gives a synthesised address.</summary>
    public string knownHost = "ipv4only.arpa";

    private LuaTable? m_Tb;
    private bool m_Started;

    public static NetworkMgr? Inst => Instance;

    public string netMsgPool => clientlib.net.NetMsg.GetPoolInfo();

    protected override void Update()
    {
        if (!m_Started && LuaScriptMgr.Instance != null)
            StartUp(LuaScriptMgr.Instance.L);
    }

    /// <summary>Reads the heartbeat type and calls the package's start-up function with the manager.</summary>
    internal void StartUp(IntPtr L)
    {
        m_Started = true;
        var top = lua_gettop(L);
        LuaIndexPush.GetGlobal(L, "PKG", MSG_DEF, HEART_BEAT);
        clientlib.net.NetSession.HEART_BEAT_MSG = lua_type(L, -1) == LUA_TNUMBER ? (int)lua_tonumber(L, -1) : 0;
        lua_settop(L, top);
        LuaIndexPush.GetGlobal(L, "PKG", luaScript);
        m_Tb = LuaIndexTo.ToLuaTable(L, -1);
        lua_settop(L, top);
        m_Tb?.CallFunc(0, onInit, this);
    }

    /// <summary>The TCP connection of that name, made as a child object when there is none.</summary>
    public TcpClientHandler GetTcpHandler(string name) => Child<TcpClientHandler>(name, null);

    /// <summary>The HTTP handler of that name, made when there is none, its results going to the scripts.</summary>
    public HttpHandler GetHttpHandler(string name) => Child<HttpHandler>(name, handler =>
    {
        handler.onHttpResp = OnHttpResponse;
        handler.onHttpDL = OnHttpDownload;
    });

    private T Child<T>(string name, Action<T>? setUp) where T : Component
    {
        var found = cachedTransform.Find(name);
        var existing = found ? found!.SceneObject.GetComponent<T>() : null;
        if (existing != null)
            return existing;
        var child = new SceneObject(name);
        child.Transform.SetParent(cachedTransform, false);
        var component = child.AddComponent<T>();
        setUp?.Invoke(component);
        return component;
    }

    /// <summary>An info line with the prefix "[NW] ".</summary>
    public static void Log(string format, params object?[] args) => LogMgr.I("[NW] " + format, args);

    public void OnHttpResponse(string tag, UrlRequest request, bool isDone, string? error)
    {
        if (m_Tb == null)
            return;
        var L = m_Tb.PushField(onHttpRes);
        if (lua_type(L, -1) != LUA_TFUNCTION)
        {
            lua_settop(L, -2);
            return;
        }
        CallAPI.Func(L, 0, request.Url, tag, isDone ? request.Text : "", isDone, error);
    }

    public void OnHttpDownload(string url, uint current, uint total, bool isDone, string? error)
    {
        if (m_Tb == null)
            return;
        var L = m_Tb.PushField(onHttpDownload);
        if (lua_type(L, -1) != LUA_TFUNCTION)
        {
            lua_settop(L, -2);
            return;
        }
        CallAPI.Func(L, 0, url, (long)current, (long)total, isDone, error);
    }
}
