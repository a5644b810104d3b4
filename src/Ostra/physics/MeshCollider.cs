namespace OstraEngine;

/// <summary>
/// The triangles of a mesh as a surface, both faces solid for rays; bodies resting on it are held on the side its
/// winding faces. On a free body it weighs as the box around it and touches what it meets with its outermost points,
/// as a convex solid would.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? sharedMesh;

    [NonSerialized]
    private int syncedVersion = -1;

    [NonSerialized]
    private Mesh? syncedMesh;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            ShapeDirty = true;
        }
    }

    internal override bool MeshChanged() => !ReferenceEquals(sharedMesh, syncedMesh) || (sharedMesh is { } m && m.Version != syncedVersion);

    internal override void BuildShapes(Matrix4x4 matrix)
    {
        syncedMesh = sharedMesh;
        syncedVersion = sharedMesh?.Version ?? -1;
        ShapeCount = 0;
        if (sharedMesh is not { } mesh || !mesh)
            return;
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        var count = triangles.Length / 3;
        if (Shapes.Length < count)
            Shapes = new Shape[count];
        for (var i = 0; i < count; i++)
        {
            var a = matrix.MultiplyPoint3x4(vertices[triangles[i * 3]]);
            var b = matrix.MultiplyPoint3x4(vertices[triangles[(i * 3) + 1]]);
            var c = matrix.MultiplyPoint3x4(vertices[triangles[(i * 3) + 2]]);
            if (Vector3.Cross(b - a, c - a).SqrMagnitude < 1e-14f || !float.IsFinite(a.X + b.X + c.X + a.Y + b.Y + c.Y + a.Z + b.Z + c.Z))
                continue;
            Shapes[ShapeCount++] = Shape.Triangle(a, b, c);
        }
        if (ShapeCount > ShapeTree.MinShapes)
            (Tree ??= new ShapeTree()).Build(Shapes, ShapeCount);
        else
            Tree = null;
    }

    /// <summary>The box around the triangles along the axes of <paramref name="rotation"/>; null without triangles.</summary>
    internal Shape? FreeBodyHull(Quaternion rotation)
    {
        if (ShapeCount == 0)
            return null;
        var inverse = Quaternion.Inverse(rotation);
        var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = -min;
        for (var i = 0; i < ShapeCount; i++)
        {
            ref readonly var t = ref Shapes[i];
            foreach (var corner in (ReadOnlySpan<Vector3>)[t.A, t.B, t.C])
            {
                var local = inverse * corner;
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
        }
        return Shape.Box(rotation * ((min + max) * 0.5f), rotation, (max - min) * 0.5f);
    }

    /// <summary>The corner of the triangles farthest along <paramref name="direction"/>, in world space.</summary>
    internal Vector3 FarthestPoint(Vector3 direction)
    {
        var best = Shapes[0].A;
        var bestDot = float.MinValue;
        for (var i = 0; i < ShapeCount; i++)
        {
            ref readonly var t = ref Shapes[i];
            foreach (var corner in (ReadOnlySpan<Vector3>)[t.A, t.B, t.C])
            {
                var dot = Vector3.Dot(corner, direction);
                if (dot > bestDot)
                    (best, bestDot) = (corner, dot);
            }
        }
        return best;
    }
}
