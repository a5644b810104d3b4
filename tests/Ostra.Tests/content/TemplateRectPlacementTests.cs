namespace OstraEngine.Tests;

/// <summary>
/// A rect's "position" in a template is its anchored position: the offset of its pivot from the pivot's point between
/// its anchors in the parent's rectangle, whatever the parent's pivot, the order of the file or where the copy is put.
/// </summary>
public sealed class TemplateRectPlacementTests : ContentTest
{
    private static string Rect(string anchorMin, string anchorMax, string pivot, string size) =>
        $$"""{ "type": "RectTransform", "fields": { "anchorMin": {{anchorMin}}, "anchorMax": {{anchorMax}}, "pivot": {{pivot}}, "sizeDelta": {{size}} } }""";

    // The parent 200 x 100; the child's position (10, 20), written before or after its components, and the
    // parent's children before or after its components.
    private static string Template(string parentPivot, string childRect, bool positionFirst, bool childrenFirst)
    {
        var position = "\"position\": [10, 20, 0]";
        var components = $"\"components\": [ {childRect} ]";
        var child = positionFirst ? $"{{ \"name\": \"Child\", {position}, {components} }}" : $"{{ \"name\": \"Child\", {components}, {position} }}";
        var parentComponents = $"\"components\": [ {Rect("[0.5, 0.5]", "[0.5, 0.5]", parentPivot, "[200, 100]")} ]";
        var children = $"\"children\": [ {child} ]";
        return childrenFirst
            ? $"{{ \"name\": \"Parent\", {children}, {parentComponents} }}"
            : $"{{ \"name\": \"Parent\", {parentComponents}, {children} }}";
    }

    [Theory]
    // parent pivot, child anchors min/max, child pivot, child size; the child's lower left corner from the parent's lower left.
    [InlineData("[0.5, 0.5]", "[0.5, 0.5]", "[0.5, 0.5]", "[0.5, 0.5]", "[20, 10]", 100f, 65f)]
    [InlineData("[0, 0]", "[0.5, 0.5]", "[0.5, 0.5]", "[0.5, 0.5]", "[20, 10]", 100f, 65f)]
    [InlineData("[1.5, -0.5]", "[1, 1]", "[1, 1]", "[0.5, 0.5]", "[20, 10]", 200f, 115f)]
    [InlineData("[0.2, 0.9]", "[0, 1]", "[0, 1]", "[0, 1]", "[20, 10]", 10f, 110f)]
    [InlineData("[0, 1]", "[0, 0]", "[1, 1]", "[0.5, 0.5]", "[0, 0]", 10f, 20f)]
    [InlineData("[0.7, 0.3]", "[1, 0.5]", "[1, 0.5]", "[0.5, 0.5]", "[26, 34]", 197f, 53f)]
    public void A_childs_position_counts_from_its_anchors_in_any_order_and_under_any_parent_pivot(
        string parentPivot, string anchorMin, string anchorMax, string pivot, string size, float left, float bottom)
    {
        var childRect = Rect(anchorMin, anchorMax, pivot, size);
        foreach (var positionFirst in new[] { false, true })
        {
            foreach (var childrenFirst in new[] { false, true })
            {
                var template = TemplateReader.ReadTemplate(System.Text.Encoding.UTF8.GetBytes(Template(parentPivot, childRect, positionFirst, childrenFirst)), "T.json");
                // Copied at the root and put under a screen after, or made under it at once.
                var screen = new SceneObject("Screen").AddComponent<RectTransform>();
                screen.SizeDelta = new Vector2(1000f, 1000f);
                var later = EngineObject.Instantiate(template);
                later.Transform.SetParent(screen, worldPositionStays: false);
                var atOnce = EngineObject.Instantiate(template, screen);
                foreach (var copy in new[] { template, later, atOnce })
                {
                    var parent = (RectTransform)copy.Transform;
                    var child = (RectTransform)parent.Find("Child")!;
                    Assert.Equal(10f, child.AnchoredPosition.X, 0.01f);
                    Assert.Equal(20f, child.AnchoredPosition.Y, 0.01f);
                    var corner = (Vector2)child.LocalPosition + child.Rect.Position - parent.Rect.Position;
                    Assert.Equal(left, corner.X, 0.01f);
                    Assert.Equal(bottom, corner.Y, 0.01f);
                }
            }
        }
    }
}
