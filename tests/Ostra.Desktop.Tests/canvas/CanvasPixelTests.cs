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
        image.RectTransform.AnchoredPosition = new Vector2(40f, 0f);
        var label = new SceneObject("Label").AddComponent<Text>();
        label.Transform.SetParent(canvas.Transform, false);
        label.RectTransform.AnchorMin = new Vector2(0f, 0f);
        label.RectTransform.AnchorMax = new Vector2(1f, 1f);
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
        Assert.Equal(0, BrightPixels(frame, 0, 10));
    }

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
