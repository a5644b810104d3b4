namespace OstraEngine.Tests;

/// <summary>Builds small navigation maps: a square of ground and axis-aligned boxes standing on it.</summary>
internal static class NavMaps
{
    public const float Radius = 0.4f;

    public static NavMeshBuildSource Ground(float size, int area = 0) => new()
    {
        Shape = NavMeshBuildSourceShape.Mesh,
        Area = area,
        Transform = Matrix4x4.Identity,
        SourceObject = TriangleSource.Rectangle(0f, 0f, size, size),
    };

    public static NavMeshBuildSource Box(float minX, float minZ, float maxX, float maxZ, NavMeshBuildSourceShape shape = NavMeshBuildSourceShape.Box, int area = 0) => new()
    {
        Shape = shape,
        Area = area,
        Transform = Matrix4x4.Translate(new Vector3((minX + maxX) / 2f, 0f, (minZ + maxZ) / 2f)),
        Size = new Vector3(maxX - minX, 2f, maxZ - minZ),
    };

    public static NavMeshBuildSettings Settings(float tileSize = 10f) => NavMeshBuildSettings.Default with
    {
        AgentRadius = Radius,
        VoxelSize = 0.1f,
        TileSize = (int)(tileSize / 0.1f),
    };

    public static Bounds Area(float size) => new(new Vector3(size / 2f, 0f, size / 2f), new Vector3(size, 20f, size));

    /// <summary>Builds the sources at once and adds the mesh to the queries.</summary>
    public static NavMeshData Build(float size, List<NavMeshBuildSource> sources, float tileSize = 10f)
    {
        var data = new NavMeshData();
        NavMeshBuilder.UpdateNavMeshData(data, Settings(tileSize), sources, Area(size));
        NavMesh.AddNavMeshData(data);
        return data;
    }

    public static float Length(NavMeshPath path)
    {
        var total = 0f;
        for (var i = 1; i < path.CornerCount; i++)
            total += Vector3.Distance(path.CornerList[i - 1], path.CornerList[i]);
        return total;
    }

    /// <summary>The distance from a point to an axis-aligned box on the ground plane.</summary>
    public static float DistanceToBox(float x, float z, (float MinX, float MinZ, float MaxX, float MaxZ) box)
    {
        var dx = MathF.Max(0f, MathF.Max(box.MinX - x, x - box.MaxX));
        var dz = MathF.Max(0f, MathF.Max(box.MinZ - z, z - box.MaxZ));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>The smallest distance from a segment to the box, by fine steps along it.</summary>
    public static float SegmentClearance(Vector3 a, Vector3 b, (float, float, float, float) box)
    {
        var steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.02f));
        var best = float.MaxValue;
        for (var i = 0; i <= steps; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)steps);
            best = MathF.Min(best, DistanceToBox(p.X, p.Z, box));
        }
        return best;
    }
}
