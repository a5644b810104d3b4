/*
 * Every change of the value ends in Set, which clamps, rounds, stores, redraws and reports. A
 * press or drag goes through UpdateDrag, which turns the pointer position into a fraction of the
 * rectangle and assigns NormalizedValue, and so Value. UpdateVisuals reads the fraction back and
 * writes it into the anchors of the fill and the handle. Changing a limit or the rounding sends
 * the current value through Set again.
 */
namespace OstraEngine;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle stretched from the start and a handle
/// placed at the value, set by pressing and dragging along it. Whole numbers round the value.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>
    /// The first side named is where the minimum lies. Reversed and Axis split this into a flip and
    /// a coordinate.
    /// </summary>
    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;
    private Direction direction;
    private RectTransform? fillRect;
    private RectTransform? handleRect;

    public UIEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    public Direction SliderDirection
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            // The stored value may now lie outside the range, so it is clamped again and a change
            // is reported. Moving 0 to 1 to 5 to 10 by setting the minimum first takes a value of
            // 0 to 1 and then, with the maximum, to 5: two reports.
            Set(this.value, sendCallback: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, sendCallback: true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, sendCallback: true);
        }
    }

    public virtual float Value
    {
        get => wholeNumbers ? MathF.Round(value) : value;
        set => Set(value, sendCallback: true);
    }

    /// <summary>The value as a fraction of the range, 0 at the minimum.</summary>
    public float NormalizedValue
    {
        // Equal limits leave no range to divide by, so the fraction is fixed at 0.
        get => maxValue == minValue ? 0f : Mathf.InverseLerp(minValue, maxValue, Value);
        set => Value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, sendCallback: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base runs first, so the widget is selected and shown as pressed before the value
        // jumps to the pressed point.
        base.OnPointerDown(eventData);
        if (IsInteractable() && eventData.Button == PointerEventData.InputButton.Left)
            UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable() && eventData.Button == PointerEventData.InputButton.Left)
            UpdateDrag(eventData);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private void UpdateDrag(PointerEventData eventData)
    {
        var rect = CanvasElement.RectOf(this);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, eventData.Position, eventData.PressEventCamera, out var local))
            return;
        var r = rect.Rect;
        var along = Axis == 0 ? Mathf.InverseLerp(r.XMin, r.XMax, local.X) : Mathf.InverseLerp(r.YMin, r.YMax, local.Y);
        // The pointer is measured from the left or bottom. For RightToLeft, a press at 0.3 of the
        // width becomes 0.7, which is 7 in a range of 0 to 10.
        NormalizedValue = Reversed ? 1f - along : along;
    }

    protected virtual void Set(float input, bool sendCallback)
    {
        // The limits are sorted because Math.Clamp throws when the lower one is greater, which can
        // happen between setting one limit and the other.
        var low = MathF.Min(minValue, maxValue);
        var high = MathF.Max(minValue, maxValue);
        var clamped = Math.Clamp(input, low, high);
        if (wholeNumbers)
            clamped = MathF.Round(clamped);
        // The picture can be out of date although the value is the same: with a value of 5,
        // raising the maximum from 10 to 20 moves the fraction from 0.5 to 0.25.
        if (value == clamped)
        {
            UpdateVisuals();
            return;
        }
        value = clamped;
        UpdateVisuals();
        if (sendCallback)
            OnValueChanged.Invoke(clamped);
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var axis = Axis;
        if (fillRect is { } fill && fill)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Only the far end moves. At 0.3 the fill spans 0 to 0.3, or 0.7 to 1 when reversed;
            // the other axis stays fully stretched.
            if (Reversed)
                SetAxis(ref min, axis, 1f - t);
            else
                SetAxis(ref max, axis, t);
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (handleRect is { } handle && handle)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = Reversed ? 1f - t : t;
            // Both anchors meet at one point on this axis, so the handle is positioned by the
            // value but not stretched by it.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    /// <summary>
    /// Vector2 is a struct, so it is passed by ref; otherwise only a copy would change.
    /// </summary>
    private static void SetAxis(ref Vector2 vector, int axis, float value)
    {
        if (axis == 0)
            vector.X = value;
        else
            vector.Y = value;
    }
}
