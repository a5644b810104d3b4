namespace OstraEngine;

// The shortest way over the mesh, searched as stretches of portals seen from a root. A node is the part of a portal
// that straight lines from its root reach; it opens the parts of the next piece's portals in the same view, and
// where its stretch ends at a corner of the mesh's border the way may turn there: what that corner hides from the
// root becomes a node with the corner as its root. The roots are the path's corners, so the search measures ways as
// they will be walked, and the first way to reach the goal is the shortest: no corridor is chosen and pulled
// straight afterwards.
internal sealed partial class NavGraph
{
    private const int IntervalBudget = 1 << 17;

    // How near a portal's end a cut counts as the end itself, in metres.
    private const float EndSnap = 1e-4f;

    private struct Stretch
    {
        public Vector3 Root;
        public Vector3 A;
        public Vector3 B;
        public float G;
        public int RootIndex;
        public int Piece;
        public int Came;
        public bool ATurns;
        public bool BTurns;
    }

    /// <summary>The search's own state, reused between queries.</summary>
    private sealed class IntervalScratch
    {
        public Stretch[] Stretches = new Stretch[1024];
        public int StretchCount;
        public Vector3[] Roots = new Vector3[256];
        public int[] RootParent = new int[256];
        public int RootCount;
        public readonly NavHeap Open = new(1024);
        public readonly int[] GoalPieces = new int[8];
        public int GoalCount;

        // The best cost found at each turning point, by place.
        public long[] BestKey = new long[1024];
        public float[] BestCost = new float[1024];
        public int[] BestStamp = new int[1024];
        public int BestUsed;

        // Which roots have opened a piece whole, so that a fan round a point is walked once.
        public int[] WholeStamp = [];
        public Vector3[] WholeRoot = [];
        public float[] WholeCost = [];
        public int Generation;

        // The cheapest crossing of each off-mesh connection so far.
        public readonly int[] OffStamp = new int[MaxLinks * 2];
        public readonly float[] OffBest = new float[MaxLinks * 2];
    }

    private readonly IntervalScratch intervals = new();

    /// <summary>
    /// Finds the shortest way from <paramref name="start"/> in triangle <paramref name="from"/> to
    /// <paramref name="goal"/> in <paramref name="to"/> and writes its corners; false when there is none within the
    /// search's budget, for the corridor search to answer instead.
    /// </summary>
    private bool SearchShortest(int from, int to, Vector3 start, Vector3 goal, int mask, List<Vector3> corners)
    {
        var s = intervals;
        Begin(s);
        var goalPiece = pieceOf[to];
        s.GoalPieces[s.GoalCount++] = goalPiece;
        // A goal on a portal lies in the pieces on both sides of it.
        for (var k = pieceLinkStart[goalPiece]; k < pieceLinkStart[goalPiece + 1] && s.GoalCount < s.GoalPieces.Length; k++)
        {
            var link = pieceLinks[k];
            if (InMask(Areas[linkTarget[link]], mask) && OnSegment(linkLeft[link], linkRight[link], goal))
                s.GoalPieces[s.GoalCount++] = pieceOf[linkTarget[link]];
        }
        BoundLinks(goal, mask);
        var startRoot = AddRoot(s, start, -1);
        OpenWhole(s, pieceOf[from], -1, start, startRoot, 0f, goal, mask);
        Queue(s, 0, goal);
        while (s.Open.TryPop(out var item))
        {
            if (item < 0)
            {
                WriteCorners(s, -2 - item, start, goal, corners);
                return true;
            }
            // A node with one successor leads on to it alone: that is expanded at once, without the queue.
            var first = s.StretchCount;
            Expand(s, item, goal, mask);
            while (s.StretchCount == first + 1 && first < IntervalBudget)
            {
                first = s.StretchCount;
                Expand(s, first - 1, goal, mask);
            }
            if (s.StretchCount > IntervalBudget)
                return false;
            Queue(s, first, goal);
        }
        return false;
    }

    /// <summary>Puts the nodes made since <paramref name="first"/> on the open queue, by their estimate.</summary>
    private void Queue(IntervalScratch s, int first, Vector3 goal)
    {
        for (var i = first; i < s.StretchCount; i++)
        {
            ref var node = ref s.Stretches[i];
            s.Open.Push(i, node.G + MathF.Min(Estimate(node.Root, node.A, node.B, goal), LinkEstimate(node.Root)));
        }
    }

