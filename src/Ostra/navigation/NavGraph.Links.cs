using System.Runtime.CompilerServices;

namespace OstraEngine;

internal sealed partial class NavGraph
{
    private const int MaxLinks = 256;

    // Off-mesh connections, one a direction: from a triangle at a start point to a triangle at an end point.
    private readonly int[] offFrom = new int[MaxLinks * 2];
    private readonly int[] offTo = new int[MaxLinks * 2];
    private readonly Vector3[] offStart = new Vector3[MaxLinks * 2];
    private readonly Vector3[] offEnd = new Vector3[MaxLinks * 2];
    private readonly float[] offCost = new float[MaxLinks * 2];
    private readonly byte[] offArea = new byte[MaxLinks * 2];
    private int offCount;

    // The connections that start in each piece, as lists through offNext; -1 ends a list.
    private int[] offHead = [];
    private readonly int[] offNext = new int[MaxLinks * 2];
    private int linkSignature = int.MinValue;

    /// <summary>How far from a link's end the mesh is looked for.</summary>
    private const float LinkReach = 1f;

    /// <summary>Takes in the links' current ends, when they moved since the last call; allocates nothing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SetLinks(List<OffMeshLink> links)
    {
        var signature = links.Count;
        for (var i = 0; i < links.Count; i++)
        {
            links[i].TryEnds(out var a, out var b);
            signature = HashCode.Combine(signature, a, b, links[i].Activated, links[i].BiDirectional, links[i].Area);
        }
        if (signature == linkSignature)
            return;
        linkSignature = signature;
        for (var i = 0; i < offCount; i++)
            offHead[pieceOf[offFrom[i]]] = -1;
        offCount = 0;
        for (var i = 0; i < links.Count && offCount < offFrom.Length - 1; i++)
        {
            var link = links[i];
            if (!link.TryEnds(out var start, out var end) || link.Area is < 0 or > 31)
                continue;
            var from = FindNearest(start, LinkReach, NavMesh.AllAreas, out var onStart);
            var to = FindNearest(end, LinkReach, NavMesh.AllAreas, out var onEnd);
            if (from < 0 || to < 0)
                continue;
            var cost = link.CostOverride >= 0f ? link.CostOverride : Vector3.Distance(onStart, onEnd);
            AddOff(from, to, onStart, onEnd, cost, link.Area);
            if (link.BiDirectional)
                AddOff(to, from, onEnd, onStart, cost, link.Area);
        }
    }

    private void AddOff(int from, int to, Vector3 start, Vector3 end, float cost, int area)
    {
        offFrom[offCount] = from;
        offTo[offCount] = to;
        offStart[offCount] = start;
        offEnd[offCount] = end;
        offCost[offCount] = cost;
        offArea[offCount] = (byte)area;
        offNext[offCount] = offHead[pieceOf[from]];
        offHead[pieceOf[from]] = offCount;
        offCount++;
    }

    /// <summary>Opens the off-mesh connections that leave <paramref name="current"/>; their links are stored as -2 - index.</summary>
    private void OpenOffMesh(Scratch s, int current, int to, Vector3 here, Vector3 goal, int mask, int generation)
    {
        for (var i = 0; i < offCount; i++)
        {
            if (offFrom[i] != current || !InMask(offArea[i], mask) || !InMask(Areas[offTo[i]], mask))
                continue;
            var next = offTo[i];
            var cost = s.Cost[current] + Vector3.Distance(here, offStart[i]) + offCost[i];
            if (s.Stamp[next] == generation && (s.Closed[next] || cost >= s.Cost[next]))
                continue;
            Visit(s, next, generation, cost, current, -2 - i, next == to ? goal : offEnd[i]);
            s.Open.Push(next, cost + HeuristicWeight * NavGeometry.FlatDistance(offEnd[i], goal));
        }
    }

    private bool IsLinkEnd(Vector3 point)
    {
        for (var i = 0; i < offCount; i++)
        {
            if (Same(offStart[i], point) || Same(offEnd[i], point))
                return true;
        }
        return false;
    }

    /// <summary>The off-mesh connection whose start is the corner at <paramref name="point"/>, if any.</summary>
    public bool IsLinkStart(Vector3 point, out Vector3 end)
    {
        for (var i = 0; i < offCount; i++)
        {
            if (Same(offStart[i], point))
            {
                end = offEnd[i];
                return true;
            }
        }
        end = default;
        return false;
    }
}
