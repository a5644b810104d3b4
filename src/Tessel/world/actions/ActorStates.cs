/*
 * Drives what an actor does in each phase of a state machine: standing, walking, fighting,
 * gathering, seeking a target or carrying out casts started by the network layer. The standing,
 * moving and acting states override members of CommonState, while the seeking state ranges and
 * walks in its own Update. The remote state works through static calls: PrepareAction fills the
 * actor's Content slot, then CastAction starts the slot's action, sets its timers and reports the
 * start. All of them work on the actor passed in, which must offer the interfaces it is cast to.
 */
using System.Globalization;
using Tessel.HFSM;

namespace World;

/// <summary>Standing: stops the actor on entry and turns it toward its target.</summary>
public class HFSM_IdleState : CommonState
{
    public override int id => (int)FSM_STATE.IDLE;

    public override void Enter(IFSMContext context)
    {
        if (context is IMovable mover)
            mover.StopMoving();
    }

    public override void WaitForTargetForward(ITurnable turner, IObj target) =>
        turner.turnForward = ObjectExt.CalcForward(turner, target);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[站立: id={0}]", id);
}

/// <summary>Moving: the common pipeline, until the actor has reached its destination.</summary>
public class HFSM_MoveState : CommonState
{
    public override int id => (int)FSM_STATE.MOVE;

    public override bool Update(IFSMContext context)
    {
        base.Update(context);
        var mover = (IMovable)context;
        // Compared after the base update, so a destination set there counts at once. The result is
        // true while the actor is still under way.
        return mover.destination != mover.coord;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[移动: id={0}]", id);
}

/// <summary>Acting: walks into range, backs off from a target that is too near and turns toward it.</summary>
public class HFSM_ActionState : CommonState
{
    public override int id => (int)FSM_STATE.ACTION;

    public override void Enter(IFSMContext context) => ((IActor)context).Content.UnsetReady();

    public override void WaitForNearer(IMovable mover, IObj target, float range) => mover.MoveTo(target.coord, 1);

    public override void WaitForFarther(IMovable mover, IObj target, float range)
    {
        // Half the longer of the x and z sides makes range count from the target's edge. A 4 by 2
        // target with range 3 gives h = 2 and a point 5 from its coordinate; a target without
        // volume counts as a point.
        var h = target is IVolume volume ? Math.Max(volume.size.x, volume.size.z) / 2 : 0f;
        mover.MoveTo(AwayFrom(mover, target) * (range + h) + target.coord, 1);
    }

    public override void WaitForTargetForward(ITurnable turner, IObj target) =>
        turner.turnForward = ObjectExt.CalcForward(turner, target);

    /// <summary>The unit direction from the target to the mover; the mover's forward reversed when they coincide.</summary>
    internal static Vector AwayFrom(IMovable mover, IObj target)
    {
        var from = target.coord;
        var to = mover.coord;
        // Equal points have no direction between them, so this case is settled before
        // Vector.Forward is called.
        if (from == to)
            return mover.forward * -1f;
        return Vector.Forward(from, to);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[战斗: id={0}]", id);
}

/// <summary>Gathering and picking up: the action state under its own id.</summary>
public class HFSM_InteractState : HFSM_ActionState
{
    public override int id => (int)FSM_STATE.INTERACT;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[采集: id={0}]", id);
}

/// <summary>Walks until the target is in range; entered only by a script event.</summary>
public class HFSM_SeekState : BaseState
{
    public override int id => (int)FSM_STATE.SEEK;

    public override bool Update(IFSMContext context)
    {
        var actor = (IActor)context;
        var slot = actor.Content;
        // Prepare comes first, so the action and target read below are the ones it leaves in the
        // slot.
        slot.Prepare();
        var a = slot.m_Casting ?? slot.m_WillCast;
        var t = slot.currTarget;
        if (a == null || t == null || ReferenceEquals(t, actor))
            return false;
        if (actor is not IMovable mover)
            return true;
        // Zero is in range and ends the seeking, below zero is too near, above zero too far. With
        // ranges 2 and 6 a retreat aims at (6 + 2) / 2 = 4 plus the target's radius.
        var k = ObjectExt.Ranging(actor, t, a, 0);
        if (k == 0)
            return false;
        if (k < 0)
            WaitForFarther(mover, t, (a.maxRange + a.minRange) / 2);
        else
            WaitForNearer(mover, t);
        return true;
    }

