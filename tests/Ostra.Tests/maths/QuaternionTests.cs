/*
 * Checks quaternion results against vectors and angles worked out by hand. The rotation table pins
 * the sense of each axis and the order in which Euler angles apply. Later tests then use Euler as
 * their yardstick, so a failure there may start in Euler itself. Angles are in degrees throughout.
 */
namespace OstraEngine.Tests.Maths;

public class QuaternionTests
{
    public static TheoryData<float, float, float, Vector3, Vector3> Rotations => new()
    {
        // Yaw 90 turns forward to +x; pitch 90 turns forward down; roll 90 turns right to up.
        { 0f, 90f, 0f, Vector3.Forward, Vector3.Right },
        { 0f, 90f, 0f, Vector3.Right, Vector3.Back },
        { 90f, 0f, 0f, Vector3.Forward, Vector3.Down },
        { 0f, 0f, 90f, Vector3.Right, Vector3.Up },
        // z first, then x, then y: roll takes right to up, pitch takes up to forward, yaw takes forward to right.
        { 90f, 90f, 90f, Vector3.Right, Vector3.Right },
        // Pitch alone takes up to forward, then yaw 90 takes forward to right.
        { 90f, 90f, 0f, Vector3.Up, Vector3.Right },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Euler_rotates_known_vectors(float x, float y, float z, Vector3 input, Vector3 expected)
    {
        Approx.Equal(expected, Quaternion.Euler(x, y, z) * input);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(300f, 45f, 0f)]
    [InlineData(0f, 359f, 180f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(270f, 30f, 0f)]
    public void Euler_angles_read_back_what_made_the_rotation(float x, float y, float z)
    {
        // Angles must come back within 0 to 360, so a pitch of 300 may not read as -60. At pitch
        // 90 and 270 yaw and roll turn about the same line; the rows expect the whole turn as yaw,
        // with roll 0.
        var angles = Quaternion.Euler(x, y, z).EulerAngles;

        Approx.Equal(new Vector3(x, y, z), angles, 1e-2f);
    }

    [Fact]
    public void Slerp_half_way_between_identity_and_yaw_90_is_yaw_45()
    {
        var half = Quaternion.Slerp(Quaternion.Identity, Quaternion.Euler(0f, 90f, 0f), 0.5f);

        // The sine and cosine of 45 degrees are both about 0.7071, so forward ends evenly between
        // +z and +x.
        var s = MathF.Sqrt(0.5f);
        Approx.Equal(new Vector3(s, 0f, s), half * Vector3.Forward);
        // A factor of 7 must be clamped to 1; unclamped, 7 x 90 = 630 degrees would be a yaw of
        // 270.
        Approx.SameRotation(Quaternion.Euler(0f, 90f, 0f), Quaternion.Slerp(Quaternion.Identity, Quaternion.Euler(0f, 90f, 0f), 7f));
    }

    [Fact]
    public void LookRotation_faces_the_direction_and_ignores_a_zero_forward()
    {
        Approx.SameRotation(Quaternion.Euler(0f, 90f, 0f), Quaternion.LookRotation(new Vector3(3f, 0f, 0f)));
        // A zero vector gives no direction: the static call answers identity, while
        // SetLookRotation below leaves the rotation as it was.
        Approx.SameRotation(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero));

        var kept = Quaternion.Euler(0f, 30f, 0f);
        kept.SetLookRotation(Vector3.Zero);
        Approx.SameRotation(Quaternion.Euler(0f, 30f, 0f), kept);
    }

    [Fact]
    public void FromToRotation_turns_opposite_directions_half_way_round()
    {
        // Opposite vectors have a zero cross product and so no single axis; the test fixes the
        // result and the angle, not the axis.
        var q = Quaternion.FromToRotation(Vector3.Forward, Vector3.Back);

        Approx.Equal(Vector3.Back, q * Vector3.Forward);
        Approx.Equal(180f, Quaternion.Angle(Quaternion.Identity, q), 1e-2f);
    }

    [Fact]
    public void RotateTowards_steps_by_at_most_the_given_angle()
    {
        var target = Quaternion.Euler(0f, 90f, 0f);

        var step = Quaternion.RotateTowards(Quaternion.Identity, target, 30f);

        Approx.SameRotation(Quaternion.Euler(0f, 30f, 0f), step);
        // 200 degrees exceeds the 90 there are, so the step must end on the target without
        // overshooting.
        Approx.SameRotation(target, Quaternion.RotateTowards(Quaternion.Identity, target, 200f));
    }

    [Fact]
    public void AngleAxis_and_ToAngleAxis_agree()
    {
        // The axis has length 2 on purpose: it must be normalised, or the angle read back would
        // not be 120.
        Quaternion.AngleAxis(120f, new Vector3(0f, 0f, -2f)).ToAngleAxis(out var angle, out var axis);

        Approx.Equal(120f, angle, 1e-3f);
        Approx.Equal(Vector3.Back, axis);
        Quaternion.Identity.ToAngleAxis(out angle, out axis);
        Assert.Equal(0f, angle);
        // Identity has no axis of its own, and dividing by its zero sine would give NaN.
        Assert.False(float.IsNaN(axis.X));
    }
}
