/*
 * Each move event turns the logic destination into a world point, lets LocalObjMoving or
 * RemoteObjMoving change it through a ref, and hands it to the agent unless the agent is already
 * on its way there. The local branch checks walls and nearby roles; the remote branch closes the
 * gap to the logic position. Facing is separate: UpdateForward turns the model, as the agent's own
 * rotation is switched off in OnStart. LocalObjMoving and RemoteObjMoving read m_Agent directly,
 * so the agent property must have filled it first, as OnObjMoving does.
 */
using OstraEngine;
using World.Control;

namespace World.View;

/// <summary>
/// The view of every role: it keeps the model on the navigation mesh while it follows its logic object, handing the
/// logic destination to a navigation agent at the logic speed, warping when the model falls too far behind, and
/// turning the model after each frame.
/// </summary>
public class RoleView : EntityView
{
    private const float LOCAL_WARP = 2f;
    private const float REMOTE_WARP = 5f;
    private const float REMOTE_CATCH_UP = 1f;
    private const float CATCH_UP_RATE = 1.1f;
    private const float AUTO_DEST_SAMPLE = 0.2f;

    public Vector3 forward;
    public Vector3 autoDest;
    protected NavMeshAgent? m_Agent;
    protected Vector3 m_CacheDestina;

    public override NavMeshAgent? agent
    {
        get
        {
            // Looked up on first use and again once the cached one tests false; the getter then
            // gives a plain null, which the "is { }" patterns of the callers need.
            if (!m_Agent)
                m_Agent = SceneObject.GetComponent<NavMeshAgent>();
            return m_Agent ? m_Agent : null;
        }
    }

    public override void Subscribe(IObj o)
    {
        base.Subscribe(o);
        m_CacheDestina = StageView.Local2World(o.coord);
        if (o is IEntity ent && !ent.IsLocal())
            ObjViewExt.SetFOWStatus<StageFOWStalker>(this, true);
    }

    public override void SetAction(ObjAnim ctrl, NWObjAction? nwAction)
    {
        base.SetAction(ctrl, nwAction);
        if (m_Entity == null)
            return;
        // A rider's agent stays off, which sends OnObjMoving into its branch without an agent and
        // leaves the position to the vehicle.
        if (agent is { } a)
            a.Enabled = m_Entity is IMovable { movable: true, vehicle: null };
        if (m_Entity is IMovable mover)
            OnShiftRateChange(mover.shiftingRate);
    }

    protected override void OnStart()
    {
        if (agent is { } a)
        {
            a.UpdateRotation = false;
            a.Speed = 0f;
        }
    }

    public override void Recycle()
    {
        base.Recycle();
        if (agent is { } a)
            a.Enabled = false;
        // Zero means "no direction wanted" to UpdateForward, so a reused view does not turn
        // towards the facing of its last object.
        forward = Vector3.Zero;
        autoDest = Vector3.Zero;
    }

    public override void OnObjMoving(IEventParam? param)
    {
        if (m_Entity is not IMovable mover)
            return;
        var movingSpeed = mover.GetMovingSpeed();
        var a = agent;
        if (!IsVisible() || a == null || !a.Enabled)
        {
            // A rider whose vehicle has a view is carried by that view; setting its position here
            // would pull it off the vehicle.
            if (mover.vehicle is { } vehicle && vehicle.view != null && !vehicle.view.IsNull())
                return;
            cachedTransform.Position = StageView.Local2World(mover.pos);
            return;
        }
        // Set afresh on each event, so the catch-up factor of RemoteObjMoving does not build up
        // from one event to the next.
        a.Speed = movingSpeed;
        var dest = StageView.Local2World(mover.destination);
        if (mover.IsLocal())
        {
            LocalObjMoving(mover, ref dest);
        }
        else
        {
            // A remote object that has stopped in the logic may still have ground to cover in the
            // view, and with speed 0 the agent could not finish it.
            if (movingSpeed == 0f)
                a.Speed = mover.GetShiftingSpeed();
            RemoteObjMoving(mover, ref dest);
        }
        // With the path dropped, HasPath is false and the test below cannot skip the new
        // SetDestination, even for an unchanged destination.
        if (mover.autoMove && IsPathDirty())
        {
            a.ResetPath();
            m_CacheDestina = cachedTransform.Position;
        }
        // Both parts are needed: an equal destination without a path, as after a reset, must still
        // be sent to the agent.
        if (dest == m_CacheDestina && a.HasPath)
            return;
        m_CacheDestina = dest;
        if (!Enabled)
            a.Warp(dest);
        a.SetDestination(dest);
    }

