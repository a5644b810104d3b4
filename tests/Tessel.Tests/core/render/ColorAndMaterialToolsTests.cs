/*
 * Tests the colour and material helpers: ColorTools for text and colour conversion,
 * MaterialPropertyTool and MeshTools for per-renderer overrides, the copy and keyword extensions,
 * and ColorLib's lookups. The override tests depend on pairing Begin with Finish, because one
 * shared block serves every edit. Several tests pin down what comes back when a renderer,
 * material, property or library entry is missing.
 */
using OstraEngine;

namespace Tessel.Tests.Core.Render;

public class ColorAndMaterialToolsTests : ClientTest
{
    /// <summary>
    /// The starting level passes only errors, and the library test counts warnings.
    /// </summary>
    public ColorAndMaterialToolsTests() => LogMgr.logLevel = LogMgr.LogLevel.I;

    /// <summary>
    /// The digits are read as one number, so "#FF" is 0x0000FF, which is blue. Only eight digits
    /// carry alpha: "#FF000080" gives 0x80 = 128, while shorter texts get 255. A 0x prefix works
    /// like the hash sign.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#FF000080", 255, 0, 0, 128)]
    [InlineData("#00FF00", 0, 255, 0, 255)]
    [InlineData("#00FF00FF", 0, 255, 0, 255)]
    [InlineData("#000000FF", 0, 0, 0, 255)]
    [InlineData("0x336699", 0x33, 0x66, 0x99, 255)]
    [InlineData("#FF", 0, 0, 255, 255)]
    public void Hex_text_reads_red_green_blue_and_alpha_with_eight_digits_always_carrying_alpha(string text, int r, int g, int b, int a)
    {
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), ColorTools.ToColor(text));
    }

    [Fact]
    public void Text_that_is_not_hexadecimal_raises_a_format_error()
    {
        Assert.Throws<FormatException>(() => ColorTools.ToColor("#GG0000"));
    }

    /// <summary>
    /// The order is red, green, blue, alpha. A half becomes 0.5 x 255 = 127.5, which is rounded up
    /// to 128, or 80 in hex.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, "#FFFFFFFF")]
    [InlineData(0.5f, 0f, 1f, 0f, "#8000FF00")]
    public void Colours_become_eight_hex_digits(float r, float g, float b, float a, string text)
    {
        Assert.Equal(text, ColorTools.ToHexColor(new Color(r, g, b, a)));
    }

    [Fact]
    public void Converting_gives_a_colour_as_it_is_warns_on_text_and_refuses_anything_else()
    {
        Assert.Equal(Color.Red, ColorTools.ConvertToColor(Color.Red));
        // Text is not parsed here, even when ToColor could read it: the result is Clear.
        Assert.Equal(Color.Clear, ColorTools.ConvertToColor("#FF0000"));
        Assert.Equal("Can't cast 12 to OstraEngine.Color", Assert.Throws<InvalidCastException>(() => ColorTools.ConvertToColor(12)).Message);
        Assert.Throws<InvalidCastException>(() => ColorTools.ConvertToColor(null));
    }

    [Fact]
    public void The_shared_block_edits_a_renderers_overrides_and_leaves_nothing_behind()
    {
        var renderer = new SceneObject("r").AddComponent<MeshRenderer>();
        var id = Shader.PropertyToID("_Tint");

        MaterialPropertyTool.Begin(renderer).SetColor(id, Color.Green);
        MaterialPropertyTool.Finish();
        // This second edit must keep the green set before it, which holds only if the renderer's
        // existing overrides are loaded before the new colour is written.
        MeshTools.SetColor(renderer, ShaderIDs.Color, Color.Blue);

        Assert.Equal(Color.Green, MeshTools.GetColor(renderer, id));
        Assert.Equal(Color.Blue, MeshTools.GetColor(renderer, ShaderIDs.Color));
        // Without a renderer the shared block starts empty, so nothing from the earlier edits can
        // leak into the next user.
        var block = MaterialPropertyTool.Begin(null);
        Assert.True(block.IsEmpty);
        MaterialPropertyTool.Finish();
        MeshTools.ClearPropertyBlock(renderer);
        Assert.False(renderer.HasPropertyBlock);
        Assert.Equal(Color.Clear, MeshTools.GetColor(null, id));
    }

    [Fact]
    public void Copies_into_a_block_need_a_live_material_with_the_property_and_a_texture()
    {
        var source = new Material(Shader.Find("Ostra/Unlit"));
        source.SetFloat("_Cutoff", 0.3f);
        var block = new MaterialPropertyBlock();

        block.TryCopyFloat(Shader.PropertyToID("_Cutoff"), source);
        block.TryCopyTexture(ShaderIDs.MainTex, source);
        block.TryCopyFloat(Shader.PropertyToID("_Nothing"), source);
        // Comes after the successful copy, so the 0.3 checked below also shows that a null source
        // leaves an existing value alone.
        block.TryCopyFloat(Shader.PropertyToID("_Cutoff"), null);

        Assert.Equal(0.3f, block.GetFloat("_Cutoff"));
        Assert.False(block.HasProperty(ShaderIDs.MainTex));
        Assert.False(block.HasProperty("_Nothing"));
    }

    [Fact]
    public void Material_copies_and_keywords()
    {
        // The cast picks the shader constructor, since a bare null could fit another overload.
        // Values can be stored and copied without a shader.
        var a = new Material((Shader?)null);
        var b = new Material((Shader?)null);
        b.SetColor(ShaderIDs.HairColor, Color.Cyan);
        b.SetFloat(ShaderIDs.Shininess, 7f);

        a.CopyColor(ShaderIDs.HairColor, b);
        a.CopyFloat(ShaderIDs.Shininess, b);
        a.SetKeyword("TOON_TRANSPARENT", true);

        Assert.Equal(Color.Cyan, a.GetColor(ShaderIDs.HairColor));
        Assert.Equal(7f, a.GetFloat(ShaderIDs.Shininess));
        Assert.True(a.IsKeywordEnabled("TOON_TRANSPARENT"));
        a.SetKeyword("TOON_TRANSPARENT", false);
        Assert.False(a.IsKeywordEnabled("TOON_TRANSPARENT"));
    }

    [Fact]
    public void Missing_library_entries_give_neutral_values()
    {
        var lib = new SceneObject("lib").AddComponent<ColorLib>();
        lib.m_NamedColors = [new ColorLib.NamedColor { name = "gold", color = Color.Yellow }];

        Assert.Equal(Color.Yellow, lib.GetColor("gold", true));
        Assert.Equal(Color.Clear, lib.GetColor("silver", true));
        var text = lib.GetTextColor("title", true);
        // A missing text colour has no name, a black outline and a gradient from white to black.
        Assert.Equal((null, Color.Black, Color.White, Color.Black), (text.name, text.outline, text.gradient1, text.gradient2));
        // The two misses, silver and title, warn once each, and the gold lookup adds no warning.
        Assert.Equal(2, Lines(LogLevel.Warning).Count(line => line.StartsWith("库中不存在名称为", StringComparison.Ordinal)));
    }
}
