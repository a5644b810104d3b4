/*
 * Turns the source footprints around one grid square into a NavTile by overlaying flat polygons,
 * whose Y coordinate holds the world z. The steps hand on one array of 32 geometries, indexed by
 * area and changed in place; a null slot means no ground of that area, and no two slots are meant
 * to overlap. The steps depend on their order: surfaces fill the array on a region wider than the
 * tile, borders are shrunk and clipped to the tile, and obstacles are cut after that. Triangulate
 * then feeds the remaining polygons to TileMesh, which welds corners, looks up heights and links
 * neighbours.
 */
using NetTopologySuite.Geometries;
using NetTopologySuite.Geometries.Utilities;
using NetTopologySuite.Operation.Buffer;
using NetTopologySuite.Operation.Polygonize;
using NetTopologySuite.Operation.Union;
using NetTopologySuite.Triangulate.Polygon;

namespace OstraEngine;

/// <summary>
/// Builds one tile: paints the surfaces' areas, applies the modifier boxes in order, cuts out the obstacles, keeps the
/// agent radius from every border, and triangulates what is left. A higher area wins where surfaces overlap, so a reed
/// bed laid level with the ground keeps its own area. The mesh is one layer seen from above: surfaces stacked over
/// one another (a bridge over a road) merge into the highest, and box tops are not walked on.
/// </summary>
internal static class NavTileBuilder
{
    /// <summary>
    /// Shares the factory of the footprints, whose precision model snaps overlay results to a
    /// thousandth of a unit; TileMesh.Vertex rounds its keys to the same step.
    /// </summary>
    private static GeometryFactory Factory => NavSourceShape.Factory;

    // Three segments a quarter circle: a grown corner keeps at least 0.96 of the radius from the obstacle.
    private static readonly BufferParameters Rounding = new(3, EndCapStyle.Round, JoinStyle.Round, 5.0);

    /// <summary>
    /// The tile covers tileX * tileSize to (tileX + 1) * tileSize, and likewise in z. Each shape's
    /// Area must lie in 0 to 31, because it indexes the area arrays directly. Exceptions of types
    /// other than the three caught here reach the caller.
    /// </summary>
    public static NavTile Build(int tileX, int tileZ, float tileSize, List<NavSourceShape> shapes, float radius, long signature)
    {
        try
        {
            return BuildUnchecked(tileX, tileZ, tileSize, shapes, radius, signature);
        }
        catch (Exception e) when (e is TopologyException or ArgumentException or InvalidOperationException)
        {
            Log.Warning($"Navigation tile ({tileX}, {tileZ}) could not be built and stays empty: {e.Message}");
            // The empty tile still carries the signature of its inputs, so a comparison by
            // signature sees it as built from them.
            return NavTile.Empty(tileX, tileZ, signature);
        }
    }

    private static NavTile BuildUnchecked(int tileX, int tileZ, float tileSize, List<NavSourceShape> shapes, float radius, long signature)
    {
        var minX = tileX * tileSize;
        var minZ = tileZ * tileSize;
        var tile = Rectangle(minX, minZ, minX + tileSize, minZ + tileSize);
        // Clipping the surfaces makes false borders, which the shrinking later eats into by the
        // radius. The extra 0.5 keeps that outside the tile: with radius 0.5 and a tile from 0 to
        // 10, ground is taken from -1 to 11, shrinks to -0.5 to 10.5 and still fills the tile.
        var margin = radius + 0.5f;
        var region = Rectangle(minX - margin, minZ - margin, minX + tileSize + margin, minZ + tileSize + margin);

        var areas = PaintSurfaces(shapes, region);
        // These boxes come before the shrinking, so a hole left by a not walkable box counts as a
        // border and the radius is kept from it too.
        ApplyModifiers(areas, shapes, region, lateBlocked: false);
        KeepRadiusFromBorders(areas, radius, tile);
        // Obstacles are grown by the radius themselves; cutting them before the shrinking would
        // keep the distance twice.
        CutObstacles(areas, shapes, region, radius);
        // Blocked boxes come last, so they take effect at their exact outline, with no radius kept
        // around them. The ground is already clipped to the tile, so the tile is region enough
        // here.
        ApplyModifiers(areas, shapes, tile, lateBlocked: true);
        return Triangulate(tileX, tileZ, signature, areas, shapes);
    }

