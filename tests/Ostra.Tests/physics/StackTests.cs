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
        var boxes = new List<Rigidbody>();
        for (var i = 0; i < count; i++)
            boxes.Add(Body(Place<BoxCollider>("Box" + i, new Vector3(0f, 0.5f + i, 0f)).SceneObject));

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
}
