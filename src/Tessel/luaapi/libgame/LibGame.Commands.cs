/*
 * Reads an order's arguments from the Lua stack and passes it on. Unit functions resolve argument
 * 1 with ToWorldObj and match it to the interface the order needs; a unit of another kind makes
 * the call do nothing. Player functions start from StageCtrl.P and StageCtrl.V instead, and test
 * engine objects both for null and for their own truth value. ReadLogicVector serves moving and
 * turning, and LiveAnimator guards the functions that drive an animator directly. The returned int
 * is the number of values pushed for the script.
 */
using OstraEngine;
using OstraEngine.Lua;
using World;
using World.Control;
using World.View;
using static OstraEngine.Lua.LuaNative;

// The scripts' orders to units and to the local player. Each checks that the unit can take the order and hands it
// to the control layer, the object or its view.
public static partial class LibGame
{
    /// <summary>The slots below this number are the player's action slots; numbers from it up are action ids.</summary>
    const int SLOT_LIMIT = 10;

    /// <summary>A Vector2 table as the logic vector (x, 0, y); a Vector3 table turned into logic space by the conversion given.</summary>
    static bool ReadLogicVector(IntPtr L, int index, Func<Vector3, Vector> sceneToLogic, out Vector result)
    {
        result = default;
        if (lua_type(L, index) != LUA_TTABLE)
            return false;
        var cls = LuaExt.Class(L, index);
        if (cls == OstraEngine_Vector2.Name)
        {
            // A Vector2 counts as logic space already, so (3, 4) becomes (3, 0, 4) and
            // sceneToLogic is not called.
            var plane = OstraEngine_Vector2.ToVector2(L, index);
            result = new Vector(plane.X, 0f, plane.Y);
            return true;
        }
        if (cls == OstraEngine_Vector3.Name)
        {
            result = sceneToLogic(OstraEngine_Vector3.ToVector3(L, index));
            return true;
        }
        return false;
    }

    static int UnitMove(IntPtr L)
    {
        if (ToWorldObj(L, 1) is not IMovable unit || !ReadLogicVector(L, 2, StageView.World2Local, out var vector))
            return 0;
        // LUA_TNONE and LUA_TNIL are the lowest type codes, so any third argument other than nil,
        // even false, sets this.
        var towards = lua_type(L, 3) > LUA_TNIL;
        // Only a role's view is turned here, and not for vehicles; Move below still receives the
        // flag in either case.
        if (towards && unit.view is RoleView roleView && roleView && unit is not Vehicle)
        {
            var stick = OstraEngine_Vector2.ToVector2(L, 3);
            // The stick is turned by the camera's yaw, and normalizing makes only its direction
            // count, not how far it is pushed.
            roleView.forward = ObjCtrl.ByCameraYaw(new Vector(stick.X, 0f, stick.Y)).Normalized;
        }
        ObjCtrl.Move(unit, vector, towards);
        return 0;
    }

    static int UnitTurn(IntPtr L)
    {
        // turnForward is written only after the vector was read, so a bad argument keeps the old
        // facing.
        if (ToWorldObj(L, 1) is ITurnable unit && ReadLogicVector(L, 2, StageView.FwdWorld2Local, out var direction))
            unit.turnForward = direction;
        return 0;
    }

    static int UnitSneak(IntPtr L)
    {
        if (ToWorldObj(L, 1) is not IMovable unit)
            return 0;
        // This runs before the actionable test, so auto-play ends even when the player then cannot
        // change pace.
        if (ReferenceEquals(unit, StageCtrl.P))
            ObjCtrl.StopAutoPlay();
        // Only a CActor can be refused here; other movable units pass straight on.
        if (unit is CActor { actionable: false })
            return 0;
        // False or no second argument restores the full rate of 1, so the same function starts and
        // ends sneaking.
        unit.shiftingRate = LuaIndexOpt.OptBoolean(L, 2, false) ? NWObjAction.SneakRate(unit) : 1f;
        return 0;
    }

    static int UnitStay(IntPtr L)
    {
        if (ToWorldObj(L, 1) is IMovable unit)
            ObjCtrl.Stay(unit, LuaIndexOpt.OptBoolean(L, 2, false));
        return 0;
    }

    static int UnitStop(IntPtr L)
    {
        if (ToWorldObj(L, 1) is IActor actor)
            ObjCtrl.Stop(actor, LuaIndexOpt.OptBoolean(L, 2, false));
        return 0;
    }

    static int UnitBreak(IntPtr L)
    {
        if (ToWorldObj(L, 1) is IActor actor)
            ObjectExt.BreakAction(actor);
        return 0;
    }

    static int UnitFade(IntPtr L)
    {
        // A unit that was not found has a null view and fails the first pattern. The view must
        // also be a living engine object before it is touched. Missing numbers read as 0.
        if (ToWorldObj(L, 1)?.view is IRenderView view && view is EngineObject alive && EngineObject.IsAlive(alive))
            view.FadeView((float)lua_tonumber(L, 2), (float)lua_tonumber(L, 3), (float)lua_tonumber(L, 4));
        return 0;
    }

