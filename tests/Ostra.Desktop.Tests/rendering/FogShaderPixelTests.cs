namespace OstraEngine.Desktop.Tests;

/// <summary>The sample's fog of war shaders: the plane clears where the mask says seen and fogs elsewhere.</summary>
public sealed class FogShaderPixelTests(GlDisplay display) : GlSceneTest(display)
{
    [Theory]
    // Mask colour (R ever, G now, B before), the blend towards the new mask, and the share of the fog colour that shows:
    // all of it over land never seen, the default explored fade of 0.55 over land seen once, none over land in sight.
    [InlineData(0, 0, 0, 1f, 1f)]
    [InlineData(255, 0, 0, 1f, 0.55f)]
    [InlineData(255, 255, 0, 1f, 0f)]
    [InlineData(255, 255, 0, 0f, 0.55f)]
    [InlineData(255, 0, 255, 0f, 0f)]
    public void The_fog_plane_covers_what_the_blended_mask_does_not_see_and_veils_explored_land_lightly(byte r, byte g, byte b, float mix, float fog)
    {
        var material = new Material(ContentShaderPixelTests.ContentShader("FogOfWar.glsl"))
        {
            MainTexture = Texture2D.Solid(new Color32(r, g, b, 255), "mask"),
        };
        material.SetColor(Shader.PropertyToID("_FogColor"), new Color(1f, 0f, 0f, 1f));
        material.SetFloat(Shader.PropertyToID("_MixValue"), mix);
        Square("Fog", 3f, 4f, material);

        var (red, _, _, _) = Centre(Frame());

        Assert.DoesNotContain(Logged, message => message.Level == LogLevel.Error);
        Assert.InRange(red, fog * 255f - 8f, fog * 255f + 8f);
    }

    [Theory]
    [InlineData("FogBlur.glsl", "Fog/FogBlur")]
    [InlineData("FogMiniMap.glsl", "Fog/FogMiniMap")]
    public void The_blur_and_the_minimap_veil_compile_under_their_names(string file, string name)
    {
        var shader = ContentShaderPixelTests.ContentShader(file);
        Square("Square", 3f, 4f, new Material(shader) { MainTexture = Texture2D.Solid(new Color32(0, 0, 255, 255), "mask") });

        Frame();

        Assert.Equal(name, shader.Name);
        Assert.False(shader.Failed);
        Assert.DoesNotContain(Logged, message => message.Level == LogLevel.Error);
    }
}
