/*
 * Serves the Lua scripts that load, preload, download and unload assets. OpenLib builds the module
 * table, and its functions read their arguments from the Lua stack, pass the work to the asset
 * manager, its loader or the downloader, and return the number of results they pushed. Where the
 * manager, loader or downloader does not exist, they do nothing or give an empty result. A
 * callback for an asynchronous load is held as a LuaFunction and released after its one call,
 * while the function that watches loading stays in a static field until it is replaced or the
 * state is reset.
 */
using System.Globalization;
using OstraEngine;
using OstraEngine.Lua;
using Tessel.Asset;
using static OstraEngine.Lua.LuaNative;

/// <summary>
/// The Lua module "libasset": versions, the reference screen height, the script package's bookkeeping, loading,
/// unloading, group limits, the preload list, the downloader, the present bundles and unpacking with reports.
/// </summary>
public static partial class LibAsset
{
    public const string LIB_NAME = "libasset.cs";

    /// <summary>
    /// The strings are the names scripts call, so changing one breaks scripts. They need not match
    /// the methods: "LimitAsset" runs LimitAssetBundle.
    /// </summary>
    private static readonly LuaMethod[] Functions =
    [
        new("GetVersion", GetVersion), new("GetResHeight", GetResHeight), new("UpdateLua", UpdateLua), new("Get", Get),
        new("AutoPool", AutoPool), new("Load", Load), new("LoadAsync", LoadAsync), new("BatchLoadAsync", BatchLoadAsync),
        new("Unload", Unload), new("StopLoading", StopLoading), new("ViewLoading", ViewLoading),
        new("LimitAsset", LimitAssetBundle), new("PrepareAssets", PrepareAssets), new("InitDownloader", InitDownloader),
        new("PreDownload", PreDownload), new("UpdateBundleList", UpdateBundleList), new("Unpack", Unpack),
    ];

    public static int OpenLib(IntPtr L)
    {
        lua_createtable(L, 0, Functions.Length);
        // With no library name the functions go into the table on top of the stack, the one just
        // made, which is then the single result.
        LuaExt.L_Register(L, null, Functions);
        return 1;
    }

    /// <summary>
    /// Looked up anew at each read and null while there is no manager, so callers take it into a
    /// local once and test that.
    /// </summary>
    private static AssetLoader? Loader => AssetsMgr.A?.Loader;

    /// <summary>
    /// Gives two tables, the application's version first and the assets' second.
    /// </summary>
    private static int GetVersion(IntPtr L)
    {
        PushVersion(L, VersionMgr.AppVersion);
        PushVersion(L, VersionMgr.AssetVersion);
        return 2;
    }

    private static void PushVersion(IntPtr L, VersionMgr.VersionInfo info)
    {
        lua_createtable(L, 0, 3);
        SetIfGiven(L, "version", info.version);
        SetIfGiven(L, "timeCreated", info.timeCreated);
        SetIfGiven(L, "whoCreated", info.whoCreated);
    }

    /// <summary>
    /// Leaves an empty value out, so the script finds nil under that key and not an empty string.
    /// </summary>
    private static void SetIfGiven(IntPtr L, string key, string? value)
    {
        if (!string.IsNullOrEmpty(value))
            TableAPI.SetDict(L, key, value);
    }

    private static int GetResHeight(IntPtr L)
    {
        lua_pushinteger(L, AssetsMgr.A?.resHeight ?? 0);
        return 1;
    }

    private static int UpdateLua(IntPtr L)
    {
        var name = LuaIndexChk.ChkString(L, 1);
        Preferences.SetString(AssetsMgr.KEY_MD5_USING_LUA, name);
        // Local time, written with the invariant culture so that the device's region settings do
        // not change the text.
        Preferences.SetString(AssetsMgr.KEY_DATE_USING_LUA, DateTime.Now.ToString(AssetsMgr.DATE_FORMAT, CultureInfo.InvariantCulture));
        try
        {
            Preferences.Save();
        }
        catch (IOException e)
        {
            // The scripts must know that the next start will not use the new package; the text names the file.
            throw new LuaException($"UpdateLua: {e.Message}");
        }
        return 0;
    }

    private static int Get(IntPtr L)
    {
        var path = LuaIndexChk.ChkString(L, 1);
        var name = LuaIndexChk.ChkString(L, 2);
        // A third argument that is not a Type becomes null and raises no error here. One result is
        // pushed even when the library is not found.
        var type = LuaIndexTo.ToAnyObject(L, 3) as Type;
        LuaIndexPush.PushX(L, ObjectLibrary.Load(path)?.Get(name, type, true));
        return 1;
    }

    private static int AutoPool(IntPtr L)
    {
        if (LuaIndexTo.ToSceneObject(L, 1) is { } obj)
            GoTools.NeedComponent<AutoPooled>(obj);
        return 0;
    }

