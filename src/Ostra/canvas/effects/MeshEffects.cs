using System.Runtime.InteropServices;

namespace OstraEngine;

/// <summary>
/// The base of mesh effects: a behaviour whose <see cref="ModifyMesh(VertexHelper)"/> the graphic on its object runs
/// after building, in component order, enabled or not; an effect that should only act while enabled checks it.
/// Changing a setting rebuilds the graphic.
/// </summary>
public abstract class BaseMeshEffect : Behaviour, IMeshModifier
{
    public Graphic? Graphic => GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper mesh);

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();

    protected void Refresh()
    {
        if (Graphic is { } graphic)
            graphic.SetVerticesDirty();
    }
}

/// <summary>Adds a copy of the triangles behind them, moved by a distance and drawn in one colour.</summary>
public class Shadow : BaseMeshEffect
{
    private static readonly List<UIVertex> stream = [];
    private Color effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 effectDistance = new(1f, -1f);

    public Color EffectColor
    {
        get => effectColor;
        set
        {
            effectColor = value;
            Refresh();
        }
    }

    public Vector2 EffectDistance
    {
        get => effectDistance;
        set
        {
            effectDistance = value;
            Refresh();
        }
    }

    /// <summary>Whether the copy's alpha is also multiplied by each vertex's own.</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    public override void ModifyMesh(VertexHelper mesh)
    {
        if (!IsActiveAndEnabled)
            return;
        mesh.GetUIVertexStream(stream);
        var count = stream.Count;
        ApplyShadow(stream, 0, count, effectDistance.X, effectDistance.Y);
        mesh.AddUIVertexTriangleStream(stream);
        stream.Clear();
    }

    /// <summary>
    /// Puts a shifted, coloured copy of stream[start..end) before the whole stream: the stream moves up in place and
    /// the copies are written in front, so a graphic rebuilt every frame, as a fading number is, allocates nothing.
    /// </summary>
    protected void ApplyShadow(List<UIVertex> vertices, int start, int end, float x, float y)
    {
        var count = end - start;
        var old = vertices.Count;
        CollectionsMarshal.SetCount(vertices, old + count);
        var all = CollectionsMarshal.AsSpan(vertices);
        all[..old].CopyTo(all[count..]);
        Color32 tint = effectColor;
        for (var i = 0; i < count; i++)
        {
            var vertex = all[start + count + i];
            vertex.Position = new Vector3(vertex.Position.X + x, vertex.Position.Y + y, vertex.Position.Z);
            var alpha = tint.A;
            if (UseGraphicAlpha)
                alpha = (byte)(alpha * vertex.Color.A / 255);
            vertex.Color = new Color32(tint.R, tint.G, tint.B, alpha);
            all[i] = vertex;
        }
    }
}

/// <summary>A shadow in four directions, which outlines the shape.</summary>
public class Outline : Shadow
{
    private static readonly List<UIVertex> stream = [];

    public override void ModifyMesh(VertexHelper mesh)
    {
        if (!IsActiveAndEnabled)
            return;
        mesh.GetUIVertexStream(stream);
        var count = stream.Count;
        var d = EffectDistance;
        ApplyShadow(stream, 0, count, d.X, d.Y);
        ApplyShadow(stream, count, count * 2, d.X, -d.Y);
        ApplyShadow(stream, count * 2, count * 3, -d.X, d.Y);
        ApplyShadow(stream, count * 3, count * 4, -d.X, -d.Y);
        mesh.AddUIVertexTriangleStream(stream);
        stream.Clear();
    }
}

/// <summary>Mirrors the mesh about the centre of the graphic's rectangle, horizontally, vertically or both.</summary>
public class Flip : BaseMeshEffect
{
    private bool horizontal;
    private bool vertical;

    public bool Horizontal
    {
        get => horizontal;
        set
        {
            horizontal = value;
            Refresh();
        }
    }

    public bool Vertical
    {
        get => vertical;
        set
        {
            vertical = value;
            Refresh();
        }
    }

    public override void ModifyMesh(VertexHelper mesh)
    {
        if (!IsActiveAndEnabled || (!horizontal && !vertical) || Graphic is not { } graphic)
            return;
        var centre = graphic.RectTransform.Rect.Center;
        var vertex = default(UIVertex);
        for (var i = 0; i < mesh.CurrentVertCount; i++)
        {
            mesh.PopulateUIVertex(ref vertex, i);
            var p = vertex.Position;
            vertex.Position = new Vector3(horizontal ? (2f * centre.X) - p.X : p.X, vertical ? (2f * centre.Y) - p.Y : p.Y, p.Z);
            mesh.SetUIVertex(vertex, i);
        }
    }
}
