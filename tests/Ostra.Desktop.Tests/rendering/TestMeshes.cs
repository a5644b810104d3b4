namespace OstraEngine.Desktop.Tests;

/// <summary>Small meshes whose triangles are clockwise when seen from their front, as the renderer expects.</summary>
internal static class TestMeshes
{
    /// <summary>A unit square in the xy plane around the origin, its front towards -z.</summary>
    public static Mesh Square()
    {
        var mesh = new Mesh("Square")
        {
            Vertices = [new(-0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        mesh.Uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        mesh.Normals = [Vector3.Back, Vector3.Back, Vector3.Back, Vector3.Back];
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A unit cube around the origin with flat faces.</summary>
    public static Mesh Cube()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        Vector3[] faces = [Vector3.Forward, Vector3.Back, Vector3.Up, Vector3.Down, Vector3.Left, Vector3.Right];
        foreach (var normal in faces)
        {
            // Two axes across the face, chosen so that the corners run clockwise seen from outside.
            var up = MathF.Abs(normal.Y) > 0.5f ? Vector3.Forward : Vector3.Up;
            var right = Vector3.Cross(normal, up);
            var start = vertices.Count;
            foreach (var (u, v) in new[] { (-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f) })
            {
                vertices.Add((normal + (right * u) + (up * v)) * 0.5f);
                normals.Add(normal);
            }
            triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        var mesh = new Mesh("Cube") { Vertices = [.. vertices], Triangles = [.. triangles] };
        mesh.Normals = [.. normals];
        mesh.RecalculateBounds();
        return mesh;
    }
}
