/*
 * Value and size are turned into the handle's anchors by PlaceHandle, which runs after each change
 * of either or of the handle itself. A drag goes the other way: OnBeginDrag stores where the
 * handle was grabbed, and OnDrag turns the pointer position into a value and assigns it, so
 * clamping, placing and reporting all happen in Set.
 */
namespace OstraEngine;

/// <summary>
/// A bar with a handle: its value (0 to 1) places the handle along the bar from left to right and its size is the
/// handle's share of the bar. Dragging the handle changes the value, which is reported.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float value;
    private float size = 0.2f;
    private RectTransform? handleRect;
    private Vector2 grabOffset;

    public UIEvent<float> OnValueChanged { get; } = new();

    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            PlaceHandle();
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    public float Size
    {
        get => size;
        set
        {
            size = Mathf.Clamp01(value);
            PlaceHandle();
        }
    }

    private void Set(float input, bool notify)
    {
        var clamped = Mathf.Clamp01(input);
        // Compared after clamping, so pushing past an end that is already reached reports nothing.
        if (clamped == value)
            return;
        value = clamped;
        PlaceHandle();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    private void PlaceHandle()
    {
        if (handleRect is null || !handleRect)
            return;
        var start = value * (1f - size);
        handleRect.AnchorMin = new Vector2(start, 0f);
        handleRect.AnchorMax = new Vector2(start + size, 1f);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        grabOffset = Vector2.Zero;
        // Keeping the distance from the handle's centre stops the handle from jumping under the
        // pointer as the drag starts.
        if (handleRect is not null && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.Position, eventData.PressEventCamera, out var local))
            grabOffset = local - handleRect.Rect.Center;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable() || eventData.Button != PointerEventData.InputButton.Left)
            return;
        var bar = CanvasElement.RectOf(this);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(bar, eventData.Position, eventData.PressEventCamera, out var local))
            return;
        var rect = bar.Rect;
        var travel = rect.Width * (1f - size);
        // A handle that fills the bar has no travel, and dividing by it would give no usable
        // value.
        if (travel <= 0f)
            return;
        // Distance of the handle's left edge from the bar's. With a width of 200 and a size of
        // 0.2, a centre at 100 gives 100 - 20 = 80, and 80 / 160 sets the value to 0.5.
        var along = (local - grabOffset - rect.Position).X - (rect.Width * size / 2f);
        Value = Mathf.Clamp01(along / travel);
    }
}
