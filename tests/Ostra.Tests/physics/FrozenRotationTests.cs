namespace OstraEngine.Tests;

public sealed class FrozenRotationTests : PhysicsTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_box_pushed_at_its_corner_turns_unless_its_rotation_is_frozen(bool frozen)
    {
        var box = Place<BoxCollider>("Crate", new Vector3(0f, 5f, 0f));
        var body = Body(box.SceneObject);
        body.UseGravity = false;
        body.FreezeRotation = frozen;

        body.AddForceAtPosition(new Vector3(0f, 0f, 5f), new Vector3(0.5f, 5.5f, 0f), ForceMode.Impulse);
        Step(10);

        var turned = Quaternion.Angle(Quaternion.Identity, box.Transform.Rotation);
        Assert.True(frozen ? turned < 1e-3f : turned > 5f, $"turned {turned} degrees");
        Assert.True(box.Transform.Position.Z > 1f);
    }
}
