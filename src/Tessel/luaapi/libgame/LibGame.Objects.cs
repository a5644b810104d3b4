/*
 * Turns Lua tables into stage objects and their views. CreateObj and CreateCorpse share
 * MakeAndJoin, which joins the object to the stage before a view is made for it, and LoadIfShown
 * decides whether a model is loaded at once. CreateView splits on its first argument: a number
 * stands for an object on the stage, anything else leads to a standalone view. Script callbacks
 * arrive as LuaFunction objects that must be disposed once they are finished with; CallModelLoaded
 * and CallViewLoaded do this after their single call, and the paths that never reach them dispose
 * the function themselves.
 */
using OstraEngine;
using OstraEngine.Lua;
using Tessel;
using World;
using World.Control;
using World.View;
using static OstraEngine.Lua.LuaNative;

// Making, dressing and removing stage objects from their Lua descriptions.
public static partial class LibGame
{
    static int CreateObj(IntPtr L)
    {
        // The pattern fails on null, so an object that was not built or not accepted by the stage
        // gets no view.
        if (MakeAndJoin(L) is not var (obj, data))
            return 0;
        if (data.View is { } viewData)
        {
            Creator.CreateView(obj, viewData);
            LoadIfShown(obj, viewData.model, AlwaysView(L, 1, "View"));
        }
        return 0;
    }

    static int CreateCorpse(IntPtr L)
    {
        if (MakeAndJoin(L) is not var (corpse, data))
            return 0;
        // True tells the script that the human's view was taken over, in which case the View part
        // of the description is not used. Without such a human no value is returned.
        if (ToWorldObj(L, 2) is Human { view: { } humanView })
        {
            // The human's model stays where it fell and becomes the corpse's.
            humanView.Subscribe(corpse);
            lua_pushboolean(L, 1);
            return 1;
        }
        if (data.View is { } viewData)
            Creator.CreateView(corpse, viewData);
        return 0;
    }

    /// <summary>The object described by argument 1, built and joined to the running stage; null when either fails.</summary>
    static (IObj obj, L_OBJData data)? MakeAndJoin(IntPtr L)
    {
        var ctrl = StageCtrl.Instance;
        if (StageCtrl.L is null || !ctrl || lua_type(L, 1) != LUA_TTABLE)
            return null;
        var data = DataUtil.Get<L_OBJData>(L, 1);
        var obj = Creator.CreateObj(null, data);
        // An object that JoinObj refuses is dropped here, so callers only see objects that are on
        // the stage.
        if (obj is null || !ctrl!.JoinObj(obj))
            return null;
        return (obj, data);
    }

    /// <summary>"alwaysView" of a table argument, or of its sub-table under key when one is given.</summary>
    static bool AlwaysView(IntPtr L, int index, string? key)
    {
        if (lua_type(L, index) != LUA_TTABLE)
            return false;
        // The height is remembered because one or two values are pushed below; resetting to it
        // restores the caller's stack on each exit.
        var top = LuaExt.GetTop(L);
        if (key is not null)
        {
            LuaExt.GetField(L, index, key);
            if (lua_type(L, -1) != LUA_TTABLE)
            {
                LuaExt.SetTop(L, top);
                return false;
            }
            // The sub-table is now on top of the stack, so the next lookup must start from there.
            index = -1;
        }
        LuaExt.GetField(L, index, "alwaysView");
        var always = LuaIndexOpt.OptBoolean(L, -1, false);
        // The flag has to be read before this line, which drops it from the stack.
        LuaExt.SetTop(L, top);
        return always;
    }

    /// <summary>Loads the model of an object's view when it is wanted now: always, in the visible window, or when nothing is hidden.</summary>
    static void LoadIfShown(IObj obj, string? model, bool alwaysView)
    {
        if (obj.view is not { } view || string.IsNullOrEmpty(model))
            return;
        var ctrl = StageCtrl.Instance;
        // An object that is not grid based, or a stage without Objs, counts as outside.
        var inside = ctrl && obj is IGridBasedObj grid && ctrl!.Objs is { } objs && objs.IsObjInside(grid);
        // When hideObjOnOutScreen is set, an object outside the window without alwaysView leaves
        // here with its model not loaded.
        if (alwaysView || inside || !StageCtrl.hideObjOnOutScreen)
            Creator.LoadObjView(view, model);
    }

