using System.Collections;
using OstraEngine;

/// <summary>
/// Operations over the navigation mesh and its agents: a reachability probe, a shared path and corner buffer so that
/// callers test paths without allocating, five movers that carry an agent's object across an off-mesh link, and
/// copying an agent's or an obstacle's settings. The movers move only the object; they never tell the agent that the
/// link was crossed. <see cref="TmpPath"/> and <see cref="PathCorners"/> are overwritten by every user.
/// </summary>
public static class NavMeshTools
{
    private const float TURN_SPEED = 10f;

    /// <summary>The most moves a drop-down makes within its one frame.</summary>
    private const int MAX_DROP_MOVES = 10000;

    private static NavMeshPath? s_TmpPath;

    public static NavMeshPath TmpPath => s_TmpPath ??= new NavMeshPath();

    public static readonly Vector3[] PathCorners = new Vector3[32];

    /// <summary>
    /// Whether the agent can walk to a point near <paramref name="dest"/>: probes 0.1 and 0.3 m from it towards the
    /// agent, then 0.3 m turned by 120 and 240 degrees. <paramref name="dest"/> becomes the point reached, or the last probe.
    /// </summary>
    public static bool IsReachable(NavMeshAgent agent, ref Vector3 dest, float maxDistance)
    {
        var origin = dest;
        var toAgent = agent.Transform.Position - origin;
        var v = toAgent.SqrMagnitude > 0f ? toAgent.Normalized : Vector3.Zero;
        if (INTERNAL_IsReachable(agent, origin + 0.1f * v, maxDistance, out dest))
            return true;
        if (INTERNAL_IsReachable(agent, origin + 0.3f * v, maxDistance, out dest))
            return true;
        if (INTERNAL_IsReachable(agent, AdjustDest(origin, 0.3f * v, 120f), maxDistance, out dest))
            return true;
        return INTERNAL_IsReachable(agent, AdjustDest(origin, 0.3f * v, 240f), maxDistance, out dest);
    }

    /// <summary>One probe: the mesh point nearest <paramref name="dest"/> in the agent's areas, and a path that ends on it.</summary>
    public static bool INTERNAL_IsReachable(NavMeshAgent agent, Vector3 dest, float maxDistance, out Vector3 finalDest)
    {
        finalDest = dest;
        // The blocked area is built into the mesh but walked by no agent, whatever its mask says.
        var areaMask = agent.AreaMask & NavMeshAreas.AgentMask;
        if (!NavMesh.SamplePosition(dest, out var hit, maxDistance, areaMask))
            return false;
        var path = TmpPath;
        if (!NavMesh.CalculatePath(agent.Transform.Position, hit.Position, areaMask, path))
            return false;
        var count = path.GetCornersNonAlloc(PathCorners);
        if (count == 0 || PathCorners[count - 1] != hit.Position)
            return false;
        finalDest = hit.Position;
        return true;
    }

    /// <summary><paramref name="dest"/> plus <paramref name="forward"/> turned by <paramref name="angle"/> degrees about the vertical.</summary>
    public static Vector3 AdjustDest(Vector3 dest, Vector3 forward, float angle) => dest + Quaternion.AngleAxis(angle, Vector3.Up) * forward;

    /// <summary>Walks straight to the end at the agent's speed, with the time step of its first frame.</summary>
    public static IEnumerator OffMeshLinkNormal(NavMeshAgent agent, Vector3 endPos) => Walk(agent, endPos);

    public static IEnumerator JumpAcross(NavMeshAgent agent, Vector3 endPos) => Walk(agent, endPos);

    /// <summary>Puts the object at the end point and waits one frame.</summary>
    public static IEnumerator Blink(NavMeshAgent agent, Vector3 endPos)
    {
        if (agent)
            agent.Transform.Position = endPos;
        yield return null;
    }

    /// <summary>
    /// Walks the whole way within one frame, then waits one frame. Without speed, or with a step too short to arrive
    /// in <see cref="MAX_DROP_MOVES"/> moves, it puts the object at the end rather than loop for ever.
    /// </summary>
    public static IEnumerator DropDown(NavMeshAgent agent, Vector3 endPos)
    {
        if (agent)
        {
            var transform = agent.Transform;
            var step = Time.DeltaTime;
            var direction = Horizontal(transform.Position, endPos);
            var stepLength = agent.Speed * step;
            var moves = stepLength > 0f ? Vector3.Distance(transform.Position, endPos) / stepLength : float.PositiveInfinity;
            if (moves <= MAX_DROP_MOVES)
                for (var i = 0; i <= MAX_DROP_MOVES && transform.Position != endPos; i++)
                    TurnAndMove(transform, direction, endPos, agent.Speed, step);
            if (transform.Position != endPos)
                transform.Position = endPos;
        }
        yield return null;
    }

