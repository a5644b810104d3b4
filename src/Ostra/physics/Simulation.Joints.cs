/*
 * Holds pairs of bodies together at an anchor and within swing and twist limits by correcting
 * positions and rotations directly. PrepareJoints has to come first, because it stores the anchors
 * and axes in each body's own frame and the other passes skip joints that are not Prepared.
 * SolveJoint then corrects swing, twist and anchor gap in that order, leaving SwingHit and
 * TwistHit on the joint for BounceJointLimits to turn into velocity changes. ProjectJoints
 * measures the same swing and gap again and moves just the joint's own body. A joint with no
 * connected body uses the shared state world as its second body.
 */
namespace OstraEngine;

// Character joints: their frames, held as position corrections each sub-step, their limits' bounce, and the
// projection at the end of a step.
internal static partial class Simulation
{
    // Bodies whose joint keeps them from touching each other, both ways round.
    private static readonly HashSet<(Rigidbody, Rigidbody)> unjoined = [];

    /// <summary>
    /// Rebuilds the set from nothing, so pairs whose joint has gone or now allows collision drop
    /// out. It relies on Prepared and PreparedConnection, so it sees the joints as PrepareJoints
    /// last left them; joints to the world add no pair.
    /// </summary>
    private static void FindJoinedPairs()
    {
        unjoined.Clear();
        foreach (var joint in PhysicsWorld.Joints)
        {
            if (!joint.Prepared || joint.EnableCollision || joint.PreparedConnection is not { } b || joint.Body is not { } a)
                continue;
            unjoined.Add((a, b));
            unjoined.Add((b, a));
        }
    }

    /// <summary>
    /// Frames are built once and kept, since the pose at that moment becomes the joint's zero for
    /// swing and twist. They are rebuilt when the connection changes or the body comes back into
    /// the world.
    /// </summary>
    private static void PrepareJoints()
    {
        var joints = PhysicsWorld.Joints;
        for (var i = 0; i < joints.Count; i++)
        {
            var joint = joints[i];
            if (joint.Body is not { InWorld: true } body)
            {
                // Clearing this makes the joint take new frames from the pose in which the body
                // returns.
                joint.Prepared = false;
                continue;
            }
            // A connected body that is not in the world counts as none, so the joint is then
            // pinned to a point of the world.
            var connection = joint.ConnectedBody is { } b && b && b.InWorld ? b : null;
            // Both states have to be ready before PrepareJoint, which reads their positions and
            // rotations.
            if (Untouchable(body))
                StartStep(body);
            if (connection is not null && Untouchable(connection))
                StartStep(connection);
            if (joint.Prepared && ReferenceEquals(connection, joint.PreparedConnection))
                continue;
            PrepareJoint(joint, body, connection);
        }
    }

    private static void PrepareJoint(CharacterJoint joint, Rigidbody body, Rigidbody? connection)
    {
        ref readonly var a = ref body.State;
        var anchorWorld = joint.Transform.TransformPoint(joint.Anchor);
        // Anchors are kept as offsets from State.Position in the body's rotation, with scale
        // already applied by TransformPoint, so SolveJoint can turn them straight into lever arms.
        joint.LocalAnchor = Quaternion.Inverse(a.Rotation) * (anchorWorld - a.Position);
        if (connection is not null)
        {
            // An automatic anchor is put where the joint's own anchor is now, so the gap starts at
            // zero. An anchor set by hand may start apart, and the solver then pulls the bodies
            // together.
            if (joint.AutoConfigureConnectedAnchor)
                joint.ConnectedAnchorQuietly(connection.Transform.InverseTransformPoint(anchorWorld));
            ref readonly var b = ref connection.State;
            joint.ConnectedLocalAnchor = Quaternion.Inverse(b.Rotation) * (connection.Transform.TransformPoint(joint.ConnectedAnchor) - b.Position);
        }
        else
        {
            if (joint.AutoConfigureConnectedAnchor)
                joint.ConnectedAnchorQuietly(anchorWorld);
            // With no connected body the connected anchor is a point in world space and needs no
            // conversion.
            joint.ConnectedLocalAnchor = joint.ConnectedAnchor;
        }
        var twist = joint.Axis.SqrMagnitude > 1e-12f ? joint.Axis.Normalized : Vector3.Right;
        // Taking away the part along the twist axis leaves the swing axis at right angles to it:
        // twist (1,0,0) and swing (1,1,0) give (0,1,0). If nothing is left, any perpendicular
        // serves.
        var swing = joint.SwingAxis - (twist * Vector3.Dot(joint.SwingAxis, twist));
        swing = swing.SqrMagnitude > 1e-12f ? swing.Normalized : Vector3.AnyPerpendicular(twist);
        joint.TwistAxisA = twist;
        joint.SwingAxisA = swing;
        // The second body stores the same world directions seen from its own rotation, so swing
        // and twist are both zero in this pose and the limits count from here.
        var toB = connection is null ? Quaternion.Identity : Quaternion.Inverse(connection.State.Rotation);
        joint.TwistAxisB = toB * (a.Rotation * twist);
        joint.SwingAxisB = toB * (a.Rotation * swing);
        joint.PreparedConnection = connection;
        joint.Prepared = true;
        body.WakeUp();
        connection?.WakeUp();
    }

