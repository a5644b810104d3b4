namespace OstraEngine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, over the next step.</summary>
    Force,

    /// <summary>An acceleration, over the next step, whatever the mass.</summary>
    Acceleration,

    /// <summary>An impulse in newton seconds, at once.</summary>
    Impulse,

    /// <summary>A change of velocity, at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Moves its object by the simulation: gravity, forces, contacts with friction and restitution, joints. A kinematic
/// body follows its transform and pushes free ones without being pushed. A free body writes its place back to its
/// transform after each fixed step, also on a bone inside a moving hierarchy; a transform moved by anyone else moves
/// the body there. Its colliders are those on its object and below it that no nearer body claims. A body that stays
/// still for half a second sleeps until something touches it.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;

    [NonSerialized]
    internal readonly List<Collider> Colliders = [];

    [NonSerialized]
    internal BodyState State;

    [NonSerialized]
    internal readonly List<Probe> Probes = [];

    [NonSerialized]
    internal readonly List<Collider> Nearby = [];

    [NonSerialized]
    internal int Island;

    [NonSerialized]
    internal Vector3 StartPosition;

    [NonSerialized]
    internal Quaternion StartRotation;

    [NonSerialized]
    internal bool InWorld;

    [NonSerialized]
    internal Vector3 PendingForce;

    [NonSerialized]
    internal Vector3 PendingTorque;

    [NonSerialized]
    internal bool Awake = true;

    [NonSerialized]
    internal int StillSteps;

    [NonSerialized]
    internal bool ShapeDirty = true;

    [NonSerialized]
    internal Vector3 WrittenPosition;

    [NonSerialized]
    internal Quaternion WrittenRotation;

    [NonSerialized]
    internal bool HasWritten;

    public float Mass
    {
        get => mass;
        set
        {
            mass = value > 1e-7f && float.IsFinite(value) ? value : 1e-7f;
            ShapeDirty = true;
        }
    }

    public float Drag { get => drag; set => drag = MathF.Max(0f, value); }

    public float AngularDrag { get => angularDrag; set => angularDrag = MathF.Max(0f, value); }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            WakeUp();
        }
    }

    /// <summary>True when forces, contacts and joints move the body without turning it.</summary>
    public bool FreezeRotation
    {
        get => State.RotationFrozen;
        set
        {
            State.RotationFrozen = value;
            if (value)
                State.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>A kinematic body follows its transform; switching to free starts from rest where the transform stands.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            State.Velocity = Vector3.Zero;
            State.AngularVelocity = Vector3.Zero;
            HasWritten = false;
            WakeUp();
        }
    }

    public Vector3 Velocity
    {
        get => State.Velocity;
        set
        {
            State.Velocity = value;
            WakeUp();
        }
    }

    /// <summary>In radians a second, in world space.</summary>
    public Vector3 AngularVelocity
    {
        get => State.AngularVelocity;
        set
        {
            State.AngularVelocity = value;
            WakeUp();
        }
    }

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    public bool IsSleeping() => !Awake;

    public void Sleep()
    {
        Awake = false;
        State.Velocity = Vector3.Zero;
        State.AngularVelocity = Vector3.Zero;
    }

    public void WakeUp()
    {
        Awake = true;
        StillSteps = 0;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force))
            return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Acceleration:
                PendingForce += force * mass;
                break;
            case ForceMode.Impulse:
                State.Velocity += force / mass;
                break;
            default:
                State.Velocity += force;
                break;
        }
        WakeUp();
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(torque))
            return;
        PhysicsWorld.SyncIfStale();
        Simulation.PrepareBody(this);
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                PendingTorque += torque * mass;
                break;
            case ForceMode.Impulse:
                State.AngularVelocity += State.ApplyInverseInertia(torque);
                break;
            default:
                State.AngularVelocity += torque;
                break;
        }
        WakeUp();
    }

    internal void NoteCollidersChanged() => ShapeDirty = true;

    internal override void OnEngineActivate()
    {
        InWorld = true;
        HasWritten = false;
        PhysicsWorld.Add(this);
    }

    internal override void OnEngineDeactivate()
    {
        InWorld = false;
        PhysicsWorld.Remove(this);
    }

    internal override void OnEngineDestroy()
    {
        InWorld = false;
        PhysicsWorld.Remove(this);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
