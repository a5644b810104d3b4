/*
 * Gives scripts the SDK configuration, device facts and a message box, and forwards their
 * analytics events to QVBI, Adjust and Facebook. Each function turns stack slots into C# values
 * through the shared readers Str, Int, Long, Num and Bool, makes its SDK call at once and returns
 * the number of Lua results. Absent arguments mostly become null, 0 or false instead of raising an
 * error. The query functions build a fresh table or push one string.
 */
using com.velmora.sdk;
using OstraEngine;
using static OstraEngine.Lua.LuaNative;

// The SDK's configuration and device facts, the message box, and the analytics.
public static partial class LibQVSdk
{
    private static int GetGameSdkConfig(IntPtr L)
    {
        // Both an absent argument and nil become -1, while an explicit 0 stays 0; Int alone would
        // turn all three into 0.
        var type = lua_type(L, 1) <= LUA_TNIL ? -1 : Int(L, 1);
        // Without a manager no value is returned, so an assignment in Lua yields nil instead of a
        // table.
        if (QVSdkMgr.Instance is not { } manager)
            return 0;
        // Has to come before the reads below, so that the table carries the manager's values after
        // the reset.
        manager.ForceResetSDKConfig(type);
        lua_createtable(L, 0, 11);
        SetField(L, "game_id", manager.game_id);
        SetField(L, "game_secret", manager.game_secret);
        SetField(L, "account_server_url", manager.account_server_url);
        SetField(L, "bi_app_tag", manager.bi_app_tag);
        SetField(L, "bi_app_key", manager.bi_app_key);
        SetField(L, "bi_log_server_url", manager.bi_log_server_url);
        SetField(L, "aihelper_android_appid", manager.aihelper_android_appid);
        SetField(L, "aihelper_ios_appid", manager.aihelper_ios_appid);
        SetField(L, "payment_appid", manager.payment_appid);
        SetField(L, "payment_callbackid", manager.payment_callbackid);
        SetField(L, "payment_server_url", manager.payment_server_url);
        return 1;
    }

    private static int InitQVSdkCore(IntPtr L)
    {
        QVSdkMgr.initCore();
        return 0;
    }

    private static int GetQVInternalInfo(IntPtr L)
    {
        // Existing may be null. The table then has the 14 device fields and lacks AppInstallTs and
        // PkgChannel.
        var appData = QVSDK.Existing?.qvAppData;
        lua_createtable(L, 0, 16);
        SetField(L, "SDKVersion", QVInternal.getSDKVersion());
        SetField(L, "DeviceID", QVInternal.getDeviceID());
        SetField(L, "OSName", QVInternal.getOSName());
        SetField(L, "OSVersion", QVInternal.getOSVersion());
        SetField(L, "DeviceType", QVInternal.getDeviceType());
        SetField(L, "DeviceName", QVInternal.getDeviceName());
        // Lua keys are case-sensitive: this one starts with a small i, the next with a capital I,
        // and scripts must spell them the same way.
        SetField(L, "iOSIDFA", QVInternal.getiOSIDFA());
        SetField(L, "IOSIDFV", QVInternal.getIOSIDFV());
        SetField(L, "AndroidId", QVInternal.getAndroidId());
        SetField(L, "AndroidIMEI", QVInternal.getAndroidIMEI());
        SetField(L, "AndroidGAID", QVInternal.getAndroidGAID());
        SetField(L, "DeviceLanguage", QVInternal.getDeviceLanguage());
        SetField(L, "DeviceTimeZone", QVInternal.getDeviceTimeZone());
        SetField(L, "CountryCode", QVInternal.getCountryCode());
        if (appData != null)
        {
            SetField(L, "AppInstallTs", appData.app_install_ts);
            SetField(L, "PkgChannel", appData.pkg_channel);
        }
        return 1;
    }

    private static int ShowMessageBox(IntPtr L)
    {
        // Falls back to the default when argument 1 is no table or the lookup gives null. A call
        // without arguments thus shows an empty title and message with the buttons Ok and Cancel.
        string Text(string key, string def) => lua_type(L, 1) == LUA_TTABLE ? TableAPI.GetString(L, 1, key, def) ?? def : def;
        QVInternal.showMessageBox(Text("title", ""), Text("message", ""), Text("okButtonTitle", "Ok"), Text("cancelButtonTitle", "Cancel"));
        return 0;
    }

    /// <summary>
    /// Returns a table in either case: it stays empty when there is no SDK instance or no channel
    /// configuration, so scripts can index it without a nil check.
    /// </summary>
    private static int GetLocalChannelConfig(IntPtr L)
    {
        lua_createtable(L, 0, 0);
        if (QVSDK.Existing?.getLocalChannelConfigJObj() is { } config)
        {
            foreach (var (key, value) in config)
                SetField(L, key, QVJson.Text(value));
        }
        return 1;
    }

