using System.Collections;
using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// The engine button with a window-event binding, a class-wide click hook, a click sound and grey-out. A click runs the
/// engine's listeners, sends the binding to the window, calls the hook and plays the sound; a submit runs only the
/// listeners.
/// </summary>
public class UIButton : Button, IEventSender, IStateTransTarget, ITransformParentHandler
{
    /// <summary>Called with the button's object on every click of an active, interactable button.</summary>
    public static Action<SceneObject>? onButtonClick;

    public static string? defaultSfx;

    static UIButton() => StaticState.Register(typeof(UIButton), static () =>
    {
        onButtonClick = null;
        defaultSfx = null;
    });

    public string? clickSfx;

    public EventData m_Event = new(TriggerType.PointerClick, UIEvent.Auto);

    private UIWindow? __Wnd;
    private bool m_WndKnown;

    /// <summary>The nearest window on the button or above it, looked up once and forgotten when the parent changes.</summary>
    public UIWindow? Wnd => UIWindow.Of(this, ref __Wnd, ref m_WndKnown);

    public Graphic? targetGraphic => TargetGraphic;

    public virtual void OnTransformParentChanged() => m_WndKnown = false;

    public virtual void SetEvent(TriggerType id, UIEvent eventName, string param) =>
        EventData.Bind(id == TriggerType.PointerClick ? m_Event : null, eventName, param);

    /// <summary>Sends the binding to the window with the click's data; keyboard control calls it by message too.</summary>
    public void OnEventTrigger(object? data) => m_Event.Send(this, Wnd, data);

    /// <summary>Sets the engine's flag and greys the whole object out while it is off.</summary>
    public void SetInteractable(bool value)
    {
        Interactable = value;
        UGUITools.SetGrayscale(SceneObject, !value);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!CanClick(eventData))
            return;
        Click(eventData);
        UGUITools.PlayUISfx(clickSfx, defaultSfx);
    }

    protected bool CanClick(PointerEventData eventData) =>
        eventData.Button == PointerEventData.InputButton.Left && IsActiveAndEnabled && IsInteractable();

    // The engine's click, the window event and the hook: what every button does before its sound.
    protected void Click(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        OnEventTrigger(eventData);
        onButtonClick?.Invoke(SceneObject);
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        this.TryStateTransition(ToSelectingState(state), instant);
    }

    internal static SelectingState ToSelectingState(int engineState) => engineState switch
    {
        1 or 3 => SelectingState.Highlighted,
        2 => SelectingState.Pressed,
        4 => SelectingState.Disabled,
        _ => SelectingState.Normal,
    };

    private static SelectingState ToSelectingState(SelectionState state) => ToSelectingState((int)state);

    public IEnumerator<EventData> GetEnumerator()
    {
        yield return m_Event;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>A button that takes one click until it is enabled again.</summary>
public class UICloseButton : UIButton, ICanvasHierarchyHandler
{
    protected override void OnEnable()
    {
        base.OnEnable();
        Interactable = true;
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        if (Interactable)
            Interactable = false;
    }

    public void OnCanvasHierarchyChanged() => Interactable = Enabled;
}

/// <summary>A button that reacts to its click and passes it on to the first other object under the pointer.</summary>
public class UITransmissionClick : UIButton
{
    private static readonly List<RaycastResult> _RaycastList = [];

    // Buttons passing a click on right now: a result whose click would come back to one of them is skipped.
    private static readonly List<UITransmissionClick> s_Passing = [];

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!CanClick(eventData) || s_Passing.Contains(this))
            return;
        Click(eventData);
        s_Passing.Add(this);
        try
        {
            PassOn(eventData);
        }
        finally
        {
            s_Passing.Remove(this);
        }
        UGUITools.PlayUISfx(clickSfx, defaultSfx);
    }

    private void PassOn(PointerEventData eventData)
    {
        var system = EventSystem.Current;
        if (system is null)
            return;
        var results = _RaycastList.Count == 0 ? _RaycastList : [];
        system.RaycastAll(eventData, results);
        try
        {
            foreach (var result in results)
            {
                var target = result.GameObject;
                if (target is null || ReferenceEquals(target, SceneObject))
                    continue;
                var handler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
                if (handler is not null && IsPassing(handler))
                    continue;
                ExecuteEvents.ExecuteHierarchy(target, new PointerEventData(system), ExecuteEvents.PointerClickHandler);
                break;
            }
        }
        finally
        {
            results.Clear();
        }
    }

    private static bool IsPassing(SceneObject handler)
    {
        foreach (var passing in s_Passing)
        {
            if (ReferenceEquals(passing.SceneObject, handler))
                return true;
        }
        return false;
    }
}
