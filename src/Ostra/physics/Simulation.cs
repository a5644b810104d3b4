namespace OstraEngine;

/// <summary>
/// Moves the free bodies through one fixed step in small sub-steps: each sub-step predicts the bodies' places, then
/// corrects them directly for joints and contacts, then takes the velocities from how far they moved and applies
/// friction and bounce to them. Bodies touch fixed colliders, kinematic bodies and each other, except two bodies joined
/// by a joint that does not enable their collision. A sleeping body that is touched wakes for the next step.
/// </summary>
internal static class Simulation
{
    private const int Substeps = 10;
    // Kinetic energy per kilogram below which a body counts as still: about 6 cm/s.
    private const float SleepEnergy = 0.002f;
    private const int StepsBeforeSleep = 15;

    private struct Contact
    {
        public Rigidbody Body;
        public Rigidbody? Other;
        public Vector3 OtherLocal;
        public Vector3 Normal;
        public Vector3 Local;
        public Vector3 Point;
        public float Lambda;
        public float NormalSpeedBefore;
        public float Friction;
        public float Bounciness;
    }

    private static readonly List<Contact> contacts = [];
    private static readonly List<Rigidbody> awake = [];
    private static readonly List<Rigidbody> ordered = [];
    private static readonly List<int> parents = [];
    private static readonly HashSet<(Rigidbody, Rigidbody)> unjoined = [];
    private static readonly List<(Rigidbody, Rigidbody)> touching = [];
    private static readonly List<int> nearShapes = [];
    private static BodyState world = new() { Rotation = Quaternion.Identity };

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

    private static void ComputeMass(Rigidbody body)
    {
        body.ShapeDirty = false;
        ref var s = ref body.State;
        var transform = body.Transform;
        var position = transform.Position;
        var inverse = Quaternion.Inverse(transform.Rotation);
        var centre = Vector3.Zero;
        var volume = 0f;
        body.Probes.Clear();
        foreach (var collider in body.Colliders)
        {
            collider.Sync();
            if (collider.IsTrigger)
                continue;
            if (collider is MeshCollider mesh)
            {
                if (mesh.FreeBodyHull(transform.Rotation) is { } hull)
                {
                    var v = Volume(hull);
                    centre += inverse * (hull.Centre - position) * v;
                    volume += v;
                }
                continue;
            }
            for (var i = 0; i < collider.ShapeCount; i++)
            {
                var v = Volume(collider.Shapes[i]);
                centre += inverse * (collider.Shapes[i].Centre - position) * v;
                volume += v;
            }
        }
        s.CenterOfMass = volume > 0f ? centre / volume : Vector3.Zero;
        var moments = Vector3.Zero;
        foreach (var collider in body.Colliders)
        {
            if (collider.IsTrigger)
                continue;
            if (collider is MeshCollider mesh)
            {
                if (mesh.FreeBodyHull(transform.Rotation) is { } hull)
                {
                    moments += Moments(body, hull, volume, position, inverse);
                    AddSupportProbes(body, mesh, position, inverse);
                }
                continue;
            }
            for (var i = 0; i < collider.ShapeCount; i++)
            {
                ref readonly var shape = ref collider.Shapes[i];
                moments += Moments(body, shape, volume, position, inverse);
                AddProbes(body, collider, shape, position, inverse);
            }
        }
        var floor = body.Mass * 1e-3f;
        s.InverseInertia = new Vector3(1f / MathF.Max(moments.X, floor), 1f / MathF.Max(moments.Y, floor), 1f / MathF.Max(moments.Z, floor));
    }

    // The shape's share of the body's moments of inertia about its centre of mass, along the body's axes.
    private static Vector3 Moments(Rigidbody body, in Shape shape, float volume, Vector3 position, Quaternion inverse)
    {
        var share = volume > 0f ? body.Mass * Volume(shape) / volume : 0f;
        var half = HalfExtentsIn(shape, inverse);
        var d = (inverse * (shape.Centre - position)) - body.State.CenterOfMass;
        // A ball's own moment is 2/5 m r^2; boxes and capsules count as the boxes around them, m (a^2 + b^2) / 3.
        var own = shape.Kind == ShapeKind.Point
            ? new Vector3(1f, 1f, 1f) * (0.4f * share * shape.Radius * shape.Radius)
            : new Vector3((half.Y * half.Y) + (half.Z * half.Z), (half.X * half.X) + (half.Z * half.Z), (half.X * half.X) + (half.Y * half.Y)) * (share / 3f);
        return own + (new Vector3((d.Y * d.Y) + (d.Z * d.Z), (d.X * d.X) + (d.Z * d.Z), (d.X * d.X) + (d.Y * d.Y)) * share);
    }