    /// <summary>
    /// Gives each area the ground that no higher area covers, by going down from 31 and subtracting
    /// what is already covered. If area 3 lies on part of area 0, area 0 gets a hole of that shape.
    /// </summary>
    private static Geometry?[] PaintSurfaces(List<NavSourceShape> shapes, Polygon region)
    {
        var parts = new List<Geometry>?[32];
        foreach (var shape in shapes)
        {
            if (shape.Role != NavSourceRole.Surface || !shape.Bounds.Intersects(region.EnvelopeInternal))
                continue;
            // A surface whose bounds reach into the tile may still miss it, and a union of nothing is no area.
            var part = Polygonal(shape.Footprint.Intersection(region));
            if (!part.IsEmpty)
                (parts[shape.Area] ??= []).Add(part);
        }
        var areas = new Geometry?[32];
        Geometry? covered = null;
        for (var area = 31; area >= 0; area--)
        {
            if (parts[area] is not { } list)
                continue;
            var painted = CascadedPolygonUnion.Union(list);
            if (covered is not null)
                painted = Polygonal(painted.Difference(covered));
            // An area wholly hidden under higher ones stays null, since Triangulate counts the
            // slots that are not null.
            if (painted.IsEmpty)
                continue;
            areas[area] = painted;
            covered = covered is null ? painted : covered.Union(painted);
        }
        return areas;
    }

    /// <summary>
    /// Moves the ground under each box to the box's area, or drops it when that area is not
    /// walkable. Boxes only relabel ground that exists and never add any. They apply in list order,
    /// so where two overlap the later one takes the ground the earlier one has just moved.
    /// </summary>
    private static void ApplyModifiers(Geometry?[] areas, List<NavSourceShape> shapes, Polygon region, bool lateBlocked)
    {
        foreach (var shape in shapes)
        {
            if (shape.Role != NavSourceRole.Modifier || (shape.Area == NavMeshAreas.Blocked) != lateBlocked
                || !shape.Bounds.Intersects(region.EnvelopeInternal))
                continue;
            var box = shape.Footprint;
            Geometry? moved = null;
            for (var area = 0; area < areas.Length; area++)
            {
                if (areas[area] is not { } painted || area == shape.Area || !painted.EnvelopeInternal.Intersects(box.EnvelopeInternal))
                    continue;
                if (shape.Area != NavMeshAreas.NotWalkable)
                {
                    // The intersection is taken before the box is subtracted below, while this
                    // area still holds the ground to be moved.
                    var under = Polygonal(painted.Intersection(box));
                    moved = moved is null ? under : moved.Union(under);
                }
                areas[area] = NullIfEmpty(Polygonal(painted.Difference(box)));
            }
            if (moved is not null && !moved.IsEmpty)
                areas[shape.Area] = areas[shape.Area] is { } existing ? Polygonal(existing.Union(moved)) : moved;
        }
    }

    /// <summary>Cuts out the obstacles grown by the radius; buffering them all at once also joins them, cheaply.</summary>
    private static void CutObstacles(Geometry?[] areas, List<NavSourceShape> shapes, Polygon region, float radius)
    {
        var cuts = new List<Geometry>();
        foreach (var shape in shapes)
        {
            // The region reaches further than the radius past the tile, so an obstacle outside the
            // tile whose grown outline reaches in is cut as well.
            if (shape.Role == NavSourceRole.Obstacle && shape.Bounds.Intersects(region.EnvelopeInternal))
                cuts.Add(shape.Footprint);
        }
        if (cuts.Count == 0)
            return;
        var cut = Factory.BuildGeometry(cuts).Buffer(radius, Rounding);
        for (var area = 0; area < areas.Length; area++)
        {
            if (areas[area] is { } painted)
                areas[area] = NullIfEmpty(Polygonal(painted.Difference(cut)));
        }
    }

