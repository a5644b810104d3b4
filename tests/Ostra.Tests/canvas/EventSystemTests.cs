/*
 * Checks which objects the event system notifies of pointer, drag, scroll and selection events,
 * and in what order. Small recorder behaviours append a line to one shared log, or store what they
 * saw, and the tests compare that with the expected sequence. Most tests place boxes on the canvas
 * and feed a whole click or drag through Click; one calls ExecuteEvents directly. Since exact
 * sequences are compared, an added, missing or reordered event fails the test.
 */
namespace OstraEngine.Tests;

public sealed class EventSystemTests : EngineTest
{
    /// <summary>
    /// Static because the recorders are nested components with no reference to the test instance.
    /// The constructor clears it, as xUnit creates a new instance for each test and lines would
    /// otherwise carry over.
    /// </summary>
    private static readonly List<string> log = [];
    private readonly Canvas canvas;
    private readonly EventSystem system;

    public EventSystemTests()
    {
        log.Clear();
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        system = new SceneObject("Events").AddComponent<EventSystem>();
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>
    /// Lines start with the object's name, so two recorders on one object write identical lines.
    /// Only the down event adds the pointer id, which the tests expect to be -1 for this mouse
    /// button.
    /// </summary>
    private class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public void OnPointerEnter(PointerEventData eventData) => log.Add($"{Name} enter");

        public void OnPointerExit(PointerEventData eventData) => log.Add($"{Name} exit");

        public void OnPointerDown(PointerEventData eventData) => log.Add($"{Name} down {eventData.PointerId}");

        public void OnPointerUp(PointerEventData eventData) => log.Add($"{Name} up");

        public void OnPointerClick(PointerEventData eventData) => log.Add($"{Name} click");
    }

    private sealed class DragRecorder : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        /// <summary>
        /// When set, the first drag event clears PointerDrag, which takes the drag away from the
        /// event system in the middle of the gesture.
        /// </summary>
        public bool DropTheDrag;

        public void OnInitializePotentialDrag(PointerEventData eventData) => log.Add($"{Name} potential drag");

        public void OnBeginDrag(PointerEventData eventData) => log.Add($"{Name} begin drag");

        public void OnDrag(PointerEventData eventData)
        {
            log.Add($"{Name} drag");
            if (DropTheDrag)
                eventData.PointerDrag = null;
        }

        public void OnEndDrag(PointerEventData eventData) => log.Add($"{Name} end drag");

