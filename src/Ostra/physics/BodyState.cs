namespace OstraEngine;

/// <summary>A body's state in the solver: centre of mass, turn, velocities, and how hard it is to move and to turn.</summary>
internal struct BodyState
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;
    public Vector3 PreviousPosition;
    public Quaternion PreviousRotation;
    public float InverseMass;

    /// <summary>The inverse of the principal moments, along the body's own axes.</summary>
    public Vector3 InverseInertia;

    /// <summary>The centre of mass in the object's unscaled frame.</summary>
    public Vector3 CenterOfMass;

    /// <summary>True when nothing may turn the body: its turning is as if its inertia were endless.</summary>
    public bool RotationFrozen;

    public readonly Vector3 ApplyInverseInertia(Vector3 v)
    {
        if (InverseMass == 0f || RotationFrozen)
            return Vector3.Zero;
        var local = Quaternion.Inverse(Rotation) * v;
        return Rotation * Vector3.Scale(local, InverseInertia);
    }

    /// <summary>How much a push along <paramref name="n"/> at offset <paramref name="r"/> moves that point.</summary>
    public readonly float GeneralisedInverseMass(Vector3 r, Vector3 n)
    {
        if (InverseMass == 0f)
            return 0f;
        var rn = Vector3.Cross(r, n);
        return InverseMass + Vector3.Dot(rn, ApplyInverseInertia(rn));
    }

    /// <summary>Moves by a positional impulse at offset <paramref name="r"/>; the sign also carries a mass scale.</summary>
    public void ApplyPositionImpulse(Vector3 p, Vector3 r, float sign)
    {
        if (InverseMass == 0f)
            return;
        Position += p * (InverseMass * sign);
        Rotate(ApplyInverseInertia(Vector3.Cross(r, p)) * sign);
    }

    public void ApplyRotationImpulse(Vector3 p, float sign)
    {
        if (InverseMass == 0f)
            return;
        Rotate(ApplyInverseInertia(p) * sign);
    }

    public void ApplyVelocityImpulse(Vector3 p, Vector3 r, float sign)
    {
        if (InverseMass == 0f)
            return;
        Velocity += p * (InverseMass * sign);
        AngularVelocity += ApplyInverseInertia(Vector3.Cross(r, p)) * sign;
    }

    /// <summary>Turns by a small rotation vector, in world space.</summary>
    public void Rotate(Vector3 w)
    {
        var q = Rotation;
        var spin = new Quaternion(w.X, w.Y, w.Z, 0f) * q;
        Rotation = Quaternion.Normalize(new Quaternion(q.X + (0.5f * spin.X), q.Y + (0.5f * spin.Y), q.Z + (0.5f * spin.Z), q.W + (0.5f * spin.W)));
    }

    public readonly Vector3 VelocityAt(Vector3 r) => Velocity + Vector3.Cross(AngularVelocity, r);
}

/// <summary>A ball that stands for part of a body's surface in contacts, placed from the centre of mass in the body's frame.</summary>
internal readonly record struct Probe(Vector3 Local, float Radius, float Friction, float Bounciness);
