namespace OstraEngine;

internal static class CanvasElement
{
    /// <summary>The rect transform of the component's object, which takes the place of a plain transform on first use.</summary>
    public static RectTransform RectOf(Component component) =>
        component.Transform as RectTransform ?? component.SceneObject.AddComponent<RectTransform>();
}
