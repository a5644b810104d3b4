namespace OstraEngine;

/// <summary>A tween of a rotation towards angles in degrees, read as <see cref="RotateMode"/> says.</summary>
public sealed class RotationTweener : Tween
{
    private readonly Func<Quaternion> m_Getter;
    private readonly Action<Quaternion> m_Setter;
    private readonly float m_Duration;
    private Quaternion m_Start;
    private Vector3 m_StartAngles;
    private bool m_HasFixedStart;

    public RotationTweener(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endAngles, float duration, RotateMode mode)
    {
        m_Getter = getter;
        m_Setter = setter;
        EndAngles = endAngles;
        Mode = mode;
        m_Duration = MathF.Max(0f, duration);
    }

    public override float Duration => m_Duration;

    public RotateMode Mode { get; }

    /// <summary>The end angles, or the turn to add in the two adding modes.</summary>
    public Vector3 EndAngles { get; private set; }

    /// <summary>Fixes the start at the rotation made from these angles instead of reading it when the delay ends.</summary>
    public RotationTweener ChangeStartValue(Vector3 startAngles)
    {
        m_StartAngles = startAngles;
        m_Start = Quaternion.Euler(startAngles);
        m_HasFixedStart = true;
        return this;
    }

    public RotationTweener ChangeEndValue(Vector3 endAngles)
    {
        EndAngles = endAngles;
        return this;
    }

    protected override void Startup()
    {
        if (m_HasFixedStart)
            return;
        m_Start = m_Getter();
        m_StartAngles = m_Start.EulerAngles;
    }

    protected override void Apply(float eased, int loop, bool returning)
    {
        var turns = LoopType == LoopType.Incremental ? eased + loop : eased;
        m_Setter(Mode switch
        {
            RotateMode.Fast => Quaternion.SlerpUnclamped(m_Start, Quaternion.Euler(EndAngles), turns),
            RotateMode.FastBeyond360 => Quaternion.Euler(m_StartAngles + (EndAngles - m_StartAngles) * turns),
            RotateMode.WorldAxisAdd => Quaternion.Euler(EndAngles * turns) * m_Start,
            _ => m_Start * Quaternion.Euler(EndAngles * turns),
        });
    }
}