    /// <summary>
    /// Aims 0.1 short of the target's coordinate, on the mover's side, so that the two do not end
    /// on the same point.
    /// </summary>
    private static void WaitForNearer(IMovable mover, IObj target)
    {
        var from = target.coord;
        var to = mover.coord;
        mover.MoveTo(from + Vector.Forward(from, to) * 0.1f, 1);
    }

    private static void WaitForFarther(IMovable mover, IObj target, float range)
    {
        var h = ObjectExt.GetRadius(target);
        mover.MoveTo(HFSM_ActionState.AwayFrom(mover, target) * (range + h) + target.coord, 1);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[寻找: id={0}]", id);
}

/// <summary>The state of actors driven by the server; the network layer starts their casts.</summary>
public class HFSM_RemoteState : BaseState
{
    public override int id => (int)FSM_STATE.REMOTE;

    /// <summary>The sync start time, -1 until the battle sync starts.</summary>
    public long syncStart = -1;

    public static void PrepareAction(IActor actor, CFG_Weapon? weapon, IAction? action, IObj? target, bool instanly)
    {
        if (action == null)
            return;
        var slot = actor.Content;
        // Read while the slot still holds the previous action, since Init below is handed the new
        // value. A cancelled slot turns the next action into a single shot, whatever its own oper.
        var oper = slot.oper == ACTOper.Cancelled ? ACTOper.OneShot : action.oper;
        slot.Finish();
        slot.Init(weapon, action, target, oper);
        slot.instanly = instanly;
        slot.Prepare();
        // Listeners hear of readiness before CastAction reports the start.
        actor.L.ActionReady(actor, action);
        CastAction(actor, instanly);
    }

    public static void CastAction(IActor actor, bool instanly)
    {
        var slot = actor.Content;
        var alive = actor.IsAlive(true);
        var a = slot.Start(null);
        if (a == null)
            return;
        var t = slot.currTarget;
        if (t != null)
        {
            // The clamped target is written back, so that the slot, the timers and the start
            // events all use the same one.
            a.ClampTarget(actor, ref t);
            slot.currTarget = t;
        }
        if (actor is ITurnable turner && t != null && !ReferenceEquals(t, actor) && a.mode != ACTMode.FreeMove)
            turner.turnForward = t.coord - actor.coord;
        var tag = alive ? "cast" : "";

        Timer eventTimer;
        if (instanly)
        {
            // Both timers start now, so post runs from the start of the cast and not from its end:
            // cast 10 and post 25 give success at 10 and finish at 25.
            eventTimer = actor.NewTimer(actor, t, a.cast, 0, 0)
                .SetParam(a)
                .SetIdentify(tag, Timer.GenCasting(a.id, actor.id))
                .SetEvent(null, TimerEvents.OnActionSuccess, null);
            actor.NewTimer(actor, actor, a.post, 0, 0)
                .SetParam(a)
                .SetIdentify(tag, Timer.GenPosting(a.id, actor.id))
                .SetEvent(null, TimerEvents.OnActionFinish, TimerEvents.OnActionBreak);
            if (slot.oper == ACTOper.OneShot)
                slot.Uninit(ACTOper.OneShot);
        }
        else
        {
            // Here the cast has no end of its own: it waits until the timer is stopped, and finish
            // and break share one handler.
            eventTimer = actor.NewTimer(actor, t, int.MaxValue, 1, 0)
                .SetParam(a)
                .SetIdentify(tag, Timer.GenCasting(a.id, actor.id))
                .SetEvent(TimerEvents.OnActionWating, TimerEvents.OnActionWaitStop, TimerEvents.OnActionWaitStop);
        }
        // OnStart precedes both reports because it may change the action, as CFG_Skill does when
        // it picks its motion.
        a.OnStart(actor);
        actor.OnAction(a, t, ActProc.Start);
        actor.L.ActionStart(actor, eventTimer);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[远端: id={0}]", id);
}
