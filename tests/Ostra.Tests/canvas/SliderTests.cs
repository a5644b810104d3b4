/*
 * Checks a slider from pointer input to reported value and visuals. It builds a 200 pixel wide
 * slider with a fill and a handle, presses at one point, drags to another, and compares the values
 * reported with the anchors that place the two parts.
 */
namespace OstraEngine.Tests;

public sealed class SliderTests : EngineTest
{
    [Fact]
    public void Pressing_and_dragging_along_a_slider_sets_whole_values_and_moves_fill_and_handle()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        new SceneObject("Events").AddComponent<EventSystem>();
        Canvas.ForceUpdateCanvases();
        var background = new SceneObject("Slider").AddComponent<Image>();
        background.Transform.SetParent(canvas.Transform, false);
        background.RectTransform.SizeDelta = new Vector2(200f, 20f);
        background.RectTransform.Position = new Vector3(400f, 300f, 0f);
        var slider = background.SceneObject.AddComponent<Slider>();
        var fill = new SceneObject("Fill").AddComponent<RectTransform>();
        fill.SetParent(background.Transform, false);
        var handle = new SceneObject("Handle").AddComponent<RectTransform>();
        handle.SetParent(background.Transform, false);
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MaxValue = 10f;
        // With a range of 0 to 10 in whole numbers, 0.3 of the way gives 3 and 0.9 gives 9.
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        Step();

        // The slider spans x 300 to 500: 360 is 0.3 of the way, 480 is 0.9.
        Engine.InputFeed.MouseMoved(360f, 300f);
        Engine.InputFeed.MouseButton(0, true);
        Step();
        // The pointer also moves 5 up, which must not affect a horizontal slider.
        Engine.InputFeed.MouseMoved(480f, 305f);
        Step();
        Engine.InputFeed.MouseButton(0, false);
        Step();

        // One report per change: the release adds no third value.
        Assert.Equal([3f, 9f], values);
        Assert.Equal(new Vector2(0.9f, 1f), fill.AnchorMax);
        Assert.Equal(new Vector2(0.9f, 0f), handle.AnchorMin);
    }
}
