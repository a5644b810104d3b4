namespace OstraEngine;

/// <summary>
/// The vertex channels and bind poses of a mesh being put together from parts, written to the mesh in one go. A
/// channel goes to the mesh only when it is asked for and holds a value for every position.
/// </summary>
internal sealed class VertexLists
{
    public readonly List<Vector3> Positions = [];
    public readonly List<Vector3> Normals = [];
    public readonly List<Vector4> Tangents = [];
    public readonly List<Color> Colors = [];
    public readonly List<Vector2> Uv = [];
    public readonly List<Vector2> Uv2 = [];
    public readonly List<BoneWeight> Weights = [];
    public readonly List<Matrix4x4> BindPoses = [];

    public int Count => Positions.Count;

    public void WriteTo(Mesh mesh, int[][] subMeshes, bool normals, bool tangents, bool colors, bool uv, bool uv2, bool weights) =>
        mesh.SetAll([.. Positions], Channel(Normals, normals), Channel(Tangents, tangents), Channel(Colors, colors),
            Channel(Uv, uv), Channel(Uv2, uv2), Channel(Weights, weights), [.. BindPoses], subMeshes);

    private T[] Channel<T>(List<T> values, bool wanted) => wanted && values.Count == Positions.Count ? [.. values] : [];
}
