using System.Runtime.CompilerServices;

namespace OstraEngine;

internal sealed partial class NavGraph
{
    private readonly Scratch scratch;

    // A little greed in the search: the corridor may be a few percent longer than the best one, which the funnel
    // mostly straightens out, and far fewer triangles are opened on long ways.
    private const float HeuristicWeight = 1.5f;

    /// <summary>Reused search state, so that a query allocates nothing. Main thread only.</summary>
    private sealed class Scratch(int count)
    {
        public readonly float[] Cost = new float[count];
        public readonly int[] Parent = new int[count];
        public readonly int[] ParentLink = new int[count];
        public readonly Vector3[] Point = new Vector3[count];
        public readonly int[] Stamp = new int[count];
        public readonly bool[] Closed = new bool[count];
        public readonly NavHeap Open = new(Math.Max(16, count));
        public readonly List<int> Chain = new(256);
        public readonly List<Vector3> PortalLeft = new(256);
        public readonly List<Vector3> PortalRight = new(256);
        public int Generation;
    }

    /// <summary>The closest point of a triangle in the mask within <paramref name="maxDistance"/>, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int FindNearest(Vector3 point, float maxDistance, int mask, out Vector3 nearest)
    {
        nearest = point;
        if (TriangleCount == 0 || !(maxDistance >= 0f) || !float.IsFinite(point.X + point.Y + point.Z))
            return -1;
        var best = -1;
        var bestHolds = false;
        var bestDistance = maxDistance * maxDistance;
        var reach = MathF.Min(maxDistance, 1e4f);
        var x0 = Math.Max(0, (int)((point.X - reach - originX) / CellSize));
        var x1 = Math.Min(columns - 1, (int)((point.X + reach - originX) / CellSize));
        var z0 = Math.Max(0, (int)((point.Z - reach - originZ) / CellSize));
        var z1 = Math.Min(rows - 1, (int)((point.Z + reach - originZ) / CellSize));
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var cell = z * columns + x;
                for (var i = cellStart[cell]; i < cellStart[cell + 1]; i++)
                {
                    var t = cellItems[i];
                    if (!InMask(Areas[t], mask))
                        continue;
                    var candidate = NavGeometry.ClosestOnTriangle(Corner(t, 0), Corner(t, 1), Corner(t, 2), point);
                    var distance = (candidate - point).SqrMagnitude;
                    // A point a hair outside a triangle is taken as on it, but the triangle that truly holds it
                    // (across a tile line, say) is the one it is in: the pieces and views start from there.
                    var holds = distance < 1e-8f && NavGeometry.Holds(Corner(t, 0), Corner(t, 1), Corner(t, 2), point.X, point.Z);
                    if (distance <= bestDistance && (best < 0 || distance < bestDistance || (holds && !bestHolds)))
                    {
                        best = t;
                        bestDistance = distance;
                        bestHolds = holds;
                        nearest = candidate;
                        if (holds)
                            return best;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Finds the shortest way from the start to the end and writes its corners into <paramref name="corners"/>. When
    /// the end cannot be reached, a corridor of triangles is searched toward it and pulled straight, and the path ends
    /// at the reachable point closest to it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public NavMeshPathStatus FindPath(Vector3 start, Vector3 end, int mask, float searchDistance, List<Vector3> corners)
    {
        corners.Clear();
        mask &= NavMeshAreas.AgentMask;
        var from = FindNearest(start, searchDistance, mask, out var startPoint);
        if (from < 0)
            return NavMeshPathStatus.PathInvalid;
        var to = FindNearest(end, searchDistance, mask, out var endPoint);
        if (to >= 0 && !Raycast(startPoint, endPoint, mask, out _))
        {
            corners.Add(startPoint);
            corners.Add(endPoint);
            return NavMeshPathStatus.PathComplete;
        }
        // The shortest way, over the bends; with many off-mesh connections, or a mask that leaves out areas the mesh
        // has besides the blocked one (whose borders the bends do not know of), over stretches of portals. An end that cannot be reached, which
        // those searches would learn only by walking all they can reach, is the corridor search's.
        if (to >= 0 && bendsComplete && offCount <= MaxWalkedLinks && (offCount == 0 || linksSeen) && (mask & presentAreas) == (presentAreas & NavMeshAreas.AgentMask) && (offCount > 0 || componentOf[from] == componentOf[to]) && SearchBends(from, to, startPoint, endPoint, mask, corners))
            return NavMeshPathStatus.PathComplete;
        corners.Clear();
        if (to >= 0 && (offCount > 0 || componentOf[from] == componentOf[to]) && SearchShortest(from, to, startPoint, endPoint, mask, corners))
            return NavMeshPathStatus.PathComplete;
        corners.Clear();
        var reached = Search(from, to, startPoint, to >= 0 ? endPoint : end, mask, out var last);
        if (!reached)
            endPoint = NavGeometry.ClosestOnTriangle(Corner(last, 0), Corner(last, 1), Corner(last, 2), end);
        Funnel(startPoint, endPoint, last, corners);
        return reached ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    private bool Search(int from, int to, Vector3 startPoint, Vector3 goal, int mask, out int last)
    {
        var s = scratch;
        var generation = ++s.Generation;
        s.Open.Clear();
        Visit(s, from, generation, 0f, -1, -1, startPoint);
        s.Open.Push(from, NavGeometry.FlatDistance(startPoint, goal));
        last = from;
        var closest = NavGeometry.FlatDistance(startPoint, goal);
        while (s.Open.TryPop(out var current))
        {
            if (s.Closed[current])
                continue;
            s.Closed[current] = true;
            if (current == to)
            {
                last = current;
                return true;
            }
            var here = s.Point[current];
            var left = NavGeometry.FlatDistance(here, goal);
            if (left < closest)
            {
                closest = left;
                last = current;
            }
            if (offCount > 0)
                OpenOffMesh(s, current, to, here, goal, mask, generation);
            for (var link = linkStart[current]; link < linkStart[current + 1]; link++)
            {
                var next = linkTarget[link];
                if (!InMask(Areas[next], mask))
                    continue;
                var point = next == to ? goal : TowardGoal(here, goal, linkLeft[link], linkRight[link]);
                var cost = s.Cost[current] + Vector3.Distance(here, point);
                if (s.Stamp[next] == generation && (s.Closed[next] || cost >= s.Cost[next]))
                    continue;
                Visit(s, next, generation, cost, current, link, point);
                s.Open.Push(next, cost + HeuristicWeight * NavGeometry.FlatDistance(point, goal));
            }
        }
        return false;
    }

    /// <summary>
    /// Where the way from <paramref name="here"/> to the goal crosses the portal, or the portal's end nearest that way:
    /// a far better estimate of the corridor's length than the portal's middle, on long edges.
    /// </summary>
    private static Vector3 TowardGoal(Vector3 here, Vector3 goal, Vector3 left, Vector3 right)
    {
        // The lines meet anywhere unless they run parallel: only a crossing of the portal itself, ahead, counts. A line
        // nearly along the portal meets it far beyond one end, and clamped there the estimate would jump to that end.
        if (NavGeometry.Intersect(here, goal, left, right, out var s, out var t) && s >= 0f && t >= 0f && t <= 1f)
            return Vector3.LerpUnclamped(left, right, Math.Clamp(t, 0.02f, 0.98f));
        var toLeft = NavGeometry.FlatDistance(here, left) + NavGeometry.FlatDistance(left, goal);
        var toRight = NavGeometry.FlatDistance(here, right) + NavGeometry.FlatDistance(right, goal);
        return Vector3.LerpUnclamped(left, right, toLeft <= toRight ? 0.02f : 0.98f);
    }

    private static void Visit(Scratch s, int triangle, int generation, float cost, int parent, int link, Vector3 point)
    {
        s.Stamp[triangle] = generation;
        s.Closed[triangle] = false;
        s.Cost[triangle] = cost;
        s.Parent[triangle] = parent;
        s.ParentLink[triangle] = link;
        s.Point[triangle] = point;
    }

    /// <summary>Pulls the corridor ending in <paramref name="last"/> tight: corners only where the way bends round a border.</summary>
    private void Funnel(Vector3 start, Vector3 end, int last, List<Vector3> corners)
    {
        var s = scratch;
        s.Chain.Clear();
        for (var t = last; s.Parent[t] >= 0; t = s.Parent[t])
            s.Chain.Add(s.ParentLink[t]);
        s.PortalLeft.Clear();
        s.PortalRight.Clear();
        s.PortalLeft.Add(start);
        s.PortalRight.Add(start);
        for (var i = s.Chain.Count - 1; i >= 0; i--)
        {
            var link = s.Chain[i];
            if (link >= 0)
            {
                // A portal that the start or the end lies on (a unit standing on a tile's border) bends nothing, and
                // the funnel, meeting its ends in line with its apex, would turn at one of them.
                if (OnSegment(linkLeft[link], linkRight[link], start) || OnSegment(linkLeft[link], linkRight[link], end))
                    continue;
                s.PortalLeft.Add(linkLeft[link]);
                s.PortalRight.Add(linkRight[link]);
                continue;
            }
            // An off-mesh connection pins the way to both of its ends.
            var off = -2 - link;
            s.PortalLeft.Add(offStart[off]);
            s.PortalRight.Add(offStart[off]);
            s.PortalLeft.Add(offEnd[off]);
            s.PortalRight.Add(offEnd[off]);
        }
        s.PortalLeft.Add(end);
        s.PortalRight.Add(end);

        corners.Add(start);
        var apex = start;
        var left = start;
        var right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (var i = 1; i < s.PortalLeft.Count; i++)
        {
            var newLeft = s.PortalLeft[i];
            var newRight = s.PortalRight[i];
            if (NavGeometry.Cross(apex, right, newRight) >= 0f)
            {
                if (Same(apex, right) || NavGeometry.Cross(apex, left, newRight) < 0f)
                {
                    right = newRight;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(corners, left);
                    apex = right = left;
                    apexIndex = rightIndex = leftIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (NavGeometry.Cross(apex, left, newLeft) <= 0f)
            {
                if (Same(apex, left) || NavGeometry.Cross(apex, right, newLeft) > 0f)
                {
                    left = newLeft;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(corners, right);
                    apex = left = right;
                    apexIndex = leftIndex = rightIndex;
                    i = apexIndex;
                }
            }
        }
        AddCorner(corners, end);
        if (corners.Count == 1)
            corners.Add(end);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddCorner(List<Vector3> corners, Vector3 point)
    {
        if (Same(corners[^1], point))
            return;
        if (offCount > 0 && IsLinkEnd(corners[^1]))
        {
            corners.Add(point);
            return;
        }
        // A corner in line with the two before it bends nothing: the way runs straight through it.
        if (corners.Count >= 2 && MathF.Abs(NavGeometry.Cross(corners[^2], corners[^1], point)) < 1e-4f
            && Vector3.Dot(corners[^1] - corners[^2], point - corners[^1]) > 0f)
            corners[^1] = point;
        else
            corners.Add(point);
    }

    private static bool OnSegment(Vector3 a, Vector3 b, Vector3 point) =>
        NavGeometry.FlatDistance(NavGeometry.ClosestOnSegment(a, b, point), point) < 1e-4f;

    private static bool Same(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Z - b.Z) < 1e-5f;

    /// <summary>
    /// Walks the straight line from the start over the mesh; false and the end when the way is free. Where the line
    /// leaves a triangle through a corner, or runs along an edge, the walk goes on in the triangle that holds the
    /// line's next stretch, so a ray along a border or through a vertex is not taken for one that hits.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Raycast(Vector3 start, Vector3 end, int mask, out NavMeshHit hit)
    {
        hit = default;
        var current = FindNearest(start, 2f, mask, out var startPoint);
        if (current < 0)
        {
            hit = new NavMeshHit { Position = start, Hit = true, Distance = 0f };
            return true;
        }
        var target = new Vector3(end.X, startPoint.Y, end.Z);
        var ahead = Ahead(startPoint, target);
        var first = HolderOf(startPoint + ahead, mask);
        if (first >= 0)
            current = first;
        var previous = -1;
        for (var steps = 0; steps < TriangleCount + 1; steps++)
        {
            if (NavGeometry.Contains(Corner(current, 0), Corner(current, 1), Corner(current, 2), target.X, target.Z))
            {
                NavGeometry.HeightInTriangle(Corner(current, 0), Corner(current, 1), Corner(current, 2), target.X, target.Z, out var y);
                hit = new NavMeshHit { Position = new Vector3(target.X, y, target.Z), Distance = NavGeometry.FlatDistance(startPoint, target), Mask = 1 << Areas[current], Hit = false };
                return false;
            }
            var bestS = -1f;
            var bestEdge = -1;
            for (var e = 0; e < 3; e++)
            {
                var a = Corner(current, e);
                var b = Corner(current, (e + 1) % 3);
                if (NavGeometry.Intersect(startPoint, target, a, b, out var ps, out var pt) && pt >= -1e-4f && pt <= 1f + 1e-4f && ps > bestS)
                {
                    bestS = ps;
                    bestEdge = e;
                }
            }
            if (bestEdge < 0)
                break;
            var ea = Corner(current, bestEdge);
            var eb = Corner(current, (bestEdge + 1) % 3);
            var crossing = Vector3.LerpUnclamped(startPoint, target, Math.Clamp(bestS, 0f, 1f));
            var next = NextAcross(current, previous, crossing, crossing + ahead, mask);
            if (next < 0)
            {
                var along = NavGeometry.ClosestOnSegment(ea, eb, crossing);
                var normal = Vector3.Normalize(new Vector3(eb.Z - ea.Z, 0f, ea.X - eb.X));
                hit = new NavMeshHit { Position = along, Normal = -normal, Distance = NavGeometry.FlatDistance(startPoint, along), Mask = 1 << Areas[current], Hit = true };
                return true;
            }
            previous = current;
            current = next;
        }
        hit = new NavMeshHit { Position = startPoint, Hit = true, Distance = 0f, Mask = 1 << Areas[current] };
        return true;
    }

    /// <summary>
    /// The triangle the walk goes on in: a neighbour whose portal holds the crossing point and that holds the point just
    /// beyond it, else the triangle holding that point (the line passing a corner into one that shares only the
    /// corner), else any neighbour whose portal holds the crossing; never the triangle the walk came from.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int NextAcross(int triangle, int previous, Vector3 crossing, Vector3 beyond, int mask)
    {
        var fallback = -1;
        for (var link = linkStart[triangle]; link < linkStart[triangle + 1]; link++)
        {
            var next = linkTarget[link];
            if (next == previous || !InMask(Areas[next], mask))
                continue;
            var onPortal = NavGeometry.ClosestOnSegment(linkLeft[link], linkRight[link], crossing);
            if (NavGeometry.FlatDistance(onPortal, crossing) >= 1e-3f)
                continue;
            if (Holds(next, beyond))
                return next;
            if (fallback < 0)
                fallback = next;
        }
        var holder = HolderOf(beyond, mask);
        return holder >= 0 && holder != triangle && holder != previous ? holder : fallback;
    }

    /// <summary>The neighbour whose portal holds the point, or -1 when the edge there is a border.</summary>
    private int NeighbourAcross(int triangle, Vector3 point, int mask)
    {
        for (var link = linkStart[triangle]; link < linkStart[triangle + 1]; link++)
        {
            var next = linkTarget[link];
            if (InMask(Areas[next], mask) && NavGeometry.FlatDistance(NavGeometry.ClosestOnSegment(linkLeft[link], linkRight[link], point), point) < 1e-3f)
                return next;
        }
        return -1;
    }

    private const float AheadStep = 1e-3f;

    /// <summary>A flat step of <see cref="AheadStep"/> from the start towards the target; zero when they coincide.</summary>
    private static Vector3 Ahead(Vector3 start, Vector3 target)
    {
        var flat = new Vector3(target.X - start.X, 0f, target.Z - start.Z);
        var length = flat.Magnitude;
        return length > AheadStep ? flat * (AheadStep / length) : Vector3.Zero;
    }

    private bool Holds(int triangle, Vector3 point) =>
        NavGeometry.Contains(Corner(triangle, 0), Corner(triangle, 1), Corner(triangle, 2), point.X, point.Z);

    /// <summary>A triangle in the mask that holds the point, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int HolderOf(Vector3 point, int mask)
    {
        var found = FindNearest(point, AheadStep, mask, out var onMesh);
        return found >= 0 && NavGeometry.FlatDistance(onMesh, point) < 1e-5f && Holds(found, point) ? found : -1;
    }

    /// <summary>The closest point of the mesh's border (an edge with no neighbour in the mask) to the position.</summary>
    public bool FindClosestEdge(Vector3 position, int mask, out NavMeshHit hit)
    {
        hit = default;
        var start = FindNearest(position, 2f, mask, out var onMesh);
        if (start < 0)
            return false;
        var best = float.MaxValue;
        for (var reach = 4f; reach <= 512f && best == float.MaxValue; reach *= 2f)
        {
            var x0 = Math.Max(0, (int)((onMesh.X - reach - originX) / CellSize));
            var x1 = Math.Min(columns - 1, (int)((onMesh.X + reach - originX) / CellSize));
            var z0 = Math.Max(0, (int)((onMesh.Z - reach - originZ) / CellSize));
            var z1 = Math.Min(rows - 1, (int)((onMesh.Z + reach - originZ) / CellSize));
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var cell = z * columns + x;
                    for (var i = cellStart[cell]; i < cellStart[cell + 1]; i++)
                        best = ClosestBorderOf(cellItems[i], onMesh, mask, best, ref hit);
                }
            }
            if (best > reach * reach)
                best = float.MaxValue;
        }
        return best < float.MaxValue;
    }

    private float ClosestBorderOf(int t, Vector3 point, int mask, float best, ref NavMeshHit hit)
    {
        if (!InMask(Areas[t], mask))
            return best;
        for (var e = 0; e < 3; e++)
        {
            var a = Corner(t, e);
            var b = Corner(t, (e + 1) % 3);
            var mid = (a + b) * 0.5f;
            if (NeighbourAcross(t, mid, mask) >= 0)
                continue;
            var on = NavGeometry.ClosestOnSegment(a, b, point);
            var distance = (on - point).SqrMagnitude;
            if (distance < best)
            {
                best = distance;
                var normal = Vector3.Normalize(new Vector3(a.Z - b.Z, 0f, b.X - a.X));
                hit = new NavMeshHit { Position = on, Normal = normal, Distance = MathF.Sqrt(distance), Mask = 1 << Areas[t], Hit = true };
            }
        }
        return best;
    }
}