    private static float Volume(in Shape shape) => shape.Kind switch
    {
        ShapeKind.Point => 4.18879f * shape.Radius * shape.Radius * shape.Radius,
        ShapeKind.Segment => (MathF.PI * shape.Radius * shape.Radius * (shape.B - shape.A).Magnitude) + (4.18879f * shape.Radius * shape.Radius * shape.Radius),
        ShapeKind.Box => 8f * shape.HalfExtents.X * shape.HalfExtents.Y * shape.HalfExtents.Z,
        _ => 0f,
    } + 1e-9f;

    private static Vector3 HalfExtentsIn(in Shape shape, Quaternion inverse)
    {
        var r = new Vector3(shape.Radius, shape.Radius, shape.Radius);
        switch (shape.Kind)
        {
            case ShapeKind.Segment:
                return Abs(inverse * ((shape.B - shape.A) * 0.5f)) + r;
            case ShapeKind.Box:
                return (Abs(inverse * shape.AxisX) * shape.HalfExtents.X) + (Abs(inverse * shape.AxisY) * shape.HalfExtents.Y)
                    + (Abs(inverse * shape.AxisZ) * shape.HalfExtents.Z);
            default:
                return r;
        }
    }

    // A mesh on a free body touches with its farthest points towards the corners, edges and faces of the body's box.
    private static void AddSupportProbes(Rigidbody body, MeshCollider mesh, Vector3 position, Quaternion inverse)
    {
        var com = body.State.CenterOfMass;
        var first = body.Probes.Count;
        for (var k = 0; k < 27; k++)
        {
            if (k == 13)
                continue;
            var direction = new Vector3((k % 3) - 1, (k / 3 % 3) - 1, (k / 9) - 1);
            var local = (inverse * (mesh.FarthestPoint(Quaternion.Inverse(inverse) * direction) - position)) - com;
            var known = false;
            for (var i = first; i < body.Probes.Count && !known; i++)
                known = (body.Probes[i].Local - local).SqrMagnitude < 1e-8f;
            if (!known)
                body.Probes.Add(new Probe(local, 0f, mesh.Friction, mesh.Bounciness));
        }
    }

