/*
 * Runs three scenes one after another, each on a freshly booted silent engine with a manual clock,
 * and resets the engine after each so that the next boot starts without the last scene. The still
 * window is measured in Run itself; scrolling and omitting have helpers that boot, build, time and
 * reset on their own. Frames are driven by local functions that advance the clock by a sixtieth of
 * a second and run the engine once, so real time never decides what a frame does.
 */
using OstraEngine;
using Tessel.UGUI;

namespace Tessel.Benchmarks;

/// <summary>
/// A still window of 500 widgets, each a sliced image of one atlas with a label of one font, under an event system
/// with the mouse resting on it: the time and bytes of an idle frame, and the draw calls it makes. Then the time of a
/// frame that scrolls a loop grid of 100,000 items by one line, against one of 100; and the time to give a small label
/// that omits its overflow a text of 2,600 characters.
/// </summary>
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
        // A border of 8 on each side of the 32-pixel sprite leaves a 16-pixel centre to stretch.
        var frame = atlas.Add("frame", new Rect(0f, 0f, 32f, 32f), new Vector4(8f, 8f, 8f, 8f));
        var window = new SceneObject("Window").AddComponent<RectTransform>();
        window.SetParent(canvas.Transform, false);
        // Anchors at opposite corners with no extra size stretch the window over the whole canvas.
        window.AnchorMin = Vector2.Zero;
        window.AnchorMax = Vector2.One;
        window.SizeDelta = Vector2.Zero;
        for (var i = 0; i < Columns * Rows; i++)
            Widget(window, frame, i);
        // Moved once, before any frame, so the pointer is somewhere over the canvas yet no
        // measured frame has new mouse input.
        Engine.InputFeed.MouseMoved(300f, 300f);

        void Frame()
        {
            clock.Advance(1.0 / 60.0);
            Engine.RunFrame();
        }

        // The first frames build layout and meshes, which an idle frame must not be charged for.
        for (var i = 0; i < 3; i++)
            Frame();
        report.Figure("ui.idle.ms", BenchReport.MedianMilliseconds(Frame, runs: 101), "ms");
        report.Figure("ui.idle.bytes", BenchReport.AllocatedBytes(Frame), "bytes");
        // Holds the count of the last idle frame, so it is read before the reset.
        report.Figure("ui.batches", Canvas.DrawCallsLastFrame, "draws");
        Engine.Reset();
        var many = ScrollingMilliseconds(100_000);
        var few = ScrollingMilliseconds(100);
        // Near 1 when a scrolled frame costs the same whatever the length of the list; it grows if
        // work depends on the item count.
        report.Figure("ui.list.ratio", many / few, "x");
        report.Figure("ui.omit.ms", OmittingMilliseconds(), "ms");
    }

    // A label 120 wide that omits its overflow is given, in turn, one of two texts of 2,600 characters.
    private static double OmittingMilliseconds()
    {
        var clock = new ManualClock();
        Engine.Boot(EngineDevices.Silent(new StoragePaths(Path.Combine(Path.GetTempPath(), "tessel-bench"), AppContext.BaseDirectory), clock));
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var label = new SceneObject("Label").AddComponent<UILabel>();
        label.Transform.SetParent(canvas.Transform, false);
        label.RectTransform.SizeDelta = new Vector2(120f, 24f);
        label.FontSize = 16;
        label.omit = true;
        // One copy more than fits is joined and then cut: the 45-character line is repeated 58
        // times for 2,610 characters, the 13-character one 201 times for 2,613, and both end at
        // 2,600.
        string[] texts = [.. new[] { "The quick brown fox jumps over the lazy dog. ", "敏捷的棕色狐狸跳过了懒狗。" }
            .Select(static line => string.Concat(Enumerable.Repeat(line, 2_600 / line.Length + 1))[..2_600])];
        var turn = 0;
        // Alternating the texts makes each assignment a real change. Five warm-up calls come
        // first, so of the 31 timed ones 16 set the second text and 15 the first.
        var ms = BenchReport.MedianMilliseconds(() => label.text = texts[turn++ % 2], runs: 31);
        Engine.Reset();
        return ms;
    }

    // A vertical scroll view five lines high over a two-column loop grid whose items are an image and a label; every
    // measured frame moves the view by one line, forward and back over the first 40 lines.
    private static double ScrollingMilliseconds(int items)
    {
        const float line = 40f;
        var clock = new ManualClock();
        Engine.Boot(EngineDevices.Silent(new StoragePaths(Path.Combine(Path.GetTempPath(), "tessel-bench"), AppContext.BaseDirectory), clock));
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var scrollRect = new SceneObject("Scroll").AddComponent<RectTransform>();
        scrollRect.SetParent(canvas.Transform, false);
        scrollRect.SizeDelta = new Vector2(400f, 5f * line);
        var scroll = scrollRect.SceneObject.AddComponent<BenchScroll>();
        scroll.Horizontal = false;
        // Unrestricted movement keeps the view from pulling the grid back towards its bounds, so
        // it stays where the frame puts it.
        scroll.Movement = ScrollRect.MovementType.Unrestricted;
        var gridObj = new SceneObject("Grid");
        // The grid stays inactive until its template, cell size, columns and callback are set, so
        // it does not start on a half-made setup.
        gridObj.SetActive(false);
        var gridRect = gridObj.AddComponent<RectTransform>();
        gridRect.SetParent(scrollRect, false);
        gridRect.SizeDelta = scrollRect.SizeDelta;
        // With the pivot on the top edge, a change of height extends the grid downwards, and a
        // positive y moves it up to show later lines.
        gridRect.Pivot = new Vector2(0.5f, 1f);
        scroll.Content = gridRect;
        var template = new SceneObject("Item");
        template.AddComponent<RectTransform>().SetParent(gridRect, false);
        template.AddComponent<Image>();
        var text = new SceneObject("Label").AddComponent<Text>();
        text.Transform.SetParent(template.Transform, false);
        text.FontSize = 12;
        var grid = gridObj.AddComponent<UILoopGrid>();
        grid.m_Template = template;
        grid.CellSize = new Vector2(200f, line);
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        // Takes ready-made strings, so formatting them adds neither time nor garbage to the
        // measured frames.
        grid.onItemUpdate += static (item, index) => item.GetComponentInChildren<Text>()!.TextValue = Labels[index % Labels.Length];
        gridObj.SetActive(true);
        Engine.RunFrame();
        grid.SetTotalItem(items, false);
        var at = 0;
        var step = 1;

        void Frame()
        {
            // Turns round before leaving 0 to 40, so each frame still moves exactly one line: at
            // 40 the next step would be 41, so the view goes to 39, and at 0 it goes to 1.
            if (at + step is < 0 or > 40)
                step = -step;
            at += step;
            scroll.MoveTo(new Vector2(0f, at * line));
            clock.Advance(1.0 / 60.0);
            Engine.RunFrame();
        }

        // Lets the grid create its items and settle before the timing, which adds five warm-up
        // frames of its own.
        for (var i = 0; i < 10; i++)
            Frame();
        var ms = BenchReport.MedianMilliseconds(Frame, runs: 201);
        Engine.Reset();
        return ms;
    }

    private static readonly string[] Labels = [.. Enumerable.Range(0, 64).Select(static i => "Item " + i)];

    /// <summary>
    /// Exists only to reach the scroll view's inherited content setter, moving the content without
    /// simulated dragging.
    /// </summary>
    private sealed class BenchScroll : ScrollRect
    {
        public void MoveTo(Vector2 position) => SetContentAnchoredPosition(position);
    }

    private static void Widget(RectTransform window, Sprite frame, int index)
    {
        var image = new SceneObject("Widget" + index).AddComponent<Image>();
        image.Transform.SetParent(window, false);
        image.Sprite = frame;
        image.Type = Image.ImageType.Sliced;
        var rect = image.RectTransform;
        // Anchor and pivot are both the window's top left corner, so x grows to the right and y is
        // negative going down.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(48f, 30f);
        // Widget 27 is in column 2 of row 1, at x 4 + 102 = 106 and y -4 - 35 = -39. The last
        // widget ends at 1276 by 699, inside the 1280 by 720 reference.
        rect.AnchoredPosition = new Vector2(4f + (index % Columns * 51f), -4f - (index / Columns * 35f));
        var label = new SceneObject("Label").AddComponent<Text>();
        label.Transform.SetParent(rect, false);
        label.RectTransform.AnchorMin = Vector2.Zero;
        label.RectTransform.AnchorMax = Vector2.One;
        label.RectTransform.SizeDelta = Vector2.Zero;
        label.Alignment = TextAnchor.MiddleCenter;
        label.FontSize = 12;
        // Odd widgets mix Chinese characters into the labels, so the one font has to serve both
        // scripts in the same window.
        label.TextValue = index % 2 == 0 ? "Item " + index : "物品" + index;
    }
}
