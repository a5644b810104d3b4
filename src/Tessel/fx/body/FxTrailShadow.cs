using System.Globalization;
using OstraEngine;

namespace FX;

/// <summary>
/// Leaves afterimages behind a moving body: baked snapshots of its skinned mesh (or a fixed mesh) that fade along a
/// colour gradient over their life. Afterimages are reused while the component lives and destroyed after their
/// remaining life when it ends.
/// </summary>
public class FxTrailShadow : FxTiming
{
    public const string DefaultShader = "FX/TrailShadow";

    public Transform? m_Root;
    public MeshFilter? m_MeshFilter;
    public SkinnedMeshRenderer? m_Renderer;
    public Shader? m_Shader;
    public string m_Property = "_Color";
    public float m_Length = 0.1f;
    public Gradient m_Gradient = new();
    public float m_Interval;
    public float m_Duration;
    public float m_MinDistance;
    public bool m_Follow;

    [NonSerialized]
    public SkinnedMeshRenderer? m_AutoSkin;

    [NonSerialized]
    public float m_Last;

    [NonSerialized]
    public Material?[]? m_Materials;

    [NonSerialized]
    public List<ShadowData> m_Shadows = new();

    [NonSerialized]
    public Vector3 m_PrevPos;

    [NonSerialized]
    public int m_BakeIdx;

    [NonSerialized]
    private int m_PropertyId;

    [NonSerialized]
    private bool m_Finishing;

    protected override void Awake()
    {
        base.Awake();
        if (!m_Shader)
            m_Shader = Shader.Find(DefaultShader);
    }

    protected override void OnEnable()
    {
        time = 0f;
        m_Last = -m_Interval;
        m_PropertyId = Shader.PropertyToID(m_Property);
    }

    protected override void OnDisable()
    {
        Finished();
        if (m_AutoSkin)
        {
            m_AutoSkin = null;
            m_Root = null;
        }
    }

    protected override void Update()
    {
        if (!m_MeshFilter && !m_Renderer && !m_AutoSkin)
            FindSkin();
        if (!m_Root)
            return;
        var d = deltaTime;
        if (d > 0f)
        {
            var prev = time;
            time += d;
            if (time >= 0f && time >= m_Last + m_Interval && (m_Duration == 0f || time < m_Duration)
                && Vector3.Distance(m_PrevPos, m_Root!.Position) >= m_MinDistance)
            {
                BakeOneMesh();
                m_Last = time;
            }
            FadeShadows();
            if (prev < m_Duration && m_Duration <= time)
                Finished();
        }
        if (m_Root)
            m_PrevPos = m_Root!.Position;
    }

    private void FindSkin()
    {
        if (GetComponentInParent<FxInst>(true)?.holder?.view is not ISkinView view || !view.actor)
            return;
        m_AutoSkin = view.actor!.GetComponentInChildren<SkinnedMeshRenderer>(true);
        if (!m_AutoSkin)
            return;
        if (!m_Root)
            m_Root = m_AutoSkin!.Transform;
        m_PrevPos = m_Root!.Position;
    }

    private void FadeShadows()
    {
        foreach (var shadow in m_Shadows)
        {
            if (!shadow.rdr || !shadow.rdr!.SceneObject.ActiveSelf)
                continue;
            var u = m_Length > 0f ? (time - shadow.time) / m_Length : 1f;
            var c = m_Gradient.Evaluate(u);
            foreach (var material in shadow.materials)
                material?.SetColor(m_PropertyId, c);
            if (u >= 1f)
                shadow.rdr!.SceneObject.SetActive(false);
        }
    }

