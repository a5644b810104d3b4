/*
 * Turns the local player's action callbacks into StageCtrl.S sync calls and Lua events. The start,
 * success, break and finish handlers unpack a Timer, where who is the caster, whom the target and
 * param the action; any other payload is dropped. An action without cast time is settled in
 * OnActionStart, one with a cast or a charge in OnActionSuccess, and CheckHitReedbed runs at that
 * same point. While StageCtrl.S is null the sync calls are skipped, but the Lua events still go
 * out.
 */
using OstraEngine;
using World.Control;

namespace World.View;

// The local player's action events become battle-sync calls and script events; burning reeds is reported here.
public partial class PlayerView
{
    private static WeaponData WeaponOf(ActionContent content) => content.Weapon;

    public override void OnTargetUpdate(IObj? target)
    {
        if (entity is not CActor actor || StageCtrl.S is not { } sync)
            return;
        var content = actor.Content;
        // With no running action the pending cast is used, so a target change before the cast
        // begins is still passed on.
        var action = content.action ?? content.m_WillCast;
        if (action is null)
            return;
        sync.objAction.SetLookTarget(actor, WeaponOf(content), action, target);
    }

    public override void OnActionReady(IEventParam? param)
    {
        // Actions without a ready phase stop here, because OnActionStart sends their start
        // message.
        if (param is not IAction action || action.ready <= 0 || entity is not CActor actor)
            return;
        StageCtrl.S?.SyncActionStart(actor, WeaponOf(actor.Content), action, actor.Content.currTarget as IEntity, false);
    }

    public override void OnActionStart(IEventParam? param)
    {
        if (param is not Timer timer || timer.who is not CActor caster || timer.param is not IAction action)
            return;
        var content = caster.Content;
        var target = timer.whom is { } whom ? ObjectExt.GetRefObj(whom) : null;
        var sync = StageCtrl.S;

        if (action is CFG_Skill skill && caster is Human human && ReferenceEquals(content.Weapon, human.Major)
            && m_RefView is { hud: { } hud } && skill.cost > 0 && human.Major.Ammo.IsEmpty())
            hud.Add("RELOAD", Color.Red);

        // True for an action that takes effect at once. A charged action gives false even with
        // cast 0, since its final id is known only on release.
        var actMode = action.cast == 0 && action.oper != ACTOper.Charged;
        // With a ready phase, OnActionReady has already sent the start, so an instant action whose
        // nShoot is 1 sends only its outcome below. The other cases send a start from here.
        if (!actMode || action.ready <= 0 || content.nShoot != 1)
        {
            if (actMode && target is not null)
                CheckHitReedbed(target, content.Weapon, action);
            sync?.SyncActionStart(caster, WeaponOf(content), action, target, actMode);
        }
        else if (target is not null)
        {
            CheckHitReedbed(target, content.Weapon, action);
            sync?.SyncActionSuccess(caster, WeaponOf(content), action.id, action.type, target);
        }
        else
        {
            // The start was already announced and there is no target to report a success on, so it
            // is taken back.
            sync?.SyncCancelCast(caster, action.id);
        }

        var id = (float)(obj?.id ?? 0);
        if (target is not null)
            StageCtrl.SendLuaEvent("ACTION_START", id, (float)action.id, (float)action.cast, (float)target.id);
        else
            StageCtrl.SendLuaEvent("ACTION_START", id, (float)action.id, (float)action.cast);
    }

    public override void OnActionSuccess(IEventParam? param)
    {
        if (param is not Timer timer || timer.who is not CActor caster || timer.param is not IAction action)
            return;
        var content = caster.Content;
        // The counterpart of actMode in OnActionStart: instant actions were handled there, and
        // reporting them here would count them twice.
        if (action.cast > 0 || action.oper == ACTOper.Charged)
        {
            // A charged action's id depends on the frames held: begun at frame 100 and released at
            // 145, it passes 45 to GetAdvancedId.
            var id = action.oper == ACTOper.Charged
                ? action.GetAdvancedId(AdvancedCond.Charge, caster.L.frameIndex - timer.beginning)
                : action.id;
            var target = timer.whom is { } whom ? ObjectExt.GetRefObj(whom) : null;
            if (target is not null)
                CheckHitReedbed(target, content.Weapon, action);
            StageCtrl.S?.SyncActionSuccess(caster, WeaponOf(content), id, action.type, target);
        }
        StageCtrl.SendLuaEvent("ACTION_SUCCESS", (float)(obj?.id ?? 0), (float)(content.Weapon?.id ?? 0), (float)action.id,
            (float)action.cooldown);
    }