    private static int InitBIModule(IntPtr L)
    {
        var agent = new CustomLogAgent { LogAppId = Str(L, 1), LogSecret = Str(L, 2), LogServerUrl = Str(L, 3) };
        QVBI.GetInstance().initBIModule(agent, (float)Num(L, 4));
        return 0;
    }

    private static int ApplicationFocus(IntPtr L)
    {
        // Lua truth applies: nil, false and an absent argument give false, and anything else gives
        // true, even the number 0.
        QVBI.GetInstance().applicationFocus(Bool(L, 1));
        return 0;
    }

    private static int PassportUserLoggedIn(IntPtr L)
    {
        QVBI.GetInstance().passportUserLoggedIn(Str(L, 1), Long(L, 2));
        return 0;
    }

    private static int GameServerUserLoggedIn(IntPtr L)
    {
        // The values are read once so that analytics and payment receive the same six. The
        // creation time stays text here, whereas PassportUserLoggedIn reads it as a whole number.
        var (uid, createTs, server, level, vip, language) = (Str(L, 1), Str(L, 2), Str(L, 3), Str(L, 4), Str(L, 5), Str(L, 6));
        QVBI.GetInstance().gameServerUserLoggedIn(uid, createTs, server, level, vip, language);
        QVPayment.GetInstance().gameServerUserLoggedIn(uid, createTs, server, level, vip, language);
        return 0;
    }

    private static int UserLoggedOut(IntPtr L)
    {
        QVBI.GetInstance().userLoggedOut();
        return 0;
    }

    private static int GetBILaunchId(IntPtr L)
    {
        LuaExt.PushString(L, QVBI.GetInstance().getBILaunchId());
        return 1;
    }

    private static int GetBISessionId(IntPtr L)
    {
        LuaExt.PushString(L, QVBI.GetInstance().getBISessionId());
        return 1;
    }

    private static int SetBIExtendJobj(IntPtr L)
    {
        QVBI.GetInstance().setBIExtendJobj(Str(L, 1), Str(L, 2));
        return 0;
    }

    private static int TracePaymentEvent(IntPtr L)
    {
        // Argument 3 is read as a number and becomes 0 when it cannot be converted; the others
        // stay text, or null.
        var properties = QVBI.buildPaymentJsonProperties(Str(L, 1), Str(L, 2), Num(L, 3), Str(L, 4), Str(L, 5), Str(L, 6));
        QVBI.GetInstance().traceEvent(QVBIKPIEvent.Payment.getEventName(), properties, null);
        return 0;
    }

    private static int TraceRUMEvent(IntPtr L)
    {
        var bi = QVBI.GetInstance();
        // Arguments 2 to 10 fill the properties, and argument 1 picks the event below. Absent
        // numbers count as 0, absent texts as null.
        var properties = bi.buildRUMJsonProperties(Str(L, 2), Str(L, 3), Str(L, 4), Int(L, 5), Int(L, 6), Int(L, 7), Str(L, 8), Long(L, 9), Long(L, 10));
        bi.traceEvent(((QVBIKPIEvent)Int(L, 1)).getEventName(), properties, null);
        return 0;
    }

    private static int TraceCustomEvent(IntPtr L)
    {
        // The pairs travel in the second parameter of traceEvent. A table {level = 3, ok = true}
        // becomes level with "3" and ok with null, since Str gives no text for a boolean; without
        // a table the whole map is null.
        QVBI.GetInstance().traceEvent(Str(L, 1), TextPairs(L, 2), null);
        return 0;
    }

    private static int TraceLoadingEvent(IntPtr L)
    {
        // Unlike TraceCustomEvent, this passes the pairs in the third parameter and null in the
        // second, so the two calls are not interchangeable.
        QVBI.GetInstance().traceEvent(Str(L, 1), null, TextPairs(L, 2));
        return 0;
    }

    private static int InitAdjustHelper(IntPtr L)
    {
        QVAdjustHelper.GetInstance().initAdjustHelper();
        return 0;
    }

    private static int AdjustTraceEvent(IntPtr L)
    {
        // The script's number is cast straight to the enum; an absent argument selects the member
        // with value 0.
        QVAdjustHelper.GetInstance().adjustTraceEvent((QVAdjustEventType)Int(L, 1));
        return 0;
    }

    private static int InitFacebookHelper(IntPtr L)
    {
        QVFacebookHelper.GetInstance().initFacebookHelper();
        return 0;
    }

    private static int FacebookTraceEvent(IntPtr L)
    {
        QVFacebookHelper.GetInstance().facebookTraceCustomEvent(Str(L, 1));
        return 0;
    }
}
