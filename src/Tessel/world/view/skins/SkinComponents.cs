/*
 * Ties the renderers of a model together so that they draw with common materials. A skin's
 * InitRender hands the master's material to its sub-skins, and parts added at run time can take it
 * through AddSkin; their own main textures survive in property blocks. PiecesRenderer gets the
 * grid material from the unit's material set, makes a private copy, fills it from the skin's
 * property block and fades it out. The remaining types tell which material set a model uses and
 * where a named look lies in the skin atlas.
 */
using System.Collections;
using FX;
using OstraEngine;
using World.Control;

namespace World.View;

/// <summary>A model's skin: a master renderer and sub-skins drawn with the master's material.</summary>
public class MultiRenderMesh : Behaviour, IInitRender, ISkinProperty
{
    public Renderer? m_Master;
    public Renderer?[] m_SubSkins = [];

    public Renderer? master => m_Master ? m_Master : null;

    /// <summary>Keeps the renderer's own main texture in its property block, then gives it the material.</summary>
    public static void InitRenderer(Renderer rdr, Material? mat)
    {
        var block = MaterialPropertyTool.Begin(rdr);
        // Must come before the material is replaced: afterwards SharedMaterial would be the
        // master's, and the renderer's own texture could no longer be read from it.
        MatTools.TryCopyTexture(block, ShaderIDs.MainTex, rdr.SharedMaterial);
        MaterialPropertyTool.Finish();
        if (mat)
            rdr.SharedMaterial = mat;
    }

    /// <summary>
    /// Without a master the material is null; the sub-skins then still get their texture copied
    /// into the block but keep their own materials.
    /// </summary>
    public virtual void InitRender()
    {
        var mat = master?.SharedMaterial;
        foreach (var sub in m_SubSkins)
        {
            if (sub)
                InitRenderer(sub!, mat);
        }
    }

    /// <summary>
    /// Appends to the caller's list without clearing it, the master first, and skips renderers that
    /// are missing.
    /// </summary>
    public virtual void GetSkins(List<Component> list)
    {
        if (master is { } m)
            list.Add(m);
        foreach (var sub in m_SubSkins)
        {
            if (sub)
                list.Add(sub!);
        }
    }
}

/// <summary>A skin that takes further renderers at run time, such as dressed parts.</summary>
public class DynamicSkins : MultiRenderMesh, IPoolable
{
    public List<Renderer> m_DynamicSkins = new();

    public override void GetSkins(List<Component> list)
    {
        base.GetSkins(list);
        foreach (var rdr in m_DynamicSkins)
        {
            if (rdr)
                list.Add(rdr);
        }
    }

    /// <summary>
    /// A renderer already in the list is not set up again, but its colour is still brought up to
    /// date. With uniformMaterial false it keeps its own material, and only its main texture goes
    /// into the block.
    /// </summary>
    public void AddSkin(Renderer rdr, bool uniformMaterial)
    {
        if (!m_DynamicSkins.Contains(rdr))
        {
            m_DynamicSkins.Add(rdr);
            InitRenderer(rdr, uniformMaterial ? master?.SharedMaterial : null);
        }
        var color = MeshTools.GetColor(master, ShaderIDs.Color);
        // The default colour counts as no colour set on the master, so the renderer's own is left
        // as it is.
        if (color != default)
            MeshTools.SetColor(rdr, ShaderIDs.Color, color);
    }

    /// <summary>
    /// Only takes the renderer off the list; a material or colour given by AddSkin stays on it.
    /// </summary>
    public void RemoveSkin(Renderer rdr) => m_DynamicSkins.Remove(rdr);

    public void OnRestart() => m_DynamicSkins.Clear();

    public void OnRecycle() => m_DynamicSkins.Clear();
}

/// <summary>A group of renderers that all share the first one's materials.</summary>
public class GroupRenderer : Behaviour, IInitRender
{
    public void InitRender()
    {
        var renderers = SceneObject.GetComponentsInChildren<Renderer>(false);
        // With one renderer there is nothing to share, and with none the index below would fail.
        if (renderers.Length <= 1)
            return;
        var mats = renderers[0].SharedMaterials;
        foreach (var rdr in renderers)
            rdr.SharedMaterials = mats;
    }

    protected override void Start()
    {
        // A group under a parent is not set up here; it depends on a call to InitRender from
        // elsewhere.
        if (!Transform.Parent)
            InitRender();
    }
}

/// <summary>The broken pieces of a body, drawn with the dead-grid look of their unit's skin and faded out.</summary>
public class PiecesRenderer : Behaviour, IFxEvent
{
    public SceneObject? m_Root;
    public float m_Fadeout;
    /// <summary>
    /// A copy owned by this component, made in OnFxInit and destroyed when it is replaced or when
    /// the component goes. Textures and alpha can be written to it without touching the set's
    /// shared material.
    /// </summary>
    public Material? m_SharedMat;

