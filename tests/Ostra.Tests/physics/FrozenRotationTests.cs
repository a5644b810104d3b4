/*
 * Pushes a box off centre with gravity off, once free and once with its rotation frozen, and
 * checks that freezing stops the turn but not the travel.
 */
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

        // A push of 5 along z at the corner (0.5, 0.5, 0) from the centre: torque (0.5, 0.5, 0) x (0, 0, 5).
        body.AddForce(new Vector3(0f, 0f, 5f), ForceMode.Impulse);
        body.AddTorque(new Vector3(2.5f, -2.5f, 0f), ForceMode.Impulse);
        Step(10);

        var turned = Quaternion.Angle(Quaternion.Identity, box.Transform.Rotation);
        Assert.True(frozen ? turned < 1e-3f : turned > 5f, $"turned {turned} degrees");
        // Holds in both cases: 5 m/s given to 1 kg covers about 1.7 m in ten steps of 1/30 s.
        Assert.True(box.Transform.Position.Z > 1f);
    }
}