    private static void SolveJoint(CharacterJoint joint, float h)
    {
        // Cleared ahead of the early return, so that a limit not reached in this sub-step leaves
        // no old hit to bounce from.
        joint.SwingHit = default;
        joint.TwistHit = default;
        if (!joint.Prepared || joint.Body is not { } body)
            return;
        ref var a = ref body.State;
        var connection = joint.PreparedConnection;
        ref var b = ref connection is null ? ref world : ref connection.State;
        // A larger mass scale makes its body yield less to this joint: a scale of 2 halves its
        // inverse mass here.
        var scaleA = 1f / joint.MassScale;
        var scaleB = 1f / joint.ConnectedMassScale;
        // Limits come before the anchors because turning the bodies shifts their anchors; the gap
        // below is measured from the turned rotations.
        SolveSwing(joint, ref a, ref b, scaleA, scaleB);
        SolveTwist(joint, ref a, ref b, scaleA, scaleB, h);
        var ra = a.Rotation * joint.LocalAnchor;
        var rb = b.Rotation * joint.ConnectedLocalAnchor;
        var gap = b.Position + rb - (a.Position + ra);
        var length = gap.Magnitude;
        if (length < 1e-7f)
            return;
        var n = gap / length;
        // The total yield of both bodies along the gap; zero means that neither can move.
        var w = (a.GeneralisedInverseMass(ra, n) * scaleA) + (b.GeneralisedInverseMass(rb, n) * scaleB);
        if (w <= 0f)
            return;
        // The gap is shared by how easily each side yields. With 0.75 for the first, 0.25 for the
        // second and a gap of 0.1, lambda is 0.1 and the anchors move about 0.075 and 0.025
        // towards each other; the negative scale turns the second one's push round.
        var lambda = length / w;
        a.ApplyPositionImpulse(n * lambda, ra, scaleA);
        b.ApplyPositionImpulse(n * lambda, rb, -scaleB);
        // A position impulse is mass times distance, so dividing by the sub-step squared gives a
        // force: 0.0001 at h = 0.01 is a force of 1.
        joint.LastForce = lambda / (h * h);
        if (joint.LastForce > joint.BreakForce)
            EngineObject.Destroy(joint);
    }

    // How far the twist axes lean apart beyond the swing limit in their direction, and the axis to turn back about.
    private static float SwingExcess(CharacterJoint joint, Quaternion rotationA, Quaternion rotationB, out Vector3 turn)
    {
        var axisA = rotationA * joint.TwistAxisA;
        var axisB = rotationB * joint.TwistAxisB;
        // Rounding can take the dot product just past 1, where Acos would give NaN.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(axisA, axisB), -1f, 1f));
        var s1 = rotationA * joint.SwingAxisA;
        var t2 = Vector3.Cross(axisA, s1);
        var perpendicular = axisB - (axisA * Vector3.Dot(axisA, axisB));
        var l1 = Limit(joint.Swing1Limit.limit);
        var l2 = Limit(joint.Swing2Limit.limit);
        float limit;
        var size = perpendicular.Magnitude;
        // With the axes in line, or exactly opposed, the lean has no direction, so the tighter
        // limit holds.
        if (size < 1e-6f)
        {
            limit = MathF.Min(l1, l2);
        }
        else if (l1 <= 0f || l2 <= 0f)
        {
            limit = 0f;
        }
        else
        {
            var cos = Vector3.Dot(perpendicular, t2) / size;
            var sin = Vector3.Dot(perpendicular, s1) / size;
            // The radius of an ellipse in the direction of the lean: the first limit holds for a
            // lean along t2, the second for one along s1. Limits of 40 and 20 degrees with a lean
            // halfway between give 800 / sqrt(200 + 800), about 25.3 degrees.
            limit = l1 * l2 / MathF.Sqrt((l2 * cos * l2 * cos) + (l1 * sin * l1 * sin));
        }
        // Turning about this axis carries the first twist axis towards the second. Axes in line
        // have no such cross product, so t2 stands in for it.
        turn = Vector3.Cross(axisA, axisB);
        turn = turn.SqrMagnitude > 1e-12f ? turn.Normalized : t2;
        // Negative while the lean is inside the limit.
        return angle - limit;
    }

