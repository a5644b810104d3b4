namespace OstraEngine;

public enum NavMeshObstacleShape
{
    Capsule = 0,
    Box = 1,
}

/// <summary>
/// Cuts its shape, following its transform, out of every navigation mesh while it carves; the hole grows by the agent
/// radius like any obstacle. It carves again once it has moved more than <see cref="CarvingMoveThreshold"/>; with
/// <see cref="CarveOnlyStationary"/> it carves nothing while it moves, and carves where it stopped once it has stood
/// still for <see cref="CarvingTimeToStationary"/> seconds.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    public bool Carving { get => carving; set { carving = value; changed = true; } }

    public float CarvingMoveThreshold { get; set; } = 0.1f;

    public float Height { get; set; } = 1f;

    public float Radius { get => radius; set { radius = value; changed = true; } }

    /// <summary>How fast the obstacle is said to move. Agents plan round carved holes only, so it steers nothing.</summary>
    public Vector3 Velocity { get; set; }

    public bool CarveOnlyStationary { get => carveOnlyStationary; set { carveOnlyStationary = value; changed = true; } }

    public float CarvingTimeToStationary { get; set; } = 0.5f;

    public Vector3 Center { get => center; set { center = value; changed = true; } }

    public NavMeshObstacleShape Shape { get => shape; set { shape = value; changed = true; } }

    public Vector3 Size { get => size; set { size = value; changed = true; } }

    private bool carving;
    private float radius = 0.5f;
    private Vector3 center;
    private NavMeshObstacleShape shape = NavMeshObstacleShape.Box;
    private Vector3 size = Vector3.One;
    private bool changed = true;
    private Vector3 carvedPosition;
    private Quaternion carvedRotation = Quaternion.Identity;
    private bool carved;
    private bool carveOnlyStationary;

    // Where it stood at the last look, and since when it has stood there.
    private Vector3 stillPosition;
    private Quaternion stillRotation = Quaternion.Identity;
    private float stillSince;

    internal long CarvingSignature { get; private set; }

    protected override void OnEnable()
    {
        changed = true;
        // Standing still is counted from now, wherever it was enabled.
        (stillPosition, stillRotation, stillSince) = (Transform.Position, Transform.Rotation, Time.ScaledTime);
        NavMesh.AddObstacle(this);
    }

    protected override void OnDisable()
    {
        changed = true;
        NavMesh.RemoveObstacle(this);
        NavigationSystem.EnsureRegistered();
        if (carved)
        {
            carved = false;
            NavMesh.ObstacleLeft = true;
        }
    }

    /// <summary>True once when the shape should be carved afresh: it changed, or moved or turned past the threshold.</summary>
    internal bool TakeCarvingChange()
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var moved = (position - carvedPosition).Magnitude > CarvingMoveThreshold || Quaternion.Angle(rotation, carvedRotation) > 1f;
        var wanted = carving;
        if (carveOnlyStationary && carving)
        {
            if (position != stillPosition || rotation != stillRotation)
                (stillPosition, stillRotation, stillSince) = (position, rotation, Time.ScaledTime);
            var still = Time.ScaledTime - stillSince >= CarvingTimeToStationary;
            // A hole left behind goes as soon as the obstacle moves; the new one waits until it has stood still.
            if (!still)
            {
                if (!carved)
                    return false;
                wanted = false;
                changed = true;
            }
            else if (!carved)
            {
                changed = true;
            }
        }
        if (!changed && !(carving && moved))
            return false;
        var wasCarved = carved;
        changed = false;
        carvedPosition = position;
        carvedRotation = rotation;
        carved = wanted;
        CarvingSignature = NavSourceShape.Combine(GetHashCode(), position.GetHashCode(), rotation.GetHashCode(),
            NavSourceShape.Combine((int)shape, size.GetHashCode(), radius.GetHashCode(), center.GetHashCode()));
        return carved || wasCarved;
    }

    /// <summary>The carved outline on the ground, in world space, as it was when last taken; null while not carving.</summary>
    internal NetTopologySuite.Geometries.Coordinate[]? CarvingRing()
    {
        if (!carved || !IsActiveAndEnabled)
            return null;
        var scale = Transform.LossyScale;
        var matrix = Matrix4x4.TRS(carvedPosition, carvedRotation, Vector3.One);
        if (shape == NavMeshObstacleShape.Box)
        {
            var half = Vector3.Scale(size, scale) * 0.5f;
            var c = Vector3.Scale(center, scale);
            Span<Vector3> corners =
            [
                matrix.MultiplyPoint3x4(c + new Vector3(-half.X, 0f, -half.Z)),
                matrix.MultiplyPoint3x4(c + new Vector3(half.X, 0f, -half.Z)),
                matrix.MultiplyPoint3x4(c + new Vector3(half.X, 0f, half.Z)),
                matrix.MultiplyPoint3x4(c + new Vector3(-half.X, 0f, half.Z)),
            ];
            return NavMesh.Ring(corners);
        }
        var r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        var middle = matrix.MultiplyPoint3x4(Vector3.Scale(center, scale));
        Span<Vector3> ring = stackalloc Vector3[12];
        for (var i = 0; i < ring.Length; i++)
        {
            var angle = i * MathF.PI * 2f / ring.Length;
            ring[i] = middle + new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
        }
        return NavMesh.Ring(ring);
    }
}
