using OstraEngine;

namespace FX;

/// <summary>
/// Shakes a transform by random offsets of one length, one step per interval, for a time after a delay, through
/// <see cref="FxShakeMgr"/>, which adds up the shakes that act on the same transform.
/// </summary>
public abstract class FxShakePosition : FxTiming, IPoolable
{
    public float m_ShakeDelay;
    public float m_ShakeOffset;
    public float m_ShakeInterval;
    public float m_ShakeDuration;

    [NonSerialized]
    public float m_NextTime;

    [NonSerialized]
    internal FxShakeMgr.ShakeData? m_Data;

    void IPoolable.OnRestart() => Enabled = true;

    void IPoolable.OnRecycle() => Enabled = false;

    /// <summary>The transform to shake, or none.</summary>
    public abstract Transform? target { get; }

    protected override void OnEnable()
    {
        time = 0f;
        m_NextTime = 0f;
        m_Data = FxShakeMgr.Add(this);
        if (m_Data is null)
            Enabled = false;
    }

    protected override void OnDisable()
    {
        FxShakeMgr.Remove(this);
        m_Data = null;
    }

    /// <summary>One step of the shake, run by the manager once a frame.</summary>
    public void Tick()
    {
        var prev = time;
        var d = deltaTime;
        time = prev + d;
        // Past the end, also when one frame jumped from before the delay; a shake whose target is gone ends too.
        if (time > m_ShakeDelay + m_ShakeDuration || m_Data?.target is not { } shaken || !shaken)
        {
            Enabled = false;
            return;
        }
        if (prev < m_ShakeDelay || d <= 0f)
            return;
        if (m_NextTime < time)
        {
            m_NextTime += m_ShakeInterval;
            m_Data.Update(OstraEngine.Random.OnUnitSphere * m_ShakeOffset);
        }
    }
}

/// <summary>Shakes a transform set on the template, or the main camera when none is set.</summary>
public class FxShakeCamera : FxShakePosition
{
    public Transform? m_Target;

    public override Transform? target
    {
        get
        {
            if (m_Target)
                return m_Target;
            var main = Camera.Main;
            m_Target = main ? main!.Transform : null;
            return m_Target;
        }
    }
}

/// <summary>Shakes the transform set on the template.</summary>
public class FxShakeGameObject : FxShakePosition
{
    public Transform? m_Target;

    public override Transform? target => m_Target ? m_Target : null;
}
