/*
 * Draws canvases through the real renderer and checks chosen pixels of the finished frame. One
 * test widens the shared window to check an image beside a line of mixed text; the other places
 * particles between two panels to check that drawing follows the order of the canvas's children.
 * Positions are worked out from anchors and sizes, so a change to the layout numbers means
 * changing the sampled pixels too.
 */
namespace OstraEngine.Desktop.Tests;

public sealed class CanvasPixelTests : GlSceneTest
{
    private const int ShotWidth = 320;
    private const int ShotHeight = 96;
    private readonly GlDisplay display;

    public CanvasPixelTests(GlDisplay display)
        : base(display)
    {
        this.display = display;
    }

    /// <summary>
    /// The new size may take some frames to arrive, so frames are drawn until Screen reports it, 20
    /// at most. Running out is not an error here; the frame size check in DrawImageAndText would
    /// show it.
    /// </summary>
    private void Resize(int width, int height)
    {
        display.Window.SetResolution(width, height, false);
        for (var i = 0; i < 20 && (Screen.Width != width || Screen.Height != height); i++)
            Frame();
    }

    [Fact]
    public void An_image_and_a_line_of_english_and_chinese_text_are_drawn_over_the_scene()
    {
        // The shared window is small; it is widened for this picture and given back its size after.
        Resize(ShotWidth, ShotHeight);
        // The window is shared with other tests, so its size is restored even when an assertion
        // throws.
        try
        {
            DrawImageAndText();
        }
        finally
        {
            Resize(GlDisplay.Width, GlDisplay.Height);
        }
    }

    private void DrawImageAndText()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var image = new SceneObject("Picture").AddComponent<Image>();
        image.Transform.SetParent(canvas.Transform, false);
        image.Color = Color.Red;
        image.RectTransform.AnchorMin = image.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        image.RectTransform.SizeDelta = new Vector2(60f, 60f);
        // Anchored to the left edge at half height, the 60 pixel square is centred on x 40 and
        // covers 10 to 70.
        image.RectTransform.AnchoredPosition = new Vector2(40f, 0f);
        var label = new SceneObject("Label").AddComponent<Text>();
        label.Transform.SetParent(canvas.Transform, false);
        label.RectTransform.AnchorMin = new Vector2(0f, 0f);
        label.RectTransform.AnchorMax = new Vector2(1f, 1f);
        // Stretched over the canvas, the label is 320 - 90 = 230 wide; moved right by 45, its
        // centre is at 205 and it runs from 90 to 320, clear of the image.
        label.RectTransform.SizeDelta = new Vector2(-90f, 0f);
        label.RectTransform.AnchoredPosition = new Vector2(45f, 0f);
        label.Alignment = TextAnchor.MiddleLeft;
        label.FontSize = 28;
        label.TextValue = "Hello 你好世界";

        var frame = Frame();
        frame = Frame();
        PngFile.Save(frame, Path.Combine(Path.GetTempPath(), "ostra-canvas-text.png"));

        Assert.Equal((ShotWidth, ShotHeight), (frame.Width, frame.Height));
        Assert.Equal((255, 0, 0, 255), frame.PixelAt(40, ShotHeight / 2));
        // The text starts at x 90; "Hello " takes about 90 pixels at 28, the Chinese the rest.
        Assert.InRange(BrightPixels(frame, 90, 170), 60, 4000);
        Assert.InRange(BrightPixels(frame, 180, 310), 100, 6000);
        // Left of the image nothing is bright, which shows that the counts above come from the
        // text and not from the background.
        Assert.Equal(0, BrightPixels(frame, 0, 10));
    }

    [Theory]
    [InlineData(RenderMode.ScreenSpaceOverlay, 20f)]
    [InlineData(RenderMode.ScreenSpaceCamera, 50f)]
    public void Particles_in_a_canvas_draw_over_the_images_before_them_and_under_those_after(RenderMode mode, float size)
    {
        // A red panel, sparks at its centre, then a blue strip over the panel's right half: the sparks show green
        // on the left of the centre and blue where the strip covers them.
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.RenderMode = mode;
        canvas.WorldCamera = Camera;
        Camera.FarClipPlane = 1000f; // a camera canvas stands 100 units in front of its camera
        Panel(canvas, "Panel", Color.Red, new Vector2(60f, 40f), Vector2.Zero);
        var sparks = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        // With no speed and no emission shape the sparks stay piled up at the centre, and a
        // lifetime of 10 seconds keeps them there for the frames drawn.
        sparks.Transform.SetParent(canvas.Transform, false);
        (sparks.Main.StartSpeed, sparks.Main.StartSize, sparks.Main.StartLifetime, sparks.ShapeModule.Enabled) = (0f, size, 10f, false);
        sparks.Emission.RateOverTime = 30f;
        sparks.SceneObject.AddComponent<ParticleSystemRenderer>().SharedMaterial = Unlit(Color.Green);
        // Added after the sparks, so it must cover them. It is 20 wide and centred 15 to the
        // right, which makes it run from 5 to 25 right of the centre.
        Panel(canvas, "Strip", Color.Blue, new Vector2(20f, 40f), new Vector2(15f, 0f));

        Frame();
        var frame = Frame();
        SaveShot(frame, $"canvas-particles-{mode}.png");

        // Separates a system that never emitted from sparks that were emitted but drawn in the
        // wrong order.
        Assert.True(sparks.ParticleCount > 0);
        var (centreX, centreY) = (GlDisplay.Width / 2, GlDisplay.Height / 2);
        // Three left of the centre is on the sparks but not the strip, ten right is on the strip,
        // and 25 left is on the panel, which reaches to 30, but beyond the sparks.
        Assert.Equal((0, 255, 0, 255), frame.PixelAt(centreX - 3, centreY));
        Assert.Equal((0, 0, 255, 255), frame.PixelAt(centreX + 10, centreY));
        Assert.Equal((255, 0, 0, 255), frame.PixelAt(centreX - 25, centreY));
    }

    /// <summary>
    /// Leaves the anchors at their defaults, so the position counts from the centre of the canvas.
    /// </summary>
    private static void Panel(Canvas canvas, string name, Color color, Vector2 size, Vector2 at)
    {
        var image = new SceneObject(name).AddComponent<Image>();
        image.Transform.SetParent(canvas.Transform, false);
        image.Color = color;
        image.RectTransform.SizeDelta = size;
        image.RectTransform.AnchoredPosition = at;
    }

    /// <summary>
    /// Counts over the full height, from fromX up to but not including toX. All three channels must
    /// pass 200, so the pure red image never counts as text.
    /// </summary>
    private static int BrightPixels(FrameImage frame, int fromX, int toX)
    {
        var count = 0;
        for (var y = 0; y < frame.Height; y++)
        {
            for (var x = fromX; x < toX; x++)
            {
                var (r, g, b, _) = frame.PixelAt(x, y);
                if (r > 200 && g > 200 && b > 200)
                    count++;
            }
        }
        return count;
    }
}
