/*
 * Registers the functions scripts can call and holds the lookups that their handlers share.
 * OpenLib builds the Lua table from Functions; after that Lua calls the handlers directly, and
 * each returns the number of values it left on the stack. ToWorldObj turns an argument into a
 * stage object and ToObjView turns one into a view, so a change to either reaches a large share of
 * the handlers. The stage may not be running when a script calls, so the lookups give null and the
 * handlers check for it. Positions exist in scene space and in logic space, and the conversions
 * between them go through StageView.
 */
using OstraEngine;
using OstraEngine.Lua;
using World;
using World.Control;
using World.View;
using static OstraEngine.Lua.LuaNative;

/// <summary>
/// The Lua module "libgame": the scripts' hold on the running battle. Units are named by id (0 is the local player),
/// by a scene-space Vector3 or by a logic-plane Vector2; results in space are always Vector3 tables.
/// </summary>
public static partial class LibGame
{
    public const string LIB_NAME = "libgame.cs";

    // Registration order is part of the module's contract.
    static readonly LuaMethod[] Functions =
    [
        new("IsFighting", IsFighting), new("UpdateSettings", UpdateSettings),
        new("UpdateWeather", UpdateWeather), new("LoadModelView", LoadModelView),
        new("CreateObj", CreateObj), new("DeleteObj", DeleteObj), new("CreateCorpse", CreateCorpse),
        new("CreateView", CreateView),
        new("ReplaceView", ReplaceView),
        new("GetObjOfView", GetObjOfView), new("GetViewOfObj", GetViewOfObj),
        new("World2Local", World2Local), new("Local2World", Local2World),
        new("FwdWorld2Local", FwdWorld2Local), new("FwdLocal2World", FwdLocal2World),
        new("GetFocusUnit", GetFocusUnit), new("GetAutoTarget", GetAutoTarget),
        new("IsEmptyArea", IsEmptyArea),
        new("IsReachable", IsReachable), new("FindUnitsInside", FindUnitsInside),
        new("RaiseCamera", RaiseCamera), new("ResetCamera", ResetCamera),
        new("IsUnitFree", IsUnitFree), new("IsUnitActing", IsUnitActing), new("IsActionCooling", IsActionCooling),
        new("UnitMove", UnitMove), new("UnitTurn", UnitTurn), new("UnitSneak", UnitSneak), new("UnitStay", UnitStay),
        new("UnitStop", UnitStop), new("UnitBreak", UnitBreak), new("UnitFade", UnitFade),
        new("PlayerAttack", PlayerAttack), new("PlayerInteract", PlayerInteract), new("PlayerAuto", PlayerAuto),
        new("PlayerLockTarget", PlayerLockTarget), new("PlayerRelockNearby", PlayerRelockNearby),
        new("IsWeaponSwith", IsWeaponSwith), new("UnitAnimate", UnitAnimate), new("SyncAnimate", SyncAnimate),
        new("UnitTransState", UnitTransState), new("AnimSetParam", AnimSetParam),
        new("GetSortedUnits", GetSortedUnits),
        new("RideVehicle", RideVehicle),
        new("GetUnitHealth", GetUnitHealth), new("GetUnitFSMState", GetUnitFSMState),
        new("GetUnitCoord", GetUnitCoord), new("GetUnitPos", GetUnitPos),
        new("SetUnitHealth", SetUnitHealth), new("SetUnitTarget", SetUnitTarget), new("SetUnitCoord", SetUnitCoord),
        new("SetUnitStealth", SetUnitStealth), new("SyncUnitInfo", SyncUnitInfo),
        new("GetDefSkill", GetDefSkill),
        new("GetHumanWeaponCooldown", GetHumanWeaponCooldown),
        new("SwitchUnitMajor", SwitchUnitMajor),
        new("UpdateUnitData", UpdateUnitData),
        new("UpdateUnitView", UpdateUnitView), new("SetUnitHud", SetUnitHud),
        new("GetMovingSpeed", GetMovingSpeed),
        new("SetUnitSkin", SetUnitSkin), new("AddUnitSkin", AddUnitSkin), new("DelUnitSkin", DelUnitSkin),
        new("SetViewVisible", SetViewVisible), new("SetFOWStatus", SetFOWStatus), new("FindUnitHud", FindUnitHud),
        new("AddUnitHud", AddUnitHud), new("DelUnitHud", DelUnitHud),
        new("SetOverrideVision", SetOverrideVision),
        new("ViewIsBind", ViewIsBind),
        new("PlayFx", PlayFx), new("StopFx", StopFx), new("AddChild", AddChild), new("Recycle", Recycle),
        new("EnableFOW", EnableFOW), new("GetDayNight", GetDayNight), new("SyncTimestamp", SyncTimestamp),
        new("NewNetMsg", NewNetMsg), new("UpdateClosedArea", UpdateClosedArea), new("EnableOutline", EnableOutline),
        new("EnablePointlit", EnablePointlit),
        new("Photograph", Photograph),
        new("SetDayNightFixTime", SetDayNightFixTime),
    ];

    public static int OpenLib(IntPtr L)
    {
        // Sized by the number of functions, since they are stored under string keys and not in the
        // array part.
        lua_createtable(L, 0, Functions.Length);
        // With a null library name the functions go into the table on top of the stack, so that
        // table has to be created just before.
        LuaExt.L_Register(L, null, Functions);
        return 1;
    }

