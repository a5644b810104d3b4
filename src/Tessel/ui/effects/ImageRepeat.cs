using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// Tiles an image over its rect: tiles of <see cref="m_Size"/>, <see cref="m_Spacing"/> apart, as many as fit, the
/// block placed by <see cref="m_Alignment"/>. One side of the tile is given, the other follows the sprite's aspect.
/// </summary>
public class ImageRepeat : BaseMeshEffect
{
    /// <summary>Which side of the tile is given.</summary>
    public enum AdjustMode
    {
        Width = 0,
        Height = 1,
    }

    public AdjustMode m_Mode = AdjustMode.Width;
    public Vector2 m_Size;
    public Vector2 m_Spacing;
    public Vector2 m_Alignment = new(0.5f, 0.5f);

    public Vector2 size
    {
        get => m_Size;
        set
        {
            if (m_Size == value)
                return;
            m_Size = value;
            Refresh();
        }
    }

    protected override void OnEnable()
    {
        if (GetComponent<Image>() is { } image && image.Type != Image.ImageType.Simple)
            image.Type = Image.ImageType.Simple;
        base.OnEnable();
    }

    public override void ModifyMesh(VertexHelper mesh)
    {
        if (!IsActiveAndEnabled)
            return;
        var vertices = ListPool<UIVertex>.Get();
        mesh.GetUIVertexStream(vertices);
        if (vertices.Count >= 6)
        {
            AdjustSize();
            mesh.Clear();
            // A tile without width or height fits no count of tiles: nothing is drawn.
            if (m_Size.X > 0f && m_Size.Y > 0f)
            {
                InitBaseMesh(vertices, out var col, out var row);
                if (col > 0 && row > 0)
                {
                    GenerateMesh(vertices, col, row);
                    mesh.AddUIVertexTriangleStream(vertices);
                }
            }
        }
        ListPool<UIVertex>.Release(vertices);
    }

    /// <summary>Makes the tile follow the aspect of the image's sprite.</summary>
    public void AdjustSize()
    {
        if (GetComponent<Image>()?.ActiveSprite is not { } sprite || sprite.Rect.Width <= 0f || sprite.Rect.Height <= 0f)
            return;
        var rect = sprite.Rect;
        if (m_Mode == AdjustMode.Height)
            m_Size.X = rect.Width / rect.Height * m_Size.Y;
        else
            m_Size.Y = rect.Height / rect.Width * m_Size.X;
    }

    /// <summary>Counts the tiles that fit and turns the six stream vertices into the first tile.</summary>
    public void InitBaseMesh(List<UIVertex> vertices, out int col, out int row)
    {
        var rect = Graphic is { } graphic ? graphic.RectTransform : (RectTransform)Transform;
        var (sw, sh) = (rect.Rect.Width, rect.Rect.Height);
        var pivot = rect.Pivot;
        row = (int)((sh + m_Spacing.Y) / (m_Spacing.Y + m_Size.Y));
        col = (int)((sw + m_Spacing.X) / (m_Spacing.X + m_Size.X));
        var block = new Vector2((m_Size.X + m_Spacing.X) * col - m_Spacing.X, (m_Size.Y + m_Spacing.Y) * row - m_Spacing.Y);
        var origin = new Vector3(-pivot.X * block.X, -pivot.Y * block.Y, 0f)
            + new Vector3((block.X - sw) * (pivot.X - m_Alignment.X), (block.Y - sh) * (pivot.Y - m_Alignment.Y), 0f);
        Place(vertices, 0, origin);
        Place(vertices, 1, origin + new Vector3(0f, m_Size.Y, 0f));
        Place(vertices, 2, origin + new Vector3(m_Size.X, m_Size.Y, 0f));
        vertices[3] = vertices[2];
        Place(vertices, 4, origin + new Vector3(m_Size.X, 0f, 0f));
        Place(vertices, 5, origin);
    }

    /// <summary>Appends every other tile as a copy of the first, columns outer, rows inner.</summary>
    public void GenerateMesh(List<UIVertex> vertices, int col, int row)
    {
        vertices.RemoveRange(6, vertices.Count - 6);
        for (var c = 0; c < col; c++)
        {
            for (var r = 0; r < row; r++)
            {
                if (c == 0 && r == 0)
                    continue;
                var offset = new Vector3(c * (m_Size.X + m_Spacing.X), r * (m_Size.Y + m_Spacing.Y), 0f);
                for (var i = 0; i < 6; i++)
                {
                    var vertex = vertices[i];
                    vertex.Position += offset;
                    vertices.Add(vertex);
                }
            }
        }
    }

    private static void Place(List<UIVertex> vertices, int index, Vector3 position)
    {
        var vertex = vertices[index];
        vertex.Position = position;
        vertices[index] = vertex;
    }
}

/// <summary>
/// Draws nothing of its image while active: the image's mesh is emptied. The source mesh set in the editor is only
/// held; it is never written.
/// </summary>
public class ImageMesh : BaseMeshEffect
{
    public Mesh? sourceMesh;

    public override void ModifyMesh(VertexHelper mesh)
    {
        if (IsActiveAndEnabled)
            mesh.Clear();
    }
}
