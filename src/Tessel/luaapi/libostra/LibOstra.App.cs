/*
 * Lets Lua scripts quit the application, write to the log, cast a ray from the screen, and load,
 * activate or unload scenes. Each entry point reads its arguments from the Lua stack by position,
 * calls an engine or manager class, and returns the number of values it pushed, so 0 means the
 * script gets nothing back. Unloading a level and starting a new one also empty the asset loader
 * when an asset manager exists.
 */
using OstraEngine;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

public static partial class LibOstra
{
    static int AppQuit(IntPtr L)
    {
        LogMgr.I("游戏退出...");
        Application.Quit();
        return 0;
    }

    static int Log(IntPtr L)
    {
        var position = LuaIndexOpt.OptInteger(L, 1, -1);
        // A missing or undefined level falls back to the current threshold, so such a message
        // passes the filter below.
        var level = System_Enum.ToEnumValue(L, 2, typeof(LogMgr.LogLevel)) is LogMgr.LogLevel given && Enum.IsDefined(given)
            ? given
            : LogMgr.logLevel;
        if (level < LogMgr.logLevel)
            return 0;
        var text = lua_type(L, 3) == LUA_TNONE ? "" : LuaIndexTo.ToCSFormatString(L, 3) ?? "";
        if (position >= 0)
            text = Prefix + text;
        // The text goes in as an argument, so braces in a script's message are not read as format
        // placeholders.
        LogMgr.Log(level, "{0}", text);
        return 0;
    }

    static int Raycast(IntPtr L)
    {
        var camera = LuaIndexTo.ToComponent<Camera>(L, 1);
        Vector2 point;
        // Argument 2 is either an engine object, whose position is projected through the camera
        // for its layer, or a plain screen point.
        if (lua_type(L, 2) == LUA_TUSERDATA || (lua_type(L, 2) == LUA_TTABLE && LuaExt.IsClass(L, 2, "OstraObject")))
        {
            point = Vector2.Zero;
            var t = ToTransform(L, 2);
            var seen = t ? GoTools.FindCameraForLayer(t!.SceneObject) : null;
            if (seen)
            {
                var screen = seen!.WorldToScreenPoint(t!.Position);
                point = new Vector2(screen.X, screen.Y);
            }
        }
        else
        {
            point = OstraEngine_Vector2.ToVector2(L, 2);
        }
        var maxDistance = lua_isnumber(L, 3) != 0 ? (float)lua_tonumber(L, 3) : 0f;
        var mask = lua_isnumber(L, 4) != 0 ? LuaExt.ToInteger(L, 4) : 0;
        camera ??= Camera.Main;
        // A miss returns no values at all, while a hit returns the point and then the object.
        if (!camera || !VectorTools.ScreenRaycast(camera!, point, maxDistance, mask, out var hit))
            return 0;
        OstraEngine_Vector3.PushX(L, hit.Point);
        PushOrNil(L, hit.Collider.SceneObject);
        return 2;
    }

    static int IsLevelLoaded(IntPtr L)
    {
        var scene = SceneManager.GetSceneByName(LuaIndexChk.ChkString(L, 1));
        lua_pushboolean(L, scene is { IsLoaded: true } ? 1 : 0);
        return 1;
    }

    static int LoadLevel(IntPtr L)
    {
        var name = LuaIndexChk.ChkString(L, 1);
        var mode = LuaIndexOpt.OptEnumValue(L, 2, typeof(LoadSceneMode), LoadSceneMode.Single) as LoadSceneMode? ?? LoadSceneMode.Single;
        var callback = 0;
        if (lua_type(L, 3) == LUA_TFUNCTION)
        {
            // luaL_ref pops what it stores, so a copy is pushed. The registry reference keeps the
            // function alive after this call returns, and 0 tells the loader there is no callback.
            lua_pushvalue(L, 3);
            callback = luaL_ref(L, LUA_REGISTRYINDEX);
        }
        WNDLoading.LoadLevel(name, mode, callback);
        return 0;
    }

    static int ActiveLevel(IntPtr L)
    {
        var scene = SceneManager.GetSceneByName(LuaIndexChk.ChkString(L, 1));
        // The kept scene is refused even when loaded, and the script then gets false.
        var loaded = scene is { IsLoaded: true } && !ReferenceEquals(scene, SceneManager.KeptScene);
        if (loaded)
            SceneManager.SetActiveScene(scene!);
        lua_pushboolean(L, loaded ? 1 : 0);
        return 1;
    }

    static int UnloadLevel(IntPtr L)
    {
        var name = LuaIndexOpt.OptString(L, 1, null);
        // Without a name no scene is unloaded, but the loader is still emptied below.
        if (name != null)
            SceneManager.UnloadSceneAsync(name);
        if (AssetsMgr.A is { } assets)
        {
            assets.Loader.UnloadAll(false);
            assets.Loader.ClearPreload();
        }
        return 0;
    }

    static int NewLevel(IntPtr L)
    {
        var name = LuaIndexChk.ChkString(L, 1);
        if (AssetsMgr.A is { } assets)
        {
            assets.Loader.ClearPreload();
            assets.Loader.UnloadAll(true);
        }
        SceneManager.LoadSceneAsync(name, LoadSceneMode.Single);
        return 0;
    }

    static int GC(IntPtr L)
    {
        AssetsMgr.GC();
        return 0;
    }
}
