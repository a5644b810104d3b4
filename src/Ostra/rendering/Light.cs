namespace OstraEngine;

public enum LightType
{
    Spot,
    Directional,
    Point,
}

public enum LightShadows
{
    None,
    Hard,
    Soft,
}

/// <summary>
/// A light. The renderer lights with one main directional light, <see cref="RenderSettings.Sun"/> or else the
/// brightest enabled directional light, shining along the light's +z, plus the ambient light.
/// </summary>
public sealed class Light : Behaviour
{
    private LightType type = LightType.Directional;
    private Color color = Color.White;
    private float intensity = 1f;
    private LightShadows shadows;
    private float shadowStrength = 1f;
    private int cullingMask = -1;

    [NonSerialized]
    internal int RegistrySlot = -1;

    public LightType Type { get => type; set => type = value; }

    public Color Color { get => color; set => color = value; }

    public float Intensity { get => intensity; set => intensity = value; }

    public LightShadows Shadows { get => shadows; set => shadows = value; }

    /// <summary>How dark its shadows are, 0 to 1.</summary>
    public float ShadowStrength { get => shadowStrength; set => shadowStrength = value; }

    /// <summary>The layers whose renderers cast its shadows.</summary>
    public int CullingMask { get => cullingMask; set => cullingMask = value; }

    protected override void OnEnable() => RenderRegistry.Add(this);

    protected override void OnDisable() => RenderRegistry.Remove(this);
}