    private void Begin(IntervalScratch s)
    {
        s.StretchCount = 0;
        s.RootCount = 0;
        s.GoalCount = 0;
        s.BestUsed = 0;
        s.Open.Clear();
        s.Generation++;
        if (s.WholeStamp.Length < PieceCount * 3)
        {
            s.WholeStamp = new int[PieceCount * 3];
            s.WholeRoot = new Vector3[PieceCount * 3];
            s.WholeCost = new float[PieceCount * 3];
        }
    }

    private bool IsGoalPiece(IntervalScratch s, int piece)
    {
        for (var i = 0; i < s.GoalCount; i++)
        {
            if (s.GoalPieces[i] == piece)
                return true;
        }
        return false;
    }

    private static int AddRoot(IntervalScratch s, Vector3 point, int parent)
    {
        if (s.RootCount == s.Roots.Length)
        {
            Array.Resize(ref s.Roots, s.Roots.Length * 2);
            Array.Resize(ref s.RootParent, s.RootParent.Length * 2);
        }
        s.Roots[s.RootCount] = point;
        s.RootParent[s.RootCount] = parent;
        return s.RootCount++;
    }

    /// <summary>
    /// Everything in the piece is seen from a root on its border (or inside it): its portals open whole, and a
    /// portal that the root lies on opens the piece beyond in the same way.
    /// </summary>
    private void OpenWhole(IntervalScratch s, int piece, int came, Vector3 root, int rootIndex, float g, Vector3 goal, int mask)
    {
        if (!FirstWhole(s, piece, root, g))
            return;
        if (IsGoalPiece(s, piece))
        {
            PushGoal(s, rootIndex, g + NavGeometry.FlatDistance(root, goal));
            return;
        }
        for (var i = offHead[piece]; i >= 0; i = offNext[i])
        {
            if (InMask(offArea[i], mask) && InMask(Areas[offTo[i]], mask))
                TakeOffMesh(s, i, rootIndex, g + NavGeometry.FlatDistance(root, offStart[i]), goal, mask);
        }
        for (var k = pieceLinkStart[piece]; k < pieceLinkStart[piece + 1]; k++)
        {
            var link = pieceLinks[k];
            var next = pieceOf[linkTarget[link]];
            if (next == came || !InMask(Areas[linkTarget[link]], mask))
                continue;
            if (OnSegment(linkLeft[link], linkRight[link], root))
                OpenWhole(s, next, piece, root, rootIndex, g, goal, mask);
            else
                PushPart(s, root, rootIndex, g, link, 0f, 1f, piece, goal, mask);
        }
    }

    /// <summary>True the first time this search opens the piece whole from this point, or again at a lower cost.</summary>
    private bool FirstWhole(IntervalScratch s, int piece, Vector3 root, float g)
    {
        var free = -1;
        for (var k = piece * 3; k < piece * 3 + 3; k++)
        {
            if (s.WholeStamp[k] != s.Generation)
            {
                free = free < 0 ? k : free;
                continue;
            }
            if (Same(s.WholeRoot[k], root))
            {
                if (g >= s.WholeCost[k] - 1e-5f)
                    return false;
                s.WholeCost[k] = g;
                return true;
            }
        }
        var slot = free >= 0 ? free : piece * 3;
        s.WholeStamp[slot] = s.Generation;
        s.WholeRoot[slot] = root;
        s.WholeCost[slot] = g;
        return true;
    }

