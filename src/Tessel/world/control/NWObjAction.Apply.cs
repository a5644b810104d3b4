/*
 * Plays one action record onto a unit. SyncObj chooses the status and passes control to a handler,
 * which reads vSelf, vNext, param or m_Targets, so Read or InitFromLua has to fill the record
 * first. For a remote mover, Read has already stored vSelf.pos as its moveTarget, and the handlers
 * that stop or snap a unit go to that moveTarget. StartCast and CastSuccess resolve the
 * configuration and target and, when Acting is set, call CheckBeingHit, which runs ObjBeingHit at
 * once or through a timer on the local player.
 */
using OstraEngine;
using OstraEngine.Lua;
using World.View;
using static OstraEngine.Lua.LuaNative;

namespace World.Control;

// Applying a received record to the unit it names: remote units stand, move, snap, cast and interact through their
// remote actor state; while a remote unit casts an area skill, the local player's position is tested against its
// hit areas and hits are reported to the server.
public partial class NWObjAction
{
    /// <summary>A remote unit farther than this from its synced position is put there at once.</summary>
    public const float SNAP_DIST = 5f;

    public const float IDLE_BLEND = 0.1f;

    /// <summary>Repeats the hit test of a sub-skill against the local player.</summary>
    public static readonly TimerHandler OnObjBeingHit = (tm, n) =>
    {
        // The sub-skill travels in the timer's param, set by CheckBeingHit. Each call builds the
        // area and tests the player again instead of reusing the first hit's result.
        if (tm.param is CFG_SubSk sub && tm.who != null && tm.whom != null)
            ObjBeingHit(tm.who, tm.whom, sub);
        return true;
    };

    /// <summary>Applies the record to the object (its own when none is given) under the override status, or its own.</summary>
    public void SyncObj(IEntity? obj, ObjAction over)
    {
        obj ??= Obj;
        var status = over == ObjAction.NONE ? this.status : over;
        // Obj is null when Read did not find the id, so the fallback above can still leave nothing
        // to act on. A status within the range but without a case below also does nothing.
        if (obj == null || status < ObjAction.Stand || status > ObjAction.Func)
            return;
        switch (status)
        {
            case ObjAction.Stand:
                StopMoving(obj, false);
                break;
            case ObjAction.Move:
                Move(obj, false);
                break;
            case ObjAction.Sneak:
                StopMoving(obj, true);
                break;
            case ObjAction.SneakMove:
                Move(obj, true);
                break;
            case ObjAction.Locate:
                // SyncPosition has no local check, so this case also places the local unit, unlike
                // Stand and Move.
                if (obj is IMovable mover)
                    SyncPosition(mover, true);
                break;
            case ObjAction.StartCast:
                StartCast(obj);
                break;
            case ObjAction.CancelCast:
                if (obj is IActor canceller && !canceller.IsLocal())
                    ObjectExt.BreakAction(canceller);
                break;
            case ObjAction.CastSuccess:
                CastSuccess(obj);
                break;
            case ObjAction.NewTarget:
                if (obj is IActor looker && !looker.IsLocal())
                    looker.Content.currTarget = GetTarget();
                break;
            case ObjAction.StopCast:
            case ObjAction.Func:
                StopCast(obj);
                break;
            case ObjAction.Sync:
                // Set before StartCast, which passes Acting on to PrepareAction and tests the
                // local player for hits only when it is true.
                Acting = true;
                StartCast(obj);
                break;
            case ObjAction.Pick:
                // Id 0 means the record named no action. The default is stored in the field
                // because KnownAction, called from Interact, loads its configuration from there.
                if (action == 0)
                    action = CVar.PICK_ID;
                Interact(obj);
                break;
            case ObjAction.Open:
                if (action == 0)
                    action = CVar.OPEN_ID;
                Interact(obj);
                break;
        }
    }

    /// <summary>The rate of sneaking: Sneak over Move, or 1 when Move is 0.</summary>
    public static float SneakRate(IAttrData unit)
    {
        var move = unit.GetAttr(ATTR.Move);
        // Sneak 2 over Move 4 gives 0.5. The test for 0 keeps the division from yielding infinity
        // or NaN.
        return Math.IsEqual(move, 0) ? 1 : unit.GetAttr(ATTR.Sneak) / move;
    }

