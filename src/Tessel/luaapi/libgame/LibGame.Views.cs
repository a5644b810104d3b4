/*
 * Carries script calls over to the scene: a handler finds a view or scene object from its
 * arguments and hands the work to the material, pool or effect helpers. Views are reached by unit
 * through ToWorldObj or named directly through ToObjView. Engine objects are tested both for null
 * and for truth, because a reference can outlast the object it points to. AddUnitHud puts plates
 * under the plate root, where FindUnitHud and DelUnitHud look them up through FindPlate. Lists
 * borrowed from a pool, as in SetUnitSkin and PlayFx, must be released after their last use.
 */
using FX;
using OstraEngine;
using OstraEngine.Lua;
using Tessel;
using Tessel.UGUI;
using World;
using World.Control;
using World.View;
using static OstraEngine.Lua.LuaNative;

// What the player sees of the battle: dressed views, HUDs, skin colours and extra skins, visibility, the fog roles of
// role views, the pooled name plates, effects on units, pooled children and portraits.
public static partial class LibGame
{
    /// <summary>
    /// Looked up once, so that SetUnitSkin does not search for the property by name at each call.
    /// </summary>
    static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    /// <summary>
    /// Takes any object because views are often held as interfaces, on which the engine's own truth
    /// test cannot be used.
    /// </summary>
    static bool Alive(object? value) => value is EngineObject engineObject && EngineObject.IsAlive(engineObject);

    static int UpdateUnitView(IntPtr L)
    {
        if (ToObjView(L, 1) is not HumanView view || !view || lua_type(L, 3) != LUA_TTABLE)
            return 0;
        var pose = LuaIndexOpt.OptInteger(L, 2, -1);
        // A missing or negative pose leaves the present one alone.
        if (pose >= 0)
            view.SetPose(pose, false);
        LoadDresses(L, 3, view);
        var top = LuaExt.GetTop(L);
        LuaExt.GetField(L, 3, "Affixes");
        if (lua_type(L, -1) == LUA_TTABLE)
            LoadAffixes(L, view);
        // Drops the "Affixes" field, whether or not it was a table.
        LuaExt.SetTop(L, top);
        return 0;
    }

    static int SetUnitHud(IntPtr L)
    {
        // Both the unit's view and the HUD object must be alive, or nothing is attached.
        if (ToWorldObj(L, 1)?.view is not { } view || view is not Component viewComponent || !viewComponent
            || LuaIndexTo.ToSceneObject(L, 2) is not { } hud || !hud)
            return 0;
        var anchor = viewComponent.Transform.Find("HUD");
        var cam = StageView.Instance is { } hub && hub ? hub.mainCam : null;
        // A view without "HUD" hands the follower no target.
        UIFollowTarget.Follow(hud, anchor!, cam);
        // The debug toggle is only wired up when a debugger is present. Without one, the HUD is
        // made to obey the canvas groups above it and the call ends.
        if (Debugger.Instance is not { } debugger || !debugger)
        {
            if (hud.GetComponent<CanvasGroup>() is { } group && group)
                group.IgnoreParentGroups = false;
            return 0;
        }
        if (hud.GetComponent<UIToggle>() is { } toggle && toggle && view is ObjView objView)
        {
            toggle.SetValueChanged(objView.ShowDebug);
            // SetValueChanged only covers later changes, so the display is brought in line with
            // the present flag once by hand.
            objView.ShowDebug(objView.updateDebug);
        }
        return 0;
    }

