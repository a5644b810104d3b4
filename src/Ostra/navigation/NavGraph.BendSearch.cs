using System.Runtime.CompilerServices;

namespace OstraEngine;

// The shortest way as a walk over the bends: from the start to the bends it sees, from bend to bend along the taut
// ways found when the graph was made, and from the bends the goal sees to the goal. A shortest way bends only at
// bends and runs straight between them, so the cheapest such walk is the shortest way itself.
internal sealed partial class NavGraph
{
    /// <summary>The walk's own state, reused between queries.</summary>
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
        public int Generation;
        public float BestGoal;
        public int BestGoalParent;
    }

    private readonly BendScratch bendScratch;
    private readonly Sight querySight;

    /// <summary>
    /// Finds the shortest way over the bends and writes its corners; false when the goal sees no bend that the walk
    /// reaches, for the other searches to answer.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SearchBends(int from, int to, Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        var s = bendScratch;
        var generation = ++s.Generation;
        s.Open.Clear();
        s.BestGoal = float.PositiveInfinity;
        s.BestGoalParent = -1;
        if (!MarkGoalView(s, goal, pieceOf[to]))
            return false;
        querySight.Look(this, start, pieceOf[from]);
        for (var i = 0; i < querySight.FoundCount; i++)
        {
            var bend = querySight.Found[i];
            if (TautAt(bend, start))
                Relax(s, bend, NavGeometry.FlatDistance(start, bendPoint[bend]), -1, goal);
        }
        var goalItem = BendCount;
        while (s.Open.TryPop(out var bend))
        {
            if (bend == goalItem)
            {
                WriteBends(s, start, goal, corners);
                return true;
            }
            if (s.ClosedStamp[bend] == generation)
                continue;
            s.ClosedStamp[bend] = generation;
            var cost = s.Cost[bend];
            if (s.GoalStamp[bend] == generation && cost + s.GoalCost[bend] < s.BestGoal)
            {
                s.BestGoal = cost + s.GoalCost[bend];
                s.BestGoalParent = bend;
                s.Open.Push(goalItem, s.BestGoal);
            }
            for (var k = bendEdgeStart[bend]; k < bendEdgeStart[bend + 1]; k++)
            {
                var next = bendEdgeTarget[k];
                if (s.ClosedStamp[next] != generation)
                    Relax(s, next, cost + bendEdgeLength[k], bend, goal);
            }
        }
        return false;
    }

    /// <summary>Marks the bends that the goal sees, with the way from each to it; false when there are none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool MarkGoalView(BendScratch s, Vector3 goal, int piece)
    {
        querySight.Look(this, goal, piece);
        var any = false;
        for (var i = 0; i < querySight.FoundCount; i++)
        {
            var bend = querySight.Found[i];
            if (!TautAt(bend, goal))
                continue;
            s.GoalStamp[bend] = s.Generation;
            s.GoalCost[bend] = NavGeometry.FlatDistance(bendPoint[bend], goal);
            any = true;
        }
        return any;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Relax(BendScratch s, int bend, float cost, int parent, Vector3 goal)
    {
        if (s.Stamp[bend] == s.Generation && cost >= s.Cost[bend])
            return;
        s.Stamp[bend] = s.Generation;
        s.Cost[bend] = cost;
        s.Parent[bend] = parent;
        s.Open.Push(bend, cost + NavGeometry.FlatDistance(bendPoint[bend], goal));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WriteBends(BendScratch s, Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        var count = 0;
        for (var bend = s.BestGoalParent; bend >= 0; bend = s.Parent[bend])
            s.Chain[count++] = bend;
        corners.Add(start);
        for (var i = count - 1; i >= 0; i--)
            AddCorner(corners, bendPoint[s.Chain[i]]);
        AddCorner(corners, goal);
        if (corners.Count == 1)
            corners.Add(goal);
    }
}