    static int LoadModelView(IntPtr L)
    {
        var model = LuaIndexOpt.OptString(L, 1, null) ?? "";
        var path = Creator.Model2PrefabPath(model);
        var callback = LuaIndexTo.ToLuaFunction(L, 2);
        // When TryLoad succeeds the callback runs before this function returns, so a script cannot
        // rely on it coming later.
        if (AssetsMgr.A?.Loader is { } loader && loader.TryLoad(typeof(SceneObject), path, out var cached))
        {
            CallModelLoaded(callback, path, cached, model);
            return 0;
        }
        if (AssetsMgr.A is not { } assets)
        {
            // No load will start and nobody else will release the function, so it is disposed here
            // uncalled.
            callback?.Dispose();
            return 0;
        }
        assets.LoadAsync(typeof(SceneObject), path, Tessel.Asset.LoadMethod.Cache,
            (loadedPath, loaded, param) => CallModelLoaded(callback, loadedPath, loaded, (string)param!), model);
        return 0;
    }

    /// <summary>Hands a loaded model template to the script: the pick of a multi-view for the model name, else the
    /// template itself. The function is released after its one call.</summary>
    static void CallModelLoaded(LuaFunction? callback, string path, object? loaded, string model)
    {
        if (callback is null)
            return;
        using (callback)
        {
            // Anything that is not a live template with a MultiView, including null, goes to the
            // script as it came.
            if (loaded is SceneObject template && template && template.GetComponent<MultiView>() is { } multi && multi)
                loaded = multi.Get(model);
            var L = callback.GetState();
            // Without a Lua state there is nothing to call; leaving the using block still releases
            // the function.
            if (L == IntPtr.Zero)
                return;
            // The order is fixed: handler, function, then its arguments. The 3 given to ExecPCall
            // must match the pushes of path, object and model name.
            var handler = CallAPI.BeginPCall(L);
            callback.push(L);
            LuaExt.PushString(L, path);
            LuaIndexPush.PushAnyObject(L, loaded);
            LuaExt.PushString(L, model);
            CallAPI.ExecPCall(L, 3, 0, handler);
        }
    }

    static int CreateView(IntPtr L)
    {
        if (lua_type(L, 1) == LUA_TNUMBER)
            CreateUnitView(L);
        else
            PushView(L, CreateStandaloneView(L));
        // Argument 1 still sits at index 1, so testing it again tells which branch ran; only the
        // standalone branch has pushed a result.
        return lua_type(L, 1) == LUA_TNUMBER ? 0 : 1;
    }

    static void CreateUnitView(IntPtr L)
    {
        var force = LuaIndexOpt.OptBoolean(L, 3, false);
        // An object that already has a view is left alone unless argument 3 forces the change.
        if (ToWorldObj(L, 1) is not { } obj || lua_type(L, 2) != LUA_TTABLE || (obj.view != null && !force))
            return;
        var viewData = DataUtil.Get<L_OBJView>(L, 2);
        var load = true;
        if (obj is IEntity && obj is XObject xobj)
        {
            var data = xobj.Data;
            // This must be worked out before the record is updated. The same model with no dresses
            // only refreshes the record, while the same model with one dress rebuilds the view.
            var changed = data.GetExtend("model") != viewData.model || viewData.Dresses.Count > 0;
            // The shared empty record belongs to no object and is never written.
            if (!ReferenceEquals(data, ObjData.Empty))
            {
                data.bodyMat = viewData.bodyMat;
                data.gender = viewData.gender;
                data.SetBundles(viewData.Bundles);
            }
            foreach (var (key, value) in viewData.Fxes)
                data.SetExtend(key, value);
            if (changed)
                Creator.CreateView(obj, viewData);
            // A view that was not rebuilt keeps its loaded model, so loading is skipped for it.
            load = changed && !string.IsNullOrEmpty(viewData.model);
        }
        else
        {
            Creator.CreateView(obj, viewData);
        }
        // The null key makes alwaysView be looked up in argument 2 itself, not in a "View"
        // sub-table as CreateObj does.
        if (load)
            LoadIfShown(obj, viewData.model, AlwaysView(L, 2, null));
        if (MiniMap.Instance is { } miniMap && miniMap)
            miniMap.UpdateUnit(obj);
    }

