namespace OstraEngine;

/// <summary>
/// Queries against the enabled colliders: rays, all hits along a ray, rays through a camera's
/// viewport. A layer mask picks the colliders by their object's layer; the default leaves out "Ignore Raycast".
/// </summary>
public static class Physics
{
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    public const int AllLayers = -1;

    static Physics() => Engine.AddResetStep(Reset);

    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries meet trigger colliders.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Reads every collider's transform now, for a query right after a move in the same frame.</summary>
    public static void SyncTransforms() => PhysicsWorld.SyncTransforms();

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/>; colliders around the origin are not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        if (!Prepare(ref direction, maxDistance))
            return false;
        var visitor = new NearestHit(origin, direction, maxDistance, layerMask);
        PhysicsWorld.Grid.WalkRay(origin, direction, maxDistance, ref visitor);
        hit = visitor.Hit;
        return visitor.Found;
    }

    /// <summary>Every collider the ray enters, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        RaycastAll(origin, direction, hits, maxDistance, layerMask);
        return [.. hits];
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask);

    /// <summary>Fills <paramref name="results"/> (cleared first) with every hit along the ray, nearest first; returns the count.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        results.Clear();
        if (!Prepare(ref direction, maxDistance))
            return 0;
        var visitor = new AllHits(origin, direction, maxDistance, layerMask, results);
        PhysicsWorld.Grid.WalkRay(origin, direction, maxDistance, ref visitor);
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>The ray from <paramref name="camera"/> through a viewport point (0..1 each way), cast from its near plane.</summary>
    public static bool ViewportRaycast(Camera camera, Vector2 viewportPoint, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(camera.ViewportPointToRay(new Vector3(viewportPoint.X, viewportPoint.Y, 0f)), out hit, maxDistance, layerMask);

    internal static bool Accepts(Collider collider, int layerMask) =>
        (layerMask & (1 << collider.SceneObject.Layer)) != 0 && (QueriesHitTriggers || !collider.IsTrigger);

    private static bool Prepare(ref Vector3 direction, float maxDistance)
    {
        var length = direction.Magnitude;
        if (length < 1e-12f || !float.IsFinite(length) || !(maxDistance >= 0f))
            return false;
        direction /= length;
        PhysicsWorld.SyncIfStale();
        return true;
    }

    private static void Reset()
    {
        Gravity = new Vector3(0f, -9.81f, 0f);
        QueriesHitTriggers = true;
    }

    private struct NearestHit(Vector3 origin, Vector3 direction, float maxDistance, int layerMask) : IRayVisitor
    {
        public RaycastHit Hit;
        public bool Found;

        public readonly float Nearest => Found ? Hit.Distance : float.MaxValue;

        public void Visit(Collider collider)
        {
            if (!Accepts(collider, layerMask) || !collider.WorldBounds.IntersectRay(new Ray(origin, direction)))
                return;
            var limit = Found ? Hit.Distance : maxDistance;
            if (collider.RaycastShapes(origin, direction, limit, out var hit))
            {
                Hit = hit;
                Found = true;
            }
        }
    }

    private readonly struct AllHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results) : IRayVisitor
    {
        public float Nearest => float.MaxValue;

        public void Visit(Collider collider)
        {
            if (Accepts(collider, layerMask) && collider.WorldBounds.IntersectRay(new Ray(origin, direction))
                && collider.RaycastShapes(origin, direction, maxDistance, out var hit))
                results.Add(hit);
        }
    }
}
