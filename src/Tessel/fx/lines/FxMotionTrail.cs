using System.Runtime.InteropServices;
using OstraEngine;

/// <summary>
/// A ribbon behind a moving node, such as a weapon swing: the two edge points of a short bar across the node are
/// recorded as sections, kept for a limited time and number, smoothed with a Catmull-Rom spline, narrowed from head
/// to tail and faded by age, and built into the mesh of a child object "Trail" after every frame's updates.
/// </summary>
public class FxMotionTrail : FX.FxTiming
{
    public bool m_followTarget = true;
    public float m_time = 2f;
    public float m_minDistance = 0.1f;
    public Color m_startColor = Color.White;
    public Color m_endColor = new(1f, 1f, 1f, 0f);
    public int m_MaxSections = 10;
    public int m_MaxSegments = 3;
    public Material? m_material;
    public float m_startWidth = 1f;
    public float m_endWidth = 1f;
    public Vector3 m_refStartPoint = new(-1f, 0f, 0f);
    public Vector3 m_refEndPoint = new(1f, 0f, 0f);
    public float m_trailScale = 1f;

    [NonSerialized]
    public List<XTrailSection> _m_sections = new();

    [NonSerialized]
    public List<XTrailSection> _m_sectionsT = new();

    [NonSerialized]
    public Mesh? _m_mesh;

    [NonSerialized]
    public SceneObject? _m_GO;

    [NonSerialized]
    public Transform? _m_GO_trans;

    [NonSerialized]
    public Transform? _m_Cam_trans;

    [NonSerialized]
    public Vector3 lastTrailPosition;

    // The mesh data, its arrays kept while the number of sections stays.
    [NonSerialized]
    private readonly XTrailMesh m_MeshData = new();

    // The spline's four weights for each step within a gap, the same for every gap.
    [NonSerialized]
    private float[] m_Weights = [];

    /// <summary>The clock of the sections: the engine's time since start, unscaled when the effect ignores the time scale.</summary>
    public float Now => ignoreTimeScale ? Time.UnscaledTime : Time.ScaledTime;

    public int SectionCount => _m_sections.Count;

    protected override void Awake()
    {
        base.Awake();
        _m_GO = new SceneObject("Trail") { Layer = SceneObject.Layer };
        _m_GO_trans = _m_GO.Transform;
        _m_GO_trans.SetParent(Transform, false);
        _m_GO_trans.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var filter = _m_GO.AddComponent<MeshFilter>();
        _m_GO.AddComponent<MeshRenderer>();
        _m_mesh = new Mesh("Trail");
        filter.SharedMesh = _m_mesh;
        if (m_material)
            UpdateMat(m_material);
    }

    // The ribbon's renderer is made after the effect gathered its parts, so the effect's own hiding never reaches it:
    // the trail shows its ribbon only while it runs, and ends it when its effect switches it off or takes it back.
    protected override void OnEnable() => ShowRibbon(true);

    protected override void OnDisable()
    {
        base.OnDisable();
        ShowRibbon(false);
    }

    private void ShowRibbon(bool shown)
    {
        if (_m_GO && _m_GO!.GetComponent<MeshRenderer>() is { } rdr)
            rdr.Enabled = shown;
    }

    protected override void Start()
    {
        var main = Camera.Main;
        _m_Cam_trans = main ? main!.Transform : null;
        SyncStatus();
    }

    public void UpdateMat(Material? mat)
    {
        m_material = mat;
        if (_m_GO && _m_GO!.GetComponent<MeshRenderer>() is { } rdr)
            rdr.SharedMaterial = mat;
    }

    /// <summary>Restarts the ribbon where the node is now: a reused trail draws nothing of its last use.</summary>
    public override void Reset()
    {
        _m_sections.Clear();
        _m_sectionsT.Clear();
        ClearTrail();
        if (_m_GO_trans)
            lastTrailPosition = _m_GO_trans!.Position;
    }

    /// <summary>Turns the trail object across the motion and the view when it does not follow its node, and sets the edge points.</summary>
    public void SyncStatus()
    {
        var trail = _m_GO_trans!;
        if (!m_followTarget)
        {
            var v = trail.Position - lastTrailPosition;
            if (!_m_Cam_trans)
            {
                var main = Camera.Main;
                _m_Cam_trans = main ? main!.Transform : null;
            }
            // Without a camera there is no view to turn across; the trail keeps its turn.
            if (v != Vector3.Zero && _m_Cam_trans)
            {
                var w = trail.Position - _m_Cam_trans!.Position;
                trail.LookAt(trail.Position + Vector3.Cross(v, w), Vector3.Up);
            }
        }
        lastTrailPosition = trail.Position;
        m_refStartPoint = new Vector3(0f, 0f, -0.5f * m_startWidth);
        m_refEndPoint = new Vector3(0f, 0f, 0.5f * m_startWidth);
        // With no width at the head there is nothing to narrow.
        m_trailScale = m_startWidth != 0f ? 1f - (m_endWidth / m_startWidth) : 0f;
    }

