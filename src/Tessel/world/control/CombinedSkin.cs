using OstraEngine;

namespace World.Control;

/// <summary>
/// Textures for a skinned mesh merged from parts that each had a material: the parts' textures packed into one atlas
/// per role (main colour, skin, alpha), set on the merged renderer's material. Atlases are cached by the exact
/// textures that went in, so that characters wearing the same parts share one.
/// </summary>
public static class CombinedSkin
{
    public const int PACK_SIZ = 1024;
    public const int TEX_SIZ = 256;
    public const int CACHE_CAP = 8;
    public static readonly int[] TEX_SIZES = [256, 512, 512, 256, 128, 64];

    /// <summary>The last slot always takes the placeholder of the pass, so at most five parts take part.</summary>
    public const int MAX_PARTS = 5;

    private static readonly Texture2D?[] _DefSkinTexes = new Texture2D?[6];
    private static readonly Texture2D?[] _DefAlphaTexes = new Texture2D?[6];
    private static readonly List<SkinGroup> _CachedGrps = new();
    private static readonly Texture2D?[] _TempTexes = new Texture2D?[6];

    /// <summary>One cached atlas, keyed by the property it was packed for and the textures of its six slots.</summary>
    public sealed class SkinGroup : IEquatable<SkinGroup>
    {
        public static readonly SkinGroup Temp = new();

        public int m_TexId;
        public readonly int[] m_Hashes = new int[6];

        // The textures themselves: two textures may share a hash, and then must still not share an atlas.
        private readonly Texture2D?[] m_Texes = new Texture2D?[6];
        public Rect[] uvs = new Rect[6];
        public Texture2D? tex;

        public void Update(int texId, Texture2D?[] subTexes, bool execute)
        {
            m_TexId = texId;
            for (var i = 0; i < m_Hashes.Length; i++)
            {
                var texture = i < subTexes.Length ? subTexes[i] : null;
                m_Texes[i] = texture ? texture : null;
                m_Hashes[i] = m_Texes[i]?.GetHashCode() ?? 0;
            }
            if (!execute)
                return;
            tex = new Texture2D(TEX_SIZ, TEX_SIZ) { WrapMode = TextureWrapMode.Clamp, Name = "skin_atlas" };
            uvs = tex.PackTextures(subTexes, 0, PACK_SIZ);
            tex.ResizeBilinear(TEX_SIZ, TEX_SIZ);
            tex.Apply();
        }

        public bool Equals(SkinGroup? other)
        {
            if (other == null || other.m_TexId != m_TexId)
                return false;
            for (var i = 0; i < m_Texes.Length; i++)
            {
                if (other.m_Hashes[i] != m_Hashes[i] || !ReferenceEquals(other.m_Texes[i], m_Texes[i]))
                    return false;
            }
            return true;
        }

        public override bool Equals(object? obj) => Equals(obj as SkinGroup);

        public override int GetHashCode() => HashCode.Combine(m_TexId, m_Hashes[0], m_Hashes[1], m_Hashes[2]);

        /// <summary>The difference of the property ids, else of the first differing pair of hashes; only 0 is used.</summary>
        public int CompareTo(SkinGroup other)
        {
            if (m_TexId != other.m_TexId)
                return m_TexId - other.m_TexId;
            for (var i = 0; i < m_Hashes.Length; i++)
            {
                if (m_Hashes[i] != other.m_Hashes[i])
                    return m_Hashes[i] - other.m_Hashes[i];
            }
            return 0;
        }
    }

