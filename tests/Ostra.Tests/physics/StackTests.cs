/*
 * Checks that boxes resting on one another stay put and fall asleep, whether left alone, knocked
 * or overhanging. Tower builds a column that stands on the ground slab, and a test steps the
 * engine at 30 steps a second. Positions and tilt are then compared with where the boxes started.
 */
namespace OstraEngine.Tests;

public sealed class StackTests : PhysicsTest
{
    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(10)]
    public void A_stack_of_boxes_stands_still_for_a_minute_and_goes_to_sleep(int count)
    {
        Ground();
        var boxes = Tower(count);

        Step(30 * 60);

        for (var i = 0; i < count; i++)
        {
            var box = boxes[i].Transform;
            var drift = Vector3.Distance(box.Position, new Vector3(0f, 0.5f + i, 0f));
            Assert.True(drift < 0.01f, $"box {i} of {count} drifted {drift} m to {box.Position}");
            Assert.InRange(Vector3.Angle(Vector3.Up, box.Up), 0f, 1f);
        }
        Assert.All(boxes, box => Assert.True(box.IsSleeping(), $"{box.Name} is still awake"));
    }

    private static List<Rigidbody> Tower(int count)
    {
        var boxes = new List<Rigidbody>();
        // A box is 1 m high and box i has its centre at 0.5 + i, so the faces touch and nothing
        // has to drop into place.
        for (var i = 0; i < count; i++)
            boxes.Add(Body(Place<BoxCollider>("Box" + i, new Vector3(0f, 0.5f + i, 0f)).SceneObject));
        return boxes;
    }

    // A tall column that rocks on an edge loses some energy at every landing on the other edge; it must never gain
    // any, so a knock that does not bring it down dies away and the boxes stand upright where they stood.
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 2f)]
    [InlineData(0f, 4f)]
    public void A_tall_stack_knocked_without_falling_settles_upright_and_sleeps(float push, float spin)
    {
        Ground();
        var boxes = Tower(6);
        Step(60);
        // Taken after two seconds of settling, so that only movement after the knock counts.
        var bottom = boxes[0].Transform.Position;
        var top = boxes[^1];

        top.Velocity = new Vector3(push, 0f, 0f);
        top.AngularVelocity = new Vector3(0f, 0f, spin);
        var steps = 0;
        while (!boxes.TrueForAll(b => b.IsSleeping()) && steps < 30 * 5)
        {
            Step();
            steps++;
        }
        Assert.True(steps < 30 * 5, "the stack did not settle within five seconds");
        // Ten more seconds show that the sleep lasts.
        Step(30 * 10);

        Assert.All(boxes, box => Assert.True(box.IsSleeping(), $"{box.Name} woke again"));
        Assert.All(boxes, box => Assert.InRange(Vector3.Angle(Vector3.Up, box.Transform.Up), 0f, 1f));
        Assert.InRange(Vector3.Distance(boxes[0].Transform.Position, bottom), 0f, 0.01f);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.45f, true)]
    [InlineData(0.6f, false)]
    [InlineData(0.8f, false)]
    public void A_box_overhanging_another_stands_while_its_centre_is_above_it(float offset, bool stands)
    {
        Ground();
        Tower(1);
        // The lower box ends at x = 0.5: a centre at 0.45 is still held up, one at 0.6 tips off.
        var upper = Body(Place<BoxCollider>("Upper", new Vector3(offset, 1.5f, 0f)).SceneObject);

        Step(30 * 10);

        if (stands)
        {
            Assert.InRange(Vector3.Distance(upper.Transform.Position, new Vector3(offset, 1.5f, 0f)), 0f, 0.01f);
            Assert.InRange(Vector3.Angle(Vector3.Up, upper.Transform.Up), 0f, 1f);
        }
        else
        {
            // A box that stood would have its centre at 1.5; below 1 it has left the top of the
            // lower box.
            Assert.InRange(upper.Transform.Position.Y, 0f, 1f);
        }
        Assert.True(upper.IsSleeping());
    }
}