    protected override void LateUpdate()
    {
        if (!_m_GO_trans || !_m_mesh)
            return;
        SyncStatus();
        var toWorld = _m_GO_trans!.LocalToWorldMatrix;
        var s = toWorld.MultiplyPoint3x4(m_refStartPoint);
        var e = toWorld.MultiplyPoint3x4(m_refEndPoint);
        var now = Now;
        RecordSection(s, e, now);
        DropOldSections(now);
        if (_m_sections.Count < 4)
        {
            // An empty mesh stays as it is: a trail that is not drawn costs no new mesh each frame.
            if (_m_mesh!.VertexCount > 0)
                ClearTrail();
            return;
        }
        var data = GenerateTrailMesh();
        _m_mesh!.SetDynamic(data.vertices.AsSpan(0, data.vertexCount), data.colors.AsSpan(0, data.vertexCount),
            data.uv.AsSpan(0, data.vertexCount), data.triangles.AsSpan(0, data.indexCount));
        _m_mesh.Bounds = data.bounds;
    }

    private void RecordSection(Vector3 s, Vector3 e, float now)
    {
        var minSquared = m_minDistance * m_minDistance;
        if (_m_sections.Count == 0 || (s - _m_sections[0].pointS).SqrMagnitude > minSquared
            || (e - _m_sections[0].pointE).SqrMagnitude > minSquared)
            _m_sections.Insert(0, new XTrailSection { pointS = s, pointE = e, time = now });
    }

    private void DropOldSections(float now)
    {
        while (_m_sections.Count > 0)
        {
            var oldest = _m_sections[^1];
            if (now <= oldest.time + m_time && _m_sections.Count <= m_MaxSections)
                break;
            _m_sections.RemoveAt(_m_sections.Count - 1);
        }
    }

    /// <summary>The recorded sections smoothed: <see cref="m_MaxSegments"/> per gap, from the newest up to the oldest.</summary>
    public List<XTrailSection> InterpolateTrailMesh()
    {
        if (m_MaxSegments < 1)
            m_MaxSegments = 1;
        var k = m_MaxSegments;
        var recorded = CollectionsMarshal.AsSpan(_m_sections);
        var n = recorded.Length;
        // Every entry is written below, so the list only takes its length.
        CollectionsMarshal.SetCount(_m_sectionsT, k * Math.Max(n - 1, 0));
        var smoothed = CollectionsMarshal.AsSpan(_m_sectionsT);
        var weights = Weights(k);
        for (var idx = 0; idx <= n - 2; idx++)
        {
            ref readonly var p0 = ref recorded[Math.Max(idx - 1, 0)];
            ref readonly var p1 = ref recorded[idx];
            ref readonly var p2 = ref recorded[idx + 1];
            ref readonly var p3 = ref recorded[Math.Min(idx + 2, n - 1)];
            var gap = smoothed.Slice(idx * k, k);
            for (var i = 0; i < gap.Length; i++)
            {
                var w = weights.Slice(i * 4, 4);
                gap[i] = XTrailSection.Catmull_Rom(p0, p1, p2, p3, w[0], w[1], w[2], w[3]);
            }
        }
        return _m_sectionsT;
    }

    // The weights at t = i / k for i = 0 to k - 1, four a step.
    private ReadOnlySpan<float> Weights(int k)
    {
        if (m_Weights.Length != 4 * k)
        {
            m_Weights = new float[4 * k];
            for (var i = 0; i < k; i++)
                XTrailSection.Weights((float)i / k, m_Weights.AsSpan(i * 4, 4));
        }
        return m_Weights;
    }

