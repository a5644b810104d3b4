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
        Assert.Equal("UI/Blur", Shader.DeclaredName("  #pragma ostra name UI/Blur \n", "Blur"));
    }
}
