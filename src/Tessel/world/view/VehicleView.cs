/*
 * Move events run through RoleView.OnObjMoving first, which calls the LocalObjMoving override here
 * for a local vehicle; only then are fire point, ramming or riders handled. Ramming joins two
 * steps: LocalObjMoving keeps the course towards an obstacle that may be attacked, and RamTargets
 * hits what the impact points reach once the speed is above the model's impactSpeed. Each hit
 * starts a timer on the target, which holds off the next hit and gives back the confine when it
 * ends. Facing follows the logic forward, not the agent's path.
 */
using OstraEngine;
using World.Control;

namespace World.View;

/// <summary>
/// The view of a drivable vehicle: it looks one body length ahead before it accepts a destination, rams units it
/// may attack instead of swerving round them, turns smoothly, and carries its riders' views on its ride point.
/// </summary>
public class VehicleView : RoleView
{
    public const int ParkingMask = 65536;
    private const int IMPACT_FRAMES = 15;

    public readonly Dictionary<int, Transform> sits = new();

    /// <summary>
    /// Falls back to the view's own transform while no model controller is set.
    /// </summary>
    public Transform ridePoint => m_Control ? m_Control!.body : cachedTransform;

    public override void AsParentOfView(IObjView? view)
    {
        if (agent is { } a)
            a.Enabled = true;
        if (view is Component rider && rider)
            GoTools.Attach(rider, ridePoint, false);
    }

    public override float TurnDirect() => 2f * base.TurnDirect();

    public override void OnObjTurning(IEventParam? param)
    {
        if (m_Entity is Vehicle { } vehicle && vehicle.IsLocal() && vehicle.IsMoveing())
            forward = StageView.FwdLocal2World(vehicle.GetNextFowards());
    }

    /// <summary>
    /// Unlike the base method, this one does not warp to the logic position, and at a wall it stops
    /// instead of sliding.
    /// </summary>
    public override void LocalObjMoving(IMovable mover, ref Vector3 dest)
    {
        var a = m_Agent!;
        var viewPos = cachedTransform.Position;
        if (mover.autoMove)
        {
            if (!NavMesh.SamplePosition(dest, out _, 0.2f, a.AreaMask))
                dest = autoDest;
            return;
        }
        var len = mover.size.z;
        // The ray starts one length ahead of the centre, so the nose is tested, not the middle.
        // With length 3 and dest 10 ahead, it runs from 3 to 10.
        var front = viewPos + (dest - viewPos).Normalized * len;
        // Taking ParkingMask out of the mask makes areas with that bit block the ray like a
        // border.
        if (NavMesh.Raycast(front, dest, out var hit, a.AreaMask & ~ParkingMask))
        {
            // With length 3, a hit 5 away becomes the destination, while a hit at 3 or less leaves
            // no room and the vehicle stays where it is.
            dest = Vector3.Distance(hit.Position, viewPos) > len ? hit.Position : viewPos;
            return;
        }
        var local = StageView.World2Local(dest);
        // The detour is dropped for an obstacle the vehicle may attack, so dest still leads
        // through it.
        if (DetectMovingObstacle(mover, ref local) is { } obstacle && !ObjectExt.CanAttack(mover, obstacle))
            dest = StageView.Local2World(local);
    }

    public override void OnObjMoving(IEventParam? param)
    {
        base.OnObjMoving(param);
        if (m_Entity is not Vehicle vehicle)
            return;
        if (vehicle.IsLocal() && vehicle.GetDriver() != null && m_Control is VehicleAnim driverAnim)
        {
            driverAnim.UpdateFirePoint(vehicle.forward);
            if (vehicle.GetMovingSpeed() > driverAnim.impactSpeed)
                RamTargets(vehicle, driverAnim);
        }
        else if (!vehicle.IsLocal() && !ObjectExt.IsViewLoaded(vehicle))
        {
            // RoleView.OnObjMoving leaves riders alone while their vehicle has a view, so their
            // positions are copied here. Seats count from 1 to objCount inclusive.
            for (var seat = 1; seat <= vehicle.objCount; seat++)
            {
                if (vehicle[seat]?.view is RoleView riderView && riderView)
                    riderView.cachedTransform.Position = cachedTransform.Position;
            }
        }
    }