    /// <summary>
    /// The stage object a Lua value names on the running stage: an id (0 for the local player, dead objects
    /// included), or a new point target for a Vector3 (scene space) or Vector2 (logic plane); null for anything else.
    /// </summary>
    public static IObj? ToWorldObj(IntPtr L, int index)
    {
        // Without a stage each lookup gives null, even for id 0.
        var stage = StageCtrl.L;
        if (stage is null)
            return null;
        switch (lua_type(L, index))
        {
            case LUA_TTABLE:
                // The class decides which space the numbers are in; a table of any other class
                // names nothing.
                var cls = LuaExt.Class(L, index);
                // A fresh target is made at each call, so two lookups of the same point give two
                // separate objects.
                if (cls == OstraEngine_Vector3.Name)
                    return new LocateObj(StageView.World2Local(OstraEngine_Vector3.ToVector3(L, index)), stage);
                if (cls == OstraEngine_Vector2.Name)
                {
                    var plane = OstraEngine_Vector2.ToVector2(L, index);
                    // The plane's Y becomes z at height 0, so (3, 5) names the logic point (3, 0,
                    // 5).
                    return new LocateObj(new Vector(plane.X, 0f, plane.Y), stage);
                }
                return null;
            case LUA_TNUMBER:
                var id = LuaExt.ToInteger(L, index);
                // Id 0 can still give null when there is no local player. Only real Lua numbers
                // get here; a string such as "7" falls to the default case.
                return id == 0 ? StageCtrl.P : stage.FindById(id, true);
            default:
                return null;
        }
    }

    /// <summary>The view a Lua value names: the view component of a userdata's object, or the view of a stage object.</summary>
    public static IObjView? ToObjView(IntPtr L, int index)
    {
        var type = lua_type(L, index);
        // A userdata is resolved on the scene object itself, so this way works without a running
        // stage, which ids and points need.
        if (type is LUA_TUSERDATA or LUA_TLIGHTUSERDATA)
            return LuaIndexTo.ToComponent<IObjView>(L, index);
        return ToWorldObj(L, index)?.view;
    }

    static void PushView(IntPtr L, IObjView? view)
    {
        // A missing or destroyed view is pushed as nil, so one value is on the stack either way
        // and callers can return a fixed count.
        if (view is EngineObject engineObject && EngineObject.IsAlive(engineObject))
            LuaIndexPush.PushX(L, engineObject);
        else
            lua_pushnil(L);
    }

    static int IsFighting(IntPtr L)
    {
        // The stage view's existence stands for a running battle, and this handler gives a boolean
        // in both cases.
        lua_pushboolean(L, StageView.Instance ? 1 : 0);
        return 1;
    }

    static int UpdateSettings(IntPtr L)
    {
        var settings = StageCtrl.Settings;
        if (settings is null || lua_type(L, 1) != LUA_TTABLE)
            return 0;
        // The shared settings object is filled in place, then the values that the player holds for
        // itself are copied over below.
        settings.InitFromLua(L, 1);
        if (StageCtrl.P is { } player)
        {
            player.autoTargetFilter = settings.targetFilter;
            player.autoTargetAmount = settings.focus_showNearby;
            // When locking on hit is turned off, a lock already held is dropped as well, so it
            // does not outlive the setting.
            if (!settings.focus_lockOnHit && StageCtrl.V is { } playerView)
                playerView.lockedTarget = null;
        }
        return 0;
    }

    static int DeleteObj(IntPtr L)
    {
        var ctrl = StageCtrl.Instance;
        if (!ctrl)
            return 0;
        // The id goes to the controller as it is, not through ToWorldObj, so 0 is not turned into
        // the local player here.
        ctrl!.DeleteObj(LuaIndexChk.ChkInteger(L, 1), LuaIndexOpt.OptSingle(L, 2, 0f));
        return 0;
    }

    static int GetObjOfView(IntPtr L)
    {
        var sceneObject = LuaIndexTo.ToSceneObject(L, 1);
        // The search goes up through the parents, so any child of a view, such as a part of its
        // model, leads to the unit.
        if (sceneObject is null || sceneObject.GetComponentInParent<IObjView>() is not { } view || view.obj is not { } obj)
            return 0;
        lua_pushinteger(L, obj.id);
        PushView(L, view);
        return 2;
    }

    static int GetViewOfObj(IntPtr L)
    {
        var obj = ToWorldObj(L, 1);
        // An unknown unit gives no result, while a known unit without a living view gives nil.
        if (obj is null)
            return 0;
        PushView(L, obj.view);
        return 1;
    }

    // The four conversions need the battle scene's hub for its transform; without it they give nothing.
    static int World2Local(IntPtr L) => Convert(L, v => ToVector3(StageView.World2Local(v)));

    /// <summary>
    /// The incoming Vector3 is copied into a logic Vector field by field; the change of space
    /// happens only in StageView.
    /// </summary>
    static int Local2World(IntPtr L) => Convert(L, v => StageView.Local2World(new Vector(v.X, v.Y, v.Z)));

    static int FwdWorld2Local(IntPtr L) => Convert(L, v => ToVector3(StageView.FwdWorld2Local(v)));

    static int FwdLocal2World(IntPtr L) => Convert(L, v => StageView.FwdLocal2World(new Vector(v.X, v.Y, v.Z)));

    /// <summary>
    /// Takes one Vector3 from argument 1 and pushes one back; the conversion is called only once
    /// the stage view is known to exist.
    /// </summary>
    static int Convert(IntPtr L, Func<Vector3, Vector3> conversion)
    {
        if (!StageView.Instance)
            return 0;
        OstraEngine_Vector3.PushX(L, conversion(OstraEngine_Vector3.ToVector3(L, 1)));
        return 1;
    }

    /// <summary>
    /// Changes only the type, not the space: (1, 2, 3) stays (1, 2, 3).
    /// </summary>
    static Vector3 ToVector3(Vector v) => new(v.x, v.y, v.z);
}
