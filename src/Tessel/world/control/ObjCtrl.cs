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
        StageCtrl.V?.SetAuto(false, PlayerView.AutoRet.Cancel, OperData.Empty);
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
            var dir = StageView.FwdWorld2Local(ByCameraYaw(direction).Normalized);
            var rate = 0.1f * MathF.Round(magnitude / 0.1f, MidpointRounding.ToEven);
            ObjectExt.DoMove(unit, dir, rate, true);
            return;
        }
        if (unit.view is RoleView roleView && roleView)
            roleView.autoDest = StageView.Local2World(direction);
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
            else if ((StageCtrl.V?.autoMode ?? false) || unit.autoMove)
                return;
        }
        if (unit == null || unit.IsNull() || !unit.IsAlive(false))
            return;
        if (!unit.autoMove && unit.view is Component view && view)
            unit.WarpAt(StageView.World2Local(view.Transform.Position));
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
        if (config != null && actor.Content.idle && actor.view is HumanView view && view)
        {
            var pose = 0;
            if (actor.HasAction(config.id) && human != null)
            {
                pose = (int)human.Major.attrs[ATTR.pose];
            }
            else
            {
                view.DetachAffix(0);
                view.DetachAffix(1);
            }
            view.SetPose(pose, false);
        }
        ObjectExt.DoAction(actor, human?.Major, config, target, oper);
    }

    /// <summary>A screen-plane vector turned about the vertical axis by the yaw of the scene's main camera.</summary>
    public static Vector3 ByCameraYaw(Vector direction)
    {
        var cam = StageView.Instance?.mainCam;
        var yaw = cam ? cam!.Transform.EulerAngles.Y : 0f;
        return Quaternion.Euler(0, yaw, 0) * new Vector3(direction.x, 0, direction.z);
    }

    /// <summary>
    /// Whether the player can go for the target: a fixed target is asked of the navigation; otherwise the player
    /// view's own model view takes the target's position (or its own) as its destination, and the answer is yes.
    /// </summary>
    public static bool CheckTargetReachable(PlayerView? view, IObj? target)
    {
        var point = view ? view!.Transform.Position : Vector3.Zero;
        if (target != null)
        {
            if (view && target.id > 0 && target is not IMovable)
                return view!.IsTargetReachable(target);
            point = StageView.Local2World(target.coord);
        }
        if (view && view!.refView is RoleView roleView && roleView)
            roleView.autoDest = point;
        return true;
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
