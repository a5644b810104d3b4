/*
 * Builds up to six toon materials from one raw material, caches them and picks the right one for a
 * renderer. Uniform looks for a specular texture and calls Get, which returns the cached slot or
 * copies the material from GetRaw and sets its keywords, blend floats and shader. The point light
 * and outline switches in AssetCacher are read when a material is made; SetPointlit and SetOutline
 * bring the materials that already exist into line. Clear destroys the made copies, and the next
 * Get builds them again.
 */
using OstraEngine;
using World.Control;

namespace World.View;

/// <summary>
/// The toon materials made from one raw material: opaque, fading and dead-grid, each with and without specular,
/// made on first use and shared by every renderer of the set. Per-renderer textures live in property blocks.
/// </summary>
public sealed class MaterialSet
{
    public const int ROW = 3;
    public const int COL = 2;
    public const string OUTLINE = " Outline";
    private const string UNLIT = " Unlit";
    private const string KW_SPECULAR = "TOON_SPECULAR";
    private const string KW_TRANSPARENT = "TOON_TRANSPARENT";
    private const string KW_POINTLIT = "TOON_SIMULATE_POINTLIT";

    public enum Blend
    {
        Norm = 0,
        Fade = 1,
        Grid = 2,
    }

    public enum Variant
    {
        Toon = 0,
        Spec = 1,
    }

    /// <summary>
    /// Scratch block shared by all sets. Uniform fills, reads and clears it within one call, so
    /// nothing may be kept in it between calls.
    /// </summary>
    private static readonly MaterialPropertyBlock s_Block = new();
    private Material? m_RawMat;
    /// <summary>
    /// True when the raw material's shader name contains the outline suffix. While it is false,
    /// SwitchShader leaves materials alone.
    /// </summary>
    private bool m_Outline;
    private readonly Material?[] m_Materials = new Material?[ROW * COL];
    private readonly string m_Name = "";

    public MaterialSet()
    {
    }

    public MaterialSet(string name) => m_Name = name;

    public MaterialSet(Material mat)
    {
        m_Name = mat.Name;
        m_RawMat = mat;
        m_Outline = HasOutline(mat);
    }

    public string name => m_Name;

    private static bool HasOutline(Material mat) => mat.Shader is { } s && s.Name.Contains(OUTLINE, StringComparison.Ordinal);

    /// <summary>
    /// A raw material given or found earlier is returned at once. Otherwise the library is asked by
    /// name, first for the unlit version when that mode is on, then for the plain name if that gave
    /// nothing. m_Outline is set from whatever was found, which is why Get calls this before
    /// SwitchShader.
    /// </summary>
    public Material? GetRaw()
    {
        if (m_RawMat)
            return m_RawMat;
        var library = Creator.objL;
        if (StageView.unlit && library)
            m_RawMat = library!.Get(m_Name + UNLIT, false) as Material;
        if (!m_RawMat && library)
            m_RawMat = library!.Get(m_Name, false) as Material;
        if (m_RawMat)
            m_Outline = HasOutline(m_RawMat!);
        return m_RawMat ? m_RawMat : null;
    }

    /// <summary>The material of a blend and variant; none, with a warning, when the set has no raw material.</summary>
    public Material? Get(Blend blend, Variant variant)
    {
        // Variants lie in runs of three: Grid with Spec is 2 + 3 * 1 = slot 5, the last of the
        // six.
        var slot = (int)blend + ROW * (int)variant;
        if (m_Materials[slot] is { } cached && cached)
            return cached;
        var raw = GetRaw();
        if (!raw)
        {
            LogMgr.W("MaterialSet[{0}] has no raw material", m_Name);
            return null;
        }
        var mat = new Material(raw!) { Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1} {2}", raw!.Name, blend, variant) };
        SetKeyword(mat, KW_SPECULAR, variant == Variant.Spec);
        SetKeyword(mat, KW_TRANSPARENT, blend == Blend.Grid);
        if (blend == Blend.Fade)
        {
            mat.SetFloat("_SrcBlend", 5f);
            mat.SetFloat("_DstBlend", 10f);
        }
        else
        {
            // Grid takes these factors too: it is set apart by the TOON_TRANSPARENT keyword, not
            // by blending.
            mat.SetFloat("_SrcBlend", 1f);
            mat.SetFloat("_DstBlend", 0f);
        }
        SetKeyword(mat, KW_POINTLIT, AssetCacher.pointlit);
        SwitchShader(mat, AssetCacher.outline);
        m_Materials[slot] = mat;
        return mat;
    }

    public Material? Uniform(Renderer rdr, Blend blend)
    {
        var hasSpecularMap = false;
        if (rdr.SharedMaterial is { } shared && shared.HasProperty(ShaderIDs.SpecTex) && shared.GetTexture(ShaderIDs.SpecTex))
            hasSpecularMap = true;
        else
        {
            rdr.GetPropertyBlock(s_Block);
            hasSpecularMap = s_Block.GetTexture(ShaderIDs.SpecTex);
            s_Block.Clear();
        }
        return Get(blend, hasSpecularMap ? Variant.Spec : Variant.Toon);
    }

    public void SwitchShader(Material mat, bool outline)
    {
        if (!m_Outline || mat.Shader is not { } shader)
            return;
        var current = shader.Name;
        var cut = current.IndexOf(OUTLINE, StringComparison.Ordinal);
        if (outline == cut > 0)
            return;
        // Turning the outline off cuts "Character/Toon Outline" at index 14 and asks for
        // "Character/Toon"; turning it on appends the suffix. If the library has no such shader,
        // the material keeps the one it has.
        var wanted = outline ? current + OUTLINE : current[..cut];
        if (Creator.objL?.Get(wanted, true) is Shader found && found)
        {
            // Read before the shader changes and written back after, so the switch cannot alter
            // the draw order.
            var queue = mat.RenderQueue;
            mat.Shader = found;
            mat.RenderQueue = queue;
        }
    }

    public void Clear()
    {
        // The raw material is let go but not destroyed, unlike the copies below, which this set
        // made and owns.
        m_RawMat = null;
        for (var i = 0; i < m_Materials.Length; i++)
        {
            if (m_Materials[i] is { } mat && mat)
                EngineObject.Destroy(mat);
            m_Materials[i] = null;
        }
    }

    public void SetOutline()
    {
        foreach (var mat in m_Materials)
        {
            if (mat)
                SwitchShader(mat!, AssetCacher.outline);
        }
    }

    public void SetPointlit()
    {
        foreach (var mat in m_Materials)
        {
            if (mat)
                SetKeyword(mat!, KW_POINTLIT, AssetCacher.pointlit);
        }
    }

    private static void SetKeyword(Material mat, string keyword, bool enabled)
    {
        if (enabled)
            mat.EnableKeyword(keyword);
        else
            mat.DisableKeyword(keyword);
    }
}
