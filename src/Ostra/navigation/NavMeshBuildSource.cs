namespace OstraEngine;

/// <summary>The kind of a navigation build source, in the numbering that stored sources use.</summary>
public enum NavMeshBuildSourceShape
{
    Mesh = 0,
    Terrain = 1,
    Box = 2,
    Sphere = 3,
    Capsule = 4,
    ModifierBox = 5,
}

/// <summary>Triangles that a navigation build walks on: vertices in the mesh's own space and three indices a triangle.</summary>
public interface ITriangleSource
{
    IReadOnlyList<Vector3> Vertices { get; }

    IReadOnlyList<int> Triangles { get; }
}

/// <summary>A plain list of triangles for build sources made in code.</summary>
public sealed class TriangleSource(Vector3[] vertices, int[] triangles) : ITriangleSource
{
    public IReadOnlyList<Vector3> Vertices { get; } = vertices;

    public IReadOnlyList<int> Triangles { get; } = triangles;

    /// <summary>A flat rectangle at height <paramref name="y"/> from (minX, minZ) to (maxX, maxZ), facing up.</summary>
    public static TriangleSource Rectangle(float minX, float minZ, float maxX, float maxZ, float y = 0f) =>
        new([new(minX, y, minZ), new(minX, y, maxZ), new(maxX, y, maxZ), new(maxX, y, minZ)], [0, 1, 2, 0, 2, 3]);
}

/// <summary>
/// One input of a navigation build. Meshes are walked on; boxes, spheres and capsules stand in the way; a modifier box
/// only repaints the area of the surfaces under it (area 1 removes them).
/// </summary>
public struct NavMeshBuildSource
{
    public NavMeshBuildSourceShape Shape;

    public int Area;

    /// <summary>Place and turn of the source; a mesh's vertices go through it, a box is centred on it.</summary>
    public Matrix4x4 Transform;

    /// <summary>Full size of a box or modifier box; x is the diameter of a sphere and capsule, y a capsule's height.</summary>
    public Vector3 Size;

    public ITriangleSource? SourceObject;

    /// <summary>The component the source belongs to; only its owner reads it.</summary>
    public Component? Component;
}
