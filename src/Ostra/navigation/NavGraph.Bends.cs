using System.Runtime.CompilerServices;

namespace OstraEngine;

// The bends of the mesh: the corners of its border where the free ground turns away from the walker (round an
// obstacle's corner), the only places where a shortest way can bend. Between them lie the straight ways that the
// search walks: from each bend to every other that it sees, kept only where the line touches both bends' corners
// from outside, as a taut string round them would. Built with the graph, so that a query starts from the bends
// its start sees and ends at the bends its goal sees.
internal sealed partial class NavGraph
{
    private readonly Vector3[] bendPoint;

    // The border's corners before and after each bend, walking with the mesh on the left; where a bend's border is
    // not one simple corner (two obstacles touching there), it is kept for every line that reaches it.
    private readonly Vector3[] bendBefore;
    private readonly Vector3[] bendAfter;
    private readonly bool[] bendTaut;

    // A piece that has the bend on its border, from which what the bend sees is looked for.
    private readonly int[] bendPiece;

    // The bend at each link's left and right end, or -1.
    private readonly int[] linkLeftBend;
    private readonly int[] linkRightBend;

    // The straight ways from bend i: bendEdgeTarget[bendEdgeStart[i] .. bendEdgeStart[i + 1]], with their lengths.
    private readonly int[] bendEdgeStart;
    private readonly int[] bendEdgeTarget;
    private readonly float[] bendEdgeLength;

    internal int BendCount => bendPoint.Length;

    /// <summary>The portals between pieces, counted once from each side.</summary>
    internal int PortalCount => pieceLinks.Length;

    // False when some bend's view was given up: the walk over the bends could then miss a way, and the search over
    // portal stretches answers instead.
    private bool bendsComplete = true;

    private static long PlaceKey(Vector3 p) => NavPlaces.Key(p);

    /// <summary>
    /// No agent walks the blocked area, so for the bends its edges are borders too: the walk over the bends answers
    /// every agent's query on a mesh with blocked walls.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddBlockedBorders(List<(Vector3 From, Vector3 To)> borderEdges)
    {
        for (var t = 0; t < TriangleCount; t++)
        {
            if (Areas[t] == NavMeshAreas.Blocked)
                continue;
            for (var link = linkStart[t]; link < linkStart[t + 1]; link++)
            {
                if (Areas[linkTarget[link]] == NavMeshAreas.Blocked)
                    borderEdges.Add(Oriented(linkLeft[link], linkRight[link], (Corner(t, 0) + Corner(t, 1) + Corner(t, 2)) / 3f));
            }
        }
    }

    private static bool Walked(NavGraph graph, int link) => graph.Areas[graph.linkTarget[link]] != NavMeshAreas.Blocked;

    /// <summary>An end of the border's edges: the corners before and after it, and how many edges arrive and leave.</summary>
    private struct BorderEnd
    {
        public Vector3 Point;
        public Vector3 Before;
        public Vector3 After;
        public int In;
        public int Out;
    }

    /// <summary>The ends of the border's edges, numbered by place.</summary>
    private sealed record BorderEndSet(NavPlaces Places, BorderEnd[] Ends);

    /// <summary>Joins the border edges (the mesh on their left) at their ends, by place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static BorderEndSet BorderEnds(List<(Vector3 From, Vector3 To)> borderEdges)
    {
        var places = new NavPlaces(borderEdges.Count * 2);
        var ends = new BorderEnd[borderEdges.Count * 2];
        foreach (var (from, to) in borderEdges)
        {
            if (NavGeometry.FlatDistance(from, to) < 1e-5f)
                continue;
            ref var arrive = ref ends[places.Add(PlaceKey(to))];
            arrive.Point = to;
            arrive.Before = from;
            arrive.In++;
            ref var leave = ref ends[places.Add(PlaceKey(from))];
            leave.Point = from;
            leave.After = to;
            leave.Out++;
        }
        return new BorderEndSet(places, ends);
    }

