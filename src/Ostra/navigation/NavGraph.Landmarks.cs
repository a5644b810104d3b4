using System.Runtime.CompilerServices;

namespace OstraEngine;

// Landmarks for the walk over the bends: a few bends round the mesh's edge, with the length of the shortest walk from
// each to every bend. The way on from a bend to the goal is at least what the goal lies further from a landmark than
// the bend does, which on a crowded map is far closer to the truth than the straight line (the way across the
// bench's map of 600 boxes is up to 45 % longer than it).
internal sealed partial class NavGraph
{
    private const int LandmarkCount = 8;

    // The distance from landmark l to bend b is landmarkDistance[b * LandmarkCount + l]; infinity where it is not
    // reached. Empty when the mesh has no bends.
    private readonly float[] landmarkDistance;

    /// <summary>Picks the bends nearest the corners and the middles of the sides of the bends' bounds, and measures from each.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float[] MeasureLandmarks()
    {
        var count = BendCount;
        if (count == 0)
            return [];
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var p in bendPoint)
        {
            minX = MathF.Min(minX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxX = MathF.Max(maxX, p.X);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        var midX = (minX + maxX) / 2f;
        var midZ = (minZ + maxZ) / 2f;
        ReadOnlySpan<(float X, float Z)> places = [(minX, minZ), (midX, minZ), (maxX, minZ), (maxX, midZ), (maxX, maxZ), (midX, maxZ), (minX, maxZ), (minX, midZ)];
        var landmarks = new int[LandmarkCount];
        for (var l = 0; l < LandmarkCount; l++)
        {
            var best = float.MaxValue;
            for (var b = 0; b < count; b++)
            {
                var dx = bendPoint[b].X - places[l].X;
                var dz = bendPoint[b].Z - places[l].Z;
                if (dx * dx + dz * dz < best)
                {
                    best = dx * dx + dz * dz;
                    landmarks[l] = b;
                }
            }
        }
        var distance = new float[count * LandmarkCount];
        Parallel.For(0, LandmarkCount, l => MeasureFrom(landmarks[l], l, distance));
        return distance;
    }

    /// <summary>
    /// Dijkstra from one landmark, into its column of the table. The landmark is a start like any point: its first way
    /// may leave it in any direction, so it starts with every bend it sees, not only along taut ways.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MeasureFrom(int landmark, int column, float[] distance)
    {
        var count = BendCount;
        for (var b = 0; b < count; b++)
            distance[b * LandmarkCount + column] = float.PositiveInfinity;
        if (bendPiece[landmark] < 0)
            return;
        var done = new bool[count];
        var open = new NavHeap(count);
        var from = bendPoint[landmark];
        distance[landmark * LandmarkCount + column] = 0f;
        open.Push(landmark, 0f);
        var sight = new Sight(this);
        if (!sight.Look(this, from, bendPiece[landmark]))
            bendsComplete = false;
        for (var i = 0; i < sight.FoundCount; i++)
        {
            var seen = sight.Found[i];
            if (seen != landmark && TautAt(seen, from))
            {
                distance[seen * LandmarkCount + column] = NavGeometry.FlatDistance(from, bendPoint[seen]);
                open.Push(seen, distance[seen * LandmarkCount + column]);
            }
        }
        while (open.TryPop(out var bend))
        {
            if (done[bend])
                continue;
            done[bend] = true;
            var cost = distance[bend * LandmarkCount + column];
            for (var k = bendEdgeStart[bend]; k < bendEdgeStart[bend + 1]; k++)
            {
                var next = bendEdgeTarget[k];
                ref var known = ref distance[next * LandmarkCount + column];
                if (!done[next] && cost + bendEdgeLength[k] < known)
                {
                    known = cost + bendEdgeLength[k];
                    open.Push(next, known);
                }
            }
        }
    }

    /// <summary>The goal's distance from each landmark, by the bends it sees; infinity where none of them is reached.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MeasureGoal(BendScratch s, Vector3 goal)
    {
        s.GoalFromLandmark.AsSpan().Fill(float.PositiveInfinity);
        if (landmarkDistance.Length == 0)
            return;
        for (var i = 0; i < querySight.FoundCount; i++)
        {
            var bend = querySight.Found[i];
            if (s.GoalStamp[bend] != s.Generation)
                continue;
            var row = bend * LandmarkCount;
            for (var l = 0; l < LandmarkCount; l++)
                s.GoalFromLandmark[l] = MathF.Min(s.GoalFromLandmark[l], landmarkDistance[row + l] + s.GoalCost[bend]);
        }
    }

    /// <summary>
    /// A lower bound of the way on from the bend to the goal by the landmarks: the shortest way from a landmark to the
    /// goal is no longer than a way to the bend and on from there. (The other way round would need the bend's own
    /// shortest distance from the landmark, which a walk that turns only on taut ways can exceed.)
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float LandmarkEstimate(BendScratch s, int bend)
    {
        var best = 0f;
        var row = bend * LandmarkCount;
        for (var l = 0; l < LandmarkCount; l++)
        {
            var difference = s.GoalFromLandmark[l] - landmarkDistance[row + l];
            if (difference < float.PositiveInfinity)
                best = MathF.Max(best, difference);
        }
        return best;
    }
}