    /// <summary>Hits every attackable unit in front of the impact points, each at most once per impact timer.</summary>
    private void RamTargets(Vehicle vehicle, VehicleAnim driverAnim)
    {
        var objs = StageCtrl.Instance?.SortedObjs;
        if (objs == null)
            return;
        var driver = vehicle.GetDriver();
        for (var i = 0; i < objs.Count; i++)
        {
            if (objs[i] is not IEntity target || vehicle.IsPassenger(target) || driver == null)
                continue;
            if (!TARSet.IsSet(driver, target, TARSet.HARM) || !ObjectExt.CanAttack(driver, target))
                continue;
            // A running ImpactParam timer marks a target already hit; without this test, each move
            // event in contact would hit it again.
            if (TimerUtils.HasTimerOn(target, typeof(ImpactParam)))
                continue;
            if (driverAnim.TryImpactObj(target, out var subId))
                ImpactObj(vehicle, target, subId);
        }
    }

    /// <summary>
    /// Raises the target's confine by one, which stops RoleView.UpdateForward from turning it, and
    /// starts the timer RamTargets looks for. A target that is not a CActor gets the timer and the
    /// sync but no confine.
    /// </summary>
    public void ImpactObj(Vehicle vehicle, IEntity target, int subId)
    {
        var actor = target as CActor;
        if (actor != null)
            actor.nConfine = actor.confineCount + 1;
        var timer = target.NewTimer(vehicle, target, IMPACT_FRAMES, 0, 0);
        timer.SetParam(new ImpactParam(Vector.zero));
        // The confine raised by the ram is lowered again however the timer ends.
        if (actor != null)
            timer.SetRecycle(s_ReleaseConfine, actor);
        StageCtrl.S?.SyncHitTarget(vehicle, new WeaponData(3, 0, 0), subId, target, target.coord);
    }

    /// <summary>
    /// The actor arrives as the argument, so one static delegate serves every hit. The count above
    /// 0 in the pattern keeps it from going negative if the confine was cleared in the meantime.
    /// </summary>
    private static readonly Action<bool, object?> s_ReleaseConfine = static (_, o) =>
    {
        if (o is CActor { confineCount: > 0 } actor)
            actor.nConfine = actor.confineCount - 1;
    };

    /// <summary>
    /// Ignores both the role and the path, and returns false in every case. A vehicle that is
    /// itself carried is not turned.
    /// </summary>
    public override bool AgentForward(Role? role, float deltaTime)
    {
        if (m_Entity is not ITurnable turner || m_Entity.vehicle != null)
            return false;
        var want = StageView.FwdLocal2World(turner.forward);
        var trans = cachedTransform;
        // Once the logic has finished its turn, the model snaps to it, except for an idle actor,
        // which eases round below.
        if (turner.forward == turner.turnForward && (m_Entity is not IActor actor || !actor.Content.idle))
        {
            if (want != Vector3.Zero)
                trans.Forward = want;
            return false;
        }
        var cur = trans.Forward;
        if (!Mathf.Approximately(cur.Y, 0f))
            cur = new Vector3(cur.X, 0f, cur.Z).Normalized;
        if (want == Vector3.Zero || want == cur)
            return false;
        // Half the length of the difference scales the turning speed: 1 for opposite directions,
        // about 0.71 at a right angle, and towards 0 as the two meet, so the turn slows to a soft
        // end.
        trans.Forward = Vector3.RotateTowards(cur, want, (cur - want).Magnitude * 0.5f * turner.GetAngularSpeed() * deltaTime, 1f);
        return false;
    }

    public override void Recycle()
    {
        // The driver still knows this view and its object here, so the engine loop can be stopped under its root.
        if (m_Control is VehicleAnim vehicleAnim)
            vehicleAnim.StopAnim();
        base.Recycle();
    }
}
