using OstraEngine;

namespace FX;

/// <summary>Moves its node along its own forward at <see cref="FxAnimate.m_Speed"/> units a second of the effect's clock.</summary>
public class FxPosition : FxAnimate
{
    // The node's place in the template, to which every restart of the effect brings it back.
    private Vector3 m_Origin;

    protected override void Awake()
    {
        base.Awake();
        m_Origin = cachedTransform.LocalPosition;
    }

    /// <summary>A reused effect moves from where its template puts the node, not from where its last use left it.</summary>
    public override void Reset() => cachedTransform.LocalPosition = m_Origin;

    protected override void OnUpdate(float delta) => cachedTransform.Translate(new Vector3(0f, 0f, m_Speed * delta), local: true);
}

/// <summary>
/// Spins its node about a world axis at <see cref="FxAnimate.m_Speed"/> degrees a second; with
/// <see cref="m_Global"/> it first undoes whatever rotation its parents gave it since the last step.
/// </summary>
public class FxRotate : FxAnimate
{
    public Vector3 m_Axis = Vector3.Up;
    public bool m_Global;

    [NonSerialized]
    public Quaternion m_Prev = Quaternion.Identity;

    // The node's turn in the template, to which every restart of the effect brings it back.
    private Quaternion m_Origin = Quaternion.Identity;

    protected override void Awake()
    {
        base.Awake();
        m_Origin = cachedTransform.LocalRotation;
    }

    protected override void Start() => m_Prev = cachedTransform.Rotation;

    // Set by a restart: the next step takes the world rotation anew, once the effect has been placed.
    private bool m_Restarted;

    /// <summary>A reused effect spins from the template's turn, not from where its last use stopped.</summary>
    public override void Reset()
    {
        cachedTransform.LocalRotation = m_Origin;
        m_Restarted = true;
    }

    protected override void OnUpdate(float delta)
    {
        var node = cachedTransform;
        if (m_Restarted)
        {
            m_Restarted = false;
            m_Prev = node.Rotation;
        }
        if (m_Global)
            node.Rotation = m_Prev;
        node.Rotation = Quaternion.AngleAxis(m_Speed * delta, m_Axis) * node.Rotation;
        if (m_Global)
            m_Prev = node.Rotation;
    }
}

/// <summary>Sets its node's local scale to a size times a curve of the animator clock.</summary>
public class FxScaling : FxAnimate
{
    public Vector3 m_Size = Vector3.One;
    public AnimationCurve m_Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    protected override void OnUpdate(float delta) => cachedTransform.LocalScale = m_Size * m_Curve.Evaluate(time);
}

/// <summary>Nodes that trail behind targets, each closing a fraction of its gap every frame of the effect's clock.</summary>
public class FxSwingNode : FxTiming
{
    public NodeInfo[] m_Nodes = [];

    protected override void Start() => TakePlaces();

    // A reused effect is enabled again where it is placed now: its nodes start there, not where they were last.
    protected override void OnEnable() => TakePlaces();

    private void TakePlaces()
    {
        foreach (var node in m_Nodes)
        {
            if (node.m_Node)
                node.m_Prev = node.m_Node!.Position;
        }
    }

    protected override void LateUpdate()
    {
        var d = deltaTime;
        foreach (var node in m_Nodes)
        {
            // A node whose node or targets are missing is skipped.
            if (!node.m_Node || !node.m_PosTar || !node.m_RotTar)
                continue;
            var s = node.m_Speed * d;
            node.m_Prev = Vector3.Lerp(node.m_Prev, node.m_PosTar!.Position, s);
            node.m_Node!.Position = node.m_Prev;
            node.m_Node.Rotation = Quaternion.Slerp(node.m_Node.Rotation, node.m_RotTar!.Rotation, s);
        }
    }

    [Serializable]
    public class NodeInfo
    {
        public Transform? m_Node;
        public Transform? m_PosTar;
        public Transform? m_RotTar;
        public float m_Speed;
        public Vector3 m_Prev;
    }
}

/// <summary>Setting a node's right or up axis the way setting its forward does: the shortest turn onto it.</summary>
internal static class FxAxes
{
    public static void SetRight(Transform node, Vector3 right) => node.Rotation = Quaternion.FromToRotation(Vector3.Right, right);

    public static void SetUp(Transform node, Vector3 up) => node.Rotation = Quaternion.FromToRotation(Vector3.Up, up);

    /// <summary>Whether two unit directions are the same within the engine's tolerance.</summary>
    public static bool Same(Vector3 a, Vector3 b) => (a - b).SqrMagnitude < 1e-9f;
}
