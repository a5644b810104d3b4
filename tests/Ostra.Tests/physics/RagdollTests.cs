/*
 * Drops a jointed human figure on the ground and checks that it stays in one piece, comes to rest
 * and falls the same way twice. Figure builds the bones from the pelvis outwards and returns their
 * bodies; a test gives the chest a push, steps the engine at 30 steps a second and reads the
 * bodies. WorstJointGap measures how well the figure holds together, as the largest distance
 * between the two anchors of a joint.
 */
namespace OstraEngine.Tests;

public sealed class RagdollTests : PhysicsTest
{
    /// <summary>
    /// A standing figure of eleven bodies on nested bones: pelvis, chest and head, two arms of two parts, two legs of two
    /// parts. Each bone but the pelvis has a joint to its parent's body at its own origin.
    /// </summary>
    private static List<Rigidbody> Figure(Vector3 feet)
    {
        // Filled in the order the bones are made: pelvis at 0 and chest at 1, which the tests rely
        // on.
        var bodies = new List<Rigidbody>();
        var pelvis = Bone("Pelvis", null, feet + new Vector3(0f, 1.0f, 0f), 10f, o => o.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.2f, 0.2f));
        var chest = Bone("Chest", pelvis, feet + new Vector3(0f, 1.1f, 0f), 15f, o =>
        {
            var box = o.AddComponent<BoxCollider>();
            (box.Size, box.Center) = (new Vector3(0.35f, 0.4f, 0.2f), new Vector3(0f, 0.2f, 0f));
        }, Vector3.Up);
        Bone("Head", chest, feet + new Vector3(0f, 1.5f, 0f), 5f, o =>
        {
            var ball = o.AddComponent<SphereCollider>();
            (ball.Radius, ball.Center) = (0.12f, new Vector3(0f, 0.12f, 0f));
        }, Vector3.Up);
        foreach (var side in new[] { -1f, 1f })
        {
            var upper = Bone("UpperArm", chest, feet + new Vector3(0.2f * side, 1.45f, 0f), 2f, o => Limb(o, 0, 0.3f, 0.05f, side), Vector3.Right * side);
            Bone("Forearm", upper, feet + new Vector3(0.5f * side, 1.45f, 0f), 1.5f, o => Limb(o, 0, 0.3f, 0.045f, side), Vector3.Right * side);
            var thigh = Bone("Thigh", pelvis, feet + new Vector3(0.1f * side, 0.9f, 0f), 7f, o => Limb(o, 1, 0.45f, 0.07f, -1f), Vector3.Down);
            Bone("Shin", thigh, feet + new Vector3(0.1f * side, 0.45f, 0f), 4f, o => Limb(o, 1, 0.45f, 0.06f, -1f), Vector3.Down);
        }
        return bodies;

        SceneObject Bone(string name, SceneObject? parent, Vector3 at, float mass, Action<SceneObject> shape, Vector3? axis = null)
        {
            var bone = new SceneObject(name);
            if (parent is not null)
                bone.Transform.SetParent(parent.Transform, false);
            // Set after parenting, so the position given is a world one however deep the bone is
            // nested. The parent's body must already exist by now, because the joint made below
            // connects to it.
            bone.Transform.Position = at;
            shape(bone);
            bodies.Add(Body(bone, mass));
            if (parent is not null)
            {
                var joint = bone.AddComponent<CharacterJoint>();
                joint.ConnectedBody = parent.GetComponent<Rigidbody>();
                joint.Axis = axis!.Value;
                // The swing axis must not lie along the twist axis: spine and legs twist about y
                // and take x here, arms twist about x and take y.
                joint.SwingAxis = axis.Value.Y != 0f ? Vector3.Right : Vector3.Up;
                joint.LowTwistLimit = new SoftJointLimit { limit = -20f };
                joint.HighTwistLimit = new SoftJointLimit { limit = 20f };
                joint.Swing1Limit = new SoftJointLimit { limit = 45f };
                joint.Swing2Limit = new SoftJointLimit { limit = 30f };
            }
            return bone;
        }

        static void Limb(SceneObject o, int direction, float length, float radius, float sign)
        {
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.Direction = direction;
            capsule.Height = length;
            capsule.Radius = radius;
            // The limb starts 5 mm behind the joint: a length of 0.3 gives a centre at 0.145, so
            // the capsule spans -0.005 to 0.295 along the bone.
            var half = (length * 0.5f) - 0.005f;
            capsule.Center = direction == 0 ? new Vector3(half * sign, 0f, 0f) : new Vector3(0f, half * sign, 0f);
        }
    }

    private static float WorstJointGap(List<Rigidbody> bodies)
    {
        var worst = 0f;
        foreach (var body in bodies)
        {
            // The pelvis has no joint and is skipped.
            if (body.GetComponent<CharacterJoint>() is not { } joint)
                continue;
            var here = joint.Transform.TransformPoint(joint.Anchor);
            var there = joint.ConnectedBody!.Transform.TransformPoint(joint.ConnectedAnchor);
            worst = MathF.Max(worst, (here - there).Magnitude);
        }
        return worst;
    }

    [Fact]
    public void A_pushed_figure_falls_holds_together_and_comes_to_rest_on_the_ground()
    {
        Ground();
        var bodies = Figure(new Vector3(0f, 0.1f, 0f));
        Step();
        // VelocityChange leaves mass out, so the 15 kg chest is given the full 2 m/s.
        bodies[1].AddForce(new Vector3(2f, 0f, 0.5f), ForceMode.VelocityChange);

        var worstGap = 0f;
        // -1 stands for never at rest, which the range check below turns into a failure; the loop
        // ends at the first frame with the whole figure asleep.
        var restedAfter = -1;
        for (var frame = 0; frame < 180 && restedAfter < 0; frame++)
        {
            Step();
            worstGap = MathF.Max(worstGap, WorstJointGap(bodies));
            if (bodies.TrueForAll(b => b.IsSleeping()))
                restedAfter = frame;
        }

        Assert.InRange(worstGap, 0f, 0.03f);
        Assert.InRange(restedAfter, 0, 150);
        Assert.InRange(bodies[0].Transform.Position.Y, 0f, 0.4f);
        foreach (var body in bodies)
        {
            foreach (var collider in body.GetComponents<Collider>())
                Assert.InRange(collider.Bounds.Min.Y, -0.03f, 2f);
        }
    }

    [Fact]
    public void The_same_fall_twice_ends_in_the_same_places()
    {
        List<Vector3> Fall()
        {
            Ground();
            var bodies = Figure(Vector3.Zero);
            Step();
            bodies[1].AddForce(new Vector3(-1f, 0f, 1.5f), ForceMode.VelocityChange);
            Step(45);
            return bodies.ConvertAll(b => b.Transform.Position);
        }

        var first = Fall();
        Engine.Boot(Devices, Settings);
        var second = Fall();

        // The coordinates are compared as tuples of floats without a tolerance, so even a tiny
        // difference fails.
        Assert.Equal(first.Select(p => (p.X, p.Y, p.Z)), second.Select(p => (p.X, p.Y, p.Z)));
    }
}