    /// <summary>
    /// Keeps the border's ends where it turns right (the mesh on the left): there the free ground wraps round an
    /// obstacle's corner.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private (Vector3[] Point, Vector3[] Before, Vector3[] After, bool[] Taut, int[] Piece) FindBends(BorderEndSet set)
    {
        var count = set.Places.Count;
        var index = new NavPlaces(count);
        var points = new List<Vector3>(count);
        var before = new List<Vector3>(count);
        var after = new List<Vector3>(count);
        var taut = new List<bool>(count);
        for (var i = 0; i < count; i++)
        {
            ref var end = ref set.Ends[i];
            var simple = end.In == 1 && end.Out == 1;
            if (simple)
            {
                var turn = NavGeometry.Cross(end.Before, end.Point, end.After);
                if (turn >= -1e-6f * NavGeometry.FlatDistance(end.Before, end.Point) * NavGeometry.FlatDistance(end.Point, end.After))
                    continue;
            }
            index.Add(PlaceKey(end.Point));
            points.Add(end.Point);
            before.Add(end.Before);
            after.Add(end.After);
            taut.Add(simple);
        }
        var piece = new int[points.Count];
        Array.Fill(piece, -1);
        for (var i = 0; i < Triangles.Length; i++)
        {
            var bend = index.Find(PlaceKey(Vertices[Triangles[i]]));
            if (bend >= 0 && piece[bend] < 0 && Areas[i / 3] != NavMeshAreas.Blocked)
                piece[bend] = pieceOf[i / 3];
        }
        bendIndex = index;
        return ([.. points], [.. before], [.. after], [.. taut], piece);
    }

    // The bend at each place, also for the next graph to find its own bends in this one.
    private NavPlaces bendIndex = new(0);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private (int[] Left, int[] Right) MarkBends()
    {
        var left = new int[linkTarget.Length];
        var right = new int[linkTarget.Length];
        for (var link = 0; link < linkTarget.Length; link++)
        {
            left[link] = bendIndex.Find(PlaceKey(linkLeft[link]));
            right[link] = bendIndex.Find(PlaceKey(linkRight[link]));
        }
        return (left, right);
    }

    // The bounds (min x, min z, max x, max z) of each piece, and of all the pieces that each bend's view entered.
    private readonly float[] pieceBox;
    private readonly float[] bendView;

    // The tiles this graph was joined from, so that the next one knows which of them changed.
    private readonly Dictionary<(int, int), NavTile> joinedTiles;
    private readonly float joinedTileSize;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float[] PieceBoxes()
    {
        var box = new float[PieceCount * 4];
        for (var p = 0; p < PieceCount; p++)
        {
            box[p * 4] = box[p * 4 + 1] = float.MaxValue;
            box[p * 4 + 2] = box[p * 4 + 3] = float.MinValue;
        }
        for (var i = 0; i < Triangles.Length; i++)
        {
            var v = Vertices[Triangles[i]];
            var at = pieceOf[i / 3] * 4;
            box[at] = MathF.Min(box[at], v.X);
            box[at + 1] = MathF.Min(box[at + 1], v.Z);
            box[at + 2] = MathF.Max(box[at + 2], v.X);
            box[at + 3] = MathF.Max(box[at + 3], v.Z);
        }
        return box;
    }

    /// <summary>
    /// The squares of the tiles that differ from the previous graph's, each grown a little: a view that only touches
    /// one (stopping at a border on the tile's edge) may change with it too.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private List<(float MinX, float MinZ, float MaxX, float MaxZ)>? ChangedSquares(NavGraph? previous)
    {
        if (previous is null || previous.joinedTileSize != joinedTileSize || !previous.bendsComplete)
            return null;
        const float grow = 1e-2f;
        var size = joinedTileSize;
        var squares = new List<(float, float, float, float)>();
        void Add(int x, int z) => squares.Add((x * size - grow, z * size - grow, (x + 1) * size + grow, (z + 1) * size + grow));
        foreach (var (key, tile) in joinedTiles)
        {
            if (!previous.joinedTiles.TryGetValue(key, out var old) || !ReferenceEquals(old, tile))
                Add(key.Item1, key.Item2);
        }
        foreach (var key in previous.joinedTiles.Keys)
        {
            if (!joinedTiles.ContainsKey(key))
                Add(key.Item1, key.Item2);
        }
        return squares;
    }

    /// <summary>The previous graph's ways from the bend, when its view entered no changed tile; null otherwise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int[]? Unchanged(NavGraph previous, int[] newOfOld, List<(float MinX, float MinZ, float MaxX, float MaxZ)> changed, int bend, float[] view)
    {
        var old = previous.bendIndex.Find(PlaceKey(bendPoint[bend]));
        if (old < 0)
            return null;
        var at = old * 4;
        var seen = previous.bendView;
        foreach (var (minX, minZ, maxX, maxZ) in changed)
        {
            if (seen[at] <= maxX && seen[at + 2] >= minX && seen[at + 1] <= maxZ && seen[at + 3] >= minZ)
                return null;
        }
        var first = previous.bendEdgeStart[old];
        var targets = new int[previous.bendEdgeStart[old + 1] - first];
        for (var k = 0; k < targets.Length; k++)
        {
            targets[k] = newOfOld[previous.bendEdgeTarget[first + k]];
            if (targets[k] < 0)
                return null;
        }
        Array.Copy(seen, at, view, bend * 4, 4);
        return targets;
    }

