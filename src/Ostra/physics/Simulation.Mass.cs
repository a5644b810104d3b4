/*
 * Derives what the solver needs to know of a body's shape by treating its solid colliders as one
 * material of even density. ComputeMass walks the colliders twice: the first walk finds total
 * volume and centre of mass, and the second uses both to add up moments through Moments and to lay
 * out touch points through AddProbes and AddSupportProbes. The results go into body.State and
 * body.Probes, measured along the body's own axes.
 */
namespace OstraEngine;

// A body's mass, centre of mass and inertia from its colliders, and the probes with which its shapes touch others.
internal static partial class Simulation
{
    /// <summary>
    /// Triggers add neither mass nor probes, and a mesh counts only if it yields a hull. Without
    /// any solid shape the centre is the body's origin and the inertia falls to the floor below.
    /// </summary>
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
            // Brings the shapes up to date before either walk reads them; the second walk relies
            // on this call.
            collider.Sync();
            if (collider.IsTrigger)
                continue;
            if (collider is MeshCollider mesh)
            {
                if (mesh.FreeBodyHull(transform.Rotation) is { } hull)
                {
                    var v = Volume(hull);
                    // Centres are weighted by volume: a volume of 1 at x = 0 and one of 3 at x = 4
                    // give a centre at x = 3.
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
        // Has to be set before the second walk, since the moments and the probes are both measured
        // from it.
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
        // Keeps thin or tiny bodies from spinning up without bound, and an empty one from dividing
        // by zero: a mass of 2 gives a floor of 0.002, so no inverse goes above 500.
        var floor = body.Mass * 1e-3f;
        s.InverseInertia = new Vector3(1f / MathF.Max(moments.X, floor), 1f / MathF.Max(moments.Y, floor), 1f / MathF.Max(moments.Z, floor));
    }

    // The shape's share of the body's moments of inertia about its centre of mass, along the body's axes.
    private static Vector3 Moments(Rigidbody body, in Shape shape, float volume, Vector3 position, Quaternion inverse)
    {
        // Mass is dealt out by volume, so a shape with a quarter of the volume carries a quarter
        // of the mass.
        var share = volume > 0f ? body.Mass * Volume(shape) / volume : 0f;
        var half = HalfExtentsIn(shape, inverse);
        var d = (inverse * (shape.Centre - position)) - body.State.CenterOfMass;
        // A ball's own moment is 2/5 m r^2; boxes and capsules count as the boxes around them, m (a^2 + b^2) / 3.
        var own = shape.Kind == ShapeKind.Point
            ? new Vector3(1f, 1f, 1f) * (0.4f * share * shape.Radius * shape.Radius)
            : new Vector3((half.Y * half.Y) + (half.Z * half.Z), (half.X * half.X) + (half.Z * half.Z), (half.X * half.X) + (half.Y * half.Y)) * (share / 3f);
        // The parallel axis rule adds mass times squared distance from each axis. A share of 3 set
        // off by 2 along Y adds 12 about X and Z and nothing about Y.
        return own + (new Vector3((d.Y * d.Y) + (d.Z * d.Z), (d.X * d.X) + (d.Z * d.Z), (d.X * d.X) + (d.Y * d.Y)) * share);
    }

    /// <summary>
    /// The factor 4.18879 is 4/3 pi; a capsule is a cylinder plus one ball for its two ends, so
    /// radius 0.5 and length 1 give about 0.785 + 0.524. The tiny addition lets a flat shape keep a
    /// share of the mass instead of none.
    /// </summary>
    private static float Volume(in Shape shape) => shape.Kind switch
    {
        ShapeKind.Point => 4.18879f * shape.Radius * shape.Radius * shape.Radius,
        ShapeKind.Segment => (MathF.PI * shape.Radius * shape.Radius * (shape.B - shape.A).Magnitude) + (4.18879f * shape.Radius * shape.Radius * shape.Radius),
        ShapeKind.Box => 8f * shape.HalfExtents.X * shape.HalfExtents.Y * shape.HalfExtents.Z,
        _ => 0f,
    } + 1e-9f;

    /// <summary>
    /// Half the size of the box along the body's axes that encloses the shape. A box of half
    /// extents (1,2,3) turned a quarter about Z gives (2,1,3); a capsule is half its segment plus
    /// the radius on every side.
    /// </summary>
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
            // The three base-3 digits of k, less one, are the direction: k = 5 gives (1,0,-1). At
            // 13 they are all zero, which is no direction.
            if (k == 13)
                continue;
            var direction = new Vector3((k % 3) - 1, (k / 3 % 3) - 1, (k / 9) - 1);
            // The direction is turned into world space for the mesh, and the point it finds is
            // brought back to the body's axes and the centre of mass.
            var local = (inverse * (mesh.FarthestPoint(Quaternion.Inverse(inverse) * direction) - position)) - com;
            var known = false;
            // Several directions often find the same corner. Points within 0.0001 of one another
            // count as one, compared only with the probes of this mesh.
            for (var i = first; i < body.Probes.Count && !known; i++)
                known = (body.Probes[i].Local - local).SqrMagnitude < 1e-8f;
            if (!known)
                body.Probes.Add(new Probe(local, 0f, mesh.Friction, mesh.Bounciness));
        }
    }

    /// <summary>
    /// Probes are stored from the centre of mass, so CenterOfMass has to be final by now. Balls and
    /// capsules carry their radius in the probe, while box points lie on the surface and have none.
    /// </summary>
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
                // The middle keeps a long capsule from sinking onto something narrow that lies
                // between its ends.
                body.Probes.Add(new Probe(Local(shape.Centre), shape.Radius, collider.Friction, collider.Bounciness));
                body.Probes.Add(new Probe(Local(shape.B), shape.Radius, collider.Friction, collider.Bounciness));
                break;
            case ShapeKind.Box:
                // The corners, the middles of the edges and of the faces: each of -1, 0 and 1 along each axis but the centre.
                for (var k = 0; k < 27; k++)
                {
                    if (k == 13)
                        continue;
                    // For a box, A is the centre. At k = 0 all three factors are -1, a corner; at
                    // k = 4 only the Z factor is not zero, the middle of a face.
                    var p = shape.A + (shape.AxisX * (shape.HalfExtents.X * ((k % 3) - 1)))
                        + (shape.AxisY * (shape.HalfExtents.Y * ((k / 3 % 3) - 1)))
                        + (shape.AxisZ * (shape.HalfExtents.Z * ((k / 9) - 1)));
                    body.Probes.Add(new Probe(Local(p), 0f, collider.Friction, collider.Bounciness));
                }
                break;
        }
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
