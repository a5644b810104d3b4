using OstraEngine;

namespace Tessel.UGUI;

/// <summary>Whether a text's gradient spans the whole text or each glyph.</summary>
public enum GradientMode
{
    Global = 0,
    Local = 1,
}

/// <summary>The direction of a gradient, from the first colour to the second.</summary>
public enum GradientDir
{
    Vertical = 0,
    Horizontal = 1,
    DiagonalLeftToRight = 2,
    DiagonalRightToLeft = 3,
}

/// <summary>
/// Colours a text or an image with a two-colour gradient. Unless told to colour every vertex it leaves vertices whose
/// colour is not the graphic's own, so rich-text colours stay.
/// </summary>
public class Gradient : BaseMeshEffect
{
    public GradientMode gradientMode = GradientMode.Local;
    public GradientDir gradientDir = GradientDir.Vertical;
    public bool overwriteAllColor;
    public Color vertex1 = Color.White;
    public Color vertex2 = Color.Black;

    public Text? m_Text => Graphic as Text;

    public Image? m_Image => Graphic as Image;

    /// <summary>Stores the colours that differ and rebuilds the graphic when one did.</summary>
    public void SetColor(Color c1, Color c2)
    {
        var changed = false;
        if (vertex1 != c1)
        {
            vertex1 = c1;
            changed = true;
        }
        if (vertex2 != c2)
        {
            vertex2 = c2;
            changed = true;
        }
        if (changed)
            Refresh();
    }

    public override void ModifyMesh(VertexHelper mesh)
    {
        if (!IsActiveAndEnabled)
            return;
        var vertices = ListPool<UIVertex>.Get();
        mesh.GetUIVertexStream(vertices);
        if (vertices.Count > 0)
        {
            if (m_Text != null)
                Modify(vertices);
            else
                ModifyImage(vertices);
            mesh.AddUIVertexTriangleStream(vertices);
        }
        ListPool<UIVertex>.Release(vertices);
    }

