namespace OstraEngine;

/// <summary>
/// Gathers the parts of <see cref="Mesh.CombineMeshes"/>. Consecutive parts of the same mesh placed by the same matrix
/// (its sub-meshes) share one copy of its vertices and bind poses; every other part, also one mesh placed again
/// elsewhere, appends its own, so bones and bind poses stay in step with the order of the parts, duplicates kept.
/// </summary>
internal sealed class MeshCombination
{
    private readonly VertexLists vertices = new();
    private readonly List<int[]> triangles = [];
    private bool anyNormals, anyTangents, anyColors, anyUv, anyUv2, anyWeights;
    private Mesh? lastMesh;
    private Matrix4x4 lastTransform;
    private int vertexBase;

    public void Add(CombineInstance part, bool useMatrices)
    {
        var mesh = part.Mesh;
        if (!mesh)
            return;
        var transform = useMatrices ? part.Transform : Matrix4x4.Identity;
        if (!ReferenceEquals(mesh, lastMesh) || transform != lastTransform)
            AppendVertices(mesh, transform);
        lastMesh = mesh;
        lastTransform = transform;
        if ((uint)part.SubMeshIndex >= (uint)mesh.SubMeshCount)
            return;
        var source = mesh.SubMeshSpan(part.SubMeshIndex);
        var shifted = new int[source.Length];
        for (var i = 0; i < source.Length; i++)
            shifted[i] = source[i] + vertexBase;
        var mirrored = useMatrices && part.Transform.Determinant < 0f;
        if (mirrored)
        {
            // A mirroring transform turns clockwise triangles anticlockwise; swap two corners to keep their front.
            for (var i = 0; i + 2 < shifted.Length; i += 3)
                (shifted[i + 1], shifted[i + 2]) = (shifted[i + 2], shifted[i + 1]);
        }
        triangles.Add(shifted);
    }

    public void WriteTo(Mesh target, bool mergeSubMeshes)
    {
        int[][] subMeshes = mergeSubMeshes || triangles.Count == 0 ? [[.. triangles.SelectMany(t => t)]] : [.. triangles];
        vertices.WriteTo(target, subMeshes, normals: anyNormals, tangents: anyTangents, colors: anyColors, uv: anyUv, uv2: anyUv2,
            weights: anyWeights);
        target.RecalculateBounds();
    }

    private void AppendVertices(Mesh mesh, Matrix4x4 transform)
    {
        vertexBase = vertices.Count;
        var count = mesh.VertexCount;
        var bonesBefore = vertices.BindPoses.Count;
        foreach (var p in mesh.VertexSpan)
            vertices.Positions.Add(transform.MultiplyPoint3x4(p));
        anyNormals |= Append(vertices.Normals, mesh.NormalSpan, count, Vector3.Up, n => transform.MultiplyVector(n).Normalized);
        anyTangents |= Append(vertices.Tangents, mesh.TangentSpan, count, new Vector4(1f, 0f, 0f, 1f),
            t => { var v = transform.MultiplyVector(t).Normalized; return new Vector4(v.X, v.Y, v.Z, t.W); });
        anyColors |= Append(vertices.Colors, mesh.ColorSpan, count, Color.White, c => c);
        anyUv |= Append(vertices.Uv, mesh.UvSpan, count, Vector2.Zero, c => c);
        anyUv2 |= Append(vertices.Uv2, mesh.Uv2Span, count, Vector2.Zero, c => c);
        anyWeights |= Append(vertices.Weights, mesh.BoneWeightSpan, count, default, w => Shifted(w, bonesBefore));
        foreach (var pose in mesh.BindPoseSpan)
            vertices.BindPoses.Add(pose);
    }

    private static bool Append<T>(List<T> into, ReadOnlySpan<T> channel, int count, T fill, Func<T, T> map)
    {
        if (channel.Length == 0)
        {
            for (var i = 0; i < count; i++)
                into.Add(fill);
            return false;
        }
        foreach (var value in channel)
            into.Add(map(value));
        return true;
    }

    private static BoneWeight Shifted(BoneWeight w, int offset)
    {
        w.BoneIndex0 += offset;
        w.BoneIndex1 += offset;
        w.BoneIndex2 += offset;
        w.BoneIndex3 += offset;
        return w;
    }
}