    /// <summary>Whether the line from <paramref name="from"/> touches the bend's corner from outside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TautAt(int bend, Vector3 from)
    {
        if (!bendTaut[bend])
            return true;
        var point = bendPoint[bend];
        var before = NavGeometry.Cross(from, point, bendBefore[bend]);
        var after = NavGeometry.Cross(from, point, bendAfter[bend]);
        var tolerance = 1e-6f * NavGeometry.FlatDistance(from, point);
        return !(before > tolerance && after < -tolerance) && !(before < -tolerance && after > tolerance);
    }

    /// <summary>
    /// Looks from every bend, in parallel, and keeps the taut ways between them; a bend whose view entered no tile
    /// that changed since <paramref name="previous"/> keeps the ways it had there.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private (int[] Start, int[] Target, float[] Length, float[] View) SeeBends(NavGraph? previous)
    {
        var count = BendCount;
        var targets = new int[count][];
        var view = new float[count * 4];
        var changed = ChangedSquares(previous);
        var look = new List<int>(count);
        if (changed is null)
        {
            for (var bend = 0; bend < count; bend++)
                look.Add(bend);
        }
        else
        {
            var newOfOld = new int[previous!.BendCount];
            Array.Fill(newOfOld, -1);
            for (var bend = 0; bend < count; bend++)
            {
                var old = previous.bendIndex.Find(PlaceKey(bendPoint[bend]));
                if (old >= 0)
                    newOfOld[old] = bend;
            }
            for (var bend = 0; bend < count; bend++)
            {
                if (Unchanged(previous, newOfOld, changed, bend, view) is { } kept)
                    targets[bend] = kept;
                else
                    look.Add(bend);
            }
        }
        Parallel.For(0, look.Count, () => new Sight(this), (i, _, sight) =>
        {
            targets[look[i]] = SeeFrom(look[i], sight, view);
            return sight;
        }, _ => { });
        var start = new int[count + 1];
        for (var i = 0; i < count; i++)
            start[i + 1] = start[i] + targets[i].Length;
        var target = new int[start[count]];
        var length = new float[start[count]];
        for (var i = 0; i < count; i++)
        {
            targets[i].CopyTo(target, start[i]);
            for (var k = start[i]; k < start[i + 1]; k++)
                length[k] = NavGeometry.FlatDistance(bendPoint[i], bendPoint[target[k]]);
        }
        return (start, target, length, view);
    }

    /// <summary>The bends that one bend sees along taut lines; its view's bounds go into <paramref name="view"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int[] SeeFrom(int bend, Sight sight, float[] view)
    {
        if (bendPiece[bend] < 0)
        {
            // Seen from nowhere, so looked at again whatever changes.
            view[bend * 4] = view[bend * 4 + 1] = float.MinValue;
            view[bend * 4 + 2] = view[bend * 4 + 3] = float.MaxValue;
            return [];
        }
        var from = bendPoint[bend];
        if (!sight.Look(this, from, bendPiece[bend]))
            bendsComplete = false;
        var taut = 0;
        for (var i = 0; i < sight.FoundCount; i++)
        {
            var other = sight.Found[i];
            if (other != bend && TautAt(other, from) && TautAt(bend, bendPoint[other]))
                sight.Found[taut++] = other;
        }
        sight.View.CopyTo(view.AsSpan(bend * 4));
        return sight.Found.AsSpan(0, taut).ToArray();
    }

    /// <summary>Whether the look from the bend ended, how many stretches it opened, and the most it held at once.</summary>
    internal (bool Ended, int Opened, int Deepest) LookFrom(int bend)
    {
        var sight = new Sight(this);
        var ended = bendPiece[bend] < 0 || sight.Look(this, bendPoint[bend], bendPiece[bend]);
        return (ended, sight.Opened, sight.Deepest);
    }