    private static int Load(IntPtr L)
    {
        var type = LuaIndexTo.ToAnyObject(L, 1) as Type;
        var path = LuaIndexChk.ChkString(L, 2);
        var warn = LuaIndexOpt.OptBoolean(L, 3, true);
        LuaIndexPush.PushX(L, AssetsMgr.A?.Load(type, path, warn));
        return 1;
    }

    /// <summary>
    /// Takes type, path, method, callback and parameter. If TryLoad already has the asset, the
    /// callback runs before this function returns, so scripts must not count on a later call;
    /// otherwise the load is handed to the loader.
    /// </summary>
    private static int LoadAsync(IntPtr L)
    {
        var type = LuaIndexTo.ToAnyObject(L, 1) as Type;
        var path = LuaIndexChk.ChkString(L, 2);
        if (Loader is not { } loader)
            return 0;
        if (loader.TryLoad(type, path, out var asset))
        {
            // The function is called straight from its stack slot, so this path makes no
            // LuaFunction that would need releasing.
            if (lua_type(L, 4) == LUA_TFUNCTION)
            {
                var top = lua_gettop(L);
                LuaExt.PushString(L, path);
                LuaIndexPush.PushX(L, asset);
                var count = 2;
                // Passes the parameter on only if one was given. With five arguments the path
                // lands at 6, the asset at 7 and the parameter's copy at 8, so three values are
                // passed from index 6; with four arguments only two are.
                if (top >= 5)
                {
                    lua_pushvalue(L, 5);
                    count = 3;
                }
                LuaOnLoaded(L, 4, top + 1, count);
                lua_settop(L, top);
            }
            return 0;
        }
        // Leaving the method out means Cache, not Default. A boolean is accepted too: true gives
        // Cache and false gives Forever. Other values are read as the enum, with Default as the
        // fallback.
        var method = lua_type(L, 3) switch
        {
            LUA_TNONE or LUA_TNIL => LoadMethod.Cache,
            LUA_TBOOLEAN => lua_toboolean(L, 3) != 0 ? LoadMethod.Cache : LoadMethod.Forever,
            _ => (LoadMethod)(LuaIndexOpt.OptEnumValue(L, 3, typeof(LoadMethod), LoadMethod.Default) ?? LoadMethod.Default),
        };
        var callback = OneShot(L, 4);
        var param = LuaIndexTo.ToAnyObject(L, 5);
        loader.LoadAsync(type, path, method, callback, param);
        return 0;
    }

