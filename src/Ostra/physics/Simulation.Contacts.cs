namespace OstraEngine;

// Contacts between the probes of free bodies and what they reach, solved as position corrections, then friction
// and bounce on the velocities.
internal static partial class Simulation
{
    private struct Contact
    {
        public Rigidbody Body;
        public Rigidbody? Other;
        public Vector3 OtherLocal;
        public Vector3 Normal;
        public Vector3 Local;
        public Vector3 Point;
        public float Depth;
        public float Lambda;
        public float NormalImpulse;
        public float NormalSpeedBefore;
        public float Friction;
        public float Bounciness;
    }

    private const float ReachMargin = 0.01f;

    private static readonly List<Contact> contacts = [];
    private static readonly List<int> nearShapes = [];
    private static BodyState world = new() { Rotation = Quaternion.Identity };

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
        var centre = body.State.Position;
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
                centre = moving.StartPosition + (Quaternion.Inverse(turn) * (centre - moving.State.Position));
                var turnBefore = moving.State.PreviousRotation * Quaternion.Inverse(moving.StartRotation);
                from = moving.StartPosition + (Quaternion.Inverse(turnBefore) * (from - moving.State.PreviousPosition));
            }
        }
        // The probe's way through this sub-step, and a little more: a corner that has sunk just under a flat floor lies
        // outside the floor's flat box, and its triangles' boxes, by as much.
        var reach = new Bounds(at, new Vector3(probe.Radius, probe.Radius, probe.Radius) * 2f);
        reach.Encapsulate(from);
        reach.Expand(2f * ReachMargin);
        if (!other.WorldBounds.Intersects(reach))
            return;
        ref readonly var s = ref body.State;
        var count = other.ShapeCount;
        if (other.Tree is not null)
        {
            nearShapes.Clear();
            other.Tree.Query(reach, nearShapes);
            count = nearShapes.Count;
        }
        for (var k = 0; k < count; k++)
        {
            var i = other.Tree is null ? k : nearShapes[k];
            if (!Touch(other.Shapes[i], at, from, centre, probe.Radius, out var normal, out var depth))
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
                Depth = depth,
                NormalSpeedBefore = Vector3.Dot(normal, speed),
                Friction = (probe.Friction + other.Friction) * 0.5f,
                Bounciness = MathF.Max(probe.Bounciness, other.Bounciness),
            });
        }
    }

    /// <summary>
    /// Whether a ball at <paramref name="p"/> pierces the shape, the way out and how deep. A point inside a box leaves
    /// by a face near it (within the way it moved since <paramref name="from"/>, a sub-step ago): the one on whose side
    /// the probing body's <paramref name="centre"/> lies most, else the nearest face. A corner or edge of a box that
    /// stands on another lies level with the lower box's side faces as much as with its top; it rests on the top, and
    /// every such point of the pair pushes the same way.
    /// </summary>
    private static bool Touch(in Shape shape, Vector3 p, Vector3 from, Vector3 centre, float radius, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        var q = shape.ClosestOnCore(p);
        var d = p - q;
        var distance = d.Magnitude;
        if (shape.Kind == ShapeKind.Box && distance < 1e-6f)
        {
            var local = p - shape.A;
            var away = centre - shape.A;
            var slack = 0.02f + (2f * (p - from).Magnitude);
            var best = float.MaxValue;
            var side = float.MinValue;
            Span<Vector3> axes = [shape.AxisX, shape.AxisY, shape.AxisZ];
            for (var i = 0; i < 3; i++)
            {
                var along = Vector3.Dot(local, axes[i]);
                var half = shape.HalfExtents[i];
                var inside = half - MathF.Abs(along);
                var face = along >= 0f ? axes[i] : -axes[i];
                var beyond = Vector3.Dot(away, face) / MathF.Max(half, 1e-4f);
                if (inside < slack && beyond > side)
                {
                    (side, normal, depth) = (beyond, face, inside);
                }
                else if (side == float.MinValue && inside < best)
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
        for (var pass = 0; pass < ContactPasses; pass++)
            PushApart(span);
        // Friction once every contact has been pushed apart: the pushes at one corner and another turn the body back
        // and forth, and friction met halfway through them would hold a slide that is not there, walking the body.
        HoldFriction(span);
        // Friction turns a body about the points it holds and so presses its other corners into what they rest on.
        // Left to the next sub-step, that pressing is pushed out as speed the body never had: a tall stack rocks
        // higher with every swing and walks. Pushed apart again here, the velocities come from places that touch.
        PushApart(span);
    }

    private static void PushApart(Span<Contact> span)
    {
        for (var i = 0; i < span.Length; i++)
        {
            ref var c = ref span[i];
            ref var s = ref c.Body.State;
            ref var o = ref c.Other is null ? ref world : ref c.Other.State;
            var r = s.Rotation * c.Local;
            var ro = o.Rotation * c.OtherLocal;
            // Earlier corrections of this sub-step may already have moved the points apart.
            var gap = s.Position + r - (c.Other is null ? c.Point : o.Position + ro);
            var depth = c.Depth - Vector3.Dot(c.Normal, gap);
            if (depth <= 0f)
                continue;
            var w = s.GeneralisedInverseMass(r, c.Normal) + o.GeneralisedInverseMass(ro, c.Normal);
            if (w <= 0f)
                continue;
            // Two free bodies probe each other, so each side of the pair mends half of what it finds.
            var lambda = (c.Other is null ? depth : depth * 0.5f) / w;
            s.ApplyPositionImpulse(c.Normal * lambda, r, 1f);
            o.ApplyPositionImpulse(c.Normal * lambda, ro, -1f);
            c.Lambda += lambda;
        }
    }

    private static void HoldFriction(Span<Contact> span)
    {
        for (var i = 0; i < span.Length; i++)
        {
            ref var c = ref span[i];
            if (c.Lambda <= 0f)
                continue;
            ref var s = ref c.Body.State;
            ref var o = ref c.Other is null ? ref world : ref c.Other.State;
            var lambda = c.Lambda;
            var r = s.Rotation * c.Local;
            var ro = o.Rotation * c.OtherLocal;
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

    // Friction comes last: its bound is the normal impulse each point passed on in this sub-step, the push-out and the
    // stop less the speed taken back. Bounded by the push-out alone, friction would hold a box on a slope steeper than
    // its friction allows, since part of that push is speed that is taken back at once.
    private static void SolveContactVelocities(float h)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(contacts);
        StopOrBounce(span, h);
        TakeBackCorrectionSpeed(span, h);
        ResistSliding(span);
    }

    private static void StopOrBounce(Span<Contact> span, float h)
    {
        var bounceFloor = 2f * Physics.Gravity.Magnitude * h;
        for (var i = 0; i < span.Length; i++)
        {
            ref var c = ref span[i];
            if (c.Lambda <= 0f)
                continue;
            ref var s = ref c.Body.State;
            ref var o = ref c.Other is null ? ref world : ref c.Other.State;
            var r = s.Rotation * c.Local;
            var ro = o.Rotation * c.OtherLocal;
            var v = s.VelocityAt(r) - (c.Other is null ? Vector3.Zero : o.VelocityAt(ro));
            var vn = Vector3.Dot(c.Normal, v);
            var bounce = MathF.Abs(c.NormalSpeedBefore) > bounceFloor ? c.Bounciness : 0f;
            var target = MathF.Max(-bounce * c.NormalSpeedBefore, 0f);
            c.NormalImpulse = c.Lambda / h;
            var wn = s.GeneralisedInverseMass(r, c.Normal) + o.GeneralisedInverseMass(ro, c.Normal);
            if (vn < target && wn > 0f)
            {
                var push = (target - vn) / wn;
                s.ApplyVelocityImpulse(c.Normal * push, r, 1f);
                o.ApplyVelocityImpulse(c.Normal * push, ro, -1f);
                c.NormalImpulse += push;
            }
        }
    }

    // Friction is an impulse of at most mu times the normal impulse against the sliding.
    private static void ResistSliding(Span<Contact> span)
    {
        for (var i = 0; i < span.Length; i++)
        {
            ref var c = ref span[i];
            if (c.Lambda <= 0f || c.NormalImpulse <= 0f)
                continue;
            ref var s = ref c.Body.State;
            ref var o = ref c.Other is null ? ref world : ref c.Other.State;
            var r = s.Rotation * c.Local;
            var ro = o.Rotation * c.OtherLocal;
            var v = s.VelocityAt(r) - (c.Other is null ? Vector3.Zero : o.VelocityAt(ro));
            var vt = v - (c.Normal * Vector3.Dot(c.Normal, v));
            var tangentSpeed = vt.Magnitude;
            if (tangentSpeed < 1e-6f)
                continue;
            var tangent = vt / tangentSpeed;
            var wt = s.GeneralisedInverseMass(r, tangent) + o.GeneralisedInverseMass(ro, tangent);
            if (wt <= 0f)
                continue;
            var impulse = tangent * -MathF.Min(c.Friction * c.NormalImpulse, tangentSpeed / wt);
            s.ApplyVelocityImpulse(impulse, r, 1f);
            o.ApplyVelocityImpulse(impulse, ro, -1f);
        }
    }

    /// <summary>
    /// Takes back the speed apart that pushing resting bodies out of each other gave them, and no more: left in, a stack
    /// bounces on its own corrections, leans and walks, and a box dropped flat hops and turns as it lands. It holds at
    /// points that slide too: the push-out's own turning makes a landing box's corners slide. What it takes back no
    /// longer counts towards the point's normal impulse, which bounds the friction after it.
    /// </summary>
    private static void TakeBackCorrectionSpeed(Span<Contact> span, float h)
    {
        var bounceFloor = 2f * Physics.Gravity.Magnitude * h;
        for (var i = 0; i < span.Length; i++)
        {
            ref var c = ref span[i];
            if (c.Lambda <= 0f || (MathF.Abs(c.NormalSpeedBefore) > bounceFloor && c.Bounciness > 0f))
                continue;
            ref var s = ref c.Body.State;
            ref var o = ref c.Other is null ? ref world : ref c.Other.State;
            var r = s.Rotation * c.Local;
            var ro = o.Rotation * c.OtherLocal;
            var v = s.VelocityAt(r) - (c.Other is null ? Vector3.Zero : o.VelocityAt(ro));
            var vn = Vector3.Dot(c.Normal, v);
            var wn = s.GeneralisedInverseMass(r, c.Normal) + o.GeneralisedInverseMass(ro, c.Normal);
            if (vn <= 0f || wn <= 0f)
                continue;
            var pull = MathF.Min(vn / wn, c.Lambda / h);
            s.ApplyVelocityImpulse(c.Normal * -pull, r, 1f);
            o.ApplyVelocityImpulse(c.Normal * -pull, ro, -1f);
            c.NormalImpulse -= pull;
        }
    }
}