    private void StopMoving(IEntity obj, bool sneak)
    {
        if (obj is not IMovable mover || mover.IsLocal())
            return;
        mover.shiftingRate = sneak ? SneakRate(mover) : 1;
        // Beyond 5 units the view is moved as well, through SyncPosition. At 3 units only the
        // logical position jumps to the move target, and the view is not placed here.
        if (Vector.Distance(mover.pos, vSelf.pos) > SNAP_DIST)
        {
            SyncPosition(mover, false);
            return;
        }
        mover.pos = mover.moveTarget;
        mover.StopMoving();
    }

    private void Move(IEntity obj, bool sneak)
    {
        if (obj is not IMovable mover || mover.IsLocal())
            return;
        // The break trigger is held back only while the current cast allows free movement. With no
        // cast m_Casting is null, which also differs from FreeMove, so the trigger is set.
        if (mover is IActor actor && mover.view is IUnitView unitView && unitView.anim is { } animator && animator
            && actor.Content.m_Casting?.mode != ACTMode.FreeMove)
            animator.SetTrigger(AnimParams.BREAK);
        // Read before MoveTo below, so 0 means that the unit was standing; its idle animation is
        // then reset before it sets off.
        var speed = mover.GetMovingSpeed();
        mover.shiftingRate = sneak ? SneakRate(mover) : 1;
        if (speed == 0 && StageView.Instance)
            ResetIdle(mover.view);
        // Has to come before moveTarget is overwritten below: SyncPosition goes to moveTarget,
        // which still holds the synced position here and would otherwise be the predicted one.
        if (Vector.Distance(mover.pos, vSelf.pos) > SNAP_DIST)
            SyncPosition(mover, false);
        var dir = (vNext.pos - vSelf.pos).normalized;
        if (vNext.hasForward)
        {
            mover.moveTarget = vNext.pos;
            if (mover is ITurnable turner)
                turner.turnForward = vNext.forward;
        }
        else
        {
            // Without a facing the target lies one unit past the predicted point, so the unit does
            // not halt exactly there. From (0,0,0) with a next point of (3,0,0) it heads for
            // (4,0,0).
            mover.moveTarget = vNext.pos + dir;
            if (mover is ITurnable turner && dir != Vector.zero)
                turner.turnForward = dir;
        }
        var shifting = mover.GetShiftingSpeed();
        // In a movement record param holds the speed in thousandths: 4500 is 4.5, and with a
        // shifting speed of 5 the rate is 0.9. A shifting speed of 0 gives rate 1 instead of a
        // division by zero.
        var rate = Math.IsEqual(shifting, 0) ? 1 : moveSpeed / shifting;
        mover.MoveTo(mover.moveTarget, rate);
    }

    /// <summary>Puts the mover at its move target at once, in logic and in its view.</summary>
    public static void SyncPosition(IMovable mover, bool locate)
    {
        // The caller must have set moveTarget to the place wanted, since this static method sees
        // no record.
        mover.pos = mover.moveTarget;
        mover.StopMoving();
        if (StageView.Instance)
            PlaceView(mover.view, StageView.Local2World(mover.moveTarget));
        if (locate && mover.IsLocal())
            ObjectExt.OnFSMEvent(mover, EVENT.LEAVE_ACTION);
    }

    private static void ResetIdle(IObjView? view)
    {
        if (view is HumanView human && human && human.control is RoleAnim humanAnim)
            humanAnim.ResetIdle(human, IDLE_BLEND, false);
        else if (view is VehicleView vehicle && vehicle && vehicle.control is RoleAnim vehicleAnim)
            vehicleAnim.ResetIdle(vehicle, IDLE_BLEND, false);
    }

    private static void PlaceView(IObjView? view, Vector3 world)
    {
        if (view is RoleView role && role && role.agent is { } agent && agent)
        {
            // A live agent is warped instead of having its transform set, and its destination
            // becomes the same spot so that it does not walk on toward an older one. A role
            // without a live agent takes the branch below.
            agent.Warp(world);
            if (agent.Enabled)
                agent.SetDestination(world);
        }
        else if (view is Component component && component)
        {
            component.Transform.Position = world;
        }
    }