    static int PlayerAttack(IntPtr L)
    {
        if (StageCtrl.P is not { } player || StageCtrl.V is not { } playerView || !playerView)
            return 0;
        IAction? action = null;
        if (LuaExt.IsNumber(L, 1))
        {
            var n = (int)lua_tonumber(L, 1);
            // With a limit of 10, 3 asks the player for slot 3, while 1205 loads the action with
            // id 1205. Without a number the action stays null and the attack order is still given.
            action = n < SLOT_LIMIT ? player.IGetAction(n) : ConfigEntry<IAction>.Load(n);
        }
        var target = ToWorldObj(L, 2) ?? playerView.autoTarget;
        // With no target the automatic destination becomes the role's own position, which replaces
        // any earlier destination.
        if (playerView.refView is RoleView roleView && roleView)
            roleView.autoDest = target != null ? StageView.Local2World(target.coord) : roleView.Transform.Position;
        // Only an explicit false keeps auto-play running; nil or a missing argument lets a found
        // action stop it.
        var keepAuto = lua_type(L, 3) == LUA_TBOOLEAN && lua_toboolean(L, 3) == 0;
        if (action != null && !keepAuto)
            ObjCtrl.StopAutoPlay();
        ObjCtrl.Attack(player, action, target, action?.oper ?? ACTOper.OneShot);
        return 0;
    }

    static int PlayerInteract(IntPtr L)
    {
        // Auto-play ends first, even if the player turns out to be missing or unable to act.
        ObjCtrl.StopAutoPlay();
        if (StageCtrl.P is not Human player || !player.actionable)
            return 0;
        // Without a tool number this becomes a looping attack order with neither action nor
        // target, the same order PlayerAuto gives when called without a boolean.
        if (!LuaExt.IsNumber(L, 1))
        {
            ObjCtrl.Attack(player, null, null, ACTOper.Loop);
            return 0;
        }
        // The tool is set before the reach test, so it stays changed even when the call answers
        // NoPath.
        player.SetTool((int)lua_tonumber(L, 1));
        var target = ToWorldObj(L, 3) ?? StageCtrl.focus;
        if (StageCtrl.V is { } playerView && playerView && !ObjCtrl.CheckTargetReachable(playerView, target))
        {
            // This is the only exit with a value: a number tells the script there is no path, nil
            // covers every other outcome.
            lua_pushinteger(L, (long)PlayerView.AutoRet.NoPath);
            return 1;
        }
        ObjCtrl.Interact(player, player.Tool, (int)LuaIndexOpt.OptNumber(L, 2, 0), target, ACTOper.Auto, (int)LuaIndexOpt.OptNumber(L, 4, 0));
        return 0;
    }

    static int PlayerAuto(IntPtr L)
    {
        if (StageCtrl.P is not { } player || StageCtrl.V is not { } playerView || !playerView)
            return 0;
        if (lua_type(L, 1) == LUA_TBOOLEAN)
        {
            var on = lua_toboolean(L, 1) != 0;
            // Asking for the mode already in force ends here, so neither Stop nor SetAuto runs a
            // second time.
            if (on == playerView.autoMode)
                return 0;
            // The modes differ at this point, so auto mode being on means it is about to be
            // switched off; the player is stopped before that.
            if (playerView.autoMode)
                ObjCtrl.Stop(player, false);
            playerView.SetAuto(on, PlayerView.AutoRet.Success, OperData.Empty);
        }
        else if (playerView.autoMode)
        {
            // A call without a boolean leaves the mode alone and gives this order only while auto
            // mode is on.
            ObjCtrl.Attack(player, null, null, ACTOper.Loop);
        }
        return 0;
    }

    static int PlayerLockTarget(IntPtr L)
    {
        // An argument that resolves to no object stores null and so clears the lock.
        if (StageCtrl.V is { } playerView && playerView)
            playerView.lockedTarget = ToWorldObj(L, 1);
        return 0;
    }

    static int PlayerRelockNearby(IntPtr L)
    {
        if (StageCtrl.V is { } playerView && playerView)
            playerView.RelockNearbyAlerts(true);
        return 0;
    }

    static int IsWeaponSwith(IntPtr L)
    {
        // With no stage running there are no frames to wait for, so the answer is true whatever
        // the argument.
        if (StageCtrl.L is not { } stage)
        {
            lua_pushboolean(L, 1);
            return 1;
        }
        if (ToWorldObj(L, 1) is not Human human)
            return 0;
        var frame = stage.frameIndex;
        // Both weapons must have reached their ready frame. With Major at 100 and Minor at 130,
        // frame 120 gives false and frame 130 gives true.
        lua_pushboolean(L, frame >= human.Major.readyFrame && frame >= human.Minor.readyFrame ? 1 : 0);
        return 1;
    }