    /// <summary>True when every channel differs by less than 0.003.</summary>
    public static bool CompareCarefully(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.003f && MathF.Abs(a.G - b.G) < 0.003f && MathF.Abs(a.B - b.B) < 0.003f && MathF.Abs(a.A - b.A) < 0.003f;

    /// <summary>The own rect's lower left and upper right corners, in local coordinates.</summary>
    public void FindCorners(List<UIVertex> vertices, out Vector3 bottomLeft, out Vector3 topRight)
    {
        var rect = Graphic is { } graphic ? graphic.RectTransform.Rect : default;
        bottomLeft = new Vector3(rect.XMin, rect.YMin, 0f);
        topRight = new Vector3(rect.XMax, rect.YMax, 0f);
    }

    /// <summary>The text form: per glyph corner in Local mode, along the whole text in Global mode.</summary>
    public void Modify(List<UIVertex> vertices)
    {
        var textColor = Graphic!.Color;
        if (gradientMode == GradientMode.Global)
        {
            ModifyGlobal(vertices, textColor);
            return;
        }
        var mean = Color.Lerp(vertex1, vertex2, 0.5f);
        for (var i = 0; i < vertices.Count; i++)
        {
            var vertex = vertices[i];
            if (!overwriteAllColor && !CompareCarefully(vertex.Color, textColor))
                continue;
            var k = i % 6;
            var chosen = gradientDir switch
            {
                GradientDir.Vertical => k is 0 or 1 or 5 ? vertex1 : vertex2,
                GradientDir.Horizontal => k is 0 or 4 or 5 ? vertex1 : vertex2,
                GradientDir.DiagonalLeftToRight => k is 0 or 5 ? vertex1 : k is 2 or 3 ? vertex2 : mean,
                _ => k == 1 ? vertex1 : k == 4 ? vertex2 : mean,
            };
            vertices[i] = Tinted(vertex, chosen);
        }
    }

    /// <summary>The image form: a blend across the rect in the chosen direction.</summary>
    public void ModifyImage(List<UIVertex> vertices)
    {
        FindCorners(vertices, out var bottomLeft, out var topRight);
        switch (gradientDir)
        {
            case GradientDir.Vertical:
                GradientVertical(vertices, bottomLeft, topRight);
                break;
            case GradientDir.Horizontal:
                GradientHorizontal(vertices, bottomLeft, topRight);
                break;
            case GradientDir.DiagonalLeftToRight:
                GradientDiagonalLeftToRight(vertices, bottomLeft, topRight);
                break;
            default:
                GradientDiagonalRightToLeft(vertices, bottomLeft, topRight);
                break;
        }
    }

    public void GradientVertical(List<UIVertex> vertices, Vector3 bottomLeft, Vector3 topRight) =>
        Blend(vertices, v => Ratio(v.Position.Y, bottomLeft.Y, topRight.Y), vertex2, vertex1);

    public void GradientHorizontal(List<UIVertex> vertices, Vector3 bottomLeft, Vector3 topRight) =>
        Blend(vertices, v => Ratio(v.Position.X, bottomLeft.X, topRight.X), vertex1, vertex2);

    public void GradientDiagonalLeftToRight(List<UIVertex> vertices, Vector3 bottomLeft, Vector3 topRight) =>
        Blend(vertices, v => Along(v.Position, bottomLeft, topRight), vertex1, vertex2);

    public void GradientDiagonalRightToLeft(List<UIVertex> vertices, Vector3 bottomLeft, Vector3 topRight) =>
        Blend(vertices, v => Along(v.Position, topRight, bottomLeft), vertex1, vertex2);

    private void ModifyGlobal(List<UIVertex> vertices, Color textColor)
    {
        if (gradientDir is GradientDir.DiagonalLeftToRight or GradientDir.DiagonalRightToLeft)
            gradientDir = GradientDir.Vertical;
        var vertical = gradientDir == GradientDir.Vertical;
        float Coordinate(UIVertex v) => vertical ? v.Position.Y : v.Position.X;
        var end = Coordinate(vertices[Math.Max(0, vertices.Count - 3)]);
        var start = Coordinate(vertices[0]);
        for (var i = 0; i < vertices.Count; i++)
        {
            var vertex = vertices[i];
            if (!overwriteAllColor && (Color)vertex.Color != textColor)
                continue;
            var t = start == end ? 0f : (Coordinate(vertex) - end) / (start - end);
            vertices[i] = Tinted(vertex, Color.Lerp(vertex2, vertex1, t));
        }
    }

    /// <summary>Colours each vertex that qualifies with the blend from <paramref name="at0"/> to <paramref name="at1"/>.</summary>
    private void Blend(List<UIVertex> vertices, Func<UIVertex, float> ratio, Color at0, Color at1)
    {
        var own = Graphic?.Color;
        for (var i = 0; i < vertices.Count; i++)
        {
            var vertex = vertices[i];
            if (!overwriteAllColor && (own is not { } colour || (Color)vertex.Color != colour || m_Image == null))
                continue;
            vertices[i] = Tinted(vertex, Color.Lerp(at0, at1, ratio(vertex)));
        }
    }

    private static float Ratio(float value, float low, float high) => high == low ? 0f : (value - low) / (high - low);

    /// <summary>How far a point lies from <paramref name="from"/> towards <paramref name="to"/>, by its distances to both.</summary>
    private static float Along(Vector3 point, Vector3 from, Vector3 to)
    {
        var d1 = Vector3.Distance(point, from);
        var d2 = Vector3.Distance(point, to);
        return d1 + d2 == 0f ? 0f : d1 / (d1 + d2);
    }

    private static UIVertex Tinted(UIVertex vertex, Color chosen)
    {
        Color own = vertex.Color;
        vertex.Color = new Color(own.R * chosen.R, own.G * chosen.G, own.B * chosen.B, own.A * chosen.A);
        return vertex;
    }
}

/// <summary>Colours a slider's fill by the slider's value through a colour gradient.</summary>
public class GradientBar : Behaviour
{
    public OstraEngine.Gradient m_Gradient = new();
    public Slider? m_Sld;
    public Graphic? m_Fill;

    protected override void Awake()
    {
        m_Sld = GetComponent<Slider>();
        if (m_Sld == null)
            return;
        m_Sld.OnValueChanged.AddListener(OnSliderValueChanged);
        m_Fill = m_Sld.FillRect ? m_Sld.FillRect!.GetComponent<Graphic>() : null;
    }

    public void OnSliderValueChanged(float value)
    {
        if (m_Fill is null || !m_Fill)
            return;
        if (m_Sld is { WholeNumbers: true } slider && slider.MaxValue != slider.MinValue)
            value = (value - slider.MinValue) / (slider.MaxValue - slider.MinValue);
        m_Fill.Color = m_Gradient.Evaluate(value);
    }
}
