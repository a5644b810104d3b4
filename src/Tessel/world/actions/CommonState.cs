/*
 * Drives an actor's ActionContent slot, where progress between frames is kept. Update leaves a
 * running cast to its timers; otherwise it brings the target into range and view, and calls
 * CastAction once the slot is ready and not cooling. Subclasses supply the movement and turning by
 * overriding the WaitFor hooks, which are called again each frame until the checks pass.
 */
using Tessel.HFSM;

namespace World;

/// <summary>
/// The local cast pipeline, run once a frame by the idle, move, action and interaction states: prepare the slot,
/// range to the target, make the action ready, face the target and start the cast on its timers.
/// </summary>
public abstract class CommonState : BaseState
{
    public override bool Update(IFSMContext context)
    {
        var actor = (IActor)context;
        var slot = actor.Content;
        var turner = actor as ITurnable;
        var mover = actor as IMovable;

        if (slot.m_Casting != null)
        {
            FaceCastTarget(actor, slot, turner);
            return true;
        }
        if (slot.template == null && slot.m_WillCast == null)
            return true;
        slot.Prepare();
        // Read only after Prepare, which works on the same slot, so an early copy could be stale.
        var a = slot.m_Casting ?? slot.m_WillCast;
        if (a == null)
            return true;

        var t = slot.currTarget;
        // An actor targeting itself is handled like one without a target: no ranging and no
        // turning.
        if (t != null && t.id != actor.id)
        {
            if (mover != null && !CloseIn(actor, slot, mover, t, a))
                return true;
            if (turner != null && turner.vehicle == null)
            {
                // Turning comes before the check, so an override that turns far enough at once
                // lets the cast go on in this same frame.
                WaitForTargetForward(turner, t);
                if (!ObjectExt.IsFaceTo(turner, t, a))
                    return true;
            }
        }
        else
        {
            if (mover != null && a.mode != ACTMode.FreeMove && mover.GetMovingSpeed() > 0)
                mover.StopMoving();
            SetActionReady(context);
        }

        if (slot.IsReady())
        {
            if (!slot.IsCooling(-1))
            {
                CastAction(actor);
            }
            else if (a.oper != ACTOper.Loop)
            {
                // A cooling action is dropped instead of waiting, except for Loop, which stays
                // prepared and is tried again next frame.
                slot.Uninit(ACTOper.OneShot);
                slot.m_WillCast = null;
                slot.oper = ACTOper.Auto;
            }
        }
        return true;
    }

    private static void FaceCastTarget(IActor actor, ActionContent slot, ITurnable? turner)
    {
        var t = slot.currTarget;
        if (t is SkillTarget skillTarget)
        {
            // A SkillTarget wraps the real target, so it is refreshed and unwrapped before the
            // direction is computed.
            skillTarget.UpdateTarget();
            t = skillTarget.target;
        }
        if (turner != null && t != null && !ReferenceEquals(t, actor))
            turner.turnForward = ObjectExt.CalcForward(actor, t);
    }

    // True when the target is in range and the actor has been made ready.
    private bool CloseIn(IActor actor, ActionContent slot, IMovable mover, IObj t, IAction a)
    {
        var ext = slot.IsPreparing() ? actor.L.G.ACTION_RANGE_ADD : 0f;
        // Movement aims at the middle of the range band: limits of 2 and 6 give 4. The sign of k
        // picks the direction, negative for too close and positive for too far.
        var r = (a.maxRange + a.minRange) / 2;
        var k = ObjectExt.Ranging(actor, t, a, ext);
        if (k == 0)
        {
            if (mover.GetMovingSpeed() > 0)
                mover.StopMoving();
            SetActionReady(actor);
            return true;
        }
        if (k < 0)
            WaitForFarther(mover, t, r);
        else
            WaitForNearer(mover, t, r);
        // Must run before nShoot is cleared below, since the count tells whether there were shots
        // to stop.
        if (slot.nShoot > 0 && slot.template != null)
            actor.L.ActionStop(actor, slot.template);
        // Zero means not ready yet, so SetActionReady will start the full ready delay again once
        // the target is back in range.
        slot.m_ReadyFrame = 0;
        slot.nShoot = 0;
        return false;
    }

    public virtual void WaitForNearer(IMovable mover, IObj target, float range)
    {
    }

