/*
 * Checks how components are looked up on an object, among its children and parents, and across the
 * scene. The two marked behaviours share an interface, so a search by IMarked can match either and
 * shows which comes first.
 */
namespace OstraEngine.Tests;

public interface IMarked
{
}

public sealed class FirstMarked : Behaviour, IMarked
{
}

public sealed class SecondMarked : Behaviour, IMarked
{
}

public sealed class ComponentSearchTests : EngineTest
{
    [Fact]
    public void Components_are_found_by_type_interface_or_short_name_in_order_with_the_transform_first()
    {
        var sceneObject = new SceneObject();
        var first = sceneObject.AddComponent<FirstMarked>();
        var second = sceneObject.AddComponent<SecondMarked>();
        // Disabling a component doesn't hide it from these searches; only an inactive object does,
        // in the searches that skip them.
        first.Enabled = false;

        // Every component fits this type, so the answer shows that the transform comes first.
        Assert.Same(sceneObject.Transform, sceneObject.GetComponent<Component>());
        Assert.Same(first, sceneObject.GetComponent<IMarked>());
        Assert.Same(second, sceneObject.GetComponent("SecondMarked"));
        Assert.Same(first, sceneObject.GetComponent(typeof(Behaviour)));
        Assert.Equal<IMarked>([first, second], sceneObject.GetComponents<IMarked>());
        // The name must match a whole class name; being part of "FirstMarked" isn't enough.
        Assert.Null(sceneObject.GetComponent("Marked"));
    }

    [Fact]
    public void Searches_in_children_skip_inactive_objects_unless_asked()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var marked = child.AddComponent<FirstMarked>();
        child.SetActive(false);

        Assert.Null(root.GetComponentInChildren<IMarked>());
        Assert.Same(marked, root.GetComponentInChildren<IMarked>(includeInactive: true));
        // The search upwards starts at the object itself, so the inactive child hides even its own
        // component.
        Assert.Null(child.GetComponentInParent<IMarked>());
        Assert.Same(marked, child.GetComponentInParent<IMarked>(includeInactive: true));
        Assert.Empty(SceneObject.FindComponentsOfType<IMarked>());
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object()
    {
        var sceneObject = new SceneObject();
        var first = sceneObject.AddComponent<FirstMarked>();
        EngineObject.Destroy(first);
        // Destroy only marks the component, which can still be found until the next step removes
        // it.
        Assert.Same(first, sceneObject.GetComponent<IMarked>());

        Step();
        Assert.Null(sceneObject.GetComponent<IMarked>());
        Assert.True(sceneObject);
    }
}
