namespace OstraEngine;

/// <summary>
/// Moves the free bodies through one fixed step in small sub-steps: each sub-step predicts the bodies' places, then
/// corrects them directly for joints and contacts, then takes the velocities from how far they moved and applies
/// friction and bounce to them. Bodies touch fixed colliders, kinematic bodies and each other, except two bodies joined
/// by a joint that does not enable their collision. A sleeping body that is touched wakes for the next step.
/// </summary>
internal static partial class Simulation
{
    private const int Substeps = 10;
    // Passes over the contacts in each sub-step: one leaves a tall stack sinking into itself and leaning.
    private const int ContactPasses = 3;
    // Kinetic energy per kilogram below which a body counts as still: about 6 cm/s.
    private const float SleepEnergy = 0.002f;
    private const int StepsBeforeSleep = 15;

    private static readonly List<Rigidbody> awake = [];
    private static readonly List<Rigidbody> ordered = [];

    /// <summary>Forgets the last step's bodies and pairs, which would otherwise join the islands of the next world.</summary>
    public static void Reset()
    {
        contacts.Clear();
        awake.Clear();
        ordered.Clear();
        parents.Clear();
        unjoined.Clear();
        touching.Clear();
        nearShapes.Clear();
    }

    public static void Step(float dt)
    {
        var bodies = PhysicsWorld.Bodies;
        foreach (var body in bodies)
        {
            // A kinematic body without a collider touches nothing, so a frozen ragdoll's bones cost nothing here:
            // its place is read only when a joint holds on to it.
            if (!Untouchable(body))
                StartStep(body);
        }
        PrepareJoints();
        FindJoinedPairs();
        WakeIslands(bodies);
        awake.Clear();
        foreach (var body in bodies)
        {
            if (!body.IsKinematic && body.Awake)
                awake.Add(body);
        }
        if (awake.Count == 0)
            return;
        foreach (var body in awake)
            FindNearby(body, dt);
        touching.Clear();
        var h = dt / Substeps;
        for (var i = 0; i < Substeps; i++)
            Substep(h);
        ProjectJoints();
        foreach (var body in awake)
            FinishStep(body, dt);
        SleepIslands(bodies);
        WriteBack();
    }

    private static bool Untouchable(Rigidbody body) => body.IsKinematic && body.Colliders.Count == 0;

    private static void StartStep(Rigidbody body)
    {
        PrepareBody(body);
        body.StartPosition = body.State.Position;
        body.StartRotation = body.State.Rotation;
    }

    /// <summary>Reads the body's place from its transform when it is kinematic, new, or was moved by someone else.</summary>
    public static void PrepareBody(Rigidbody body)
    {
        if (body.ShapeDirty)
            ComputeMass(body);
        ref var s = ref body.State;
        var transform = body.Transform;
        var position = transform.Position;
        var rotation = transform.Rotation;
        var moved = !body.HasWritten || position != body.WrittenPosition || rotation != body.WrittenRotation;
        if (body.IsKinematic || moved)
        {
            s.Rotation = rotation;
            s.Position = position + (rotation * s.CenterOfMass);
            if (!body.IsKinematic && body.HasWritten)
                body.WakeUp();
            body.WrittenPosition = position;
            body.WrittenRotation = rotation;
            body.HasWritten = true;
        }
        s.InverseMass = body.IsKinematic ? 0f : 1f / body.Mass;
    }

    // The fixed colliders and kinematic bodies the body may reach within this step.
    private static void FindNearby(Rigidbody body, float dt)
    {
        body.Nearby.Clear();
        if (body.Probes.Count == 0)
            return;
        ref readonly var s = ref body.State;
        var reach = 0.1f + ((s.Velocity.Magnitude + (Physics.Gravity.Magnitude * dt)) * dt);
        var bounds = new Bounds(s.Position, Vector3.Zero);
        foreach (var probe in body.Probes)
            bounds.Encapsulate(s.Position + (s.Rotation * probe.Local));
        var spin = s.AngularVelocity.Magnitude * dt;
        bounds.Expand((reach + (spin * bounds.Extents.Magnitude) + MaxRadius(body)) * 2f);
        PhysicsWorld.Grid.Query(bounds, body.Nearby);
        for (var i = body.Nearby.Count - 1; i >= 0; i--)
        {
            var other = body.Nearby[i];
            if (other.IsTrigger || ReferenceEquals(other.Body, body) || (other.Body is { } b && unjoined.Contains((body, b))))
                body.Nearby.RemoveAt(i);
        }
    }

    private static float MaxRadius(Rigidbody body)
    {
        var r = 0f;
        foreach (var probe in body.Probes)
            r = MathF.Max(r, probe.Radius);
        return r;
    }

    private static void Substep(float h)
    {
        var gravity = Physics.Gravity;
        foreach (var body in awake)
        {
            ref var s = ref body.State;
            s.PreviousPosition = s.Position;
            s.PreviousRotation = s.Rotation;
            var acceleration = (body.UseGravity ? gravity : Vector3.Zero) + (body.PendingForce * s.InverseMass);
            s.Velocity += acceleration * h;
            s.AngularVelocity += s.ApplyInverseInertia(body.PendingTorque) * h;
            s.Position += s.Velocity * h;
            s.Rotate(s.AngularVelocity * h);
        }
        foreach (var joint in PhysicsWorld.Joints)
            SolveJoint(joint, h);
        GatherContacts();
        SolveContacts();
        foreach (var body in awake)
            TakeVelocities(ref body.State, h);
        SolveContactVelocities(h);
        BounceJointLimits();
    }

    private static void TakeVelocities(ref BodyState s, float h)
    {
        s.Velocity = (s.Position - s.PreviousPosition) / h;
        var delta = s.Rotation * Quaternion.Inverse(s.PreviousRotation);
        var w = new Vector3(delta.X, delta.Y, delta.Z) * (2f / h);
        s.AngularVelocity = delta.W >= 0f ? w : -w;
    }

    private static void FinishStep(Rigidbody body, float dt)
    {
        ref var s = ref body.State;
        s.Velocity *= MathF.Max(0f, 1f - (body.Drag * dt));
        s.AngularVelocity *= MathF.Max(0f, 1f - (body.AngularDrag * dt));
        body.PendingForce = Vector3.Zero;
        body.PendingTorque = Vector3.Zero;
        var still = StillEnergy(s) < SleepEnergy;
        body.StillSteps = still ? body.StillSteps + 1 : 0;
    }

    private static float StillEnergy(in BodyState s)
    {
        var w = Quaternion.Inverse(s.Rotation) * s.AngularVelocity;
        var i = s.InverseInertia;
        var spin = (w.X * w.X / i.X) + (w.Y * w.Y / i.Y) + (w.Z * w.Z / i.Z);
        return 0.5f * (s.Velocity.SqrMagnitude + (spin * s.InverseMass));
    }

    private static void WriteBack()
    {
        ordered.Clear();
        ordered.AddRange(awake);
        ordered.Sort(static (a, b) => Depth(a.Transform).CompareTo(Depth(b.Transform)));
        foreach (var body in ordered)
        {
            ref readonly var s = ref body.State;
            var rotation = s.Rotation;
            var position = s.Position - (rotation * s.CenterOfMass);
            body.Transform.SetPositionAndRotation(position, rotation);
            body.WrittenPosition = body.Transform.Position;
            body.WrittenRotation = body.Transform.Rotation;
        }
        ordered.Clear();
    }

    private static int Depth(Transform transform)
    {
        var depth = 0;
        for (var t = transform.Parent; t is not null; t = t.Parent)
            depth++;
        return depth;
    }
}
