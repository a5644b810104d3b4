/*
 * Pointer events and LateUpdate both move the content. Drags and the wheel set its position at
 * once, while LateUpdate carries it on by glide or spring. Both take from CalculateOffset the
 * correction that brings the content back over the view, then pass a target to
 * SetContentAnchoredPosition. OnBeginDrag has to run before OnDrag, because it records the start
 * points and sets the dragging flag. While the flag is set, LateUpdate only measures speed into
 * velocity; once OnEndDrag clears it, that velocity drives the glide.
 */
namespace OstraEngine;

/// <summary>
/// A view that moves its content by dragging and by the wheel, with inertia after a drag, and an elastic, clamped or
/// free edge. Every move of the content goes through <see cref="SetContentAnchoredPosition"/>, which subclasses
/// override. A mask on the viewport clips the content.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Decides what becomes of the offset from CalculateOffset: Unrestricted gets zero, Elastic
    /// lets the content pass the edge and springs it back in LateUpdate, Clamped adds the offset in
    /// full to drag, wheel and glide moves.
    /// </summary>
    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private Vector2 previousPosition;
    private Vector2 velocity;
    private bool dragging;
    /// <summary>
    /// False until LateUpdate has stored a first position; without it the first drag speed could be
    /// measured from (0, 0).
    /// </summary>
    private bool hasPrevious;

    public RectTransform? Content { get; set; }

    /// <summary>The rectangle the content is seen through; the scroll view's own when unset.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType Movement { get; set; } = MovementType.Elastic;

    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public float ScrollSensitivity { get; set; } = 1f;

    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>Reports the normalized position after each move.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    protected RectTransform ViewRect => Viewport ?? CanvasElement.RectOf(this);

    /// <summary>Where the content stands in its range: 0 at the left or bottom, 1 at the right or top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(Normalized(0), Normalized(1));
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left)
            velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || Content is null)
            return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out pointerStartLocal);
        contentStartPosition = Content.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.Button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || Content is null)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local))
            return;
        // Worked out from the start points, not summed per event, so errors don't build up and the
        // content meets the pointer again after being held at an edge.
        var position = contentStartPosition + (local - pointerStartLocal);
        // CalculateOffset measures from where the content stands now, so it needs the step from
        // there to the target. Adding the result puts an overshooting target on the edge.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            var view = ViewRect.Rect.Size;
            if (offset.X != 0f)
                position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0f)
                position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left)
            dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null)
            return;
        var delta = eventData.ScrollDelta;
        // The wheel turned up shows what lies above: the content moves down.
        delta.Y *= -1f;
        if (Vertical && !Horizontal)
        {
            // With one axis enabled the stronger wheel direction drives it: a delta of (3, 1) is
            // (3, -1) after the sign change and ends as (0, 3).
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0f;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0f;
        }
        var position = Content.AnchoredPosition + (delta * ScrollSensitivity);
        // Elastic is not corrected here: a wheel step may pass the edge, and LateUpdate then pulls
        // the content back.
        if (Movement == MovementType.Clamped)
            position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>Puts the content at <paramref name="position"/> on the axes that scroll.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is null)
            return;
        var current = Content.AnchoredPosition;
        if (!Horizontal)
            position.X = current.X;
        if (!Vertical)
            position.Y = current.Y;
        if (position == current)
            return;
        Content.AnchoredPosition = position;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    protected override void LateUpdate()
    {
        if (Content is null)
            return;
        var deltaTime = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (deltaTime > 0f && !dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var speed = axis == 0 ? velocity.X : velocity.Y;
                var at = axis == 0 ? position.X : position.Y;
                var off = axis == 0 ? offset.X : offset.Y;
                if (Movement == MovementType.Elastic && off != 0f)
                {
                    // SmoothDamp updates speed through the ref argument, so a glide that crosses
                    // the edge carries its speed into the spring.
                    at = Mathf.SmoothDamp(at, at + off, ref speed, Elasticity, float.PositiveInfinity, deltaTime);
                    if (MathF.Abs(speed) < 1f)
                        speed = 0f;
                }
                else if (Inertia)
                {
                    // The power makes the slowdown independent of frame rate: at 0.135, a speed of
                    // 1000 falls to about 367 in half a second. Decay never reaches zero, hence
                    // the cut below 1.
                    speed *= MathF.Pow(DecelerationRate, deltaTime);
                    if (MathF.Abs(speed) < 1f)
                        speed = 0f;
                    at += speed * deltaTime;
                }
                else
                {
                    speed = 0f;
                }
                if (axis == 0)
                {
                    velocity.X = speed;
                    position.X = at;
                }
                else
                {
                    velocity.Y = speed;
                    position.Y = at;
                }
            }
            if (Movement == MovementType.Clamped)
                position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (dragging && Inertia && deltaTime > 0f && hasPrevious)
        {
            var newVelocity = (Content.AnchoredPosition - previousPosition) / deltaTime;
            // Blends instead of replacing, so one uneven frame before release doesn't decide the
            // glide: a frame of 0.02 s counts for 20 percent.
            velocity = Vector2.Lerp(velocity, newVelocity, deltaTime * 10f);
        }
        // Stored after the moves above, dragged or not, so a drag's first speed is measured from
        // the previous frame.
        previousPosition = Content.AnchoredPosition;
        hasPrevious = true;
    }

    /// <summary>How far the content must move so that, moved by <paramref name="delta"/>, it covers the view.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        if (Movement == MovementType.Unrestricted || Content is null)
            return Vector2.Zero;
        var (contentMin, contentMax) = ContentBounds();
        var view = ViewRect.Rect;
        var offset = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if ((axis == 0 && !Horizontal) || (axis == 1 && !Vertical))
                continue;
            var min = contentMin[axis] + delta[axis];
            var max = contentMax[axis] + delta[axis];
            var viewMin = axis == 0 ? view.XMin : view.YMin;
            var viewMax = axis == 0 ? view.XMax : view.YMax;
            // Content shorter than the view counts as the view's size, grown away from its pivot.
            var shortBy = (viewMax - viewMin) - (max - min);
            // With a view from 0 to 100, content from 50 to 90 and a pivot of 1, shortBy is 60 and
            // the content counts as -10 to 90. The offset is then 10, so short content comes to
            // rest against the top.
            if (shortBy > 0f)
            {
                var pivot = Content.Pivot[axis];
                min -= shortBy * pivot;
                max += shortBy * (1f - pivot);
            }
            // The content now spans at least the view, so at most one edge is uncovered. A gap at
            // the low edge gives a negative offset, one at the high edge a positive offset.
            var value = 0f;
            if (min > viewMin)
                value = viewMin - min;
            else if (max < viewMax)
                value = viewMax - max;
            if (axis == 0)
                offset.X = value;
            else
                offset.Y = value;
        }
        return offset;
    }

    // The content's rectangle in the view's space.
    private (Vector2 Min, Vector2 Max) ContentBounds()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        // Content must not be null; callers check it first. All four corners are needed, since
        // under rotation any of them can be the extreme one.
        Content!.GetWorldCorners(corners);
        var toView = ViewRect.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            Vector2 p = toView.MultiplyPoint3x4(corners[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    private float Normalized(int axis)
    {
        if (Content is null)
            return 0f;
        var (min, max) = ContentBounds();
        var view = ViewRect.Rect;
        var viewMin = axis == 0 ? view.XMin : view.YMin;
        var range = (max[axis] - min[axis]) - view.Size[axis];
        // For a view from 0 to 100 and content from -50 to 250, range is 200 and the result 50 /
        // 200 = 0.25. Content no larger than the view has no travel to divide by, so it reports
        // just 0 or 1.
        return range <= 0f ? (min[axis] > viewMin ? 1f : 0f) : (viewMin - min[axis]) / range;
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content is null)
            return;
        var (min, max) = ContentBounds();
        var view = ViewRect.Rect;
        var viewMin = axis == 0 ? view.XMin : view.YMin;
        var range = (max[axis] - min[axis]) - view.Size[axis];
        // The inverse of Normalized. The value isn't limited, so one outside 0 to 1 puts larger
        // content past the edge, until LateUpdate corrects it in Elastic or Clamped.
        var target = viewMin - (value * range);
        var position = Content.AnchoredPosition;
        if (axis == 0)
            position.X += target - min.X;
        else
            position.Y += target - min.Y;
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// Damps the overshoot so that it grows ever more slowly and stays below the view's size. An
    /// overshoot of 100 in a view of 200 gives (1 - 1 / 1.275) * 200, about 43. The sign follows
    /// the input.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretching);
}