    private void Expand(IntervalScratch s, int index, Vector3 goal, int mask)
    {
        var node = s.Stretches[index];
        var root = node.Root;
        var a = node.A;
        var b = node.B;
        var piece = node.Piece;
        if (IsGoalPiece(s, piece))
        {
            ReachGoal(s, node, goal);
            return;
        }
        var turn = NavGeometry.Cross(root, a, b);
        var span = NavGeometry.FlatDistance(a, b);
        if (MathF.Abs(turn) <= 1e-6f * MathF.Max(1f, span * NavGeometry.FlatDistance(root, a)))
        {
            ExpandInLine(s, node, goal, mask);
            return;
        }
        for (var i = offHead[piece]; i >= 0; i = offNext[i])
        {
            if (InMask(offArea[i], mask) && InMask(Areas[offTo[i]], mask) && Reach(s, node, offStart[i], out var from, out var cost))
                TakeOffMesh(s, i, from, cost, goal, mask);
        }
        var sign = turn > 0f ? 1f : -1f;
        // What an end hides may lie beyond several portals: they all turn at the one corner.
        int turnedA = Unturned, turnedB = Unturned;
        float costA = 0f, costB = 0f;
        for (var k = pieceLinkStart[piece]; k < pieceLinkStart[piece + 1]; k++)
        {
            var link = pieceLinks[k];
            var next = pieceOf[linkTarget[link]];
            if (next == node.Came || !InMask(Areas[linkTarget[link]], mask))
                continue;
            var p = linkLeft[link];
            var q = linkRight[link];
            // Beyond the ray from the root through a lies what a hides, likewise for b; in between, what the root sees.
            var ap = sign * NavGeometry.Cross(root, a, p);
            var aq = sign * NavGeometry.Cross(root, a, q);
            var bp = sign * NavGeometry.Cross(root, b, p);
            var bq = sign * NavGeometry.Cross(root, b, q);
            SplitAt(ap, aq, out var aFrom, out var aTo, inside: true);
            SplitAt(-bp, -bq, out var bFrom, out var bTo, inside: true);
            var seenFrom = MathF.Max(aFrom, bFrom);
            var seenTo = MathF.Min(aTo, bTo);
            if (seenTo - seenFrom > 1e-6f)
                PushPart(s, root, node.RootIndex, node.G, link, seenFrom, seenTo, piece, goal, mask);
            if (node.ATurns)
            {
                SplitAt(ap, aq, out var hiddenFrom, out var hiddenTo, inside: false);
                if (hiddenTo - hiddenFrom > 1e-6f && TurnOnce(s, node, a, ref turnedA, ref costA))
                    PushPart(s, a, turnedA, costA, link, hiddenFrom, hiddenTo, piece, goal, mask);
            }
            if (node.BTurns)
            {
                SplitAt(-bp, -bq, out var hiddenFrom, out var hiddenTo, inside: false);
                if (hiddenTo - hiddenFrom > 1e-6f && TurnOnce(s, node, b, ref turnedB, ref costB))
                    PushPart(s, b, turnedB, costB, link, hiddenFrom, hiddenTo, piece, goal, mask);
            }
        }
    }

    /// <summary>A stretch in line with its root: the root sees along it only, so the way goes on from its nearer end.</summary>
    private void ExpandInLine(IntervalScratch s, Stretch node, Vector3 goal, int mask)
    {
        if (OnSegment(node.A, node.B, node.Root))
        {
            OpenWhole(s, node.Piece, node.Came, node.Root, node.RootIndex, node.G, goal, mask);
            return;
        }
        var nearA = NavGeometry.FlatDistance(node.Root, node.A) <= NavGeometry.FlatDistance(node.Root, node.B);
        var end = nearA ? node.A : node.B;
        if ((nearA ? node.ATurns : node.BTurns) && TurnAt(s, node, end, out var turned, out var cost))
            OpenWhole(s, node.Piece, node.Came, end, turned, cost, goal, mask);
    }

    /// <summary>The part of the portal (t from 0 to 1) where a value, linear along it, is at least 0 (or below 0).</summary>
    private static void SplitAt(float atStart, float atEnd, out float from, out float to, bool inside)
    {
        if (!inside)
            (atStart, atEnd) = (-atStart, -atEnd);
        if (atStart >= 0f && atEnd >= 0f)
        {
            (from, to) = (0f, 1f);
            return;
        }
        if (atStart < 0f && atEnd < 0f)
        {
            (from, to) = (1f, 0f);
            return;
        }
        var t = atStart / (atStart - atEnd);
        (from, to) = atStart >= 0f ? (0f, t) : (t, 1f);
    }

    private const int Unturned = -2;

    /// <summary>Turns at the end the first time one of the node's portals needs it; false when that was refused.</summary>
    private bool TurnOnce(IntervalScratch s, in Stretch node, Vector3 end, ref int turned, ref float cost)
    {
        if (turned == Unturned)
            turned = TurnAt(s, node, end, out var root, out cost) ? root : -1;
        return turned >= 0;
    }