    private void WarnFarCast(IActor actor)
    {
        if (Vector.Distance(actor.pos, vSelf.pos) > SNAP_DIST)
            LogMgr.W("{0}攻击时位置异常：远端：{1}，本地{2}", actor, actor.pos, vSelf.pos);
    }

    // An action id that the configuration does not know is logged, and that operation is skipped.
    private IAction? KnownAction()
    {
        var config = GetAction();
        if (config == null)
            LogMgr.W("未知的动作#{0}：{1}", action, this);
        return config;
    }

    private void StartCast(IEntity obj)
    {
        if (obj is not IActor actor || actor.IsLocal())
            return;
        // Must precede the snap below, after which the gap to the synced position would no longer
        // show. It only logs. An unknown action still leaves the unit snapped and stopped.
        WarnFarCast(actor);
        if (actor is IMovable mover)
        {
            mover.pos = mover.moveTarget;
            mover.StopMoving();
        }
        var config = KnownAction();
        if (config == null)
            return;
        var target = CastTarget(config, actor.L);
        // Ends the action in progress before the remote state is prepared for the new one.
        ObjectExt.FinishAction(actor);
        HFSM_RemoteState.PrepareAction(actor, (actor as Human)?.Major, config, target, Acting);
        if (Acting)
            CheckBeingHit(actor, config, target);
    }

    private IObj? CastTarget(IAction config, Stage stage)
    {
        if (m_Targets.Count == 0)
        {
            // A skill with an area aims at the recorded point even when the record also names a
            // target id.
            if (config is CFG_Skill skill && skill.Target.rangeType != RangeType.Single)
                return new LocateObj(vNext.pos, stage);
            return GetTarget();
        }
        var objs = new List<IObj>(m_Targets.Count);
        for (var i = 0; i < m_Targets.Count; i++)
        {
            var entry = m_Targets[i];
            // Entries with param 0 are points, others are ids looked up on the stage. Ids not
            // found are dropped, so entries 0 and 17 with unit 17 gone leave one location.
            var target = entry.param == 0 ? new LocateObj(entry.vector.pos, stage) : stage.FindById(entry.param, true);
            if (target != null)
                objs.Add(target);
        }
        // The position comes from the first entry even when its object was dropped, so an empty
        // list still has a place to aim at.
        return new PresetTargetList(objs, m_Targets[0].vector.pos, stage);
    }

    private void CastSuccess(IEntity obj)
    {
        if (obj is not IActor actor)
            return;
        var config = KnownAction();
        if (config == null)
            return;
        var target = GetTarget();
        // A local actor skips these state changes but still reaches the hit test below.
        if (!actor.IsLocal())
        {
            WarnFarCast(actor);
            actor.Content.waiting = false;
            if (config.oper == ACTOper.Charged)
                ObjCtrl.Attack(actor, null, null, ACTOper.Loop);
            // Success is raised through a timer with zero times, which carries the configuration
            // as its param, rather than by a direct call.
            actor.NewTimer(actor, target, 0, 0, 0).SetParam(config).SetEvent(TimerEvents.OnActionSuccess, null, null);
        }
        if (Acting)
            CheckBeingHit(actor, config, target);
    }

    private static void StopCast(IEntity obj)
    {
        if (obj is not IActor actor || actor.IsLocal())
            return;
        var slot = actor.Content;
        slot.waiting = false;
        slot.Finish();
        slot.Uninit(ACTOper.Cancelled);
    }

    private void Interact(IEntity obj)
    {
        if (obj is not IActor actor || actor.IsLocal())
            return;
        // Runs before the action is checked, so the tool is switched even when the action turns
        // out unknown. It works on the record's own Obj and gives null when that is not a remote
        // human.
        var tool = TryLoadTool(0);
        var config = KnownAction();
        if (config == null)
            return;
        HFSM_RemoteState.PrepareAction(actor, tool, config, GetTarget(), true);
    }

    /// <summary>Switches a remote human's tool to the weapon configuration <paramref name="dat"/>; the weapon used, or null.</summary>
    public CFG_Weapon? TryLoadTool(int dat)
    {
        if (Obj is not Human human || human.IsLocal())
            return null;
        CFG_Weapon weapon;
        if (human.Major.dat == dat)
        {
            weapon = human.Major;
        }
        else
        {
            weapon = human.Tool;
            // The Tool slot is reused: its weapon is overwritten, and only when it holds another
            // dat, so repeated records do not reload it.
            if (weapon.dat != dat)
                weapon.LoadData(-dat);
        }
        if (human.view is HumanView view && view)
            view.EquipTool(weapon, false);
        return weapon;
    }

