/*
 * Each event callback drops the event while the widget is not interactable; otherwise most go
 * through Execute, which looks up a binding by trigger kind and sends it with the event data to
 * the nearest window. A drag is routed once: OnBeginDrag stores the choice between scroll view and
 * bindings in m_Scrolling, and OnDrag and OnEndDrag follow it. m_EligibleForClick ties press, drag
 * and click together, so a press that turned into a drag does not end as a click. The scroll view
 * is the one found in Start, while the window is looked up when needed.
 */
using System.Collections;
using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// Turns every event of the event system into a window event through its bindings, one per trigger kind, and hands a
/// drag along an enclosing scroll view's axis to that view when it has something to scroll.
/// </summary>
public class UIEventTrigger : UISelectable, IEventSender, IStateTransTarget, ITransformParentHandler,
    IPointerEnterHandler, IPointerExitHandler, IDragHandler, IDropHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, ISelectHandler, IDeselectHandler, IScrollHandler, IMoveHandler, IUpdateSelectedHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler, ISubmitHandler, ICancelHandler
{
    public Graphic? m_TragetGraphic;
    public bool m_FreeScrolling;
    /// <summary>
    /// Order matters when a kind occurs more than once: lookups stop at the first match, so later
    /// ones serve only while those before them are inactive.
    /// </summary>
    public List<EventData> m_Events = [];
    public string? clickSfx;

    private UIWindow? __Wnd;
    private bool m_WndKnown;
    /// <summary>
    /// Set by a press and cleared when a drag begins; release and click leave it as it is.
    /// </summary>
    private bool m_EligibleForClick;
    private ScrollRect? m_Scroll;
    private bool m_Scrolling;

    public UIWindow? Wnd => UIWindow.Of(this, ref __Wnd, ref m_WndKnown);

    public Graphic? targetGraphic => m_TragetGraphic;

    protected override void Start()
    {
        base.Start();
        m_Scroll = FindScroll();
        m_Scrolling = false;
        // A UIButton on the same object plays a sound in its own click handler, so any sound set
        // here gives way to "_".
        if (GetComponent<UIButton>() is not null)
            clickSfx = "_";
    }

    private ScrollRect? FindScroll()
    {
        // The walk starts at the widget itself, so a scroll view on the same object wins over one
        // above it, and the nearest ancestor over farther ones.
        for (var node = Transform; node is not null; node = node.Parent)
        {
            if (node.SceneObject.GetComponent<ScrollRect>() is { } scroll)
                return scroll;
        }
        return null;
    }

    public virtual void OnTransformParentChanged() => m_WndKnown = false;

    /// <summary>The first binding of that kind takes the event and parameter; a kind without one gets a new binding.</summary>
    public virtual void SetEvent(TriggerType id, UIEvent eventName, string param)
    {
        // Only the kind is compared, so an inactive binding is rewritten too, unlike in FindEvent,
        // which passes over it.
        foreach (var binding in m_Events)
        {
            if (binding.type != id)
                continue;
            binding.name = eventName;
            binding.param = param;
            return;
        }
        m_Events.Add(new EventData(id, eventName) { param = param });
    }

    /// <summary>The first active binding of that kind, or null.</summary>
    public EventData? FindEvent(TriggerType id)
    {
        foreach (var binding in m_Events)
        {
            if (binding.type == id && binding.IsActive())
                return binding;
        }
        return null;
    }

    /// <summary>Sends the first active binding of that kind with the data; false when there is none.</summary>
    public virtual bool Execute(TriggerType id, object? data)
    {
        var binding = FindEvent(id);
        if (binding is null)
            return false;
        binding.Send(this, Wnd, data);
        // True says that a binding was found and sent, not that the window acted on it.
        return true;
    }

    /// <summary>Sends the binding at the end of the frame, when it is still active then.</summary>
    public IEnumerator DelayExecute(EventData binding, BaseEventData? eventData)
    {
        yield return Yields.EndOfFrame;
        // The window is read after the wait, so a parent change within the frame counts;
        // interactability is not checked again.
        binding.Send(this, Wnd, eventData);
    }

    /// <summary>Whether this drag belongs to the enclosing scroll view: free scrolling, or along an axis it can scroll.</summary>
    public bool CheckScrolling(PointerEventData eventData)
    {
        if (m_Scroll is null || !m_Scroll)
            return false;
        if (m_FreeScrolling)
            return true;
        var d = eventData.Delta;
        var content = m_Scroll.Content;
        // Without a viewport of its own, the scroll view's rect is the visible area.
        var viewport = m_Scroll.Viewport ?? m_Scroll.Transform as RectTransform;
        if (content is null || viewport is null)
            return false;
        // The larger part of the movement picks the axis. A delta of (3, -8) is vertical: content
        // 900 high in a 600 viewport scrolls, content 500 high leaves the drag to the bindings.
        // Equal parts, as in (5, 5) or (0, 0), match neither axis and give false.
        if (MathF.Abs(d.Y) > MathF.Abs(d.X))
            return m_Scroll.Vertical && content.Rect.Height > viewport.Rect.Height;
        if (MathF.Abs(d.X) > MathF.Abs(d.Y))
            return m_Scroll.Horizontal && content.Rect.Width > viewport.Rect.Width;
        return false;
    }

    private bool HasScroll => m_Scroll is not null && m_Scroll;

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        if (IsInteractable())
            Execute(TriggerType.PointerEnter, eventData);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (IsInteractable())
            Execute(TriggerType.PointerExit, eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        // The scroll view is tested again because it may have gone since the drag began; the
        // movement then goes to the Drag binding.
        if (m_Scrolling && HasScroll)
            m_Scroll!.OnDrag(eventData);
        else
            Execute(TriggerType.Drag, eventData);
    }

    public virtual void OnDrop(PointerEventData eventData)
    {
        if (IsInteractable())
            Execute(TriggerType.Drop, eventData);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        m_EligibleForClick = true;
        Execute(TriggerType.PointerDown, eventData);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (IsInteractable())
            Execute(TriggerType.PointerUp, eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable() || !m_EligibleForClick)
            return;
        Execute(TriggerType.PointerClick, eventData);
        // Execute's result is ignored, so the sound is requested even when no click binding
        // exists.
        UGUITools.PlayUISfx(clickSfx, UIButton.defaultSfx);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        if (IsInteractable())
            Execute(TriggerType.Select, eventData);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        if (!IsInteractable())
            return;
        Execute(TriggerType.Deselect, eventData);
        // Deselect goes out at once, Unselect at the end of the frame. The Unselect binding must
        // be active now to be picked at all.
        if (FindEvent(TriggerType.Unselect) is { } unselect)
            StartRoutine(DelayExecute(unselect, eventData));
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        // Unlike a drag, scroll input goes to both the scroll view and the binding.
        if (HasScroll)
            m_Scroll!.OnScroll(eventData);
        Execute(TriggerType.Scroll, eventData);
    }

    public virtual void OnMove(BaseEventData eventData)
    {
        if (IsInteractable())
            Execute(TriggerType.Move, eventData);
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (IsInteractable())
            Execute(TriggerType.UpdateSelected, eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        // The scroll view is told before the drag has a direction, since the routing is decided
        // only in OnBeginDrag.
        if (HasScroll)
            m_Scroll!.OnInitializePotentialDrag(eventData);
        Execute(TriggerType.InitializePotentialDrag, eventData);
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        m_EligibleForClick = false;
        // Only this first delta counts; turning to the other axis later does not change the
        // receiver. True also guarantees that m_Scroll is present for the call below.
        m_Scrolling = CheckScrolling(eventData);
        if (m_Scrolling)
            m_Scroll!.OnBeginDrag(eventData);
        else
            Execute(TriggerType.BeginDrag, eventData);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        if (m_Scrolling && HasScroll)
            m_Scroll!.OnEndDrag(eventData);
        else
            Execute(TriggerType.EndDrag, eventData);
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (IsInteractable())
            Execute(TriggerType.Submit, eventData);
    }

    public virtual void OnCancel(BaseEventData eventData)
    {
        if (IsInteractable())
            Execute(TriggerType.Cancel, eventData);
    }

    /// <summary>
    /// Walks the live list, inactive bindings included. Adding a binding during the walk, as
    /// SetEvent does for a new kind, makes the list's enumerator throw.
    /// </summary>
    public IEnumerator<EventData> GetEnumerator() => m_Events.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
