namespace OstraEngine;

/// <summary>
/// A band along a run of points that turns to face each camera that draws it, widening from the start width to the
/// end width, in world units or in pixels of the camera's target, and shaded from the start colour to the end colour
/// through the vertex colours. The band is built in world space for each camera.
/// </summary>
public abstract class LineStripRenderer : Renderer
{
    private float startWidth = 1f;
    private float endWidth = 1f;
    private Color startColor = Color.White;
    private Color endColor = Color.White;
    private bool widthInPixels;

    [NonSerialized]
    private Mesh? band;
    [NonSerialized]
    private Vector3[] points = [];
    [NonSerialized]
    private Vector3[] positions = [];
    [NonSerialized]
    private Color[] colours = [];
    [NonSerialized]
    private Vector2[] uvs = [];
    [NonSerialized]
    private int[] triangles = [];

    protected LineStripRenderer() => ShadowCastingMode = ShadowCastingMode.Off;

    public float StartWidth { get => startWidth; set => startWidth = value; }

    public float EndWidth { get => endWidth; set => endWidth = value; }

    public Color StartColor { get => startColor; set => startColor = value; }

    public Color EndColor { get => endColor; set => endColor = value; }

    /// <summary>True when the widths are pixels of the drawing camera's target rather than world units.</summary>
    public bool WidthInPixels { get => widthInPixels; set => widthInPixels = value; }

    internal override Mesh? DrawnMesh => band;

    internal override Matrix4x4 ModelMatrix => Matrix4x4.Identity;

    internal override Matrix4x4 BoundsMatrix => Matrix4x4.Identity;

    /// <summary>The points of the band in world space, from its start to its end, into a buffer that may be longer.</summary>
    private protected abstract int WritePoints(ref Vector3[] into);

    /// <summary>The colour at a point, <paramref name="along"/> 0 at the start and 1 at the end.</summary>
    private protected virtual Color ColorAt(int index, float along) => Color.Lerp(startColor, endColor, along);

    internal override void PrepareFor(Camera camera)
    {
        var count = WritePoints(ref points);
        band ??= new Mesh($"{Name} band");
        if (count < 2)
        {
            band.Clear();
            return;
        }
        Build(camera, count);
    }

    private void Build(Camera camera, int count)
    {
        // The mesh keeps the arrays it is given; they are made again only when the number of points changes.
        if (positions.Length != count * 2)
            (positions, colours, uvs, triangles) = (new Vector3[count * 2], new Color[count * 2], new Vector2[count * 2], new int[(count - 1) * 6]);
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var pixelsHigh = Math.Max(1f, camera.PixelRect.Height);
        for (var i = 0; i < count; i++)
        {
            var along = (float)i / (count - 1);
            var point = points[i];
            var direction = points[Math.Min(i + 1, count - 1)] - points[Math.Max(i - 1, 0)];
            var toPoint = camera.Orthographic ? forward : point - eye;
            var side = Vector3.Cross(direction, toPoint).Normalized;
            var width = Mathf.Lerp(startWidth, endWidth, along);
            if (widthInPixels)
                width *= WorldPerPixel(camera, Vector3.Dot(point - eye, forward), pixelsHigh);
            positions[i * 2] = point + (side * (width * 0.5f));
            positions[(i * 2) + 1] = point - (side * (width * 0.5f));
            colours[i * 2] = colours[(i * 2) + 1] = ColorAt(i, along);
            uvs[i * 2] = new Vector2(along, 0f);
            uvs[(i * 2) + 1] = new Vector2(along, 1f);
        }
        // Clockwise as the camera sees it: for a run going right on the screen, the side vector points down.
        for (var i = 0; i + 1 < count; i++)
        {
            var t = i * 6;
            var v = i * 2;
            (triangles[t], triangles[t + 1], triangles[t + 2]) = (v, v + 1, v + 3);
            (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (v, v + 3, v + 2);
        }
        band!.SetAll(positions, [], [], colours, uvs, [], [], [], [triangles]);
        band.RecalculateBounds();
    }

    private static float WorldPerPixel(Camera camera, float depth, float pixelsHigh) => camera.Orthographic
        ? 2f * camera.OrthographicSize / pixelsHigh
        : 2f * MathF.Max(depth, 0f) * MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad) / pixelsHigh;

    internal override void DestroyNow()
    {
        if (band)
            band!.DestroyNow();
        base.DestroyNow();
    }
}

/// <summary>A band through positions that are set by hand, in world space or the object's own.</summary>
public sealed class LineRenderer : LineStripRenderer
{
    private Vector3[] path = [];
    private bool useWorldSpace = true;

    public bool UseWorldSpace { get => useWorldSpace; set => useWorldSpace = value; }

    public int PositionCount
    {
        get => path.Length;
        set => Array.Resize(ref path, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position) => path[index] = position;

    public Vector3 GetPosition(int index) => path[index];

    public void SetPositions(Vector3[] values) => path = (Vector3[])values.Clone();

    private protected override int WritePoints(ref Vector3[] into)
    {
        if (into.Length < path.Length)
            into = new Vector3[path.Length];
        var toWorld = Transform.LocalToWorldMatrix;
        for (var i = 0; i < path.Length; i++)
            into[i] = useWorldSpace ? path[i] : toWorld.MultiplyPoint3x4(path[i]);
        return path.Length;
    }
}

/// <summary>
/// A band behind a moving object: a point is left where the object was whenever it has moved
/// <see cref="MinVertexDistance"/> since the last one, and points older than <see cref="Time"/> seconds fade out of
/// the end. The start of the band is the object's place now.
/// </summary>
public sealed class TrailRenderer : LineStripRenderer
{
    private float time = 5f;
    private float minVertexDistance = 0.1f;
    private bool emitting = true;

    [NonSerialized]
    private readonly List<(Vector3 Place, float Born)> left = [];

    /// <summary>Seconds that a point lasts.</summary>
    public float Time { get => time; set => time = value; }

    public float MinVertexDistance { get => minVertexDistance; set => minVertexDistance = value; }

    /// <summary>False to stop leaving points; those left still fade.</summary>
    public bool Emitting { get => emitting; set => emitting = value; }

    public int PositionCount => left.Count;

    /// <summary>Forgets every point left so far.</summary>
    public void Clear() => left.Clear();

    protected override void LateUpdate()
    {
        var now = OstraEngine.Time.ScaledTime;
        var expired = 0;
        while (expired < left.Count && now - left[expired].Born >= time)
            expired++;
        left.RemoveRange(0, expired);
        var here = Transform.Position;
        if (emitting && (left.Count == 0 || (here - left[^1].Place).Magnitude >= minVertexDistance))
            left.Add((here, now));
    }

    // The newest point first, so that the start width and colour are at the object.
    private protected override int WritePoints(ref Vector3[] into)
    {
        var here = Transform.Position;
        // The newest point is often where the object still is; it is not drawn twice.
        var kept = left.Count > 0 && left[^1].Place == here ? left.Count - 1 : left.Count;
        var count = kept + 1;
        if (into.Length < count)
            into = new Vector3[Math.Max(count, into.Length * 2)];
        into[0] = here;
        for (var i = 0; i < kept; i++)
            into[i + 1] = left[kept - 1 - i].Place;
        return count;
    }
}
