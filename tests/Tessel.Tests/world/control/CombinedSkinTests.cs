/*
 * Tests how the textures of several skin parts are merged into one atlas per texture property and
 * put on the renderer's material. Combine is tested through a renderer, while PackAndResize is
 * called directly where the cache itself matters. That cache is static and shared by the tests, so
 * the constructor empties it before each one.
 */
using OstraEngine;
using World.Control;

namespace Tessel.Tests.World.Control;

/// <summary>Atlases of merged skins: packing, the cache and the placeholders.</summary>
public sealed class CombinedSkinTests : ClientTest
{
    private readonly SkinnedMeshRenderer smr;

    public CombinedSkinTests()
    {
        // Atlases left by an earlier test would otherwise count towards the cache limit and upset
        // the eviction order.
        CombinedSkin.Uncache();
        smr = new SceneObject("Body").AddComponent<SkinnedMeshRenderer>();
        smr.SharedMaterial = new Material((Shader?)null);
    }

    private static Texture2D Filled(int side, byte shade)
    {
        var texture = new Texture2D(side, side);
        var pixels = new Color32[side * side];
        Array.Fill(pixels, new Color32(shade, 0, 0, 255));
        texture.SetPixels32(pixels);
        return texture;
    }

    /// <summary>
    /// Slots that are not given stay unset on the material, which is how a part without its own
    /// skin or alpha is made.
    /// </summary>
    private static Material Part(Texture2D main, Texture2D? skin = null, Texture2D? alpha = null)
    {
        var material = new Material((Shader?)null);
        material.SetTexture(ShaderIDs.MainTex, main);
        if (skin != null)
            material.SetTexture(ShaderIDs.SkinTex, skin);
        if (alpha != null)
            material.SetTexture(ShaderIDs.AlphaTex, alpha);
        return material;
    }

    [Fact]
    public void The_same_parts_pack_once_and_share_one_atlas_of_256()
    {
        var parts = new List<Material> { Part(Filled(64, 10)), Part(Filled(32, 20)) };
        var first = CombinedSkin.Combine(smr, parts);
        var atlas = smr.Material!.GetTexture(ShaderIDs.MainTex);
        var second = CombinedSkin.Combine(smr, parts);
        // Getting the same texture object back, and not just an equal one, shows that the second
        // call was served from the cache.
        Assert.Same(atlas, smr.Material!.GetTexture(ShaderIDs.MainTex));
        Assert.Equal(first, second);
        Assert.Equal(256, atlas!.Width);
        Assert.NotEqual(first[0], first[1]);
        // The rectangles are fractions of the atlas, not pixels, so a width lies above 0 and at
        // most at 1.
        Assert.True(first[0].Width > 0 && first[0].Width <= 1);
    }

    [Fact]
    public void Parts_without_their_own_skin_or_alpha_leave_those_textures_empty()
    {
        var main = Filled(16, 1);
        // A skin that is the very same texture as the main one does not count as the part's own,
        // so no skin atlas is made.
        CombinedSkin.Combine(smr, [Part(main, skin: main), Part(Filled(16, 2))]);
        Assert.Null(smr.Material!.GetTexture(ShaderIDs.SkinTex));
        Assert.Null(smr.Material!.GetTexture(ShaderIDs.AlphaTex));

        // One part with its own skin and another with its own alpha are enough for both atlases;
        // the parts need not have both.
        CombinedSkin.Combine(smr, [Part(main, alpha: Filled(16, 3)), Part(Filled(16, 2), skin: Filled(8, 4))]);
        Assert.NotNull(smr.Material!.GetTexture(ShaderIDs.SkinTex));
        Assert.NotNull(smr.Material!.GetTexture(ShaderIDs.AlphaTex));
    }

    [Fact]
    public void A_ninth_distinct_combination_destroys_the_least_recently_used_atlas()
    {
        var material = new Material((Shader?)null);
        var oldest = new Texture2D?[] { Filled(8, 0) };
        CombinedSkin.PackAndResize(material, ShaderIDs.MainTex, oldest);
        var oldestAtlas = material.GetTexture(ShaderIDs.MainTex);
        CombinedSkin.PackAndResize(material, ShaderIDs.MainTex, [Filled(8, 1)]);
        var secondAtlas = material.GetTexture(ShaderIDs.MainTex);
        // With the two above, shades 2 to 7 bring the cache to eight entries, its limit.
        for (byte i = 2; i < 8; i++)
            CombinedSkin.PackAndResize(material, ShaderIDs.MainTex, [Filled(8, i)]);
        // Using the oldest again refreshes it, which leaves the second atlas as the least recently
        // used. The ninth combination below must therefore push out the second and not the first.
        CombinedSkin.PackAndResize(material, ShaderIDs.MainTex, oldest);
        Assert.Same(oldestAtlas, material.GetTexture(ShaderIDs.MainTex));

        CombinedSkin.PackAndResize(material, ShaderIDs.MainTex, [Filled(8, 9)]);
        // Destruction takes effect with the frame step; a destroyed texture then converts to
        // false, which the two checks below rely on.
        Step();
        Assert.False(secondAtlas);
        Assert.True(oldestAtlas);
    }

    [Fact]
    public void The_same_textures_for_two_properties_make_two_atlases()
    {
        var material = new Material((Shader?)null);
        var texes = new Texture2D?[] { Filled(8, 1) };
        // The array is the same for both calls, so only the property can tell the two cache
        // entries apart.
        CombinedSkin.PackAndResize(material, ShaderIDs.MainTex, texes);
        CombinedSkin.PackAndResize(material, ShaderIDs.SkinTex, texes);
        Assert.NotSame(material.GetTexture(ShaderIDs.MainTex), material.GetTexture(ShaderIDs.SkinTex));
    }

    [Fact]
    public void Placeholders_have_their_slots_sides_and_names()
    {
        Assert.Equal([256, 512, 512, 256, 128, 64], Enumerable.Range(0, 6).Select(i => CombinedSkin.GetDefSkinTex(i).Width));
        Assert.Equal("def_skin_512x512", CombinedSkin.GetDefSkinTex(1).Name);
        Assert.Equal("def_alpha_64x64", CombinedSkin.GetDefAlphaTex(5).Name);
        // Alpha placeholders are opaque white; one pixel of slot 2 stands for the whole texture
        // here.
        Assert.Equal(new Color32(255, 255, 255, 255), (Color32)CombinedSkin.GetDefAlphaTex(2).GetPixel(3, 3));
        Assert.Equal(TextureWrapMode.Clamp, CombinedSkin.GetDefSkinTex(0).WrapMode);
    }

    [Fact]
    public void More_than_five_parts_are_refused()
    {
        // Six is one more than the limit; the textures are valid, so the count is the only reason
        // to refuse.
        var parts = Enumerable.Range(0, 6).Select(i => Part(Filled(4, (byte)i))).ToList();
        Assert.Throws<ArgumentException>(() => CombinedSkin.Combine(smr, parts));
    }
}
