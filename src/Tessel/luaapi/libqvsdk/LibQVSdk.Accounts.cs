/*
 * Connects Lua scripts to QVAccount: setup, the current user as a table, log-in, account creation,
 * switching and social binding. Functions that start an SDK operation read their Lua arguments
 * first and return no values; the outcome arrives later in a lambda. That lambda holds the LuaEnv
 * and the LuaFunction rather than L, and uses ReportSdkError or Call to get back into Lua. A
 * successful Login also hands the user to the analytics, Adjust and payment modules.
 */
using com.velmora.sdk;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

// Passport accounts: SDK errors go to SDK_QV.sdk_error_code with the action's name, successes to the callbacks.
public static partial class LibQVSdk
{
    private static int InitAccountModule(IntPtr L)
    {
        QVAccount.GetInstance().initAccountModule(Str(L, 1), Str(L, 2), Str(L, 3));
        return 0;
    }

    private static int GetCurrentUser(IntPtr L)
    {
        var user = QVAccount.GetInstance().getCurrentUser();
        // With no user the result is an empty table, not nil, so scripts have to test a field such
        // as UserId. The 11 slots are six plain fields and five social ones.
        lua_createtable(L, 0, user == null ? 0 : 11);
        if (user == null)
            return 1;
        SetField(L, "UserId", user.UserId);
        SetField(L, "UserName", user.UserName);
        SetField(L, "UserEmail", user.UserEmail);
        SetField(L, "UserPhoneNumber", user.UserPhoneNumber);
        SetField(L, "UserIdCreateTs", user.UserIdCreateTs);
        SetField(L, "SessionKey", user.SessionKey);
        SetSocial(L, "FacebookSocialData", user.FacebookSocialData);
        SetSocial(L, "GoogleSocialData", user.GoogleSocialData);
        SetSocial(L, "VKSocialData", user.VKSocialData);
        SetSocial(L, "GamecenterSocialData", user.GamecenterSocialData);
        SetSocial(L, "WechatSocialData", user.WechatSocialData);
        return 1;
    }

    /// <summary>
    /// Leaves the key out when there is no data. The key and then the nested table are pushed,
    /// which puts the outer table at -3 for lua_rawset.
    /// </summary>
    private static void SetSocial(IntPtr L, string key, QVUserSocialData? data)
    {
        if (data == null)
            return;
        LuaExt.PushString(L, key);
        PushQVUserSocialData(L, data);
        lua_rawset(L, -3);
    }

    private static int Login(IntPtr L)
    {
        var main = LuaEnv.From(L);
        var gameLoginFun = Func(L, 1);
        QVAccount.GetInstance().login((code, msg, user) =>
        {
            // Code 0 without a user counts as a failure too, and is then reported with code 0.
            if (code != 0 || user == null)
            {
                ReportSdkError(main, code, msg, "Login");
                return;
            }
            // The script hears first. A Lua error in its callback makes Call return false and the
            // three modules below are not told; a missing callback returns true and they are.
            if (!Call(gameLoginFun, 2, S =>
            {
                LuaExt.PushString(S, user.SessionKey);
                LuaExt.PushString(S, user.UserId);
            }))
            {
                return;
            }
            QVBI.GetInstance().passportUserLoggedIn(user.UserId, user.UserIdCreateTs);
            QVAdjustHelper.GetInstance().passportUserLoggedIn(user.UserId, user.UserIdCreateTs);
            QVPayment.GetInstance().passportUserLoggedIn(user.UserId, user.UserIdCreateTs);
        });
        return 0;
    }

    private static int CreateNewAccount(IntPtr L)
    {
        var main = LuaEnv.From(L);
        QVAccount.GetInstance().createNewAccount((code, msg, user) =>
        {
            // A success sends nothing to Lua, as this function takes no callback.
            if (code != 0)
                ReportSdkError(main, code, msg, "CreateNewAccount");
        });
        return 0;
    }

    private static int SwitchAccount(IntPtr L)
    {
        var main = LuaEnv.From(L);
        var type = (QVAccountType)Int(L, 1);
        var switchAcountCB = Func(L, 2);
        QVAccount.GetInstance().switchAccount(type, (code, msg, user) =>
        {
            if (code != 0 || user == null)
                ReportSdkError(main, code, msg, "SwitchAccount");
            else
                Call(switchAcountCB, 1, S => LuaExt.PushString(S, user.UserId));
        });
        return 0;
    }

    private static int SocialBind(IntPtr L) => Social(L, "SocialBind", QVAccount.GetInstance().socialBind);

    private static int SocialUnbind(IntPtr L) => Social(L, "SocialUnbind", QVAccount.GetInstance().socialUnbind);

    /// <summary>
    /// Shared body of SocialBind and SocialUnbind, which differ in the operation and the reported
    /// name. The callback gets back the type number the script passed in. The user is not looked
    /// at, so code 0 alone means success, unlike in Login.
    /// </summary>
    private static int Social(IntPtr L, string action, Action<QVAccountType, Action<int, string, QVUser?>> operation)
    {
        var main = LuaEnv.From(L);
        var accountType = Int(L, 1);
        var bindFunc = Func(L, 2);
        operation((QVAccountType)accountType, (code, msg, user) =>
        {
            if (code != 0)
                ReportSdkError(main, code, msg, action);
            else
                Call(bindFunc, 1, S => lua_pushinteger(S, accountType));
        });
        return 0;
    }
}
