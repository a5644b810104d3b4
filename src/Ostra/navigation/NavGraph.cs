/*
 * Turns a set of tiles into flat arrays that queries can walk from triangle to triangle. Join
 * renumbers each tile's vertices, triangles and pieces into shared lists, links edges inside a
 * tile from its neighbour table, and sorts the other edges into tile border lines and plain mesh
 * borders. LinkAcross then pairs the edges on each line and turns what stays uncovered into mesh
 * borders. The private constructor packs the links by triangle, builds the grid and derives
 * pieces, corners and bends, in an order where later steps use what earlier ones made.
 */
using System.Runtime.CompilerServices;

namespace OstraEngine;

/// <summary>
/// The tiles of one build joined into one graph of triangles: the links between neighbours (across tiles too, where
/// border edges overlap) and a grid for finding triangles by place. Immutable; the queries' scratch lives beside it.
/// </summary>
internal sealed partial class NavGraph
{
    private const float CellSize = 2f;

    public readonly Vector3[] Vertices;
    /// <summary>
    /// Three indices into Vertices per triangle: triangle t has its corners at 3t, 3t + 1 and 3t +
    /// 2.
    /// </summary>
    public readonly int[] Triangles;
    public readonly byte[] Areas;

    // Links of triangle i are linkStart[i] .. linkStart[i + 1]; the portal is seen from triangle i looking out.
    private readonly int[] linkStart;
    /// <summary>
    /// Shares its index with linkLeft and linkRight, so the three must be filled at the same
    /// position.
    /// </summary>
    private readonly int[] linkTarget;
    private readonly Vector3[] linkLeft;
    private readonly Vector3[] linkRight;

    private readonly float originX;
    private readonly float originZ;
    private readonly int columns;
    private readonly int rows;
    /// <summary>
    /// Triangles of cell z * columns + x are the cellItems from that cell's start up to the next
    /// one's. A triangle is listed in each cell its bounding box touches, so a search over several
    /// cells can meet it again.
    /// </summary>
    private readonly int[] cellStart;
    private readonly int[] cellItems;

    public static readonly NavGraph Empty = Join([], 20f);

    public int TriangleCount => Areas.Length;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private NavGraph(Vector3[] vertices, int[] triangles, byte[] areas, List<(int From, int To, Vector3 Left, Vector3 Right)> links, int[] pieces, List<(Vector3 From, Vector3 To)> borderEdges, Dictionary<(int, int), NavTile> tiles, float tileSize, NavGraph? previous)
    {
        Vertices = vertices;
        Triangles = triangles;
        Areas = areas;
        var count = areas.Length;
        linkStart = new int[count + 1];
        linkTarget = new int[links.Count];
        linkLeft = new Vector3[links.Count];
        linkRight = new Vector3[links.Count];
        // Counts go one slot to the right, so that the running sum below leaves each triangle's
        // start in its own slot: two links from triangle 0 and one from triangle 1 give 0, 2, 1
        // and then 0, 2, 3.
        foreach (var link in links)
            linkStart[link.From + 1]++;
        for (var i = 0; i < count; i++)
            linkStart[i + 1] += linkStart[i];
        // Counts the links already placed per triangle, which leaves linkStart unmoved.
        var fill = new int[count];
        foreach (var link in links)
        {
            var at = linkStart[link.From] + fill[link.From]++;
            linkTarget[at] = link.To;
            linkLeft[at] = link.Left;
            linkRight[at] = link.Right;
        }

        (originX, originZ, columns, rows, cellStart, cellItems) = MakeGrid(vertices, triangles, count);
        scratch = new Scratch(count);
        (pieceOf, pieceLinkStart, pieceLinks) = GatherPieces(pieces);
        AddBlockedBorders(borderEdges);
        // Both MarkCorners and FindBends need these ends, taken from the border list after
        // AddBlockedBorders has had it.
        var ends = BorderEnds(borderEdges);
        (leftIsCorner, rightIsCorner) = MarkCorners(ends);
        componentOf = MarkComponents();
        offHead = new int[PieceCount];
        Array.Fill(offHead, -1);
        // Areas 0 and 3 give binary 1001, the same bits that InMask tests.
        foreach (var area in areas)
            presentAreas |= 1 << area;
        (bendPoint, bendBefore, bendAfter, bendTaut, bendPiece) = FindBends(ends);
        (linkLeftBend, linkRightBend) = MarkBends();
        pieceBox = PieceBoxes();
        joinedTiles = tiles;
        joinedTileSize = tileSize;
        (bendEdgeStart, bendEdgeTarget, bendEdgeLength, bendView) = SeeBends(previous);
        bendScratch = new BendScratch(BendCount + MaxLinks * 2 + 1);
        bendSeesLinkStart = new int[BendCount + 1];
        // Receives the graph itself, so fields that its constructor reads must be assigned above.
        querySight = new Sight(this);
    }

