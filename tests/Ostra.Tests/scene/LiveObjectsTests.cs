/*
 * Checks that the live counts of scene objects and device resources rise on creation and return to
 * their starting values after destruction.
 */
namespace OstraEngine.Tests;

public sealed class LiveObjectsTests : EngineTest
{
    [Fact]
    public void Live_scene_objects_and_device_resources_are_counted_until_destroyed_and_templates_only_once_placed()
    {
        // Counts are compared with this baseline, so whatever is already alive doesn't matter.
        var (objects, resources) = (LiveObjects.SceneObjects, LiveObjects.DeviceResources);
        var parent = new SceneObject("parent");
        new SceneObject("child").Transform.SetParent(parent.Transform);
        var template = SceneObject.CreateTemplate("template");
        var mesh = new Mesh("made");
        var texture = new Texture2D(2, 2);
        // Parent and child make two, mesh and texture make two; the template adds nothing.
        Assert.Equal((objects + 2, resources + 2), (LiveObjects.SceneObjects, LiveObjects.DeviceResources));

        var placed = EngineObject.Instantiate(template);
        Assert.Equal(objects + 3, LiveObjects.SceneObjects);

        // Destroying the parent takes the child with it, so two destroy calls remove three scene
        // objects. The counts drop once Step has run.
        EngineObject.Destroy(parent);
        EngineObject.Destroy(placed);
        EngineObject.Destroy(mesh);
        EngineObject.Destroy(texture);
        Step();
        Assert.Equal((objects, resources), (LiveObjects.SceneObjects, LiveObjects.DeviceResources));
    }
}
