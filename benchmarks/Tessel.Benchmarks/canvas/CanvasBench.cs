using OstraEngine;

namespace Tessel.Benchmarks;

/// <summary>
/// A still window of 500 widgets, each a sliced image of one atlas with a label of one font, under an event system
/// with the mouse resting on it: the time and bytes of an idle frame, and the draw calls it makes.
/// </summary>
// TODO: ui.list.ratio, scrolling a loop grid of 100,000 items against one of 100, once the loop grid stands on the
// scroll view.
public sealed class CanvasBench : IBench
{
    private const int Columns = 25;
    private const int Rows = 20;

    public string Name => "ui";

    public void Run(BenchReport report)
    {
        var clock = new ManualClock();
        Engine.Boot(EngineDevices.Silent(new StoragePaths(Path.Combine(Path.GetTempPath(), "tessel-bench"), AppContext.BaseDirectory), clock));
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        new SceneObject("Events").AddComponent<EventSystem>();
        var atlas = new SpriteAtlas(new Texture2D(64, 64) { Name = "Widgets" });
        var frame = atlas.Add("frame", new Rect(0f, 0f, 32f, 32f), new Vector4(8f, 8f, 8f, 8f));
        var window = new SceneObject("Window").AddComponent<RectTransform>();
        window.SetParent(canvas.Transform, false);
        window.AnchorMin = Vector2.Zero;
        window.AnchorMax = Vector2.One;
        window.SizeDelta = Vector2.Zero;
        for (var i = 0; i < Columns * Rows; i++)
            Widget(window, frame, i);
        Engine.InputFeed.MouseMoved(300f, 300f);

        void Frame()
        {
            clock.Advance(1.0 / 60.0);
            Engine.RunFrame();
        }

        for (var i = 0; i < 3; i++)
            Frame();
        report.Figure("ui.idle.ms", BenchReport.MedianMilliseconds(Frame, runs: 101), "ms");
        report.Figure("ui.idle.bytes", BenchReport.AllocatedBytes(Frame), "bytes");
        report.Figure("ui.batches", Canvas.DrawCallsLastFrame, "draws");
        Engine.Reset();
    }

    private static void Widget(RectTransform window, Sprite frame, int index)
    {
        var image = new SceneObject("Widget" + index).AddComponent<Image>();
        image.Transform.SetParent(window, false);
        image.Sprite = frame;
        image.Type = Image.ImageType.Sliced;
        var rect = image.RectTransform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(48f, 30f);
        rect.AnchoredPosition = new Vector2(4f + (index % Columns * 51f), -4f - (index / Columns * 35f));
        var label = new SceneObject("Label").AddComponent<Text>();
        label.Transform.SetParent(rect, false);
        label.RectTransform.AnchorMin = Vector2.Zero;
        label.RectTransform.AnchorMax = Vector2.One;
        label.RectTransform.SizeDelta = Vector2.Zero;
        label.Alignment = TextAnchor.MiddleCenter;
        label.FontSize = 12;
        label.TextValue = index % 2 == 0 ? "Item " + index : "物品" + index;
    }
}
