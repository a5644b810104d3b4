namespace OstraEngine;

public enum ObstacleAvoidanceType
{
    NoObstacleAvoidance = 0,
    LowQualityObstacleAvoidance = 1,
    MedQualityObstacleAvoidance = 2,
    GoodQualityObstacleAvoidance = 3,
    HighQualityObstacleAvoidance = 4,
}

/// <summary>
/// Walks its scene object along a path over the navigation mesh at <see cref="Speed"/>, every frame, and leaves turning
/// to its owner. A new destination takes the path from where the agent stands, so frequent orders do not stutter; the
/// path is gone on arrival and found again when the mesh is rebuilt. Agents do not avoid one another. Calls made while
/// off the mesh answer false or nothing; they never throw.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    public float BaseOffset { get; set; }

    public float Speed { get; set; } = 3.5f;

    public float AngularSpeed { get; set; } = 120f;

    /// <summary>Kept for callers; the agent walks at its full speed from the first frame, so orders never lag.</summary>
    public float Acceleration { get; set; } = 8f;

    public float StoppingDistance { get; set; }

    public bool AutoBraking { get; set; } = true;

    public ObstacleAvoidanceType ObstacleAvoidanceType { get; set; } = ObstacleAvoidanceType.HighQualityObstacleAvoidance;

    public int AvoidancePriority { get; set; } = 50;

    public bool AutoTraverseOffMeshLink { get; set; } = true;

    public bool AutoRepath { get; set; } = true;

    /// <summary>The areas the agent walks on; the blocked area is never among them.</summary>
    public int AreaMask { get; set; } = NavMesh.AllAreas;

    public int AgentTypeId { get; set; }

    public bool UpdatePosition { get; set; } = true;

    /// <summary>Kept for callers; the agent never turns its transform.</summary>
    public bool UpdateRotation { get; set; } = true;

    public bool IsStopped { get; set; }

    private readonly NavMeshPath path = new();
    private int corner;
    private Vector3 destination;
    private bool hasDestination;
    private int meshVersion;

    /// <summary>True while the agent waits at the start of an off-mesh link for its owner to carry it over.</summary>
    public bool IsOnOffMeshLink { get; private set; }

    /// <summary>The far end of the link the agent waits at.</summary>
    public Vector3 OffMeshLinkEnd { get; private set; }

    /// <summary>Puts the agent at the far end of the link it waits at and lets it walk on.</summary>
    public void CompleteOffMeshLink()
    {
        if (!IsOnOffMeshLink)
            return;
        IsOnOffMeshLink = false;
        Transform.Position = OffMeshLinkEnd + new Vector3(0f, BaseOffset, 0f);
        if (corner < path.CornerCount && NavGeometry.FlatDistance(path.CornerList[corner], OffMeshLinkEnd) < 1e-3f)
            corner++;
    }

    public bool HasPath => path.CornerCount > 1 && corner < path.CornerCount;

    public NavMeshPathStatus PathStatus => path.Status;

    public NavMeshPath Path => path;

    public bool IsOnNavMesh { get; private set; }

    public Vector3 Velocity { get; private set; }

    public Vector3 Destination
    {
        get => hasDestination ? destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>The corner the agent walks toward; its own position when it has no path.</summary>
    public Vector3 SteeringTarget => HasPath ? path.CornerList[corner] : Transform.Position;

    /// <summary>The length of what is left of the path; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
                return 0f;
            var position = Transform.Position;
            var total = NavGeometry.FlatDistance(position, path.CornerList[corner]);
            for (var i = corner + 1; i < path.CornerCount; i++)
                total += NavGeometry.FlatDistance(path.CornerList[i - 1], path.CornerList[i]);
            return total;
        }
    }

    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X + target.Y + target.Z))
            return false;
        destination = target;
        hasDestination = true;
        return Repath();
    }

    public void ResetPath()
    {
        IsOnOffMeshLink = false;
        path.ClearCorners();
        corner = 0;
        hasDestination = false;
        Velocity = Vector3.Zero;
    }

    /// <summary>Finds a path from where the agent stands without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return NavMesh.CalculatePath(Transform.Position, target, EffectiveMask, result) && result.Status == NavMeshPathStatus.PathComplete;
    }

    /// <summary>Copies what is left of the path, from the agent's own position, into <paramref name="results"/>.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!HasPath || results.Length == 0)
            return 0;
        results[0] = Transform.Position;
        var count = 1;
        for (var i = corner; i < path.CornerCount && count < results.Length; i++)
            results[count++] = path.CornerList[i];
        return count;
    }

    /// <summary>Puts the agent on the mesh point nearest <paramref name="position"/> and forgets its path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        if (!NavMesh.SamplePosition(position, out var hit, NavMesh.SearchDistance, EffectiveMask))
        {
            IsOnNavMesh = false;
            return false;
        }
        Transform.Position = hit.Position + new Vector3(0f, BaseOffset, 0f);
        IsOnNavMesh = true;
        return true;
    }

    public void Move(Vector3 offset)
    {
        if (float.IsFinite(offset.X + offset.Y + offset.Z))
            PlaceOnMesh(Transform.Position + offset);
    }

    public bool Raycast(Vector3 target, out NavMeshHit hit) => NavMesh.Raycast(Transform.Position, target, out hit, EffectiveMask);

    public bool FindClosestEdge(out NavMeshHit hit) => NavMesh.FindClosestEdge(Transform.Position, out hit, EffectiveMask);

    private int EffectiveMask => AreaMask & NavMeshAreas.AgentMask;

    protected override void OnEnable()
    {
        NavigationSystem.EnsureRegistered();
        NavMesh.PollBuilds();
        meshVersion = NavMesh.Version;
        IsOnNavMesh = NavMesh.SamplePosition(Transform.Position, out var hit, NavMesh.SearchDistance, EffectiveMask);
        if (IsOnNavMesh)
            Transform.Position = hit.Position + new Vector3(0f, BaseOffset, 0f);
        if (hasDestination)
            Repath();
    }

    protected override void OnDisable() => Velocity = Vector3.Zero;

    protected override void Update()
    {
        if (meshVersion != NavMesh.Version)
        {
            meshVersion = NavMesh.Version;
            if (hasDestination && AutoRepath)
                Repath();
        }
        if (!HasPath || IsStopped || !UpdatePosition || IsOnOffMeshLink)
        {
            Velocity = Vector3.Zero;
            return;
        }
        Walk(Speed * Time.DeltaTime);
    }

    private void Walk(float step)
    {
        var start = Transform.Position;
        // The path lies on the mesh; the object stands the base offset above it.
        var position = start - new Vector3(0f, BaseOffset, 0f);
        while (step > 0f && corner < path.CornerCount)
        {
            var target = path.CornerList[corner];
            var distance = NavGeometry.FlatDistance(position, target);
            if (distance > step)
            {
                position = Vector3.LerpUnclamped(position, target, step / distance);
                break;
            }
            position = target;
            step -= distance;
            corner++;
            if (!AutoTraverseOffMeshLink && NavMesh.IsLinkStart(target, out var far))
            {
                IsOnOffMeshLink = true;
                OffMeshLinkEnd = far;
                break;
            }
        }
        if (corner >= path.CornerCount || (StoppingDistance > 0f && RemainingFrom(position) <= StoppingDistance))
        {
            hasDestination = false;
            path.ClearCorners();
            corner = 0;
        }
        Transform.Position = new Vector3(position.X, position.Y + BaseOffset, position.Z);
        Velocity = Time.DeltaTime > 0f ? (Transform.Position - start) / Time.DeltaTime : Vector3.Zero;
    }

    private float RemainingFrom(Vector3 position)
    {
        if (corner >= path.CornerCount)
            return 0f;
        var total = NavGeometry.FlatDistance(position, path.CornerList[corner]);
        for (var i = corner + 1; i < path.CornerCount; i++)
            total += NavGeometry.FlatDistance(path.CornerList[i - 1], path.CornerList[i]);
        return total;
    }

    private bool Repath()
    {
        corner = 0;
        IsOnOffMeshLink = false;
        var from = Transform.Position - new Vector3(0f, BaseOffset, 0f);
        if (!NavMesh.CalculatePath(from, destination, EffectiveMask, path))
        {
            path.ClearCorners();
            return false;
        }
        IsOnNavMesh = true;
        corner = path.CornerCount > 1 ? 1 : 0;
        return true;
    }

    private void PlaceOnMesh(Vector3 position)
    {
        if (NavMesh.SamplePosition(position, out var hit, NavMesh.SearchDistance, EffectiveMask))
            Transform.Position = hit.Position + new Vector3(0f, BaseOffset, 0f);
    }
}
