/*
 * Turns the stage events of one entity into what is seen and heard of it. Actions run from
 * OnActionStart through OnActionSuccess to finish, break or stop, with the animator's RELEASE flag
 * telling the later steps whether a charged action was let go. Damage and death work together
 * through m_DisplayDeath: OnHealthChanged fills it with details of the hit, and OnObjDead plays
 * the death from it. Handlers that need event data check its type first and do nothing, or only
 * part of their work, when it does not fit.
 */
using FX;
using OstraEngine;
using World.Control;

namespace World.View;

// What an entity view does on each stage event of its entity: floating numbers, hurt and death reactions with
// their sounds and effects, animator triggers and cast effects of actions, buffs, missiles, sneaking and status.
public partial class EntityView
{
    private static readonly Color HealColor = new(0f, 1f, 0f, 1f);
    private static readonly Color HurtColor = new(1f, 0f, 0f, 1f);
    private static readonly Color AmmoColor = new(1f, 0.92f, 0.016f, 1f);

    /// <summary>
    /// Handles numbers, revival and hurt reactions in that order; everything after the second
    /// change test is for losses only. The number shown is c.display, which is separate from
    /// c.change, and it appears only if the maker can select this entity.
    /// </summary>
    public override void OnHealthChanged(VarChange c)
    {
        if (m_Entity == null)
            return;
        if (c.display != 0 && m_Entity.IsSelectable(c.maker!) && hud is { } widget)
            widget.Add(c.display, c.display < 0 ? HurtColor : HealColor);
        // A gain in health revives the body only if its death has been shown and the entity counts
        // as alive again; ordinary healing passes by.
        if (c.change > 0 && m_DeathShown && m_Control && m_Entity.IsAlive(false))
            Revive();
        if (c.change >= 0)
            return;

        ObjCtrl.ShowHurtActions(this, c);
        var data = m_Entity.Data;
        if (data.GetExtend("hurtSfx") is { Length: > 0 } hurtSfx &&
            FxTool.PlaySfx(m_Entity, m_Entity, hurtSfx, FXPoint.Head) is FMODAudioEmitter emitter)
        {
            // The sound gets the share of health left: 30 of 120 gives 0.25. A limit of zero gives
            // 0 instead of a division by zero.
            emitter.SetParam("health", c.limit != 0 ? (float)c.value / c.limit : 0f);
            ObjViewExt.SetGender(emitter, m_Entity);
        }
        if (c.action is CFG_Skill skill)
        {
            var hurt = skill.hurtData;
            if (hurt != null)
            {
                if (!string.IsNullOrEmpty(hurt.sfx) &&
                    FxTool.PlaySfx(m_Entity, m_Entity, hurt.sfx, FXPoint.Head) is FMODAudioEmitter hurtEmitter)
                    hurtEmitter.SetParam("showType", data.bodyMat);
                if (hurt.GetFx(data.bodyMat) is { Length: > 0 } fx)
                    FxTool.PlayFx(c.maker ?? m_Entity, m_Entity, fx, null);
                m_DisplayDeath.force = hurt.force;
            }
            // Kept for a death that may follow: OnObjDead hands m_DisplayDeath to ShowDeadActions,
            // so it has to be filled by then.
            m_DisplayDeath.hurt = hurt;
        }
        if (m_Entity.IsAlive(false))
            return;
        if (m_Entity.L is { localMode: true } && c.action is { } action)
        {
            int type, value;
            // In local mode the death variant is picked here, and the first match wins: an action
            // with ready 1 and cast 0 gives (2, 2) even at a maxRange of 1. Without that, a
            // maxRange of 1.2 gives type 1 with a random value, and one of 5 gives (2, 3).
            if (action.ready >= 1 && action.cast == 0)
                (type, value) = (2, 2);
            else if (action.maxRange < 1.5f)
                (type, value) = (1, OstraEngine.Random.Range(0, 32));
            else
                (type, value) = (2, 3);
            m_DisplayDeath.Init(StageCtrl.P, type, value);
        }
    }

