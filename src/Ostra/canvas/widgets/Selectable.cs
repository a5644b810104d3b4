/*
 * Pointer, selection and canvas group events each update one flag and then ask for a transition.
 * CurrentSelectionState derives the state to show from all the flags together, so no state is
 * stored, and DoStateTransition paints it. Subclasses that override an event method or a lifecycle
 * method need to call the base, or the flags and the tint fall out of step with the input.
 */
namespace OstraEngine;

/// <summary>
/// A widget that can be pointed at, pressed and selected, showing its state on its target graphic by a colour
/// tint: normal, highlighted, pressed, selected or disabled. Canvas groups above it can make it non-interactable.
/// Subclasses override the state steps.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, ICanvasGroupHandler
{
    public enum Transition
    {
        None,
        ColorTint,
    }

    protected enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Selected,
        Disabled,
    }

    private bool interactable = true;
    private bool groupsAllowInteraction = true;
    private bool pointerInside;
    private bool pointerDown;
    private bool hasSelection;

    public Transition TransitionMode { get; set; } = Transition.ColorTint;

    /// <summary>
    /// A struct, so reading it gives a copy: to change one tint, assign a whole new block.
    /// Assigning doesn't repaint; the new tints show at the next transition.
    /// </summary>
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public Graphic? TargetGraphic { get; set; }

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
                return;
            interactable = value;
            // The flag is already false here, so an OnDeselect raised by this call paints nothing,
            // and OnSetProperty below makes the one transition to Disabled. The selection is left
            // alone while the event system is in the middle of changing it.
            if (!value && EventSystem.Current is { } system && ReferenceEquals(system.CurrentSelectedObject, SceneObject) && !system.AlreadySelecting)
                system.SetSelectedGameObject(null);
            OnSetProperty();
        }
    }

    /// <summary>Interactable here and allowed by the canvas groups above.</summary>
    public virtual bool IsInteractable() => interactable && groupsAllowInteraction;

    protected SelectionState CurrentSelectionState
    {
        get
        {
            // The order of the tests is the priority. A selected widget under the pointer shows
            // Selected, not Highlighted, and Pressed hides both.
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (pointerDown)
                return SelectionState.Pressed;
            if (hasSelection)
                return SelectionState.Selected;
            if (pointerInside)
                return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public virtual void Select()
    {
        if (EventSystem.Current is { AlreadySelecting: false } system)
            system.SetSelectedGameObject(SceneObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
            return;
        if (IsInteractable() && EventSystem.Current is { } system)
            system.SetSelectedGameObject(SceneObject, eventData);
        // Recorded even when not interactable, so a widget that becomes interactable during the
        // press shows Pressed. It follows the selection call, so the transition below sees both
        // flags.
        pointerDown = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
            return;
        pointerDown = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnCanvasGroupChanged()
    {
        var allowed = CanvasGroup.AllowsInteraction(Transform);
        // Only a changed answer starts a transition, so group events that don't affect this widget
        // don't restart the fade.
        if (allowed == groupsAllowInteraction)
            return;
        groupsAllowInteraction = allowed;
        OnSetProperty();
    }

    /// <summary>
    /// Keeps a graphic that was assigned before Awake and otherwise takes the one on the same
    /// object, if any.
    /// </summary>
    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable()
    {
        // Read before the state is computed, since the stored answer may date from before the
        // widget was enabled.
        groupsAllowInteraction = CanvasGroup.AllowsInteraction(Transform);
        DoStateTransition(CurrentSelectionState, instant: true);
    }

    protected override void OnDisable()
    {
        // Cleared so that the widget doesn't come back highlighted, pressed or selected when it is
        // enabled again.
        pointerInside = pointerDown = hasSelection = false;
        DoStateTransition(SelectionState.Normal, instant: true);
    }

    protected void OnSetProperty() => DoStateTransition(CurrentSelectionState, instant: false);

    protected void EvaluateAndTransitionToSelectionState()
    {
        // While not interactable the state stays Disabled whatever the pointer does, so there is
        // nothing to repaint. OnSetProperty skips this test because it has to show Disabled
        // itself.
        if (IsActiveAndEnabled && IsInteractable())
            DoStateTransition(CurrentSelectionState, instant: false);
    }

    /// <summary>Shows a state on the target graphic.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (TransitionMode != Transition.ColorTint || TargetGraphic is not { } graphic || !graphic)
            return;
        var colors = Colors;
        var tint = state switch
        {
            SelectionState.Highlighted => colors.HighlightedColor,
            SelectionState.Pressed => colors.PressedColor,
            SelectionState.Selected => colors.SelectedColor,
            SelectionState.Disabled => colors.DisabledColor,
            _ => colors.NormalColor,
        };
        graphic.CrossFadeColor(tint * colors.ColorMultiplier, instant ? 0f : colors.FadeDuration, ignoreTimeScale: true, useAlpha: true);
    }
}

/// <summary>The tints of a selectable's states.</summary>
public record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor,
    float ColorMultiplier, float FadeDuration)
{
    /// <summary>
    /// Start from this, not from an empty struct, whose multiplier of 0 would turn every tint to
    /// zero.
    /// </summary>
    public static ColorBlock Default => new(Color.White, new Color(0.96f, 0.96f, 0.96f, 1f), new Color(0.78f, 0.78f, 0.78f, 1f),
        new Color(0.96f, 0.96f, 0.96f, 1f), new Color(0.78f, 0.78f, 0.78f, 0.5f), 1f, 0.1f);
}
