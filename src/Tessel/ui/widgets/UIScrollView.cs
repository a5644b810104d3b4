/*
 * Passes a scroll view's movement and drag phases on to the window it belongs to, and lets its
 * normalized position be tweened. The engine's value-changed callback, hooked up in Awake, sends
 * the position converted for Lua, while the drag overrides send no argument. Each send reads Wnd,
 * whose lookup state is reset when the parent changes. The Tween overloads meet in Tagged, which
 * drives the position through the getter and setter here.
 */
using System.Collections;
using OstraEngine;
using Tessel.Tween;

namespace Tessel.UGUI;

/// <summary>
/// The engine scroll view reporting its position and its drags to its window, with a tweenable position. Content moves
/// of 0.001 units or less along the scrolled axes are dropped, so they neither move the content nor report.
/// </summary>
public class UIScrollView : ScrollRect, ITweenable, IEventSender, ITransformParentHandler
{
    private const float MIN_MOVE = 0.001f;

    public EventData m_Event = new(TriggerType.None, UIEvent.Send);
    public EventData m_BeginDrag = new(TriggerType.None, UIEvent.Send);
    public EventData m_Drag = new(TriggerType.None, UIEvent.Send);
    public EventData m_EndDrag = new(TriggerType.None, UIEvent.Send);

    private UIWindow? __Wnd;
    private bool m_WndKnown;

    public UIWindow? Wnd => UIWindow.Of(this, ref __Wnd, ref m_WndKnown);

    protected override void Awake()
    {
        base.Awake();
        OnValueChanged.AddListener(OnPositionChanged);
    }

    public virtual void OnTransformParentChanged() => m_WndKnown = false;

    private void OnPositionChanged(Vector2 position) => m_Event.Send(this, Wnd, Vector2ToLua.Apply(position));

    public override void OnBeginDrag(PointerEventData eventData)
    {
        // The engine handles the drag first, so listeners run after the scroll view has taken it
        // in.
        base.OnBeginDrag(eventData);
        m_BeginDrag.Send(this, Wnd, null);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        m_Drag.Send(this, Wnd, null);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        m_EndDrag.Send(this, Wnd, null);
    }

    protected override void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is null)
            return;
        var d = Content.AnchoredPosition - position;
        // Only enabled axes are tested, but a passing move is applied whole. With vertical
        // scrolling alone, a difference of (5, 0.0005) is dropped and (0, 0.002) goes through.
        if ((Vertical && MathF.Abs(d.Y) > MIN_MOVE) || (Horizontal && MathF.Abs(d.X) > MIN_MOVE))
            base.SetContentAnchoredPosition(position);
    }

    public void SetNormalizedPosition(Vector2 position) => NormalizedPosition = position;

    public Vector2 GetNormalizedPosition() => NormalizedPosition;

    public virtual TqTweener? Tween(object? from, object? to, float duration)
    {
        // A boxed float also ends here with null; single-axis tweens need the float overloads.
        if (to is not Vector2 target)
            return null;
        var tweener = Tagged(target, duration);
        if (from is Vector2 start)
            tweener.StartFrom(start);
        return tweener;
    }

    public TqTweener? Tween(float to, float duration)
    {
        Vector2 target;
        // Vertical wins when both axes are enabled, and the other axis is sent to 0: a call with
        // 0.5 then targets (0, 0.5).
        if (Vertical)
            target = new Vector2(0f, to);
        else if (Horizontal)
            target = new Vector2(to, 0f);
        else
            return null;
        return Tagged(target, duration);
    }

    public TqTweener? Tween(float from, float to, float duration)
    {
        var position = NormalizedPosition;
        if (Vertical)
            position.Y = from;
        else if (Horizontal)
            position.X = from;
        // The start is written at once, before the tween exists, so the content jumps there first.
        // With neither axis enabled the position is written back unchanged and the result is null.
        NormalizedPosition = position;
        return Tween(to, duration);
    }

    private TqTweener Tagged(Vector2 target, float duration) =>
        TqTween.Tween(this, GetNormalizedPosition, SetNormalizedPosition, target, duration).SetTag(this);

    /// <summary>
    /// A trigger outside these four hands Bind a null event.
    /// </summary>
    public virtual void SetEvent(TriggerType id, UIEvent eventName, string param) => EventData.Bind(id switch
    {
        TriggerType.Drag => m_Drag,
        TriggerType.BeginDrag => m_BeginDrag,
        TriggerType.EndDrag => m_EndDrag,
        TriggerType.None => m_Event,
        _ => null,
    }, eventName, param);

    public IEnumerator<EventData> GetEnumerator()
    {
        yield return m_Event;
        yield return m_BeginDrag;
        yield return m_Drag;
        yield return m_EndDrag;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>The engine scrollbar, under the framework's name.</summary>
public class UIScrollbar : Scrollbar
{
}
