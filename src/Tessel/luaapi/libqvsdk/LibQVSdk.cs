using com.velmora.sdk;
using OstraEngine;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

/// <summary>
/// The Lua module "libqvsdk": the scripts' way to the publisher SDK and the services glued to it. It keeps no state;
/// results come back through the functions the scripts pass, and SDK errors go to <c>SDK_QV.sdk_error_code</c>.
/// </summary>
public static partial class LibQVSdk
{
    public const string LIB_NAME = "libqvsdk.cs";
    public const string ERROR_TABLE = "SDK_QV";
    public const string ERROR_FUNCTION = "sdk_error_code";

    private static readonly LuaMethod[] Functions =
    [
        new("GetGameSdkConfig", GetGameSdkConfig), new("InitQVSdkCore", InitQVSdkCore), new("GetQVInternalInfo", GetQVInternalInfo),
        new("ShowMessageBox", ShowMessageBox), new("GetLocalChannelConfig", GetLocalChannelConfig), new("InitBIModule", InitBIModule),
        new("ApplicationFocus", ApplicationFocus), new("PassportUserLoggedIn", PassportUserLoggedIn),
        new("GameServerUserLoggedIn", GameServerUserLoggedIn), new("UserLoggedOut", UserLoggedOut), new("GetBILaunchId", GetBILaunchId),
        new("GetBISessionId", GetBISessionId), new("SetBIExtendJobj", SetBIExtendJobj), new("TracePaymentEvent", TracePaymentEvent),
        new("TraceRUMEvent", TraceRUMEvent), new("TraceCustomEvent", TraceCustomEvent), new("TraceLoadingEvent", TraceLoadingEvent),
        new("InitAccountModule", InitAccountModule), new("GetCurrentUser", GetCurrentUser), new("Login", Login),
        new("CreateNewAccount", CreateNewAccount), new("SwitchAccount", SwitchAccount), new("SocialBind", SocialBind),
        new("SocialUnbind", SocialUnbind), new("InitAdjustHelper", InitAdjustHelper), new("AdjustTraceEvent", AdjustTraceEvent),
        new("InitFacebookHelper", InitFacebookHelper), new("FacebookTraceEvent", FacebookTraceEvent), new("InitAIHelper", InitAIHelper),
        new("AIHelperSetUserInfo", AIHelperSetUserInfo), new("ShowFAQs", ShowFAQs), new("ShowElva", ShowElva),
        new("ShowConversation", ShowConversation), new("SetUnreadMessageFetchUid", SetUnreadMessageFetchUid),
        new("SetPushNotificationHandler", SetPushNotificationHandler), new("GetPushDeviceMessage", GetPushDeviceMessage),
        new("DisplayLocalNotification", DisplayLocalNotification), new("CleanAllNotificaiton", CleanAllNotificaiton),
        new("InitPaymentModule", InitPaymentModule), new("InitAllIAPProducts", InitAllIAPProducts), new("Pay", Pay),
    ];

    public static int OpenLib(IntPtr L)
    {
        lua_createtable(L, 0, Functions.Length);
        LuaExt.L_Register(L, null, Functions);
        return 1;
    }

    /// <summary>The slot's text: a string as it is, a number in decimal; nothing for other types.</summary>
    private static string? Str(IntPtr L, int index) =>
        lua_type(L, index) is LUA_TSTRING or LUA_TNUMBER ? LuaEnv.From(L).TryToString(L, index) : null;

    private static int Int(IntPtr L, int index) => lua_type(L, index) <= LUA_TNIL ? 0 : LuaExt.ToInteger(L, index);

    private static long Long(IntPtr L, int index) => lua_type(L, index) <= LUA_TNIL ? 0 : LuaExt.ToLong(L, index);

    private static double Num(IntPtr L, int index) => lua_tonumber(L, index);

    private static bool Bool(IntPtr L, int index) => lua_toboolean(L, index) != 0;

    private static LuaFunction? Func(IntPtr L, int index) => lua_type(L, index) == LUA_TFUNCTION ? new LuaFunction(L, index) : null;

