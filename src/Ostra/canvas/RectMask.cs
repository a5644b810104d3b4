namespace OstraEngine;

/// <summary>
/// Clips the graphics below it to its rectangle, and keeps the pointer from hitting them outside it. Masks inside
/// masks clip to the overlap. Graphics wholly outside are not drawn.
/// </summary>
public class RectMask : Behaviour, ICanvasHierarchyHandler, IRectTransformHandler
{
    private Vector2 padding;

    public RectTransform RectTransform => CanvasElement.RectOf(this);

    /// <summary>Moves the clipping edges inwards (positive) or outwards, x for both sides and y for top and bottom.</summary>
    public Vector2 Padding
    {
        get => padding;
        set
        {
            padding = value;
            CanvasRegistry.MarkStructureChanged();
        }
    }

    /// <summary>Whether the screen point lies inside the mask's rectangle.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);

    public void OnCanvasHierarchyChanged() => CanvasRegistry.MarkStructureChanged();

    public void OnRectTransformDimensionsChange() => CanvasRegistry.MarkStructureChanged();

    protected override void OnEnable() => CanvasRegistry.MarkStructureChanged();

    protected override void OnDisable() => CanvasRegistry.MarkStructureChanged();
}
