/*
 * Checks character joints by running the simulation and measuring where the bodies end up. A test
 * places bodies, adds and sets up a joint, steps the engine at 30 steps a second, then compares
 * the joint's anchor in world space with the point that should hold it, or measures an angle or
 * speed. Tests of a single bar start from PinnedBar, whose anchor lies at the world origin, so the
 * length of the anchor's world position is the joint's error. The twist tests turn gravity off, so
 * that only the speed or torque they give moves the bar.
 */
using OstraEngine.Tests.Maths;

namespace OstraEngine.Tests;

public sealed class JointTests : PhysicsTest
{
    /// <summary>A 1 m bar along x whose left end is at the origin, with a joint there pinned to the world.</summary>
    private static (Rigidbody Bar, CharacterJoint Joint) PinnedBar(float swing = 177f)
    {
        var bar = Place<CapsuleCollider>("Bar", new Vector3(0.5f, 0f, 0f), c => (c.Direction, c.Radius, c.Height) = (0, 0.1f, 1f));
        var body = Body(bar.SceneObject);
        var joint = bar.SceneObject.AddComponent<CharacterJoint>();
        // The anchor is in the bar's own space: 0.5 m left of a centre at x = 0.5 is the world
        // origin.
        joint.Anchor = new Vector3(-0.5f, 0f, 0f);
        joint.Axis = Vector3.Right;
        joint.SwingAxis = Vector3.Up;
        joint.Swing1Limit = new SoftJointLimit { limit = swing };
        joint.Swing2Limit = new SoftJointLimit { limit = swing };
        return (body, joint);
    }

    /// <summary>
    /// The angle has no sign, so a caller must check separately that the bar hangs down and not up.
    /// </summary>
    private static float Droop(Rigidbody bar) => Vector3.Angle(Vector3.Right, bar.Transform.Right);

    [Fact]
    public void A_joint_without_a_connected_body_pins_its_anchor_to_the_world()
    {
        var (bar, joint) = PinnedBar();
        var worst = 0f;
        for (var i = 0; i < 90; i++)
        {
            Step();
            // The largest gap of the 90 steps is kept, so a slip that later closes still fails.
            worst = MathF.Max(worst, bar.Transform.TransformPoint(joint.Anchor).Magnitude);
        }

        Assert.InRange(worst, 0f, 0.01f);
        // A free swing from level keeps falling past the bottom; with no limit it reaches well below level.
        Assert.InRange(bar.Transform.Position.Magnitude, 0.49f, 0.51f);
        // With no connected body the connected anchor is a world position, filled in from where
        // the anchor stood.
        Approx.Equal(Vector3.Zero, joint.ConnectedAnchor, 1e-4f);
    }

    [Fact]
    public void A_swing_limit_holds_the_bar_at_its_angle_and_removing_the_joint_lets_it_fall()
    {
        var (bar, joint) = PinnedBar(swing: 30f);

        Step(90);

        Assert.InRange(Droop(bar), 27f, 32f);
        // At 30 degrees the centre hangs 0.5 x sin 30 = 0.25 m below the pin.
        Assert.True(bar.Transform.Position.Y < 0f);

        EngineObject.Destroy(joint);
        Step(30);
        Assert.True(bar.Transform.Position.Y < -4f, "a second of free fall drops it about 4.9 m");
    }

    [Fact]
    public void A_joint_added_at_run_time_holds_from_where_the_bodies_stand()
    {
        Physics.Gravity = Vector3.Zero;
        var anchorBall = Place<SphereCollider>("Anchor", Vector3.Zero);
        var anchorBody = Body(anchorBall.SceneObject, mass: 100f);
        anchorBody.IsKinematic = true;
        var ball = Place<SphereCollider>("Ball", new Vector3(0f, -4f, 0f));
        var body = Body(ball.SceneObject);
        // Angular drag would drain the spin from which the speed expected below is worked out.
        body.AngularDrag = 0f;
        Step(2);

        var joint = ball.SceneObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = anchorBody;
        joint.Anchor = new Vector3(0f, 1f, 0f);
        // At 3 / 1.1 = 2.73 rad/s the ball turns about 156 degrees in the 30 steps, so limits of
        // 177 do not stop it.
        joint.Swing1Limit = joint.Swing2Limit = new SoftJointLimit { limit = 177f };
        body.Velocity = new Vector3(3f, 0f, 0f);
        Step(30);

        // The anchor, 1 m above the ball, stays where it was taken: 3 m below the kinematic body.
        Approx.Equal(new Vector3(0f, -3f, 0f), joint.ConnectedAnchor, 1e-4f);
        Assert.InRange((ball.Transform.TransformPoint(joint.Anchor) - new Vector3(0f, -3f, 0f)).Magnitude, 0f, 0.01f);
        // Without gravity it circles the point 1 m away; keeping its angular momentum about it, 3 / (1 + 0.1), with
        // 0.1 the ball's own moment 2/5 m r^2.
        Assert.InRange(body.Velocity.Magnitude, 2.65f, 2.8f);
        Assert.InRange((ball.Transform.Position - new Vector3(0f, -3f, 0f)).Magnitude, 0.99f, 1.01f);
    }

