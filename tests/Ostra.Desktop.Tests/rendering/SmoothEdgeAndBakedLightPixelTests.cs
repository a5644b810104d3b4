namespace OstraEngine.Desktop.Tests;

public sealed class SmoothEdgeAndBakedLightPixelTests(GlDisplay display) : GlSceneTest(display)
{
    // Pixels along the slanted edge of a white square on black that are neither black nor white.
    private static int BlendedEdgePixels(Func<int, int, byte> red, int width, int height)
    {
        var blended = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (red(x, y) is > 20 and < 235)
                    blended++;
            }
        }
        return blended;
    }

    private void TiltedSquare() =>
        Square("Tilted", 4f, 2f, Unlit(Color.White)).Transform.Rotation = Quaternion.Euler(0f, 0f, 20f);

    [Theory]
    [InlineData(1, false)]
    [InlineData(4, true)]
    public void A_render_texture_with_anti_aliasing_has_smooth_edges_and_one_without_has_hard_ones(int samples, bool smooth)
    {
        TiltedSquare();
        var target = new RenderTexture(480, 360) { AntiAliasing = samples };
        Camera.TargetTexture = target;

        Frame();
        var shot = new Texture2D(1, 1);
        shot.ReadPixels(target);

        var blended = BlendedEdgePixels((x, y) => ((Color32)shot.GetPixel(x, y)).R, shot.Width, shot.Height);
        Assert.Equal(255, ((Color32)shot.GetPixel(240, 180)).R);
        if (smooth)
            Assert.True(blended > 100, $"{blended} blended pixels");
        else
            Assert.Equal(0, blended);
    }

    [Fact]
    public void A_multisampled_render_texture_is_resolved_before_a_material_samples_it()
    {
        var target = new RenderTexture(64, 64) { AntiAliasing = 4 };
        var inner = new SceneObject("Inner").AddComponent<Camera>();
        (inner.TargetTexture, inner.BackgroundColor, inner.Depth) = (target, Color.Green, -1f);
        var shown = Unlit(Color.White);
        shown.MainTexture = target;
        Square("Screen", 3f, 1f, shown);

        var frame = Frame();

        Assert.Equal((0, 255, 0), Rgb(Centre(frame)));
    }

    [Fact]
    public void The_windows_own_frame_has_smooth_edges()
    {
        TiltedSquare();

        var frame = Frame();

        // With one sample every pixel is either the square's or the background's.
        var blended = BlendedEdgePixels((x, y) => frame.PixelAt(x, y).R, frame.Width, frame.Height);
        Assert.True(blended > 10, $"{blended} blended pixels in {frame.Width}x{frame.Height}");
    }

    private static (byte, byte, byte) Rgb((byte R, byte G, byte B, byte A) pixel) => (pixel.R, pixel.G, pixel.B);
}