    /// <summary>
    /// Joins the tiles into one graph. What each bend sees is taken over from <paramref name="previous"/> where none of
    /// the tiles it looked into has changed since.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static NavGraph Join(IReadOnlyCollection<NavTile> tiles, float tileSize, NavGraph? previous = null)
    {
        // These totals only preset list capacities; the joined result does not depend on them.
        int vertexCount = 0, cornerCount = 0;
        foreach (var tile in tiles)
        {
            vertexCount += tile.Vertices.Length;
            cornerCount += tile.Triangles.Length;
        }
        var vertices = new List<Vector3>(vertexCount);
        var triangles = new List<int>(cornerCount);
        var areas = new List<byte>(cornerCount / 3);
        var links = new List<(int, int, Vector3, Vector3)>(cornerCount);
        var borders = new Dictionary<(bool AlongZ, long Line), List<(NavTile Tile, int Triangle, Vector3 From, Vector3 To, Vector3 Inside)>>();
        var borderEdges = new List<(Vector3 From, Vector3 To)>(cornerCount / 2);
        var pieces = new List<int>(cornerCount / 3);
        var pieceBase = 0;
        var joined = new Dictionary<(int, int), NavTile>(tiles.Count);
        foreach (var tile in tiles)
        {
            joined[(tile.X, tile.Z)] = tile;
            // Both bases must be read before this tile's data is appended. After a first tile with
            // 4 vertices and 2 triangles, the next tile's vertex 0 becomes 4 and its triangle 0
            // becomes 2.
            var vertexBase = vertices.Count;
            var triangleBase = areas.Count;
            vertices.AddRange(tile.Vertices);
            areas.AddRange(tile.Areas);
            var set = tile.Pieces;
            foreach (var piece in set.PieceOf)
                pieces.Add(pieceBase + piece);
            pieceBase += set.Count;
            for (var i = 0; i < tile.Triangles.Length; i++)
            {
                triangles.Add(tile.Triangles[i] + vertexBase);
                var from = tile.Vertices[tile.Triangles[i]];
                // Edge i runs from corner i to the next corner of the same triangle. For i = 5
                // that wraps back to corner 3, and the corner opposite the edge, used as inside,
                // is 4.
                var to = tile.Vertices[tile.Triangles[i % 3 == 2 ? i - 2 : i + 1]];
                var neighbour = tile.Neighbours[i];
                var inside = tile.Vertices[tile.Triangles[i % 3 == 0 ? i + 2 : i - 1]];
                if (neighbour >= 0)
                {
                    // Adds one direction only; the way back comes from the neighbour's own entry.
                    // The edge's end is passed as left and its start as right.
                    links.Add((triangleBase + i / 3, triangleBase + neighbour, to, from));
                }
                else if (BorderLine(tile, tileSize, from, to) is { } line)
                {
                    (borders.TryGetValue(line, out var list) ? list : borders[line] = []).Add((tile, triangleBase + i / 3, from, to, inside));
                }
                else
                {
                    borderEdges.Add(Oriented(from, to, inside));
                }
            }
        }
        // Has to wait until all tiles are read, since an edge can only be matched once the tile
        // across the line has added its own.
        foreach (var (line, edges) in borders)
            LinkAcross(line.AlongZ, edges, links, borderEdges);
        return new NavGraph([.. vertices], [.. triangles], [.. areas], links, [.. pieces], borderEdges, joined, tileSize, previous);
    }