    private static void AddProbes(Rigidbody body, Collider collider, in Shape shape, Vector3 position, Quaternion inverse)
    {
        var com = body.State.CenterOfMass;
        Vector3 Local(Vector3 world) => (inverse * (world - position)) - com;
        switch (shape.Kind)
        {
            case ShapeKind.Point:
                body.Probes.Add(new Probe(Local(shape.A), shape.Radius, collider.Friction, collider.Bounciness));
                break;
            case ShapeKind.Segment:
                body.Probes.Add(new Probe(Local(shape.A), shape.Radius, collider.Friction, collider.Bounciness));
                body.Probes.Add(new Probe(Local(shape.Centre), shape.Radius, collider.Friction, collider.Bounciness));
                body.Probes.Add(new Probe(Local(shape.B), shape.Radius, collider.Friction, collider.Bounciness));
                break;
            case ShapeKind.Box:
                // The corners, the middles of the edges and of the faces: each of -1, 0 and 1 along each axis but the centre.
                for (var k = 0; k < 27; k++)
                {
                    if (k == 13)
                        continue;
                    var p = shape.A + (shape.AxisX * (shape.HalfExtents.X * ((k % 3) - 1)))
                        + (shape.AxisY * (shape.HalfExtents.Y * ((k / 3 % 3) - 1)))
                        + (shape.AxisZ * (shape.HalfExtents.Z * ((k / 9) - 1)));
                    body.Probes.Add(new Probe(Local(p), 0f, collider.Friction, collider.Bounciness));
                }
                break;
        }
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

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

    private static void Join(Rigidbody a, Rigidbody b)
    {
        var ra = Root(a.Island);
        var rb = Root(b.Island);
        if (ra != rb)
            parents[ra] = rb;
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

    private static void GatherContacts()
    {
        contacts.Clear();
        foreach (var body in awake)
        {
            ref readonly var s = ref body.State;
            foreach (var probe in body.Probes)
            {
                var r = s.Rotation * probe.Local;
                var p = s.Position + r;
                var from = s.PreviousPosition + (s.PreviousRotation * probe.Local);
                foreach (var other in body.Nearby)
                    Gather(body, probe, r, p, from, other);
            }
        }
    }

    // A collider of a free body stands where its shapes were read at the start of the step; the probe is carried into
    // that frame, met there, and the result carried back.
    private static void Gather(Rigidbody body, Probe probe, Vector3 r, Vector3 p, Vector3 from, Collider other)
    {
        var moving = other.Body is { IsKinematic: false } b ? b : null;
        var turn = Quaternion.Identity;
        var at = p;
        if (moving is not null)
        {
            touching.Add((body, moving));
            if (!moving.Awake)
            {
                moving.WakeUp();
                moving = null;
            }
            else
            {
                turn = moving.State.Rotation * Quaternion.Inverse(moving.StartRotation);
                at = moving.StartPosition + (Quaternion.Inverse(turn) * (p - moving.State.Position));
                var turnBefore = moving.State.PreviousRotation * Quaternion.Inverse(moving.StartRotation);
                from = moving.StartPosition + (Quaternion.Inverse(turnBefore) * (from - moving.State.PreviousPosition));
            }
        }
        var reach = new Bounds(at, new Vector3(probe.Radius, probe.Radius, probe.Radius) * 2f);
        if (!other.WorldBounds.Intersects(reach))
            return;
        ref readonly var s = ref body.State;
        var count = other.ShapeCount;
        if (other.Tree is not null)
        {
            // Only the triangles near the probe's way through this step.
            reach.Encapsulate(from);
            nearShapes.Clear();
            other.Tree.Query(reach, nearShapes);
            count = nearShapes.Count;
        }
        for (var k = 0; k < count; k++)
        {
            var i = other.Tree is null ? k : nearShapes[k];
            if (!Touch(other.Shapes[i], at, from, probe.Radius, out var normal, out var depth))
                continue;
            normal = turn * normal;
            var point = r - (normal * probe.Radius);
            var world = s.Position + point;
            var speed = s.VelocityAt(point);
            var otherLocal = Vector3.Zero;
            if (moving is not null)
            {
                otherLocal = Quaternion.Inverse(moving.State.Rotation) * (world - moving.State.Position);
                speed -= moving.State.VelocityAt(world - moving.State.Position);
            }
            contacts.Add(new Contact
            {
                Body = body,
                Other = moving,
                OtherLocal = otherLocal,
                Normal = normal,
                Local = Quaternion.Inverse(s.Rotation) * point,
                Point = world,
                Lambda = -depth,
                NormalSpeedBefore = Vector3.Dot(normal, speed),
                Friction = (probe.Friction + other.Friction) * 0.5f,
                Bounciness = MathF.Max(probe.Bounciness, other.Bounciness),
            });
        }
    }

    /// <summary>
    /// Whether a ball at <paramref name="p"/> pierces the shape, the way out and how deep. A point inside a box leaves
    /// by the face near it that its motion since <paramref name="from"/> (a sub-step ago) runs into most, else by the
    /// nearest face; so a corner level with a side face still rests on the top.
    /// </summary>
    private static bool Touch(in Shape shape, Vector3 p, Vector3 from, float radius, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        var q = shape.ClosestOnCore(p);
        var d = p - q;
        var distance = d.Magnitude;
        if (shape.Kind == ShapeKind.Box && distance < 1e-6f)
        {
            var local = p - shape.A;
            var motion = p - from;
            var slack = 0.02f + (2f * motion.Magnitude);
            var best = float.MaxValue;
            var against = 0f;
            Span<Vector3> axes = [shape.AxisX, shape.AxisY, shape.AxisZ];
            for (var i = 0; i < 3; i++)
            {
                var along = Vector3.Dot(local, axes[i]);
                var inside = shape.HalfExtents[i] - MathF.Abs(along);
                var face = along >= 0f ? axes[i] : -axes[i];
                var facing = Vector3.Dot(motion, face);
                if (inside < slack && facing < against - 1e-9f)
                {
                    (against, normal, depth) = (facing, face, inside);
                }
                else if (against == 0f && inside < best)
                {
                    best = inside;
                    (normal, depth) = (face, inside);
                }
            }
            depth += radius;
            return true;
        }
        if (shape.Kind == ShapeKind.Triangle)
        {
            var face = Vector3.Cross(shape.B - shape.A, shape.C - shape.A).Normalized;
            var height = Vector3.Dot(p - shape.A, face);
            if (height < 0f)
            {
                var onPlane = p - (face * height);
                if ((onPlane - q).SqrMagnitude > 1e-8f || height < -(radius + 0.3f))
                    return false;
                normal = face;
                depth = radius - height;
                return true;
            }
        }
        var reach = radius + shape.Radius;
        if (distance >= reach)
            return false;
        normal = distance > 1e-6f ? d / distance : Vector3.Up;
        depth = reach - distance;
        return true;
    }

    private static void SolveContacts()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(contacts);
        for (var i = 0; i < span.Length; i++)
        {
            ref var c = ref span[i];
            ref var s = ref c.Body.State;
            ref var o = ref c.Other is null ? ref world : ref c.Other.State;
            var r = s.Rotation * c.Local;
            var ro = o.Rotation * c.OtherLocal;
            // Earlier corrections of this sub-step may already have moved the points apart.
            var gap = s.Position + r - (c.Other is null ? c.Point : o.Position + ro);
            var depth = -c.Lambda - Vector3.Dot(c.Normal, gap);
            c.Lambda = 0f;
            if (depth <= 0f)
                continue;
            var w = s.GeneralisedInverseMass(r, c.Normal) + o.GeneralisedInverseMass(ro, c.Normal);
            if (w <= 0f)
                continue;
            // Two free bodies probe each other, so each side of the pair mends half of what it finds.
            var lambda = (c.Other is null ? depth : depth * 0.5f) / w;
            s.ApplyPositionImpulse(c.Normal * lambda, r, 1f);
            o.ApplyPositionImpulse(c.Normal * lambda, ro, -1f);
            c.Lambda = lambda;
            r = s.Rotation * c.Local;
            ro = o.Rotation * c.OtherLocal;
            var slide = s.Position + r - (s.PreviousPosition + (s.PreviousRotation * c.Local));
            if (c.Other is not null)
                slide -= o.Position + ro - (o.PreviousPosition + (o.PreviousRotation * c.OtherLocal));
            slide -= c.Normal * Vector3.Dot(slide, c.Normal);
            var length = slide.Magnitude;
            if (length < 1e-9f)
                continue;
            var tangent = slide / length;
            var wt = s.GeneralisedInverseMass(r, tangent) + o.GeneralisedInverseMass(ro, tangent);
            if (wt > 0f && length / wt < c.Friction * lambda)
            {
                s.ApplyPositionImpulse(-slide / wt, r, 1f);
                o.ApplyPositionImpulse(-slide / wt, ro, -1f);
            }
        }
    }

    private static void SolveContactVelocities(float h)
    {
        var bounceFloor = 2f * Physics.Gravity.Magnitude * h;
        foreach (var c in contacts)
        {
            if (c.Lambda <= 0f)
                continue;
            ref var s = ref c.Body.State;
            ref var o = ref c.Other is null ? ref world : ref c.Other.State;
            var r = s.Rotation * c.Local;
            var ro = o.Rotation * c.OtherLocal;
            var v = s.VelocityAt(r) - (c.Other is null ? Vector3.Zero : o.VelocityAt(ro));
            var vn = Vector3.Dot(c.Normal, v);
            var vt = v - (c.Normal * vn);
            var bounce = MathF.Abs(c.NormalSpeedBefore) > bounceFloor ? c.Bounciness : 0f;
            var target = MathF.Max(-bounce * c.NormalSpeedBefore, 0f);
            var normalImpulse = c.Lambda / h;
            var wn = s.GeneralisedInverseMass(r, c.Normal) + o.GeneralisedInverseMass(ro, c.Normal);
            if (vn < target && wn > 0f)
            {
                var push = (target - vn) / wn;
                s.ApplyVelocityImpulse(c.Normal * push, r, 1f);
                o.ApplyVelocityImpulse(c.Normal * push, ro, -1f);
                normalImpulse += push;
                v = s.VelocityAt(r) - (c.Other is null ? Vector3.Zero : o.VelocityAt(ro));
                vt = v - (c.Normal * Vector3.Dot(c.Normal, v));
            }
            // Friction is an impulse of at most mu times the normal impulse against the sliding.
            var tangentSpeed = vt.Magnitude;
            if (tangentSpeed < 1e-6f)
                continue;
            var tangent = vt / tangentSpeed;
            var wt = s.GeneralisedInverseMass(r, tangent) + o.GeneralisedInverseMass(ro, tangent);
            if (wt <= 0f)
                continue;
            var impulse = tangent * -MathF.Min(c.Friction * normalImpulse, tangentSpeed / wt);
            s.ApplyVelocityImpulse(impulse, r, 1f);
            o.ApplyVelocityImpulse(impulse, ro, -1f);
        }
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

    // Bodies held together by joints, or touching at the last step, wake and sleep together.
    private static void FindIslands(List<Rigidbody> bodies)
    {
        parents.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].Island = i;
            parents.Add(i);
        }
        foreach (var joint in PhysicsWorld.Joints)
        {
            if (!joint.Prepared || joint.Body is not { } a || joint.PreparedConnection is not { } b || b.IsKinematic || a.IsKinematic)
                continue;
            Join(a, b);
        }
        foreach (var (a, b) in touching)
        {
            if (a.InWorld && b.InWorld && !a.IsKinematic && !b.IsKinematic)
                Join(a, b);
        }
        foreach (var body in bodies)
            body.Island = Root(body.Island);
    }

