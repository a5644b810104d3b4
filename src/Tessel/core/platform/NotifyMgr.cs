using OstraEngine;
using Tessel.Json;

namespace Tessel.Platform;

/// <summary>Tells the scripts of low memory, pause and focus, and schedules local notifications.</summary>
/// <remarks>Its own wake and destroy replace the singleton's, so it is never registered as the instance. A script
/// call is skipped while no Lua host exists; the rest of each handler still runs.</remarks>
public sealed class NotifyMgr : MonoSingleton<NotifyMgr>
{
    public string m_LuaPackage = "";

    protected override void Awake() => Application.LowMemory += OnLowMemory;

    protected override void OnDestroy() => Application.LowMemory -= OnLowMemory;

    void OnLowMemory() => CallScript("on_mem_warning", null);

    protected override void Start()
    {
        if (SDKManager.Instance is { } sdk)
            sdk.plat.CancelAllNotification();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && SDKManager.Instance is { } sdk)
            sdk.plat.CancelAllNotification();
        CallScript("on_app_pause", paused);
    }

    protected override void OnApplicationFocus(bool focused) => CallScript("on_app_focus", focused);

    void CallScript(string function, bool? flag)
    {
        if (LuaScriptMgr.Instance is not { } host)
            return;
        var L = host.L;
        LuaIndexPush.GetGlobal(L, "PKG", m_LuaPackage, function);
        if (flag == null)
        {
            CallAPI.Func(L, 0);
            return;
        }
        var handler = CallAPI.BeginPCall(L);
        LuaExt.PushBoolean(L, flag.Value);
        CallAPI.ExecPCall(L, 1, 0, handler);
    }

    public void AlertMessage(string json) => SDKManager.Instance?.plat.MessageBox(json);

    public void RegDailyNotification(string json)
    {
        if (SDKManager.Instance is not { } sdk)
            return;
        var tree = JsonVariant.Parse(json);
        var hour = JSONTools.ConvTo(tree!, "hour", 0f);
        if (hour is >= 0 and < 24)
            sdk.plat.ScheduleNotification(MakeNotice(tree!, hour, daily: true));
        else
            LogMgr.W("[LocalNotification] Wrong hour = {0}", hour);
    }

    public void RegOnceNotification(string json)
    {
        if (SDKManager.Instance is not { } sdk)
            return;
        var tree = JsonVariant.Parse(json)!;
        sdk.plat.ScheduleNotification(MakeNotice(tree, JSONTools.ConvTo(tree, "hour", 0f), daily: false));
    }

    static Notice MakeNotice(JsonVariant tree, float hour, bool daily) => new(
        (int)JSONTools.ConvTo(tree, "id", 0f),
        JSONTools.ConvTo(tree, "icon", ""),
        JSONTools.ConvTo(tree, "title", ""),
        JSONTools.ConvTo(tree, "message", ""),
        hour,
        daily);
}
