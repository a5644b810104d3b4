namespace OstraEngine;

/// <summary>
/// Secondary motion for a chain of bones (a tail, hair, a cape): after the animation has posed the chain, each bone
/// below <see cref="Root"/> lags behind and swings back towards its animated direction like a damped spring, pulled by
/// <see cref="Gravity"/>. Disabled, it leaves the animated pose alone and forgets its motion.
/// </summary>
public sealed class SwayBone : Behaviour
{
    /// <summary>The first bone of the chain; its own place is not changed, the bones under it sway.</summary>
    public Transform? Root;

    /// <summary>How hard a bone is pulled back to its animated direction, per second.</summary>
    public float Stiffness = 8f;

    /// <summary>The share of its speed that a bone keeps each second.</summary>
    public float Damping = 0.2f;

    public Vector3 Gravity = new(0f, -1f, 0f);

    [NonSerialized]
    private readonly List<Transform> m_Chain = [];

    [NonSerialized]
    private Vector3[] m_Tips = [];

    [NonSerialized]
    private Vector3[] m_Previous = [];

    // The local turn each bone had before the sway, and the one the sway left on it: a bone that still holds what the
    // sway wrote was not posed again this frame, so it goes back to its own turn first.
    [NonSerialized]
    private Quaternion[] m_Rest = [];

    [NonSerialized]
    private Quaternion[] m_Written = [];

    protected override void OnEnable() => m_Chain.Clear();

    protected override void LateUpdate()
    {
        var root = Root ? Root! : Transform;
        if (m_Chain.Count == 0 && !Collect(root))
            return;
        var dt = Time.DeltaTime;
        if (dt <= 0f)
            return;
        for (var i = 0; i < m_Chain.Count - 1; i++)
        {
            var bone = m_Chain[i];
            if (bone.LocalRotation == m_Written[i])
                bone.LocalRotation = m_Rest[i];
            else
                m_Rest[i] = bone.LocalRotation;
        }
        var keep = MathF.Pow(Math.Clamp(Damping, 0f, 1f), dt);
        var pull = 1f - MathF.Exp(-MathF.Max(0f, Stiffness) * dt);
        for (var i = 1; i < m_Chain.Count; i++)
        {
            var parent = m_Chain[i - 1];
            var bone = m_Chain[i];
            var animated = bone.Position;
            var length = (animated - parent.Position).Magnitude;
            var velocity = (m_Tips[i] - m_Previous[i]) * keep;
            var next = m_Tips[i] + velocity + Gravity * (dt * dt);
            next = Vector3.Lerp(next, animated, pull);
            var direction = next - parent.Position;
            if (direction.SqrMagnitude > 1e-12f && length > 0f)
                next = parent.Position + direction.Normalized * length;
            m_Previous[i] = m_Tips[i];
            m_Tips[i] = next;
            parent.Rotation = Quaternion.FromToRotation(animated - parent.Position, next - parent.Position) * parent.Rotation;
            m_Written[i - 1] = parent.LocalRotation;
        }
    }

    private bool Collect(Transform root)
    {
        for (var bone = root; bone != null; bone = bone.ChildCount > 0 ? bone.GetChild(0) : null)
            m_Chain.Add(bone);
        if (m_Chain.Count < 2)
        {
            m_Chain.Clear();
            return false;
        }
        m_Tips = new Vector3[m_Chain.Count];
        for (var i = 0; i < m_Chain.Count; i++)
            m_Tips[i] = m_Chain[i].Position;
        m_Previous = (Vector3[])m_Tips.Clone();
        m_Rest = [.. m_Chain.Select(static bone => bone.LocalRotation)];
        m_Written = (Quaternion[])m_Rest.Clone();
        return true;
    }
}
