/*
 * Checks materials, the copies that renderers make of them, property blocks, textures and shader
 * lookup. The renderer tests turn on ownership: reading Material or Materials gives the renderer
 * its own copies, while SharedMaterial sets or reads what is in the slot without copying. The
 * texture tests pass pixels through PNG data in memory and compare what comes back. RenderSystem
 * is reset around each test because its state is shared.
 */
namespace OstraEngine.Tests;

public sealed class MaterialTests : EngineTest
{
    public MaterialTests() => RenderSystem.Reset();

    public override void Dispose()
    {
        RenderSystem.Reset();
        base.Dispose();
    }

    [Fact]
    public void A_copy_keeps_keywords_queue_and_values_and_a_shader_swap_keeps_the_values()
    {
        var source = new Material(Shader.Find("Ostra/Lit")) { RenderQueue = 2450, Color = Color.Red };
        source.EnableKeyword("TOON_SPECULAR");

        var copy = new Material(source);
        // Swapping the shader must leave the queue, colour and keyword taken over from the source
        // as they are.
        copy.Shader = Shader.Find("Ostra/Unlit");

        Assert.True(copy.IsKeywordEnabled("TOON_SPECULAR"));
        Assert.Equal(2450, copy.RenderQueue);
        Assert.Equal(Color.Red, copy.Color);
        copy.DisableKeyword("TOON_SPECULAR");
        // The copy has its own set of keywords; with a shared set, disabling one on the copy would
        // have changed the source.
        Assert.True(source.IsKeywordEnabled("TOON_SPECULAR"));
    }

    [Fact]
    public void A_renderer_makes_its_own_copies_on_first_use_named_after_their_sources()
    {
        var shared = new Material(Shader.Find("Ostra/Lit")) { Name = "Skin" };
        var renderer = new SceneObject("Body").AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [shared, null];

        var own = renderer.Materials;
        own[0]!.Color = Color.Green;

        Assert.NotSame(shared, own[0]);
        // Only the start is compared, so a copy's name may carry something after its source's.
        Assert.StartsWith("Skin", own[0]!.Name, StringComparison.Ordinal);
        Assert.Null(own[1]);
        Assert.Same(own[0], renderer.Material);
        // Once copies are made they take the slots, so the shared getter returns the copy too and
        // no longer the source.
        Assert.Same(own[0], renderer.SharedMaterial);
        Assert.NotEqual(Color.Green, shared.Color);
    }

    [Fact]
    public void A_shared_material_put_back_on_a_renderer_is_copied_again_before_it_is_changed()
    {
        var normal = new Material(Shader.Find("Ostra/Lit")) { Name = "Skin", Color = Color.White };
        var renderer = new SceneObject("Body").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = normal;
        renderer.Material!.Color = Color.Red;

        // Putting the shared material back ends the renderer's hold on its red copy. If the
        // renderer still took the slot for its own, the next line would turn the shared material
        // green.
        renderer.SharedMaterial = normal;
        renderer.Material!.Color = Color.Green;
        var given = new Material(normal);
        // A material assigned through Material counts as the renderer's own and is handed back as
        // it is, without a copy.
        renderer.Material = given;

        Assert.Equal(Color.White, normal.Color);
        Assert.Same(given, renderer.Material);
    }

    [Fact]
    public void A_property_block_reads_zero_and_none_for_what_it_never_set()
    {
        var block = new MaterialPropertyBlock();
        var renderer = new SceneObject("Body").AddComponent<MeshRenderer>();
        block.SetFloat("_Alpha", 0.5f);
        renderer.SetPropertyBlock(block);

        var read = new MaterialPropertyBlock();
        // Set beforehand to show that reading a block replaces the target's contents instead of
        // adding to them.
        read.SetColor("_Stale", Color.White);
        renderer.GetPropertyBlock(read);

        Assert.Equal(0.5f, read.GetFloat("_Alpha"));
        Assert.Equal(new Color(0f, 0f, 0f, 0f), read.GetColor("_Stale"));
        Assert.Null(read.GetTexture("_MainTex"));
        renderer.SetPropertyBlock(null);
        Assert.False(renderer.HasPropertyBlock);
    }

    /// <summary>
    /// The first case is transparent by its blend factors at an ordinary queue, the last by its
    /// queue with factors that are not transparent at 2000. The third shows that the source factor
    /// 5 is not enough without the destination factor 10.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 2000, true)]
    [InlineData(1, 0, 2000, false)]
    [InlineData(5, 1, 2000, false)]
    [InlineData(1, 0, 3000, true)]
    public void Source_alpha_blending_alone_or_a_late_queue_makes_a_material_transparent(int source, int destination, int queue, bool transparent)
    {
        var material = new Material(Shader.Find("Ostra/Unlit")) { RenderQueue = queue };
        material.SetInt("_SrcBlend", source);
        material.SetInt("_DstBlend", destination);

        Assert.Equal(transparent, material.IsTransparent);
    }

    [Fact]
    public void Texture_rows_start_at_the_bottom_and_writes_outside_do_nothing()
    {
        var png = new Texture2D(2, 2);
        png.SetPixel(0, 1, Color.Red);
        png.SetPixel(5, 5, Color.Green);
        png.SetPixel(-1, 0, Color.Green);

        var loaded = new Texture2D(1, 1);
        Assert.True(loaded.LoadImage(png.EncodeToPng()));

        Assert.Equal(Color.Red, loaded.GetPixel(0, 1));
        Assert.Equal(new Color(0f, 0f, 0f, 0f), loaded.GetPixel(1, 0));
        // Reads outside are clamped to the edge, unlike writes: (-3, 9) becomes (0, 1), the red
        // pixel. Wrapping round would give (1, 1), which is empty.
        Assert.Equal(Color.Red, loaded.GetPixel(-3, 9));
    }

    [Fact]
    public void A_half_transparent_colour_survives_a_round_trip_through_a_file()
    {
        var png = new Texture2D(1, 1);
        png.SetPixels32([new Color32(0, 0, 255, 128)]);

        var loaded = new Texture2D(1, 1);
        Assert.True(loaded.LoadImage(png.EncodeToPng()));

        // Blue has to come back as 255; a value left multiplied by its alpha would read 128.
        Assert.Equal(new Color32(0, 0, 255, 128), loaded.GetPixels32()[0]);
        // Bytes that are no image give false, not an exception.
        Assert.False(loaded.LoadImage("no picture"u8.ToArray()));
    }

    [Fact]
    public void A_bilinear_resize_averages_neighbouring_pixels()
    {
        var texture = new Texture2D(2, 1);
        texture.SetPixel(0, 0, Color.Black);
        texture.SetPixel(1, 0, Color.White);

        // The two middle pixels are 0.25 x 255 = 63.75 and 0.75 x 255 = 191.25, rounded to 64 and
        // 191.
        texture.ResizeBilinear(4, 1);

        // New centres at u = 1/8, 3/8, 5/8, 7/8 fall at -0.25, 0.25, 0.75, 1.25 texels: clamped, a quarter, three quarters, clamped.
        Assert.Equal([0, 64, 191, 255], texture.GetPixels32().Select(p => (int)p.R));
    }

    [Fact]
    public void Missing_shaders_are_logged_once_by_name()
    {
        Assert.Null(Shader.Find("Toon/Missing"));
        Assert.Null(Shader.Find("Toon/Missing"));
        // Log messages are handed over here, before Logged is read; both lookups together may
        // leave only one.
        Log.Deliver();

        Assert.Single(Logged, m => m.Text.Contains("\"Toon/Missing\"", StringComparison.Ordinal));
    }
}