    public override void OnDuraChanged(DuraChange d)
    {
        if (m_Hud && d.change > 0 && d.ammo > 0)
            m_Hud!.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, "+{0} Ammo", d.change), AmmoColor);
    }

    public override void OnActionStart(IEventParam? param)
    {
        if (m_Entity == null || param is not Timer t)
            return;
        // Puts the agent on the logic position before the action begins, so that the model acts
        // from where the logic has it.
        if (agent is { } a && a.Enabled)
            a.Warp(StageView.Local2World(m_Entity.pos));
        var action = t.param as IAction;
        if (anim is { } animator)
        {
            // A trigger stays set until a transition uses it, so leftovers of the previous action
            // are cleared before the new motion starts; otherwise they could end it at once.
            animator.ResetTrigger(AnimParams.BREAK);
            animator.ResetTrigger(AnimParams.POST);
            animator.SetBool(AnimParams.RELEASE, false);
            if (action?.motion is { Length: > 0 } motion && AnimState.HasMotion(animator, motion))
                animator.CrossFadeInFixedTime(motion, 0.1f, -1, 0f);
        }
        FxTool.PlayFxOnStartCast(m_Entity, ObjectExt.GetRefObj(t.whom), t.param as ICastData);
    }

    public override void OnActionSuccess(IEventParam? param)
    {
        if (m_Entity == null || param is not Timer t)
            return;
        var action = t.param as IAction;
        var charged = action != null && action.oper == ACTOper.Charged;
        // Comes before the check for a target, so a charged action without one still releases its
        // animation, though it plays no cast effects.
        if (charged && anim is { } animator)
            animator.SetBool(AnimParams.RELEASE, true);
        if (t.whom == null)
            return;
        // A rider's heading is left to the vehicle. A zero direction is skipped because it gives
        // no orientation to turn to.
        if (m_Entity.vehicle == null)
        {
            var fwd = StageView.FwdLocal2World(m_Entity.forward);
            if (fwd != Vector3.Zero)
                cachedTransform.Forward = fwd;
        }
        ICastData? cast = t.param as ICastData;
        if (charged)
        {
            // The frames the charge was held choose the effects: begun at frame 100 and released
            // at 130, it is looked up with 30. If that yields another id whose configuration loads
            // as cast data, its effects replace the base action's; otherwise the base ones play.
            var frames = m_Entity.L.frameIndex - t.beginning;
            var advId = action!.GetAdvancedId(AdvancedCond.Charge, frames);
            if (advId != action.id && ConfigEntry<IAction>.Load(advId) is ICastData advanced)
                cast = advanced;
        }
        FxTool.PlayFxOnCastSuccess(m_Entity, ObjectExt.GetRefObj(t.whom), cast);
    }

    /// <summary>Lets the loop of an automatic-fire sound play out, moving it out of the effect root when asked.</summary>
    public void StopAutoFire(ICastData? cast, bool detach)
    {
        var sfx = cast?.successFx?.sfx;
        if (string.IsNullOrEmpty(sfx))
            return;
        // The running sound is found by name under the effect root, so no reference to it has to
        // be kept from the start of the action. If it is not there, nothing happens.
        var name = FxTool.ClampSfxName(this, sfx);
        var emitter = FMODMgr.Find(name, FxTool.FxRoot);
        if (!emitter)
            return;
        if (detach)
            GoTools.Attach(emitter!, null, true);
        emitter!.SetParam("autoFire", 0f);
    }

    public override void OnActionFinish(IEventParam? param)
    {
        var t = param as Timer;
        // The animator gets POST for any kind of entity. An actor whose content has a template
        // returns before the sound is stopped, so its automatic-fire loop goes on.
        anim?.SetTrigger(AnimParams.POST);
        if (m_Entity is IActor actor)
        {
            if (actor.Content.template != null)
                return;
            StopAutoFire(t?.param as ICastData, true);
        }
        else
        {
            LogMgr.W("Call OnActionFinish On {0}", m_Entity);
        }
    }

    public override void OnActionBreak(IEventParam? param)
    {
        StopAutoFire((param as Timer)?.param as ICastData, true);
        // After a release the break trigger is withheld and the motion plays out; the sound is
        // stopped either way.
        if (anim is { } animator && !animator.GetBool(AnimParams.RELEASE))
            animator.SetTrigger(AnimParams.BREAK);
    }

    /// <summary>
    /// Here the parameter is the cast data itself, not a Timer as in finish and break, and the
    /// emitter stays under the effect root.
    /// </summary>
    public override void OnActionStop(IEventParam? param) => StopAutoFire(param as ICastData, false);

    public override void OnHitTarget(IEventParam? param)
    {
        if (m_Entity == null || param is not HitEvent h)
            return;
        var target = ObjectExt.GetRefObj(h.Whom);
        // A target that has an id but no view is looked up on the stage, so that the effects get
        // an object with a view where there is one. If the lookup fails, the first reference is
        // used.
        if (target != null && target.id != 0 && target.view == null)
            target = m_Entity.L.FindById(target.id, false) ?? target;
        FxTool.PlayFxOnHitTarget(m_Entity, target, h.Fx);
    }

    public override void OnEffecting(IEventParam? param)
    {
        if (m_Entity == null || param is not SimpleBuff.Effecting e || e.Eff == null)
            return;
        var timer = e.timerUnique != null ? m_Entity.L.tmMgr.Find(e.timerUnique) : null;
        FxTool.PlayFxOnTarget(m_Entity, m_Entity, timer, e.Eff.fx, null, FXPoint.Foot);
        if (m_Entity.IsLocal() && timer != null)
        {
            // What remains of the effect, counted in frames before conversion: begun at 100 with a
            // duration of 60, it has 30 left at frame 130. Only a local entity with a running
            // timer sends the event.
            var left = CVar.F2S(timer.beginning + timer.duration - m_Entity.L.frameIndex);
            StageCtrl.SendLuaEvent("EFFECTING", e.who, e.whom, e.Eff.id, left);
        }
    }

    public override void OnFireMissile(IEventParam? param)
    {
        if (m_Entity == null || param is not Missile m || m.Sub?.Bullet?.fx is not { Length: > 0 } fx)
            return;
        // The list is borrowed from a pool and must be given back, so the loop ends with break,
        // not return. Only the first missile view found is bound to the missile, and it moves to
        // the effect root so that it no longer depends on the shooter's transform.
        var list = FxTool.GetPool();
        FxTool.PlayFx(m_Entity, m_Entity, fx, list);
        foreach (var ctrl in list)
        {
            if (ctrl is Component c && c && c.SceneObject.GetComponent<MissileView>() is { } missileView && missileView)
            {
                GoTools.Attach(missileView, FxTool.FxRoot, true);
                missileView.Subscribe(m);
                break;
            }
        }
        FxTool.ReleasePool(list);
    }

    public override void OnObjDead()
    {
        // The death reactions may recycle this view at once (bodies that are not kept), so the entity is taken now
        // and the steps on the view are skipped once it has been recycled.
        var ent = m_Entity;
        if (ent == null)
            return;
        ObjCtrl.ShowDeadActions(this, m_DisplayDeath);
        // OnHealthChanged reads this flag to tell a revival from ordinary healing.
        m_DeathShown = true;
        var data = ent.Data;
        // overrideFx suppresses only the configured effect; the death sound below plays
        // regardless.
        if (!m_DisplayDeath.overrideFx && data.GetExtend("deadFx") is { Length: > 0 } deadFx)
            FxTool.PlayFxOnTarget(ent, ent, null, deadFx, null, FXPoint.Head);
        if (data.GetExtend("deadSfx") is { Length: > 0 } deadSfx &&
            FxTool.PlaySfx(ent, ent, deadSfx, FXPoint.Head) is FMODAudioEmitter emitter)
        {
            emitter.SetParam("deadType", m_DisplayDeath.type);
            emitter.SetParam("deadSpecialType", m_DisplayDeath.value);
        }
        if (!ReferenceEquals(m_Entity, ent))
            return;
        ObjViewExt.SetFOWStatus<StageFOWExplorer>(this, false);
        ObjViewExt.SetFOWStatus<StageFOWStalker>(this, false);
        if (ent is Role role)
        {
            role.visible = true;
            FadeView(0f, 1f, 0f);
        }
        if (ent.vehicle != null)
            AsChildOfView(null);
        DisableObstacle();
    }

    // A unit that lives again stands up whole: its model is bound afresh as to a living unit, from its first pose, so
    // that its ragdoll freezes and a body that came apart is put together.
    private void Revive()
    {
        // m_Control is not null here because the caller has tested it. The pose is reset before
        // SetAction binds the model, so that the binding starts from the first pose and not from
        // the fallen one.
        m_Control!.ResetPose();
        SetAction(m_Control, null);
    }

    public override void OnObjLeave()
    {
        DisableObstacle();
        Destruct(1f);
    }

    /// <summary>
    /// Any rate below 1 sneaks, so 0.5 sets the flag and exactly 1 clears it.
    /// </summary>
    public override void OnShiftRateChange(float value) => anim?.SetBool(AnimParams.SNEAK, value < 1f);

    public override void OnStatusChange(int value)
    {
        if (!m_Control)
            return;
        // The status goes to each component on the control's own object that implements
        // IStatusAction; children are not searched.
        foreach (var action in m_Control!.SceneObject.GetComponents<IStatusAction>())
            action.OnStatusChanged(value);
    }
}