    /// <summary>Every pair of the table at the index, as key text to value text, in traversal order; null for no table.</summary>
    private static OrderedDictionary<string, object?>? TextPairs(IntPtr L, int index)
    {
        if (lua_type(L, index) != LUA_TTABLE)
            return null;
        var map = new OrderedDictionary<string, object?>();
        index = lua_absindex(L, index);
        lua_pushnil(L);
        while (LuaExt.Next(L, index))
        {
            // A copy of the key is turned into text, so that the traversal's key stays as it was.
            lua_pushvalue(L, -2);
            var key = Str(L, -1);
            var value = Str(L, -2);
            lua_settop(L, -3);
            if (key != null)
                map[key] = value;
        }
        return map;
    }

    private static void SetField(IntPtr L, string key, string? value) => TableAPI.SetDict(L, key, value);

    private static void SetField(IntPtr L, string key, long value)
    {
        LuaExt.PushString(L, key);
        lua_pushinteger(L, value);
        lua_rawset(L, -3);
    }

    public static void PushQVUserSocialData(IntPtr L, QVUserSocialData data)
    {
        lua_createtable(L, 0, 3);
        SetField(L, "id", string.IsNullOrEmpty(data.id) ? "" : data.id);
        SetField(L, "name", string.IsNullOrEmpty(data.name) ? "" : data.name);
        SetField(L, "email", string.IsNullOrEmpty(data.email) ? "" : data.email);
    }

    /// <summary>A product as a table; the micro-unit price stays a whole number, so no digit is lost.</summary>
    public static void PushQVIAPProduct(IntPtr L, QVIAPProduct? product)
    {
        if (product == null)
        {
            lua_createtable(L, 0, 0);
            return;
        }
        lua_createtable(L, 0, 6);
        SetField(L, "productId", product.productId);
        SetField(L, "title", product.title);
        SetField(L, "description", product.description);
        SetField(L, "currency", product.currency);
        SetField(L, "price", product.price);
        SetField(L, "formattedPrice", product.formattedPrice);
    }

    /// <summary>
    /// Calls a held callback in protected mode with the pushed arguments. A Lua error is logged and ends the caller's
    /// steps (false); a missing callback is skipped and the steps go on (true).
    /// </summary>
    private static bool Call(LuaFunction? callback, int nArgs, Action<IntPtr> pushArgs)
    {
        // A callback whose scripts were closed while the answer was on its way is as good as missing.
        if (callback == null || callback.Env.L == IntPtr.Zero)
            return true;
        var L = callback.GetState();
        var top = lua_gettop(L);
        LuaExt.PushErrorFunc(L);
        callback.push(L);
        pushArgs(L);
        var ok = CallAPI.ExecPCall(L, nArgs, 0, top + 1);
        lua_settop(L, top);
        return ok;
    }

    /// <summary>SDK_QV.sdk_error_code(code, msg, actionName), protected; an error there is logged.</summary>
    public static void ProcessingSdkError(IntPtr L, int code, string? msg, string actionName)
    {
        var top = lua_gettop(L);
        LuaIndexPush.Get(L, ERROR_TABLE, ERROR_FUNCTION);
        if (lua_type(L, -1) == LUA_TFUNCTION)
            CallAPI.Func(L, 0, (long)code, msg, actionName);
        else
            LogMgr.LogWarning("[LibQVSdk] " + actionName + " failed with " + code + " and the scripts have no " + ERROR_TABLE + "." + ERROR_FUNCTION);
        lua_settop(L, top);
    }

    /// <summary>The main state of the caller's environment, where the held callbacks live.</summary>
    private static IntPtr MainState(IntPtr L) => LuaEnv.From(L).L;

    /// <summary>An SDK error for the scripts of <paramref name="env"/>; dropped with a line when they were closed meanwhile.</summary>
    private static void ReportSdkError(LuaEnv env, int code, string? msg, string actionName)
    {
        if (env.L == IntPtr.Zero)
            LogMgr.LogWarning("[LibQVSdk] " + actionName + " failed with " + code + " after its scripts were closed");
        else
            ProcessingSdkError(env.L, code, msg, actionName);
    }
}