    static int SetUnitSkin(IntPtr L)
    {
        Material? material = null;
        var name = LuaIndexOpt.OptString(L, 2, null);
        if (!string.IsNullOrEmpty(name))
        {
            material = Creator.objL?.Get<Material>(name, true);
            // A name that cannot be loaded ends the call with nothing changed, while a missing or
            // empty name goes on without a material.
            if (!material)
                return 0;
        }
        // Argument 3 picks the mode: a number such as 0.5 is an alpha, nil or nothing is a reset,
        // and anything else is read as a colour.
        var kind = lua_type(L, 3);
        var isAlpha = kind == LUA_TNUMBER;
        var isReset = kind <= LUA_TNIL;
        var alpha = isAlpha ? (float)lua_tonumber(L, 3) : 0f;
        var color = !isAlpha && !isReset ? OstraEngine_Color.ToColor(L, 3) : default;

        var argType = lua_type(L, 1);
        if (argType is not (LUA_TUSERDATA or LUA_TLIGHTUSERDATA))
        {
            // An invisible view is skipped, so the skin has to be set again once it is shown.
            if (ToWorldObj(L, 1)?.view is not IRenderView view || !Alive(view) || !view.IsVisible())
                return 0;
            // A reset with a material uses that material's own colour. A reset without one goes
            // back to the unit's material set with normal blending, or passes null for a view that
            // is no IUnitView.
            if (isAlpha)
                ObjViewExt.SetViewAlpha(view, alpha, material);
            else if (!isReset)
                ObjViewExt.SetViewColor(view, color, material);
            else if (!material)
                ObjViewExt.ResetSkinMat(view, view is IUnitView unitView ? Creator.GetMatSet(unitView, null) : null, MaterialSet.Blend.Norm);
            else
                ObjViewExt.SetViewColor(view, material!.GetColor(ShaderIDs.Color), material);
            return 0;
        }

        if (LuaIndexTo.ToSceneObject(L, 1) is not { } obj || !obj)
            return 0;
        var skins = ListPool<Component>.Get();
        // An object that lists its own skins decides which are changed; otherwise only the first
        // renderer found below it is used, inactive ones included.
        if (obj.GetComponent<ISkinProperty>() is { } property)
            property.GetSkins(skins);
        else if (obj.GetComponentInChildren<Renderer>(true) is { } first && first)
            skins.Add(first);
        foreach (var skin in skins)
        {
            if (skin is not Renderer renderer || !renderer)
                continue;
            // The main texture is copied into the renderer's property block before the material is
            // changed below, so it still comes from the old material.
            MaterialPropertyTool.Begin(renderer).TryCopyTexture(MainTexId, renderer.SharedMaterial);
            MaterialPropertyTool.Finish();
        }
        // Here a reset without a material changes no colour, as a plain scene object has no unit
        // material set to return to.
        if (isAlpha)
            ObjViewExt.SetViewAlpha(skins, alpha, material);
        else if (!isReset)
            ObjViewExt.SetViewColor(skins, color, material);
        else if (material)
            ObjViewExt.SetViewColor(skins, material!.GetColor(ShaderIDs.Color), material);
        // The list goes back to the pool only after the last helper has used it.
        ListPool<Component>.Release(skins);
        return 0;
    }

    static int AddUnitSkin(IntPtr L) => ChangeDynamicSkin(L, true);

    static int DelUnitSkin(IntPtr L) => ChangeDynamicSkin(L, false);

    static int ChangeDynamicSkin(IntPtr L, bool add)
    {
        // Skins can only be added or removed where the view's root carries a DynamicSkins
        // component.
        if (ToWorldObj(L, 1)?.view is not IUnitView view || !Alive(view) || view.root is not { } root || !root
            || root.GetComponent<DynamicSkins>() is not { } skins || !skins)
            return 0;
        // The Renderer case has to stand first: a renderer is also a Component and would otherwise
        // start a search through its children. For other objects the first renderer below is
        // taken, inactive ones included.
        var renderer = LuaIndexTo.ToOstraObject(L, 2) switch
        {
            Renderer r => r,
            Component c when c => c.SceneObject.GetComponentInChildren<Renderer>(true),
            SceneObject o when o => o.GetComponentInChildren<Renderer>(true),
            _ => null,
        };
        if (!renderer)
            return 0;
        if (add)
            skins.AddSkin(renderer!, LuaIndexOpt.OptBoolean(L, 3, true));
        else
            skins.RemoveSkin(renderer!);
        return 0;
    }