    /// <summary>
    /// Makes the end a corner of the way, unless the search has already turned there more cheaply. A turn there at the
    /// same cost stands: the way may go on round the corner on either side of the line from the root.
    /// </summary>
    private bool TurnAt(IntervalScratch s, in Stretch node, Vector3 end, out int turned, out float cost)
    {
        cost = node.G + NavGeometry.FlatDistance(node.Root, end);
        turned = -1;
        var key = ((long)MathF.Round(end.X * 1000f) << 32) ^ (uint)(int)MathF.Round(end.Z * 1000f);
        if (s.BestUsed * 2 >= s.BestKey.Length)
            GrowBest(s);
        var mask = s.BestKey.Length - 1;
        var slot = (int)((ulong)(key * -7046029254386353131L) >> 40) & mask;
        while (s.BestStamp[slot] == s.Generation)
        {
            if (s.BestKey[slot] == key)
            {
                if (cost > s.BestCost[slot] + 1e-5f)
                    return false;
                s.BestCost[slot] = MathF.Min(cost, s.BestCost[slot]);
                turned = AddRoot(s, end, node.RootIndex);
                return true;
            }
            slot = (slot + 1) & mask;
        }
        s.BestStamp[slot] = s.Generation;
        s.BestKey[slot] = key;
        s.BestCost[slot] = cost;
        s.BestUsed++;
        turned = AddRoot(s, end, node.RootIndex);
        return true;
    }

    private static void GrowBest(IntervalScratch s)
    {
        var keys = s.BestKey;
        var costs = s.BestCost;
        var stamps = s.BestStamp;
        s.BestKey = new long[keys.Length * 2];
        s.BestCost = new float[keys.Length * 2];
        s.BestStamp = new int[keys.Length * 2];
        var mask = s.BestKey.Length - 1;
        for (var i = 0; i < keys.Length; i++)
        {
            if (stamps[i] != s.Generation)
                continue;
            var slot = (int)((ulong)(keys[i] * -7046029254386353131L) >> 40) & mask;
            while (s.BestStamp[slot] == s.Generation)
                slot = (slot + 1) & mask;
            s.BestStamp[slot] = s.Generation;
            s.BestKey[slot] = keys[i];
            s.BestCost[slot] = costs[i];
        }
    }

    /// <summary>Opens the part of the link's portal from <paramref name="from"/> to <paramref name="to"/> (0 to 1 along it).</summary>
    private void PushPart(IntervalScratch s, Vector3 root, int rootIndex, float g, int link, float from, float to, int piece, Vector3 goal, int mask)
    {
        var p = linkLeft[link];
        var q = linkRight[link];
        // A part cut within a hair of a portal's end keeps the end: the way along a straight run of border corners
        // (grown boxes of one radius have them in line) cuts each portal at its end, give or take rounding, and
        // must be able to turn there.
        var snap = EndSnap / MathF.Max(NavGeometry.FlatDistance(p, q), EndSnap);
        from = from < snap ? 0f : MathF.Min(from, 1f);
        to = to > 1f - snap ? 1f : MathF.Max(to, 0f);
        var a = from <= 0f ? p : Vector3.LerpUnclamped(p, q, from);
        var b = to >= 1f ? q : Vector3.LerpUnclamped(p, q, to);
        Push(s, root, rootIndex, g, a, from <= 0f && Turns(link, left: true, mask), b, to >= 1f && Turns(link, left: false, mask), pieceOf[linkTarget[link]], piece, goal);
    }

    private static void Push(IntervalScratch s, Vector3 root, int rootIndex, float g, Vector3 a, bool aTurns, Vector3 b, bool bTurns, int next, int came, Vector3 goal)
    {
        if (s.StretchCount == s.Stretches.Length)
            Array.Resize(ref s.Stretches, s.Stretches.Length * 2);
        s.Stretches[s.StretchCount] = new Stretch
        {
            Root = root,
            A = a,
            B = b,
            G = g,
            RootIndex = rootIndex,
            Piece = next,
            Came = came,
            ATurns = aTurns,
            BTurns = bTurns,
        };
        s.StretchCount++;
    }

