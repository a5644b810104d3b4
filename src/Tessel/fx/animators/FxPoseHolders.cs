using OstraEngine;

/// <summary>
/// Holds a node's world position, world rotation or local scale as they were one frame after it was enabled, and
/// puts its local pose from start back when it is disabled, so that a reused effect locks to its new placement.
/// </summary>
public class FxLockTransform : MonoBehavior
{
    public bool lockPosition;
    public bool lockRotation;
    public bool lockScale;
    public Vector3 originPosition;
    public Vector3 originLocalScale;
    public Quaternion originRotation = Quaternion.Identity;
    public Vector3 originLocalPosition;
    public Quaternion originLocalRotation = Quaternion.Identity;

    [NonSerialized]
    public bool m_Dirty;

    // A component disabled before it ever started has no start pose to put back.
    [NonSerialized]
    private bool m_Started;

    public void SetLockPosition()
    {
        lockPosition = true;
        originPosition = cachedTransform.Position;
    }

    public void SetLockRotation()
    {
        lockRotation = true;
        originRotation = cachedTransform.Rotation;
    }

    public void SetLockScale()
    {
        lockScale = true;
        originLocalScale = cachedTransform.LocalScale;
    }

    protected override void Start()
    {
        originLocalPosition = cachedTransform.LocalPosition;
        originLocalRotation = cachedTransform.LocalRotation;
        m_Started = true;
    }

    protected override void OnEnable() => m_Dirty = true;

    protected override void Update()
    {
        var node = cachedTransform;
        if (m_Dirty)
        {
            m_Dirty = false;
            originPosition = node.Position;
            originRotation = node.Rotation;
            originLocalScale = node.LocalScale;
            return;
        }
        if (lockPosition)
            node.Position = originPosition;
        if (lockRotation)
            node.Rotation = originRotation;
        if (lockScale)
            node.LocalScale = originLocalScale;
    }

    protected override void OnDisable()
    {
        if (!m_Started)
            return;
        cachedTransform.LocalPosition = originLocalPosition;
        cachedTransform.LocalRotation = originLocalRotation;
    }
}

/// <summary>Eases a node from a start point toward a target's position, and its rotation toward another's, after the updates.</summary>
public class FxFollowNode : Behaviour
{
    public Transform? tagetrota;
    public Transform? taget;
    public Transform? startposition;
    public float movespeed = 1f;
    public float xx;
    public float yy;
    public float zz;

    /// <summary>Makes the node its own start point, so that it closes a fraction of its distance each frame.</summary>
    public void start() => startposition = Transform;

    protected override void LateUpdate()
    {
        if (!taget)
            return;
        var f = Math.Clamp(movespeed * Time.DeltaTime, 0f, 1f);
        var node = Transform;
        if (startposition)
        {
            var from = startposition!.Position;
            var to = taget!.Position;
            xx = from.X + ((to.X - from.X) * f);
            yy = from.Y + ((to.Y - from.Y) * f);
            zz = from.Z + ((to.Z - from.Z) * f);
            node.Position = new Vector3(xx, yy, zz);
        }
        if (tagetrota)
            node.Rotation = Quaternion.Slerp(node.Rotation, tagetrota!.Rotation, f);
    }
}

/// <summary>Copies a target's world position, world rotation and local scale onto its node, at start and every frame.</summary>
public class FxSyncTransform : Behaviour
{
    [NonSerialized]
    private Transform? mTrans;

    public Transform? target;
    public bool syncPosition;
    public bool syncRotation;
    public bool syncScale;

    public Transform cachedTransform => mTrans ??= Transform;

    protected override void Start() => Sync();

    protected override void Update() => Sync();

    public void Sync()
    {
        if (!target)
            return;
        var node = cachedTransform;
        if (syncPosition)
            node.Position = target!.Position;
        if (syncRotation)
            node.Rotation = target!.Rotation;
        if (syncScale)
            node.LocalScale = target!.LocalScale;
    }
}