    /// <summary>Tests the local player against every area sub-skill of a remote skill, now and on its later hits.</summary>
    public static void CheckBeingHit(IActor actor, IAction? config, IObj? hitTarget)
    {
        var player = StageCtrl.P;
        if (config is not CFG_Skill skill || hitTarget == null || player == null || !player.IsAlive(false))
            return;
        // Clamping may replace the target through the ref argument, so null is tested again
        // afterwards.
        skill.ClampTarget(actor, ref hitTarget);
        if (hitTarget == null)
            return;
        var subs = skill.Subs;
        for (var i = 0; i < subs.Count; i++)
        {
            var sub = subs[i];
            sub.GetTarCfg(out _, out var target);
            if (target.rangeType == RangeType.Single || !TARSet.IsSet(actor, player, target.tarSet))
                continue;
            var delay = sub.delay + skill.delay;
            var freq = sub.freq;
            // With no delay the first hit is tested now and taken off the timer's share. With freq
            // 3 and interval 0.5 the timer is then made for 2 hits, with a length of 1. A freq of
            // 0 still gets this one test.
            if (delay == 0)
            {
                ObjBeingHit(actor, hitTarget, sub);
                freq--;
            }
            if (freq > 0)
            {
                player.NewTimer(actor, hitTarget, sub.interval * freq, sub.interval, delay)
                    .SetParam(sub).SetEvent(OnObjBeingHit, null, null);
            }
        }
    }

    /// <summary>Reports a hit when the sub-skill's area between attacker and target overlaps the local player.</summary>
    public static void ObjBeingHit(IObj attacker, IObj target, CFG_SubSk sub)
    {
        // Looked up anew because the timer may call this long after the cast, when there may be no
        // local player.
        var player = StageCtrl.P;
        if (player == null)
            return;
        sub.GetTarCfg(out _, out var cfgTarget);
        var area = TargetAlg.GetHitArea(attacker, target, cfgTarget);
        if (area.Overlap(player))
            StageCtrl.S?.SyncHited(attacker, sub, player);
    }

    /// <summary>Fills the record from its Lua form, as the scripts keep a unit's current action.</summary>
    public void InitFromLua(IntPtr L, int index)
    {
        // Made absolute because ReadLuaVector pushes a value, after which a relative index such as
        // -1 would point at that value instead of the record.
        index = lua_absindex(L, index);
        status = (ObjAction)TableAPI.GetValue(I2V.ToInteger, L, index, "state", (int)ObjAction.Stand);
        vSelf = ReadLuaVector(L, index, "Self");
        affix = (AffixType)TableAPI.GetValue(I2V.ToInteger, L, index, "addData", (int)AffixType.None);
        action = CarriesAction(status) ? TableAPI.GetValue(I2V.ToInteger, L, index, "skill", 0) : 0;
        // Without an affix vNext keeps its earlier value. Obj, Acting, Weapon and m_Targets are
        // not touched in either case.
        if (affix > AffixType.None)
        {
            vNext = ReadLuaVector(L, index, "Next");
            param = TableAPI.GetValue(I2V.ToInteger, L, index, "param", 0);
        }
        else
        {
            param = 0;
        }
    }

    private static NWVector ReadLuaVector(IntPtr L, int index, string key)
    {
        LuaExt.GetField(L, index, key);
        var coord = Vector.zero;
        var angle = 0f;
        // A missing or non-table field gives position zero and angle 0. The script's flat pair
        // becomes x and z, so (3, 7) is read as (3, 0, 7).
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            var v = TableAPI.GetValue(I2V.ToVector2, L, -1, "coord", OstraEngine.Vector2.Zero);
            coord = new Vector(v.X, 0, v.Y);
            angle = TableAPI.GetNumber(L, -1, "angle", 0);
        }
        // Pops the field pushed above, leaving the Lua stack at the height the caller had.
        lua_settop(L, -2);
        return new NWVector(coord, angle);
    }
}
