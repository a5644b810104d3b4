namespace OstraEngine;

/// <summary>
/// The placement of a canvas element: a rectangle given by anchors in the parent's rectangle, a size added to the
/// anchors' span and a pivot. The anchored position is the offset of the pivot from the pivot's point between the
/// anchors; it is kept when the parent's rectangle changes. A change of the rectangle reaches the components of the
/// object at once, and the children, whose rectangles depend on it, next.
/// </summary>
public class RectTransform : Transform
{
    private static readonly List<IRectTransformHandler> handlerBuffer = [];
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 anchorReference;
    private Rect rect = new(-50f, -50f, 100f, 100f);
    private Transform? knownParent;
    private bool parentKnown;
    private bool parentNoticePending;
    private bool placed;

    // Its place in the canvas registry: bookkeeping of this object alone, never copied to a clone.
    [NonSerialized]
    internal int RegistrySlot = -1;

    // What the last walk of its canvas found below it: bookkeeping of this object alone, never copied to a clone.
    [NonSerialized]
    internal CanvasBatches.Walked Walked;

    /// <summary>The layout component that sets <see cref="DrivenProperties"/> of this rect, or null.</summary>
    public Component? DrivenBy { get; internal set; }

    public DrivenProperties DrivenProperties { get; internal set; }

    /// <summary>The rectangle in local space: the pivot at the origin.</summary>
    public Rect Rect
    {
        get
        {
            EnsurePlaced();
            return rect;
        }
    }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Replace(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Replace(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Replace(ref pivot, value);
    }

    /// <summary>What the size adds to the span between the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Replace(ref sizeDelta, value);
    }

