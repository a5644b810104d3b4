/*
 * Turns the raw visibility mask into the texture that the fog is drawn with. RenderFogOfWar blurs
 * the mask through temporary render textures, keeps the last one and passes it to listeners and
 * the effect material. Without a blur material, or with point filtering, listeners get the mask
 * itself. SetFogFade is separate and only sets the mix value. Release must come last, as it gives
 * up the materials and the kept texture.
 */
using OstraEngine;

namespace Vrt.FogOfWar;

/// <summary>Blurs the mask, hands it to the listeners and to the fog plane, and sets the blend between masks.</summary>
public class FOWRenderer
{
    private static readonly int MainTex = Shader.PropertyToID("_MainTex");
    private static readonly int FogColor = Shader.PropertyToID("_FogColor");
    private static readonly int MixValue = Shader.PropertyToID("_MixValue");
    private static readonly int Offset = Shader.PropertyToID("_Offset");

    private Material? m_EffectMaterial;
    private Material? m_BlurMaterial;
    private Color m_FogColor;
    private Matrix4x4 m_WorldToProjector;
    private int m_BlurInteration;
    /// <summary>
    /// The latest blurred result, held until the next blurred render or Release returns it to the
    /// pool. Listeners must not use it beyond that.
    /// </summary>
    private RenderTexture? rt;

    public event Action<Texture, Material?>? onFogTexUpdated;

    public FOWRenderer(Material effectMaterial, Shader? blurShader, Vector3 position, float xSize, float zSize, Color fogColor,
        float blurOffset, int blurInteration)
    {
        m_EffectMaterial = effectMaterial;
        m_FogColor = fogColor;
        m_WorldToProjector = Matrix4x4.Identity;
        // Without a positive offset, a positive pass count and a shader, no blur material exists
        // and rendering takes the unblurred path.
        if (blurOffset > 0f && blurInteration > 0 && blurShader is not null)
        {
            m_BlurMaterial = new Material(blurShader) { Name = "FogOfWarBlur" };
            m_BlurMaterial.SetFloat(Offset, blurOffset);
        }
        m_BlurInteration = blurInteration;
    }

    public Material? effectMaterial => m_EffectMaterial;
    public Material? blurMaterial => m_BlurMaterial;
    public Matrix4x4 worldToProjector => m_WorldToProjector;

    public void RenderFogOfWar(Camera? camera, Texture2D? fogTexture)
    {
        if (m_BlurMaterial is not null && fogTexture is not null && fogTexture.FilterMode != FilterMode.Point)
        {
            if (rt is not null)
                Graphics.ReleaseTemporary(rt);
            var current = Graphics.GetTemporary(fogTexture.Width, fogTexture.Height);
            Graphics.Blit(fogTexture, current, m_BlurMaterial);
            for (var i = 0; i <= m_BlurInteration; i++)
            {
                // The size comes from the source, not the previous pass, so only the first pass
                // shrinks: a 256 by 128 mask becomes 128 by 64 and stays there. The minimum of 1
                // keeps tiny masks valid.
                var next = Graphics.GetTemporary(Math.Max(1, fogTexture.Width / 2), Math.Max(1, fogTexture.Height / 2));
                Graphics.Blit(current, next, m_BlurMaterial);
                // The previous target can go back only now that its content has been drawn into
                // the next one.
                Graphics.ReleaseTemporary(current);
                current = next;
            }
            rt = current;
            onFogTexUpdated?.Invoke(rt, m_BlurMaterial);
            if (m_EffectMaterial is not null)
            {
                m_EffectMaterial.SetTexture(MainTex, rt);
                m_EffectMaterial.SetColor(FogColor, m_FogColor);
            }
        }
        else if (fogTexture is not null)
        {
            onFogTexUpdated?.Invoke(fogTexture, null);
        }
    }

    public void SetFogFade(float fade) => m_EffectMaterial?.SetFloat(MixValue, fade);

    /// <summary>
    /// The new colour and pass count show only at the next blurred render.
    /// </summary>
    public void UpdateBlurParams(Color color, float offset, int passes)
    {
        m_BlurInteration = passes;
        m_FogColor = color;
    }

    public void Release()
    {
        if (m_BlurMaterial)
            EngineObject.Destroy(m_BlurMaterial);
        m_BlurMaterial = null;
        // The effect material was handed in by the caller, so it is only let go, while the blur
        // material made here is destroyed.
        m_EffectMaterial = null;
        if (rt is not null)
            Graphics.ReleaseTemporary(rt);
        rt = null;
    }
}