    static int SetViewVisible(IntPtr L)
    {
        // A missing flag counts as false and hides the view.
        if (ToObjView(L, 1) is IRenderView view && Alive(view))
            ObjViewExt.SetViewEnable(view, LuaIndexOpt.OptBoolean(L, 2, false));
        return 0;
    }

    static int SetFOWStatus(IntPtr L)
    {
        if (ToWorldObj(L, 1)?.view is not RoleView view || !view)
            return 0;
        // Value 0 switches both fog roles off, 1 leaves only the explorer on and 2 only the
        // stalker. Any other value, or none, changes nothing.
        switch (LuaIndexOpt.OptInteger(L, 2, -1))
        {
            case 0:
                ObjViewExt.SetFOWStatus<StageFOWStalker>(view, false);
                ObjViewExt.SetFOWStatus<StageFOWExplorer>(view, false);
                break;
            case 1:
                ObjViewExt.SetFOWStatus<StageFOWStalker>(view, false);
                ObjViewExt.SetFOWStatus<StageFOWExplorer>(view, true);
                ShowAsExplorer(view);
                break;
            case 2:
                ObjViewExt.SetFOWStatus<StageFOWStalker>(view, true);
                ObjViewExt.SetFOWStatus<StageFOWExplorer>(view, false);
                break;
        }
        return 0;
    }

    /// <summary>An explorer is always seen: half-faded while its role is stealthed, whole otherwise.</summary>
    static void ShowAsExplorer(RoleView view)
    {
        var role = view.obj as Role;
        // Set before the loading check, so the role is marked visible even while its model is
        // still missing.
        if (role != null)
            role.visible = true;
        // A model still loading has nothing to show yet; binding it gives it its look.
        if (!view.IsLoaded())
            return;
        var stealthed = role is { stealth: true };
        var blend = stealthed ? MaterialSet.Blend.Fade : MaterialSet.Blend.Norm;
        // Without a skin or a material set the uniform is null, and only the alpha, 0.5 or 1, is
        // handed on.
        var uniform = view.skin is { } skin && skin && Creator.GetMatSet(view, null) is { } set ? set.Uniform(skin, blend) : null;
        ObjViewExt.SetViewAlpha(view, stealthed ? 0.5f : 1f, uniform);
    }