    /// <summary>
    /// What one point sees of the bends: stretches of portals in its view, carried from piece to piece and cut by the
    /// view's edges, never turning. A bend at the end of a stretch is seen.
    /// </summary>
    /// <remarks>
    /// A line from the point crosses a portal once, so what a portal has already let through needs no second look:
    /// each portal keeps the parts of it (as fractions along it) that stretches have crossed, a new stretch is cut
    /// back to what is new, and one that brings less than <see cref="Thinnest"/> of new portal is dropped. Without
    /// that, a view as thin as a point that meets a vertex where several pieces touch is passed round them for ever
    /// (the ends of a stretch are snapped onto the portal's corners); with it, a portal opens at most
    /// 1 / <see cref="Thinnest"/> stretches in a look, however the mesh is cut.
    /// </remarks>
    private sealed class Sight(NavGraph graph)
    {
        private const float Thinnest = 1e-6f;

        private (Vector3 A, Vector3 B, int Piece, int Came)[] stack = new (Vector3, Vector3, int, int)[256];
        private int depth;

        // What each portal has let through in this look: disjoint runs [crossedFrom, crossedTo] listed from
        // crossedHead[link] along crossedNext, valid while crossedStamp[link] is this look's generation.
        private readonly int[] crossedStamp = new int[graph.linkTarget.Length];
        private readonly int[] crossedHead = new int[graph.linkTarget.Length];
        private float[] crossedFrom = new float[256];
        private float[] crossedTo = new float[256];
        private int[] crossedNext = new int[256];
        private int crossedCount;

        /// <summary>The stretches the last look opened, and the most it held at once.</summary>
        public int Opened => pushes;
        public int Deepest;
        private readonly int[] seenStamp = new int[graph.BendCount];
        private readonly int[] wholeStamp = new int[graph.PieceCount];
        private int generation;
        public int[] Found = new int[64];
        public int FoundCount;

        // A view enters each piece a few times at most; rounding on a root in line with many portals can carry
        // stretches round it and back, and a look that goes on that long is given up.
        private readonly int budget = 16 * graph.PieceCount + 256;
        private int pushes;

