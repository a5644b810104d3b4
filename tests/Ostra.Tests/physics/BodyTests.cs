/*
 * Checks rigid bodies against results worked out by hand: free fall, sliding, bouncing, stacking,
 * kinematic bones and sleep. A test places colliders, makes them bodies, advances the world with
 * Step and compares places, speeds and turns with the formula or resting height. Thirty steps are
 * one second throughout. Shapes are mostly one metre across and the ground's top is at height 0,
 * so a ball or box at rest has its centre at 0.5 and one stacked on it at 1.5. Ranges leave room
 * for the solver's small errors.
 */
using OstraEngine.Tests.Maths;

namespace OstraEngine.Tests;

public sealed class BodyTests : PhysicsTest
{
    /// <summary>
    /// The collider is placed first and the body added to its object, which then moves the two
    /// together. The position is the ball's centre, so it rests at a height equal to its radius.
    /// </summary>
    private static Rigidbody Ball(Vector3 at, float radius = 0.5f, float mass = 1f)
    {
        var ball = Place<SphereCollider>("Ball", at, s => s.Radius = radius);
        return Body(ball.SceneObject, mass);
    }

    [Fact]
    public void A_free_body_falls_by_half_g_t_squared()
    {
        var ball = Ball(new Vector3(0f, 10f, 0f));

        Step(30);

        // One second: 10 - 9.81 / 2.
        Assert.Equal(5.095f, ball.Transform.Position.Y, 1);
        Assert.Equal(-9.81f, ball.Velocity.Y, 1);
    }

    [Fact]
    public void A_dropped_ball_comes_to_rest_on_the_ground_and_sleeps()
    {
        Ground();
        var ball = Ball(new Vector3(0f, 3f, 0f));

        // Three seconds: the 2.5 m fall takes about 0.7 s, and the rest is time to settle and fall
        // asleep.
        Step(90);

        Approx.Equal(new Vector3(0f, 0.5f, 0f), ball.Transform.Position, 0.02f);
        Assert.True(ball.IsSleeping());
    }