    /// <summary>
    /// A ballistic jump with apex <paramref name="h"/> above the start (at least the rise to the end) under gravity
    /// <paramref name="g"/>; it ends once the object is not above the end and no longer rising, without snapping to it.
    /// Without gravity it puts the object at the end; an apex below the start counts as the start.
    /// </summary>
    public static IEnumerator JumpDowm(NavMeshAgent agent, Vector3 endPos, float h, float g)
    {
        if (!agent)
            yield break;
        var transform = agent.Transform;
        if (g <= 0f)
        {
            transform.Position = endPos;
            yield break;
        }
        var start = transform.Position;
        var direction = Horizontal(start, endPos);
        var ls = new Vector2(endPos.X - start.X, endPos.Z - start.Z).Magnitude;
        var lh = endPos.Y - start.Y;
        h = MathF.Max(MathF.Max(h, lh), 0f);
        var vh = MathF.Sqrt(2f * g * h);
        var vs = ls / (MathF.Sqrt(2f * h / g) + MathF.Sqrt(2f * (h - lh) / g));
        while (agent && (endPos.Y < transform.Position.Y || vh > 0f))
        {
            var t = Time.DeltaTime;
            Turn(transform, direction, t);
            var displacement = direction * (t * vs) + Vector3.Up * (vh * t - 0.5f * g * t * t);
            vh -= g * t;
            transform.Position += displacement;
            yield return null;
        }
    }

    public static void CopyFrom(this NavMeshAgent self, NavMeshAgent tarAgent)
    {
        self.Radius = tarAgent.Radius;
        self.Height = tarAgent.Height;
        self.BaseOffset = tarAgent.BaseOffset;
        self.Speed = tarAgent.Speed;
        self.AngularSpeed = tarAgent.AngularSpeed;
        self.Acceleration = tarAgent.Acceleration;
        self.StoppingDistance = tarAgent.StoppingDistance;
        self.AutoBraking = tarAgent.AutoBraking;
        self.ObstacleAvoidanceType = tarAgent.ObstacleAvoidanceType;
        self.AvoidancePriority = tarAgent.AvoidancePriority;
        self.AutoTraverseOffMeshLink = tarAgent.AutoTraverseOffMeshLink;
        self.AutoRepath = tarAgent.AutoRepath;
        self.AreaMask = tarAgent.AreaMask;
    }

    public static void CopyFrom(this NavMeshObstacle self, NavMeshObstacle tarObstacle)
    {
        self.Carving = tarObstacle.Carving;
        self.CarvingMoveThreshold = tarObstacle.CarvingMoveThreshold;
        self.Height = tarObstacle.Height;
        self.Radius = tarObstacle.Radius;
        self.Velocity = tarObstacle.Velocity;
        self.CarveOnlyStationary = tarObstacle.CarveOnlyStationary;
        self.CarvingTimeToStationary = tarObstacle.CarvingTimeToStationary;
        self.Center = tarObstacle.Center;
        self.Shape = tarObstacle.Shape;
        self.Size = tarObstacle.Size;
    }

    private static IEnumerator Walk(NavMeshAgent agent, Vector3 endPos)
    {
        if (!agent)
            yield break;
        var transform = agent.Transform;
        var step = Time.DeltaTime;
        var direction = Horizontal(transform.Position, endPos);
        while (agent && transform.Position != endPos)
        {
            TurnAndMove(transform, direction, endPos, agent.Speed, step);
            if (transform.Position == endPos)
                yield break;
            yield return null;
        }
    }

    private static void TurnAndMove(Transform transform, Vector3 direction, Vector3 endPos, float speed, float step)
    {
        Turn(transform, direction, step);
        transform.Position = Vector3.MoveTowards(transform.Position, endPos, speed * step);
    }

    private static void Turn(Transform transform, Vector3 direction, float step)
    {
        if (direction.SqrMagnitude > 0f)
            transform.Forward = Vector3.RotateTowards(transform.Forward, direction, TURN_SPEED * step, 0f);
    }

    /// <summary>The unit vector towards the end point taken at the current height.</summary>
    private static Vector3 Horizontal(Vector3 from, Vector3 to)
    {
        var flat = new Vector3(to.X, from.Y, to.Z) - from;
        return flat.SqrMagnitude > 0f ? flat.Normalized : Vector3.Zero;
    }
}
