/*
 * Runs the scene's fog of war through one registered instance, which the static methods look up.
 * ReInit sets the map size and Init then builds the map, the plane and the renderer; until an Init
 * succeeds the effect is disabled, positions count as visible and sources are not accepted. Vision
 * sources come in through UpdateFOWFieldData, which marks the fog dirty. LateUpdate either blends
 * towards the newest mask, takes over a finished one or starts a computation. m_MixTime picks
 * between these, and m_FogDirty remembers changes that arrive in the meantime.
 */
using OstraEngine;
using Vrt.FogOfWar;

/// <summary>
/// Darkens what the local side cannot see. Sits on the battle's main camera; owns the fog map and the renderer,
/// blends the old mask into the new over <see cref="m_MixInterval"/> and starts the next computation when a vision
/// source changed and the previous result is in. The first computation waits for nothing but a source.
/// </summary>
public class FogOfWarEffect : Behaviour
{
    public enum FogMaskType
    {
        AccurateFOV = 0,
        BasicFOV = 1,
        Circular = 2,
        CustomFOV = 3,
    }

    private static FogOfWarEffect? instance;
    // The scene is searched once; an effect that wakes later registers itself.
    private static bool s_Searched;

    private FilterMode m_FogMaskFilter = FilterMode.Bilinear;
    private int m_Zoom = 1;
    private int m_Extend;
    private FogMaskType m_FogMaskType = FogMaskType.CustomFOV;
    private Color m_FogColor = Color.Black;
    private float m_MixInterval = 1f;
    private float m_XSize;
    private float m_ZSize;
    private int m_TexWidth;
    private int m_TexHeight;
    private Vector3 m_CenterPosition;
    private float m_HeightRange = 0f;
    private float m_BlurOffset = 0f;
    private int m_BlurInteration = 0;
    public Shader? effectShader;
    public Shader? blurShader;
    private FOWMap? m_Map;
    private FOWRenderer? m_Renderer;
    private MeshRenderer? m_PlaneRenderer;
    private bool m_IsInitialized;
    private float m_MixTime;
    private float m_DeltaX;
    private float m_DeltaZ;
    private float m_InvDeltaX;
    private float m_InvDeltaZ;
    private Camera? m_Camera;
    private Vector3 m_BeginPos;
    /// <summary>
    /// Set when sources are added, changed or removed and cleared just when a computation starts,
    /// so a change outlasts a running blend or a busy map.
    /// </summary>
    private bool m_FogDirty = true;
    private readonly List<FOWFieldData> m_FieldDatas = new();

    static FogOfWarEffect() => StaticState.Register(typeof(FogOfWarEffect), static () => (instance, s_Searched) = (null, false));

    public static FogOfWarEffect? Instance
    {
        get
        {
            if (!instance && !s_Searched)
            {
                s_Searched = true;
                instance = SceneObject.FindComponentOfType<FogOfWarEffect>();
            }
            // Turns a destroyed effect into a real null, because the callers test with "is null"
            // patterns, which skip the engine's own check.
            return instance ? instance : null;
        }
    }

    public int zoom => m_Zoom;
    public int extend => m_Extend;
    public FogMaskType fogMaskType { get => m_FogMaskType; set => m_FogMaskType = value; }
    public FilterMode fogMaskFilter => m_FogMaskFilter;
    public Color fogColor => m_FogColor;
    public float mixInterval => m_MixInterval;
    public float xSize => m_XSize;
    public float zSize => m_ZSize;
    public int texWidth => m_TexWidth;
    public int texHeight => m_TexHeight;
    public Vector3 centerPosition => m_CenterPosition;
    public float heightRange => m_HeightRange;
    public Vector3 beginPosition => m_BeginPos;
    public bool isInitialized => m_IsInitialized;
    public FOWMap? map => m_Map;
    public FOWRenderer? fogRenderer => m_Renderer;
    public SceneObject? plane => m_PlaneRenderer ? m_PlaneRenderer.SceneObject : null;
    public IReadOnlyList<FOWFieldData> fieldDatas => m_FieldDatas;

    public Texture2D? fogTex => m_Map?.GetFOWTexture();

    public Texture2D? fowMaskTexture => m_Map is null ? null : m_Map.GetFOWTexture();

    public static bool IsEffecting()
    {
        var e = Instance;
        return e is not null && e.Enabled && e.m_IsInitialized;
    }

    /// <summary>
    /// Counts texels from the map's corner without clamping, so a position off the map gives an
    /// index outside it. With the corner at -50 and one-unit texels, X = 12.7 gives 62. Floor
    /// matters below the corner: -50.3 gives -1, where a plain cast would give 0.
    /// </summary>
    public static FOWMapPos WorldPositionToFOW(Vector3 position)
    {
        var e = Instance;
        if (e is null || !e.m_IsInitialized)
            return default;
        return new FOWMapPos((int)MathF.Floor((position.X - e.m_BeginPos.X) * e.m_InvDeltaX),
            (int)MathF.Floor((position.Z - e.m_BeginPos.Z) * e.m_InvDeltaZ));
    }

