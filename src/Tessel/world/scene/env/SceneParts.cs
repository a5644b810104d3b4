/*
 * Adjusts single scene objects in response to outside events: being enabled, entering or leaving a
 * camera's view, a finished asset load, or the progress of the day. The components share no state
 * and do not call one another. The light map part copies values between its fields and the
 * renderer. The projector part depends on order, since Awake makes the private material that the
 * day handler writes to and OnDestroy frees.
 */
using OstraEngine;
using Tessel;

namespace World.View;

/// <summary>Restores the baked and real-time light map settings of the renderer on its object.</summary>
public class DynamicLM : MonoBehavior
{
    private int m_LMIndex = -1;
    private Vector4 m_LMScaleOffset = new(1f, 1f, 0f, 0f);
    private int m_RTIndex = -1;
    private Vector4 m_RTScaleOffset = new(1f, 1f, 0f, 0f);

    protected override void OnEnable() => LoadLMSettings();

    public void LoadLMSettings()
    {
        if (GetComponent<Renderer>() is not { } r)
            return;
        r.LightmapIndex = m_LMIndex;
        r.LightmapScaleOffset = m_LMScaleOffset;
        r.RealtimeLightmapIndex = m_RTIndex;
        r.RealtimeLightmapScaleOffset = m_RTScaleOffset;
    }

    /// <summary>
    /// Copies the renderer's values into the fields, the reverse of LoadLMSettings. It must run
    /// after the renderer's settings change, or the next enable writes the older stored values
    /// back.
    /// </summary>
    public void SaveLMSettings()
    {
        if (GetComponent<Renderer>() is not { } r)
            return;
        m_LMIndex = r.LightmapIndex;
        m_LMScaleOffset = r.LightmapScaleOffset;
        m_RTIndex = r.RealtimeLightmapIndex;
        m_RTScaleOffset = r.RealtimeLightmapScaleOffset;
    }
}

/// <summary>Keeps the nearest collider active only while the renderer on its object is drawn by some camera.</summary>
public class Visible : MonoBehavior, IVisibilityReceiver
{
    public void OnBecameVisible() => SetCollider(true);

    public void OnBecameInvisible() => SetCollider(false);

    private void SetCollider(bool enabled)
    {
        // The collider may sit on a parent of the renderer's object. Without one the call does
        // nothing.
        if (SceneObject.GetComponentInParent<Collider>(true) is { } collider)
            collider.Enabled = enabled;
    }
}

/// <summary>A stage piece whose content is loaded after the scene and placed as its child "__OBJ".</summary>
public class StageObject : MonoBehavior, IDynamicAsset
{
    public const string _OBJ_NAME = "__OBJ";

    private string m_AssetPath = "";

    /// <summary>
    /// Null is stored as an empty string, so the getter never returns null.
    /// </summary>
    public string? assetPath { get => m_AssetPath; set => m_AssetPath = value ?? ""; }

    public void OnAssetLoaded(EngineObject? asset)
    {
        // The old child goes before the new asset is checked, so a null or unsuitable asset leaves
        // the piece empty.
        if (cachedTransform.Find(_OBJ_NAME) is { } old)
            Destroy(old.SceneObject);
        if (asset is not SceneObject template)
            return;
        // The fixed name is what lets the next load find and replace this child.
        GoTools.NewChild(SceneObject, template).Name = _OBJ_NAME;
    }
}

/// <summary>Colours and dims a projector under a role as the day goes by.</summary>
public class RoleProjector : MonoBehavior
{
    private static readonly int IntensityHash = Shader.PropertyToID("_Intensity");
    private static readonly int ColorHash = Shader.PropertyToID("_Color");

    private AnimationCurve m_Intensity = AnimationCurve.Constant(0f, 1f, 1f);
    private Gradient m_LightColor = new();
    private Material? m_ProjMat;
    private float m_CachedIntensity;
    private Color m_CachedColor;

    public Material? material => m_ProjMat;

    protected override void Awake()
    {
        if (GetComponent<Projector>() is not { Material: { } shared } projector)
            return;
        // Works on a copy, so that tinting this projector leaves others using the shared material
        // unchanged.
        m_ProjMat = new Material(shared);
        projector.Material = m_ProjMat;
        m_CachedIntensity = m_ProjMat.GetFloat(IntensityHash);
        m_CachedColor = m_ProjMat.GetColor(ColorHash);
    }

    protected override void OnEnable()
    {
        if (DayNightView.Instance is { } dayNight)
            dayNight.onValueChanged += OnValueChanged;
    }

    protected override void OnDisable()
    {
        if (DayNightView.Instance is { } dayNight)
            dayNight.onValueChanged -= OnValueChanged;
    }

    protected override void OnDestroy()
    {
        if (m_ProjMat)
            Destroy(m_ProjMat);
    }

    /// <summary>
    /// Writes to the material only on a change. With the default curve, constantly 1, and a
    /// material starting at 0.5, the first call writes 1 and later calls skip it.
    /// </summary>
    public void OnValueChanged(float progress)
    {
        if (m_ProjMat is null)
            return;
        var intensity = m_Intensity.Evaluate(progress);
        if (intensity != m_CachedIntensity)
        {
            m_CachedIntensity = intensity;
            m_ProjMat.SetFloat(IntensityHash, intensity);
        }
        var color = m_LightColor.Evaluate(progress);
        if (color != m_CachedColor)
        {
            m_CachedColor = color;
            m_ProjMat.SetColor(ColorHash, color);
        }
    }
}