    /// <summary>The mesh data of the current sections, in the trail object's own space.</summary>
    public XTrailMesh GenerateTrailMesh()
    {
        var sections = CollectionsMarshal.AsSpan(InterpolateTrailMesh());
        var m = sections.Length;
        var data = m_MeshData;
        data.Resize(m);
        var vertices = data.vertices.AsSpan(0, 2 * m);
        var colors = data.colors.AsSpan(0, 2 * m);
        var uv = data.uv.AsSpan(0, 2 * m);
        var toLocal = _m_GO_trans!.WorldToLocalMatrix;
        var now = Now;
        var step = m > 1 ? 1f / (m - 1) : 0f;
        var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = -min;
        for (var j = 0; j < sections.Length; j++)
        {
            ref var s = ref sections[j];
            var u = j == 0 || m_time <= 0f ? 0f : Math.Clamp((now - s.time) / m_time, 0f, 1f);
            var d = s.pointS - s.pointE;
            var len = d.Magnitude;
            var dir = len > Vector3.kEpsilon ? d / len : Vector3.Zero;
            var k = m_trailScale * (j * step) * 0.5f * len;
            s.pointS -= dir * k;
            s.pointE += dir * k;
            var start = toLocal.MultiplyPoint3x4(s.pointS);
            var end = toLocal.MultiplyPoint3x4(s.pointE);
            vertices[2 * j] = start;
            vertices[(2 * j) + 1] = end;
            min = Vector3.Min(min, Vector3.Min(start, end));
            max = Vector3.Max(max, Vector3.Max(start, end));
            uv[2 * j] = new Vector2(u, 0f);
            uv[(2 * j) + 1] = new Vector2(u, 1f);
            var c = Color.Lerp(m_startColor, m_endColor, u);
            colors[2 * j] = c;
            colors[(2 * j) + 1] = c;
        }
        data.bounds = default;
        if (m > 0)
            data.bounds.SetMinMax(min, max);
        return data;
    }

    /// <summary>Empties the mesh.</summary>
    public void ClearTrail()
    {
        if (_m_mesh)
            _m_mesh!.Clear();
    }

    /// <summary>The two edge points of the node at one moment, and the clock value when they were recorded.</summary>
    public struct XTrailSection
    {
        public Vector3 pointS;
        public Vector3 pointE;
        public float time;

        /// <summary>The uniform Catmull-Rom spline between p1 (t = 0) and p2 (t = 1).</summary>
        public static XTrailSection Catmull_Rom(XTrailSection p0, XTrailSection p1, XTrailSection p2, XTrailSection p3, float t)
        {
            Span<float> w = stackalloc float[4];
            Weights(t, w);
            return Catmull_Rom(p0, p1, p2, p3, w[0], w[1], w[2], w[3]);
        }

        /// <summary>The four weights of the spline at <paramref name="t"/>.</summary>
        internal static void Weights(float t, Span<float> weights)
        {
            var t2 = t * t;
            var t3 = t2 * t;
            weights[0] = -t3 + (2f * t2) - t;
            weights[1] = (3f * t3) - (5f * t2) + 2f;
            weights[2] = (-3f * t3) + (4f * t2) + t;
            weights[3] = t3 - t2;
        }

        internal static XTrailSection Catmull_Rom(in XTrailSection p0, in XTrailSection p1, in XTrailSection p2, in XTrailSection p3,
            float w0, float w1, float w2, float w3) => new()
            {
                pointS = ((p0.pointS * w0) + (p1.pointS * w1) + (p2.pointS * w2) + (p3.pointS * w3)) * 0.5f,
                pointE = ((p0.pointE * w0) + (p1.pointE * w1) + (p2.pointE * w2) + (p3.pointE * w3)) * 0.5f,
                time = 0.5f * ((w0 * p0.time) + (w1 * p1.time) + (w2 * p2.time) + (w3 * p3.time)),
            };
    }

    /// <summary>
    /// The arrays of the trail's mesh: two vertices a section, two triangles a gap, in their first
    /// <see cref="vertexCount"/> and <see cref="indexCount"/> entries. They only grow, so a trail that grows and
    /// shrinks keeps them.
    /// </summary>
    public class XTrailMesh
    {
        public Vector3[] vertices = [];
        public Color[] colors = [];
        public Vector2[] uv = [];
        public int[] triangles = [];
        public int vertexCount;
        public int indexCount;

        /// <summary>The box of the first <see cref="vertexCount"/> vertices, gathered while they are written.</summary>
        public Bounds bounds;

        internal void Resize(int sections)
        {
            vertexCount = 2 * sections;
            indexCount = Math.Max((6 * sections) - 6, 0);
            if (vertices.Length >= vertexCount)
                return;
            vertices = new Vector3[vertexCount];
            colors = new Color[vertexCount];
            uv = new Vector2[vertexCount];
            triangles = new int[indexCount];
            // Two triangles a gap, the same for any number of sections: written once for the whole array.
            for (var q = 0; q + 1 < sections; q++)
            {
                var t = q * 6;
                var v = q * 2;
                (triangles[t], triangles[t + 1], triangles[t + 2]) = (v, v + 1, v + 2);
                (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (v + 2, v + 1, v + 3);
            }
        }
    }
}