    [Fact]
    public void A_kinematic_body_without_a_collider_still_holds_its_joint_where_its_transform_moves()
    {
        Physics.Gravity = Vector3.Zero;
        var hook = new SceneObject("Hook");
        var hookBody = Body(hook);
        hookBody.IsKinematic = true;
        var ball = Place<SphereCollider>("Ball", new Vector3(0f, -1f, 0f));
        var body = Body(ball.SceneObject);
        var joint = ball.SceneObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = hookBody;
        joint.Anchor = new Vector3(0f, 1f, 0f);
        joint.Swing1Limit = joint.Swing2Limit = new SoftJointLimit { limit = 177f };
        Step(2);

        for (var i = 1; i <= 30; i++)
        {
            // Only the transform is moved, 5 cm a step or 1.5 m/s; the gap allowed at the end is
            // one step's travel.
            hook.Transform.Position = new Vector3(i * 0.05f, 0f, 0f);
            Step();
        }

        Assert.InRange((ball.Transform.TransformPoint(joint.Anchor) - hook.Transform.Position).Magnitude, 0f, 0.05f);
        Assert.False(body.IsSleeping());
    }

    [Fact]
    public void A_twist_limit_stops_the_bar_turning_about_its_axis()
    {
        Physics.Gravity = Vector3.Zero;
        var (bar, joint) = PinnedBar();
        joint.LowTwistLimit = new SoftJointLimit { limit = -10f };
        joint.HighTwistLimit = new SoftJointLimit { limit = 20f };
        Step();

        bar.AngularVelocity = new Vector3(6f, 0f, 0f);
        Step(30);
        var positive = Vector3.SignedAngle(Vector3.Up, bar.Transform.Up, Vector3.Right);
        bar.AngularVelocity = new Vector3(-6f, 0f, 0f);
        Step(30);
        var negative = Vector3.SignedAngle(Vector3.Up, bar.Transform.Up, Vector3.Right);

        // Comparing the larger and the smaller size leaves open which way round the joint counts
        // its twist: one end must stop near 20 degrees and the other near 10, on opposite sides.
        Assert.InRange(MathF.Max(MathF.Abs(positive), MathF.Abs(negative)), 19f, 21f);
        Assert.InRange(MathF.Min(MathF.Abs(positive), MathF.Abs(negative)), 9f, 11f);
        Assert.True(positive * negative < 0f);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.8f, true)]
    public void A_bouncy_twist_limit_sends_the_turn_back_and_a_dead_one_holds_it(float bounciness, bool comesBack)
    {
        Physics.Gravity = Vector3.Zero;
        var (bar, joint) = PinnedBar();
        bar.AngularDrag = 0f;
        joint.LowTwistLimit = new SoftJointLimit { limit = -20f, bounciness = bounciness };
        joint.HighTwistLimit = new SoftJointLimit { limit = 20f, bounciness = bounciness };
        Step();

        bar.AngularVelocity = new Vector3(6f, 0f, 0f);
        Step(4);

        // 6 rad/s reaches 20 degrees in a twentieth of a second; four frames later it bounced or lies on the limit.
        var spin = bar.AngularVelocity.X;
        // For 0.8 the ideal is -4.8 rad/s and the range -5.28 to -3.36. Four frames are short
        // enough that the turn back has not yet met the limit at -20 degrees.
        if (comesBack)
            Assert.InRange(spin, -6f * bounciness * 1.1f, -6f * bounciness * 0.7f);
        else
            Assert.InRange(spin, -0.3f, 0.3f);
    }

    [Fact]
    public void A_twist_spring_lets_a_steady_torque_bend_past_the_limit_as_far_as_its_stiffness_allows()
    {
        Physics.Gravity = Vector3.Zero;
        // Builds a fresh bar, twists it with a steady 2 N m for five seconds and returns the angle
        // it settles at, in degrees.
        float Twisted(float spring)
        {
            var (bar, joint) = PinnedBar();
            joint.LowTwistLimit = new SoftJointLimit { limit = -10f };
            joint.HighTwistLimit = new SoftJointLimit { limit = 10f };
            joint.TwistLimitSpring = new SoftJointLimitSpring { spring = spring, damper = spring / 10f };
            for (var i = 0; i < 150; i++)
            {
                bar.AddTorque(new Vector3(2f, 0f, 0f));
                Step();
            }
            var angle = Vector3.SignedAngle(Vector3.Up, bar.Transform.Up, Vector3.Right);
            // Clears the bar away before the next call puts another in the same place.
            EngineObject.Destroy(bar.SceneObject);
            Step();
            return angle;
        }

        // Without a spring the limit is hard; with one of 20 N m per radian, 2 N m bend it a tenth of a radian further.
        Assert.InRange(Twisted(0f), 9.5f, 10.5f);
        // 2 / 20 = 0.1 rad is 5.73 degrees, so the bar should rest near 15.7.
        Assert.InRange(Twisted(20f), 10f + 5.2f, 10f + 6.3f);
    }

    [Fact]
    public void Projection_puts_a_body_that_the_ground_keeps_from_its_anchor_back_within_reach()
    {
        float Gap(bool projection)
        {
            Ground();
            // The world anchor lies half a metre into the ground, under a ball that the ground holds up.
            var ball = Place<SphereCollider>("Ball", new Vector3(0f, 0.5f, 0f), c => c.Radius = 0.5f);
            var body = Body(ball.SceneObject);
            var joint = ball.SceneObject.AddComponent<CharacterJoint>();
            // Turned off before the anchor is set, so that the joint keeps the buried point and
            // does not take one from the ball's position.
            joint.AutoConfigureConnectedAnchor = false;
            joint.ConnectedAnchor = new Vector3(0f, -0.5f, 0f);
            joint.Swing1Limit = joint.Swing2Limit = new SoftJointLimit { limit = 177f };
            (joint.EnableProjection, joint.ProjectionDistance) = (projection, 0.05f);
            Step(10);
            // Read before the reset ends the world the ball lives in; the boot after it gives the
            // next call a new one.
            var gap = (ball.Transform.TransformPoint(joint.Anchor) - joint.ConnectedAnchor).Magnitude;
            Engine.Reset();
            Engine.Boot(Devices, Settings);
            return gap;
        }

        Assert.True(Gap(projection: false) > 0.2f);
        Assert.InRange(Gap(projection: true), 0f, 0.051f);
    }

    [Fact]
    public void A_joint_breaks_when_pulled_past_its_break_force()
    {
        var (bar, joint) = PinnedBar();
        // The bar weighs about 9.8 N. While level, the pin carries only part of that, but the pull
        // along the bar grows as it swings down and soon passes 5 N.
        joint.BreakForce = 5f;

        Step(10);

        // The joint converts to false once breaking has destroyed it, though the variable still
        // refers to it.
        Assert.False(joint);
        Assert.True(bar.Transform.Position.Y < -0.4f);
    }

    [Fact]
    public void A_clone_of_a_jointed_object_hangs_from_its_own_place()
    {
        var template = new SceneObject("Lamp");
        var shade = new SceneObject("Shade");
        shade.Transform.SetParent(template.Transform, false);
        shade.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        shade.AddComponent<SphereCollider>().Radius = 0.2f;
        shade.AddComponent<Rigidbody>().Mass = 2f;
        shade.AddComponent<CharacterJoint>().Anchor = new Vector3(0f, 1f, 0f);

        var lamp = EngineObject.Instantiate(template);
        template.SetActive(false);
        // Moved before the first step: the check below expects the pin at this place, not at the
        // template's.
        lamp.Transform.Position = new Vector3(3f, 5f, 0f);
        var pushed = lamp.Transform.Find("Shade")!;
        pushed.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 2f);
        Step(45);

        // Pinned where the anchor stood when it woke: the lamp's origin, 1 m above the shade.
        Assert.InRange((pushed.TransformPoint(new Vector3(0f, 1f, 0f)) - new Vector3(3f, 5f, 0f)).Magnitude, 0f, 0.01f);
        // At 2 m/s the shade can climb v^2 / 2g = 0.2 m, from 4 to about 4.2; falling free for 1.5
        // s would take it far below 3.98.
        Assert.InRange(pushed.Position.Y, 3.98f, 4.5f);
        Assert.Equal(2f, pushed.GetComponent<Rigidbody>()!.Mass);
    }
}
