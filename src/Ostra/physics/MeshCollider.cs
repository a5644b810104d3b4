namespace OstraEngine;

/// <summary>
/// The triangles of a mesh as a fixed surface, both faces solid for rays; bodies resting on it are held on the side its
/// winding faces. A mesh collider carried by a free body takes no part in the simulation.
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

    // TODO: a tree over the triangles; rays and contacts walk every triangle of a mesh whose box they meet.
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
    }
}
