using OstraEngine;

namespace Tessel.Lines;

/// <summary>How the points of a line are joined: one run through all, separate pairs, or a dot at each point.</summary>
public enum LineKind
{
    Continuous = 0,
    Discrete = 1,
    Points = 2,
}

/// <summary>How the segments of a continuous line meet.</summary>
public enum LineJoin
{
    Fill = 0,
    Weld = 1,
    None = 2,
}

/// <summary>
/// A line the scripts draw: a name, its 2-D points (for a line on a canvas) or 3-D points (for one in the world), and
/// its look. A 3-D line is drawn by a scene object of its own, made on its first drawing; a 2-D one by the
/// <see cref="CanvasLine"/> that holds it.
/// </summary>
public sealed class DrawnLine
{
    /// <summary>The segment count of a shape when the line has too few points to give one.</summary>
    public const int DEFAULT_SEGMENTS = 32;

    private SceneObject? m_Holder;
    private readonly List<LineRenderer> m_Renderers = [];

    public DrawnLine(string name, List<Vector2> points2D, float width)
    {
        this.name = name;
        points2 = points2D;
        points3 = [];
        this.width = width;
    }

    public DrawnLine(string name, List<Vector3> points3D, float width)
    {
        this.name = name;
        points2 = [];
        points3 = points3D;
        this.width = width;
        DrawnLines.Register(this);
    }

    public string name { get; }

    public List<Vector2> points2 { get; }

    public List<Vector3> points3 { get; }

    public float width { get; set; }

    public LineKind lineType { get; set; } = LineKind.Continuous;

    public LineJoin joins { get; set; } = LineJoin.None;

    public Color32 color { get; set; } = new(255, 255, 255, 255);

    public float textureScale { get; set; }

    public Material? material { get; set; }

    public Texture? texture { get; set; }

    public bool isDestroyed { get; private set; }

    /// <summary>Segments the line's points make: one fewer than the points when continuous, one per pair when discrete.</summary>
    public int segmentCount
    {
        get
        {
            var count = points3.Count > 0 ? points3.Count : points2.Count;
            return lineType == LineKind.Discrete ? count / 2 : System.Math.Max(0, count - 1);
        }
    }

    /// <summary>The scene object that draws a 3-D line; null before the first drawing and after destruction.</summary>
    public SceneObject? holder => m_Holder is { } h && h ? h : null;

    /// <summary>Builds the line's bands from its points and look as they are now.</summary>
    public void Draw3D()
    {
        if (isDestroyed)
            return;
        var root = NeedHolder();
        var runs = Runs();
        while (m_Renderers.Count < runs)
        {
            var child = new SceneObject("segment");
            child.Transform.SetParent(root.Transform, false);
            child.Layer = root.Layer;
            m_Renderers.Add(child.AddComponent<LineRenderer>());
        }
        for (var i = 0; i < m_Renderers.Count; i++)
        {
            var renderer = m_Renderers[i];
            renderer.Enabled = i < runs;
            if (i < runs)
                Paint(renderer, i);
        }
    }

    /// <summary>Redraws the line every frame for <paramref name="time"/> seconds, or for good when it is 0.</summary>
    public void AutoDraw3D(float time)
    {
        Draw3D();
        if (holder is { } root)
            GoTools.NeedComponent<LineAutoDraw>(root).Begin(this, time);
    }

    public void Destroy()
    {
        if (isDestroyed)
            return;
        isDestroyed = true;
        DrawnLines.Unregister(this);
        if (holder is { } root)
            EngineObject.Destroy(root);
        m_Holder = null;
        m_Renderers.Clear();
    }

    private SceneObject NeedHolder()
    {
        if (holder is { } existing)
            return existing;
        m_Holder = new SceneObject(name);
        m_Holder.Layer = DrawnLines.LineLayer;
        return m_Holder;
    }

    private int Runs() => lineType switch
    {
        LineKind.Continuous => points3.Count >= 2 ? 1 : 0,
        LineKind.Discrete => points3.Count / 2,
        _ => points3.Count,
    };

    private void Paint(LineRenderer renderer, int run)
    {
        switch (lineType)
        {
            case LineKind.Continuous:
                renderer.PositionCount = points3.Count;
                for (var i = 0; i < points3.Count; i++)
                    renderer.SetPosition(i, points3[i]);
                break;
            case LineKind.Discrete:
                renderer.PositionCount = 2;
                renderer.SetPosition(0, points3[2 * run]);
                renderer.SetPosition(1, points3[2 * run + 1]);
                break;
            default:
                // A dot is a band as long as it is wide, centred on its point.
                var p = points3[run];
                var half = new Vector3(width * 0.005f, 0f, 0f);
                renderer.PositionCount = 2;
                renderer.SetPosition(0, p - half);
                renderer.SetPosition(1, p + half);
                break;
        }
        renderer.WidthInPixels = true;
        renderer.StartWidth = width;
        renderer.EndWidth = width;
        Color c = color;
        renderer.StartColor = c;
        renderer.EndColor = c;
        if (material is { } mat && mat)
            renderer.SharedMaterial = mat;
        if (texture is { } tex && tex)
        {
            var block = new MaterialPropertyBlock();
            block.SetTexture("_MainTex", tex);
            renderer.SetPropertyBlock(block);
        }
    }
}
