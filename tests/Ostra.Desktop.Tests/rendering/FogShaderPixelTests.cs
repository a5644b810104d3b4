namespace OstraEngine.Desktop.Tests;

/// <summary>The sample's fog of war shaders: the plane clears where the mask says seen and fogs elsewhere.</summary>
public sealed class FogShaderPixelTests(GlDisplay display) : GlSceneTest(display)
{
    [Theory]
    // Mask colour (R seen so far, G now, B at the last computation), the blend towards the new mask, and whether the
    // fog covers the pixel. R plays no part: it starts full in every cell.
    [InlineData(255, 0, 0, 1f, true)]
    [InlineData(0, 0, 0, 1f, true)]
    [InlineData(255, 255, 0, 1f, false)]
    [InlineData(255, 255, 0, 0f, true)]
    [InlineData(255, 0, 255, 0f, false)]
    [InlineData(0, 255, 0, 0f, true)]
    public void The_fog_plane_covers_what_the_blended_mask_does_not_see(byte r, byte g, byte b, float mix, bool fog)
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
        Assert.Equal(fog ? 2 : 0, red > 200 ? 2 : red > 80 ? 1 : 0);
    }

    [Theory]
    [InlineData("FogBlur.glsl", "Fog/FogBlur")]
    [InlineData("FogMiniMap.glsl", "Fog/FogMiniMap")]
    [InlineData("MiniMapRound.glsl", "UI/MiniMapRound")]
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