    private static void SolveSwing(CharacterJoint joint, ref BodyState a, ref BodyState b, float scaleA, float scaleB)
    {
        var excess = SwingExcess(joint, a.Rotation, b.Rotation, out var turn);
        if (excess <= 0f)
            return;
        // The speed is positive when the bodies are leaning further apart, and it is noted before
        // the correction.
        joint.SwingHit = new CharacterJoint.LimitHit(turn, Vector3.Dot(b.AngularVelocity - a.AngularVelocity, turn), BounceOf(joint.Swing1Limit, joint.Swing2Limit));
        Rotate(ref a, ref b, turn * excess, scaleA, scaleB);
    }

    private static float BounceOf(SoftJointLimit first, SoftJointLimit second) => MathF.Max(first.bounciness, second.bounciness);

    // The twist of the second frame against the first about their mean twist axis, in radians, and that axis.
    private static float Twist(CharacterJoint joint, Quaternion rotationA, Quaternion rotationB, out Vector3 axis)
    {
        // Measuring about the mean of both axes keeps a pure swing from counting as twist. When
        // the axes are nearly opposed there is no mean, and the NaN tells callers to leave the
        // twist alone.
        var sum = (rotationA * joint.TwistAxisA) + (rotationB * joint.TwistAxisB);
        if (sum.SqrMagnitude < 1e-6f)
        {
            axis = default;
            return float.NaN;
        }
        axis = sum.Normalized;
        var pa = rotationA * joint.SwingAxisA;
        var pb = rotationB * joint.SwingAxisB;
        pa = (pa - (axis * Vector3.Dot(pa, axis))).Normalized;
        pb = (pb - (axis * Vector3.Dot(pb, axis))).Normalized;
        // Signed, from -pi to pi, and positive when the second frame is turned ahead of the first
        // about the axis.
        return MathF.Atan2(Vector3.Dot(Vector3.Cross(pa, pb), axis), Vector3.Dot(pa, pb));
    }

    // A twist limit with a spring is soft: it gives as a spring of that stiffness would, and its damper slows the twist
    // as it pushes back.
    private static void SolveTwist(CharacterJoint joint, ref BodyState a, ref BodyState b, float scaleA, float scaleB, float h)
    {
        var twist = Twist(joint, a.Rotation, b.Rotation, out var n);
        if (float.IsNaN(twist))
            return;
        // Limit clamps below at zero, so low lies from -177 to 0 degrees and high from 0 to 177: a
        // low limit of -20 gives about -0.349 radians, one of +10 gives 0.
        var low = -Limit(-joint.LowTwistLimit.limit);
        var high = Limit(joint.HighTwistLimit.limit);
        if (low > high)
            (low, high) = (high, low);
        var error = twist < low ? twist - low : twist > high ? twist - high : 0f;
        if (error == 0f)
            return;
        // The sign turns the axis so that a positive speed means running deeper into whichever end
        // was reached.
        var sign = MathF.Sign(error);
        joint.TwistHit = new CharacterJoint.LimitHit(n * sign, sign * Vector3.Dot(b.AngularVelocity - a.AngularVelocity, n),
            BounceOf(error > 0f ? joint.HighTwistLimit : joint.LowTwistLimit, default));
        var spring = joint.TwistLimitSpring;
        if (spring.spring <= 0f)
        {
            Rotate(ref a, ref b, n * error, scaleA, scaleB);
            return;
        }
        // Softness scaled by the sub-step, so the push stays that of the spring whatever h is. A
        // spring of 100 at h = 0.01 gives 100; a damper of 1 then makes gamma 1.
        var compliance = 1f / (spring.spring * h * h);
        var gamma = compliance * spring.damper * h;
        // The twist at the start of the sub-step, for the damper. Without a valid one the change
        // counts as zero and only the spring acts.
        var before = Twist(joint, a.PreviousRotation, b.PreviousRotation, out _);
        var change = float.IsNaN(before) ? 0f : twist - before;
        var wa = a.InverseMass == 0f ? 0f : Vector3.Dot(n, a.ApplyInverseInertia(n)) * scaleA;
        var wb = b.InverseMass == 0f ? 0f : Vector3.Dot(n, b.ApplyInverseInertia(n)) * scaleB;
        var w = ((1f + gamma) * (wa + wb)) + compliance;
        if (w <= 0f)
            return;
        // Twisting further in adds to the push and twisting back out lessens it.
        var p = n * ((error + (gamma * change)) / w);
        a.ApplyRotationImpulse(p, scaleA);
        b.ApplyRotationImpulse(p, -scaleB);
    }