    private static int Root(int i)
    {
        while (parents[i] != i)
            i = parents[i] = parents[parents[i]];
        return i;
    }

    // Islands are the indices of their root bodies; each pass below marks islands in one walk over the bodies and then
    // wakes or sleeps them in another, so that many moving bodies cost no more than a few.
    private static void WakeIslands(List<Rigidbody> bodies)
    {
        FindIslands(bodies);
        var marked = IslandMarks(bodies.Count, false);
        var any = false;
        foreach (var body in bodies)
        {
            if (!body.IsKinematic && body.Awake && body.StillSteps == 0)
                any = marked[body.Island] = true;
        }
        if (any)
            MarkIslands(bodies, marked, wake: true);
    }

    private static void SleepIslands(List<Rigidbody> bodies)
    {
        // An island may sleep when an awake body of it has been still long enough and no awake body of it is moving.
        var moving = IslandMarks(bodies.Count, false);
        foreach (var other in bodies)
        {
            if (!other.IsKinematic && other.Awake && other.StillSteps < StepsBeforeSleep)
                moving[other.Island] = true;
        }
        var sleeping = IslandMarks(bodies.Count, true);
        var any = false;
        foreach (var body in awake)
        {
            if (body.StillSteps >= StepsBeforeSleep && !moving[body.Island])
                any = sleeping[body.Island] = true;
        }
        if (any)
            MarkIslands(bodies, sleeping, wake: false);
    }