        public void OnDrop(PointerEventData eventData) => log.Add($"{Name} drop");
    }

    /// <summary>An image of 100 x 100 centred at (x, y) in screen pixels.</summary>
    private Image Box(string name, float x, float y, Transform? parent = null)
    {
        var image = new SceneObject(name).AddComponent<Image>();
        // Parenting comes before positioning, so that the position set next is the final one in
        // screen pixels even under another box.
        image.Transform.SetParent(parent ?? canvas.Transform, worldPositionStays: false);
        image.RectTransform.Position = new Vector3(x, y, 0f);
        return image;
    }

    /// <summary>
    /// Presses and releases at (x, y), with a horizontal move in between unless dragTo is NaN, the
    /// default. The first step lets objects just created settle before the input; the move and the
    /// press then arrive together in one step.
    /// </summary>
    private void Click(float x, float y, float dragTo = float.NaN)
    {
        Step();
        Engine.InputFeed.MouseMoved(x, y);
        Engine.InputFeed.MouseButton(0, true);
        Step();
        if (!float.IsNaN(dragTo))
        {
            Engine.InputFeed.MouseMoved(dragTo, y);
            Step();
        }
        Engine.InputFeed.MouseButton(0, false);
        Step();
    }

    [Fact]
    public void A_click_goes_to_the_front_graphic_and_upwards_to_the_first_enabled_handler()
    {
        var back = Box("Back", 200f, 200f);
        back.SceneObject.AddComponent<Recorder>();
        var panel = Box("Panel", 200f, 200f);
        panel.SceneObject.AddComponent<Recorder>();
        panel.SceneObject.AddComponent<Recorder>();
        var front = Box("Front", 200f, 200f, panel.Transform);
        // The front box is hit first, but its only recorder is disabled, so the events climb to
        // the panel. Both recorders there are called, hence the doubled lines, while the covered
        // back box hears nothing.
        front.SceneObject.AddComponent<Recorder>().Enabled = false;

        Click(200f, 200f);

        Assert.Equal(["Panel enter", "Panel enter", "Panel down -1", "Panel down -1", "Panel up", "Panel up", "Panel click", "Panel click"], log);
    }

    [Fact]
    public void A_drag_by_the_pressed_object_keeps_the_click_in_the_set_order()
    {
        var box = Box("Box", 200f, 200f);
        box.SceneObject.AddComponent<Recorder>();
        box.SceneObject.AddComponent<DragRecorder>();

        // The 30 pixel move is enough to start a drag. Begin and first drag fall in the same step;
        // on release the click still comes after up, and drop comes before end drag.
        Click(200f, 200f, dragTo: 230f);

        Assert.Equal(["Box enter", "Box down -1", "Box potential drag", "Box begin drag", "Box drag", "Box up", "Box click", "Box drop", "Box end drag"], log);
    }

    [Fact]
    public void A_drag_taken_by_another_object_cancels_the_click()
    {
        var list = Box("List", 200f, 200f);
        list.SceneObject.AddComponent<DragRecorder>();
        var item = Box("Item", 200f, 200f, list.Transform);
        item.SceneObject.AddComponent<Recorder>();

        Click(200f, 200f, dragTo: 230f);

        // The pressed item has no drag handler, so its parent takes the drag. The item then gets
        // its up before the first drag event, and no click follows on release.
        Assert.Equal(["Item enter", "Item down -1", "List potential drag", "List begin drag", "Item up", "List drag", "List drop", "List end drag"], log);
    }

    [Fact]
    public void Clearing_the_drag_object_ends_the_drag_without_an_end_event()
    {
        var box = Box("Box", 200f, 200f);
        box.SceneObject.AddComponent<DragRecorder>().DropTheDrag = true;

        Click(200f, 200f, dragTo: 230f);

        // Once the drag object is cleared, the release brings neither a drop nor an end drag.
        Assert.Equal(["Box potential drag", "Box begin drag", "Box drag"], log);
    }

    [Fact]
    public void Pointers_miss_graphics_outside_their_masks_and_under_groups_that_do_not_block()
    {
        // The mask spans x 150 to 250 and the inner box 190 to 290. A click at 270 is on the box
        // but outside the mask, while 230 is inside both.
        var mask = Box("Mask", 200f, 200f);
        mask.SceneObject.AddComponent<RectMask>();
        mask.RaycastTarget = false;
        Box("Inside", 240f, 200f, mask.Transform).SceneObject.AddComponent<Recorder>();
        var passThrough = Box("Glass", 600f, 200f);
        passThrough.SceneObject.AddComponent<Recorder>();
        // The recorder on this box would log a hit, so the empty log shows that the group lets the
        // pointer through.
        passThrough.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;

        Click(270f, 200f);
        Click(600f, 200f);
        Assert.Empty(log);

        Click(230f, 200f);
        Assert.Equal(["Inside enter", "Inside down -1", "Inside up", "Inside click"], log);
    }

    [Fact]
    public void Fresh_pointer_data_clicks_a_button_and_the_answer_says_whether_it_was_handled()
    {
        var button = Box("Button", 200f, 200f).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var plain = Box("Plain", 500f, 200f);

        // Execute answers true when the object has a handler for the event. The plain box has only
        // an image, so it answers false.
        Assert.True(ExecuteEvents.Execute(button.SceneObject, new PointerEventData(system), ExecuteEvents.PointerClickHandler));
        Assert.False(ExecuteEvents.Execute(plain.SceneObject, new PointerEventData(system), ExecuteEvents.PointerClickHandler));
        // A button that is not interactable ignores the click, so the count stays at 1.
        button.Interactable = false;
        ExecuteEvents.Execute(button.SceneObject, new PointerEventData(system), ExecuteEvents.PointerClickHandler);

        Assert.Equal(1, clicks);
    }

    private sealed class SelectionWatcher : Behaviour, ISelectHandler
    {
        public bool SawChangeUnderWay;

        /// <summary>
        /// The flag has to be read inside the callback: it is true only while the selection is
        /// changing, and the test finds it false again after the click.
        /// </summary>
        public void OnSelect(BaseEventData eventData) => SawChangeUnderWay = eventData.EventSystem!.AlreadySelecting;
    }

    [Fact]
    public void Pressing_a_button_selects_it_and_the_change_is_seen_as_under_way_meanwhile()
    {
        var button = Box("Button", 200f, 200f).SceneObject.AddComponent<Button>();
        var watcher = button.SceneObject.AddComponent<SelectionWatcher>();

        Click(200f, 200f);

        Assert.Same(button.SceneObject, system.CurrentSelectedObject);
        Assert.True(watcher.SawChangeUnderWay);
        Assert.False(system.AlreadySelecting);
        // The tint fades in over a tenth of a second.
        Step(4);
        // The colours are compared exactly, so the fade must have ended by now and not merely come
        // close.
        Assert.Equal(new Color(0.96f, 0.96f, 0.96f, 1f), button.TargetGraphic!.Color);
    }

    [Fact]
    public void The_wheel_scrolls_the_object_under_the_mouse()
    {
        var box = Box("Box", 200f, 200f);
        var scrolls = new List<Vector2>();
        // The recorder writes into the test's own list, which is then read without going back to
        // the component.
        box.SceneObject.AddComponent<ScrollRecorder>().Seen = scrolls;
        Step();
        Engine.InputFeed.MouseMoved(200f, 200f);
        // The wheel is fed in the same step as the move and must reach the box unscaled: 2 in, (0,
        // 2) out.
        Engine.InputFeed.MouseWheel(0f, 2f);
        Step();

        Assert.Equal([new Vector2(0f, 2f)], scrolls);
    }

    private sealed class ScrollRecorder : Behaviour, IScrollHandler
    {
        public List<Vector2> Seen = [];

        public void OnScroll(PointerEventData eventData) => Seen.Add(eventData.ScrollDelta);
    }
}
