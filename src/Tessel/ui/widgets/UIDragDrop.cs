using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// Something the user drags across its canvas: itself, or a new instance of a template that lets the pointer through to
/// drop places under it. The callbacks read <see cref="current"/>, <see cref="eventData"/> and <see cref="DraggingObject"/>.
/// </summary>
public class UIDragged : Selectable, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public static UIDragged? current;
    public static PointerEventData? eventData;

    static UIDragged() => StaticState.Register(typeof(UIDragged), static () => (current, eventData) = (null, null));

    public bool cloneOnDrag;
    public SceneObject? target;
    public Action? onBeginDrag;
    public Action? onDragging;
    public Action? onEndDrag;

    private SceneObject? m_Dragging;
    private RectTransform? m_DraggingPlane;
    private bool m_ClonedNow;

    public SceneObject? DraggingObject => m_Dragging;

    public void OnBeginDrag(PointerEventData data)
    {
        if (!IsInteractable())
        {
            data.PointerDrag = null;
            return;
        }
        var canvas = Canvas.NearestOf(Transform);
        if (canvas is null)
            return;
        m_DraggingPlane = canvas.RectTransform;
        m_ClonedNow = false;
        if (!cloneOnDrag)
        {
            m_Dragging = SceneObject;
        }
        else if (target is not null && target)
        {
            m_Dragging = Instantiate(target, canvas.Transform);
            GoTools.NeedComponent<CanvasGroup>(m_Dragging).BlocksRaycasts = false;
            m_ClonedNow = true;
        }
        if (m_Dragging is not null && m_Dragging)
        {
            m_Dragging.Transform.SetAsLastSibling();
            m_Dragging.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        }
        SetDraggedPosition(data);
        Report(data, onBeginDrag);
    }

    public void OnDrag(PointerEventData data)
    {
        if (!IsInteractable())
            return;
        SetDraggedPosition(data);
        Report(data, onDragging);
    }

    /// <summary>
    /// Ends the drag. The clone goes whether or not the widget is still interactable, so a drag whose widget was
    /// switched off midway leaves nothing on the canvas; only the callback is skipped then.
    /// </summary>
    public void OnEndDrag(PointerEventData data)
    {
        if (IsInteractable())
            Report(data, onEndDrag);
        if (cloneOnDrag && m_ClonedNow && m_Dragging is not null && m_Dragging)
        {
            Destroy(m_Dragging);
            m_Dragging = null;
        }
        m_ClonedNow = false;
    }

    private void Report(PointerEventData data, Action? callback)
    {
        current = this;
        eventData = data;
        callback?.Invoke();
    }

    // A widget that goes with its window must not stay the one the scripts read as the last dragged.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(current, this))
            (current, eventData) = (null, null);
    }

    private void SetDraggedPosition(PointerEventData data)
    {
        if (m_Dragging is null || !m_Dragging || m_DraggingPlane is null)
            return;
        if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(m_DraggingPlane, data.Position, data.PressEventCamera, out var world))
            return;
        m_Dragging.Transform.Position = world;
        m_Dragging.Transform.Rotation = m_DraggingPlane.Rotation;
    }
}

/// <summary>A place where a dragged thing can be dropped; reports hover and drop while its linked selectable allows.</summary>
public class UIDropped : MonoBehavior, IDropHandler, IPointerEnterHandler, IPointerExitHandler
{
    public static UIDropped? current;
    public static PointerEventData? eventData;

    static UIDropped() => StaticState.Register(typeof(UIDropped), static () => (current, eventData) = (null, null));

    public Selectable? selectable;
    public Action? onPointerEnter;
    public Action? onPointerExit;
    public Action? onDrop;

    private bool m_IsHover;

    public bool isHover => m_IsHover;

    public bool IsInteractable() => selectable is null || !selectable || selectable.IsInteractable();

    public void OnDrop(PointerEventData data)
    {
        if (!IsInteractable())
            return;
        m_IsHover = false;
        Report(data, onDrop);
    }

    public void OnPointerEnter(PointerEventData data)
    {
        if (!IsInteractable())
            return;
        m_IsHover = true;
        Report(data, onPointerEnter);
    }

    public void OnPointerExit(PointerEventData data)
    {
        if (!IsInteractable())
            return;
        m_IsHover = false;
        Report(data, onPointerExit);
    }

    private void Report(PointerEventData data, Action? callback)
    {
        current = this;
        eventData = data;
        callback?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this))
            (current, eventData) = (null, null);
    }
}

/// <summary>A swipe detector: at the end of a drag, the pointer's velocity in screen pixels per second of real time.</summary>
public class UISliding : MonoBehavior, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Action<UISliding, Vector2>? onSlide;
    private float m_BeginTime;
    private Vector2 m_BeginPoint;

    public void OnBeginDrag(PointerEventData data)
    {
        m_BeginTime = Time.RealtimeSinceStartup;
        m_BeginPoint = data.Position;
    }

    public void OnDrag(PointerEventData data)
    {
    }

    public void OnEndDrag(PointerEventData data)
    {
        var elapsed = Time.RealtimeSinceStartup - m_BeginTime;
        var velocity = elapsed > 0f ? (data.Position - m_BeginPoint) / elapsed : Vector2.Zero;
        onSlide?.Invoke(this, velocity);
    }
}

/// <summary>Visibility actions with one argument, for wiring to widget events in templates.</summary>
public class UIVisible : MonoBehavior
{
    public void setAlpha(float alpha)
    {
        if (GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = alpha;
            return;
        }
        if (GetComponent<Graphic>() is { } graphic)
        {
            var c = graphic.Color;
            c.A = alpha;
            graphic.Color = c;
        }
    }

    public void SyncVisible(bool v) => setAlpha(v ? 1f : 0f);

    public void AntiVisible(bool v) => setAlpha(v ? 0f : 1f);

    public void SyncActive(bool a) => SceneObject.SetActive(a);

    public void AntiActive(bool a) => SceneObject.SetActive(!a);
}
