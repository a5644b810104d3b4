/*
 * Answers the shared questions about stage objects (gone, alive, selectable, in range, facing) and
 * carries out their moves and actions. Queries take plain objects and test for the interface they
 * need, so an object without it gets a neutral answer such as 0 or IDLE. DoMove and DoAction first
 * ask the state machine for a transition where one is needed, and only then change the mover or
 * the actor's Content. Selection looks at both the local health and the server's last report,
 * because online the two can differ for a while. Nothing is stored here; state lives in the
 * objects passed in.
 */
using System.Collections.Generic;
using Tessel;
using Tessel.HFSM;

namespace World;

/// <summary>The shared operations on stage objects, written against the object interfaces.</summary>
public static class ObjectExt
{
    public static bool IsNull(IObj? obj) => obj == null || obj.IsNull();

    /// <summary>
    /// Asks for the local health, not the server's cached one; IsReportedDead covers the other.
    /// </summary>
    public static bool IsAlive(IObj? obj) => obj != null && obj.IsAlive(false);

    public static bool IsActing(IObj? obj) => obj is IActor actor && !actor.Content.idle;

    public static bool IsViewLoaded(IObj? obj) => obj?.view != null && obj.view.IsLoaded();

    /// <summary>Clears the caller's reference when the object is gone.</summary>
    public static IObj? Valid(ref IObj? obj)
    {
        if (IsNull(obj))
        {
            obj = null;
            return null;
        }
        return obj;
    }

    /// <summary>
    /// Two virtual objects are compared by their own Equals, so separate instances can count as the
    /// same target. A virtual object against an ordinary one falls through to the reference test.
    /// </summary>
    public static bool IsEqual(IObj? a, IObj? b)
    {
        if (a is VirtualObj va && b is VirtualObj)
            return va.Equals(b);
        return ReferenceEquals(a, b);
    }

    /// <summary>
    /// Unwraps one level only: a reference whose target is itself a reference yields that inner
    /// reference.
    /// </summary>
    public static IObj? GetRefObj(IObj? obj) => obj is IRefObj reference ? reference.target : obj;

    public static bool OnFSMEvent(IObj? obj, EVENT evt) => obj is IFSMContext context && context.OnEvent((int)evt);

    /// <summary>
    /// A machine that has not been started has no current state to ask for, so it reports IDLE, as
    /// does an object without a machine.
    /// </summary>
    public static FSM_STATE GetFSMState(IObj? obj)
    {
        if (obj is IFSMContext context && context.fsm.activated)
            return (FSM_STATE)context.fsm.GetCurrentState().id;
        return FSM_STATE.IDLE;
    }

    public static void AddHFSMState(IFSMContext ctx, BaseState state) => ctx.fsm.AddState(state);

    public static void AddHFSMEvent(IFSMContext ctx, EVENT evt, BaseState src, BaseState? dst, TransType type,
        StateTransfer? transfer) => ctx.fsm.AddEvent((int)evt, src, dst, type, transfer);

    public static float GetRadius(IObj? obj) => obj is IVolume volume ? CalcRadius(volume) : 0;

    /// <summary>
    /// Half the longer side, where GetRadius averages both: a 4 by 2 footprint gives 2 here and 1.5
    /// there.
    /// </summary>
    public static float GetOuterRadius(IObj? obj)
    {
        if (obj is not IVolume volume)
            return 0;
        var size = volume.size;
        return Math.Max(size.x, size.z) / 2;
    }

    public static bool CanAttack(IObj self, IObj? target) => CanSelect(self, target);

    public static void FinishAction(IActor actor) => actor.L.tmMgr.FinishOf(actor, "cast", null);

    public static void ChangeDura(Human human, CFG_Weapon item, int change)
    {
        // The change is applied before the event is built, so listeners receive the resulting
        // durability and ammo together with the requested change.
        item.ChangeDura(change);
        human.L.DuraChanged(human, new DuraChange(item.id, item.dat, item.Dura.GetValue(), item.Ammo.GetValue(), change));
    }

    /// <summary>
    /// advId is filled in either way; the result only tells whether the current health selects an
    /// id other than the action's own.
    /// </summary>
    public static bool GetAdvancedIdOfHealth(ILiving obj, IAction action, AdvancedCond cond, out int advId)
    {
        advId = action.GetAdvancedId(cond, obj.Health);
        return advId != action.id;
    }

