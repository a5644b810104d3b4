using OstraEngine.Lua;
using World;
using World.Control;
using World.View;
using static OstraEngine.Lua.LuaNative;

// Making, dressing and removing stage objects from their Lua descriptions.
public static partial class LibGame
{
    static int CreateObj(IntPtr L)
    {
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
        if (obj is null || !ctrl!.JoinObj(obj))
            return null;
        return (obj, data);
    }

    /// <summary>"alwaysView" of a table argument, or of its sub-table under key when one is given.</summary>
    static bool AlwaysView(IntPtr L, int index, string? key)
    {
        if (lua_type(L, index) != LUA_TTABLE)
            return false;
        var top = LuaExt.GetTop(L);
        if (key is not null)
        {
            LuaExt.GetField(L, index, key);
            if (lua_type(L, -1) != LUA_TTABLE)
            {
                LuaExt.SetTop(L, top);
                return false;
            }
            index = -1;
        }
        LuaExt.GetField(L, index, "alwaysView");
        var always = LuaIndexOpt.OptBoolean(L, -1, false);
        LuaExt.SetTop(L, top);
        return always;
    }

    /// <summary>Loads the model of an object's view when it is wanted now: always, in the visible window, or when nothing is hidden.</summary>
    static void LoadIfShown(IObj obj, string? model, bool alwaysView)
    {
        if (obj.view is not { } view || string.IsNullOrEmpty(model))
            return;
        var ctrl = StageCtrl.Instance;
        var inside = ctrl && obj is IGridBasedObj grid && ctrl!.Objs is { } objs && objs.IsObjInside(grid);
        if (alwaysView || inside || !StageCtrl.hideObjOnOutScreen)
            Creator.LoadObjView(view, model);
    }

    static int ReplaceView(IntPtr L)
    {
        if (ToWorldObj(L, 1) is not XObject obj || lua_type(L, 2) != LUA_TTABLE)
            return 0;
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
        var layer = (int)LuaIndexOpt.OptSingle(L, -1, obj.layer);
        LuaExt.Pop(L, 1);
        if (layer != obj.layer)
        {
            obj.InitEntity(new EntityData(obj) { layer = layer }, obj.disappear);
            marked = true;
        }

        var model = TableString(L, 2, "model");
        var modelChanged = false;
        if (model is not null)
        {
            modelChanged = obj.Data.GetExtend("model") != model;
            obj.Data.SetExtend("model", model);
        }
        if (modelChanged && obj.view is { } view && view.IsVisible())
            Creator.LoadObjView(view, model);
        if (marked && MiniMap.Instance is { } miniMap && miniMap)
            miniMap.UpdateUnit(obj);
        return 0;
    }

    static string? TableString(IntPtr L, int index, string key)
    {
        LuaExt.GetField(L, index, key);
        var value = lua_type(L, -1) == LUA_TSTRING ? LuaExt.ToString(L, -1) : null;
        LuaExt.Pop(L, 1);
        return value;
    }
}