    static int SwitchUnitMajor(IntPtr L)
    {
        if (StageCtrl.L is null)
        {
            lua_pushboolean(L, 1);
            return 1;
        }
        if (ToWorldObj(L, 1) is not { } unit)
            return 0;
        // While the unit acts, the weapon number is stored with the hub and false tells the script
        // the switch is postponed. Without a live hub the call falls through to true.
        if (ObjectExt.IsActing(unit) && StageView.Instance is { } hub && hub)
        {
            // Applied by the scene hub when the unit's action ends.
            hub.GetTmpData(unit, true).switchMajorWeapon = (int)LuaIndexOpt.OptNumber(L, 2, 0);
            lua_pushboolean(L, 0);
            return 1;
        }
        // True means nothing was postponed; no weapon is changed on this path.
        lua_pushboolean(L, 1);
        return 1;
    }

    /// <summary>The live animator of an alive entity's unit view, or null.</summary>
    static Animator? LiveAnimator(IObj? obj)
    {
        if (obj is not IEntity entity || !ObjectExt.IsAlive(entity) || entity.view is not IUnitView view)
            return null;
        var animator = view.anim;
        // An animator on an inactive scene object counts as none, so UnitAnimate and AnimSetParam
        // then leave it untouched.
        return animator && animator!.SceneObject.ActiveInHierarchy ? animator : null;
    }

    static int UnitAnimate(IntPtr L)
    {
        if (LiveAnimator(ToWorldObj(L, 1)) is not { } animator)
            return 0;
        var state = Animator.StringToHash(LuaIndexOpt.OptString(L, 2, "") ?? "");
        // An unknown state returns no value, so the script gets true only when a state was really
        // started.
        if (!AnimTools.HasState(animator, state))
            return 0;
        var fade = (float)LuaIndexOpt.OptNumber(L, 3, 0);
        // A positive fade blends into the state; 0, the default, or less switches at once.
        if (fade > 0f)
            animator.CrossFadeInFixedTime(state, fade);
        else
            animator.Play(state);
        lua_pushboolean(L, 1);
        return 1;
    }

    static int SyncAnimate(IntPtr L)
    {
        if (ToWorldObj(L, 1) is not CActor caster || ConfigEntry<IAction>.Load((int)LuaIndexOpt.OptNumber(L, 2, 0)) is not { } action)
            return 0;
        StageCtrl.S?.SyncActionStart(caster, caster.Content.Weapon, action, caster, false);
        return 0;
    }

    static int UnitTransState(IntPtr L)
    {
        if (ToWorldObj(L, 1) is not Tessel.HFSM.IFSMContext context)
            return 0;
        // The null default makes a missing argument fail the pattern, and IsDefined keeps numbers
        // outside the enum from reaching the state machine.
        if (LuaIndexOpt.OptEnumValue(L, 2, typeof(EVENT), null) is EVENT evt && Enum.IsDefined(evt))
            context.fsm.TransState((int)evt);
        return 0;
    }

    static int AnimSetParam(IntPtr L)
    {
        if (LiveAnimator(ToWorldObj(L, 1)) is not { } animator)
            return 0;
        var name = LuaIndexChk.ChkString(L, 2);
        // The Lua type of argument 3 picks the kind of parameter: nothing fires a trigger, a
        // boolean sets a bool, a number sets a float. Tables and other types set nothing.
        switch (lua_type(L, 3))
        {
            case LUA_TNONE:
            case LUA_TNIL:
                animator.SetTrigger(name);
                break;
            case LUA_TBOOLEAN:
                animator.SetBool(name, lua_toboolean(L, 3) != 0);
                break;
            case LUA_TNUMBER:
                animator.SetFloat(name, (float)lua_tonumber(L, 3));
                break;
            // "-12" sets -12, while "1.5" does not parse.
            case LUA_TSTRING:
                // Only a decimal integer is a value; other text sets nothing.
                if (int.TryParse(LuaExt.ToString(L, 3), System.Globalization.NumberStyles.Integer,
                        System.Globalization.CultureInfo.InvariantCulture, out var value))
                    animator.SetFloat(name, value);
                break;
        }
        return 0;
    }

    static int RideVehicle(IntPtr L)
    {
        if (!LuaExt.IsNumber(L, 2) || StageCtrl.P is not { } player || ToWorldObj(L, 1) is not { } unit)
            return 0;
        // 0 gets the player off and 1 boards the unit; any other number only refreshes the unit on
        // the mini map.
        switch ((int)lua_tonumber(L, 2))
        {
            case 0:
                // Returning here, and in the matching test of case 1, also skips the mini map
                // refresh, as nothing changed.
                if (player.vehicle == null)
                    return 0;
                player.GetOff();
                if (unit is IMovable movable)
                    ObjCtrl.Stay(movable, true);
                if (KeyboardInput.Instance is { } keyboard && keyboard)
                    keyboard.CancelMoving();
                break;
            case 1:
                // Boarding needs a player who is not in a vehicle yet and a unit that is one.
                if (player.vehicle != null || unit is not Vehicle vehicle)
                    return 0;
                player.Boarded(vehicle);
                ObjCtrl.Stay(player, true);
                break;
        }
        if (MiniMap.Instance is { } miniMap && miniMap)
            miniMap.UpdateUnit(unit);
        return 0;
    }
}
