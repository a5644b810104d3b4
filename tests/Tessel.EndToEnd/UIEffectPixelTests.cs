using OstraEngine;
using OstraEngine.Desktop;
using Tessel.UGUI;
using Gradient = Tessel.UGUI.Gradient;

namespace Tessel.EndToEnd;

/// <summary>
/// The client's UI effects drawn by the real window: one canvas with a gradient, an outline, a stroke, a grey image, a
/// blurred image, an arc and a tiled image side by side, read back pixel by pixel.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class UIEffectPixelTests : IDisposable
{
    private const int Width = 360;
    private const int Height = 60;
    private const int Cell = 50;

    private readonly SdlWindow window;
    private readonly GlGraphics graphics;
    private readonly ManualClock clock = new();
    private readonly string folder = Directory.CreateTempSubdirectory("tessel-fx-").FullName;
    private Canvas? canvas;

    public UIEffectPixelTests(VirtualDisplay display)
    {
        window = display.OpenWindow("Effects", Width, Height);
        graphics = new GlGraphics(window) { KeepLastFrame = true };
        Engine.Boot(new EngineDevices(window, graphics, new SilentSound(clock), clock, new StoragePaths(Path.Combine(folder, "data"), folder)),
            new EngineSettings());
        foreach (var file in new[] { "Grayscale.glsl", "Blur.glsl", "Stroke.glsl" })
        {
            var shaders = Path.Combine(Root(), "sample", "content", "bundles", "shaders");
            var source = File.ReadAllText(Path.Combine(shaders, file));
            Shader.Register(new Shader(Shader.DeclaredName(source, file), source, include => File.ReadAllText(Path.Combine(shaders, include))));
        }
        new SceneObject("Camera").AddComponent<Camera>().BackgroundColor = Color.Black;
    }

    private static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tessel.slnx")))
            dir = dir.Parent;
        return dir!.FullName;
    }

    /// <summary>An image in cell <paramref name="index"/>, counted from the left, centred in it.</summary>
    private Image Put(int index, Color color, float size = 40f)
    {
        var image = new SceneObject("Cell" + index).AddComponent<Image>();
        image.Transform.SetParent(canvas!.Transform, false);
        image.Color = color;
        image.RectTransform.AnchorMin = image.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        image.RectTransform.SizeDelta = new Vector2(size, size);
        image.RectTransform.AnchoredPosition = new Vector2(Cell * index + Cell / 2f, 0f);
        return image;
    }

    private FrameImage Frame()
    {
        clock.Advance(1.0 / 30.0);
        Engine.RunFrame();
        return graphics.ReadLastFrame();
    }

    // Pixels by canvas position: x from the left, y up from the middle row.
    private static (int R, int G, int B) At(FrameImage frame, int index, int dx, int dy)
    {
        var (r, g, b, _) = frame.PixelAt(Cell * index + Cell / 2 + dx, Height / 2 - dy);
        return (r, g, b);
    }

    [Fact]
    public void Gradient_outline_stroke_grey_blur_arc_and_tiles_are_each_drawn()
    {
        for (var i = 0; i < 20 && (Screen.Width != Width || Screen.Height != Height); i++)
            Frame();
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();

        var gradient = Put(0, Color.White).SceneObject.AddComponent<Gradient>();
        gradient.SetColor(Color.Red, Color.Blue);

        var outline = Put(1, Color.Green, 20f).SceneObject.AddComponent<Outline8>();
        outline.EffectColor = Color.White;
        outline.EffectDistance = new Vector2(6f, 6f);

        var stroked = Put(2, Color.White, 20f);
        stroked.Material = new Material(Shader.Find("UI/Stroke")!);
        stroked.Material.SetFloat("_StrokeWidth", 6f);
        stroked.Material.SetColor("_StrokeColor", Color.Red);
        stroked.SceneObject.AddComponent<Stroke>();

        Put(3, Color.Red).SceneObject.AddComponent<Grayscale>();

        Put(4, Color.Blue).SceneObject.AddComponent<ImageBlur>();

        var arc = Put(5, Color.Yellow).SceneObject.AddComponent<Arc>();
        arc.width = 8f;
        arc.segment = 24;

        var tiles = Put(6, Color.Cyan).SceneObject.AddComponent<ImageRepeat>();
        tiles.size = new Vector2(6f, 6f);
        tiles.m_Spacing = new Vector2(6f, 6f);

        Frame();
        var frame = Frame();
        PngFile.Save(frame, Path.Combine(Path.GetTempPath(), "tessel-ui-effects.png"));

        Assert.Equal((Width, Height), (frame.Width, frame.Height));
        // Gradient: red at the top, blue at the bottom, a mix between.
        var top = At(frame, 0, 0, 18);
        var bottom = At(frame, 0, 0, -18);
        Assert.True(top.R > 200 && top.B < 60 && bottom.B > 200 && bottom.R < 60, $"gradient {top} over {bottom}");
        // Outline: the green square with white around it, beyond its own edge.
        Assert.Equal((0, 255, 0), At(frame, 1, 0, 0));
        Assert.Equal((255, 255, 255), At(frame, 1, 13, 0));
        Assert.Equal((0, 0, 0), At(frame, 1, 19, 0));
        // Stroke: the quad grows by its width and the stroke colour shows round the white middle.
        Assert.Equal((0, 0, 0), At(frame, 2, 19, 0));
        Assert.NotEqual((0, 0, 0), At(frame, 2, 0, 0));
        Assert.True(At(frame, 2, 13, 0).R > 100, $"stroke {At(frame, 2, 13, 0)}");
        // Grey: red keeps only its brightness.
        var grey = At(frame, 3, 0, 0);
        Assert.True(grey.R == grey.G && grey.G == grey.B && grey.R is > 60 and < 90, $"grey {grey}");
        // Blur: the blue image is still drawn in the blur shader.
        Assert.True(At(frame, 4, 0, 0).B > 150, $"blur {At(frame, 4, 0, 0)}");
        // Arc: a ring, open in the middle.
        Assert.Equal((0, 0, 0), At(frame, 5, 0, 0));
        Assert.True(At(frame, 5, 17, 0).R > 200, $"arc {At(frame, 5, 17, 0)}");
        // Tiles: cyan squares with gaps between them across the image.
        var row = Enumerable.Range(-18, 36).Select(dx => At(frame, 6, dx, 0).G > 200).ToList();
        Assert.Contains(true, row);
        Assert.Contains(false, row);
        Assert.True(row.Zip(row.Skip(1)).Count(p => p.First != p.Second) >= 4, "tiles do not alternate");
    }

    public void Dispose()
    {
        Engine.Reset();
        graphics.Dispose();
        window.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
