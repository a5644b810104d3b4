namespace OstraEngine;

/// <summary>
/// A shape on a scene object that rays, overlaps, triggers and rigid bodies meet. Its place in the world follows its
/// transform: the physics world reads transforms at each fixed step and before a query when anything moved since
/// (<see cref="Physics.SyncTransforms"/> reads them at once). A trigger is passed through by bodies and reports
/// the colliders that enter and leave it.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private Vector3 center;
    private float friction = 0.6f;
    private float bounciness;

    [NonSerialized]
    internal Shape[] Shapes = [];

    [NonSerialized]
    internal int ShapeCount;

    /// <summary>The boxes over the shapes, when there are many; queries then visit only the shapes near them.</summary>
    [NonSerialized]
    internal ShapeTree? Tree;

    [NonSerialized]
    internal Bounds WorldBounds;

    [NonSerialized]
    internal Matrix4x4 SyncedMatrix;

    [NonSerialized]
    internal bool ShapeDirty = true;

    [NonSerialized]
    internal int WorldSlot = -1;

    [NonSerialized]
    internal PhysicsGrid.CellRange Cells;

    [NonSerialized]
    internal int QueryStamp;

    [NonSerialized]
    internal Rigidbody? Body;

    [NonSerialized]
    internal readonly List<Collider> Touching = [];

    /// <summary>How much the surface resists sliding, 0 to 1; two colliders in contact take the mean.</summary>
    public float Friction { get => friction; set => friction = Math.Clamp(value, 0f, 1f); }

    /// <summary>How much of the speed into the surface comes back, 0 to 1; two colliders in contact take the larger.</summary>
    public float Bounciness { get => bounciness; set => bounciness = Math.Clamp(value, 0f, 1f); }

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            ShapeDirty = true;
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeDirty = true;
        }
    }

    /// <summary>The box around the shape in world space, as of the last reading of its transform.</summary>
    public Bounds Bounds
    {
        get
        {
            PhysicsWorld.SyncIfStale();
            return WorldBounds;
        }
    }

    /// <summary>The free or kinematic body that carries this collider: the nearest on its object or above it.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            PhysicsWorld.SyncIfStale();
            return Body;
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        PhysicsWorld.SyncIfStale();
        if (Tree is not null)
            return Tree.ClosestPoint(Shapes, position);
        var best = position;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < ShapeCount; i++)
        {
            var q = Shapes[i].ClosestPoint(position);
            var d = (q - position).SqrMagnitude;
            if (d < bestDistance)
                (best, bestDistance) = (q, d);
        }
        return best;
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        PhysicsWorld.SyncIfStale();
        return RaycastShapes(ray.Origin, ray.Direction, maxDistance, out hit);
    }

    internal bool RaycastShapes(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (Tree is not null)
        {
            if (Tree.Raycast(Shapes, origin, direction, maxDistance, out var distance, out var normal) < 0)
                return false;
            hit = new RaycastHit(origin + (direction * distance), normal, distance, this);
            return true;
        }
        var found = false;
        for (var i = 0; i < ShapeCount; i++)
        {
            if (Shapes[i].Raycast(origin, direction, maxDistance, out var distance, out var normal))
            {
                maxDistance = distance;
                hit = new RaycastHit(origin + (direction * distance), normal, distance, this);
                found = true;
            }
        }
        return found;
    }

    internal bool Overlaps(in Shape shape)
    {
        if (Tree is not null)
            return Tree.Overlaps(Shapes, shape);
        for (var i = 0; i < ShapeCount; i++)
        {
            if (Shape.Distance(Shapes[i], shape) <= 0f)
                return true;
        }
        return false;
    }

    internal bool Overlaps(Collider other)
    {
        if (other.Tree is not null && (Tree is null || other.ShapeCount >= ShapeCount))
        {
            nearShapes.Clear();
            other.Tree.Query(WorldBounds, nearShapes);
            foreach (var i in nearShapes)
            {
                if (Overlaps(other.Shapes[i]))
                    return true;
            }
            return false;
        }
        if (Tree is not null)
            return other.Overlaps(this);
        for (var i = 0; i < other.ShapeCount; i++)
        {
            if (other.Shapes[i].Bounds.Intersects(WorldBounds) && Overlaps(other.Shapes[i]))
                return true;
        }
        return false;
    }

    // The shapes of a large collider near another; overlap tests do not nest, so one list serves them all.
    private static readonly List<int> nearShapes = [];

    /// <summary>Rebuilds the world shapes from the transform; returns whether anything changed.</summary>
    internal bool Sync()
    {
        var matrix = Transform.LocalToWorldMatrix;
        if (!ShapeDirty && matrix.Equals(SyncedMatrix) && !MeshChanged())
            return false;
        SyncedMatrix = matrix;
        ShapeDirty = false;
        BuildShapes(matrix);
        if (ShapeCount == 0)
        {
            WorldBounds = new Bounds(matrix.GetPosition(), Vector3.Zero);
            return true;
        }
        var bounds = Shapes[0].Bounds;
        for (var i = 1; i < ShapeCount; i++)
            bounds.Encapsulate(Shapes[i].Bounds);
        WorldBounds = bounds;
        return true;
    }

    internal abstract void BuildShapes(Matrix4x4 matrix);

    internal virtual bool MeshChanged() => false;

    internal void SetSingleShape(Shape shape)
    {
        if (Shapes.Length == 0)
            Shapes = new Shape[1];
        Shapes[0] = shape;
        ShapeCount = 1;
    }

    /// <summary>The object's rotation and the absolute scale along each local axis.</summary>
    internal static (Quaternion Rotation, Vector3 Scale) RotationAndScale(Matrix4x4 m)
    {
        var x = new Vector3(m.M00, m.M10, m.M20);
        var y = new Vector3(m.M01, m.M11, m.M21);
        var z = new Vector3(m.M02, m.M12, m.M22);
        var scale = new Vector3(x.Magnitude, y.Magnitude, z.Magnitude);
        var rotation = scale.X > 1e-9f && scale.Y > 1e-9f && scale.Z > 1e-9f
            ? Quaternion.LookRotation(z / scale.Z, y / scale.Y)
            : Quaternion.Identity;
        return (rotation, scale);
    }

    protected override void OnEnable()
    {
        ShapeDirty = true;
        PhysicsWorld.Add(this);
    }

    protected override void OnDisable() => PhysicsWorld.Remove(this);
}