    public static bool IsVisibleInMap(Vector3 position)
    {
        if (!IsEffecting())
            return true;
        var e = Instance!;
        var cell = WorldPositionToFOW(position);
        // The map is asked in cells m_Zoom times finer: texel 62 at zoom 2 becomes cell 124, the
        // first of that texel.
        return e.m_Map!.IsVisibleInMap(cell.x * e.m_Zoom, cell.y * e.m_Zoom);
    }

    public static void UpdateFOWFieldData(FOWFieldData data)
    {
        if (!IsEffecting())
            return;
        var e = Instance!;
        // A source calls again whenever it changes, so it is listed once and its later calls just
        // mark the fog dirty.
        if (!e.m_FieldDatas.Contains(data))
            e.m_FieldDatas.Add(data);
        e.m_FogDirty = true;
    }

    public static void ReleaseFOWFieldData(FOWFieldData data)
    {
        var e = Instance;
        // Unlike registration this does not ask for Enabled, so a source that goes away while the
        // effect is switched off still leaves the list.
        if (e is null || !e.m_IsInitialized)
            return;
        if (e.m_FieldDatas.Remove(data))
            e.m_FogDirty = true;
    }

    public static void SetFieldDataDirty()
    {
        if (Instance is { } e)
            e.m_FogDirty = true;
    }

    /// <summary>
    /// Ends a running blend: the next LateUpdate looks for a finished mask instead of fading
    /// further. It does not ask for a new computation; SetFieldDataDirty does.
    /// </summary>
    public static void SetDirty()
    {
        if (Instance is { } e)
            e.m_MixTime = e.m_MixInterval;
    }

    /// <summary>
    /// Listeners hang on the current renderer. Init replaces it, so they have to register again
    /// after each ReInit, and before a successful Init the call does nothing.
    /// </summary>
    public void RegFogUpdated(Action<Texture, Material?> listener)
    {
        if (m_Renderer is not null)
            m_Renderer.onFogTexUpdated += listener;
    }

    public void UnregFogUpdated(Action<Texture, Material?> listener)
    {
        if (m_Renderer is not null)
            m_Renderer.onFogTexUpdated -= listener;
    }

    public void ReInit(float sizeX, float sizeZ, Vector3 center, int zoom, int extend)
    {
        m_Zoom = Math.Max(1, zoom);
        m_Extend = extend;
        // The margin counts on both sides: sizeX 100 with extend 10 gives 120 units and 120
        // texels. A fraction goes into the texel size, so 100.5 units become 100 texels of 1.005.
        m_XSize = sizeX + 2 * extend;
        m_ZSize = sizeZ + 2 * extend;
        m_TexWidth = (int)m_XSize;
        m_TexHeight = (int)m_ZSize;
        m_CenterPosition = center;
        m_IsInitialized = Init();
        Enabled = m_IsInitialized;
    }

    protected override void Awake()
    {
        instance = this;
        s_Searched = true;
        m_IsInitialized = Init();
        Enabled = m_IsInitialized;
    }

    private bool Init()
    {
        // The old parts go first, so a check that fails below leaves no map or renderer behind and
        // LateUpdate returns early.
        ReleaseParts();
        if (m_XSize <= 0f || m_ZSize <= 0f || m_TexWidth <= 0 || m_TexHeight <= 0)
            return false;
        if (effectShader is null || !effectShader.IsSupported)
            return false;
        m_Camera = GetComponent<Camera>();
        if (!m_Camera)
            return false;

        m_DeltaX = m_XSize / m_TexWidth;
        m_DeltaZ = m_ZSize / m_TexHeight;
        m_InvDeltaX = 1f / m_DeltaX;
        m_InvDeltaZ = 1f / m_DeltaZ;
        // The corner of smallest X and Z, at the height of the centre; cell indices count from
        // here.
        m_BeginPos = m_CenterPosition - new Vector3(m_XSize * 0.5f, 0f, m_ZSize * 0.5f);

        m_Map = new FOWMap(m_BeginPos, m_XSize, m_ZSize, m_TexWidth, m_TexHeight, m_HeightRange, m_Zoom)
        {
            fogMask = m_FogMaskType,
        };
        // A data component on the same object brings its own obstacles. Otherwise the colliders
        // are probed here, after SetMapData has given the map a grid to fill.
        if (GetComponent<IFOWMapData>() is { } data)
        {
            if (data is World.View.StageFOWData stage)
                stage.SetFogGrid(m_Zoom, m_Extend);
            m_Map.SetMapData(data);
        }
        else
        {
            m_Map.SetMapData(new FOWMapData(m_TexWidth, m_TexHeight, m_Zoom));
            m_Map.GenerateMapData(m_HeightRange);
        }

        var material = new Material(effectShader) { Name = "FogOfWar" };
        m_PlaneRenderer = CreatePlane(material);
        m_Renderer = new FOWRenderer(material, blurShader, m_CenterPosition, m_XSize, m_ZSize, m_FogColor, m_BlurOffset,
            m_BlurInteration);
        // Nothing is being blended yet, so the first computation starts as soon as a source is there.
        m_MixTime = m_MixInterval;
        m_FogDirty = true;
        return true;
    }

