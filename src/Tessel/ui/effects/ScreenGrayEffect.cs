using OstraEngine;

/// <summary>A camera's image effect that fades the rendered screen to grey over a given time.</summary>
public class ScreenGrayEffect : Behaviour, IImageEffect
{
    private static readonly int s_GrayFactor = Shader.PropertyToID("_GrayFactor");

    public Shader? shader;
    public Material? material;
    public float m_fGrayFactor;
    public float m_fEndTime;
    public float m_fDuration;

    protected override void Awake() => Init();

    public void Init()
    {
        if (material is null && shader is not null)
            material = new Material(shader) { Name = shader.Name };
    }

    /// <summary>Starts from colour and reaches grey after <paramref name="duration"/> seconds of game time.</summary>
    public void BegineScreenGrayFx(float duration)
    {
        Init();
        m_fGrayFactor = 0f;
        m_fDuration = duration;
        m_fEndTime = Time.ScaledTime + duration;
        Enabled = true;
    }

    public void StopScreenGrayFx()
    {
        m_fGrayFactor = 0f;
        m_fEndTime = 0f;
        m_fDuration = 0f;
        Enabled = false;
    }

    public void SetGrayFactor(float factor) => m_fGrayFactor = factor;

    /// <summary>After the end the factor keeps its last value, just below 1, until it is set again.</summary>
    protected override void Update()
    {
        var left = m_fEndTime - Time.ScaledTime;
        if (left > 0f && m_fDuration > 0f)
            m_fGrayFactor = 1f - left / m_fDuration;
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (material is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        material.SetFloat(s_GrayFactor, m_fGrayFactor);
        Graphics.Blit(source, destination, material);
    }
}
