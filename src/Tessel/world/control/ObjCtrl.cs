using OstraEngine;
using World.View;

namespace World.Control;

/// <summary>
/// The orders that reach a unit from outside the simulation: the scripts, the keyboard, the local player's
/// automatic play and the battle sync. Each becomes a state-machine event, a movement call or an action-slot change,
/// and keeps the local player's automatic play and keyboard movement out of the way of manual orders.
/// </summary>
public static partial class ObjCtrl
{
    /// <summary>The fade time of a unit's old model when a new one replaces it.</summary>
    public const float FADING_DURA = 1.0f;

    /// <summary>Ends the local player's automatic play, as cancelled.</summary>
    public static void StopAutoPlay()
    {
        // TODO: StageCtrl.V?.SetAuto(false, Cancel 1, the empty interaction offer's type and level), once the
        // battle scene has the player view.
    }

    /// <summary>
    /// A push (towards: a screen-plane vector whose length is the strength, rated in steps of 0.1) or a walk to a
    /// stage point.
    /// </summary>
    public static void Move(IMovable unit, Vector direction, bool towards)
    {
        if (unit is CActor actor && !actor.actionable)
            return;
        if (ReferenceEquals(unit, StageCtrl.P))
            StopAutoPlay();
        if (towards)
        {
            var magnitude = direction.magnitude;
            // TODO: turn the direction about the vertical axis by the yaw of StageView's main camera, and turn the
            // result into a stage direction with StageView.FwdWorld2Local, once the battle scene has the stage view.
            var dir = direction.normalized;
            var rate = 0.1f * MathF.Round(magnitude / 0.1f, MidpointRounding.ToEven);
            ObjectExt.DoMove(unit, dir, rate, true);
            return;
        }
        // TODO: a role view that still exists takes the point, in scene coordinates (StageView.Local2World), as its
        // autoDest, once the object views exist.
        ObjectExt.DoMove(unit, direction, 1, false);
    }

    /// <summary>Stops a unit where its picture stands. A soft stay of the local player leaves automatic play alone.</summary>
    public static void Stay(IMovable? unit, bool forced)
    {
        if (unit != null && ReferenceEquals(unit, StageCtrl.P))
        {
            KeyboardInput.Instance?.CancelMoving();
            if (forced)
                StopAutoPlay();
            // TODO: also stop here while the player view exists and is in automatic play (PlayerView.autoMode).
            else if (unit.autoMove)
                return;
        }
        if (unit == null || unit.IsNull() || !unit.IsAlive(false))
            return;
        // TODO: when the unit does not move by itself and its view is a scene component that still exists, warp it
        // to the view's position in stage coordinates (StageView.World2Local), once the object views exist.
        ObjectExt.OnFSMEvent(unit, EVENT.LEAVE_MOVE);
    }

    /// <summary>Drops a one-shot order and stops moving; an idle slot forgets its weapon, target and order.</summary>
    public static void Stop(IActor actor, bool stopAuto)
    {
        if (stopAuto && ReferenceEquals(actor, StageCtrl.P))
            StopAutoPlay();
        actor.Content.Uninit(ACTOper.OneShot);
        ObjectExt.OnFSMEvent(actor, EVENT.LEAVE_MOVE);
        if (actor.Content.idle)
            actor.Content.Finish();
    }

    /// <summary>
    /// Starts an interaction. An opening takes the interaction time as its cast time, on the cached record itself;
    /// an Auto order becomes the action's own.
    /// </summary>
    public static void Interact(IActor actor, CFG_Weapon? tool, int actionId, IObj? target, ACTOper oper, int interactTime)
    {
        var config = ConfigEntry<IAction>.Load(actionId);
        if (config == null)
        {
            LogMgr.W("Interact action is NULL!");
            return;
        }
        if (config.type == ACTType.OPEN && config is CFG_Opening opening)
            opening.SetCastTime(interactTime);
        if (oper == ACTOper.Auto)
            oper = config.oper;
        ObjectExt.DoAction(actor, tool, config, target, oper);
    }

    /// <summary>Orders an attack with the human's major weapon; no action only resets the slot's order.</summary>
    public static void Attack(IActor actor, IAction? config, IObj? target, ACTOper oper)
    {
        var human = actor as Human;
        // TODO: when an action is given, the slot is idle and the actor's view is a live human view: the pose is the
        // major weapon's pose attribute when the actor has the action (HasAction), else the view detaches affixes
        // 0 and 1 and the pose is 0; then HumanView.SetPose(pose, false). Once the object views exist.
        ObjectExt.DoAction(actor, human?.Major, config, target, oper);
    }

    /// <summary>A foot ring from "FX/Common/{0}" under the scene hub, through the scene pool; null when none was made.</summary>
    public static Transform? CreateFootAura(string name)
    {
        var hub = StageView.Instance;
        var aura = GoTools.AddChild(hub ? hub!.SceneObject : null, "FX/Common/" + name, true);
        return aura ? aura!.Transform : null;
    }

    /// <summary>Sizes a foot ring to the radius; the colour is the player view's choice and does not tint it.</summary>
    public static void InitFootAura(Transform? aura, float radius, Color color)
    {
        if (!aura)
            return;
        var projector = aura!.SceneObject.GetComponentInChildren<Projector>(true);
        if (projector)
            projector!.OrthographicSize = radius;
    }
}
