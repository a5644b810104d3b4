using com.velmora.sdk;
using OstraEngine;
using OstraEngine.Lua;
using Tessel;
using static OstraEngine.Lua.LuaNative;

/// <summary>
/// The receiver of the support-chat vendor's callbacks: starts support chat with the configured Android app id and
/// passes its notifications to the scripts' SDK callback table.
/// </summary>
public sealed class AIHelpCBMgr : MonoSingleton<AIHelpCBMgr>
{
    private LuaTable? m_Tb;

    static AIHelpCBMgr() => StaticState.Register(typeof(AIHelpCBMgr), static () => Vendor = new LocalSupportChat());

    /// <summary>The support-chat vendor; the desktop build has a small one of its own.</summary>
    public static ISupportChat Vendor { get; set; } = new LocalSupportChat();

    protected override void Awaking()
    {
        KeepAcrossLoads(SceneObject);
        if (m_Tb == null && LuaScriptMgr.Instance is { } host)
            m_Tb = ReadTable(host.L, QVSdkMgr.Instance?.qvSdkLuaScript ?? "SDK_QV");
        Vendor.RegisterInitializationCallback(SceneObject.Name);
        Vendor.RegisterMessageArrivedCallback(SceneObject.Name);
        var appId = QVSdkMgr.Instance?.aihelper_android_appid;
        if (!string.IsNullOrEmpty(appId))
            Vendor.Init(appId);
    }

    /// <summary>Takes the callback table from a given state, for hosts other than the client's own.</summary>
    public void UseTable(IntPtr L, string globalName) => m_Tb ??= ReadTable(L, globalName);

    private static LuaTable? ReadTable(IntPtr L, string globalName)
    {
        LuaExt.GetGlobal(L, globalName);
        var table = lua_type(L, -1) == LUA_TTABLE ? new LuaTable(L, -1) : null;
        lua_settop(L, -2);
        return table;
    }

    public void OnAIHelpInitialized(string text) => Scripts()?.CallFunc(0, QVSdkMgr.Instance?.OnAIHelpInitialized ?? "OnAIHelpInitialized", text);

    public void OnAIHelpMessageArrived(string message) => Scripts()?.CallFunc(0, QVSdkMgr.Instance?.OnAIHelpMessageArrived ?? "OnAIHelpMessageArrived", message);

    // The callback table, unless its scripts were closed since.
    private LuaTable? Scripts() => m_Tb != null && m_Tb.Env.L != IntPtr.Zero ? m_Tb : null;
}
