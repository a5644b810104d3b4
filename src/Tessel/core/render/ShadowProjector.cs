using System.Globalization;
using OstraEngine;

/// <summary>
/// A cheap projected shadow: the shadow camera on this object renders the casters into a render texture, and a
/// projector on the "Ground" layer throws that texture with the shader "Projector/ShadowMap", through "ShadowMatrix"
/// (world to the shadow camera's clip space). In automatic mode the camera follows the registered visible objects and
/// sizes its view to them. A projector that names another one's object by <see cref="m_TexPath"/> borrows its texture.
/// </summary>
public sealed class ShadowProjector : MonoBehavior
{
    public const string SHADER = "Projector/ShadowMap";

    private static readonly int ShadowTexId = Shader.PropertyToID("_ShadowTex");
    private static readonly int StrengthId = Shader.PropertyToID("_Strength");
    private static readonly int ShadowMatrixId = Shader.PropertyToID("ShadowMatrix");
    private static readonly List<Transform> s_VisibleObjs = [];

    public Projector? m_Proj;
    public bool m_Auto;
    public Camera? m_ShadowCam;
    public int m_TexSize = 1024;
    public float m_Strength = 0.5f;
    public string m_TexPath = "";
    public RenderTexture? m_Tex;
    public Material? m_Mat;

    static ShadowProjector() => StaticState.Register(typeof(ShadowProjector), static () => s_VisibleObjs.Clear());

    /// <summary>The objects that the automatic mode keeps in view, shared by every projector.</summary>
    public static List<Transform> m_VisibleObjs => s_VisibleObjs;

    public void SetAuto(bool auto) => m_Auto = auto;

    public static void SetVisible(Transform obj, bool visible)
    {
        var list = m_VisibleObjs;
        if (!visible)
            list.Remove(obj);
        else if (!list.Contains(obj))
            list.Add(obj);
    }

    /// <summary>Makes the own square texture, kept out of scene saves and unloads.</summary>
    public void GenTexture()
    {
        m_Tex = new RenderTexture(m_TexSize, m_TexSize, 0) { IsPowerOfTwo = true, HideFlags = 52 };
        m_Tex.Name = "ShadowTex" + m_Tex.GetHashCode().ToString(CultureInfo.InvariantCulture);
    }

    protected override void Awake()
    {
        m_ShadowCam = SceneObject.GetComponent<Camera>();
        if (string.IsNullOrEmpty(m_TexPath))
            GenTexture();
    }

    protected override void OnEnable()
    {
        if (!m_ShadowCam)
            return;
        m_ShadowCam!.Enabled = true;
        if (!m_Mat)
            m_Mat = new Material(Shader.Find(SHADER));
        if (m_ShadowCam.TargetTexture)
            return;
        var texture = BorrowedTexture();
        if (!texture)
        {
            if (!m_Tex)
                GenTexture();
            texture = m_Tex;
        }
        m_ShadowCam.TargetTexture = texture;
        m_Mat!.SetTexture(ShadowTexId, texture);
        m_Mat.SetFloat(StrengthId, m_Strength);
    }

    protected override void Start()
    {
        if (!m_ShadowCam)
        {
            Enabled = false;
            return;
        }
        m_ShadowCam!.ClearFlags = CameraClearFlags.SolidColor;
        m_ShadowCam.BackgroundColor = Color.Clear;
        if (!m_Proj)
            return;
        if (m_Proj!.SceneObject.GetComponent<Camera>() is { } lens && lens)
        {
            m_Proj.NearClipPlane = lens.NearClipPlane;
            m_Proj.FarClipPlane = lens.FarClipPlane;
            m_Proj.FieldOfView = lens.FieldOfView;
        }
        m_Proj.IgnoreLayers = ~(1 << LAYERS.iGround);
        m_Proj.Material = m_Mat;
        if (m_Mat)
        {
            m_Mat!.SetTexture(ShadowTexId, m_ShadowCam.TargetTexture);
            m_Mat.SetFloat(StrengthId, m_Strength);
        }
    }

    protected override void OnDisable()
    {
        if (!string.IsNullOrEmpty(m_TexPath) && m_ShadowCam)
            m_ShadowCam!.TargetTexture = null;
    }

    protected override void LateUpdate()
    {
        if (!m_ShadowCam)
            return;
        // The device draws render textures the right way up, so the camera's projection needs no conversion here.
        if (m_Mat)
            m_Mat!.SetMatrix(ShadowMatrixId, m_ShadowCam!.ProjectionMatrix * m_ShadowCam.WorldToCameraMatrix);
        if (m_Auto)
            Fit(m_ShadowCam!);
    }

    protected override void OnDestroy()
    {
        if (m_Tex)
            Destroy(m_Tex);
        if (m_Mat)
            Destroy(m_Mat);
    }

    /// <summary>Centres the camera over the visible objects and sizes it to 0.7 of their spread in view, from 5 to 30.</summary>
    internal static void Fit(Camera camera)
    {
        var objects = m_VisibleObjs;
        CollectionTools.RemoveNull(objects);
        if (objects.Count == 0)
            return;
        GrowBox(objects, Matrix4x4.Identity, out var min, out var max);
        var centre = (min + max) * 0.5f;
        var transform = camera.Transform;
        transform.Position = new Vector3(centre.X, transform.Position.Y, centre.Z);
        GrowBox(objects, camera.WorldToCameraMatrix, out min, out max);
        var extent = max - min;
        extent.Z = 0f;
        camera.OrthographicSize = Math.Clamp(0.7f * extent.Magnitude, 5f, 30f);
    }

    private static void GrowBox(List<Transform> objects, Matrix4x4 space, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(500000f, 500000f, 500000f);
        max = new Vector3(-500000f, -500000f, -500000f);
        foreach (var obj in objects)
        {
            var point = space.MultiplyPoint(obj.Position);
            min = Vector3.Min(min, point);
            max = Vector3.Max(max, point);
        }
    }

    private RenderTexture? BorrowedTexture()
    {
        if (string.IsNullOrEmpty(m_TexPath))
            return null;
        var lender = GoTools.Seek(m_TexPath)?.GetComponent<ShadowProjector>();
        return lender ? lender!.m_Tex : null;
    }
}