    public override void OnActionBreak(IEventParam? param)
    {
        if (param is not Timer timer || timer.who is not CActor caster || timer.param is not IAction action)
            return;
        // A break during the release is not reported.
        if (StageView.GetUnitView(caster) is { anim: { } animator } && animator.GetBool(AnimParams.RELEASE))
            return;
        StageCtrl.S?.SyncCancelCast(caster, action.id);
        // Frames of the cast that were left: begun at 100 with cast 30 and broken at 110 gives 20.
        // It is negative when the break comes after the cast's end.
        var left = (float)(timer.beginning + action.cast - caster.L.frameIndex);
        var id = (float)(obj?.id ?? 0);
        if (timer.whom is { } whom)
            StageCtrl.SendLuaEvent("ACTION_BREAK", id, (float)action.id, left, (float)whom.id);
        else
            StageCtrl.SendLuaEvent("ACTION_BREAK", id, (float)action.id, left);
    }

    public override void OnActionFinish(IEventParam? param)
    {
        if (param is not Timer timer || timer.who is not CActor caster || timer.param is not IAction action)
            return;
        StageCtrl.SendLuaEvent("ACTION_FINISH", (float)caster.id, (float)action.id);
    }

    /// <summary>A stopped looping action is reported as ended.</summary>
    public void OnActionStop(IObj o, IEventParam? param)
    {
        if (o is not CActor actor || param is not IAction action)
            return;
        if (action.oper == ACTOper.Loop)
            StageCtrl.S?.SyncStopCast(actor, action.id);
    }

    public override void OnHitTarget(IEventParam? param)
    {
        if (param is not HitEvent hit || hit.Who is not CActor caster || hit.Fx is not CFG_SubSk sub)
            return;
        // Gates the sync calls only; the lock-on at the end runs for hits without impact too.
        var synced = sub.Bullet is { HasImpact: true };
        var skillId = sub.UpDS?.id ?? 0;
        IObj? hitTarget;
        if (hit.Whom is TargetGroup group)
        {
            hitTarget = null;
            foreach (var member in group)
            {
                // The first member stands for the whole group in the lock-on below, while each
                // member is synced on its own.
                hitTarget ??= member;
                if (synced)
                    StageCtrl.S?.SyncHitTarget(caster, hit.tool, skillId, member, Vector.zero);
            }
        }
        else
        {
            hitTarget = hit.Whom is { } whom ? ObjectExt.GetRefObj(whom) : null;
            if (synced)
                StageCtrl.S?.SyncHitTarget(caster, hit.tool, skillId, hit.Whom, Vector.zero);
        }
        // A hit moves the lock only when the present one cannot be attacked, so a locked enemy is
        // not lost by hitting another. Assigning the property, not the field, also updates the
        // rings and tells the scripts.
        if (StageCtrl.Settings is { focus_lockOnHit: true } && hitTarget is not null && obj is { } me
            && !ObjectExt.CanAttack(me, m_LockedTarget) && ObjectExt.CanAttack(me, hitTarget) && hitTarget.camp != me.camp)
            lockedTarget = hitTarget;
    }

    /// <summary>Reports the reed beds that a reed-burning weapon hits as successes of the burn skill.</summary>
    public void CheckHitReedbed(IObj? target, CFG_Weapon? weapon, IAction action)
    {
        // Without a target no reeds are hit.
        if (target is null || entity is not { } self)
            return;
        // The group is disposed when the method returns, so it must not be kept. An action that is
        // no skill is passed as null.
        using var group = TargetAlg.GetReedbedTarget(self, target, weapon, action as CFG_Skill);
        if (group is null)
            return;
        var aim = target.coord;
        var stage = self.L;
        foreach (var o in group)
        {
            if (o is not ReedHit reed)
                continue;
            // Picks the bed's cell nearest to the aim: cells 5 and 3 away give the second. Ties
            // keep the earlier cell, and a bed without cells keeps the aim point itself.
            var best = aim;
            var bestDist = float.MaxValue;
            foreach (var cell in reed.hitGrids)
            {
                var d = Vector.Distance(cell, aim);
                if (d < bestDist)
                {
                    bestDist = d;
                    best = cell;
                }
            }
            // Must be set before the sync call, which gets the reed as its target, and before the
            // local update below, which copies this position.
            reed.pos = best;
            StageCtrl.S?.SyncActionSuccess(self, weapon, stage.G.SKILL_ID_BURN_REED, ACTType.SKILL, reed);
            // In local mode the bed's object is updated right here, re-initialised with status 0
            // at the chosen cell.
            if (stage.localMode && stage.FindById(reed.id, false) is ReedObj reedObj)
            {
                var data = new BaseData { id = reedObj.id, dat = 0, camp = reedObj.camp, master = 0, pos = reed.pos, status = 0 };
                reedObj.InitBase(stage, data, reedObj.Data, false);
            }
        }
    }
}
