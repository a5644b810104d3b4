/*
 * Sends mouse input through the engine's feed to widgets on a canvas and checks who gets the
 * click, what a drag leaves behind and when scrolling is reported. The raycaster and the event
 * system set up in the constructor carry the input from the feed to the widgets. Widgets made by
 * the box helper share one spot, so their order under the parent decides which is hit first. Input
 * is spread over frames, with a step after each change. The scroll test sets the position directly
 * and needs no pointer.
 */
using OstraEngine;
using Tessel.UGUI;
using UIEvent = Tessel.UGUI.UIEvent;

namespace Tessel.Tests.UI;

public class PointerWidgetTests : ClientTest
{
    private readonly Canvas canvas;
    private readonly EventSystem system;

    public PointerWidgetTests()
    {
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        system = new SceneObject("Events").AddComponent<EventSystem>();
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>
    /// The image gives the widget a surface for the raycast, and a later box under the same parent
    /// covers an earlier one. When T is Image the lookup returns the one just added; other types
    /// are added beside it.
    /// </summary>
    private T Box<T>(string name, Transform parent, float size = 100f)
        where T : Component
    {
        var image = new SceneObject(name).AddComponent<Image>();
        image.Transform.SetParent(parent, false);
        image.RectTransform.SizeDelta = new Vector2(size, size);
        image.RectTransform.Position = new Vector3(200f, 200f, 0f);
        return image.SceneObject.GetComponent<T>() ?? image.SceneObject.AddComponent<T>();
    }

    /// <summary>
    /// Move, press and release each get a frame of their own, so that the event system sees them as
    /// separate states.
    /// </summary>
    private void Click(float x, float y)
    {
        Engine.InputFeed.MouseMoved(x, y);
        Step();
        Engine.InputFeed.MouseButton(0, true);
        Step();
        Engine.InputFeed.MouseButton(0, false);
        Step();
    }

    [Fact]
    public void A_pass_through_button_clicks_itself_and_once_what_lies_below()
    {
        var below = Box<UIButton>("Below", canvas.Transform);
        var belowClicks = 0;
        below.OnClick.AddListener(() => belowClicks++);
        // Made after the other button, so it lies on top and takes the raycast first.
        var over = Box<UITransmissionClick>("Over", canvas.Transform);
        var overClicks = 0;
        over.OnClick.AddListener(() => overClicks++);
        Step();

        Click(200f, 200f);

        Assert.Equal(1, overClicks);
        Assert.Equal(1, belowClicks);
    }

    [Fact]
    public void Two_pass_through_buttons_over_each_other_pass_a_click_on_without_end()
    {
        var first = Box<UITransmissionClick>("First", canvas.Transform);
        var second = Box<UITransmissionClick>("Second", canvas.Transform);
        // A child of the top button, which its click would reach again through the child.
        Box<Image>("Child", second.Transform, 50f);
        var clicks = new List<string>();
        first.OnClick.AddListener(() => clicks.Add("first"));
        second.OnClick.AddListener(() => clicks.Add("second"));
        Step();

        Click(200f, 200f);

        // The top button comes first, and a list of just two entries proves that neither was
        // clicked again by the passing on.
        Assert.Equal(["second", "first"], clicks);
    }

    [Fact]
    public void The_last_dragged_widget_is_forgotten_when_its_window_goes()
    {
        var dragged = Box<UIDragged>("Item", canvas.Transform);
        UIDragged? seen = null;
        // Reads the static field inside the callback, which shows that the widget is still the
        // current one while the end of the drag is being reported.
        dragged.onEndDrag = () => seen = UIDragged.current;
        Step();
        Engine.InputFeed.MouseMoved(200f, 200f);
        Step();
        Engine.InputFeed.MouseButton(0, true);
        Step();
        // Moving 60 units with the button held turns the press into a drag.
        Engine.InputFeed.MouseMoved(260f, 200f);
        Step();
        Engine.InputFeed.MouseButton(0, false);
        Step();
        Assert.Same(dragged, seen);

        EngineObject.Destroy(dragged.SceneObject);
        Step();

        // Both fields are static and outlive the widget, so they have to be cleared when it is
        // destroyed, or they would keep pointing at a dead object.
        Assert.Null(UIDragged.current);
        Assert.Null(UIDragged.eventData);
    }

    [Fact]
    public void A_dragged_clone_goes_at_the_end_even_when_the_widget_was_switched_off_midway()
    {
        var dragged = Box<UIDragged>("Item", canvas.Transform);
        dragged.cloneOnDrag = true;
        // With cloning on, what follows the pointer is a copy made from this template, and the
        // widget itself stays where it is.
        dragged.target = SceneObject.CreateTemplate("Ghost");
        dragged.target.AddComponent<RectTransform>();
        var ended = 0;
        dragged.onEndDrag = () => ended++;
        Step();

        Engine.InputFeed.MouseMoved(200f, 200f);
        Step();
        Engine.InputFeed.MouseButton(0, true);
        Step();
        Engine.InputFeed.MouseMoved(260f, 200f);
        Step();
        var ghost = dragged.DraggingObject!;
        Assert.NotSame(dragged.SceneObject, ghost);
        // The ghost hangs under the pointer, so it must let raycasts through, or it would hide
        // whatever the user wants to drop on.
        Assert.False(ghost.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        // Switching the widget off in mid-drag suppresses the end callback, which is why the count
        // stays at 0, but the ghost still has to be removed on release.
        dragged.Interactable = false;
        Engine.InputFeed.MouseButton(0, false);
        Step();

        // An engine object converts to false once it is destroyed, although the C# reference is
        // not null.
        Assert.False(ghost);
        Assert.Equal(0, ended);
    }

    [Fact]
    public void A_tiny_content_move_is_dropped_and_not_reported()
    {
        var view = new SceneObject("View").AddComponent<RectTransform>();
        view.SetParent(canvas.Transform, false);
        view.SizeDelta = new Vector2(100f, 100f);
        var window = view.SceneObject.AddComponent<UIWindow>();
        var scroll = view.SceneObject.AddComponent<UIScrollView>();
        var content = new SceneObject("Content").AddComponent<RectTransform>();
        content.SetParent(view, false);
        content.SizeDelta = new Vector2(100f, 500f);
        scroll.Content = content;
        scroll.Horizontal = false;
        var reported = 0;
        scroll.OnValueChanged.AddListener(_ => reported++);
        Step();
        var before = content.AnchoredPosition;

        // Content of 500 in a view of 100 leaves 400 units to scroll, so a change of 0.000001
        // would move it by only 0.0004 units.
        scroll.SetNormalizedPosition(new Vector2(0f, scroll.GetNormalizedPosition().Y - 0.000001f));

        Assert.Equal(before, content.AnchoredPosition);
        Assert.Equal(0, reported);
        // The counter-check: a real jump moves the content, and the count of 1 shows that the tiny
        // move before it added nothing.
        scroll.SetNormalizedPosition(new Vector2(0f, 1f));
        Assert.NotEqual(before, content.AnchoredPosition);
        Assert.Equal(1, reported);
    }
}