    private MeshRenderer CreatePlane(Material material)
    {
        var plane = new SceneObject("Fog of war Plane");
        var t = plane.Transform;
        t.Position = m_CenterPosition;
        t.LocalScale = new Vector3(m_XSize, 1f, m_ZSize);
        // The half turn fits the mesh's UVs to the map: the vertex at (0.5, 0.5) with UV (0, 0)
        // lands on the m_BeginPos corner, where cell 0 starts.
        t.Rotation = Quaternion.Euler(0f, 180f, 0f);
        var layer = Layers.NameToLayer("Cloud");
        if (layer >= 0)
        {
            plane.Layer = layer;
            m_Camera!.CullingMask |= 1 << layer;
        }
        plane.AddComponent<MeshFilter>().SharedMesh = BuildMesh();
        var renderer = plane.AddComponent<MeshRenderer>();
        renderer.ShadowCastingMode = ShadowCastingMode.Off;
        renderer.ReceiveShadows = false;
        renderer.SharedMaterial = material;
        plane.SetActive(Enabled);
        return renderer;
    }

    /// <summary>An inner square that shows the mask and an outer ring that repeats its edge.</summary>
    internal static Mesh BuildMesh()
    {
        const float y = 1.5f;
        // Scaled by the map size, the inner square covers the map and the ring reaches twice as
        // far: 60 and 120 units from the centre for a map of 120. The ring's UVs leave the range 0
        // to 1, so repeating the edge relies on clamped sampling.
        var mesh = new Mesh("FogOfWarMesh")
        {
            Vertices =
            [
                new(-0.5f, y, -0.5f), new(0.5f, y, -0.5f), new(0.5f, y, 0.5f), new(-0.5f, y, 0.5f),
                new(-1f, y, -1f), new(1f, y, -1f), new(1f, y, 1f), new(-1f, y, 1f),
            ],
            Uv =
            [
                new(1f, 1f), new(0f, 1f), new(0f, 0f), new(1f, 0f),
                new(2f, 2f), new(-1f, 2f), new(-1f, -1f), new(2f, -1f),
            ],
            Triangles = [0, 2, 1, 0, 3, 2, 0, 1, 5, 0, 5, 4, 1, 6, 5, 1, 2, 6, 2, 7, 6, 2, 3, 7, 3, 4, 7, 3, 0, 4],
        };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    protected override void LateUpdate()
    {
        if (m_Map is null || m_Renderer is null)
            return;
        // The fade stays below 1 here; the last branch sets the full 1. An interval of 0 skips
        // this branch and with it the division.
        if (m_MixTime < m_MixInterval)
        {
            m_Renderer.SetFogFade(m_MixTime / m_MixInterval);
            m_MixTime += Time.DeltaTime;
        }
        else if (m_Map.RefreshFOWTexture())
        {
            m_MixTime = 0f;
            m_Renderer.SetFogFade(0f);
        }
        else
        {
            m_Renderer.SetFogFade(1f);
            // Without a source a computation marks nothing; the fog stays dirty for the first source to come.
            if (m_FogDirty && m_FieldDatas.Count > 0 && m_Map.IsIdle())
            {
                // Cleared before the start, so a source that changes while the computation runs
                // sets it again and gets another round.
                m_FogDirty = false;
                m_Map.SetVisible(m_FieldDatas);
            }
        }
        m_Renderer.RenderFogOfWar(m_Camera, m_Map.GetFOWTexture());
    }

    protected override void OnEnable()
    {
        if (m_PlaneRenderer)
            m_PlaneRenderer.SceneObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (m_PlaneRenderer)
            m_PlaneRenderer.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        ReleaseParts();
        m_FieldDatas.Clear();
        // Another effect may have registered itself meanwhile and must keep its place. Clearing
        // s_Searched lets Instance search the scene again.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
            s_Searched = false;
        }
    }

    private void ReleaseParts()
    {
        m_Renderer?.Release();
        m_Renderer = null;
        m_Map?.Release();
        m_Map = null;
        if (m_PlaneRenderer)
        {
            // The plane's mesh is made for it, so it goes with the plane.
            Destroy(m_PlaneRenderer.SceneObject.GetComponent<MeshFilter>()?.SharedMesh);
            Destroy(m_PlaneRenderer.SceneObject);
        }
        m_PlaneRenderer = null;
    }
}
