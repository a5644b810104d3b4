/*
 * Tests how MaterialSet derives materials from one raw material by blend and variant, and how
 * AssetCacher shares sets and combined meshes by name. Raw makes a shaderless source material, and
 * the tests read names, keywords and blend factors back from what Get or Uniform returns. Sets
 * built from a name alone cover the case in which there is no raw material to derive from.
 */
using OstraEngine;
using World.View;

namespace Tessel.Tests.World.View;

public class MaterialSetTests : ClientTest
{
    /// <summary>
    /// Several tests look for warnings through Lines, so the log level has to let warnings pass.
    /// </summary>
    public MaterialSetTests() => LogMgr.logLevel = LogMgr.LogLevel.W;

    private static Material Raw(string name)
    {
        var mat = new Material((Shader?)null) { Name = name };
        mat.SetColor(ShaderIDs.Color, Color.White);
        return mat;
    }

    /// <summary>
    /// In these rows the specular keyword goes with Spec, the transparent keyword with Grid but not
    /// with Fade, and only Fade has the factors 5 and 10 in place of 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(MaterialSet.Blend.Norm, MaterialSet.Variant.Toon, "X Norm Toon", false, false, 1f, 0f)]
    [InlineData(MaterialSet.Blend.Fade, MaterialSet.Variant.Spec, "X Fade Spec", true, false, 5f, 10f)]
    [InlineData(MaterialSet.Blend.Grid, MaterialSet.Variant.Toon, "X Grid Toon", false, true, 1f, 0f)]
    public void A_generated_material_is_named_and_keyed_by_its_blend_and_variant(MaterialSet.Blend blend,
        MaterialSet.Variant variant, string name, bool specular, bool transparent, float src, float dst)
    {
        var set = new MaterialSet(Raw("X"));

        var mat = set.Get(blend, variant)!;

        Assert.Equal(name, mat.Name);
        Assert.Equal(specular, mat.IsKeywordEnabled("TOON_SPECULAR"));
        Assert.Equal(transparent, mat.IsKeywordEnabled("TOON_TRANSPARENT"));
        Assert.Equal((src, dst), (mat.GetFloat("_SrcBlend"), mat.GetFloat("_DstBlend")));
        // A repeated request must return the stored instance, so that renderers asking for the
        // same blend and variant share one material.
        Assert.Same(mat, set.Get(blend, variant));
    }

    [Fact]
    public void A_set_without_a_raw_material_warns_and_gives_none()
    {
        var set = new MaterialSet("Missing");

        Assert.Null(set.Get(MaterialSet.Blend.Norm, MaterialSet.Variant.Toon));
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("Missing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_skin_reset_to_a_set_without_a_raw_material_keeps_its_material_and_textures()
    {
        var rdr = new SceneObject("Skin").AddComponent<MeshRenderer>();
        var own = new Material((Shader?)null) { Name = "Own" };
        var texture = new Texture2D(1, 1);
        rdr.SharedMaterial = own;
        var block = MaterialPropertyTool.Begin(rdr);
        block.SetTexture(ShaderIDs.MainTex, texture);
        MaterialPropertyTool.Finish();

        ObjViewExt.ResetSkinMat([rdr], new MaterialSet("Missing"), MaterialSet.Blend.Fade, true);

        Assert.Same(own, rdr.SharedMaterial);
        rdr.GetPropertyBlock(block);
        Assert.Same(texture, block.GetTexture(ShaderIDs.MainTex));
        // Empties the block that Begin handed out, so that this test's texture does not stay in
        // it.
        block.Clear();
    }

    [Fact]
    public void A_renderer_with_a_specular_texture_in_its_block_takes_the_specular_variant()
    {
        var set = new MaterialSet(Raw("X"));
        var rdr = new SceneObject("Skin").AddComponent<MeshRenderer>();
        rdr.SharedMaterial = Raw("Old");
        var block = new MaterialPropertyBlock();
        // The texture is only in the renderer's property block and not in its material, so Uniform
        // has to look into the block to choose Spec over Toon.
        block.SetTexture(ShaderIDs.SpecTex, new Texture2D(2, 2));
        rdr.SetPropertyBlock(block);

        Assert.Equal("X Norm Spec", set.Uniform(rdr, MaterialSet.Blend.Norm)!.Name);
    }

    [Fact]
    public void Clearing_a_set_destroys_its_materials_and_builds_them_anew()
    {
        var raw = Raw("X");
        var set = new MaterialSet(raw);
        var first = set.Get(MaterialSet.Blend.Norm, MaterialSet.Variant.Toon)!;

        set.Clear();
        // Gives a destruction that waits for the end of the frame time to happen before IsAlive is
        // asked.
        Step();

        Assert.False(EngineObject.IsAlive(first));
        // After Clear the same request gives null, just as for a set that had no raw material from
        // the start.
        Assert.Null(set.Get(MaterialSet.Blend.Norm, MaterialSet.Variant.Toon));
    }

    [Fact]
    public void The_cacher_keeps_one_set_per_material_name_and_one_mesh_per_combination()
    {
        var cacher = new AssetCacher();
        // Two separate materials with equal names: the set is looked up by name, not by instance.
        var a = cacher.GetMaterialSet(Raw("Stone"));
        var b = cacher.GetMaterialSet(Raw("Stone"));
        var first = new Mesh { Name = "first" };

        cacher.CacheCombined("Body5", first);
        cacher.CacheCombined("Body5", new Mesh { Name = "second" });
        cacher.CacheCombined("Body6", null);

        Assert.Same(a, b);
        Assert.Same(cacher.UnitMats, cacher.GetMaterialSet(Raw(AssetCacher.UNIT)));
        Assert.Same(first, cacher.GetCombined("Body5"));
        Assert.Null(cacher.GetCombined("Body6"));
        // One warning is for the second mesh under Body5, which does not replace the first, and
        // one for the null mesh under Body6.
        Assert.Equal(2, Lines(LogLevel.Warning).Count(l => l.StartsWith("CacheCombined", StringComparison.Ordinal)));
    }
}