    /// <summary>
    /// Corrects dest for the locally controlled object in order: warp if the model is over 2 units
    /// from the logic position, then auto move, then walls, then roles. The first case that applies
    /// ends the method; after a warp dest is unchanged, and OnObjMoving paths to it from the new
    /// place.
    /// </summary>
    public virtual void LocalObjMoving(IMovable mover, ref Vector3 dest)
    {
        var a = m_Agent!;
        var coordPos = StageView.Local2World(mover.coord);
        var viewPos = cachedTransform.Position;
        if (Vector3.Distance(viewPos, coordPos) > LOCAL_WARP)
        {
            a.Warp(coordPos);
            return;
        }
        if (mover.autoMove)
        {
            // An automatic destination with no mesh within 0.2 units is replaced by autoDest.
            if (!NavMesh.SamplePosition(dest, out _, AUTO_DEST_SAMPLE, a.AreaMask))
                dest = autoDest;
            return;
        }
        if (a.Raycast(dest, out var hit))
        {
            var hitPos = hit.Position;
            // A border more than 1 unit away is simply walked up to; sliding starts only near the
            // wall.
            if (Vector3.Distance(hitPos, viewPos) > 1f)
            {
                dest = hitPos;
                return;
            }
            // Sliding along a wall: step a little past the border, then one metre along its closest edge.
            var probe = hitPos + (dest - viewPos).Normalized * (a.Radius / 2f);
            dest = probe;
            if (NavMesh.FindClosestEdge(probe, out var edge, a.AreaMask))
            {
                dest = hitPos + (edge.Position - hitPos).Normalized;
                // The slide point may itself lie across another border, as in a corner, so it is
                // cut back to where the ray from the edge is blocked.
                if (NavMesh.Raycast(edge.Position, dest, out var blocked, a.AreaMask))
                    dest = blocked.Position;
            }
            return;
        }
        var local = StageView.World2Local(dest);
        if (DetectMovingObstacle(mover, ref local) != null)
            dest = StageView.Local2World(local);
    }

    public void RemoteObjMoving(IMovable mover, ref Vector3 dest)
    {
        var a = m_Agent!;
        var coordPos = StageView.Local2World(mover.coord);
        // The gap points from the logic position to the model, so a negative dot with the logic
        // forward means the model lags. With the logic at z 10, the model at z 8 and forward +z,
        // the dot is -1 and a speed of 5 becomes 5.5; a model that is ahead keeps its speed.
        var gap = cachedTransform.Position - coordPos;
        var length = gap.Magnitude;
        if (length > REMOTE_WARP)
        {
            a.Warp(coordPos);
            a.SetDestination(coordPos);
        }
        else if (length > REMOTE_CATCH_UP && Vector3.Dot(StageView.FwdLocal2World(mover.forward), gap.Normalized) < 0f)
        {
            a.Speed *= CATCH_UP_RATE;
        }
    }

    /// <summary>Steers a logic destination round live obstacle roles; gives the role that decided it, or null.</summary>
    public IObj? DetectMovingObstacle(IMovable mover, ref Vector dest) =>
        DetectMovingObstacle(mover, ref dest, StageCtrl.Instance?.SortedObjs);

