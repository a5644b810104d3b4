using System.Runtime.CompilerServices;

namespace OstraEngine;

internal sealed partial class NavGraph
{
    // The convex pieces that the shortest-way search crosses: piece p's portals are the links
    // pieceLinks[pieceLinkStart[p] .. pieceLinkStart[p + 1]], those of its triangles that lead out of it.
    private readonly int[] pieceOf;
    private readonly int[] pieceLinkStart;
    private readonly int[] pieceLinks;

    // Whether each link's left and right end is a corner of the mesh's border: the only places where a shortest way
    // can bend. An end inside the mesh (where triangles meet, or tiles join) bends nothing.
    private readonly bool[] leftIsCorner;
    private readonly bool[] rightIsCorner;

    // The areas that some triangle has: a query that leaves one of them out meets borders that no flag knows of.
    private readonly int presentAreas;

    // The part of the mesh each triangle lies in, counting every area an agent may walk: ends in different parts never
    // meet, unless an off-mesh connection joins them.
    private readonly int[] componentOf;

    private int PieceCount => pieceLinkStart.Length - 1;

    /// <summary>Numbers the parts of the mesh that links join, by a flood over the links that stays off the blocked area.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int[] MarkComponents()
    {
        var component = new int[TriangleCount];
        Array.Fill(component, -1);
        var stack = new Stack<int>();
        var next = 0;
        for (var seed = 0; seed < TriangleCount; seed++)
        {
            if (component[seed] >= 0)
                continue;
            component[seed] = next;
            stack.Push(seed);
            while (stack.TryPop(out var t))
            {
                for (var link = linkStart[t]; link < linkStart[t + 1]; link++)
                {
                    if (component[linkTarget[link]] < 0 && (Areas[linkTarget[link]] == NavMeshAreas.Blocked) == (Areas[t] == NavMeshAreas.Blocked))
                    {
                        component[linkTarget[link]] = next;
                        stack.Push(linkTarget[link]);
                    }
                }
            }
            next++;
        }
        return component;
    }

    /// <summary>Whether the way may turn at the portal's end, for a query over the areas in the mask.</summary>
    private bool Turns(int link, bool left, int mask) =>
        (mask & presentAreas) != presentAreas || (left ? leftIsCorner[link] : rightIsCorner[link]);

    /// <summary>Gathers each piece's portals: the links of its triangles into other pieces.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private (int[] PieceOf, int[] LinkStart, int[] Links) GatherPieces(int[] pieces)
    {
        var count = 0;
        foreach (var piece in pieces)
            count = Math.Max(count, piece + 1);
        var start = new int[count + 1];
        for (var pass = 0; pass < 2; pass++)
        {
            int[]? links = pass == 1 ? new int[start[count]] : null;
            var fill = pass == 1 ? (int[])start.Clone() : null;
            for (var t = 0; t < pieces.Length; t++)
            {
                for (var link = linkStart[t]; link < linkStart[t + 1]; link++)
                {
                    if (pieces[linkTarget[link]] == pieces[t])
                        continue;
                    if (links is null)
                        start[pieces[t] + 1]++;
                    else
                        links[fill![pieces[t]]++] = link;
                }
            }
            if (links is not null)
                return (pieces, start, links);
            for (var p = 0; p < count; p++)
                start[p + 1] += start[p];
        }
        throw new InvalidOperationException("unreachable");
    }

    /// <summary>
    /// Marks the links' ends that lie on the mesh's border (give or take rounding, as tiles cut their edges apart), where
    /// the way may turn.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private (bool[] Left, bool[] Right) MarkCorners(BorderEndSet ends)
    {
        var left = new bool[linkTarget.Length];
        var right = new bool[linkTarget.Length];
        for (var link = 0; link < linkTarget.Length; link++)
        {
            left[link] = OnBorder(ends, linkLeft[link]);
            right[link] = OnBorder(ends, linkRight[link]);
        }
        return (left, right);
    }

    private static bool OnBorder(BorderEndSet ends, Vector3 point)
    {
        if (ends.Places.Find(PlaceKey(point)) >= 0)
            return true;
        var x = (int)MathF.Round(point.X * 1000f);
        var z = (int)MathF.Round(point.Z * 1000f);
        for (var dz = -2; dz <= 2; dz++)
        {
            for (var dx = -2; dx <= 2; dx++)
            {
                if (ends.Places.Find(NavPlaces.Key(x + dx, z + dz)) >= 0)
                    return true;
            }
        }
        return false;
    }
}
