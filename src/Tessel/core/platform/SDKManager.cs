using OstraEngine.Lua;

namespace Tessel.Platform;

/// <summary>Owns the platform object and passes the publisher SDK's messages to the scripts.</summary>
public sealed class SDKManager : MonoSingleton<SDKManager>
{
    public string m_LuaPackage = "";

    public IPlatform plat { get; set; } = null!;

    /// <summary>The phone object on Android; the desktop object everywhere else.</summary>
    protected override void Awaking()
    {
        plat = OperatingSystem.IsAndroid() ? new Android() : new Standalone();
        plat.OnAppLaunch();
    }

    /// <summary>PKG[package].sdk_message(message), protected; skipped while no Lua host exists.</summary>
    public void OnSDKMessage(string message)
    {
        if (LuaScriptMgr.Instance is not { } host)
            return;
        var L = host.L;
        LuaIndexPush.GetGlobal(L, "PKG", m_LuaPackage, "sdk_message");
        CallAPI.Func(L, 0, message);
    }
}