    /// <summary>
    /// Packs the parts' textures (part i in slot i) onto the renderer's own material and returns where the main
    /// textures lie. More than <see cref="MAX_PARTS"/> parts are refused.
    /// </summary>
    public static Rect[] Combine(SkinnedMeshRenderer smr, List<Material> mats)
    {
        if (mats.Count > MAX_PARTS)
            throw new ArgumentException($"{smr.SceneObject.Name}: {mats.Count} part materials cannot be combined; at most {MAX_PARTS} can");
        if (!smr.SharedMaterial)
        {
            var template = StageCtrl.Instance?.objL?.Get<Material>("RoleMat3rd", true);
            smr.SharedMaterial = template ? new Material(template!) : new Material((Shader?)null);
        }
        var material = smr.Material!;
        try
        {
            for (var i = 0; i < mats.Count; i++)
                _TempTexes[i] = mats[i].GetTexture(ShaderIDs.MainTex) as Texture2D;
            _TempTexes[5] = GetDefSkinTex(5);
            var rects = PackAndResize(material, ShaderIDs.MainTex, _TempTexes);

            if (FillPass(mats, ShaderIDs.SkinTex, GetDefSkinTex, skinPass: true))
                PackAndResize(material, ShaderIDs.SkinTex, _TempTexes);
            else
                material.SetTexture(ShaderIDs.SkinTex, null);

            if (FillPass(mats, ShaderIDs.AlphaTex, GetDefAlphaTex, skinPass: false))
                PackAndResize(material, ShaderIDs.AlphaTex, _TempTexes);
            else
                material.SetTexture(ShaderIDs.AlphaTex, null);
            return rects;
        }
        finally
        {
            Array.Clear(_TempTexes);
        }
    }

    // Fills the scratch slots with each part's texture of the property, or the slot's placeholder; true when the
    // pass is needed: some part has the texture (for the skin pass, one that is not its main texture).
    private static bool FillPass(List<Material> mats, int texId, Func<int, Texture2D> placeholder, bool skinPass)
    {
        var needed = false;
        for (var i = 0; i < mats.Count; i++)
        {
            var texture = mats[i].GetTexture(texId) as Texture2D;
            if (texture)
            {
                _TempTexes[i] = texture;
                needed |= !skinPass || !ReferenceEquals(texture, mats[i].GetTexture(ShaderIDs.MainTex));
            }
            else
            {
                _TempTexes[i] = placeholder(i);
            }
        }
        _TempTexes[5] = placeholder(5);
        return needed;
    }

    /// <summary>The cached atlas of these textures for this property, set on the material; packed on a miss.</summary>
    public static Rect[] PackAndResize(Material mat, int texId, Texture2D?[] subTexes)
    {
        var key = SkinGroup.Temp;
        key.Update(texId, subTexes, false);
        SkinGroup? group = null;
        for (var i = 0; i < _CachedGrps.Count; i++)
        {
            if (_CachedGrps[i].Equals(key))
            {
                group = _CachedGrps[i];
                _CachedGrps.RemoveAt(i);
                break;
            }
        }
        if (group == null)
        {
            if (_CachedGrps.Count >= CACHE_CAP)
            {
                group = _CachedGrps[0];
                _CachedGrps.RemoveAt(0);
                EngineObject.Destroy(group.tex);
                group.tex = null;
            }
            else
            {
                group = new SkinGroup();
            }
        }
        if (!group.tex)
            group.Update(texId, subTexes, true);
        key.Update(0, Array.Empty<Texture2D?>(), false);
        _CachedGrps.Add(group);
        mat.SetTexture(texId, group.tex);
        return group.uvs;
    }

    public static Texture2D GetDefSkinTex(int index) =>
        _DefSkinTexes[index] ??= Placeholder(TEX_SIZES[index], new Color32(0, 0, 0, 255), "def_skin_{0}x{0}");

    public static Texture2D GetDefAlphaTex(int index) =>
        _DefAlphaTexes[index] ??= Placeholder(TEX_SIZES[index], new Color32(255, 255, 255, 255), "def_alpha_{0}x{0}");

    private static Texture2D Placeholder(int side, Color32 color, string name)
    {
        var texture = new Texture2D(side, side)
        {
            FilterMode = FilterMode.Bilinear,
            WrapMode = TextureWrapMode.Clamp,
            Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, name, side),
        };
        var pixels = new Color32[side * side];
        Array.Fill(pixels, color);
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>Destroys every cached atlas, taking it away from the materials that still use it.</summary>
    public static void Uncache()
    {
        for (var i = 0; i < _CachedGrps.Count; i++)
            EngineObject.Destroy(_CachedGrps[i].tex);
        _CachedGrps.Clear();
    }
}