    /// <summary>Makes one afterimage of the source as it is now, at the root.</summary>
    public ShadowData BakeOneMesh()
    {
        var name = string.Format(CultureInfo.InvariantCulture, "BakeFrame{0}", m_BakeIdx);
        m_BakeIdx++;
        ShadowData? shadow = null;
        foreach (var candidate in m_Shadows)
        {
            if (candidate.rdr && !candidate.rdr!.SceneObject.ActiveSelf)
            {
                shadow = candidate;
                shadow.rdr!.SceneObject.SetActive(true);
                break;
            }
        }
        if (shadow is null)
        {
            shadow = new ShadowData(name);
            m_Shadows.Add(shadow);
        }
        shadow.time = time;
        var filter = shadow.GetFilter()!;
        var skin = m_AutoSkin ? m_AutoSkin : m_Renderer;
        if (skin)
        {
            if (!filter.SharedMesh || !shadow.ownsMesh)
                filter.SharedMesh = new Mesh("TrailShadow");
            shadow.ownsMesh = true;
            skin!.BakeMesh(filter.SharedMesh!);
        }
        else if (m_MeshFilter)
        {
            filter.SharedMesh = m_MeshFilter!.SharedMesh;
            shadow.ownsMesh = false;
        }
        shadow.rdr!.SharedMaterials = m_Materials ?? ShadowMaterials(skin);
        shadow.materials = shadow.rdr.Materials;
        Place(shadow.rdr.Transform);
        return shadow;
    }

    // Copies of the source's materials drawn with the afterimage shader, shared by all later afterimages.
    private Material?[] ShadowMaterials(Renderer? skin)
    {
        Renderer? source = skin ? skin : m_MeshFilter ? m_MeshFilter!.SceneObject.GetComponent<MeshRenderer>() : null;
        var originals = source ? source!.SharedMaterials : [];
        if (!m_Shader)
            m_Shader = Shader.Find(DefaultShader);
        var copies = new Material?[originals.Length];
        for (var i = 0; i < originals.Length; i++)
        {
            if (originals[i] is not { } original)
                continue;
            copies[i] = new Material(original);
            if (m_Shader)
                copies[i]!.Shader = m_Shader;
        }
        m_Materials = copies;
        return copies;
    }

    // An afterimage is drawn on the layer of the body it copies.
    private void Place(Transform shadow)
    {
        shadow.SceneObject.Layer = m_Root!.SceneObject.Layer;
        if (m_Follow)
        {
            shadow.SetParent(m_Root, false);
            return;
        }
        shadow.SetPositionAndRotation(m_Root!.Position, m_Root.Rotation);
    }

    /// <summary>Ends the afterimages: each is destroyed after its remaining life, then the shared materials.</summary>
    public void Finished()
    {
        if (m_Finishing)
            return;
        m_Finishing = true;
        var longest = 0f;
        foreach (var shadow in m_Shadows)
        {
            var left = m_Length - (time - shadow.time);
            if (shadow.GetFilter() is { } filter)
            {
                // A mesh shown from the template's mesh component is not the afterimage's to destroy.
                if (shadow.ownsMesh)
                    Destroy(filter.SharedMesh, Math.Max(left, 0f));
                Destroy(filter.SceneObject, Math.Max(left, 0f));
            }
            longest = Math.Max(longest, left);
        }
        m_Shadows.Clear();
        if (m_Materials is not null)
        {
            foreach (var material in m_Materials)
                Destroy(material, longest);
            m_Materials = null;
        }
        Enabled = false;
        m_Finishing = false;
    }

    /// <summary>One afterimage: its renderer and the clock value when it was baked.</summary>
    public class ShadowData
    {
        public MeshRenderer? rdr;
        public float time;

        // The renderer's own material copies, fetched once per bake.
        internal Material?[] materials = [];

        // Whether the mesh shown is a baked one of this afterimage's own.
        internal bool ownsMesh;

        public ShadowData(string name) => rdr = new SceneObject(name).AddComponent<MeshRenderer>();

        /// <summary>The mesh component of the afterimage, added when missing; none when the renderer is gone.</summary>
        public MeshFilter? GetFilter() => rdr ? GoTools.NeedComponent<MeshFilter>(rdr!.SceneObject) : null;
    }
}
