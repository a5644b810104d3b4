namespace OstraEngine.Tests;

/// <summary>Small meshes for the renderer's tests.</summary>
internal static class Meshes
{
    /// <summary>A unit square in the xy plane around the origin, clockwise seen from -z.</summary>
    public static Mesh Square()
    {
        var mesh = new Mesh("Square")
        {
            Vertices = [new(-0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
