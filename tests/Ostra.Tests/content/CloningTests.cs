/*
 * Checks what Instantiate copies, shares or drops when it clones a tree. The tests read the Panel
 * template from JSON, or build plain objects, then clone and compare with the source.
 * UILabel.Woken is a static list filled by Awake and cleared in the base constructor, so each test
 * sees its own wakes.
 */
namespace OstraEngine.Tests;

public sealed class CloningTests : ContentTest
{
    /// <summary>
    /// The root label refers to Item by path, both directly and inside the nested padding record,
    /// so a clone has two references to remap. Item is inactive and its label disabled, which keeps
    /// it out of Woken.
    /// </summary>
    private const string Panel = """
        {
          "name": "Panel",
          "components": [ { "type": "UILabel", "fields": { "text": "top", "size": 20, "next": { "ref": "Item" },
                            "padding": { "Left": 4, "right": 5, "Owner": { "ref": "Item" } }, "lines": ["a", "b"] } } ],
          "children": [ { "name": "Item", "active": false, "components": [ { "type": "UILabel", "enabled": false } ] } ]
        }
        """;

    [Fact]
    public void A_clone_copies_private_settings_and_nested_records_and_remaps_references_inside_the_tree()
    {
        var template = Read(Panel);
        var outside = new SceneObject("outside");
        template.GetComponent<UILabel>()!.target = outside;
        template.GetComponent<UILabel>()!.state = new RunTimeState { Value = 1 };

        var clone = EngineObject.Instantiate(template);

        var label = clone.GetComponent<UILabel>()!;
        var item = clone.Transform.Find("Item")!.SceneObject.GetComponent<UILabel>()!;
        var original = template.GetComponent<UILabel>()!;
        Assert.False(clone.IsTemplate);
        Assert.Equal(("top", 20), (label.text, label.Size));
        Assert.Same(item, label.next);
        Assert.Same(item, label.padding!.Owner);
        Assert.Equal((4, 5), (label.padding.Left, label.padding.Right));
        // The outside object is not under the template, so the clone keeps the same reference
        // instead of a remapped one.
        Assert.Same(outside, label.target);
        Assert.NotSame(original.padding, label.padding);
        Assert.NotSame(original.lines, label.lines);
        Assert.Equal(["a", "b"], label.lines!);
        // RunTimeState is not marked Serializable, unlike Padding, so the clone starts with null
        // here.
        Assert.Null(label.state);
        Assert.False(item.Enabled);
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Equal(["Panel"], UILabel.Woken);
    }

    [Fact]
    public void A_clone_keeps_the_templates_active_state_and_an_inactive_one_wakes_on_activation()
    {
        var template = Read(Panel);
        template.SetActive(false);

        var clone = EngineObject.Instantiate(template);
        Assert.False(clone.ActiveSelf);
        Assert.Empty(UILabel.Woken);

        clone.SetActive(true);
        Assert.Equal(["Panel"], UILabel.Woken);
    }

    [Fact]
    public void Cloning_a_component_clones_its_object_and_returns_the_matching_component()
    {
        var live = EngineObject.Instantiate(Read(Panel));
        live.GetComponent<UILabel>()!.SetSize(99);
        var parent = new SceneObject("parent");

        // The size was set to 99 on the live object, so the copy must take current values and not
        // the 20 of the JSON.
        var copy = EngineObject.Instantiate(live.GetComponent<UILabel>()!, parent.Transform);

        Assert.NotSame(live, copy.SceneObject);
        Assert.Equal(99, copy.Size);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Same(copy.Transform.Find("Item")!.SceneObject.GetComponent<UILabel>(), copy.next);
    }

    [Fact]
    public void A_clone_of_a_child_without_a_parent_stands_where_the_original_stands()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 2, 0);

        var alone = EngineObject.Instantiate(child);
        var placed = EngineObject.Instantiate(child, parent.Transform);

        Assert.Null(alone.Transform.Parent);
        // Without a parent the clone takes the world position, (10, 0, 0) + (0, 2, 0) = (10, 2,
        // 0). With a parent given it keeps the local position (0, 2, 0).
        Assert.Equal(new Vector3(10, 2, 0), alone.Transform.Position);
        Assert.Equal(new Vector3(0, 2, 0), placed.Transform.LocalPosition);
    }
}
