/*
 * Checks how shader text becomes a Shader: the name it declares, the properties it gets from its
 * uniforms, and the files it includes. Two tests pack a manifest and GLSL text into a bundle in
 * memory, open it and look the shader up by name; Shader.Find is not handed the bundle, so open
 * bundles are shared state and each of these tests unloads its own. The others call DeclaredName
 * or the Shader constructor directly.
 */
namespace OstraEngine.Tests;

public sealed class ContentShaderTests : EngineTest
{
    private const string Source = """
        #pragma ostra name Projector/ShadowMap
        #pragma ostra blend 2 0
        uniform sampler2D _ShadowTex;
        uniform float _Strength;
        uniform mat4 ShadowMatrix;
        """;

    [Fact]
    public void A_shader_of_an_open_bundle_is_found_by_the_name_it_declares()
    {
        // The asset is called "ShadowMap" but the text declares "Projector/ShadowMap", so a lookup
        // by asset name would fail the test.
        var manifest = """{ "name": "shaders", "assets": [ { "name": "ShadowMap", "kind": "shader", "file": "ShadowMap.glsl" } ] }""";
        var bundle = Bundle.Open(BundleFiles.Zip(("bundle.json", BundleFiles.Text(manifest)), ("ShadowMap.glsl", BundleFiles.Text(Source))), "shaders")!;

        var shader = Shader.Find("Projector/ShadowMap");

        Assert.NotNull(shader);
        Assert.Same(shader, Shader.Find("Projector/ShadowMap"));
        Assert.True(shader!.HasProperty(Shader.PropertyToID("_Strength")));
        Assert.Null(Shader.Find("Projector/Other"));
        bundle.Unload(true);
    }

    [Fact]
    public void Without_a_declared_name_a_shader_goes_by_its_file()
    {
        Assert.Equal("ShadowMap", Shader.DeclaredName("uniform float _Strength;", "ShadowMap"));
        // The spaces around the directive and after the name are dropped, and the declared name
        // wins over the file's.
        Assert.Equal("UI/Blur", Shader.DeclaredName("  #pragma ostra name UI/Blur \n", "Blur"));
    }

    [Fact]
    public void A_shader_takes_the_uniforms_and_settings_of_what_it_includes_and_each_file_once()
    {
        var manifest = """{ "name": "shaders", "assets": [ { "name": "Glow", "kind": "shader", "file": "Glow.glsl" } ] }""";
        var glow = """
            #pragma ostra name FX/Glow
            #include "Ostra/CanvasGraphic.glsl"
            #include "Halo.inc.glsl"
            """;
        // Includes the canvas file a second time, after the glow has already done so, to show that
        // a repeated include adds nothing.
        var halo = """
            #include "Ostra/CanvasGraphic.glsl"
            uniform float _Halo;
            """;
        var bundle = Bundle.Open(BundleFiles.Zip(("bundle.json", BundleFiles.Text(manifest)), ("Glow.glsl", BundleFiles.Text(glow)),
            ("Halo.inc.glsl", BundleFiles.Text(halo))), "shaders")!;

        var shader = Shader.Find("FX/Glow")!;

        // Neither text above sets a queue; the value is expected from the included canvas file, as
        // is _ClipRect below.
        Assert.Equal(3000, shader.RenderQueue);
        Assert.True(shader.HasProperty(Shader.PropertyToID("_ClipRect")));
        Assert.True(shader.HasProperty(Shader.PropertyToID("_Halo")));
        // Splitting at a text that occurs once gives two pieces; a second copy of the function
        // would give three.
        Assert.Equal(2, shader.Source.Split("void ostra_ClipToCanvasRect()").Length);
        Assert.DoesNotContain("#include", shader.Source, StringComparison.Ordinal);
        bundle.Unload(true);
    }

    [Theory]
    [InlineData("#include \"Missing.inc.glsl\"", "FX/Glow: line 1 includes \"Missing.inc.glsl\", which is not there")]
    [InlineData("\n#include \"Ostra/Missing.glsl\"", "FX/Glow: line 2 includes \"Ostra/Missing.glsl\", which is not there")]
    [InlineData("#include \"Loop.inc.glsl\"", "Again.inc.glsl: line 1 includes \"Loop.inc.glsl\", which is already being included (Loop.inc.glsl -> Again.inc.glsl -> Loop.inc.glsl)")]
    public void An_include_that_is_not_there_or_includes_itself_fails_with_its_file_and_line(string source, string message)
    {
        var files = new Dictionary<string, string>
        {
            ["Loop.inc.glsl"] = "#include \"Again.inc.glsl\"",
            ["Again.inc.glsl"] = "#include \"Loop.inc.glsl\"",
        };

        // GetValueOrDefault answers null for a name not in the dictionary, which is how the
        // constructor learns that a file is missing.
        var error = Assert.Throws<InvalidDataException>(() => new Shader("FX/Glow", source, files.GetValueOrDefault));

        Assert.Equal(message, error.Message);
    }
}