    /// <summary>
    /// The plate root's direct child of that name in use; null without the stage view. A plate back in its pool
    /// keeps its last name under the root, and must not be found (and recycled again) by it.
    /// </summary>
    static Transform? FindPlate(IntPtr L, int index, out bool hasRoot)
    {
        var root = StageView.Instance is { } hub && hub ? hub.PlateRoot : null;
        hasRoot = root;
        var name = LuaIndexOpt.OptString(L, index, null);
        // An empty name is refused, so it cannot match a child that has no name.
        if (!hasRoot || string.IsNullOrEmpty(name))
            return null;
        for (var i = 0; i < root!.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.SceneObject.Name == name && ObjectPoolManager.GetPoolStatusScenely(child.SceneObject) != PoolStatus.Recycled)
                return child;
        }
        return null;
    }

    static int FindUnitHud(IntPtr L)
    {
        var plate = FindPlate(L, 1, out _);
        // The plate must also carry an enabled, active UnitPlateHud; a plate of the right name
        // without one counts as not found.
        if (!plate || plate!.SceneObject.GetComponent<UnitPlateHud>() is not { } hud || !hud || !hud.IsActiveAndEnabled)
            return 0;
        LuaIndexPush.PushX(L, plate);
        return 1;
    }

    static int AddUnitHud(IntPtr L)
    {
        if (StageView.Instance is not { } hub || !hub || hub.PlateRoot is not { } root || !root)
            return 0;
        var template = AssetsMgr.A?.Load<SceneObject>(LuaIndexOpt.OptString(L, 1, null), warnIfMissing: true);
        // A template that fails to load leaves the plate null, yet one result is still returned.
        // Only a missing stage view or plate root gives none.
        var plate = template ? ObjectPoolManager.AddChildScenely(root.SceneObject, template, LuaIndexOpt.OptInteger(L, 2, -1)) : null;
        LuaIndexPush.PushX(L, plate);
        return 1;
    }

    static int DelUnitHud(IntPtr L)
    {
        if (FindPlate(L, 1, out _) is { } plate && plate)
            ObjectPoolManager.DestroyPooledScenely(plate.SceneObject, 0f);
        return 0;
    }

    static int PlayFx(IntPtr L)
    {
        var owner = ToWorldObj(L, 1);
        var name = LuaIndexOpt.OptString(L, 2, null);
        var target = ToWorldObj(L, 3);
        // Unless argument 4 is true, an effect already looping on the target is not started a
        // second time, and the script gets no result.
        if (!LuaIndexOpt.OptBoolean(L, 4, false) && FxInst.HasLoopFx(target, name))
            return 0;
        var list = FxTool.GetPool();
        if (lua_type(L, 5) > LUA_TNIL && LuaIndexTo.ToSceneObject(L, 5) is { } template && template)
            FxTool.PlayFx(owner, target, name, template, default, list);
        else
            FxTool.PlayFx(owner, target, name, list);
        // Nothing played gives nil, not an empty table, so the script can test the result
        // directly.
        if (list.Count == 0)
        {
            lua_pushnil(L);
        }
        else
        {
            lua_createtable(L, list.Count, 0);
            for (var i = 0; i < list.Count; i++)
            {
                // An entry that is no living component is pushed as null, while later entries keep
                // their own index.
                var transform = list[i] is Component c && c ? c.Transform : null;
                LuaIndexPush.PushX(L, transform);
                lua_rawseti(L, -2, i + 1);
            }
        }
        // Released only now, because the loop above still reads the list; the Lua table holds the
        // transforms, not the list.
        FxTool.ReleasePool(list);
        return 1;
    }

    static int StopFx(IntPtr L)
    {
        if (ToWorldObj(L, 1) is not IEntity holder)
            return 0;
        var name = LuaIndexOpt.OptString(L, 2, null);
        var instantly = LuaIndexOpt.OptBoolean(L, 3, false);
        // With no name the stop call is given only the holder; with one it is limited to that
        // effect.
        if (string.IsNullOrEmpty(name))
            FxInst.Stop(holder, instantly);
        else
            FxInst.Stop(holder, name, instantly);
        return 0;
    }

    static int AddChild(IntPtr L)
    {
        LibOstra.ApplyParentAndChild(L, out var parent, out var template);
        if (!template)
        {
            lua_pushnil(L);
            return 1;
        }
        var child = ObjectPoolManager.AddChildScenely(parent, template, LuaIndexOpt.OptInteger(L, 4, -1));
        // The name is written at each call, because a pooled object may still carry one from
        // earlier use. Without argument 3 the template's name is used.
        if (child)
            child!.Name = LuaIndexOpt.OptString(L, 3, null) ?? template!.Name;
        LuaIndexPush.PushX(L, child);
        return 1;
    }

    static int Recycle(IntPtr L)
    {
        if (LuaIndexTo.ToSceneObject(L, 1) is not { } obj || !obj)
            return 0;
        var delay = LuaIndexOpt.OptSingle(L, 2, 0f);
        // With a stage view the object goes back through the pool. Without one it is destroyed,
        // and a negative delay such as -1 becomes 0.
        if (StageView.Instance)
            ObjectPoolManager.DestroyPooledScenely(obj, delay);
        else
            EngineObject.Destroy(obj, delay > 0f ? delay : 0f);
        return 0;
    }

    static int Photograph(IntPtr L)
    {
        var image = LuaIndexTo.ToComponent<Image>(L, 1);
        // A fifth argument that is no table leaves the look at its default, and missing strings
        // are passed as empty ones.
        var look = lua_type(L, 5) == LUA_TTABLE ? DataUtil.Get<L_OBJImage>(L, 5) : default;
        AvatarPhoto.Photograph(LuaIndexOpt.OptInteger(L, 2, 0), LuaIndexOpt.OptString(L, 3, null) ?? "",
            LuaIndexOpt.OptString(L, 4, null) ?? "", look, image);
        return 0;
    }
}