        /// <summary>The bounds of the pieces the last look entered: min x, min z, max x, max z.</summary>
        public readonly float[] View = new float[4];

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Look(NavGraph graph, Vector3 root, int piece)
        {
            generation++;
            FoundCount = 0;
            depth = 0;
            pushes = 0;
            crossedCount = 0;
            Deepest = 0;
            View[0] = View[1] = float.MaxValue;
            View[2] = View[3] = float.MinValue;
            OpenWhole(graph, root, piece, -1);
            while (depth > 0)
            {
                if (pushes > budget)
                    return false;
                var (a, b, next, came) = stack[--depth];
                Expand(graph, root, a, b, next, came);
            }
            return true;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void OpenWhole(NavGraph graph, Vector3 root, int piece, int came)
        {
            if (wholeStamp[piece] == generation)
                return;
            wholeStamp[piece] = generation;
            Enter(graph, piece);
            for (var k = graph.pieceLinkStart[piece]; k < graph.pieceLinkStart[piece + 1]; k++)
            {
                var link = graph.pieceLinks[k];
                var next = graph.pieceOf[graph.linkTarget[link]];
                if (next == came || !Walked(graph, link))
                    continue;
                if (OnSegment(graph.linkLeft[link], graph.linkRight[link], root))
                    OpenWhole(graph, root, next, piece);
                else
                    Push(graph, link, 0f, 1f, piece);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Enter(NavGraph graph, int piece)
        {
            var box = graph.pieceBox.AsSpan(piece * 4, 4);
            View[0] = MathF.Min(View[0], box[0]);
            View[1] = MathF.Min(View[1], box[1]);
            View[2] = MathF.Max(View[2], box[2]);
            View[3] = MathF.Max(View[3], box[3]);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Expand(NavGraph graph, Vector3 root, Vector3 a, Vector3 b, int piece, int came)
        {
            Enter(graph, piece);
            var turn = NavGeometry.Cross(root, a, b);
            var span = NavGeometry.FlatDistance(a, b);
            if (MathF.Abs(turn) <= 1e-6f * MathF.Max(1f, span * NavGeometry.FlatDistance(root, a)))
            {
                if (OnSegment(a, b, root))
                    OpenWhole(graph, root, piece, came);
                return;
            }
            var sign = turn > 0f ? 1f : -1f;
            for (var k = graph.pieceLinkStart[piece]; k < graph.pieceLinkStart[piece + 1]; k++)
            {
                var link = graph.pieceLinks[k];
                if (graph.pieceOf[graph.linkTarget[link]] == came || !Walked(graph, link))
                    continue;
                var p = graph.linkLeft[link];
                var q = graph.linkRight[link];
                SplitAt(sign * NavGeometry.Cross(root, a, p), sign * NavGeometry.Cross(root, a, q), out var aFrom, out var aTo, inside: true);
                SplitAt(-sign * NavGeometry.Cross(root, b, p), -sign * NavGeometry.Cross(root, b, q), out var bFrom, out var bTo, inside: true);
                var from = MathF.Max(aFrom, bFrom);
                var to = MathF.Min(aTo, bTo);
                if (to - from > 1e-6f)
                    Push(graph, link, from, to, piece);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Push(NavGraph graph, int link, float from, float to, int piece)
        {
            var p = graph.linkLeft[link];
            var q = graph.linkRight[link];
            var snap = EndSnap / MathF.Max(NavGeometry.FlatDistance(p, q), EndSnap);
            from = from < snap ? 0f : MathF.Min(from, 1f);
            to = to > 1f - snap ? 1f : MathF.Max(to, 0f);
            if (from <= 0f)
                See(graph.linkLeftBend[link]);
            if (to >= 1f)
                See(graph.linkRightBend[link]);
            var a = from <= 0f ? p : Vector3.LerpUnclamped(p, q, from);
            var b = to >= 1f ? q : Vector3.LerpUnclamped(p, q, to);
            // A stretch cut down to a point, where the view's edge meets a vertex, shows nothing beyond but the one
            // line through the vertex, which the bends there carry on; carried on itself, it would pass from piece to
            // piece round the vertex.
            if (NavGeometry.FlatDistance(a, b) < 1e-5f)
                return;
            if (!Uncrossed(link, ref from, ref to))
                return;
            pushes++;
            if (depth == stack.Length)
                Array.Resize(ref stack, stack.Length * 2);
            stack[depth++] = (from <= 0f ? p : Vector3.LerpUnclamped(p, q, from), to >= 1f ? q : Vector3.LerpUnclamped(p, q, to), graph.pieceOf[graph.linkTarget[link]], piece);
            Deepest = Math.Max(Deepest, depth);
        }

        /// <summary>
        /// Cuts [from, to] of the portal back to what no stretch of this look has crossed yet and records it as
        /// crossed; false when that leaves less than <see cref="Thinnest"/> of it new.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private bool Uncrossed(int link, ref float from, ref float to)
        {
            if (crossedStamp[link] != generation)
            {
                crossedStamp[link] = generation;
                crossedHead[link] = -1;
            }
            for (var n = crossedHead[link]; n >= 0; n = crossedNext[n])
            {
                if (crossedFrom[n] <= from && crossedTo[n] > from)
                    from = crossedTo[n];
                if (crossedFrom[n] < to && crossedTo[n] >= to)
                    to = crossedFrom[n];
            }
            var fresh = to - from;
            if (fresh <= Thinnest)
                return false;
            for (var n = crossedHead[link]; n >= 0; n = crossedNext[n])
            {
                if (crossedFrom[n] >= from && crossedTo[n] <= to)
                    fresh -= crossedTo[n] - crossedFrom[n];
            }
            if (fresh <= Thinnest)
                return false;
            // The runs it touches join it into one.
            var low = from;
            var high = to;
            var previous = -1;
            for (var n = crossedHead[link]; n >= 0; n = crossedNext[n])
            {
                if (crossedFrom[n] <= high && crossedTo[n] >= low)
                {
                    low = MathF.Min(low, crossedFrom[n]);
                    high = MathF.Max(high, crossedTo[n]);
                    if (previous < 0)
                        crossedHead[link] = crossedNext[n];
                    else
                        crossedNext[previous] = crossedNext[n];
                }
                else
                {
                    previous = n;
                }
            }
            if (crossedCount == crossedFrom.Length)
            {
                Array.Resize(ref crossedFrom, crossedCount * 2);
                Array.Resize(ref crossedTo, crossedCount * 2);
                Array.Resize(ref crossedNext, crossedCount * 2);
            }
            crossedFrom[crossedCount] = low;
            crossedTo[crossedCount] = high;
            crossedNext[crossedCount] = crossedHead[link];
            crossedHead[link] = crossedCount++;
            return true;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void See(int bend)
        {
            if (bend < 0 || seenStamp[bend] == generation)
                return;
            seenStamp[bend] = generation;
            if (FoundCount == Found.Length)
                Array.Resize(ref Found, Found.Length * 2);
            Found[FoundCount++] = bend;
        }
    }
}