    /// <summary>The same over a list of objects sorted nearest first; the scan ends at the first role out of reach.</summary>
    public static IObj? DetectMovingObstacle(IMovable mover, ref Vector dest, IReadOnlyList<IObj>? objs)
    {
        var origin = mover.coord;
        var dir = (dest - origin).normalized;
        var r = ObjectExt.GetRadius(mover);
        IObj? found = null;
        if (objs == null)
            return null;
        for (var i = 0; i < objs.Count; i++)
        {
            if (objs[i] is not Role role || ReferenceEquals(role, mover) || !role.IsAlive(false) || !role.obstacle)
                continue;
            var distance = (role.coord - origin).magnitude;
            // Reach is the sum of both radii: the distance at which the two circles touch.
            var d = r + ObjectExt.GetRadius(role);
            if (distance > d)
                break;
            var toObs = (role.coord - origin).normalized;
            var dot = Vector.Dot(dir, toObs);
            // Dead ahead, the point p below would fall on the role's own centre and give no
            // direction to push along, so the mover sidesteps at a right angle. With dir (0,0,1)
            // and d 1, dest becomes origin + (1,0,0).
            if (World.Math.IsEqual(dot, 1f))
            {
                dest = origin + new Vector(dir.z, dir.y, -dir.x) * d;
                return role;
            }
            // A role beside or behind does not matter. Otherwise dest moves to the role's circle
            // of radius d, on the side where the course passes. From the origin with dir (0,0,1),
            // a role at (0.6,0,0.8) and d 1.2, p is (0,0,1) and dest about (-0.54,0,1.18).
            if (dot > 0f)
            {
                var p = origin + dir * distance;
                dir = (p - role.coord).normalized;
                dest = role.coord + dir * d;
                found = role;
            }
        }
        return found;
    }

    /// <summary>
    /// True when a path exists but is used up: it has no corners, or the rest is within the
    /// stopping distance. Having no path gives false.
    /// </summary>
    public bool IsPathDirty()
    {
        var a = m_Agent;
        if (a == null || !a.HasPath)
            return false;
        if (a.GetCornersNonAlloc(NavMeshTools.PathCorners) == 0)
            return true;
        return a.RemainingDistance <= a.StoppingDistance;
    }

    public override void OnShiftRateChange(float value)
    {
        base.OnShiftRateChange(value);
        if (agent is { } a && m_Control)
            a.Height = value < 1f ? m_Control!.bodyHeight / 3f : m_Control!.bodyHeight;
    }

    public override void UpdateForward(float deltaTime)
    {
        if (m_Entity is not Role role || role.nHold != 0 || role.nConfine != 0 || role.vehicle != null)
            return;
        // Steered by hand, the model turns towards the forward field; while standing, on auto move
        // or remote it goes through AgentForward.
        if (role.IsLocal() && !role.autoMove && role.GetMovingSpeed() > 0f)
        {
            if (forward != Vector3.Zero)
                cachedTransform.Forward = Vector3.RotateTowards(cachedTransform.Forward, forward, role.GetAngularSpeed() * deltaTime, 1f);
            return;
        }
        AgentForward(role, deltaTime);
    }

    /// <summary>
    /// Turns towards the next corner of the path and returns true, or falls back to the base
    /// turning and returns false when there is no path to follow.
    /// </summary>
    public virtual bool AgentForward(Role? role, float deltaTime)
    {
        var a = agent;
        if (role == null || a == null || !a.HasPath)
        {
            base.UpdateForward(deltaTime);
            return false;
        }
        var look = a.SteeringTarget - cachedTransform.Position;
        // Height is dropped so that a slope does not tilt the model.
        look = new Vector3(look.X, 0f, look.Z).Normalized;
        if (look != Vector3.Zero)
            cachedTransform.Forward = Vector3.RotateTowards(cachedTransform.Forward, look, role.GetAngularSpeed() * deltaTime, 1f);
        return true;
    }

    public virtual float TurnDirect()
    {
        if (m_Entity is not ITurnable turner)
            return 0f;
        var current = cachedTransform.Forward;
        var next = Vector3.RotateTowards(current, StageView.FwdLocal2World(turner.forward), turner.GetAngularSpeed() * CVar.F2S(1), 1f);
        // The vertical part of the cross product: for level unit vectors, the sine of the angle
        // turned in this step, positive towards +x when facing +z. From (0,0,1) to about
        // (0.1,0,0.995) it gives 0.1.
        return current.Z * next.X - current.X * next.Z;
    }
}
