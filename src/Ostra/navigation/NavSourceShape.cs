using NetTopologySuite.Geometries;

namespace OstraEngine;

/// <summary>What a build source does to the ground under its footprint.</summary>
internal enum NavSourceRole
{
    Surface,
    Obstacle,
    Modifier,
}

/// <summary>
/// A build source turned into a footprint on the ground plane (x, z) when the build starts, so that the worker
/// never reads scene state. Invalid sources (NaN, no size, flat triangles) never become one.
/// </summary>
internal sealed class NavSourceShape
{
    public required NavSourceRole Role;

    public required int Area;

    public required Geometry Footprint;

    /// <summary>For surfaces: the triangles in world space, three points each, for the heights of the mesh.</summary>
    public Vector3[] Triangles = [];

    /// <summary>Identifies the source's content, so that a tile can tell whether its inputs changed.</summary>
    public required long Signature;

    public Envelope Bounds => Footprint.EnvelopeInternal;

    internal static readonly GeometryFactory Factory = new(new PrecisionModel(1000.0));

    /// <summary>The footprint of a source, or null when it is degenerate or of a kind that is not built.</summary>
    public static NavSourceShape? From(in NavMeshBuildSource source)
    {
        if (source.Area is < 0 or > 31 || !Finite(source.Transform))
            return null;
        return source.Shape switch
        {
            NavMeshBuildSourceShape.Mesh => FromMesh(source),
            NavMeshBuildSourceShape.Box => FromBox(source, NavSourceRole.Obstacle),
            NavMeshBuildSourceShape.ModifierBox => FromBox(source, NavSourceRole.Modifier),
            NavMeshBuildSourceShape.Sphere or NavMeshBuildSourceShape.Capsule => FromRound(source),
            // The engine has no terrain, so a terrain source, like any unknown shape, adds nothing.
            _ => null,
        };
    }

    /// <summary>A carving footprint from an obstacle component's shape, already in world space.</summary>
    public static NavSourceShape? Carving(Coordinate[] ring, long signature)
    {
        var polygon = Factory.CreatePolygon(ring);
        return polygon.IsValid && polygon.Area > 1e-6
            ? new NavSourceShape { Role = NavSourceRole.Obstacle, Area = NavMeshAreas.NotWalkable, Footprint = polygon, Signature = signature }
            : null;
    }

    private static NavSourceShape? FromMesh(in NavMeshBuildSource source)
    {
        var mesh = source.SourceObject;
        if (mesh is null || source.Area == NavMeshAreas.NotWalkable)
            return null;
        var vertices = mesh.Vertices;
        var indices = mesh.Triangles;
        var triangles = new List<Vector3>(indices.Count);
        var polygons = new List<Geometry>(indices.Count / 3);
        long signature = Combine(17, (int)source.Shape, source.Area, source.Transform.GetHashCode());
        for (var i = 0; i + 2 < indices.Count; i += 3)
        {
            if (!TryVertex(vertices, indices[i], source.Transform, out var a) || !TryVertex(vertices, indices[i + 1], source.Transform, out var b)
                || !TryVertex(vertices, indices[i + 2], source.Transform, out var c))
                continue;
            var cross = (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);
            if (MathF.Abs(cross) < 1e-6f)
                continue;
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
            polygons.Add(Factory.CreatePolygon([Point(a), Point(b), Point(c), Point(a)]));
            signature = Combine(signature, a.GetHashCode(), b.GetHashCode(), c.GetHashCode());
        }
        if (polygons.Count == 0)
            return null;
        var footprint = NetTopologySuite.Operation.Union.CascadedPolygonUnion.Union(polygons);
        return footprint is null || footprint.IsEmpty
            ? null
            : new NavSourceShape { Role = NavSourceRole.Surface, Area = source.Area, Footprint = footprint, Triangles = [.. triangles], Signature = signature };
    }

    private static NavSourceShape? FromBox(in NavMeshBuildSource source, NavSourceRole role)
    {
        var half = source.Size * 0.5f;
        if (!(MathF.Abs(half.X) > 1e-4f && MathF.Abs(half.Z) > 1e-4f) || !float.IsFinite(half.X + half.Z))
            return null;
        var m = source.Transform;
        var ring = new Coordinate[5];
        ReadOnlySpan<float> xs = [-1f, 1f, 1f, -1f];
        ReadOnlySpan<float> zs = [-1f, -1f, 1f, 1f];
        for (var i = 0; i < 4; i++)
            ring[i] = Point(m.MultiplyPoint3x4(new Vector3(xs[i] * half.X, 0f, zs[i] * half.Z)));
        ring[4] = ring[0];
        var polygon = Factory.CreatePolygon(ring);
        if (!polygon.IsValid)
            polygon = (Polygon)polygon.ConvexHull();
        if (polygon.Area < 1e-6)
            return null;
        return new NavSourceShape
        {
            Role = role,
            Area = source.Area,
            Footprint = polygon,
            Signature = Combine((int)source.Shape, source.Area, m.GetHashCode(), source.Size.GetHashCode()),
        };
    }

    private static NavSourceShape? FromRound(in NavMeshBuildSource source)
    {
        var radius = MathF.Abs(source.Size.X) * 0.5f;
        if (!(radius > 1e-4f) || !float.IsFinite(radius))
            return null;
        var centre = source.Transform.GetPosition();
        var circle = Factory.CreatePoint(new Coordinate(centre.X, centre.Z)).Buffer(radius, 4);
        return new NavSourceShape
        {
            Role = NavSourceRole.Obstacle,
            Area = NavMeshAreas.NotWalkable,
            Footprint = circle,
            Signature = Combine((int)source.Shape, source.Area, source.Transform.GetHashCode(), source.Size.GetHashCode()),
        };
    }

    private static bool TryVertex(IReadOnlyList<Vector3> vertices, int index, in Matrix4x4 transform, out Vector3 point)
    {
        point = default;
        if ((uint)index >= (uint)vertices.Count)
            return false;
        point = transform.MultiplyPoint3x4(vertices[index]);
        return float.IsFinite(point.X) && float.IsFinite(point.Y) && float.IsFinite(point.Z);
    }

    private static bool Finite(in Matrix4x4 m)
    {
        for (var i = 0; i < 16; i++)
        {
            if (!float.IsFinite(m[i]))
                return false;
        }
        return true;
    }

    internal static Coordinate Point(Vector3 v) => new(Math.Round(v.X, 3), Math.Round(v.Z, 3));

    internal static long Combine(long a, long b, long c = 0, long d = 0) =>
        unchecked(((((a * 1_000_003L) ^ b) * 1_000_003L ^ c) * 1_000_003L) ^ d);
}
