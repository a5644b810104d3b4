namespace OstraEngine;

/// <summary>One vertex of a canvas mesh: position, 8-bit colour, two texture coordinates, normal and tangent.</summary>
public struct UIVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Color32 Color;
    public Vector2 Uv0;
    public Vector2 Uv1;

    public static UIVertex Simple => new()
    {
        Color = new Color32(255, 255, 255, 255),
        Normal = new Vector3(0f, 0f, -1f),
        Tangent = new Vector4(1f, 0f, 0f, -1f),
    };
}

/// <summary>
/// The vertices and triangles of a graphic while it is built and while its mesh modifiers change it. Positions are in
/// the graphic's local space. The lists are kept between builds, so rebuilding allocates nothing once they have grown.
/// </summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> vertices = [];
    private readonly List<int> indices = [];

    public int CurrentVertCount => vertices.Count;

    public int CurrentIndexCount => indices.Count;

    internal List<UIVertex> Vertices => vertices;

    internal List<int> Indices => indices;

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }

    public void AddVert(UIVertex vertex) => vertices.Add(vertex);

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0)
    {
        var vertex = UIVertex.Simple;
        vertex.Position = position;
        vertex.Color = color;
        vertex.Uv0 = uv0;
        vertices.Add(vertex);
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = vertices[index];

    public void SetUIVertex(UIVertex vertex, int index) => vertices[index] = vertex;

    /// <summary>Writes every triangle as three vertices of its own into <paramref name="stream"/>.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        for (var i = 0; i < indices.Count; i++)
            stream.Add(vertices[indices[i]]);
    }

    /// <summary>Replaces the mesh by a list of triangles, three vertices each.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        Clear();
        for (var i = 0; i < stream.Count; i++)
        {
            vertices.Add(stream[i]);
            indices.Add(i);
        }
    }
}

/// <summary>Changes the mesh of the graphic on the same object after it is built; run in component order, disabled ones too.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper mesh);
}

/// <summary>Changes or replaces the material a graphic is drawn with.</summary>
public interface IMaterialModifier
{
    Material GetModifiedMaterial(Material baseMaterial);
}
