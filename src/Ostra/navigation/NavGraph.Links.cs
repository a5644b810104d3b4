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
        cheapLinks = false;
        for (var i = 0; i < offCount; i++)
            cheapLinks |= offCost[i] < NavGeometry.FlatDistance(offStart[i], offEnd[i]) - 1e-4f;
        if (offCount <= MaxWalkedLinks)
            SeeLinks();
    }

    // Whether a connection costs less than the ground it spans: then the straight line to the goal is no lower bound of
    // the way there, and the searches' estimates also take the connections' bounds.
    private bool cheapLinks;
    private readonly float[] linkBound = new float[MaxLinks * 2];

    /// <summary>
    /// The least each connection's crossing and what follows could cost, counting every leg as a straight line; none
    /// are needed while every connection costs at least the ground it spans.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BoundLinks(Vector3 goal, int mask)
    {
        if (!cheapLinks)
            return;
        for (var c = 0; c < offCount; c++)
            linkBound[c] = LinkUsable(c, mask) ? offCost[c] + NavGeometry.FlatDistance(offEnd[c], goal) : float.PositiveInfinity;
        for (var round = 0; round < offCount; round++)
        {
            var changed = false;
            for (var c = 0; c < offCount; c++)
            {
                if (float.IsPositiveInfinity(linkBound[c]))
                    continue;
                for (var next = 0; next < offCount; next++)
                {
                    var through = offCost[c] + NavGeometry.FlatDistance(offEnd[c], offStart[next]) + linkBound[next];
                    if (next != c && through < linkBound[c])
                    {
                        linkBound[c] = through;
                        changed = true;
                    }
                }
            }
            if (!changed)
                break;
        }
    }

    /// <summary>The least a way from the point to the goal by some connection could cost; infinity without cheap ones.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float LinkEstimate(Vector3 point)
    {
        if (!cheapLinks)
            return float.PositiveInfinity;
        var best = float.PositiveInfinity;
        for (var c = 0; c < offCount; c++)
            best = MathF.Min(best, NavGeometry.FlatDistance(point, offStart[c]) + linkBound[c]);
        return best;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool LinkUsable(int c, int mask) => InMask(offArea[c], mask) && InMask(Areas[offFrom[c]], mask) && InMask(Areas[offTo[c]], mask);

    // Up to this many connections (a direction each) are steps of the walk over the bends; more go to the search
    // over portal stretches, as what their ends see of one another is found by a ray for every pair.
    private const int MaxWalkedLinks = 32;

    // False when a look from a connection's end was given up (see bendsComplete).
    private bool linksSeen = true;

    // What the connections' ends see, for the walk over the bends: the bends seen from each end, the connections whose
    // start each end sees, and, for each bend, the connections whose start it sees.
    private readonly int[] linkEndSeenStart = new int[MaxLinks * 2 + 1];
    private int[] linkEndSeen = [];
    private readonly int[] endSeesLinkStart = new int[MaxLinks * 2 + 1];
    private int[] endSeesLink = [];
    private readonly int[] bendSeesLinkStart;
    private int[] bendSeesLink = [];

    /// <summary>Looks from both ends of every connection; done when the connections change, not for each query.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SeeLinks()
    {
        linksSeen = true;
        var seen = new List<int>();
        var pairs = new List<(int Bend, int Link)>();
        for (var c = 0; c < offCount; c++)
        {
            linkEndSeenStart[c] = seen.Count;
            if (Areas[offFrom[c]] == NavMeshAreas.Blocked || Areas[offTo[c]] == NavMeshAreas.Blocked)
                continue;
            linksSeen &= querySight.Look(this, offEnd[c], pieceOf[offTo[c]]);
            for (var i = 0; i < querySight.FoundCount; i++)
            {
                if (TautAt(querySight.Found[i], offEnd[c]))
                    seen.Add(querySight.Found[i]);
            }
            linksSeen &= querySight.Look(this, offStart[c], pieceOf[offFrom[c]]);
            for (var i = 0; i < querySight.FoundCount; i++)
            {
                if (TautAt(querySight.Found[i], offStart[c]))
                    pairs.Add((querySight.Found[i], c));
            }
        }
        linkEndSeenStart[offCount] = seen.Count;
        linkEndSeen = [.. seen];

        Array.Clear(bendSeesLinkStart);
        foreach (var (bend, _) in pairs)
            bendSeesLinkStart[bend + 1]++;
        for (var b = 0; b < BendCount; b++)
            bendSeesLinkStart[b + 1] += bendSeesLinkStart[b];
        bendSeesLink = new int[pairs.Count];
        var fill = (int[])bendSeesLinkStart.Clone();
        foreach (var (bend, link) in pairs)
            bendSeesLink[fill[bend]++] = link;

        var sees = new List<int>();
        for (var c = 0; c < offCount; c++)
        {
            endSeesLinkStart[c] = sees.Count;
            for (var next = 0; next < offCount; next++)
            {
                if (next != c && !Raycast(offEnd[c], offStart[next], NavMeshAreas.AgentMask, out _))
                    sees.Add(next);
            }
        }
        endSeesLinkStart[offCount] = sees.Count;
        endSeesLink = [.. sees];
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
