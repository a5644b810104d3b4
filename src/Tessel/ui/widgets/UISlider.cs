using System.Collections;
using OstraEngine;
using Tessel.Tween;

namespace Tessel.UGUI;

/// <summary>
/// The engine slider with a progress setter limited to a sub-range, a mirrored mode, a handle that turns with a radial
/// fill, the framework's state reactions, a value binding to its window, and value tweens.
/// </summary>
public class UISlider : Slider, IStateTransTarget, IEventSender, ITweenable, ITransformParentHandler
{
    public float minLmt;
    public float maxLmt = 1f;
    public bool antiProgress;
    public RectTransform? m_RadialHandle;
    private Image? m_FillImg;
    public EventData m_ValueChanged = new(TriggerType.None, UIEvent.Send);
    private UIWindow? __Wnd;
    private bool m_WndKnown;

    public UIWindow? Wnd => UIWindow.Of(this, ref __Wnd, ref m_WndKnown);

    /// <summary>Stores the mirrored value with <see cref="antiProgress"/>; reading gives what is stored.</summary>
    public override float Value
    {
        get => base.Value;
        set => base.Value = antiProgress ? MaxValue + MinValue - value : value;
    }

    public float value
    {
        get => Value;
        set => Value = value;
    }

    public Graphic? targetGraphic => TargetGraphic;

    /// <summary>Sets the value at that fraction of the sub-range [<see cref="minLmt"/>, <see cref="maxLmt"/>] of the range.</summary>
    public void SetProgress(float progress) =>
        value = MinValue + ((MaxValue - MinValue) * (minLmt + ((maxLmt - minLmt) * progress)));

    protected override void Set(float input, bool sendCallback)
    {
        var before = base.Value;
        base.Set(input, sendCallback);
        if (base.Value != before)
            UpdateRadialHandle();
    }

    public virtual void SetEvent(TriggerType id, UIEvent eventName, string param) =>
        EventData.Bind(id == TriggerType.None ? m_ValueChanged : null, eventName, param);

    public IEnumerator<EventData> GetEnumerator()
    {
        yield return m_ValueChanged;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public virtual TqTweener? Tween(object? from, object? to, float duration)
    {
        if (to is not float target)
            return null;
        var tweener = TqTween.Tween(this, () => value, v => Set(v, true), target, duration).SetTag(this);
        if (from is null)
            return tweener;
        value = (float)from;
        return tweener.StartFrom(value);
    }

    /// <summary>Turns the radial handle with a radial fill: a quarter, half or whole turn over the range.</summary>
    public void UpdateRadialHandle()
    {
        if (m_FillImg is not { } fill || !fill || m_RadialHandle is not { } handle || !handle)
            return;
        float degrees;
        switch (fill.FillMethod)
        {
            case Image.FillMethods.Radial90:
                degrees = 90f;
                break;
            case Image.FillMethods.Radial180:
                degrees = 180f;
                break;
            case Image.FillMethods.Radial360:
                degrees = 360f;
                break;
            default:
                return;
        }
        var angle = degrees * NormalizedValue;
        handle.LocalRotation = Quaternion.Euler(0f, 0f, fill.FillClockwise ? -angle : angle);
    }

    protected override void Awake()
    {
        base.Awake();
        OnValueChanged.AddListener(OnValueSent);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        m_FillImg = FillRect is { } fill && fill ? fill.GetComponent<Image>() : null;
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        this.TryStateTransition(UIButton.ToSelectingState((int)state), instant);
    }

    public virtual void OnTransformParentChanged() => m_WndKnown = false;

    private void OnValueSent(float sent) => m_ValueChanged.Send(this, Wnd, FloatToLua.Apply(sent));
}