    /// <summary>
    /// The shortest way from the root through the stretch to the goal, ignoring what else is in the way: straight when
    /// the line to the goal (mirrored across the stretch when it lies on the root's side) passes through it, else by
    /// the nearer end.
    /// </summary>
    private static float Estimate(Vector3 root, Vector3 a, Vector3 b, Vector3 goal)
    {
        var target = goal;
        var rootSide = NavGeometry.Cross(a, b, root);
        var goalSide = NavGeometry.Cross(a, b, goal);
        if (rootSide * goalSide > 0f)
        {
            var dx = b.X - a.X;
            var dz = b.Z - a.Z;
            var length = (dx * dx) + (dz * dz);
            if (length > 1e-12f)
            {
                var t = (((goal.X - a.X) * dx) + ((goal.Z - a.Z) * dz)) / length;
                var footX = a.X + (t * dx);
                var footZ = a.Z + (t * dz);
                target = new Vector3((2f * footX) - goal.X, goal.Y, (2f * footZ) - goal.Z);
            }
        }
        if (NavGeometry.Intersect(root, target, a, b, out var along, out var across) && along >= 0f && across >= -1e-4f && across <= 1f + 1e-4f)
            return NavGeometry.FlatDistance(root, target);
        return MathF.Min(NavGeometry.FlatDistance(root, a) + NavGeometry.FlatDistance(a, goal), NavGeometry.FlatDistance(root, b) + NavGeometry.FlatDistance(b, goal));
    }

    /// <summary>The stretch leads into the goal's piece, which is convex: the goal is seen from the root or round an end.</summary>
    private void ReachGoal(IntervalScratch s, in Stretch node, Vector3 goal)
    {
        if (Reach(s, node, goal, out var from, out var cost))
            PushGoal(s, from, cost);
    }

    /// <summary>
    /// The way through the stretch to a point of the piece it leads into: straight from the root when the root sees
    /// it, else round the end that hides it; false when that end is no corner, as then another stretch sees the point.
    /// </summary>
    private bool Reach(IntervalScratch s, in Stretch node, Vector3 point, out int from, out float cost)
    {
        var turn = NavGeometry.Cross(node.Root, node.A, node.B);
        var sign = turn >= 0f ? 1f : -1f;
        var beyondA = sign * NavGeometry.Cross(node.Root, node.A, point) < 0f;
        var beyondB = sign * NavGeometry.Cross(node.Root, node.B, point) > 0f;
        if (MathF.Abs(turn) < 1e-9f || (!beyondA && !beyondB))
        {
            from = node.RootIndex;
            cost = node.G + NavGeometry.FlatDistance(node.Root, point);
            return true;
        }
        var end = beyondA ? node.A : node.B;
        if ((beyondA ? node.ATurns : node.BTurns) && TurnAt(s, node, end, out from, out cost))
        {
            cost += NavGeometry.FlatDistance(end, point);
            return true;
        }
        from = -1;
        cost = 0f;
        return false;
    }

    /// <summary>
    /// Crosses the off-mesh connection from its start, reached at <paramref name="cost"/>: its start and end become
    /// corners of the way, and everything in the end's piece is seen from the end.
    /// </summary>
    private void TakeOffMesh(IntervalScratch s, int connection, int from, float cost, Vector3 goal, int mask)
    {
        cost += offCost[connection];
        if (s.OffStamp[connection] == s.Generation && cost >= s.OffBest[connection] - 1e-5f)
            return;
        s.OffStamp[connection] = s.Generation;
        s.OffBest[connection] = cost;
        var start = AddRoot(s, offStart[connection], from);
        var end = AddRoot(s, offEnd[connection], start);
        OpenWhole(s, pieceOf[offTo[connection]], -1, offEnd[connection], end, cost, goal, mask);
    }

    private static void PushGoal(IntervalScratch s, int rootIndex, float cost) => s.Open.Push(-2 - rootIndex, cost);

    private void WriteCorners(IntervalScratch s, int rootIndex, Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        // The roots run from the last corner back to the start: count them, then write them in their order.
        var count = 0;
        for (var r = rootIndex; r >= 0; r = s.RootParent[r])
            count++;
        corners.Add(start);
        for (var i = count - 2; i >= 0; i--)
        {
            var r = rootIndex;
            for (var k = 0; k < i; k++)
                r = s.RootParent[r];
            AddCorner(corners, s.Roots[r]);
        }
        AddCorner(corners, goal);
        if (corners.Count == 1)
            corners.Add(goal);
    }
}
