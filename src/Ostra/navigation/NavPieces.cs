using System.Runtime.CompilerServices;

namespace OstraEngine;

/// <summary>
/// Merges a tile's triangles of one area into convex pieces (as seen from above), across the edges they share: the
/// shortest-way search crosses a piece in one step, where it would cross each of its triangles.
/// </summary>
internal static class NavPieces
{
    /// <summary>The piece of each triangle of a tile, numbered from 0, and the number of pieces.</summary>
    public sealed record Set(int[] PieceOf, int Count);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Set Merge(NavTile tile)
    {
        var count = tile.TriangleCount;
        var parent = new int[count];
        var rings = new List<int>?[count];
        var vertices = tile.Vertices;
        for (var t = 0; t < count; t++)
        {
            parent[t] = t;
            var (a, b, c) = (tile.Triangles[t * 3], tile.Triangles[t * 3 + 1], tile.Triangles[t * 3 + 2]);
            rings[t] = NavGeometry.Cross(vertices[a], vertices[b], vertices[c]) >= 0f ? [a, b, c] : [a, c, b];
        }
        int Find(int t)
        {
            while (parent[t] != t)
                t = parent[t] = parent[parent[t]];
            return t;
        }
        var merged = new List<int>();
        for (var i = 0; i < count * 3; i++)
        {
            var t = i / 3;
            var n = tile.Neighbours[i];
            if (n < t || tile.Areas[n] != tile.Areas[t])
                continue;
            var p = Find(t);
            var q = Find(n);
            if (p != q && TryMerge(vertices, rings[p]!, rings[q]!, merged))
            {
                parent[q] = p;
                rings[q] = null;
            }
        }
        var ids = new int[count];
        var pieces = 0;
        for (var t = 0; t < count; t++)
        {
            if (Find(t) == t)
                ids[t] = pieces++;
        }
        var pieceOf = new int[count];
        for (var t = 0; t < count; t++)
            pieceOf[t] = ids[Find(t)];
        return new Set(pieceOf, pieces);
    }

    /// <summary>
    /// Joins ring <paramref name="q"/> into <paramref name="p"/> (both counter-clockwise vertex indices) when they share
    /// an edge and the union keeps every corner convex; false, and nothing changed, otherwise.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool TryMerge(Vector3[] vertices, List<int> p, List<int> q, List<int> merged)
    {
        for (var k = 0; k < p.Count; k++)
        {
            var u = p[k];
            var v = p[(k + 1) % p.Count];
            var j = q.IndexOf(v);
            if (j < 0 || q[(j + 1) % q.Count] != u)
                continue;
            var beforeU = vertices[p[(k + p.Count - 1) % p.Count]];
            var afterU = vertices[q[(j + 2) % q.Count]];
            var beforeV = vertices[q[(j + q.Count - 1) % q.Count]];
            var afterV = vertices[p[(k + 2) % p.Count]];
            if (!Convex(beforeU, vertices[u], afterU) || !Convex(beforeV, vertices[v], afterV))
                return false;
            // From v round p to u, then on round q from after u to before v.
            merged.Clear();
            for (var i = 1; i <= p.Count; i++)
                merged.Add(p[(k + i) % p.Count]);
            for (var i = 2; i < q.Count; i++)
                merged.Add(q[(j + i) % q.Count]);
            p.Clear();
            p.AddRange(merged);
            return true;
        }
        return false;
    }

    /// <summary>A left turn, or straight on, at b: lines within the piece stay within it.</summary>
    private static bool Convex(Vector3 a, Vector3 b, Vector3 c) =>
        NavGeometry.Cross(a, b, c) >= -1e-6f * NavGeometry.FlatDistance(a, b) * NavGeometry.FlatDistance(b, c);
}