    /// <summary>
    /// Shrinks the union of all areas rather than each one, so that no gap opens where two areas
    /// meet and only the outer borders and holes draw back. It also clips every area to the tile.
    /// </summary>
    private static void KeepRadiusFromBorders(Geometry?[] areas, float radius, Polygon tile)
    {
        var present = new List<Geometry>();
        foreach (var painted in areas)
        {
            if (painted is not null)
                present.Add(painted);
        }
        if (present.Count == 0)
            return;
        var walkable = present.Count == 1 ? present[0] : CascadedPolygonUnion.Union(present);
        var kept = radius > 0f
            ? walkable.Buffer(-radius, Rounding)
            : walkable;
        kept = Polygonal(kept.Intersection(tile));
        for (var area = 0; area < areas.Length; area++)
        {
            // With a single area the shrunken union is already that area's result, which saves an
            // overlay.
            if (areas[area] is { } painted)
                areas[area] = NullIfEmpty(present.Count == 1 ? kept : Polygonal(painted.Intersection(kept)));
        }
    }

    /// <summary>
    /// The polygons of an overlay's result. Shapes that meet along an edge or at a corner add lines and points to it
    /// (a difference too, where snapping to the millimetre collapses a sliver), and the overlays that follow take no
    /// such mixed collection.
    /// </summary>
    private static Geometry Polygonal(Geometry geometry)
    {
        // MultiPolygon derives from GeometryCollection, so it needs its own test to pass through
        // unchanged.
        if (geometry is not GeometryCollection || geometry is MultiPolygon)
            return geometry;
        var polygons = PolygonExtracter.GetPolygons(geometry);
        return polygons.Count == 0 ? Factory.CreatePolygon() : Factory.BuildGeometry(polygons);
    }

    private static NavTile Triangulate(int tileX, int tileZ, long signature, Geometry?[] areas, List<NavSourceShape> shapes)
    {
        var mesh = new TileMesh(shapes);
        var kinds = 0;
        var only = 0;
        for (var area = 0; area < areas.Length; area++)
        {
            if (areas[area] is not null)
            {
                kinds++;
                only = area;
            }
        }
        // A single area has no borders to share with others, so its polygons can be triangulated
        // without noding.
        if (kinds == 1)
        {
            AddPolygons(mesh, areas[only]!, only);
        }
        else if (kinds > 1)
        {
            foreach (var face in Faces(areas))
            {
                // The faces are cut along every area's border, so each lies wholly inside or
                // outside an area and one inner point decides for all of it. A face in no area,
                // such as a hole enclosed by ground, matches nothing and is left out.
                var inside = face.InteriorPoint;
                for (var area = 0; area < areas.Length; area++)
                {
                    if (areas[area] is { } painted && painted.Intersects(inside))
                    {
                        AddPolygons(mesh, face, area);
                        break;
                    }
                }
            }
        }
        return mesh.ToTile(tileX, tileZ, signature);
    }

    /// <summary>The faces of all areas' borders noded together, so that neighbouring areas share their vertices.</summary>
    private static IEnumerable<Polygon> Faces(Geometry?[] areas)
    {
        var lines = new List<Geometry>();
        foreach (var painted in areas)
        {
            if (painted is not null)
                lines.Add(painted.Boundary);
        }
        // The union of the lines splits them where they meet and merges doubled stretches. A
        // corner of one area halfway along another's edge thus becomes a corner of both, without
        // which ToTile could not pair the edges there.
        var noded = Factory.BuildGeometry(lines).Union();
        var polygonizer = new Polygonizer();
        polygonizer.Add(noded);
        foreach (var face in polygonizer.GetPolygons())
            yield return (Polygon)face;
    }

    private static void AddPolygons(TileMesh mesh, Geometry geometry, int area)
    {
        for (var i = 0; i < geometry.NumGeometries; i++)
        {
            if (geometry.GetGeometryN(i) is not Polygon { IsEmpty: false, Area: > 1e-6 } polygon)
                continue;
            var triangles = ConstrainedDelaunayTriangulator.Triangulate(polygon);
            for (var t = 0; t < triangles.NumGeometries; t++)
            {
                var ring = ((Polygon)triangles.GetGeometryN(t)).ExteriorRing.Coordinates;
                mesh.Add(ring[0], ring[1], ring[2], area);
            }
        }
    }

    private static Polygon Rectangle(float minX, float minZ, float maxX, float maxZ) =>
        Factory.CreatePolygon([new(minX, minZ), new(maxX, minZ), new(maxX, maxZ), new(minX, maxZ), new(minX, minZ)]);

    private static Geometry? NullIfEmpty(Geometry geometry) => geometry.IsEmpty ? null : geometry;

