using System.Runtime.CompilerServices;
using NetTopologySuite.Geometries;

namespace OstraEngine;

/// <summary>
/// Queries over the navigation meshes that have been added: sampling, paths, rays and the closest border. Every query
/// tolerates a point off every mesh and answers false instead of throwing. Main thread only.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = NavMeshAreas.AllAreas;

    private static readonly List<(int Id, NavMeshData Data)> meshes = [];
    private static readonly List<NavMeshObstacle> obstacles = [];
    private static NavMeshBuildSettings[] settings = [NavMeshBuildSettings.Default];
    private static int nextId = 1;

    /// <summary>How far from a query's start a mesh point is looked for.</summary>
    internal const float SearchDistance = 2f;

    public static NavMeshDataInstance AddNavMeshData(NavMeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        NavigationSystem.EnsureRegistered();
        var id = nextId++;
        meshes.Add((id, data));
        return new NavMeshDataInstance(id);
    }

    public static void RemoveNavMeshData(NavMeshDataInstance instance) => meshes.RemoveAll(m => m.Id == instance.Id);

    internal static bool IsAdded(NavMeshDataInstance instance) => meshes.Exists(m => m.Id == instance.Id);

    public static NavMeshBuildSettings GetSettingsByID(int agentTypeId)
    {
        foreach (var s in settings)
        {
            if (s.AgentTypeId == agentTypeId)
                return s;
        }
        return settings[0];
    }

    public static int GetAreaFromName(string name) => NavMeshAreas.GetAreaFromName(name);

    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = new NavMeshHit { Position = Vector3.PositiveInfinity, Distance = float.PositiveInfinity };
        var graph = Nearest(sourcePosition, maxDistance, areaMask, out var triangle, out var point);
        if (graph is null)
            return false;
        hit = new NavMeshHit { Position = point, Distance = Vector3.Distance(point, sourcePosition), Mask = 1 << graph.Areas[triangle], Hit = true, Normal = Vector3.Up };
        return true;
    }

    /// <summary>Finds a path into <paramref name="path"/>; false when the start is off every mesh. A partial path ends as close to the target as the mesh allows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.CornerList.Clear();
        var graph = Nearest(sourcePosition, SearchDistance, areaMask & NavMeshAreas.AgentMask, out _, out _);
        if (graph is null)
        {
            path.Status = NavMeshPathStatus.PathInvalid;
            return false;
        }
        path.Status = graph.FindPath(sourcePosition, targetPosition, areaMask, SearchDistance, path.CornerList);
        return path.Status != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>True when the straight way over the mesh is blocked; <paramref name="hit"/> is then where.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        var graph = Nearest(sourcePosition, SearchDistance, areaMask, out _, out _);
        if (graph is null)
        {
            hit = new NavMeshHit { Position = sourcePosition, Hit = true };
            return true;
        }
        return graph.Raycast(sourcePosition, targetPosition, areaMask, out hit);
    }

    public static bool FindClosestEdge(Vector3 sourcePosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        var graph = Nearest(sourcePosition, SearchDistance, areaMask, out _, out _);
        return graph is not null && graph.FindClosestEdge(sourcePosition, areaMask, out hit);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static NavGraph? Nearest(Vector3 point, float maxDistance, int mask, out int triangle, out Vector3 nearest)
    {
        NavGraph? best = null;
        triangle = -1;
        nearest = point;
        var bestDistance = float.PositiveInfinity;
        foreach (var (_, data) in meshes)
        {
            data.Poll();
            data.Graph.SetLinks(links);
            var t = data.Graph.FindNearest(point, maxDistance, mask, out var candidate);
            if (t < 0)
                continue;
            var distance = (candidate - point).SqrMagnitude;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = data.Graph;
                triangle = t;
                nearest = candidate;
            }
        }
        return best;
    }

    internal static int Version
    {
        get
        {
            var version = 0;
            foreach (var (id, data) in meshes)
                version += data.Version * 31 + id;
            return version;
        }
    }

    internal static void PollBuilds()
    {
        foreach (var (_, data) in meshes)
            data.Poll();
    }

    /// <summary>Set when a carving obstacle went away, so that its hole closes at the next frame.</summary>
    internal static bool ObstacleLeft;

    private static readonly List<OffMeshLink> links = [];

    internal static void AddLink(OffMeshLink link)
    {
        if (!links.Contains(link))
            links.Add(link);
    }

    internal static void RemoveLink(OffMeshLink link) => links.Remove(link);

    internal static bool IsLinkStart(Vector3 point, out Vector3 end)
    {
        foreach (var (_, data) in meshes)
        {
            if (data.Graph.IsLinkStart(point, out end))
                return true;
        }
        end = default;
        return false;
    }

    /// <summary>Joins the active off-mesh links to the triangles under their ends; done once a frame, on the main thread.</summary>
    internal static void UpdateLinks()
    {
        foreach (var (_, data) in meshes)
            data.Graph.SetLinks(links);
    }

    internal static void AddObstacle(NavMeshObstacle obstacle)
    {
        if (!obstacles.Contains(obstacle))
            obstacles.Add(obstacle);
    }

    internal static void RemoveObstacle(NavMeshObstacle obstacle) => obstacles.Remove(obstacle);

    /// <summary>The carving shapes of the enabled obstacles, read on the main thread when a build starts.</summary>
    internal static void AddCarving(List<NavSourceShape> shapes)
    {
        foreach (var obstacle in obstacles)
        {
            if (obstacle.CarvingRing() is { } ring && NavSourceShape.Carving(ring, obstacle.CarvingSignature) is { } shape)
                shapes.Add(shape);
        }
    }

    /// <summary>Rebuilds, off the main thread, the meshes whose carving obstacles moved; only the touched tiles change.</summary>
    internal static void UpdateCarving()
    {
        var moved = ObstacleLeft;
        ObstacleLeft = false;
        foreach (var obstacle in obstacles)
            moved |= obstacle.TakeCarvingChange();
        if (!moved)
            return;
        foreach (var (_, data) in meshes)
        {
            if (data.HasBuilt)
                data.Start(data.LastSettings, data.LastSources, data.LastBounds);
        }
    }

    /// <summary>Forgets every mesh and cancels their builds; the engine calls this at its reset.</summary>
    internal static void Reset()
    {
        foreach (var (_, data) in meshes)
            data.Cancel();
        meshes.Clear();
        obstacles.Clear();
        links.Clear();
        settings = [NavMeshBuildSettings.Default];
    }

    internal static Coordinate[] Ring(ReadOnlySpan<Vector3> points)
    {
        var ring = new Coordinate[points.Length + 1];
        for (var i = 0; i < points.Length; i++)
            ring[i] = NavSourceShape.Point(points[i]);
        ring[^1] = ring[0];
        return ring;
    }
}
