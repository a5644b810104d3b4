using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// Replaces an image's quad by a ring or elliptic arc of equal pieces, centred on the positive x direction and running
/// counter-clockwise; each piece shows the whole sprite. Two pieces or fewer leave the image as it is.
/// </summary>
public class Arc : Figure
{
    public float m_Angle = 360f;
    public float m_Width = 1f;
    public int m_Segment = 10;

    public float angle
    {
        get => m_Angle;
        set
        {
            if (m_Angle == value)
                return;
            m_Angle = value;
            Changed();
        }
    }

    public float width
    {
        get => m_Width;
        set
        {
            if (m_Width == value)
                return;
            m_Width = value;
            Changed();
        }
    }

    public int segment
    {
        get => m_Segment;
        set
        {
            if (m_Segment == value)
                return;
            m_Segment = value;
            Changed();
        }
    }

    /// <summary>The arc draws on a simple image.</summary>
    public override void UpdateImage()
    {
        if (!IsActiveAndEnabled || m_Segment <= 2)
            return;
        if (GetComponent<Image>() is { } image && image.Type != Image.ImageType.Simple)
            image.Type = Image.ImageType.Simple;
    }

    public override void ModifyMesh(VertexHelper mesh)
    {
        if (!IsActiveAndEnabled || m_Segment <= 2)
            return;
        var vertices = ListPool<UIVertex>.Get();
        mesh.GetUIVertexStream(vertices);
        MakeEllipse(vertices, mesh);
        ListPool<UIVertex>.Release(vertices);
    }

    /// <summary>Builds the pieces from the quad's corners, stream vertices 0 (lower left) and 2 (upper right).</summary>
    public void MakeEllipse(List<UIVertex> vertices, VertexHelper mesh)
    {
        if (vertices.Count < 6)
        {
            mesh.Clear();
            return;
        }
        var bottomLeft = vertices[0].Position;
        var topRight = vertices[2].Position;
        var centre = (bottomLeft + topRight) / 2f;
        var ox = (topRight.X - bottomLeft.X) / 2f;
        var oy = (topRight.Y - bottomLeft.Y) / 2f;
        var ix = MathF.Max(0f, ox - m_Width);
        var iy = MathF.Max(0f, oy - m_Width);
        var extent = m_Angle * 0.017453292f;
        var step = extent / m_Segment;
        var ring = ListPool<UIVertex>.Get();
        for (var v = 0; v < m_Segment; v++)
        {
            var a0 = v * step - extent / 2f;
            var a1 = a0 + step;
            Add(ring, vertices[0], centre, a1, ix, iy);
            Add(ring, vertices[1], centre, a1, ox, oy);
            Add(ring, vertices[2], centre, a0, ox, oy);
            Add(ring, vertices[3], centre, a0, ox, oy);
            Add(ring, vertices[4], centre, a0, ix, iy);
            Add(ring, vertices[5], centre, a1, ix, iy);
        }
        mesh.AddUIVertexTriangleStream(ring);
        ListPool<UIVertex>.Release(ring);
    }

    private static void Add(List<UIVertex> ring, UIVertex source, Vector3 centre, float angle, float rx, float ry)
    {
        source.Position = centre + new Vector3(MathF.Cos(angle) * rx, MathF.Sin(angle) * ry, 0f);
        ring.Add(source);
    }

    /// <summary>A new shape must show at once, not at the next rebuild.</summary>
    private void Changed()
    {
        UpdateImage();
        Refresh();
    }
}

/// <summary>A strip of equal pieces along x: the rect becomes one piece, which the mesh repeats.</summary>
public class Segment : Figure
{
    public float length = 100f;
    public float width = 1f;
    public int segment = 1;

    public override void UpdateImage()
    {
        if (Transform is not RectTransform rect || segment <= 0)
            return;
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, length / segment);
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, width);
    }

    public override void ModifyMesh(VertexHelper mesh)
    {
        if (!IsActiveAndEnabled)
            return;
        var source = ListPool<UIVertex>.Get();
        mesh.GetUIVertexStream(source);
        if (source.Count > 0)
        {
            var result = ListPool<UIVertex>.Get();
            result.AddRange(source);
            for (var i = 1; i < segment; i++)
                CopyVertexes(source, result, length / segment * i);
            mesh.AddUIVertexTriangleStream(result);
            ListPool<UIVertex>.Release(result);
        }
        ListPool<UIVertex>.Release(source);
    }

    /// <summary>Appends a copy of every source vertex moved by <paramref name="offset"/> in x.</summary>
    public static void CopyVertexes(List<UIVertex> source, List<UIVertex> destination, float offset)
    {
        for (var i = 0; i < source.Count; i++)
        {
            var vertex = source[i];
            vertex.Position = new Vector3(vertex.Position.X + offset, vertex.Position.Y, vertex.Position.Z);
            destination.Add(vertex);
        }
    }
}