    /// <summary>Collects triangles with shared vertices and finds their neighbours and heights.</summary>
    private sealed class TileMesh(List<NavSourceShape> shapes)
    {
        private readonly Dictionary<(long, long), int> vertexIndex = [];
        private readonly List<Vector3> vertices = [];
        private readonly List<int> triangles = [];
        private readonly List<byte> areas = [];

        /// <summary>
        /// Winds each triangle counter-clockwise and drops those with almost no area; cross is
        /// twice the signed area. For (0,0), (0,1), (1,0) it is -1, so the last two corners are
        /// swapped. ToTile relies on this winding.
        /// </summary>
        public void Add(Coordinate a, Coordinate b, Coordinate c, int area)
        {
            var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (Math.Abs(cross) < 1e-7)
                return;
            if (cross < 0)
                (b, c) = (c, b);
            triangles.Add(Vertex(a));
            triangles.Add(Vertex(b));
            triangles.Add(Vertex(c));
            areas.Add((byte)area);
        }

        /// <summary>
        /// Two counter-clockwise triangles run along a shared edge in opposite directions, so each
        /// edge looks for its reverse among those still unpaired. For triangles (0,1,2) and
        /// (2,1,3), edge 1 waits as (1,2) until edge 3 runs (2,1); the triangles then become each
        /// other's neighbours. Edges never paired keep -1.
        /// </summary>
        public NavTile ToTile(int x, int z, long signature)
        {
            var tris = triangles.ToArray();
            var neighbours = new int[tris.Length];
            Array.Fill(neighbours, -1);
            var edges = new Dictionary<(int, int), int>(tris.Length);
            for (var i = 0; i < tris.Length; i++)
            {
                var from = tris[i];
                var to = tris[i % 3 == 2 ? i - 2 : i + 1];
                if (edges.Remove((to, from), out var other))
                {
                    neighbours[i] = other / 3;
                    neighbours[other] = i / 3;
                }
                else
                {
                    edges[(from, to)] = i;
                }
            }
            return new NavTile { X = x, Z = z, Signature = signature, Vertices = [.. vertices], Triangles = tris, Areas = [.. areas], Neighbours = neighbours };
        }

        /// <summary>
        /// Corners that round to the same millimetre share one index, which is what lets ToTile
        /// match edges by index. The height is looked up only once per distinct corner.
        /// </summary>
        private int Vertex(Coordinate c)
        {
            var key = ((long)Math.Round(c.X * 1000.0), (long)Math.Round(c.Y * 1000.0));
            if (vertexIndex.TryGetValue(key, out var index))
                return index;
            index = vertices.Count;
            vertices.Add(new Vector3((float)c.X, HeightAt((float)c.X, (float)c.Y), (float)c.Y));
            vertexIndex[key] = index;
            return index;
        }

        /// <summary>The height of the highest surface triangle over the point, or of the nearest one.</summary>
        private float HeightAt(float x, float z)
        {
            var best = float.NegativeInfinity;
            var nearest = 0f;
            var nearestDistance = float.PositiveInfinity;
            foreach (var shape in shapes)
            {
                if (shape.Role != NavSourceRole.Surface)
                    continue;
                var env = shape.Bounds;
                // The margin of 1 lets a point slightly off a surface still take a height from it;
                // if no surface is this close, the height is 0.
                if (x < env.MinX - 1 || x > env.MaxX + 1 || z < env.MinY - 1 || z > env.MaxY + 1)
                    continue;
                var t = shape.Triangles;
                for (var i = 0; i + 2 < t.Length; i += 3)
                {
                    if (NavGeometry.HeightInTriangle(t[i], t[i + 1], t[i + 2], x, z, out var y))
                    {
                        best = MathF.Max(best, y);
                    }
                    else if (float.IsNegativeInfinity(best))
                    {
                        // The distance is measured in the plane to the triangle's first corner
                        // only, and only until some triangle is found to contain the point.
                        var d = (new Vector3(x, 0f, z) - new Vector3(t[i].X, 0f, t[i].Z)).SqrMagnitude;
                        if (d < nearestDistance)
                        {
                            nearestDistance = d;
                            nearest = t[i].Y;
                        }
                    }
                }
            }
            return float.IsNegativeInfinity(best) ? nearest : best;
        }
    }
}
