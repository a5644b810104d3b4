namespace OstraEngine.Desktop.Tests;

/// <summary>The frame read back from the window is the picture the window shows: opaque wherever it was blended.</summary>
public sealed class FrameAlphaPixelTests(GlDisplay display) : GlSceneTest(display)
{
    [Fact]
    public void A_frame_with_half_transparent_things_drawn_in_it_reads_back_opaque_everywhere()
    {
        var half = Unlit(new Color(0f, 1f, 0f, 0.5f));
        half.SetFloat("_SrcBlend", 5f);
        half.SetFloat("_DstBlend", 10f);
        Square("Behind", 6f, 3f, Unlit(new Color(1f, 0f, 0f, 1f)));
        Square("Half", 3f, 1f, half);

        var frame = Frame();

        var (r, g, _, _) = Centre(frame);
        Assert.True(r > 60 && g > 60, $"the half-transparent square was not blended over the red ({r}, {g})");
        var seeThrough = 0;
        for (var i = 3; i < frame.Rgba.Length; i += 4)
            seeThrough += frame.Rgba[i] == 255 ? 0 : 1;
        Assert.Equal(0, seeThrough);
    }
}