    static ObjView? CreateStandaloneView(IntPtr L)
    {
        var parent = LuaIndexTo.ToSceneObject(L, 1);
        var template = LuaIndexOpt.OptString(L, 2, null);
        var pose = LuaIndexOpt.OptInteger(L, 3, -1);
        var viewData = lua_type(L, 4) == LUA_TTABLE ? DataUtil.Get<L_OBJView>(L, 4) : new L_OBJView();
        // Argument 2 wins over any template in the table, even when it is absent and therefore
        // null.
        viewData.template = template;
        var callback = LuaIndexTo.ToLuaFunction(L, 5);
        Action<IRenderView>? onLoaded = null;
        if (callback is not null)
            onLoaded = view => CallViewLoaded(callback, view);
        try
        {
            return Creator.CreateView(parent, pose, viewData, null, onLoaded);
        }
        catch
        {
            // After a throw the view's callback cannot be counted on to release the function, so
            // it is released here before the exception goes on.
            callback?.Dispose();
            throw;
        }
    }

    /// <summary>Calls the script once with the loaded view and releases its function, also when the call fails.</summary>
    static void CallViewLoaded(LuaFunction callback, IRenderView view)
    {
        using (callback)
        {
            var L = callback.GetState();
            // LUA_NOREF means the function no longer refers to anything in Lua, so there is
            // nothing to push.
            if (L == IntPtr.Zero || callback.luaReference == LUA_NOREF)
                return;
            var handler = CallAPI.BeginPCall(L);
            callback.push(L);
            LuaIndexPush.PushX(L, view as EngineObject);
            CallAPI.ExecPCall(L, 1, 0, handler);
        }
    }

    static int ReplaceView(IntPtr L)
    {
        if (ToWorldObj(L, 1) is not XObject obj || lua_type(L, 2) != LUA_TTABLE)
            return 0;
        // Set when an icon entry or the layer is written, the changes for which the mini map is
        // refreshed at the end.
        var marked = false;
        foreach (var key in (ReadOnlySpan<string>)["mapIco", "mapItor"])
        {
            if (TableString(L, 2, key) is { } value)
            {
                obj.Data.SetExtend(key, value);
                marked = true;
            }
        }

        LuaExt.GetField(L, 2, "mapLayer");
        // A missing mapLayer falls back to the current layer, so the comparison below finds no
        // change.
        var layer = (int)LuaIndexOpt.OptSingle(L, -1, obj.layer);
        LuaExt.Pop(L, 1);
        if (layer != obj.layer)
        {
            // The entity is set up again from a copy of its own data with only the layer replaced,
            // and its disappear value is passed back in.
            obj.InitEntity(new EntityData(obj) { layer = layer }, obj.disappear);
            marked = true;
        }

        var model = TableString(L, 2, "model");
        var modelChanged = false;
        if (model is not null)
        {
            // Compared before the new name is stored; afterwards the two would always be equal.
            modelChanged = obj.Data.GetExtend("model") != model;
            obj.Data.SetExtend("model", model);
        }
        // Only a visible view loads the new model now; for a hidden one just the stored name
        // changes.
        if (modelChanged && obj.view is { } view && view.IsVisible())
            Creator.LoadObjView(view, model);
        if (marked && MiniMap.Instance is { } miniMap && miniMap)
            miniMap.UpdateUnit(obj);
        return 0;
    }

    static string? TableString(IntPtr L, int index, string key)
    {
        LuaExt.GetField(L, index, key);
        // Only real strings count: a number such as mapIco = 5 gives null, although Lua could
        // convert it. The value is read before the pop removes it.
        var value = lua_type(L, -1) == LUA_TSTRING ? LuaExt.ToString(L, -1) : null;
        LuaExt.Pop(L, 1);
        return value;
    }
}
