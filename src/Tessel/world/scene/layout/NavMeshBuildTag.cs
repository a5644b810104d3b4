/*
 * Gathers scene geometry for the run-time navigation mesh and prepares two kinds of map picture.
 * Enabled tags enter one static list, and Collect turns that list into build sources when a build
 * asks for them. A convex polygon makes its own ground mesh in Start and puts a tag with its area
 * on the same object, so Collect finds it like other geometry. Apart from this, one component
 * works out where a prepared minimap picture lies against the layout, and another loads a grid
 * asset in a routine and paints it onto a renderer.
 */
using OstraEngine;

namespace World.View;

/// <summary>Navigation area masks; bit n stands for area n.</summary>
public static class NavMask
{
    /// <summary>
    /// These are masks, while a build source's Area takes the plain number: area 4 is the bit 1
    /// &lt;&lt; 4 = 16, GRASS.
    /// </summary>
    public const int DEFAULT = 1;
    public const int ROCK = 8;
    public const int GRASS = 16;
    public const int METAL = 32;
    public const int WOOD = 64;
    public const int WATER = 128;
    public const int SLATE = 256;
    public static readonly int INTERACT = 1 << NavMesh.GetAreaFromName("INTERACT");
}

/// <summary>Marks scene or model geometry as a source of the run-time navigation mesh while enabled.</summary>
public class NavMeshBuildTag : MonoBehavior
{
    private static readonly List<NavMeshBuildTag> m_Tags = new();

    private int m_Area;
    private NavMeshBuildSourceShape m_Shape = NavMeshBuildSourceShape.Mesh;

    /// <summary>
    /// The list is static and outlives a scene, so the registered callback empties it.
    /// </summary>
    static NavMeshBuildTag() => StaticState.Register(typeof(NavMeshBuildTag), static () => m_Tags.Clear());

    public int area { get => m_Area; set => m_Area = value; }

    public NavMeshBuildSourceShape shape { get => m_Shape; set => m_Shape = value; }

    public static IReadOnlyList<NavMeshBuildTag> tags => m_Tags;

    protected override void OnEnable()
    {
        // Remove takes out one entry only, so a tag listed twice would stay behind after being
        // disabled.
        if (!m_Tags.Contains(this))
            m_Tags.Add(this);
    }

    protected override void OnDisable() => m_Tags.Remove(this);

    protected override void OnDestroy() => m_Tags.Remove(this);

    /// <summary>Fills the source from the tag; false when the tag's shape gives nothing.</summary>
    public bool GenBuildSource(out NavMeshBuildSource source)
    {
        // The source is filled with shape and area before the shape is checked, so the result of
        // the call, not the source, tells whether it can be used.
        source = new NavMeshBuildSource();
        source.Shape = m_Shape;
        source.Area = m_Area;
        switch (m_Shape)
        {
            case NavMeshBuildSourceShape.Mesh:
                if (GetComponent<MeshFilter>() is not { SharedMesh: { } mesh } filter)
                    return false;
                source.SourceObject = mesh;
                source.Transform = filter.Transform.LocalToWorldMatrix;
                return true;
            case NavMeshBuildSourceShape.Box:
            case NavMeshBuildSourceShape.ModifierBox:
                var t = cachedTransform;
                // The scale travels in Size and the matrix keeps scale one, so it is not applied
                // twice: a box scaled (4, 1, 2) gives Size (4, 1, 2).
                source.Transform = Matrix4x4.TRS(t.Position, t.Rotation, Vector3.One);
                source.Size = t.LossyScale;
                return true;
            default:
                return false;
        }
    }

    public static void Collect(List<NavMeshBuildSource> sources)
    {
        // What the caller's list held is dropped, so sources from elsewhere must be added after
        // this call.
        sources.Clear();
        foreach (var tag in m_Tags)
        {
            if (!tag)
                continue;
            if (tag.GenBuildSource(out var source))
                sources.Add(source);
        }
    }
}

