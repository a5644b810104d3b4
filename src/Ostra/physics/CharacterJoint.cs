namespace OstraEngine;

/// <summary>A joint limit in degrees, with the bounce and the distance at which the limit starts to act.</summary>
[Serializable]
public struct SoftJointLimit
{
    public float limit;
    public float bounciness;
}

/// <summary>A spring towards the middle of a limit, with its damper.</summary>
[Serializable]
public struct SoftJointLimitSpring
{
    public float spring;
    public float damper;
}

/// <summary>
/// Holds its body's <see cref="Anchor"/> to the connected body's <see cref="ConnectedAnchor"/> (to a fixed point of the
/// world when no body is connected) and limits how far the body turns against the other: a twist about
/// <see cref="Axis"/> between the low and high twist limits, and a swing of the axis within an ellipse of the two swing
/// limits, swing 1 about <see cref="SwingAxis"/>. Limits of 0 lock that turn. A limit's bounce sends a turn that runs
/// into it back out; a twist spring makes the twist limits give like a spring, with its damper; projection puts a body
/// that is still pulled or bent too far back within reach at the end of a step. The solver meets limits exactly, so
/// their contact distance and the preprocessing setting are only kept. It takes effect from the step after it is added
/// and ends when it is destroyed.
/// </summary>
public sealed class CharacterJoint : Component
{
    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Vector3 axis = Vector3.Right;
    private bool autoConfigureConnectedAnchor = true;
    private Vector3 connectedAnchor;
    private Vector3 swingAxis = Vector3.Up;
    private SoftJointLimitSpring twistLimitSpring;
    private SoftJointLimit lowTwistLimit = new() { limit = -20f };
    private SoftJointLimit highTwistLimit = new() { limit = 70f };
    private SoftJointLimit swing1Limit = new() { limit = 40f };
    private SoftJointLimit swing2Limit = new() { limit = 40f };
    private bool enableProjection;
    private float projectionDistance = 0.1f;
    private float projectionAngle = 180f;
    private float breakForce = float.PositiveInfinity;
    private float breakTorque = float.PositiveInfinity;
    private bool enableCollision;
    private bool enablePreprocessing = true;
    private float massScale = 1f;
    private float connectedMassScale = 1f;

    [NonSerialized]
    internal bool Prepared;

    [NonSerialized]
    internal Vector3 LocalAnchor;

    [NonSerialized]
    internal Vector3 ConnectedLocalAnchor;

    [NonSerialized]
    internal Vector3 TwistAxisA;

    [NonSerialized]
    internal Vector3 SwingAxisA;

    [NonSerialized]
    internal Vector3 TwistAxisB;

    [NonSerialized]
    internal Vector3 SwingAxisB;

    [NonSerialized]
    internal Rigidbody? PreparedConnection;

    [NonSerialized]
    internal float LastForce;

    /// <summary>A limit met in the current substep: the axis that turns out of it, and how fast the turn ran into it.</summary>
    internal readonly record struct LimitHit(Vector3 Axis, float SpeedInto, float Bounciness);

    [NonSerialized]
    internal LimitHit SwingHit;

    [NonSerialized]
    internal LimitHit TwistHit;

    public Rigidbody? ConnectedBody { get => connectedBody; set => Change(ref connectedBody, value); }

    /// <summary>In the local space of the joint's object.</summary>
    public Vector3 Anchor { get => anchor; set => Change(ref anchor, value); }

    public Vector3 Axis { get => axis; set => Change(ref axis, value); }

    /// <summary>When set, the connected anchor is put where the anchor stands as the joint takes effect.</summary>
    public bool AutoConfigureConnectedAnchor { get => autoConfigureConnectedAnchor; set => Change(ref autoConfigureConnectedAnchor, value); }

    /// <summary>In the connected body's local space, or in world space without a connected body.</summary>
    public Vector3 ConnectedAnchor { get => connectedAnchor; set => Change(ref connectedAnchor, value); }

    public Vector3 SwingAxis { get => swingAxis; set => Change(ref swingAxis, value); }

    public SoftJointLimitSpring TwistLimitSpring { get => twistLimitSpring; set => twistLimitSpring = value; }

    public SoftJointLimit LowTwistLimit { get => lowTwistLimit; set => lowTwistLimit = value; }

    public SoftJointLimit HighTwistLimit { get => highTwistLimit; set => highTwistLimit = value; }

    public SoftJointLimit Swing1Limit { get => swing1Limit; set => swing1Limit = value; }

    public SoftJointLimit Swing2Limit { get => swing2Limit; set => swing2Limit = value; }

    public bool EnableProjection { get => enableProjection; set => enableProjection = value; }

    public float ProjectionDistance { get => projectionDistance; set => projectionDistance = value; }

    public float ProjectionAngle { get => projectionAngle; set => projectionAngle = value; }

    /// <summary>The pull in newtons beyond which the joint breaks and is destroyed; infinite by default.</summary>
    public float BreakForce { get => breakForce; set => breakForce = value; }

    public float BreakTorque { get => breakTorque; set => breakTorque = value; }

    /// <summary>Whether the two joined bodies collide with each other.</summary>
    public bool EnableCollision { get => enableCollision; set => enableCollision = value; }

    public bool EnablePreprocessing { get => enablePreprocessing; set => enablePreprocessing = value; }

    public float MassScale { get => massScale; set => massScale = value > 0f ? value : 1f; }

    public float ConnectedMassScale { get => connectedMassScale; set => connectedMassScale = value > 0f ? value : 1f; }

    /// <summary>The body on the joint's object, which the joint needs.</summary>
    public Rigidbody? Body => SceneObject.GetComponent<Rigidbody>();

    internal override void OnEngineActivate()
    {
        Prepared = false;
        PhysicsWorld.Add(this);
        Body?.WakeUp();
    }

    internal override void OnEngineDeactivate()
    {
        PhysicsWorld.Remove(this);
        Body?.WakeUp();
        if (connectedBody)
            connectedBody!.WakeUp();
    }

    internal override void OnEngineDestroy() => PhysicsWorld.Remove(this);

    internal void ConnectedAnchorQuietly(Vector3 value) => connectedAnchor = value;

    private void Change<T>(ref T field, T value)
    {
        field = value;
        Prepared = false;
    }
}