    // Limits with a bounce send the turn that ran into them back out, at that share of its speed.
    private static void BounceJointLimits()
    {
        // Works on the hits left by the last SolveJoint, so it has to run before the next one
        // clears them. The twist bounce sees the velocities already changed by the swing bounce.
        foreach (var joint in PhysicsWorld.Joints)
        {
            if (!joint.Prepared || joint.Body is not { } body)
                continue;
            ref var a = ref body.State;
            ref var b = ref joint.PreparedConnection is { } connection ? ref connection.State : ref world;
            Bounce(joint.SwingHit, ref a, ref b);
            Bounce(joint.TwistHit, ref a, ref b);
        }
    }

    private static void Bounce(in CharacterJoint.LimitHit hit, ref BodyState a, ref BodyState b)
    {
        const float SlowestBounce = 0.5f;
        // A slow run into the limit gets no bounce, and neither does an empty hit, whose
        // bounciness is zero.
        if (hit.Bounciness <= 0f || hit.SpeedInto < SlowestBounce)
            return;
        var n = hit.Axis;
        var wa = a.InverseMass == 0f ? 0f : Vector3.Dot(n, a.ApplyInverseInertia(n));
        var wb = b.InverseMass == 0f ? 0f : Vector3.Dot(n, b.ApplyInverseInertia(n));
        if (wa + wb <= 0f)
            return;
        var now = Vector3.Dot(b.AngularVelocity - a.AngularVelocity, n);
        // The speed wanted is the share of the speed in, reversed. In at 2 with bounciness 0.5 and
        // now at 0, the target is -1; with wa + wb = 1 the impulse is -1.
        var impulse = ((-hit.Bounciness * hit.SpeedInto) - now) / (wa + wb);
        // The bodies already part at least that fast, and a bounce must not slow them.
        if (impulse >= 0f)
            return;
        a.AngularVelocity -= a.ApplyInverseInertia(n * impulse);
        b.AngularVelocity += b.ApplyInverseInertia(n * impulse);
    }

    // At the end of a step a projected joint that is still pulled apart beyond its distance, or bent beyond its swing
    // limit by more than its angle, has its body put back within them; that moves it without speeding it up.
    private static void ProjectJoints()
    {
        foreach (var joint in PhysicsWorld.Joints)
        {
            if (!joint.EnableProjection || !joint.Prepared || joint.Body is not { IsKinematic: false } body)
                continue;
            ref var a = ref body.State;
            ref readonly var b = ref joint.PreparedConnection is { } connection ? ref connection.State : ref world;
            // The lean may pass the swing limit by the projection angle before anything is turned;
            // what is left over is the turn needed.
            var excess = SwingExcess(joint, a.Rotation, b.Rotation, out var turn) - (Math.Clamp(joint.ProjectionAngle, 0f, 180f) * Mathf.Deg2Rad);
            if (excess > 0f)
                a.Rotation = Quaternion.AngleAxis(excess * Mathf.Rad2Deg, turn) * a.Rotation;
            // Measured after the turn above, which has moved the anchor.
            var gap = b.Position + (b.Rotation * joint.ConnectedLocalAnchor) - (a.Position + (a.Rotation * joint.LocalAnchor));
            var length = gap.Magnitude;
            var allowed = MathF.Max(joint.ProjectionDistance, 0f);
            // Leaves the allowed distance in place: 0.5 apart with 0.1 allowed moves the body by
            // 0.4. A length of zero never gets here, so the division holds.
            if (length > allowed)
                a.Position += gap * ((length - allowed) / length);
        }
    }

    /// <summary>
    /// Staying short of 180 degrees keeps a limit away from the pose where the twist axes oppose
    /// each other and the swing has no clear direction.
    /// </summary>
    private static float Limit(float degrees) => Math.Clamp(degrees, 0f, 177f) * Mathf.Deg2Rad;

    /// <summary>
    /// The correction's direction is the axis and its length the angle, shared out by inverse
    /// inertia. With wa = 3, wb = 1 and an angle of 0.4, the first body turns by 0.3 and the second
    /// by 0.1 the other way.
    /// </summary>
    private static void Rotate(ref BodyState a, ref BodyState b, Vector3 correction, float scaleA, float scaleB)
    {
        var angle = correction.Magnitude;
        if (angle < 1e-7f)
            return;
        var n = correction / angle;
        var wa = a.InverseMass == 0f ? 0f : Vector3.Dot(n, a.ApplyInverseInertia(n)) * scaleA;
        var wb = b.InverseMass == 0f ? 0f : Vector3.Dot(n, b.ApplyInverseInertia(n)) * scaleB;
        if (wa + wb <= 0f)
            return;
        var p = n * (angle / (wa + wb));
        a.ApplyRotationImpulse(p, scaleA);
        b.ApplyRotationImpulse(p, -scaleB);
    }
}
