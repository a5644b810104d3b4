/*
 * Checks Graphics.Blit on its own and as the step an image effect uses on the camera's picture.
 * Solid colours are used, so the expected values follow from multiplying by the material's colour.
 */
namespace OstraEngine.Desktop.Tests;

public sealed class BlitPixelTests(GlDisplay display) : GlSceneTest(display)
{
    [Theory]
    [InlineData(false, 200, 100, 50)]
    [InlineData(true, 100, 100, 50)]
    public void A_texture_copies_into_a_render_texture_through_a_material(bool tinted, byte r, byte g, byte b)
    {
        var source = Texture2D.Solid(new Color32(200, 100, 50, 255), "source");
        var destination = new RenderTexture(4, 4);

        // Without a material the texture is copied as it is. The tint halves red alone, 200 * 0.5
        // = 100, and leaves green and blue.
        Graphics.Blit(source, destination, tinted ? Unlit(new Color(0.5f, 1f, 1f, 1f)) : null);
        var read = new Texture2D(1, 1);
        read.ReadPixels(destination);

        Assert.Equal(new Color32(r, g, b, 255), (Color32)read.GetPixel(1, 2));
    }

    [Theory]
    [InlineData(false, 255)]
    [InlineData(true, 128)]
    public void An_image_effect_on_the_camera_works_on_what_it_drew(bool withEffect, byte green)
    {
        Square("Square", 3f, 4f, Unlit(Color.Green));
        var effect = Camera.SceneObject.AddComponent<Dimming>();
        // A disabled effect must be passed over, leaving green at 255; enabled, it gives 255 *
        // 0.5, rounded to 128.
        effect.Enabled = withEffect;

        var (r, g, b, _) = Centre(Frame());

        Assert.Equal((0, green, 0), (r, g, b));
    }

    private sealed class Dimming : Behaviour, IImageEffect
    {
        private readonly Material dim = Unlit(new Color(0.5f, 0.5f, 0.5f, 1f));

        /// <summary>
        /// The destination can be null and is handed on to Blit as it is.
        /// </summary>
        public void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination, dim);
    }
}
