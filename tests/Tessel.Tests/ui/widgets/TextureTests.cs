/*
 * Checks UITexture's loading, emulated image types and tweens, and the camera capture of
 * UIScreenshot. The constructor ships one bundle with two textures and a text asset, then starts
 * AssetsMgr, the canvas and the tweens. Whether OpenBundle ran before SetTexture decides which
 * path is tested: from an open bundle a texture shows within the call, otherwise it arrives after
 * some steps.
 */
using OstraEngine;
using SkiaSharp;
using Tessel.Asset;
using Tessel.Tests.assets;
using Tessel.UGUI;

namespace Tessel.Tests.UI;

public class TextureTests : AssetTest
{
    private readonly Canvas canvas;

    public TextureTests()
    {
        LogMgr.logLevel = LogMgr.LogLevel.W;
        WriteShippedList("""{"Assets": {"ui/tex": {"siz": 1}}}""");
        var path = Path.Combine(StreamingRoot, "ui/tex");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Map is 50 by 50, the size behind the expected UV numbers below; Note exists but is text,
        // for the load that yields no texture.
        File.WriteAllBytes(path, BundleBytes("ui/tex", [("Map", "texture", Png(50, 50)), ("Sky", "texture", Png(20, 10)), ("Note", "text", [1])]));
        var manager = new SceneObject("AssetsMgr").AddComponent<AssetsMgr>();
        StepUntil(() => manager.IsStarted, what: "the start-up");
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        Tessel.Tween.TqTween.Init();
    }

    private static byte[] Png(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    private UITexture Widget(float width = 200f, float height = 100f)
    {
        var obj = new SceneObject("Tex");
        var rect = obj.AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform, false);
        rect.SizeDelta = new Vector2(width, height);
        return obj.AddComponent<UITexture>();
    }

    /// <summary>
    /// Loading Map opens the bundle that also holds the other assets, so later requests need not
    /// wait for the file.
    /// </summary>
    private void OpenBundle()
    {
        var done = false;
        AssetsMgr.A!.LoadAsync(typeof(Texture), "UI/Tex/Map", LoadMethod.Default, (_, _, _) => done = true, null);
        StepUntil(() => done, what: "the texture bundle");
    }

    [Fact]
    public void Of_two_requests_in_a_row_only_the_later_texture_is_shown()
    {
        var widget = Widget();

        // The bundle is still closed, so this request is pending when the next one replaces it.
        // The ten extra steps below give a late Map the chance to overwrite Sky, which must not
        // happen.
        widget.SetTexture("UI/Tex/Map");
        widget.SetTexture("UI/Tex/Sky");
        StepUntil(() => widget.mainTexture is not null, what: "the texture");
        Step(10);

        Assert.Equal("Sky", widget.mainTexture!.Name);
    }

    [Fact]
    public void A_texture_of_an_open_bundle_shows_at_once_and_an_empty_path_removes_it()
    {
        OpenBundle();
        var widget = Widget();

        widget.SetTexture("UI/Tex/Map");
        Assert.Equal("Map", widget.mainTexture?.Name);

        widget.SetTexture("");
        Assert.Null(widget.mainTexture);
    }

    [Fact]
    public void A_load_that_brings_no_texture_is_warned_about()
    {
        OpenBundle();
        var widget = Widget();

        widget.SetTexture("UI/Tex/Note");
        StepUntil(() => Lines(LogLevel.Warning).Any(l => l.StartsWith("Load <Texture>")), what: "the warning");

        Assert.Null(widget.mainTexture);
        Assert.Contains("Load <Texture> Fail! path = \"UI/Tex/Note\"", Lines(LogLevel.Warning));
    }

    /// <summary>
    /// Tiled divides the widget size by the 50 pixel texture: 200 / 50 = 4 and 100 / 50 = 2. Filled
    /// caps that ratio at 1 and places the remainder by the pivot: a width of 25 gives 0.5, and
    /// pivot 1 puts x at 1 * (1 - 0.5) = 0.5, while pivot 0.5 puts it at 0.25.
    /// </summary>
    [Theory]
    [InlineData(Image.ImageType.Tiled, 200f, 100f, 0.5f, 0f, 0f, 4f, 2f)]
    [InlineData(Image.ImageType.Filled, 200f, 100f, 0.5f, 0f, 0f, 1f, 1f)]
    [InlineData(Image.ImageType.Filled, 25f, 50f, 1f, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(Image.ImageType.Filled, 25f, 25f, 0.5f, 0.25f, 0.25f, 0.5f, 0.5f)]
    public void The_emulated_image_types_set_the_uv_rectangle_for_the_textures_pixels(
        Image.ImageType type, float width, float height, float pivotX, float x, float y, float w, float h)
    {
        OpenBundle();
        var widget = Widget(10f, 10f);
        widget.SetTexture("UI/Tex/Map");
        widget.RectTransform.Pivot = new Vector2(pivotX, 0.5f);
        widget.type = type;
        // Setting the type alone leaves the full rectangle, although 10 / 50 would give 0.2; it is
        // the resize below that applies the type.
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), widget.UvRect);

        widget.RectTransform.SizeDelta = new Vector2(width, height);

        Assert.Equal(new Rect(x, y, w, h), widget.UvRect);
    }

    [Fact]
    public void An_alpha_tween_from_a_source_starts_at_that_alpha_and_other_types_give_none()
    {
        var widget = Widget();

        // The start alpha is applied within the call, before any step.
        var tweener = widget.Tween(0.2f, 1f, 0.5f)!;
        Assert.Equal(0.2f, widget.Color.A, 4);
        Step(20);

        Assert.Equal(1f, widget.Color.A, 4);
        Assert.Same(widget, tweener.tag);
        Assert.Null(widget.Tween(null, "x", 1f));
        // A Vector2 target moves the UV offset, and a null source is accepted.
        Assert.NotNull(widget.Tween(null, new Vector2(0.5f, 0f), 0.1f));
        Step(5);
        Assert.Equal(new Vector2(0.5f, 0f), widget.GetUVOffset());
    }

    [Fact]
    public void A_screenshot_ignores_other_cameras_and_captures_the_main_one_once_per_enabling()
    {
        var other = new SceneObject("Other").AddComponent<Camera>();
        var main = new SceneObject("Main") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        var obj = new SceneObject("Shot");
        obj.AddComponent<RectTransform>().SetParent(canvas.Transform, false);
        var shot = obj.AddComponent<UIScreenshot>();
        // Until a capture exists the widget is fully transparent; the capture turns it white.
        Assert.Equal(0f, shot.Color.A);

        other.Render();
        Assert.Null(shot.Texture);
        main.Render();
        var first = shot.Texture;
        Assert.NotNull(first);
        Assert.Equal((main.PixelWidth, main.PixelHeight), (first!.Width, first.Height));
        Assert.Equal(Color.White, shot.Color);
        main.Render();
        Assert.Same(first, shot.Texture);

        // After disabling and a step, the captured texture is destroyed, so nobody may keep it.
        // Enabling again allows one new capture at the next render of the main camera.
        obj.SetActive(false);
        Step();
        Assert.True(first.IsDestroyed);
        obj.SetActive(true);
        main.Render();
        Assert.NotSame(first, shot.Texture);
    }
}