    /// <summary>The tile border that an edge lies on: a line of constant x (running along z) or of constant z.</summary>
    private static (bool, long)? BorderLine(NavTile tile, float tileSize, Vector3 from, Vector3 to)
    {
        // Both ends must lie this close to the same line; an edge that touches the border with one
        // end stays a plain mesh border.
        const float slack = 2e-3f;
        ReadOnlySpan<float> xs = [tile.X * tileSize, (tile.X + 1) * tileSize];
        ReadOnlySpan<float> zs = [tile.Z * tileSize, (tile.Z + 1) * tileSize];
        for (var k = 0; k < 2; k++)
        {
            if (MathF.Abs(from.X - xs[k]) < slack && MathF.Abs(to.X - xs[k]) < slack)
                return (true, tile.X + k);
            if (MathF.Abs(from.Z - zs[k]) < slack && MathF.Abs(to.Z - zs[k]) < slack)
                return (false, tile.Z + k);
        }
        return null;
    }

    /// <summary>
    /// Links the border edges of one line that overlap, tile to tile. What of an edge no other tile's edge overlaps is
    /// a border of the mesh.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void LinkAcross(bool alongZ, List<(NavTile Tile, int Triangle, Vector3 From, Vector3 To, Vector3 Inside)> edges, List<(int, int, Vector3, Vector3)> links, List<(Vector3, Vector3)> borderEdges)
    {
        var covered = new List<(float Low, float High)>[edges.Count];
        for (var i = 0; i < edges.Count; i++)
            covered[i] = [];
        for (var i = 0; i < edges.Count; i++)
        {
            var a = edges[i];
            var a0 = Along(a.From, alongZ);
            var a1 = Along(a.To, alongZ);
            // Starting after i visits each pair once, so both directions are linked and both edges
            // marked as covered together.
            for (var j = i + 1; j < edges.Count; j++)
            {
                var b = edges[j];
                if (ReferenceEquals(a.Tile, b.Tile))
                    continue;
                var b0 = Along(b.From, alongZ);
                var b1 = Along(b.To, alongZ);
                // The overlap runs from the larger low end to the smaller high end: 0 to 4 against
                // 3 to 7 gives 3 to 4. Edges that are apart give a negative length, and ones that
                // merely touch about zero, so neither is linked.
                var low = MathF.Max(MathF.Min(a0, a1), MathF.Min(b0, b1));
                var high = MathF.Min(MathF.Max(a0, a1), MathF.Max(b0, b1));
                if (high - low < 1e-3f)
                    continue;
                // Left is the overlap end nearer To and right the one nearer From, as for links
                // inside a tile. An edge from 4 to 0 overlapped on 1 to 3 gets left at 1 and right
                // at 3. Each direction takes its points from its own edge.
                links.Add((a.Triangle, b.Triangle, PointAt(a, alongZ, a1 > a0 ? high : low), PointAt(a, alongZ, a1 > a0 ? low : high)));
                links.Add((b.Triangle, a.Triangle, PointAt(b, alongZ, b1 > b0 ? high : low), PointAt(b, alongZ, b1 > b0 ? low : high)));
                covered[i].Add((low, high));
                covered[j].Add((low, high));
            }
        }
        for (var i = 0; i < edges.Count; i++)
        {
            var edge = edges[i];
            var reached = MathF.Min(Along(edge.From, alongZ), Along(edge.To, alongZ));
            var end = MathF.Max(Along(edge.From, alongZ), Along(edge.To, alongZ));
            // The sweep finds gaps only if the stretches come by rising low end. An edge over 0 to
            // 10 covered on 2 to 4 and 3 to 6 leaves borders 0 to 2 and 6 to 10.
            covered[i].Sort();
            foreach (var (low, high) in covered[i])
            {
                if (low - reached > 1e-3f)
                    AddBorder(borderEdges, PointAt(edge, alongZ, reached), PointAt(edge, alongZ, low), edge.Inside);
                // The maximum matters when a stretch lies inside an earlier one: after 1 to 8, a
                // stretch of 2 to 3 must not pull this back to 3.
                reached = MathF.Max(reached, high);
            }
            if (end - reached > 1e-3f)
                AddBorder(borderEdges, PointAt(edge, alongZ, reached), PointAt(edge, alongZ, end), edge.Inside);
        }
    }