    /// <summary>A load callback that calls the Lua function once, then releases it and disposes the parameter.</summary>
    private static DelegateObjectLoaded? OneShot(IntPtr L, int index)
    {
        // Without a function the result is null, and the loader is given no callback.
        if (lua_type(L, index) != LUA_TFUNCTION)
            return null;
        var function = new LuaFunction(L, index);
        return (path, asset, param) =>
        {
            // An error in the script is logged here and does not reach the loader, and the release
            // below happens either way.
            try
            {
                function.InvokeVoid([path, ScriptAsset(path, asset), param]);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            finally
            {
                // The function is gone after this, so the delegate must not be called a second
                // time.
                function.Dispose();
                (param as IDisposable)?.Dispose();
            }
        };
    }

    /// <summary>
    /// What the scripts get for a loaded asset: an engine object as it is, and the text that a loose file gives as a
    /// text asset of that text, as a bundle's text would be; nil only when the load gave nothing.
    /// </summary>
    private static EngineObject? ScriptAsset(string path, object? asset) => asset switch
    {
        EngineObject engineObject => engineObject,
        string text => new TextAsset(path, System.Text.Encoding.UTF8.GetBytes(text)),
        _ => null,
    };

    /// <summary>
    /// Calls the function at <paramref name="function"/> with copies of <paramref name="count"/> values from
    /// <paramref name="first"/>, protected; an error is logged and the stack restored.
    /// </summary>
    private static void LuaOnLoaded(IntPtr L, int function, int first, int count)
    {
        // The error handler has to lie below the function and its arguments for lua_pcall. Cutting
        // the stack back to this height afterwards removes the handler together with any message.
        var top = lua_gettop(L);
        LuaExt.PushErrorFunc(L);
        var handler = lua_gettop(L);
        lua_pushvalue(L, function);
        // The source indices are counted from the bottom of the stack, so the pushes do not shift
        // them.
        for (var i = 0; i < count; i++)
            lua_pushvalue(L, first + i);
        if (lua_pcall(L, count, 0, handler) == LUA_OK)
        {
            lua_settop(L, top);
            return;
        }
        // The message lies on top of the stack, so it must be read before the stack is cut back.
        var message = LuaExt.ToString(L, -1);
        lua_settop(L, top);
        LogMgr.E("{0}", message ?? "Unknown Lua Error");
    }

    /// <summary>
    /// The first argument is a table of entries or the path of an object that carries a preload
    /// list. Paths already loaded are dropped before anything is scheduled.
    /// </summary>
    private static int BatchLoadAsync(IntPtr L)
    {
        if (Loader is not { } loader)
            return 0;
        var tasks = new List<AsyncLoadingTask>();
        if (lua_type(L, 1) == LUA_TTABLE)
            CollectFromTable(L, 1, loader, tasks);
        else if (lua_type(L, 1) == LUA_TSTRING)
            CollectFromList(LuaIndexChk.ChkString(L, 1), loader, tasks);
        if (tasks.Count == 0)
        {
            if (lua_type(L, 2) == LUA_TFUNCTION)
            {
                // With nothing to load the callback runs at once and gets only the values after
                // it, without a path or asset: four arguments pass the third and fourth, two pass
                // none.
                var top = lua_gettop(L);
                LuaOnLoaded(L, 2, 3, Math.Max(0, top - 2));
            }
            return 0;
        }
        // One callback is given for the whole batch, and the tasks must be scheduled between the
        // begin and end calls.
        loader.BeginMultitasking(OneShot(L, 2), LuaIndexTo.ToAnyObject(L, 3), null);
        foreach (var task in tasks)
            loader.ScheduleTask(task);
        loader.EndMultitasking();
        return 0;
    }

    private static void CollectFromTable(IntPtr L, int index, AssetLoader loader, List<AsyncLoadingTask> tasks)
    {
        foreach (var (path, method) in Entries(L, index))
        {
            // Repeats are not merged: a path listed twice and not yet loaded makes two tasks.
            if (!string.IsNullOrEmpty(path) && !loader.IsLoaded(path))
                tasks.Add(AssetLoader.NewTask(path, method));
        }
    }

    private static void CollectFromList(string listPath, AssetLoader loader, List<AsyncLoadingTask> tasks)
    {
        // The list object is loaded synchronously. If it or its component is missing, no tasks are
        // added, and the caller treats that as nothing to load.
        if (AssetsMgr.A?.Load<SceneObject>(listPath, true)?.GetComponent<PreloadAssets>() is not { } list)
            return;
        foreach (var entry in list.assets)
        {
            if (!string.IsNullOrEmpty(entry.path) && !loader.IsLoaded(entry.path))
                tasks.Add(AssetLoader.NewTask(entry.path, entry.method));
        }
    }

    /// <summary>The entries of a list: strings, or tables {path, method}, in list order.</summary>
    private static List<(string? Path, LoadMethod Method)> Entries(IntPtr L, int index)
    {
        var entries = new List<(string?, LoadMethod)>();
        // The raw length ignores metamethods and is only dependable for a list without holes.
        // Entries that are neither tables nor strings are skipped.
        var length = (int)lua_rawlen(L, index);
        for (var i = 1; i <= length; i++)
        {
            lua_rawgeti(L, index, i);
            if (lua_type(L, -1) == LUA_TTABLE)
            {
                // A table without a path is still added, with null as its path; the callers filter
                // out empty paths.
                var path = TableAPI.GetString(L, -1, "path", null);
                LuaExt.GetField(L, -1, "method");
                var method = (LoadMethod)(LuaIndexOpt.OptEnumValue(L, -1, typeof(LoadMethod), LoadMethod.Default) ?? LoadMethod.Default);
                // Drops only the method value, so the entry itself is on top again for the pop
                // that ends each round.
                lua_settop(L, -2);
                entries.Add((path, method));
            }
            else if (lua_type(L, -1) == LUA_TSTRING)
            {
                entries.Add((LuaExt.ToString(L, -1), LoadMethod.Default));
            }
            lua_settop(L, -2);
        }
        return entries;
    }

    private static int Unload(IntPtr L)
    {
        var path = LuaIndexOpt.OptString(L, 1, null);
        if (Loader is not { } loader)
            return 0;
        // An empty path counts as none and unloads everything; the second argument is read only
        // when a path is given.
        if (string.IsNullOrEmpty(path))
            loader.UnloadAll(false);
        else
            loader.Unload(path, LuaIndexOpt.OptBoolean(L, 2, false));
        return 0;
    }

    private static int StopLoading(IntPtr L)
    {
        // Without a loader the arguments are not read at all, since the null check skips their
        // evaluation.
        Loader?.StopLoading(LuaIndexOpt.OptString(L, 1, null), LuaIndexOpt.OptBoolean(L, 2, true));
        return 0;
    }

    // A function of one Lua state: a reset forgets it with the state.
    private static LuaFunction? s_ViewLoading;

    /// <summary>
    /// Only clears the field and does not dispose the function, unlike ViewLoading, which works
    /// with a live state.
    /// </summary>
    static LibAsset() => StaticState.Register(typeof(LibAsset), static () => s_ViewLoading = null);

    private static int ViewLoading(IntPtr L)
    {
        if (Loader is not { } loader)
            return 0;
        // The previous function is released on each call that finds a loader, so at most one is
        // held. Passing anything but a function just ends the watching.
        s_ViewLoading?.Dispose();
        s_ViewLoading = null;
        if (lua_type(L, 1) != LUA_TFUNCTION)
        {
            loader.Loading = null;
            return 0;
        }
        // The delegate captures this local, not the static field, so it stays tied to its own
        // function when the field changes.
        var function = s_ViewLoading = new LuaFunction(L, 1);
        loader.Loading = (name, progress) => function.InvokeVoid([name, progress]);
        return 0;
    }

    private static int LimitAssetBundle(IntPtr L)
    {
        var group = LuaIndexChk.ChkString(L, 1);
        var limit = LuaIndexChk.ChkInteger(L, 2);
        // Without a loader the count is 0 and nothing is logged.
        var unloaded = Loader?.LimitAssetBundle(group, limit) ?? 0;
        if (unloaded > 0)
            LogMgr.D("LUA" + "LimitAssetBundle = {0}", unloaded);
        return 0;
    }

    private static int PrepareAssets(IntPtr L)
    {
        if (Loader is not { } loader)
            return 0;
        // Clearing comes first, so each call replaces the earlier preload list, and a call without
        // a table simply empties it.
        loader.ClearPreload();
        if (lua_type(L, 1) != LUA_TTABLE)
            return 0;
        foreach (var (path, method) in Entries(L, 1))
        {
            if (!string.IsNullOrEmpty(path))
                loader.CachedPreload(path, method);
        }
        // Started only after all entries are in. Without a true second argument the entries are
        // recorded and this call starts no preloading.
        if (LuaIndexOpt.OptBoolean(L, 2, false))
            loader.StartRoutine(loader.PreloadingBundles(null));
        return 0;
    }

    private static int InitDownloader(IntPtr L)
    {
        var baseUrl = LuaIndexOpt.OptString(L, 1, "") ?? "";
        var savePath = LuaIndexOpt.OptString(L, 2, "") ?? "";
        if (AssetDownload.Instance is not { } downloader)
            return 0;
        // The folder is made before either property is set, so a failure cannot leave a new
        // address paired with the old folder.
        try
        {
            SystemTools.NeedDirectory(savePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The downloader stays as it was, and so refuses downloads until a folder can be made.
            throw new LuaException($"InitDownloader: cannot make the save folder \"{savePath}\": {e.Message}");
        }
        downloader.baseUrl = baseUrl;
        downloader.savePath = savePath;
        return 0;
    }

    private static int PreDownload(IntPtr L)
    {
        if (Loader is not { } loader)
            return 0;
        // The paths are gathered first and queued together below. Those tasks use
        // LoadMethod.Default, so a method named in a table entry has no effect here.
        var paths = new List<string>();
        if (lua_type(L, 1) == LUA_TTABLE)
        {
            foreach (var (path, _) in Entries(L, 1))
            {
                if (!string.IsNullOrEmpty(path) && !loader.IsLoaded(path))
                    paths.Add(path);
            }
        }
        else if (lua_type(L, 1) == LUA_TSTRING && AssetsMgr.A?.Load<SceneObject>(LuaIndexChk.ChkString(L, 1), true)?.GetComponent<PreloadAssets>() is { } list)
        {
            foreach (var entry in list.assets)
                paths.Add(entry.path);
        }
        foreach (var path in paths)
            loader.DownloadTask(AssetLoader.NewTask(path, LoadMethod.Default));
        return 0;
    }

    private static int UpdateBundleList(IntPtr L)
    {
        if (AssetBundleLoader.I is not { } loader || lua_type(L, 1) != LUA_TTABLE)
            return 0;
        // The walk runs protected: the reads below honour metamethods, which may change the table under it.
        var env = LuaEnv.From(L);
        // A nil key starts the walk; each step takes the key from the stack and puts the next key
        // and its value there.
        lua_pushnil(L);
        while (env.Next(L, 1))
        {
            // Lua's own string conversion changes a numeric key in place, which would upset the
            // walk, so only string keys are converted. An entry whose "siz" is missing or not
            // above 0 is passed over.
            if (lua_type(L, -2) == LUA_TSTRING && lua_type(L, -1) == LUA_TTABLE && TableAPI.GetNumber(L, -1, "siz", 0) > 0)
                loader.AddBundle(LuaExt.ToString(L, -2)!, 0);
            // Removes the value and leaves the key, which the next step needs.
            lua_settop(L, -2);
        }
        return 0;
    }
}