/// <summary>A convex polygon on the ground that becomes a mesh source of the navigation mesh.</summary>
public class ConvexPolygonBuildTag : MonoBehavior
{
    protected int m_Area = 4;
    protected Vector3[] m_Points = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 0f, 1f)];

    /// <summary>
    /// Set the points before GenerateMesh first runs; once the filter has a mesh, new points do not
    /// change it.
    /// </summary>
    public Vector3[] points { get => m_Points; set => m_Points = value ?? []; }

    public int navArea => m_Area;

    /// <summary>
    /// ReedEdit overrides this with an empty body, so a reed bed gets no tag here and hands its
    /// source to the stage view itself.
    /// </summary>
    protected override void Start()
    {
        GenerateMesh();
        var tag = GoTools.NeedComponent<NavMeshBuildTag>(SceneObject);
        tag.area = m_Area;
    }

    /// <summary>The object's mesh filter, given a fan of the polygon's points the first time.</summary>
    public MeshFilter GenerateMesh()
    {
        var filter = GoTools.NeedComponent<MeshFilter>(SceneObject);
        if (filter.SharedMesh)
            return filter;
        var vertices = new Vector3[m_Points.Length];
        // Only X and Z count; the height of a point is dropped.
        for (var i = 0; i < vertices.Length; i++)
            vertices[i] = new Vector3(m_Points[i].X, 0f, m_Points[i].Z);
        var triangles = new List<int>();
        // Going down through the points winds the triangles so that the default points face up.
        // Four points give (0, 3, 2) and (0, 2, 1); fewer than three give none.
        for (var n = m_Points.Length - 1; n >= 2; n--)
        {
            triangles.Add(0);
            triangles.Add(n);
            triangles.Add(n - 1);
        }
        var mesh = new Mesh(SceneObject.Name) { Vertices = vertices, Triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        filter.SharedMesh = mesh;
        return filter;
    }
}

/// <summary>Places the layout's prepared minimap picture relative to the stage layout.</summary>
public class StageMapTexture : MonoSingleton<StageMapTexture>
{
    private string m_MiniMap = "";
    private Vector4 m_Size;

    public string miniMap { get => m_MiniMap; set => m_MiniMap = value ?? ""; }

    public Vector4 size { get => m_Size; set => m_Size = value; }

    public Vector2 offset { get; set; }

    public void Init(StageEdit edit)
    {
        var p = edit.start ? edit.start.LocalPosition : Vector3.Zero;
        var s = edit.size;
        // This is the layout's centre minus the picture's, with X and Y of the size as the
        // picture's corner and Z and W as its extent. Start 0, layout width 10 and picture (-5,
        // -5, 20, 20) give 0 + 5 + 5 - 10 = 0.
        offset = new Vector2(p.X - m_Size.X + s.X / 2f - m_Size.Z / 2f, p.Z - m_Size.Y + s.Y / 2f - m_Size.W / 2f);
    }
}

/// <summary>Paints a map grid asset, one pixel per cell, onto a renderer scaled to the grid.</summary>
public class MapGenerate : MonoBehavior
{
    private string m_MapPath = "";
    private Color[] m_Steps = [Color.White];
    private Renderer? m_Renderer = null;
    private Texture2D? m_MapTex;

    public Texture2D? mapTex => m_MapTex;

    protected override void Start() => StartRoutine(Generating());

    private System.Collections.IEnumerator Generating()
    {
        while (AssetsMgr.A is null)
            yield return null;
        // The wait may span many frames, in which the object can be destroyed or disabled.
        if (!this || !IsActiveAndEnabled)
            yield break;
        var assets = AssetsMgr.A;
        assets.LoadAsync(typeof(TextAsset), m_MapPath, Tessel.Asset.LoadMethod.Default, null, null);
        // No callback was passed to LoadAsync, so the routine asks the loader once a frame.
        while (!assets.Loader.IsLoaded(m_MapPath))
            yield return null;
        if (assets.Load(typeof(TextAsset), m_MapPath, true) is not TextAsset text || !m_Renderer)
            yield break;
        var data = new MapData();
        using (var reader = new StringReader(text.Text))
            data.ReadFromCSV(reader);
        data.BuildTexture(out var tex, m_Steps);
        m_MapTex = tex;
        m_Renderer!.Material!.MainTexture = tex;
        m_Renderer.Transform.LocalScale = new Vector3(data.width, data.height, 1f);
    }

    protected override void OnDestroy()
    {
        if (m_Renderer && m_Renderer!.Material is { } material)
            Destroy(material);
        // The texture is still null when the routine ended before painting.
        if (m_MapTex)
            Destroy(m_MapTex);
    }
}