    /// <summary>The pivot offset of a footprint in the object's frame: z along its forward, x to its right.</summary>
    public static Vector CalcPovit(Vector size)
    {
        if (Math.IsEqual(size.x, size.z))
            return Vector.zero;
        // Half the difference of the sides, set on the axis across the longer one: x 3 and z 1
        // give an offset of 1 along z. A square footprint needs none.
        if (size.x > size.z)
            return new Vector(0, 0, (size.x - size.z) * 0.5f);
        return new Vector((size.z - size.x) * 0.5f, 0, 0);
    }

    /// <summary>
    /// The offset is in the object's own frame, so it is turned by the forward before being added;
    /// the result changes with facing as well as position.
    /// </summary>
    public static Vector UpdateCoord(XObject obj) => obj.pos + Vector.RotateOffset(CalcPovit(obj.size), obj.forward);

    public static float CalcRadius(IVolume v)
    {
        var size = v.size;
        if (Math.IsEqual(size.x, size.z))
            return size.x / 2;
        // The mean of the two half sides: for 4 and 2, (4 + 2) / 4 = 1.5.
        return (size.x + size.z) / 4;
    }

    /// <summary>
    /// Life is not tested here, so a dead object that is still on the stage can be visible though
    /// CanSelect refuses it.
    /// </summary>
    public static bool CanVisible(IObj self, IObj? target) => target != null && !target.IsNull() && target.IsVisible(self);

    public static bool CanSelect(IObj self, IObj? target)
    {
        // The null test must come first because the later ones dereference the target. The
        // object's own IsSelectable has the last word.
        if (IsNull(target) || !target!.IsAlive(false) || IsReportedDead(target))
            return false;
        return target.IsSelectable(self);
    }

    /// <summary>
    /// Online, a living object whose health the server has already reported as gone, while the blow that shows it
    /// has still to land. It is no target any more, though its health only follows when the blow lands.
    /// </summary>
    public static bool IsReportedDead(IObj? obj) => obj is ILiving && obj.L is { localMode: false } && !obj.IsAlive(true);

    public static bool CanInteract(IObj self, IEntity? target)
    {
        if (IsNull(target) || !target!.interactable)
            return false;
        // Camp 0 and the NPC camp are open to everybody, and the own camp to its members. An
        // object of another camp can be used only once it is dead.
        var camp = target.camp;
        if (camp == 0 || camp == CVar.NPC_CAMP)
            return true;
        if (camp != self.camp)
            return !target.IsAlive(false);
        return true;
    }

    /// <summary>From self's pivot to the aim point, not normalised; self's forward when there is nothing to face.</summary>
    public static Vector CalcForward(IObj self, IObj? target)
    {
        if (target != null)
        {
            // A directional target is aimed at through its pos, other targets through their pivot.
            var aim = target is DirectionalTar ? target.pos : target.coord;
            var d = aim - self.coord;
            if (d != Vector.zero)
                return d;
        }
        return self is IEntity entity ? entity.forward : Vector.forward;
    }

    public static bool IsFaceTo(IEntity self, IObj target, IAction action)
    {
        var from = self.coord;
        var to = target.coord;
        // With both at one point there is no direction to compare, so this counts as facing.
        if (from == to)
            return true;
        // The completely-forward threshold applies only to an action with a positive ready and a
        // cast of 0; others use the ordinary one.
        var threshold = action.ready <= 0 || action.cast != 0 ? CVar.DOT_FORWARD : CVar.DOT_FORWARD_COMPLETELY;
        return Vector.Dot(self.forward, Vector.Forward(from, to)) > threshold;
    }

    /// <summary>1 too far or blocked, -1 too near, 0 in range.</summary>
    public static int Ranging(IObj self, IObj target, IAction action, float extRange)
    {
        var d = Math.Round(Distances.DistanceTo(self.coord, target), 1000);
        if (d > action.maxRange + extRange)
            return 1;
        // The line of fire is tested only for interactable entities, and before the minimum range,
        // so a blocked target that is also too near reports 1, not -1. A minRange of 0 or less
        // switches the near test off.
        if (target is IEntity entity && entity.interactable
            && self.L.Raycast(self.coord, target, action.blockLevel, out _) != null)
        {
            return 1;
        }
        if (action.minRange > 0 && d < action.minRange)
            return -1;
        return 0;
    }