    private static bool[] secondMarks = [];
    private static bool[] firstMarks = [];

    // Two sets of marks are in use at once in a sleep pass: which islands move, and which go to sleep.
    private static bool[] IslandMarks(int count, bool second)
    {
        ref var marks = ref second ? ref secondMarks : ref firstMarks;
        if (marks.Length < count)
            marks = new bool[Math.Max(count, marks.Length * 2)];
        Array.Clear(marks, 0, count);
        return marks;
    }

    private static void MarkIslands(List<Rigidbody> bodies, bool[] islands, bool wake)
    {
        foreach (var body in bodies)
        {
            if (!islands[body.Island] || body.IsKinematic)
                continue;
            if (wake)
            {
                body.Awake = true;
            }
            else
            {
                body.Sleep();
            }
        }
    }

    private static void PrepareJoints()
    {
        var joints = PhysicsWorld.Joints;
        for (var i = 0; i < joints.Count; i++)
        {
            var joint = joints[i];
            if (joint.Body is not { InWorld: true } body)
            {
                joint.Prepared = false;
                continue;
            }
            var connection = joint.ConnectedBody is { } b && b && b.InWorld ? b : null;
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
        joint.LocalAnchor = Quaternion.Inverse(a.Rotation) * (anchorWorld - a.Position);
        if (connection is not null)
        {
            if (joint.AutoConfigureConnectedAnchor)
                joint.ConnectedAnchorQuietly(connection.Transform.InverseTransformPoint(anchorWorld));
            ref readonly var b = ref connection.State;
            joint.ConnectedLocalAnchor = Quaternion.Inverse(b.Rotation) * (connection.Transform.TransformPoint(joint.ConnectedAnchor) - b.Position);
        }
        else
        {
            if (joint.AutoConfigureConnectedAnchor)
                joint.ConnectedAnchorQuietly(anchorWorld);
            joint.ConnectedLocalAnchor = joint.ConnectedAnchor;
        }
        var twist = joint.Axis.SqrMagnitude > 1e-12f ? joint.Axis.Normalized : Vector3.Right;
        var swing = joint.SwingAxis - (twist * Vector3.Dot(joint.SwingAxis, twist));
        swing = swing.SqrMagnitude > 1e-12f ? swing.Normalized : Vector3.AnyPerpendicular(twist);
        joint.TwistAxisA = twist;
        joint.SwingAxisA = swing;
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
        joint.SwingHit = default;
        joint.TwistHit = default;
        if (!joint.Prepared || joint.Body is not { } body)
            return;
        ref var a = ref body.State;
        var connection = joint.PreparedConnection;
        ref var b = ref connection is null ? ref world : ref connection.State;
        var scaleA = 1f / joint.MassScale;
        var scaleB = 1f / joint.ConnectedMassScale;
        SolveSwing(joint, ref a, ref b, scaleA, scaleB);
        SolveTwist(joint, ref a, ref b, scaleA, scaleB, h);
        var ra = a.Rotation * joint.LocalAnchor;
        var rb = b.Rotation * joint.ConnectedLocalAnchor;
        var gap = b.Position + rb - (a.Position + ra);
        var length = gap.Magnitude;
        if (length < 1e-7f)
            return;
        var n = gap / length;
        var w = (a.GeneralisedInverseMass(ra, n) * scaleA) + (b.GeneralisedInverseMass(rb, n) * scaleB);
        if (w <= 0f)
            return;
        var lambda = length / w;
        a.ApplyPositionImpulse(n * lambda, ra, scaleA);
        b.ApplyPositionImpulse(n * lambda, rb, -scaleB);
        joint.LastForce = lambda / (h * h);
        if (joint.LastForce > joint.BreakForce)
            EngineObject.Destroy(joint);
    }

    // How far the twist axes lean apart beyond the swing limit in their direction, and the axis to turn back about.
    private static float SwingExcess(CharacterJoint joint, Quaternion rotationA, Quaternion rotationB, out Vector3 turn)
    {
        var axisA = rotationA * joint.TwistAxisA;
        var axisB = rotationB * joint.TwistAxisB;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(axisA, axisB), -1f, 1f));
        var s1 = rotationA * joint.SwingAxisA;
        var t2 = Vector3.Cross(axisA, s1);
        var perpendicular = axisB - (axisA * Vector3.Dot(axisA, axisB));
        var l1 = Limit(joint.Swing1Limit.limit);
        var l2 = Limit(joint.Swing2Limit.limit);
        float limit;
        var size = perpendicular.Magnitude;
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
            limit = l1 * l2 / MathF.Sqrt((l2 * cos * l2 * cos) + (l1 * sin * l1 * sin));
        }
        turn = Vector3.Cross(axisA, axisB);
        turn = turn.SqrMagnitude > 1e-12f ? turn.Normalized : t2;
        return angle - limit;
    }

    private static void SolveSwing(CharacterJoint joint, ref BodyState a, ref BodyState b, float scaleA, float scaleB)
    {
        var excess = SwingExcess(joint, a.Rotation, b.Rotation, out var turn);
        if (excess <= 0f)
            return;
        joint.SwingHit = new CharacterJoint.LimitHit(turn, Vector3.Dot(b.AngularVelocity - a.AngularVelocity, turn), BounceOf(joint.Swing1Limit, joint.Swing2Limit));
        Rotate(ref a, ref b, turn * excess, scaleA, scaleB);
    }

    private static float BounceOf(SoftJointLimit first, SoftJointLimit second) => MathF.Max(first.bounciness, second.bounciness);

    // The twist of the second frame against the first about their mean twist axis, in radians, and that axis.
    private static float Twist(CharacterJoint joint, Quaternion rotationA, Quaternion rotationB, out Vector3 axis)
    {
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
        return MathF.Atan2(Vector3.Dot(Vector3.Cross(pa, pb), axis), Vector3.Dot(pa, pb));
    }

    // A twist limit with a spring is soft: it gives as a spring of that stiffness would, and its damper slows the twist
    // as it pushes back.
    private static void SolveTwist(CharacterJoint joint, ref BodyState a, ref BodyState b, float scaleA, float scaleB, float h)
    {
        var twist = Twist(joint, a.Rotation, b.Rotation, out var n);
        if (float.IsNaN(twist))
            return;
        var low = -Limit(-joint.LowTwistLimit.limit);
        var high = Limit(joint.HighTwistLimit.limit);
        if (low > high)
            (low, high) = (high, low);
        var error = twist < low ? twist - low : twist > high ? twist - high : 0f;
        if (error == 0f)
            return;
        var sign = MathF.Sign(error);
        joint.TwistHit = new CharacterJoint.LimitHit(n * sign, sign * Vector3.Dot(b.AngularVelocity - a.AngularVelocity, n),
            BounceOf(error > 0f ? joint.HighTwistLimit : joint.LowTwistLimit, default));
        var spring = joint.TwistLimitSpring;
        if (spring.spring <= 0f)
        {
            Rotate(ref a, ref b, n * error, scaleA, scaleB);
            return;
        }
        var compliance = 1f / (spring.spring * h * h);
        var gamma = compliance * spring.damper * h;
        var before = Twist(joint, a.PreviousRotation, b.PreviousRotation, out _);
        var change = float.IsNaN(before) ? 0f : twist - before;
        var wa = a.InverseMass == 0f ? 0f : Vector3.Dot(n, a.ApplyInverseInertia(n)) * scaleA;
        var wb = b.InverseMass == 0f ? 0f : Vector3.Dot(n, b.ApplyInverseInertia(n)) * scaleB;
        var w = ((1f + gamma) * (wa + wb)) + compliance;
        if (w <= 0f)
            return;
        var p = n * ((error + (gamma * change)) / w);
        a.ApplyRotationImpulse(p, scaleA);
        b.ApplyRotationImpulse(p, -scaleB);
    }

    // Limits with a bounce send the turn that ran into them back out, at that share of its speed.
    private static void BounceJointLimits()
    {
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
        if (hit.Bounciness <= 0f || hit.SpeedInto < SlowestBounce)
            return;
        var n = hit.Axis;
        var wa = a.InverseMass == 0f ? 0f : Vector3.Dot(n, a.ApplyInverseInertia(n));
        var wb = b.InverseMass == 0f ? 0f : Vector3.Dot(n, b.ApplyInverseInertia(n));
        if (wa + wb <= 0f)
            return;
        var now = Vector3.Dot(b.AngularVelocity - a.AngularVelocity, n);
        var impulse = ((-hit.Bounciness * hit.SpeedInto) - now) / (wa + wb);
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
            var excess = SwingExcess(joint, a.Rotation, b.Rotation, out var turn) - (Math.Clamp(joint.ProjectionAngle, 0f, 180f) * Mathf.Deg2Rad);
            if (excess > 0f)
                a.Rotation = Quaternion.AngleAxis(excess * Mathf.Rad2Deg, turn) * a.Rotation;
            var gap = b.Position + (b.Rotation * joint.ConnectedLocalAnchor) - (a.Position + (a.Rotation * joint.LocalAnchor));
            var length = gap.Magnitude;
            var allowed = MathF.Max(joint.ProjectionDistance, 0f);
            if (length > allowed)
                a.Position += gap * ((length - allowed) / length);
        }
    }

    private static float Limit(float degrees) => Math.Clamp(degrees, 0f, 177f) * Mathf.Deg2Rad;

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
