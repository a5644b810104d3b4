/*
 * Calls the widgets' pointer handlers directly and checks which events reach the window above
 * them. The constructor puts a recording window on a canvas, and each test widget becomes a child
 * of it. The window logs what it is sent into a list and then raises its own event, which the
 * tests use to check the order against listeners and hooks. Tests that depend on time step frames
 * of a chosen length between the handler calls.
 */
using OstraEngine;
using Tessel.UGUI;
using UIEvent = Tessel.UGUI.UIEvent;

namespace Tessel.Tests.UI;

public class WidgetTests : ClientTest
{
    private readonly RecordingWindow window;

    public WidgetTests()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        window = new SceneObject("Wnd").AddComponent<RecordingWindow>();
        window.Transform.SetParent(canvas.Transform, false);
        new SceneObject("Ticks").AddComponent<TickManager>();
        Tessel.Tween.TqTween.Init();
    }

    /// <summary>
    /// The object is placed under the window before T is added, so T already has the window as an
    /// ancestor when it comes to life.
    /// </summary>
    private T Widget<T>(string name = "Widget")
        where T : Component
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>().SetParent(window.Transform, false);
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Carries no event system, so the handlers have to manage without one.
    /// </summary>
    private static PointerEventData Pointer() => new(null);

    [Fact]
    public void A_button_click_runs_its_listeners_then_its_binding_then_the_hook()
    {
        // Listener, window and hook all write into this one list, so its order is the order in
        // which they ran.
        var order = new List<string>();
        var button = Widget<UIButton>();
        button.OnClick.AddListener(() => order.Add("listener"));
        window.Sent += (e, p, _) => order.Add($"{e}:{p}");
        // The hook is static and assigned, not added, so it replaces one set earlier and is shared
        // by all buttons. It is told which object was clicked.
        UIButton.onButtonClick = o => order.Add("hook:" + o.Name);
        button.SetEvent(TriggerType.PointerClick, UIEvent.Auto, "bag");

        button.OnPointerClick(Pointer());

        Assert.Equal(["listener", "Auto:bag", "hook:Widget"], order);
    }

    [Fact]
    public void A_fresh_binding_is_silent_a_close_binding_needs_no_parameter_and_other_triggers_are_ignored()
    {
        var button = Widget<UIButton>();
        // Neither this click nor the one after the next binding reaches the window: at first
        // nothing is bound, and then only a press is, which a click does not look at.
        button.OnPointerClick(Pointer());
        button.SetEvent(TriggerType.PointerDown, UIEvent.Send, "ignored");
        button.OnPointerClick(Pointer());
        Assert.Empty(window.Events);

        button.SetEvent(TriggerType.PointerClick, UIEvent.Close, "");
        button.OnPointerClick(Pointer());

        // A missing parameter counts as an empty one here, since only the sending of the close
        // event matters.
        Assert.Equal([(UIEvent.Close, "")], window.Events.Select(e => (e.Event, e.Param ?? "")));
    }

    [Fact]
    public void A_non_interactable_button_does_nothing_on_a_click()
    {
        var button = Widget<UIButton>();
        var hooked = 0;
        UIButton.onButtonClick = _ => hooked++;
        // Binding and hook are both in place, so the silence below can come only from the button
        // not being interactable.
        button.SetEvent(TriggerType.PointerClick, UIEvent.Auto, "bag");
        button.Interactable = false;

        button.OnPointerClick(Pointer());

        Assert.Empty(window.Events);
        Assert.Equal(0, hooked);
    }

    [Fact]
    public void A_close_button_takes_one_click_until_it_is_enabled_again()
    {
        var button = Widget<UICloseButton>();
        button.SetEvent(TriggerType.PointerClick, UIEvent.Close, "");
        button.OnPointerClick(Pointer());
        // The first click has used the button up, so this one is swallowed and the window does not
        // get a second close request.
        button.OnPointerClick(Pointer());
        Assert.Single(window.Events);

        // Disabling and enabling again arms the button for one more click.
        button.Enabled = false;
        button.Enabled = true;
        button.OnPointerClick(Pointer());

        Assert.Equal(2, window.Events.Count);
    }

    [Fact]
    public void A_toggle_reports_its_new_state_and_a_disabled_one_keeps_its_value()
    {
        var toggle = Widget<UIToggle>();
        toggle.SetEvent(TriggerType.PointerClick, UIEvent.Auto, "sound");

        // A new toggle is off, so this click turns it on and reports true.
        toggle.OnPointerClick(Pointer());
        Assert.True(toggle.value);
        toggle.value = true;
        toggle.disabled = true;
        toggle.OnPointerClick(Pointer());

        Assert.True(toggle.value);
        // The three steps give two reports, both true. If the disabled toggle had flipped on the
        // click, its value and the report would be false.
        Assert.Equal([true, true], window.Events.Select(e => ((BoolToLua)e.Data!).m_Value));
    }

    [Fact]
    public void An_instant_switch_of_a_picture_is_not_overridden_by_an_earlier_fade()
    {
        var toggle = Widget<UIToggle>();
        var picture = Widget<RectTransform>("Checked");
        toggle.ToggleTransitionMode = Toggle.ToggleTransition.None;
        // With no transition the change takes effect at once. The test adds no CanvasGroup itself,
        // so the one read at the end comes from this call.
        toggle.SetVisible(picture, false);

        toggle.ToggleTransitionMode = Toggle.ToggleTransition.Fade;
        // Starts a fade towards visible, which is still under way when the picture is hidden again
        // one frame later.
        toggle.SetVisible(picture, true);
        Step();
        toggle.ToggleTransitionMode = Toggle.ToggleTransition.None;
        toggle.SetVisible(picture, false);
        // Ten more frames give a fade that was not stopped time to raise the alpha again, which
        // the check for exactly 0 would catch.
        Step(10);

        Assert.Equal(0f, picture.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void Set_value_changed_keeps_only_the_last_callback_after_the_toggles_own_report()
    {
        var toggle = Widget<UIToggle>();
        toggle.SetEvent(TriggerType.PointerClick, UIEvent.Auto, "x");
        var calls = new List<string>();
        window.Sent += (_, _, _) => calls.Add("window");
        toggle.SetValueChanged(_ => calls.Add("first"));
        // Replaces the first callback, where adding a listener would keep both. The toggle's own
        // report to the window is untouched by this and still comes first.
        toggle.SetValueChanged(_ => calls.Add("second"));

        toggle.value = true;

        Assert.Equal(["window", "second"], calls);
    }

    [Fact]
    public void An_event_trigger_keeps_one_binding_per_kind_and_counts_a_click_only_after_a_press()
    {
        var trigger = Widget<UIEventTrigger>();
        Step();
        trigger.SetEvent(TriggerType.PointerClick, UIEvent.Auto, "old");
        // The same kind is bound twice, so the second call has to overwrite event and parameter
        // and leave a single entry in the list.
        trigger.SetEvent(TriggerType.PointerClick, UIEvent.Send, "tap");
        Assert.Single(trigger.m_Events);

        // Without a press before it, the click is dropped.
        trigger.OnPointerClick(Pointer());
        Assert.Empty(window.Events);
        trigger.OnPointerDown(Pointer());
        trigger.OnPointerClick(Pointer());
        // Of the three clicks only the one right after the press gets through; the one that
        // follows the start of a drag adds nothing.
        trigger.OnBeginDrag(Pointer());
        trigger.OnPointerClick(Pointer());

        Assert.Equal([(UIEvent.Send, "tap")], window.Events.Select(e => (e.Event, e.Param)));
    }

    [Fact]
    public void A_deselect_sends_unselect_at_the_end_of_the_frame()
    {
        var trigger = Widget<UIEventTrigger>();
        Step();
        trigger.SetEvent(TriggerType.Deselect, UIEvent.Send, "deselect");
        trigger.SetEvent(TriggerType.Unselect, UIEvent.Send, "unselect");

        // The deselect event goes out during the call itself, while unselect waits for the end of
        // the frame. That is why the list is checked once before the step and once after it.
        trigger.OnDeselect(new BaseEventData(null));
        Assert.Equal(["deselect"], window.Events.Select(e => e.Param));
        Step();

        Assert.Equal(["deselect", "unselect"], window.Events.Select(e => e.Param));
    }

    [Fact]
    public void A_long_press_fires_once_with_the_press_and_once_without_data_on_release()
    {
        var trigger = Widget<UIEventTrigger>();
        var press = trigger.SceneObject.AddComponent<UILongpress>();
        press.m_OverridedLongpressTime = 0.5f;
        trigger.SetEvent(TriggerType.Longpress, UIEvent.Send, "hold");
        var down = Pointer();

        press.OnPointerDown(down);
        // 14 frames of 0.033 s make 0.462 s, just short of the 0.5 s limit. The two frames after
        // the check bring it to 0.528 s.
        Step(14, 0.033f);
        Assert.Empty(window.Events);
        Step(2, 0.033f);
        // The first event carries the very data object of the press. The one on release carries
        // null, so a receiver can tell the end of the hold from its start.
        Assert.Same(down, Assert.Single(window.Events).Data);
        press.OnPointerUp(Pointer());

        Assert.Equal(2, window.Events.Count);
        Assert.Null(window.Events[1].Data);
    }

    [Fact]
    public void A_repeating_long_press_fires_a_burst_per_whole_interval_since_the_last()
    {
        var trigger = Widget<UIEventTrigger>();
        var press = trigger.SceneObject.AddComponent<UILongpress>();
        press.m_OverridedLongpressTime = 0.5f;
        press.m_Interval = 0.2f;
        trigger.SetEvent(TriggerType.Longpress, UIEvent.Send, "hold");

        // Due at 0.5 s, then a burst each time a whole 0.2 s has passed since the previous one: 0.75 and 1.0 s.
        press.OnPointerDown(Pointer());
        // Four frames of 0.25 s end at 1.0 s, so the three times named above make up the whole
        // count and the release adds no further event.
        Step(4, 0.25f);
        press.OnPointerUp(Pointer());

        Assert.Equal(3, window.Events.Count);
    }

    [Fact]
    public void Two_clicks_closer_than_the_threshold_make_one_double_click()
    {
        var trigger = Widget<UIEventTrigger>();
        var doubled = trigger.SceneObject.AddComponent<UIDoubleClick>();
        trigger.SetEvent(TriggerType.DoubleClick, UIEvent.Send, "double");
        // Moves the clock on by a second, so that the first click cannot pair with a last-click
        // time that still stands at zero.
        Step(1, 1f);

        // Clicks at 0, 0.1, 0.2 and 0.5 s: the third starts a new pair that the fourth is too late for.
        foreach (var gap in new[] { 0.1f, 0.1f, 0.3f, 0.1f })
        {
            doubled.OnPointerClick(Pointer());
            Step(1, gap);
        }

        // If the third click were paired with the second, there would be two events. The last gap
        // has no click after it and plays no part.
        Assert.Single(window.Events);
    }

    /// <summary>
    /// Does not call the base method, so events are only recorded and a close request leaves the
    /// window open for further clicks.
    /// </summary>
    private sealed class RecordingWindow : UIWindow
    {
        public readonly List<(UIEvent Event, string? Param, object? Data)> Events = [];

        public event Action<UIEvent, string?, object?>? Sent;

        public override void SendEvent(Component sender, UIEvent eventName, string? eventParam, object? data)
        {
            // Logged before the event is raised, so a subscriber already finds the entry in the
            // list.
            Events.Add((eventName, eventParam, data));
            Sent?.Invoke(eventName, eventParam, data);
        }
    }
}
