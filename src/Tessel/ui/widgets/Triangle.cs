using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// Turns the quad of the graphic on its object into one triangle: corner A at the rect's centre, corners B and C at
/// given angles and distances from it (in half rect heights), each tinted by its own colour.
/// </summary>
public class Triangle : Figure
{
    public float angleF;
    public float angleT = 90f;
    public float edgeAB = 1f;
    public float edgeAC = 1f;
    public Color colorA = Color.White;
    public Color colorB = Color.White;
    public Color colorC = Color.White;

    public override void ModifyMesh(VertexHelper mesh)
    {
        if (!IsActiveAndEnabled)
            return;
        var stream = ListPool<UIVertex>.Get();
        try
        {
            mesh.GetUIVertexStream(stream);
            if (stream.Count > 0)
            {
                Modify(stream);
                mesh.Clear();
                mesh.AddUIVertexTriangleStream(stream);
            }
        }
        finally
        {
            ListPool<UIVertex>.Release(stream);
        }
    }

    /// <summary>Keeps the first triangle of a triangle-list stream and moves and tints its corners.</summary>
    public void Modify(List<UIVertex> vertices)
    {
        while (vertices.Count > 3)
            vertices.RemoveAt(3);
        if (vertices.Count < 3)
            return;
        var h = (Graphic is { } graphic ? graphic.RectTransform.Rect.Height : 0f) / 2f;
        SetCorner(vertices, 0, Vector3.Zero, colorA);
        SetCorner(vertices, 1, Quaternion.Euler(0f, 0f, angleF) * new Vector3(edgeAB * h, 0f, 0f), colorB);
        SetCorner(vertices, 2, Quaternion.Euler(0f, 0f, angleT) * new Vector3(edgeAC * h, 0f, 0f), colorC);
    }

    /// <summary>Puts the rect's pivot at its centre, where corner A lies.</summary>
    public override void UpdateImage()
    {
        if (Graphic is { } graphic)
            graphic.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
    }

    private static void SetCorner(List<UIVertex> vertices, int index, Vector3 position, Color tint)
    {
        var vertex = vertices[index];
        vertex.Position = position;
        vertex.Color = (Color)vertex.Color * tint;
        vertices[index] = vertex;
    }
}
