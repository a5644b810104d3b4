using System.Runtime.CompilerServices;

namespace OstraEngine;

// The shortest way as a walk over the bends: from the start to the bends it sees, from bend to bend along the taut
// ways found when the graph was made, and from the bends the goal sees to the goal. A shortest way bends only at
// bends and runs straight between them, so the cheapest such walk is the shortest way itself. An off-mesh connection
// is one more step of the walk, from the bends (or the start) that see its start to its end, and on from there.
internal sealed partial class NavGraph
{
    /// <summary>The walk's own state, reused between queries: bends first, then one node a connection.</summary>
    private sealed class BendScratch(int count)
    {
        public readonly float[] Cost = new float[count];
        public readonly int[] Parent = new int[count];
        public readonly int[] Stamp = new int[count];
        public readonly int[] ClosedStamp = new int[count];
        public readonly int[] GoalStamp = new int[count];
        public readonly float[] GoalCost = new float[count];
        public readonly int[] Chain = new int[count];
        public readonly NavHeap Open = new(256);
        public readonly float[] GoalFromLandmark = new float[LandmarkCount];
        public int Generation;
        public float BestGoal;
        public int BestGoalParent;
    }

    private readonly BendScratch bendScratch;
    private readonly Sight querySight;

    private int GoalNode => BendCount + MaxLinks * 2;

    /// <summary>
    /// Finds the shortest way over the bends and writes its corners; false when the walk does not reach the goal, for
    /// the other searches to answer.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SearchBends(int from, int to, Vector3 start, Vector3 goal, int mask, List<Vector3> corners)
    {
        var s = bendScratch;
        var generation = ++s.Generation;
        s.Open.Clear();
        s.BestGoal = float.PositiveInfinity;
        s.BestGoalParent = -1;
        if (!MarkGoalView(s, goal, pieceOf[to], out var seen) || (!seen && offCount == 0))
            return false;
        // A connection may cut short what the landmarks measured over the ground.
        if (offCount == 0)
            MeasureGoal(s, goal);
        else
            s.GoalFromLandmark.AsSpan().Fill(float.PositiveInfinity);
        BoundLinks(goal, mask);
        if (!querySight.Look(this, start, pieceOf[from]))
            return false;
        for (var i = 0; i < querySight.FoundCount; i++)
        {
            var bend = querySight.Found[i];
            if (TautAt(bend, start))
                Relax(s, bend, NavGeometry.FlatDistance(start, bendPoint[bend]), -1, bendPoint[bend], goal);
        }
        for (var c = 0; c < offCount; c++)
        {
            if (LinkUsable(c, mask) && !Raycast(start, offStart[c], mask, out _))
                Relax(s, BendCount + c, NavGeometry.FlatDistance(start, offStart[c]) + offCost[c], -1, offEnd[c], goal);
        }
        while (s.Open.TryPop(out var node))
        {
            if (node == GoalNode)
            {
                WriteBends(s, start, goal, corners);
                return true;
            }
            if (s.ClosedStamp[node] == generation)
                continue;
            s.ClosedStamp[node] = generation;
            if (node < BendCount)
                ExpandBend(s, node, goal, mask);
            else
                ExpandLinkEnd(s, node - BendCount, goal, mask);
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ExpandBend(BendScratch s, int bend, Vector3 goal, int mask)
    {
        var cost = s.Cost[bend];
        if (s.GoalStamp[bend] == s.Generation)
            ReachGoal(s, bend, cost + s.GoalCost[bend]);
        for (var k = bendEdgeStart[bend]; k < bendEdgeStart[bend + 1]; k++)
        {
            var next = bendEdgeTarget[k];
            if (s.ClosedStamp[next] != s.Generation)
                Relax(s, next, cost + bendEdgeLength[k], bend, bendPoint[next], goal);
        }
        if (offCount == 0)
            return;
        for (var k = bendSeesLinkStart[bend]; k < bendSeesLinkStart[bend + 1]; k++)
        {
            var c = bendSeesLink[k];
            if (LinkUsable(c, mask))
                Relax(s, BendCount + c, cost + NavGeometry.FlatDistance(bendPoint[bend], offStart[c]) + offCost[c], bend, offEnd[c], goal);
        }
    }

    /// <summary>On from the end of connection <paramref name="c"/>: to the goal, the bends and the connections it sees.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ExpandLinkEnd(BendScratch s, int c, Vector3 goal, int mask)
    {
        var node = BendCount + c;
        var cost = s.Cost[node];
        var end = offEnd[c];
        if (!Raycast(end, goal, mask, out _))
            ReachGoal(s, node, cost + NavGeometry.FlatDistance(end, goal));
        for (var k = linkEndSeenStart[c]; k < linkEndSeenStart[c + 1]; k++)
        {
            var bend = linkEndSeen[k];
            if (s.ClosedStamp[bend] != s.Generation)
                Relax(s, bend, cost + NavGeometry.FlatDistance(end, bendPoint[bend]), node, bendPoint[bend], goal);
        }
        for (var k = endSeesLinkStart[c]; k < endSeesLinkStart[c + 1]; k++)
        {
            var next = endSeesLink[k];
            if (LinkUsable(next, mask))
                Relax(s, BendCount + next, cost + NavGeometry.FlatDistance(end, offStart[next]) + offCost[next], node, offEnd[next], goal);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ReachGoal(BendScratch s, int node, float cost)
    {
        if (cost >= s.BestGoal)
            return;
        s.BestGoal = cost;
        s.BestGoalParent = node;
        s.Open.Push(s.Cost.Length - 1, cost);
    }

    /// <summary>Marks the bends that the goal sees, with the way from each to it; false when the look was given up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool MarkGoalView(BendScratch s, Vector3 goal, int piece, out bool any)
    {
        any = false;
        if (!querySight.Look(this, goal, piece))
            return false;
        for (var i = 0; i < querySight.FoundCount; i++)
        {
            var bend = querySight.Found[i];
            if (!TautAt(bend, goal))
                continue;
            s.GoalStamp[bend] = s.Generation;
            s.GoalCost[bend] = NavGeometry.FlatDistance(bendPoint[bend], goal);
            any = true;
        }
        return true;
    }

    /// <summary>A lower bound of the way on from <paramref name="point"/> to the goal, over the ground or by a connection.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float Estimate(Vector3 point, Vector3 goal) => MathF.Min(NavGeometry.FlatDistance(point, goal), LinkEstimate(point));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Relax(BendScratch s, int node, float cost, int parent, Vector3 at, Vector3 goal)
    {
        if (s.Stamp[node] == s.Generation && cost >= s.Cost[node])
            return;
        s.Stamp[node] = s.Generation;
        s.Cost[node] = cost;
        s.Parent[node] = parent;
        var estimate = Estimate(at, goal);
        if (node < BendCount && offCount == 0)
            estimate = MathF.Max(estimate, LandmarkEstimate(s, node));
        s.Open.Push(node, cost + estimate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WriteBends(BendScratch s, Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        var count = 0;
        for (var node = s.BestGoalParent; node >= 0; node = s.Parent[node])
            s.Chain[count++] = node;
        corners.Add(start);
        for (var i = count - 1; i >= 0; i--)
        {
            var node = s.Chain[i];
            if (node < BendCount)
            {
                AddCorner(corners, bendPoint[node]);
                continue;
            }
            AddCorner(corners, offStart[node - BendCount]);
            AddCorner(corners, offEnd[node - BendCount]);
        }
        AddCorner(corners, goal);
        if (corners.Count == 1)
            corners.Add(goal);
    }
}
