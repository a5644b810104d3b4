using System.Collections;
using OstraEngine;
using Tessel.Tween;

namespace Tessel.UGUI;

/// <summary>
/// The engine toggle with one picture for each state and a window-event binding that reports the on-state. A disabled
/// toggle keeps its value when clicked and only reports the click.
/// </summary>
public class UIToggle : Toggle, IEventSender, IStateTransTarget, ITransformParentHandler
{
    private const float FADE_DURATION = 0.1f;

    /// <summary>Called with the toggle's object on every click of an active, interactable toggle.</summary>
    public static Action<SceneObject>? onToggleClick;

    public static string? defaultSfx;

    static UIToggle() => StaticState.Register(typeof(UIToggle), static () =>
    {
        onToggleClick = null;
        defaultSfx = null;
    });

    public string? clickSfx;

    public EventData m_Event = new(TriggerType.PointerClick, UIEvent.Auto);

    public RectTransform? m_CheckedTrans;
    public RectTransform? m_UncheckedTrans;
    public bool m_Disable;

    private bool m_PrevState;
    private UIWindow? __Wnd;
    private bool m_WndKnown;
    private Action<bool>? m_OwnListener;

    public UIWindow? Wnd => UIWindow.Of(this, ref __Wnd, ref m_WndKnown);

    public bool value
    {
        get => IsOn;
        set => IsOn = value;
    }

    public bool disabled
    {
        get => m_Disable;
        set
        {
            m_Disable = value;
            DoStateTransition(SelectionState.Normal, true);
        }
    }

    public Graphic? targetGraphic => TargetGraphic;

    protected override void Awake()
    {
        base.Awake();
        m_PrevState = IsOn;
        SetVisible(m_CheckedTrans, IsOn);
        SetVisible(m_UncheckedTrans, !IsOn);
        m_OwnListener = OnValueChangedInternal;
        OnValueChanged.AddListener(m_OwnListener);
    }

    public virtual void OnTransformParentChanged() => m_WndKnown = false;

    public virtual void SetEvent(TriggerType id, UIEvent eventName, string param) =>
        EventData.Bind(id == TriggerType.PointerClick ? m_Event : null, eventName, param);

    /// <summary>Sends the binding with the current on-state in the shared boolean carrier.</summary>
    public void OnEventTrigger() => m_Event.Send(this, Wnd, BoolToLua.Apply(IsOn));

    public void SetInteractable(bool on)
    {
        Interactable = on;
        UGUITools.SetGrayscale(SceneObject, !on);
    }

    /// <summary>Keeps the listeners saved with the template, then this toggle's own, then <paramref name="callback"/>.</summary>
    public void SetValueChanged(Action<bool>? callback)
    {
        OnValueChanged.RemoveAllListeners();
        if (m_OwnListener != null)
            OnValueChanged.AddListener(m_OwnListener);
        if (callback != null)
            OnValueChanged.AddListener(callback);
    }

    /// <summary>
    /// Shows or hides a state picture through its canvas group: fading in 0.1 s when the toggle fades, else at once.
    /// The fade that an earlier call started on the group is stopped first in both modes, so it cannot override a
    /// later switch.
    /// </summary>
    public void SetVisible(RectTransform? target, bool visible)
    {
        if (target is null || !target)
            return;
        var group = GoTools.NeedComponent<CanvasGroup>(target.SceneObject);
        var alpha = visible ? 1f : 0f;
        TqTween.Stop(target, false);
        TqTween.Stop(group, false);
        if (ToggleTransitionMode == ToggleTransition.Fade)
        {
            group.BlocksRaycasts = visible;
            group.Interactable = visible;
            TqTween.TweenAlpha(group, alpha, FADE_DURATION).SetUpdate(UpdateType.Normal, true);
        }
        else
        {
            group.Alpha = alpha;
        }
    }

    private void OnValueChangedInternal(bool on)
    {
        if (m_Disable)
            return;
        SetVisible(m_CheckedTrans, on);
        SetVisible(m_UncheckedTrans, !on);
        if (on != m_PrevState)
            OnEventTrigger();
        m_PrevState = on;
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || !IsInteractable())
            return;
        if (m_Disable)
            OnEventTrigger();
        else
            base.OnPointerClick(eventData);
        onToggleClick?.Invoke(SceneObject);
        UGUITools.PlayUISfx(clickSfx, defaultSfx);
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        if (m_Disable)
            state = SelectionState.Disabled;
        base.DoStateTransition(state, instant);
        this.TryStateTransition(UIButton.ToSelectingState((int)state), instant);
    }

    public IEnumerator<EventData> GetEnumerator()
    {
        yield return m_Event;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