    /// <summary>The pivot's offset from its point between the anchors.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            EnsurePlaced();
            return (Vector2)LocalPosition - anchorReference;
        }
        set
        {
            EnsurePlaced();
            var local = LocalPosition;
            LocalPosition = new Vector3(anchorReference.X + value.X, anchorReference.Y + value.Y, local.Z);
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get
        {
            var anchored = AnchoredPosition;
            return new Vector3(anchored.X, anchored.Y, LocalPosition.Z);
        }
        set
        {
            EnsurePlaced();
            LocalPosition = new Vector3(anchorReference.X + value.X, anchorReference.Y + value.Y, value.Z);
        }
    }

    /// <summary>The corner of the rectangle at the lower left, relative to the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - Vector2.Scale(sizeDelta, pivot);
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            AnchoredPosition += Vector2.Scale(offset, Vector2.One - pivot);
            Replace(ref sizeDelta, sizeDelta, force: true);
        }
    }

    /// <summary>The corner of the rectangle at the upper right, relative to the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + Vector2.Scale(sizeDelta, Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            AnchoredPosition += Vector2.Scale(offset, pivot);
            Replace(ref sizeDelta, sizeDelta, force: true);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors: the size delta takes up the difference.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().Size;
        var value = sizeDelta;
        if (axis == Axis.Horizontal)
            value.X = size - (parentSize.X * (anchorMax.X - anchorMin.X));
        else
            value.Y = size - (parentSize.Y * (anchorMax.Y - anchorMin.Y));
        SizeDelta = value;
    }

    /// <summary>
    /// Fixes the element to one edge of its parent, <paramref name="inset"/> away from it, <paramref name="size"/> long
    /// along that axis; both anchors move to that edge.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        var min = anchorMin;
        var max = anchorMax;
        var delta = sizeDelta;
        var anchored = AnchoredPosition;
        SetAxis(ref min, axis, anchor);
        SetAxis(ref max, axis, anchor);
        SetAxis(ref delta, axis, size);
        var pivotOnAxis = axis == 0 ? pivot.X : pivot.Y;
        SetAxis(ref anchored, axis, end ? -inset - (size * (1f - pivotOnAxis)) : inset + (size * pivotOnAxis));
        anchorMin = min;
        anchorMax = max;
        sizeDelta = delta;
        Replace(ref sizeDelta, delta, force: true);
        AnchoredPosition = anchored;
    }

    /// <summary>The four corners in local space from the lower left, clockwise.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>The four corners in world space from the lower left, clockwise.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var matrix = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++)
            corners[i] = matrix.MultiplyPoint3x4(corners[i]);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    internal void Place(bool notifyAlways)
    {
        Track();
        SyncParent();
        placed = true;
        var parentRect = ParentRect();
        var min = parentRect.Position + Vector2.Scale(parentRect.Size, anchorMin);
        var max = parentRect.Position + Vector2.Scale(parentRect.Size, anchorMax);
        var size = max - min + sizeDelta;
        var reference = min + Vector2.Scale(max - min, pivot);
        var newRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        if (reference != anchorReference)
        {
            var local = LocalPosition;
            LocalPosition = new Vector3(local.X + reference.X - anchorReference.X, local.Y + reference.Y - anchorReference.Y, local.Z);
            anchorReference = reference;
        }
        if (newRect == rect && !notifyAlways)
            return;
        rect = newRect;
        NotifyHandlers();
        for (var i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child)
                child.Place(notifyAlways: false);
        }
    }

    /// <summary>Sets the rectangle of a root element directly, as a canvas does for itself.</summary>
    internal void SetRootSize(Vector2 size)
    {
        if (Parent is RectTransform)
            return;
        anchorMin = anchorMax = Vector2.Zero;
        Replace(ref sizeDelta, size);
    }

    /// <summary>
    /// Takes in a new parent: the local position stays and the anchored position is read against the new parent.
    /// The change is kept for <see cref="TakeParentNotice"/> unless the parent was not known before.
    /// </summary>
    internal bool SyncParent()
    {
        if (parentKnown && ReferenceEquals(knownParent, Parent))
            return false;
        // A parent whose plain transform became a rect transform is the same parent: the anchored position stays.
        var replaced = knownParent is { IsDestroyed: true } old && Parent is { } now && ReferenceEquals(old.SceneObject, now.SceneObject);
        parentNoticePending |= parentKnown && !replaced;
        parentKnown = true;
        knownParent = Parent;
        var parentRect = ParentRect();
        var min = parentRect.Position + Vector2.Scale(parentRect.Size, anchorMin);
        var max = parentRect.Position + Vector2.Scale(parentRect.Size, anchorMax);
        var reference = min + Vector2.Scale(max - min, pivot);
        if (replaced)
        {
            var local = LocalPosition;
            LocalPosition = new Vector3(local.X + reference.X - anchorReference.X, local.Y + reference.Y - anchorReference.Y, local.Z);
        }
        anchorReference = reference;
        return true;
    }

    /// <summary>Whether the parent changed since the last call; the canvas then tells the subtree.</summary>
    internal bool TakeParentNotice()
    {
        var pending = parentNoticePending;
        parentNoticePending = false;
        return pending;
    }

    /// <summary>Joins the canvas's watch for parent changes while the object is active.</summary>
    internal void Track()
    {
        if (RegistrySlot >= 0 || !HasOwner || !SceneObject.ActiveInHierarchy)
            return;
        CanvasRegistry.AddRect(this);
        if (!parentKnown)
            SyncParent();
    }

    internal override void OnEngineActivate()
    {
        base.OnEngineActivate();
        CanvasRegistry.AddRect(this);
        if (SyncParent())
            Place(notifyAlways: true);
    }

    internal override void OnEngineDeactivate()
    {
        base.OnEngineDeactivate();
        CanvasRegistry.RemoveRect(this);
    }

    internal override void OnEngineDestroy()
    {
        base.OnEngineDestroy();
        CanvasRegistry.RemoveRect(this);
    }

    private void EnsurePlaced()
    {
        if (!placed)
            Place(notifyAlways: false);
        else if (SyncParent())
            Place(notifyAlways: true);
    }

    private Rect ParentRect() => Parent is RectTransform parentRect ? parentRect.Rect : Rect.Zero;

    private void Replace(ref Vector2 field, Vector2 value, bool force = false)
    {
        if (field == value && !force)
            return;
        field = value;
        Place(notifyAlways: false);
    }

    private void NotifyHandlers()
    {
        if (!HasOwner)
            return;
        var handlers = handlerBuffer.Count == 0 ? handlerBuffer : [];
        SceneObject.GetComponents(handlers);
        for (var i = 0; i < handlers.Count; i++)
        {
            try
            {
                handlers[i].OnRectTransformDimensionsChange();
            }
            catch (Exception e)
            {
                Log.Exception(e, handlers[i] as EngineObject);
            }
        }
        handlers.Clear();
    }

    private static void SetAxis(ref Vector2 vector, int axis, float value)
    {
        if (axis == 0)
            vector.X = value;
        else
            vector.Y = value;
    }

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public enum Edge
    {
        Left,
        Right,
        Top,
        Bottom,
    }
}

/// <summary>A component told when the rectangle of its object changed size or shape.</summary>
public interface IRectTransformHandler
{
    void OnRectTransformDimensionsChange();
}

/// <summary>
/// A component told when the canvas above it may have changed: its object or an ancestor got a new parent, or a
/// canvas above it was enabled or disabled.
/// </summary>
public interface ICanvasHierarchyHandler
{
    void OnCanvasHierarchyChanged();
}

/// <summary>A component told when its object or an ancestor got a new parent.</summary>
public interface ITransformParentHandler
{
    void OnTransformParentChanged();
}