    /// <summary>
    /// With v = 3 and g = 9.81, 9 / (2 * 0.6 * 9.81) = 0.764 m; half the friction doubles the way
    /// to 1.529 m.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.764f)]
    [InlineData(0.3f, 1.529f)]
    public void A_sliding_box_stops_after_v_squared_over_two_mu_g(float friction, float distance)
    {
        var ground = Ground();
        ground.Friction = friction;
        var box = Place<BoxCollider>("Crate", new Vector3(0f, 0.5f, 0f));
        box.Friction = friction;
        var body = Body(box.SceneObject);
        // Lets the contact with the ground settle first, so friction acts from the moment the
        // speed is given.
        Step(10);

        body.Velocity = new Vector3(3f, 0f, 0f);
        // At friction 0.3 the box needs 3 / (0.3 * 9.81), about 1.02 s, to stop, so two seconds
        // cover both cases.
        Step(60);

        Assert.InRange(box.Transform.Position.X, distance * 0.85f, distance * 1.15f);
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.52f);
        Approx.SameRotation(Quaternion.Identity, box.Transform.Rotation, 1e-3f);
    }

    [Theory]
    [InlineData(25f)]
    [InlineData(29f)]
    [InlineData(33f)]
    [InlineData(36f)]
    [InlineData(45f)]
    public void A_box_on_a_slope_stays_below_its_friction_angle_and_above_it_slides_at_g_sin_less_mu_g_cos(float degrees)
    {
        // Both surfaces keep the default friction, 0.6: the box holds up to 31 degrees.
        var slope = Ground();
        slope.Transform.Rotation = Quaternion.AngleAxis(degrees, Vector3.Forward);
        var up = slope.Transform.Up;
        // Set off from the slope along its normal and given the same turn, the box meets it face
        // to face and does not tip onto an edge.
        var box = Place<BoxCollider>("Crate", slope.Transform.Position + up);
        box.Transform.Rotation = slope.Transform.Rotation;
        var body = Body(box.SceneObject);
        var angle = degrees * Mathf.Deg2Rad;
        // Negative or zero while friction can hold the box, which is where tan(angle) is at most
        // 0.6. At 29 degrees it is below zero; at 45 it is 9.81 * (0.707 - 0.424) = 2.77.
        var expected = 9.81f * (MathF.Sin(angle) - (0.6f * MathF.Cos(angle)));

        Step(10);
        // Measured after ten steps, so the settling on the slope counts neither as creep nor as
        // acceleration.
        var place = box.Transform.Position;
        var speed = body.Velocity.Magnitude;
        Step(20);

        if (expected <= 0f)
        {
            // With the twenty steps above, the box has 80 steps in which to creep, and may move no
            // more than a centimetre.
            Step(60);
            Assert.InRange(Vector3.Distance(box.Transform.Position, place), 0f, 0.01f);
            Assert.True(body.IsSleeping());
        }
        else
        {
            // The gain in speed over 20 steps of a thirtieth, turned into a gain per second.
            var acceleration = (body.Velocity.Magnitude - speed) * 30f / 20f;
            Assert.InRange(acceleration, expected * 0.9f, expected * 1.1f);
        }
    }

    [Fact]
    public void A_bouncy_ball_comes_back_up_and_a_dead_one_does_not()
    {
        Ground();
        var bouncy = Ball(new Vector3(0f, 2.5f, 0f));
        bouncy.GetComponent<SphereCollider>()!.Bounciness = 0.8f;
        var dead = Ball(new Vector3(5f, 2.5f, 0f));
        var bouncyPeak = 0f;
        var deadPeak = 0f;
        var landed = false;
        for (var i = 0; i < 60; i++)
        {
            Step();
            // Peaks count only once the bouncy ball has come down; before that the drop height
            // itself would be the highest point. Both balls fall from the same height, so the one
            // flag serves both.
            landed |= bouncy.Transform.Position.Y < 0.6f;
            if (landed)
            {
                bouncyPeak = MathF.Max(bouncyPeak, bouncy.Transform.Position.Y - 0.5f);
                deadPeak = MathF.Max(deadPeak, dead.Transform.Position.Y - 0.5f);
            }
        }

        // Dropped from 2 m above its resting height, it rises to about 0.8 squared of that: 1.28 m.
        Assert.InRange(bouncyPeak, 1.0f, 1.4f);
        Assert.InRange(deadPeak, 0f, 0.05f);
    }

    [Fact]
    public void Impulses_and_forces_change_velocity_by_their_mode()
    {
        // Without gravity the velocities come from the pushes alone. The balls are 5 m apart and
        // never touch.
        Physics.Gravity = Vector3.Zero;
        var impulse = Ball(new Vector3(0f, 0f, 0f), mass: 2f);
        var change = Ball(new Vector3(0f, 5f, 0f), mass: 2f);
        var pushed = Ball(new Vector3(0f, 10f, 0f), mass: 2f);
        pushed.SceneObject.AddComponent<Pusher>();

        impulse.AddForce(new Vector3(2f, 0f, 0f), ForceMode.Impulse);
        change.AddForce(new Vector3(2f, 0f, 0f), ForceMode.VelocityChange);
        Step(30);

        // An impulse is divided by the mass, 2 / 2 = 1, while a velocity change ignores it and
        // gives the full 2.
        Approx.Equal(new Vector3(1f, 0f, 0f), impulse.Velocity, 1e-3f);
        Assert.Equal(1f, impulse.Transform.Position.X, 2);
        Approx.Equal(new Vector3(2f, 0f, 0f), change.Velocity, 1e-3f);
        // 4 N on 2 kg for one second.
        Approx.Equal(new Vector3(2f, 0f, 0f), pushed.Velocity, 1e-3f);
    }

    private sealed class Pusher : Behaviour
    {
        /// <summary>
        /// A force acts for one step, so it is added again in each fixed step, unlike the impulse
        /// and the velocity change, which are given once.
        /// </summary>
        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(new Vector3(4f, 0f, 0f));
    }

    [Fact]
    public void A_kinematic_bone_stays_with_its_parent_and_falls_once_freed_writing_back_to_its_transform()
    {
        Ground();
        var root = new SceneObject("Model");
        root.Transform.Position = new Vector3(0f, 3f, 0f);
        var bone = new SceneObject("Bone");
        bone.Transform.SetParent(root.Transform, false);
        bone.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        bone.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = Body(bone);
        // Set before the first step, so the bone does not begin to fall.
        body.IsKinematic = true;

        Step(10);
        root.Transform.Position = new Vector3(2f, 3f, 0f);
        Step(10);
        // The bone keeps its local offset of 1 m above the root, now at (2, 3, 0).
        Approx.Equal(new Vector3(2f, 4f, 0f), bone.Transform.Position);

        body.IsKinematic = false;
        Step(60);

        Approx.Equal(new Vector3(2f, 0.25f, 0f), bone.Transform.Position, 0.02f);
        // The body moves in the world, but the bone remains a child: resting at 0.25 under a root
        // at 3, its local height is 0.25 - 3 = -2.75. The root must not be dragged along.
        Approx.Equal(new Vector3(0f, -2.75f, 0f), bone.Transform.LocalPosition, 0.02f);
        Approx.Equal(new Vector3(2f, 3f, 0f), root.Transform.Position);
    }

    [Fact]
    public void A_body_moved_by_its_transform_starts_again_from_there()
    {
        Ground();
        var ball = Ball(new Vector3(0f, 0.5f, 0f));
        Step(30);
        Assert.True(ball.IsSleeping());

        // The ball is asleep here, so the new place has to reach the body and wake it, or it would
        // hang at a height of 2.
        ball.Transform.Position = new Vector3(4f, 2f, 0f);
        Step(60);

        Approx.Equal(new Vector3(4f, 0.5f, 0f), ball.Transform.Position, 0.02f);
    }

    [Fact]
    public void A_ball_dropped_on_a_box_rests_on_it_and_both_fall_when_the_ground_goes()
    {
        var ground = Ground();
        var lower = Body(Place<BoxCollider>("Lower", new Vector3(0f, 0.5f, 0f)).SceneObject, mass: 2f);
        var upper = Ball(new Vector3(0.1f, 2.5f, 0f));

        Step(90);
        // The impact may shift the box a little on the ground; the ball stays on its top face.
        Assert.InRange(lower.Transform.Position.Y, 0.48f, 0.52f);
        Assert.InRange(upper.Transform.Position.Y, 1.48f, 1.52f);
        Assert.InRange(new Vector2(upper.Transform.Position.X - lower.Transform.Position.X, upper.Transform.Position.Z - lower.Transform.Position.Z).Magnitude, 0f, 0.2f);
        Assert.True(lower.IsSleeping() && upper.IsSleeping(), "touching bodies sleep together");

        // Both bodies are asleep; taking away their support has to wake the pair.
        ground.Enabled = false;
        Step(15);

        // Half a second of falling: about 1.2 m, together.
        Assert.InRange(lower.Transform.Position.Y, -1f, -0.5f);
        // Half a box and the ball's radius keep the centres 1 m apart, as when they rested.
        Assert.InRange(upper.Transform.Position.Y - lower.Transform.Position.Y, 0.98f, 1.02f);
    }

    [Fact]
    public void A_box_dropped_on_a_box_lies_flat_on_it()
    {
        Ground();
        var lower = Body(Place<BoxCollider>("Lower", new Vector3(0f, 0.5f, 0f)).SceneObject, mass: 2f);
        // The 0.2 m shift leaves the upper box's centre well over the lower one, so it should
        // settle flat and not tip.
        var upper = Body(Place<BoxCollider>("Upper", new Vector3(0.2f, 2f, 0f)).SceneObject);

        Step(90);

        Assert.InRange(lower.Transform.Position.Y, 0.48f, 0.52f);
        Assert.InRange(upper.Transform.Position.Y, 1.48f, 1.52f);
        Assert.InRange(Vector3.Angle(Vector3.Up, upper.Transform.Up), 0f, 2f);
        Assert.True(lower.IsSleeping() && upper.IsSleeping());
    }

    /// <summary>
    /// At 0.5 the box begins with its underside on the floor; at 2 it falls 1.5 m first.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_box_set_or_dropped_on_a_flat_mesh_floor_rests_on_it(float height)
    {
        Place<MeshCollider>("Floor", Vector3.Zero, m => m.SharedMesh = Floor(), layer: 8);
        var box = Place<BoxCollider>("Crate", new Vector3(0.2f, height, -0.1f));
        var body = Body(box.SceneObject);

        Step(90);

        Approx.Equal(new Vector3(0.2f, 0.5f, -0.1f), box.Transform.Position, 0.02f);
        Assert.InRange(Vector3.Angle(Vector3.Up, box.Transform.Up), 0f, 1f);
        Assert.True(body.IsSleeping());
    }

    [Fact]
    public void A_box_dropped_flat_lands_dead_where_it_fell()
    {
        Ground();
        var box = Place<BoxCollider>("Crate", new Vector3(0.2f, 2f, -0.1f));
        var body = Body(box.SceneObject);
        var landed = false;
        var peak = 0f;
        for (var i = 0; i < 60; i++)
        {
            Step();
            // Within a centimetre of rest counts as landed; from then on the highest point shows
            // any rebound.
            landed |= box.Transform.Position.Y < 0.51f;
            if (landed)
                peak = MathF.Max(peak, box.Transform.Position.Y - 0.5f);
        }

        Assert.InRange(peak, 0f, 0.005f);
        Assert.InRange(new Vector2(box.Transform.Position.X - 0.2f, box.Transform.Position.Z + 0.1f).Magnitude, 0f, 0.005f);
        Assert.InRange(Vector3.Angle(Vector3.Up, box.Transform.Up), 0f, 0.1f);
        Assert.True(body.IsSleeping());
    }

    [Fact]
    public void A_free_body_with_a_mesh_collider_lands_on_its_lowest_corners_and_rests()
    {
        Ground();
        // A wedge: a square base 1 m wide at y = 0 and a ridge 1 m above one edge.
        var wedge = new Mesh("Wedge")
        {
            Vertices = [new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f), new(-0.5f, 1f, -0.5f), new(-0.5f, 1f, 0.5f)],
            Triangles = [0, 1, 2, 0, 2, 3, 0, 4, 1, 3, 2, 5, 0, 3, 5, 0, 5, 4, 1, 4, 5, 1, 5, 2],
        };
        // The vertices were set by hand, so the bounds are worked out before the collider takes
        // the mesh.
        wedge.RecalculateBounds();
        var piece = Place<MeshCollider>("Wedge", new Vector3(0f, 2f, 0f), m => m.SharedMesh = wedge);
        var body = Body(piece.SceneObject);

        Step(120);

        // The wedge's origin lies in its base, so at rest it is at height 0, not half a metre up
        // as for the box.
        Assert.InRange(piece.Transform.Position.Y, -0.02f, 0.02f);
        Assert.InRange(Vector3.Angle(Vector3.Up, piece.Transform.Up), 0f, 2f);
        Assert.True(body.IsSleeping());
    }
}
