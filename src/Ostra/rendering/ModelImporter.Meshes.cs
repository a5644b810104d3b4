/*
 * Appends each triangle primitive's vertices to shared lists and its index array to a list of
 * sub-meshes, then writes both into a new mesh. Read drives the work: AddPrimitive per primitive,
 * then bind poses, the write, normals if needed, and bounds. Positions go in first, because the
 * other channels and the indices are placed relative to the vertex count. ModelImporter creates
 * one reader per mesh, as the lists and flags carry over from one primitive to the next.
 */
using SharpGLTF.Schema2;
using Gltf = SharpGLTF.Schema2;

namespace OstraEngine;

/// <summary>Gathers the triangle primitives of one file mesh into one engine mesh, a sub-mesh per primitive.</summary>
internal sealed class MeshReader(string name)
{
    private readonly VertexLists vertices = new();
    private readonly List<int[]> subMeshes = [];
    /// <summary>
    /// Flags that start true are combined with AND, so one primitive lacking the channel drops it
    /// for the whole mesh; those that start false use OR, so one primitive having it is enough.
    /// </summary>
    private bool hasNormals = true, hasTangents = true, hasColors, hasUv = true, hasUv2, hasWeights = true;

    public Mesh Read(Gltf.Mesh source, Skin? skin)
    {
        foreach (var primitive in source.Primitives)
        {
            // ModelImporter fills material slots with this same test, so both must change together
            // or materials land on the wrong sub-mesh.
            if (primitive.DrawPrimitiveType is PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN)
                AddPrimitive(primitive);
        }
        if (subMeshes.Count == 0)
            subMeshes.Add([]);
        if (skin is not null)
            AddBindPoses(skin);
        var mesh = new Mesh(name);
        vertices.WriteTo(mesh, [.. subMeshes], normals: hasNormals, tangents: hasTangents, colors: hasColors, uv: hasUv, uv2: hasUv2,
            weights: skin is not null && hasWeights);
        // Runs after the write because it needs the triangles; it replaces normals for the whole
        // mesh, even where some primitives supplied their own.
        if (!hasNormals && vertices.Count > 0)
            mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private void AddBindPoses(Skin skin)
    {
        // Kept in joint order, which the renderer's bone array and the vertices' bone indices also
        // follow.
        for (var i = 0; i < skin.JointsCount; i++)
            vertices.BindPoses.Add(ModelImporter.Mirrored(skin.GetJoint(i).InverseBindMatrix));
    }

    private void AddPrimitive(MeshPrimitive primitive)
    {
        var first = vertices.Count;
        var points = primitive.GetVertexAccessor("POSITION")?.AsVector3Array()
            ?? throw new ContentException($"Mesh \"{name}\" has a primitive without positions.");
        foreach (var p in points)
            vertices.Positions.Add(ModelImporter.Mirrored(p));
        var count = points.Count;

        hasNormals &= Append(primitive, "NORMAL", count, a => a.AsVector3Array(), n => ModelImporter.Mirrored(n), vertices.Normals);
        // Mirroring reverses the cross product of normal and tangent, so w changes sign too, to
        // keep the bitangent's direction.
        hasTangents &= Append(primitive, "TANGENT", count, a => a.AsVector4Array(), t => new Vector4(-t.X, t.Y, t.Z, -t.W), vertices.Tangents);
        hasUv &= Append(primitive, "TEXCOORD_0", count, a => a.AsVector2Array(), Flipped, vertices.Uv);
        hasUv2 |= Append(primitive, "TEXCOORD_1", count, a => a.AsVector2Array(), Flipped, vertices.Uv2);
        var colored = Append(primitive, "COLOR_0", count, a => a.AsColorArray(), c => new Color(c.X, c.Y, c.Z, c.W), vertices.Colors);
        if (!colored)
            FillTo(vertices.Colors, vertices.Count, Color.White);
        hasColors |= colored;
        hasWeights &= AppendWeights(primitive, count);

        subMeshes.Add(Triangles(primitive, first));
    }

    // Images list rows from the top and the file's v runs down; the engine's row 0 is the bottom and v runs up.
    private static Vector2 Flipped(System.Numerics.Vector2 t) => new(t.X, 1f - t.Y);

    /// <summary>
    /// Returns false and adds nothing when the attribute is absent or its length differs from the
    /// position count.
    /// </summary>
    private bool Append<TSource, TTarget>(MeshPrimitive primitive, string attribute, int count,
        Func<Accessor, IList<TSource>> read, Func<TSource, TTarget> convert, List<TTarget> into)
    {
        if (primitive.GetVertexAccessor(attribute) is { } accessor && read(accessor) is { Count: var n } values && n == count)
        {
            // Closes the gap left by earlier primitives: with 4 vertices before and 3 now, the
            // list is padded to 4 and these values take 4 to 6.
            FillTo(into, vertices.Count - count, default!);
            foreach (var value in values)
                into.Add(convert(value));
            return true;
        }
        return false;
    }

    private static void FillTo<T>(List<T> list, int count, T value)
    {
        while (list.Count < count)
            list.Add(value);
    }

    private bool AppendWeights(MeshPrimitive primitive, int count)
    {
        if (primitive.GetVertexAccessor("JOINTS_0") is not { } joints || primitive.GetVertexAccessor("WEIGHTS_0") is not { } amounts)
            return false;
        var indices = joints.AsVector4Array();
        var factors = amounts.AsVector4Array();
        if (indices.Count != count || factors.Count != count)
            return false;
        for (var i = 0; i < count; i++)
        {
            var (j, w) = (indices[i], factors[i]);
            var sum = w.X + w.Y + w.Z + w.W;
            // Scales the weights to sum to 1: 0.5 and 0.25 become 2/3 and 1/3. A zero sum gives
            // zeros instead of dividing by zero.
            var scale = sum > 0f ? 1f / sum : 0f;
            vertices.Weights.Add(new BoneWeight
            {
                BoneIndex0 = (int)j.X,
                BoneIndex1 = (int)j.Y,
                BoneIndex2 = (int)j.Z,
                BoneIndex3 = (int)j.W,
                Weight0 = w.X * scale,
                Weight1 = w.Y * scale,
                Weight2 = w.Z * scale,
                Weight3 = w.W * scale,
            });
        }
        return true;
    }

    private int[] Triangles(MeshPrimitive primitive, int first)
    {
        var indices = new List<int>();
        // Mirroring x relabels space without moving anything, so a face seen anticlockwise in the file is still seen
        // anticlockwise; the engine's front faces are clockwise, so each triangle is turned round.
        foreach (var (a, b, c) in primitive.GetTriangleIndices())
        {
            // With first = 4, the triangle 0, 1, 2 becomes 4, 6, 5.
            indices.Add(first + a);
            indices.Add(first + c);
            indices.Add(first + b);
        }
        return [.. indices];
    }
}
