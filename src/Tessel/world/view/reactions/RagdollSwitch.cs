/*
 * Switches a model between animation and physics. Awake collects the rigid bodies and replaces the
 * authored joints with saved settings; InitAction then puts the model in its animated state with
 * frozen bodies. A death seen as it happens goes from ShowAction through ShowRagdoll to a routine
 * that waits a frame, turns the animator off, calls EnableRagdoll and, after a delay, freezes the
 * bodies again through DisableRagdoll. The routine handle in m_Routine is shared state: binding,
 * recycling and a new ragdoll stop the old run first.
 */
using System.Collections;
using OstraEngine;

namespace World.View;

/// <summary>
/// Turns an animated model into a physics ragdoll for a few seconds when its unit dies. The authored joints are
/// removed while the unit lives and made again from their saved settings at death.
/// </summary>
public class RagdollSwitch : Behaviour, IDeadAction, IPoolable
{
    /// <summary>The saved settings of one authored joint.</summary>
    public sealed class CharacterJointCfg
    {
        /// <summary>
        /// Kept apart from the joint because the joint is destroyed after saving, while this object
        /// stays and gets the new one.
        /// </summary>
        private readonly SceneObject m_Go;
        public Rigidbody? connectedBody;
        public Vector3 anchor, axis;
        public bool autoConfigureConnectedAnchor;
        public Vector3 connectedAnchor, swingAxis;
        public SoftJointLimitSpring twistLimitSpring;
        public SoftJointLimit lowTwistLimit, highTwistLimit, swing1Limit, swing2Limit;
        public bool enableProjection;
        public float projectionDistance, projectionAngle;
        public float breakForce, breakTorque;
        public bool enableCollision, enablePreprocessing;
        public float massScale, connectedMassScale;

        /// <summary>
        /// Reads the settings out at once, since Awake destroys the joint right after this call.
        /// </summary>
        public CharacterJointCfg(CharacterJoint joint)
        {
            m_Go = joint.SceneObject;
            connectedBody = joint.ConnectedBody;
            anchor = joint.Anchor;
            axis = joint.Axis;
            autoConfigureConnectedAnchor = joint.AutoConfigureConnectedAnchor;
            connectedAnchor = joint.ConnectedAnchor;
            swingAxis = joint.SwingAxis;
            twistLimitSpring = joint.TwistLimitSpring;
            lowTwistLimit = joint.LowTwistLimit;
            highTwistLimit = joint.HighTwistLimit;
            swing1Limit = joint.Swing1Limit;
            swing2Limit = joint.Swing2Limit;
            enableProjection = joint.EnableProjection;
            projectionDistance = joint.ProjectionDistance;
            projectionAngle = joint.ProjectionAngle;
            breakForce = joint.BreakForce;
            breakTorque = joint.BreakTorque;
            enableCollision = joint.EnableCollision;
            enablePreprocessing = joint.EnablePreprocessing;
            massScale = joint.MassScale;
            connectedMassScale = joint.ConnectedMassScale;
        }

        public SceneObject go => m_Go;

        /// <summary>
        /// Writes the saved settings to a newly added joint; the saved values stay unchanged, so
        /// the same record serves later deaths too.
        /// </summary>
        public void Reset(CharacterJoint joint)
        {
            // A body that is gone or kinematic is not connected. EnableRagdoll leaves the body of
            // a collapsed bone kinematic, so the joint of a neighbouring bone does not hang on it.
            joint.ConnectedBody = connectedBody && !connectedBody!.IsKinematic ? connectedBody : null;
            joint.Anchor = anchor;
            joint.Axis = axis;
            joint.AutoConfigureConnectedAnchor = autoConfigureConnectedAnchor;
            joint.ConnectedAnchor = connectedAnchor;
            joint.SwingAxis = swingAxis;
            joint.TwistLimitSpring = twistLimitSpring;
            joint.LowTwistLimit = lowTwistLimit;
            joint.HighTwistLimit = highTwistLimit;
            joint.Swing1Limit = swing1Limit;
            joint.Swing2Limit = swing2Limit;
            joint.EnableProjection = enableProjection;
            joint.ProjectionDistance = projectionDistance;
            joint.ProjectionAngle = projectionAngle;
            joint.BreakForce = breakForce;
            joint.BreakTorque = breakTorque;
            joint.EnableCollision = enableCollision;
            joint.EnablePreprocessing = enablePreprocessing;
            joint.MassScale = massScale;
            joint.ConnectedMassScale = connectedMassScale;
        }
    }

    public float m_Duration = 5f;
    protected readonly List<Rigidbody> m_Rigidbodies = new();
    /// <summary>
    /// Holds only joints made by EnableRagdoll, not the authored ones; it is emptied when the
    /// ragdoll ends.
    /// </summary>
    protected readonly List<CharacterJoint> m_Joints = new();
    /// <summary>
    /// Filled once in Awake and kept for the model's life, as the only record from which the joints
    /// can be made again.
    /// </summary>
    protected readonly List<CharacterJointCfg> m_JointCfgs = new();
    protected Vector3 m_Force;
    private Routine? m_Routine;

