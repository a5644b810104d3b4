/*
 * Checks how a vertical scroll view moves its content under wheel, drag and inertia. The
 * constructor builds a 100 by 100 view centred at (400, 300) with content 300 high, and the tests
 * feed input there, step the engine and read the content's anchored position.
 */
namespace OstraEngine.Tests;

public sealed class ScrollRectTests : EngineTest
{
    private readonly ScrollRect scroll;
    private readonly RectTransform content;

    public ScrollRectTests()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        new SceneObject("Events").AddComponent<EventSystem>();
        Canvas.ForceUpdateCanvases();
        var view = new SceneObject("View").AddComponent<Image>();
        view.Transform.SetParent(canvas.Transform, false);
        view.RectTransform.SizeDelta = new Vector2(100f, 100f);
        view.RectTransform.Position = new Vector3(400f, 300f, 0f);
        view.SceneObject.AddComponent<RectMask>();
        scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        content = new SceneObject("Content").AddComponent<RectTransform>();
        content.SetParent(view.Transform, false);
        // Anchor and pivot both sit at the top edge, so an anchored y of 0 means scrolled to the
        // top and grows as the content moves up.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(100f, 300f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        Step();
    }

    private void Wheel(float y)
    {
        // The wheel goes to what is under the mouse, so the pointer is first put at the view's
        // centre.
        Engine.InputFeed.MouseMoved(400f, 300f);
        Engine.InputFeed.MouseWheel(0f, y);
        Step();
    }

    [Fact]
    public void The_wheel_scrolls_a_clamped_view_no_further_than_its_content()
    {
        scroll.Movement = ScrollRect.MovementType.Clamped;

        // 300 of content in a view of 100 travel 200 at most.
        Wheel(-500f);
        // 500 is cut to the 200 of travel, which is the bottom, where the normalized position is
        // 0.
        Assert.Equal(200f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);

        // A positive wheel scrolls back towards the top: 200 - 50 = 150.
        Wheel(50f);
        Assert.Equal(150f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_flung_view_glides_on_slowing_down_and_an_overstretched_one_springs_back()
    {
        Engine.InputFeed.MouseMoved(400f, 300f);
        Engine.InputFeed.MouseButton(0, true);
        Step();
        // Four moves of 10 pixels in separate steps give the view a speed to keep after release.
        for (var y = 310f; y <= 340f; y += 10f)
        {
            Engine.InputFeed.MouseMoved(400f, y);
            Step();
        }
        Engine.InputFeed.MouseButton(0, false);
        Step();
        var released = content.AnchoredPosition.Y;
        var speed = scroll.Velocity.Y;
        Step();

        Assert.True(content.AnchoredPosition.Y > released);
        // The speed may only fall after the release, but must not have stopped within one step.
        Assert.InRange(scroll.Velocity.Y, 1f, speed);

        // Pulled past the top, the elastic edge brings it back to rest at 0.
        scroll.Velocity = Vector2.Zero;
        // A negative y leaves a gap above the content, which the clamped mode would not allow.
        content.AnchoredPosition = new Vector2(0f, -40f);
        Step(60);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
    }
}