    public void OnFxInit()
    {
        if (!m_Root || SceneObject.GetComponent<IFxCtrl>() is not { } ctrl || ctrl.holder?.view is not EntityView view || !view)
            return;
        var renderers = m_Root!.GetComponentsInChildren<Renderer>(false);
        var viewSkin = view.skin;
        var source = viewSkin ? Creator.GetMatSet(view, view.root)?.Uniform(viewSkin!, MaterialSet.Blend.Grid) : null;
        if (!source)
            return;
        // The set names its materials by raw material, blend and variant, so an equal name means
        // the copy already has the right keywords and can be used again.
        if (!m_SharedMat || m_SharedMat!.Name != source!.Name)
        {
            if (m_SharedMat)
                Destroy(m_SharedMat);
            m_SharedMat = new Material(source!) { Name = source!.Name };
        }
        // The unit's textures live in its skin's property block, not in the set's material, so
        // they are moved onto the copy for the pieces to show them. The block is read before
        // Finish is called.
        var block = MaterialPropertyTool.Begin(viewSkin);
        m_SharedMat.SetTexture(ShaderIDs.MainTex, block.GetTexture(ShaderIDs.MainTex));
        if (m_SharedMat.IsKeywordEnabled("TOON_SPECULAR"))
        {
            m_SharedMat.SetTexture(ShaderIDs.SpecTex, block.GetTexture(ShaderIDs.SpecTex));
            m_SharedMat.SetFloat(ShaderIDs.Specular, block.GetFloat(ShaderIDs.Specular));
            m_SharedMat.SetFloat(ShaderIDs.Shininess, block.GetFloat(ShaderIDs.Shininess));
        }
        MaterialPropertyTool.Finish();
        foreach (var rdr in renderers)
            rdr.SharedMaterial = m_SharedMat;
        var despawn = ctrl.autoDespwan;
        if (m_Fadeout > 0f && despawn > 0f)
        {
            // The fade ends at the despawn time. With despawn 5 and fadeout 2 it waits 3 seconds
            // and fades for 2; with despawn 1 and fadeout 2 it starts at once and lasts 1.
            var duration = MathF.Min(despawn, m_Fadeout);
            StartRoutine(FadeOut(m_SharedMat, despawn - duration, duration));
        }
    }

    /// <summary>
    /// Alpha falls in a straight line after the delay: with a duration of 2 and frames of 0.5
    /// seconds it goes 1, 0.75, 0.5, 0.25. The loop stops before writing a value of zero or less,
    /// so the last call sets exactly 0. A duration of zero skips the loop and its division.
    /// </summary>
    public static IEnumerator FadeOut(Material mat, float delay, float duration)
    {
        SetAlpha(mat, 1f);
        yield return new WaitForSeconds(delay);
        var r = duration;
        while (r > 0f)
        {
            SetAlpha(mat, r / duration);
            yield return null;
            r -= Time.DeltaTime;
        }
        SetAlpha(mat, 0f);
    }

    private static void SetAlpha(Material mat, float alpha)
    {
        // The routine runs over many frames, and the material may have been destroyed in the
        // meantime.
        if (!mat)
            return;
        var color = mat.GetColor(ShaderIDs.Color);
        color.A = alpha;
        mat.SetColor(ShaderIDs.Color, color);
    }

    protected override void OnDestroy()
    {
        if (m_SharedMat)
            Destroy(m_SharedMat);
    }
}

/// <summary>Names the material set of a model.</summary>
public abstract class FadeSkin : Behaviour, ISkinMaterial
{
    public abstract MaterialSet? materialSet { get; }
}

/// <summary>A model drawn with the set made from its own fade material.</summary>
public class FadeSkinWithMat : FadeSkin
{
    public Material? m_FadeMat;
    public Material? m_RawMat;
    protected MaterialSet? m_MaterialSet;

    /// <summary>
    /// The set is looked up once here, so materialSet is null before Awake and stays null if there
    /// were no assets at that moment.
    /// </summary>
    protected override void Awake() => m_MaterialSet = StageView.Assets?.GetMaterialSet(m_FadeMat);

    public override MaterialSet? materialSet => m_MaterialSet;
}

/// <summary>The skin atlas: one texture holding the skins of many looks, found by name.</summary>
public class SkinAtlas : Component
{
    public const string HairTAG = "_H";

    [Serializable]
    public class SkinTex
    {
        public string name = "";
        public Rect uv;
        public bool subhair;

        public SkinTex()
        {
        }

        /// <summary>
        /// The hair tag is cut off the name and kept as a flag: "Elf_H" is stored as "Elf" with
        /// subhair true, so it is found by "Elf".
        /// </summary>
        public SkinTex(string name, Rect uv)
        {
            if (name.EndsWith(HairTAG, StringComparison.Ordinal))
            {
                this.name = name[..^HairTAG.Length];
                subhair = true;
            }
            else
            {
                this.name = name;
            }
            this.uv = uv;
        }
    }

    public Texture2D? m_SkinTex;
    public List<SkinTex> m_List = new();

    public Texture2D? skinTex => m_SkinTex;

    public List<SkinTex> Skins => m_List;

    /// <summary>
    /// Compares names exactly, case included, and the first match in list order wins. When nothing
    /// matches, it returns false with a default rectangle and no subhair.
    /// </summary>
    public bool FindSkinUV(string name, out Rect uv, out bool subhair)
    {
        foreach (var entry in m_List)
        {
            if (string.Equals(entry.name, name, StringComparison.Ordinal))
            {
                uv = entry.uv;
                subhair = entry.subhair;
                return true;
            }
        }
        uv = default;
        subhair = false;
        return false;
    }
}