    public virtual void WaitForFarther(IMovable mover, IObj target, float range)
    {
    }

    public virtual void WaitForTargetForward(ITurnable turner, IObj target)
    {
    }

    /// <summary>Sets the ready frame once and reports the action as ready.</summary>
    public static void SetActionReady(IFSMContext context)
    {
        var actor = (IActor)context;
        var slot = actor.Content;
        var a = slot.m_Casting ?? slot.m_WillCast;
        // Keeps repeated calls from pushing the ready frame back: with ready 12, a first call on
        // frame 100 sets 112, and a call on frame 101 changes nothing.
        if (slot.m_ReadyFrame != 0 || a == null)
            return;
        slot.m_ReadyFrame = actor.L.frameIndex + a.ready;
        actor.L.ActionReady(actor, a);
    }

    /// <summary>Starts the prepared action of a local actor.</summary>
    public static void CastAction(IActor actor)
    {
        // Requires a non-null m_WillCast.
        var slot = actor.Content;
        slot.nShoot++;
        slot.totalShoot++;
        var a = slot.m_WillCast!;
        slot.m_Casting = a;
        // Taken before the start callbacks run, so the check after them still reflects the weapon
        // as the cast began.
        var usable = a.UsableFor(slot.Weapon);

        var t = slot.currTarget;
        if (t != null)
        {
            a.ClampTarget(actor, ref t);
            // A charged skill gets a SkillTarget around a null target, a NullTarget or a target
            // with a non-zero id; another target with id 0 is passed on as it is.
            if (a is CFG_Skill skill && a.oper == ACTOper.Charged && !(t != null && t.id == 0 && t is not NullTarget))
                t = new SkillTarget(actor, skill, t);
            slot.currTarget = t;
            // The replacement action is used for the timers and start calls below; the swap itself
            // leaves slot.m_Casting on the prepared action.
            if (t is ILiving living)
                a = SwapByHealth(living, a);
        }

        Timer eventTimer;
        if (a.oper == ACTOper.Charged)
        {
            eventTimer = actor.NewTimer(actor, t, int.MaxValue, 1, 0)
                .SetParam(a)
                .SetIdentify("cast", Timer.GenCasting(a.id, actor.id))
                .SetEvent(TimerEvents.OnActionCharging, null, TimerEvents.OnActionCharged);
        }
        else
        {
            // Only the local target changes, so the timers get the raycast result while
            // slot.currTarget keeps the earlier one.
            if (a.cast == 0 && t != null)
                t = ObjectExt.Raycast(actor, t, a);
            eventTimer = actor.NewTimer(actor, t, a.cast, 0, 0)
                .SetParam(a)
                .SetIdentify("cast", Timer.GenCasting(a.id, actor.id))
                .SetEvent(null, TimerEvents.OnActionSuccess, null);
            actor.NewTimer(actor, t, a.post, 0, 0)
                .SetParam(a)
                .SetIdentify("cast", Timer.GenPosting(a.id, actor.id))
                .SetEvent(null, TimerEvents.OnActionFinish, TimerEvents.OnActionBreak);
        }

        a.OnStart(actor);
        actor.OnAction(a, t, ActProc.Start);
        actor.L.ActionStart(actor, eventTimer);

        if (slot.oper == ACTOper.OneShot || !usable)
            slot.Uninit(ACTOper.OneShot);
        // An instant cast ends its timer here, last, so that the start has been reported before
        // the timer finishes.
        if (a.oper != ACTOper.Charged && a.cast == 0)
            eventTimer.Finish();
    }

    /// <summary>
    /// Order is priority, as the first matching rule decides.
    /// </summary>
    private static readonly AdvancedCond[] s_HealthRules =
    {
        AdvancedCond.onHpPercent, AdvancedCond.inHpPercent, AdvancedCond.onHp, AdvancedCond.inHp,
    };

    // A health rule naming an unknown action keeps the prepared one.
    private static IAction SwapByHealth(ILiving target, IAction a)
    {
        for (var i = 0; i < s_HealthRules.Length; i++)
        {
            // A match ends the search even if its action fails to load; later rules are not tried.
            if (ObjectExt.GetAdvancedIdOfHealth(target, a, s_HealthRules[i], out var advId))
                return ConfigEntry<IAction>.Load(advId) ?? a;
        }
        return a;
    }
}