    /// <summary>
    /// Already true in the frame before physics takes over, and false once the bodies are frozen
    /// again.
    /// </summary>
    public bool ragdollRunning => m_Routine is { IsDone: false };

    public IReadOnlyList<CharacterJoint> joints => m_Joints;

    protected override void Awake()
    {
        SceneObject.GetComponentsInChildren(m_Rigidbodies, false);
        var authored = new List<CharacterJoint>();
        SceneObject.GetComponentsInChildren(authored, false);
        foreach (var joint in authored)
        {
            m_JointCfgs.Add(new CharacterJointCfg(joint));
            Destroy(joint);
        }
    }

    protected override void Start() => m_Force = Vector3.Zero;

    /// <summary>
    /// A bone scaled to exactly zero counts as missing, so a hidden head gets neither a moving body
    /// nor a joint.
    /// </summary>
    public virtual bool HasBone(Transform bone) => bone.LocalScale != Vector3.Zero;

    /// <summary>
    /// Ends a ragdoll by freezing it where it lies. The animator stays off until InitAction turns
    /// it on.
    /// </summary>
    public virtual void FinishRagdoll() => DisableRagdoll();

    /// <summary>
    /// The model is bound to its unit, alive or dead, or its unit lives again: animated, with the bodies frozen, and
    /// a ragdoll still to come or still running is called off.
    /// </summary>
    public virtual void InitAction(IEntity entity)
    {
        // Must come before the rest: a routine left waiting would later turn the animator off and
        // free the bodies of a living unit.
        StopRagdollRoutine();
        if (SceneObject.GetComponent<Animator>() is { } animator && animator)
            animator.Enabled = true;
        DisableRagdoll();
    }

    public virtual void ShowAction(IEntity entity, DisplayValue display)
    {
        // DisplayValue.Reset leaves valid false for a unit already dead at loading, so no fall is
        // played for it.
        if (!display.valid)
            return;
        // Extends the body's stay by the ragdoll's duration, so that it is not recycled in
        // mid-fall.
        if (entity.view is EntityView view && view)
            view.recycleDelay += m_Duration;
        ShowRagdoll(entity, display.source, display.force);
    }

    public void ShowRagdoll(IEntity entity, IObj? source, float power)
    {
        // Only one run may be pending, or the older one would freeze the new ragdoll too early.
        StopRagdollRoutine();
        m_Routine = StartRoutine(FinishRagdoll(m_Force, m_Duration));
    }

    public void EnableRagdoll()
    {
        foreach (var body in m_Rigidbodies)
        {
            if (!body)
                continue;
            var inRagdoll = HasBone(body.Transform);
            // The bodies are set before the joints are made, because CharacterJointCfg.Reset
            // checks IsKinematic to decide on the connection.
            body.IsKinematic = !inRagdoll;
            if (body.SceneObject.GetComponent<Collider>() is { } col && col)
                col.Enabled = inRagdoll;
        }
        foreach (var cfg in m_JointCfgs)
        {
            if (!cfg.go || !HasBone(cfg.go.Transform))
                continue;
            // Adds a joint without looking for an earlier one, so m_Joints should have been
            // emptied by DisableRagdoll before.
            var joint = cfg.go.AddComponent<CharacterJoint>();
            cfg.Reset(joint);
            m_Joints.Add(joint);
        }
    }

    /// <summary>
    /// Also works when no ragdoll has run: the bodies are frozen, their colliders turned off, and
    /// the joint list is simply empty.
    /// </summary>
    public void DisableRagdoll()
    {
        foreach (var body in m_Rigidbodies)
        {
            if (!body)
                continue;
            body.IsKinematic = true;
            if (body.SceneObject.GetComponent<Collider>() is { } col && col)
                col.Enabled = false;
        }
        foreach (var joint in m_Joints)
        {
            if (joint)
                Destroy(joint);
        }
        m_Joints.Clear();
    }

    protected IEnumerator FinishRagdoll(Vector3 push, float delay)
    {
        // The frame's wait lets SpecialDeath's after-frame tick collapse a hidden bone before
        // EnableRagdoll asks HasBone about it.
        yield return null;
        // An enabled animator would keep writing the bones' poses against the physics.
        if (SceneObject.GetComponent<Animator>() is { } animator && animator)
            animator.Enabled = false;
        EnableRagdoll();
        // The bodies freeze a second before the duration is over: with 5 the wait is 4 seconds. At
        // 1 or less there is no wait, and they freeze in the same step.
        var wait = delay - 1f;
        if (wait > 0f)
            yield return Tessel.Yields.Seconds(wait);
        // The model may have been destroyed during the wait.
        if (this)
            FinishRagdoll();
        m_Routine = null;
    }

    private void StopRagdollRoutine()
    {
        if (m_Routine is { IsDone: false })
            StopRoutine(m_Routine);
        m_Routine = null;
    }

    public virtual void OnRestart() => Start();

    // A pooled model stays active, so the ragdoll routine must be stopped here or it would fell the next user.
    public virtual void OnRecycle()
    {
        StopRagdollRoutine();
        DisableRagdoll();
    }
}