    private static void AddBorder(List<(Vector3, Vector3)> borderEdges, Vector3 a, Vector3 b, Vector3 inside) =>
        borderEdges.Add(Oriented(a, b, inside));

    /// <summary>A border edge turned so that the mesh lies on its left, where <paramref name="inside"/> is.</summary>
    private static (Vector3, Vector3) Oriented(Vector3 a, Vector3 b, Vector3 inside) =>
        NavGeometry.Cross(a, b, inside) >= 0f ? (a, b) : (b, a);

    private static float Along(Vector3 v, bool alongZ) => alongZ ? v.Z : v.X;

    /// <summary>
    /// Finds the point of an edge at a coordinate along the line, with its height interpolated too:
    /// from 10 to 6, value 7 gives t = 0.75. An edge without length in that direction yields From,
    /// which avoids dividing by zero.
    /// </summary>
    private static Vector3 PointAt((NavTile, int, Vector3 From, Vector3 To, Vector3) edge, bool alongZ, float value)
    {
        var a = Along(edge.From, alongZ);
        var b = Along(edge.To, alongZ);
        var t = MathF.Abs(b - a) < 1e-9f ? 0f : (value - a) / (b - a);
        return Vector3.LerpUnclamped(edge.From, edge.To, t);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (float, float, int, int, int[], int[]) MakeGrid(Vector3[] vertices, int[] triangles, int count)
    {
        // One cell whose start and end are both 0, so a lookup finds an empty range instead of
        // needing a special case.
        if (count == 0)
            return (0f, 0f, 1, 1, new int[2], []);
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var v in vertices)
        {
            minX = MathF.Min(minX, v.X);
            minZ = MathF.Min(minZ, v.Z);
            maxX = MathF.Max(maxX, v.X);
            maxZ = MathF.Max(maxZ, v.Z);
        }
        // The extra column holds points exactly on the far side: an extent of 4 gives 3 columns,
        // and x = 4 falls in column 2. Without it that index would run into the next row.
        var columns = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / CellSize) + 1);
        var rows = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / CellSize) + 1);
        var counts = new int[columns * rows + 1];
        // The first pass counts the entries per cell and sums them into starts; the second writes
        // the triangles. Both must visit the same cells, or the entries would overrun their
        // ranges.
        for (var pass = 0; pass < 2; pass++)
        {
            int[]? items = pass == 1 ? new int[counts[^1]] : null;
            // A copy, because writing advances these positions while counts must still hold the
            // starts that are returned.
            var fill = pass == 1 ? (int[])counts.Clone() : null;
            for (var t = 0; t < count; t++)
            {
                var a = vertices[triangles[t * 3]];
                var b = vertices[triangles[t * 3 + 1]];
                var c = vertices[triangles[t * 3 + 2]];
                // The minimum is taken over all vertices, so the difference is not negative and
                // the cast rounds down.
                var x0 = (int)((MathF.Min(a.X, MathF.Min(b.X, c.X)) - minX) / CellSize);
                var x1 = (int)((MathF.Max(a.X, MathF.Max(b.X, c.X)) - minX) / CellSize);
                var z0 = (int)((MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - minZ) / CellSize);
                var z1 = (int)((MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) - minZ) / CellSize);
                for (var z = z0; z <= z1; z++)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        if (items is null)
                            counts[z * columns + x + 1]++;
                        else
                            items[fill![z * columns + x]++] = t;
                    }
                }
            }
            if (items is not null)
                return (minX, minZ, columns, rows, counts, items);
            for (var i = 1; i < counts.Length; i++)
                counts[i] += counts[i - 1];
        }
        // The second pass returns from inside the loop; the compiler cannot tell and needs an end
        // here.
        throw new InvalidOperationException("unreachable");
    }

    public Vector3 Corner(int triangle, int corner) => Vertices[Triangles[triangle * 3 + corner]];

    /// <summary>
    /// The shift uses only the low five bits of the area, so areas must be 0 to 31 to stay
    /// distinct; area 3 is in mask 8.
    /// </summary>
    public static bool InMask(int area, int mask) => (mask & (1 << area)) != 0;
}
