/*
 * Exercises the fade components, which tween a widget property between m_Source and m_Destina, and
 * the FadeTool that starts several of them at once. Tests build a bare object, add the widget
 * component and the fade, then start it through an event handler, DOFade, FadeTool or the Enabled
 * flag. Step moves time on by frames, and the test then reads the widget or the fade's tweener.
 * The asserted values imply 30 frames per second: 15 steps bring a one-second fade to its middle.
 * In DOFade the first flag asks for a reset to the starting end and the second picks forward or
 * backward.
 */
using OstraEngine;
using Tessel.Tween;
using Tessel.UGUI;

namespace Tessel.Tests.UI.Fades;

public class FadeTests : ClientTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one. The tween system
    /// has to be ready before a fade starts, and the log level has to let warnings through because
    /// some tests read them back.
    /// </summary>
    public FadeTests()
    {
        TqTween.Init();
        LogMgr.logLevel = LogMgr.LogLevel.W;
    }

    /// <summary>
    /// Carries just a RectTransform; a test adds the CanvasGroup or Image its fade needs, or leaves
    /// it out on purpose.
    /// </summary>
    private static SceneObject NewRect(string name = "Panel")
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        return obj;
    }

    /// <summary>
    /// The fields are assigned after AddComponent, so whatever the component does while being added
    /// sees its default values, not these.
    /// </summary>
    private static T Fade<T>(SceneObject obj, float duration, float delay = 0f)
        where T : Fading
    {
        var fade = obj.AddComponent<T>();
        fade.m_Duration = duration;
        fade.m_Delay = delay;
        return fade;
    }

    /// <summary>
    /// Forward runs from source to destina, backward from destina to source. With 1 and 0, playing
    /// forward hides the group and playing backward shows it.
    /// </summary>
    private static FadeAlpha AlphaFade(SceneObject obj, float source, float destina, float duration)
    {
        var fade = Fade<FadeAlpha>(obj, duration);
        fade.m_Source = source;
        fade.m_Destina = destina;
        return fade;
    }

    private static PointerEventData Pointer() => new(null);

    [Fact]
    public void A_fade_plays_forward_on_press_and_backward_on_release_only_while_interactable()
    {
        var obj = NewRect();
        var group = obj.AddComponent<CanvasGroup>();
        var fade = AlphaFade(obj, 1f, 0f, 0.1f);
        // Both fields are integer masks of AutoFade flags, hence the casts: the first lists events
        // that play forward, the second those that play backward.
        fade.m_Fadein = (int)AutoFade.PointerDown;
        fade.m_Fadeout = (int)AutoFade.PointerUp;

        fade.OnPointerDown(Pointer());
        // Ten frames are a third of a second, well past the 0.1 second duration, so the end value
        // is exact.
        Step(10);
        Assert.Equal(0f, group.Alpha);

        fade.OnPointerUp(Pointer());
        Step(10);
        Assert.Equal(1f, group.Alpha);

        // The release left alpha at 1, so a press that still played would be seen as 0.
        fade.interactable = false;
        fade.OnPointerDown(Pointer());
        Step(10);
        Assert.Equal(1f, group.Alpha);
    }

    /// <summary>
    /// The events that arrive through handler interfaces. OnEnable is left out because it comes
    /// from enabling the component and has its own test.
    /// </summary>
    public static TheoryData<AutoFade> InteractionEvents() =>
    [
        AutoFade.PointerEnter, AutoFade.PointerExit, AutoFade.PointerDown, AutoFade.PointerUp, AutoFade.PointerClick,
        AutoFade.Drop, AutoFade.UpdateSelected, AutoFade.Select, AutoFade.Deselect, AutoFade.InitializePotentialDrag,
        AutoFade.BeginDrag, AutoFade.EndDrag, AutoFade.Submit, AutoFade.Cancle,
    ];

    [Theory]
    [MemberData(nameof(InteractionEvents))]
    public void Every_event_plays_its_fade_and_reaches_the_linked_selectable_as_the_same_event(AutoFade kind)
    {
        var linked = NewRect("Linked");
        var selectable = linked.AddComponent<Selectable>();
        // Sits on the same object as the selectable, so it receives what the fade passes on to
        // that object.
        var recorder = linked.AddComponent<EventRecorder>();
        var obj = NewRect();
        var group = obj.AddComponent<CanvasGroup>();
        var fade = AlphaFade(obj, 1f, 0f, 0.1f);
        fade.m_Fadein = (int)kind;
        fade.m_Selectable = selectable;

        EventRecorder.Send(obj, kind);
        Step(10);

        Assert.Equal(0f, group.Alpha);
        // Comparing the whole list also catches an event that is forwarded twice or arrives as a
        // different kind.
        Assert.Equal([kind], recorder.Received);
    }

    /// <summary>Records which of the fourteen events reached its object.</summary>
    private sealed class EventRecorder : Behaviour,
        IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDropHandler,
        IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IInitializePotentialDragHandler, IBeginDragHandler,
        IEndDragHandler, ISubmitHandler, ICancelHandler
    {
        /// <summary>
        /// Kept in order of arrival, duplicates included.
        /// </summary>
        public List<AutoFade> Received { get; } = [];

        /// <summary>
        /// Goes through ExecuteEvents instead of calling the fade directly, so the test also covers
        /// that the fade implements the matching handler interface. The last arm stands for Cancle,
        /// and any kind not listed would be sent as a cancel too, so a new event needs its own arm.
        /// </summary>
        public static void Send(SceneObject target, AutoFade kind)
        {
            var data = new PointerEventData(null);
            _ = kind switch
            {
                AutoFade.PointerEnter => ExecuteEvents.Execute(target, data, ExecuteEvents.PointerEnterHandler),
                AutoFade.PointerExit => ExecuteEvents.Execute(target, data, ExecuteEvents.PointerExitHandler),
                AutoFade.PointerDown => ExecuteEvents.Execute(target, data, ExecuteEvents.PointerDownHandler),
                AutoFade.PointerUp => ExecuteEvents.Execute(target, data, ExecuteEvents.PointerUpHandler),
                AutoFade.PointerClick => ExecuteEvents.Execute(target, data, ExecuteEvents.PointerClickHandler),
                AutoFade.Drop => ExecuteEvents.Execute(target, data, ExecuteEvents.DropHandler),
                AutoFade.UpdateSelected => ExecuteEvents.Execute(target, data, ExecuteEvents.UpdateSelectedHandler),
                AutoFade.Select => ExecuteEvents.Execute(target, data, ExecuteEvents.SelectHandler),
                AutoFade.Deselect => ExecuteEvents.Execute(target, data, ExecuteEvents.DeselectHandler),
                AutoFade.InitializePotentialDrag => ExecuteEvents.Execute(target, data, ExecuteEvents.InitializePotentialDrag),
                AutoFade.BeginDrag => ExecuteEvents.Execute(target, data, ExecuteEvents.BeginDragHandler),
                AutoFade.EndDrag => ExecuteEvents.Execute(target, data, ExecuteEvents.EndDragHandler),
                AutoFade.Submit => ExecuteEvents.Execute(target, data, ExecuteEvents.SubmitHandler),
                _ => ExecuteEvents.Execute(target, data, ExecuteEvents.CancelHandler),
            };
        }

        public void OnPointerEnter(PointerEventData eventData) => Received.Add(AutoFade.PointerEnter);

        public void OnPointerExit(PointerEventData eventData) => Received.Add(AutoFade.PointerExit);

        public void OnPointerDown(PointerEventData eventData) => Received.Add(AutoFade.PointerDown);

        public void OnPointerUp(PointerEventData eventData) => Received.Add(AutoFade.PointerUp);

        public void OnPointerClick(PointerEventData eventData) => Received.Add(AutoFade.PointerClick);

        public void OnDrop(PointerEventData eventData) => Received.Add(AutoFade.Drop);

        public void OnUpdateSelected(BaseEventData eventData) => Received.Add(AutoFade.UpdateSelected);

        public void OnSelect(BaseEventData eventData) => Received.Add(AutoFade.Select);

        public void OnDeselect(BaseEventData eventData) => Received.Add(AutoFade.Deselect);

        public void OnInitializePotentialDrag(PointerEventData eventData) => Received.Add(AutoFade.InitializePotentialDrag);

        public void OnBeginDrag(PointerEventData eventData) => Received.Add(AutoFade.BeginDrag);

        public void OnEndDrag(PointerEventData eventData) => Received.Add(AutoFade.EndDrag);

        public void OnSubmit(BaseEventData eventData) => Received.Add(AutoFade.Submit);

        public void OnCancel(BaseEventData eventData) => Received.Add(AutoFade.Cancle);
    }

    [Fact]
    public void A_flag_in_both_masks_plays_forward()
    {
        var obj = NewRect();
        var group = obj.AddComponent<CanvasGroup>();
        var fade = AlphaFade(obj, 1f, 0f, 0.1f);
        // Forward ends at 0 and backward at 1, so the final alpha tells which mask won.
        fade.m_Fadein = fade.m_Fadeout = (int)AutoFade.PointerClick;

        fade.OnPointerClick(Pointer());
        Step(10);

        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Events_reach_a_linked_selectable_on_another_object_only_while_it_is_interactable()
    {
        var buttonObj = NewRect("Button");
        buttonObj.AddComponent<Image>();
        var button = buttonObj.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // This object has no CanvasGroup and no event masks are set, so the test is about
        // forwarding alone.
        var fade = AlphaFade(NewRect(), 1f, 0f, 0.1f);
        fade.m_Selectable = button;

        fade.OnPointerClick(Pointer());
        button.Interactable = false;
        fade.OnPointerClick(Pointer());

        // Two clicks were sent; the second came after the button was made non-interactable and
        // must not count.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_fade_tool_returns_the_tween_that_lasts_longest_and_none_when_all_last_zero()
    {
        var obj = NewRect();
        obj.AddComponent<CanvasGroup>();
        AlphaFade(obj, 0f, 1f, 0.3f);
        var longer = Fade<FadeScaling>(obj, 0.5f);
        longer.m_Destina = Vector3.One;
        var other = Fade<FadeScaling>(obj, 2f);
        // At 2 seconds this would be the longest, so the result also proves that the Out group was
        // filtered out. The other two keep their default group, which the In call picks up.
        other.m_Group = FadeGroup.Out;

        var handle = FadeTool.DOFade(obj, FadeGroup.In, true, true);

        Assert.Same(longer.tweener, handle);
        // The tweener may be null if the fade was never started, which counts as not tweening.
        Assert.False(other.tweener?.IsTweening() ?? false);

        var instant = NewRect("Instant");
        instant.AddComponent<CanvasGroup>();
        var zero = AlphaFade(instant, 0f, 1f, 0f);
        Assert.Null(FadeTool.DOFade(instant, FadeGroup.In, true, true));
        // A null result does not mean that nothing started: the zero-length fade has a running
        // tween, but it never beats a longest time of zero.
        Assert.True(zero.tweener!.IsTweening());
        Assert.Null(FadeTool.DOFade(null, FadeGroup.In, true, true));
    }

    [Fact]
    public void The_fade_tool_without_a_group_starts_every_fade_of_the_object_but_none_of_its_children()
    {
        var obj = NewRect();
        var a = Fade<FadeScaling>(obj, 0.2f);
        var b = Fade<FadeScaling>(obj, 0.4f);
        // A different group from the first fade, to show that this overload ignores groups.
        b.m_Group = FadeGroup.Custom;
        var child = NewRect("Child");
        child.Transform.SetParent(obj.Transform, false);
        // One second would make it the longest if children were searched; its null tweener shows
        // it was not started at all.
        var inChild = Fade<FadeScaling>(child, 1f);

        var longest = FadeTool.DOFade(obj, false, true);

        Assert.Same(b.tweener, longest);
        Assert.True(a.tweener!.IsTweening());
        Assert.Null(inChild.tweener);
    }

    [Fact]
    public void A_delayed_fade_started_with_reset_does_not_jump_to_its_source()
    {
        var obj = NewRect();
        var group = obj.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var fade = AlphaFade(obj, 0f, 1f, 1f);
        fade.m_Delay = 0.2f;
        // Set again after the fade was added and configured, so the value just before the start is
        // certain.
        group.Alpha = 0.5f;

        fade.DOFade(true, true);
        // One frame of 1/30 second is still inside the 0.2 second delay. Without a delay the reset
        // would have put alpha at 0 straight away.
        Step();

        Assert.Equal(0.5f, group.Alpha);
    }

    [Fact]
    public void A_forward_fade_with_reset_starts_at_its_source_whatever_the_widget_shows()
    {
        var obj = NewRect();
        var group = obj.AddComponent<CanvasGroup>();
        var fade = AlphaFade(obj, 0f, 1f, 1f);
        group.Alpha = 0.5f;

        fade.DOFade(true, true);
        // Checked before any step: the reset writes the source at once, within DOFade itself.
        Assert.Equal(0f, group.Alpha);
        Step(15);
        Assert.Equal(0.5f, group.Alpha, 2);

        fade.DOFade(true, false);
        Step();
        // Backward with reset starts from the destina, 1, and one linear frame takes off 1/30,
        // although the forward run had only reached 0.5.
        Assert.Equal(1f - 1f / 30f, group.Alpha, 3);
    }

    [Fact]
    public void Enabling_a_fade_without_an_enable_event_shows_its_source_and_with_one_plays_it()
    {
        var obj = NewRect();
        var group = obj.AddComponent<CanvasGroup>();
        var fade = AlphaFade(obj, 0.25f, 1f, 0.1f);
        // Switched off first so that alpha can be changed and the next enable observed on its own.
        fade.Enabled = false;
        group.Alpha = 1f;

        fade.Enabled = true;
        Assert.Equal(0.25f, group.Alpha);
        // The source was written directly, without creating a tween.
        Assert.Null(fade.tweener);

        fade.Enabled = false;
        // With this flag, enabling plays forward to 1 instead of resting at the source.
        fade.m_Fadein = (int)AutoFade.OnEnable;
        fade.Enabled = true;
        Step(10);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Disabling_a_fade_ends_its_tween_at_once_without_the_completion_callback()
    {
        var obj = NewRect();
        var group = obj.AddComponent<CanvasGroup>();
        var fade = AlphaFade(obj, 0f, 1f, 1f);
        var completed = false;
        fade.DOFade(true, true);
        fade.tweener!.CompleteWith(_ => completed = true);
        // Three frames into a one-second fade alpha is near 0.1, so the 1 asserted below can come
        // only from the jump to the end.
        Step(3);

        fade.Enabled = false;

        Assert.Equal(1f, group.Alpha);
        Assert.False(completed);
        Assert.False(fade.tweener.IsTweening());
    }

    [Fact]
    public void An_alpha_fade_animates_the_canvas_group_but_captures_the_graphics_alpha()
    {
        var obj = NewRect();
        var group = obj.AddComponent<CanvasGroup>();
        var image = obj.AddComponent<Image>();
        image.Color = new Color(1f, 1f, 1f, 0.3f);
        var fade = AlphaFade(obj, 1f, 0f, 0.1f);
        group.Alpha = 0.8f;

        // Apply copies the current value into both m_Source and m_Destina. It reads the Image's
        // 0.3 and not the group's 0.8.
        fade.Apply();
        Assert.Equal(0.3f, fade.m_Source, 4);
        Assert.Equal(0.3f, fade.m_Destina, 4);

        // Apply has just overwritten the end value, so it is set again before the fade is played.
        fade.m_Destina = 0f;
        fade.DOFade(false, true);
        Step(10);
        Assert.Equal(0f, group.Alpha);
        // The Image keeps its alpha, since the tween writes to the group.
        Assert.Equal(0.3f, image.Color.A, 4);
    }

    [Fact]
    public void Height_and_width_fades_restart_and_tween_the_full_size()
    {
        var obj = NewRect();
        var rect = (RectTransform)obj.Transform;
        rect.SizeDelta = new Vector2(40f, 10f);
        var height = Fade<FadeHeight>(obj, 1f);
        height.m_Source = 20f;
        height.m_Destina = 60f;
        height.m_Ease = Ease.Linear;

        height.DOFade(true, true);
        // The reset changes the height to the source and leaves the width of 40 as it was.
        Assert.Equal(new Vector2(40f, 20f), rect.SizeDelta);
        Step(15);
        Assert.Equal(40f, rect.SizeDelta.X, 3);
        // Halfway through a linear run from 20 to 60 gives 40. The looser precision leaves room
        // for small frame-time errors.
        Assert.Equal(40f, rect.SizeDelta.Y, 1);
        // The tweened value is the whole size: m_Destina supplies the height and the rect's
        // current width fills the other axis.
        Assert.Equal(new Vector2(40f, 60f), (Vector2)height.destina!);

        var width = Fade<FadeWidth>(NewRect("Wide"), 1f);
        width.m_Source = 5f;
        width.DOFade(true, true);
        // The height of 100 was never set here; it is the default size of a new RectTransform.
        Assert.Equal(new Vector2(5f, 100f), ((RectTransform)width.Transform).SizeDelta);
    }

    [Fact]
    public void A_fade_whose_target_lacks_its_component_warns_and_starts_nothing()
    {
        // Built without NewRect, so there is no RectTransform, CanvasGroup or graphic for the
        // fades to work on.
        var obj = new SceneObject("Bare");
        var alpha = Fade<FadeAlpha>(obj, 1f);
        var colour = Fade<FadeColor>(obj, 1f);

        Assert.False(alpha.DOFade(true, true));
        Assert.False(colour.DOFade(true, true));
        // When no fade manages to start, the tool returns null and does not throw.
        Assert.Null(FadeTool.DOFade(obj, FadeGroup.In, true, true));
        Assert.Contains(Lines(LogLevel.Warning), l => l.StartsWith("FadeAlpha", StringComparison.Ordinal));
        Assert.Contains(Lines(LogLevel.Warning), l => l.StartsWith("FadeColor", StringComparison.Ordinal));
        // Reading the source size without a RectTransform yields zero and does not fail.
        Assert.Equal(Vector2.Zero, (Vector2)Fade<FadeSize>(obj, 1f).source!);
    }

    [Fact]
    public void A_fade_takes_its_ease_loops_tag_and_time_settings()
    {
        var obj = NewRect();
        var fade = Fade<FadeScaling>(obj, 0.5f, delay: 0.25f);
        fade.m_Loops = -1;
        fade.m_LoopType = LoopType.Yoyo;
        fade.m_Ease = Ease.InQuad;
        fade.m_IgnoreTimescale = true;

        fade.DOFade(false, true);
        // The tweener wraps the underlying tween, where the settings end up. They are read before
        // any step, so the tween is still waiting out its delay.
        var tween = fade.tweener!.tween!;

        Assert.Equal(Ease.InQuad, tween.Ease);
        Assert.Equal(0.25f, tween.Delay);
        Assert.Equal(-1, tween.Loops);
        Assert.Equal(LoopType.Yoyo, tween.LoopType);
        Assert.True(tween.IgnoreTimeScale);
        // The tween is tagged with the scene object, not with the fade component.
        Assert.Same(obj, tween.Id);
        // Endless loops have no finite length, so lifetime is -1 and not the delay plus the
        // duration.
        Assert.Equal(-1f, fade.lifetime);
    }

    [Fact]
    public void A_vector_fade_tweens_a_tweenable_that_takes_two_floats_and_warns_on_others()
    {
        var obj = NewRect();
        ((RectTransform)obj.Transform).SizeDelta = new Vector2(50f, 50f);
        // FadeVector2 does not resize anything itself: it looks for an ITweenable on its object
        // and hands the two floats to that.
        obj.AddComponent<TweenSize>();
        var fade = Fade<FadeVector2>(obj, 0.1f);
        fade.m_Source = new Vector2(10f, 10f);
        fade.m_Destina = new Vector2(30f, 20f);

        Assert.True(fade.DOFade(true, true));
        Step(10);
        Assert.Equal(new Vector2(30f, 20f), ((RectTransform)obj.Transform).SizeDelta);

        var alphaOnly = NewRect("AlphaOnly");
        alphaOnly.AddComponent<CanvasGroup>();
        // TweenAlpha is an ITweenable but does not accept a pair of floats, so it is found and
        // then refused.
        alphaOnly.AddComponent<TweenAlpha>();
        Assert.False(Fade<FadeVector2>(alphaOnly, 0.1f).DOFade(true, true));
        // Compared as a whole log line, so any change to the wording or punctuation of the message
        // breaks this test. The missing-component case below has its own text.
        Assert.Contains("Fade Vector2失败：<ITweenable>不支持参数<Vector2>", Lines(LogLevel.Warning));

        Assert.False(Fade<FadeVector2>(NewRect("Nothing"), 0.1f).DOFade(true, true));
        Assert.Contains("Fade Vector2失败：没有找到<ITweenable>", Lines(LogLevel.Warning));
    }

    [Fact]
    public void The_press_scale_shrinks_its_target_and_a_reset_press_shows_the_end_at_once()
    {
        var obj = NewRect("Button");
        var scale = obj.AddComponent<UIInteractScale>();
        scale.m_Fadein = (int)AutoFade.PointerDown;
        scale.m_Fadeout = (int)AutoFade.PointerUp;

        scale.OnPointerDown(Pointer());
        Step();
        // After a single frame the scale is already at its end value, and further frames leave it
        // there.
        Assert.Equal(0.9f, obj.Transform.LocalScale.X, 4);
        Step(3);
        Assert.Equal(0.9f, obj.Transform.LocalScale.X, 4);

        scale.OnPointerUp(Pointer());
        // The release is animated: nothing moves before the first frame, and four frames, about
        // 0.13 seconds, are enough to get back to 1.
        Assert.Equal(0.9f, obj.Transform.LocalScale.X, 4);
        Step(4);
        Assert.Equal(1f, obj.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void The_press_scale_restart_resets_its_own_object_and_leaves_a_separate_target_alone()
    {
        var obj = NewRect("Button");
        // The two objects get different scales, neither of them 1, so the asserts show which one
        // Restart wrote to.
        obj.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var target = NewRect("Icon");
        target.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        var scale = obj.AddComponent<UIInteractScale>();
        scale.m_Target = target;

        scale.Restart();

        // Restart acts on the component's own transform even though m_Target points elsewhere,
        // while the target property still returns the separate object.
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.Equal(new Vector3(3f, 3f, 3f), target.Transform.LocalScale);
        Assert.Same(target, scale.target);
    }
}
