namespace OstraEngine;

/// <summary>
/// The triangles of one square of the navigation mesh, counter-clockwise seen from above in (x, z), with their
/// neighbours inside the tile. Immutable once built, so that queries can read it while the next build runs.
/// </summary>
internal sealed class NavTile
{
    public required int X;

    public required int Z;

    public required long Signature;

    public Vector3[] Vertices = [];

    /// <summary>Three vertex indices a triangle.</summary>
    public int[] Triangles = [];

    public byte[] Areas = [];

    /// <summary>The triangle across each edge (edge k runs from corner k to corner k + 1), or -1.</summary>
    public int[] Neighbours = [];

    public int TriangleCount => Areas.Length;

    private NavPieces.Set? pieces;

    /// <summary>The convex piece each triangle belongs to, and how many there are; made when first asked for.</summary>
    public NavPieces.Set Pieces => pieces ??= NavPieces.Merge(this);

    public static NavTile Empty(int x, int z, long signature) => new() { X = x, Z = z, Signature = signature };
}