    /// <summary>
    /// With towards set, direction is a heading and the mover raises ENTER_MOVE itself. Otherwise
    /// it is handed to MoveTo as the point to reach, so the event is raised here and a refusal
    /// leaves the mover alone.
    /// </summary>
    public static void DoMove(IMovable? obj, Vector direction, float rate, bool towards)
    {
        if (obj == null || !obj.IsAlive(false))
            return;
        if (towards)
        {
            obj.MoveTowards(direction, rate);
            return;
        }
        if (OnFSMEvent(obj, EVENT.ENTER_MOVE))
            obj.MoveTo(direction, 1);
    }

    /// <summary>
    /// Whether newAction may replace the running one. Idle actors and a repeat of the same action
    /// pass; Fin2Move refuses, Suc2Move refuses while the content is busy, and other modes allow
    /// it.
    /// </summary>
    public static bool IsBreakable(IActor actor, IAction? newAction)
    {
        var content = actor.Content;
        if (content.idle)
            return true;
        var action = content.action;
        if (ReferenceEquals(newAction, action))
            return true;
        var mode = action!.mode;
        if (mode == ACTMode.Fin2Move)
            return false;
        if (mode != ACTMode.Suc2Move)
            return true;
        return !content.busy;
    }

    public static void DoAction(IActor? actor, CFG_Weapon? weapon, IAction? action, IObj? target, ACTOper oper)
    {
        if (actor == null || !actor.IsAlive(false))
            return;
        // Only local actors pass through these gates; a remote actor, or a call without an action,
        // goes straight to Content.Init.
        if (action != null && actor.IsLocal())
        {
            if (!IsBreakable(actor, action))
                return;
            var isSkill = action is CFG_Skill;
            var wanted = isSkill ? FSM_STATE.ACTION : FSM_STATE.INTERACT;
            var current = GetFSMState(actor);
            // A FreeMove action needs no action state of its own, so an actor in a different state
            // is asked to leave its action and the outcome is ignored. Other modes must reach
            // their state or the call ends.
            if (action.mode == ACTMode.FreeMove)
            {
                if (current != wanted)
                    OnFSMEvent(actor, EVENT.LEAVE_ACTION);
            }
            else if (current != wanted && !OnFSMEvent(actor, isSkill ? EVENT.ENTER_ACTION : EVENT.ENTER_GATHER))
            {
                return;
            }
        }
        // Comes last, so that a refused action never reaches the content and the transition still
        // sees the previous one.
        actor.Content.Init(weapon, action, target, oper);
    }

    /// <summary>Breaks the actor's "cast" timers; with none, drops the chosen action and returns true.</summary>
    public static bool BreakAction(IActor actor)
    {
        if (actor.BreakTimerOf("cast", null) > 0)
            return false;
        actor.Content.Uninit(ACTOper.OneShot);
        return true;
    }

    /// <summary>The object that the action may hit along the line of fire from who to whom.</summary>
    public static IObj? Raycast(IObj who, IObj whom, IAction action)
    {
        // A null result means nothing stands in the way, so the intended target is kept.
        if (who.L.Raycast(who.coord, whom, action.blockLevel, out var hitPos) == null)
            return whom;
        if (whom is LocateObj)
        {
            // A location target is moved to the point of impact; the caller's own object changes.
            whom.pos = hitPos;
            return whom;
        }
        // Any other blocked target is lost, unless the action accepts an empty target, which then
        // stands at the point of impact.
        if (!action.allowNullTar)
            return null;
        return new NullTarget(hitPos, who.L);
    }

    /// <summary>
    /// The units of the sub-skill's hit area: a group for area kinds, which the caller disposes once its hit is done,
    /// else the first unit or null.
    /// </summary>
    public static IObj? GetTargetGroup(IObj self, IObj? target, CFG_SubSk subSk)
    {
        var list = TargetAlg.GetHittingTargets(self, target, subSk.Target, true);
        // The group takes over the list, so it is not released here. For a single target the first
        // unit is read before the list returns to the pool, where it may be reused.
        if (subSk.Target.rangeType > RangeType.Single)
            return new TargetGroup(list, target != null ? target.coord : self.coord, self.L);
        var first = list.Count > 0 ? list[0] : null;
        ListPool<IObj>.Release(list);
        return first;
    }
}
