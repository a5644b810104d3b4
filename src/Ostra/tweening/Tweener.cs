namespace OstraEngine;

/// <summary>A tween of one value read through a getter and written through a setter.</summary>
public class Tweener<T> : Tween
{
    private readonly Func<T> m_Getter;
    private readonly Action<T> m_Setter;
    private readonly TweenValue<T> m_Value;
    private float m_Duration;
    private bool m_HasFixedStart;

    public Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, TweenValue<T> value)
    {
        m_Getter = getter;
        m_Setter = setter;
        m_Value = value;
        EndValue = endValue;
        m_Duration = MathF.Max(0f, duration);
    }

    public override float Duration => m_Duration;

    /// <summary>The value at the start of the first loop; read through the getter when the delay ends, unless fixed.</summary>
    public T? StartValue { get; private set; }

    public T EndValue { get; private set; }

    /// <summary>Fixes the start value instead of reading it when the delay ends, keeping the duration.</summary>
    public Tweener<T> ChangeStartValue(T start)
    {
        StartValue = start;
        m_HasFixedStart = true;
        return this;
    }

    /// <summary>Moves the end value, keeping the duration and the start value.</summary>
    public Tweener<T> ChangeEndValue(T end)
    {
        EndValue = end;
        return this;
    }

    protected override void Startup()
    {
        if (!m_HasFixedStart)
            StartValue = m_Getter();
    }

    protected override void Apply(float eased, int loop, bool returning)
    {
        var start = StartValue!;
        var value = m_Value.Lerp(start, EndValue, eased);
        if (LoopType == LoopType.Incremental && loop > 0)
            value = m_Value.AddChange(value, start, EndValue, loop);
        m_Setter(value);
    }
}
