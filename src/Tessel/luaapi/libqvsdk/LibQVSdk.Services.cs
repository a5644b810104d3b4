/*
 * Links Lua to the support chat, push notifications and in-app payment. Simple requests go
 * straight to the vendor object or SDK singleton, with missing texts usually replaced by empty
 * ones. Push, product loading and payment answer later: their script functions are held as
 * LuaFunction objects and run through Call, whose result decides whether follow-up steps take
 * place. Pay depends on the product list kept by QVPayment for the details it reports to analytics
 * and Facebook.
 */
using com.velmora.sdk;
using OstraEngine;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

// Support chat, push notifications and in-app payment.
public static partial class LibQVSdk
{
    private static int InitAIHelper(IntPtr L)
    {
        // An existing receiver is kept and told again that it is ready, so a repeated call adds no
        // second scene object.
        if (AIHelpCBMgr.Instance is { } receiver)
        {
            receiver.OnAIHelpInitialized("inited");
            return 0;
        }
        var created = new SceneObject("AIHelpCBMgr").AddComponent<AIHelpCBMgr>();
        // The receiver outlives this call, so it gets the environment's main state; L may belong
        // to a coroutine. The table name falls back to SDK_QV without a manager or a configured
        // name.
        created.UseTable(MainState(L), QVSdkMgr.Instance?.qvSdkLuaScript ?? ERROR_TABLE);
        return 0;
    }

    private static int AIHelperSetUserInfo(IntPtr L)
    {
        // Argument 5 is not read and null goes in its place; arguments 6 to 8 keep their
        // positions.
        AIHelpCBMgr.Vendor.setUserInfo(Str(L, 1) ?? "", Str(L, 2) ?? "", Str(L, 3) ?? "", Str(L, 4) ?? "", null, Str(L, 6) ?? "", Int(L, 7), Str(L, 8) ?? "");
        return 0;
    }

    private static int ShowFAQs(IntPtr L)
    {
        AIHelpCBMgr.Vendor.ShowFAQs();
        return 0;
    }

    private static int ShowElva(IntPtr L)
    {
        AIHelpCBMgr.Vendor.ShowElva(Str(L, 1) ?? "", Str(L, 2) ?? "", Str(L, 3) ?? "", Str(L, 4) ?? "");
        return 0;
    }

    private static int ShowConversation(IntPtr L)
    {
        AIHelpCBMgr.Vendor.ShowConversation(Str(L, 2) ?? "");
        return 0;
    }

    private static int SetUnreadMessageFetchUid(IntPtr L)
    {
        AIHelpCBMgr.Vendor.SetUnreadMessageFetchUid(Str(L, 1) ?? "");
        return 0;
    }

    private static int SetPushNotificationHandler(IntPtr L)
    {
        var notifFunc = Func(L, 1);
        var tokenFunc = Func(L, 2);
        QVPush.GetInstance().setPushNotificationHandler(
            message => Call(notifFunc, 1, S => LuaExt.PushString(S, message)),
            token =>
            {
                // Adjust gets the token after the script has handled it. A missing token function
                // still lets it through, but a Lua error in that function stops it.
                if (Call(tokenFunc, 1, S => LuaExt.PushString(S, token)))
                    QVAdjustHelper.GetInstance().setPushDeviceToken(token);
            });
        return 0;
    }

    private static int GetPushDeviceMessage(IntPtr L)
    {
        var record = QVPush.GetInstance().getPushDeviceMessage();
        lua_createtable(L, 0, record.Count);
        foreach (var (key, value) in record)
            SetField(L, key, value);
        return 1;
    }

    private static int DisplayLocalNotification(IntPtr L)
    {
        QVPush.GetInstance().displayLocalNotification(Str(L, 1) ?? "", Str(L, 2) ?? "", Str(L, 3) ?? "", Str(L, 4) ?? "", Str(L, 5) ?? "", Int(L, 6));
        return 0;
    }

    private static int CleanAllNotificaiton(IntPtr L)
    {
        QVPush.GetInstance().cleanAllNotificaiton();
        return 0;
    }

    private static int InitPaymentModule(IntPtr L)
    {
        QVPayment.GetInstance().initPaymentModule(Str(L, 1), Str(L, 2), Str(L, 3));
        return 0;
    }

    private static int InitAllIAPProducts(IntPtr L)
    {
        var ids = new List<string>();
        if (lua_type(L, 1) == LUA_TTABLE)
        {
            // The nil key starts the traversal.
            lua_pushnil(L);
            while (LuaExt.Next(L, 1))
            {
                // Values are the ids and keys are ignored. Entries that are neither string nor
                // number are skipped: {"a", true, "b"} gives a and b.
                if (Str(L, -1) is { } id)
                    ids.Add(id);
                // Pops the value but leaves the key, which Next needs to find the following pair.
                lua_settop(L, -2);
            }
        }
        var initCbFunc = Func(L, 2);
        // With no ids the SDK is not asked and the callback does not run.
        if (ids.Count == 0)
            return 0;
        QVPayment.GetInstance().initAllIAPProducts(true, ids, (code, message, products) =>
        {
            // A failure reaches the callback as one argument, the code, and does not go to
            // sdk_error_code. A success brings three: 0, the message and a table of products keyed
            // by id.
            if (code != 0)
            {
                Call(initCbFunc, 1, S => lua_pushinteger(S, code));
                return;
            }
            Call(initCbFunc, 3, S =>
            {
                lua_pushinteger(S, 0);
                LuaExt.PushString(S, message);
                lua_createtable(S, 0, products.Count);
                foreach (var (id, product) in products)
                {
                    LuaExt.PushString(S, id);
                    PushQVIAPProduct(S, product);
                    lua_rawset(S, -3);
                }
            });
        });
        return 0;
    }

    private static int Pay(IntPtr L)
    {
        var channel = (QVPaymentChannel)Int(L, 1);
        var productId = Str(L, 2) ?? "";
        var paymentCbFunc = Func(L, 5);
        QVPayment.GetInstance().pay(channel, productId, Str(L, 3) ?? "", Str(L, 4) ?? "", (code, message, paidId, payload) =>
        {
            // The script hears of failures as well as successes, with the same four arguments, so
            // it has to check the code itself.
            var called = Call(paymentCbFunc, 4, S =>
            {
                lua_pushinteger(S, code);
                LuaExt.PushString(S, message);
                LuaExt.PushString(S, paidId);
                LuaExt.PushString(S, payload);
            });
            // The purchase is reported onward when the code is 0, the callback raised no Lua error
            // and the product is in the loaded list. The lookup uses the id the script asked for,
            // not the paidId in the answer.
            if (code != 0 || !called || !QVPayment.GetInstance().getIAPProducts().TryGetValue(productId, out var product))
                return;
            // Micro-units divided in double: 990000 is 0.99, not a single-precision neighbour of it.
            var price = product.price / 1_000_000.0;
            QVBI.GetInstance().paymentSuccess(product.title, productId, price, payload, product.currency, "googleiap");
            QVFacebookHelper.GetInstance().facebookTracePaymentEvent(product.title, productId, price, product.currency);
        });
        return 0;
    }
}
