using OstraEngine;

namespace FX;

/// <summary>
/// Base of the timed effect components: a clock of its own that runs on the effect's clock, so that pausing, the time
/// scale and the choice to ignore the game pause apply to the whole effect; the controller switches all of them at once.
/// </summary>
public abstract class FxTiming : MonoBehavior
{
    /// <summary>Only without a controller: run on the unscaled frame time.</summary>
    public bool m_IgnoreTimeScale;

    [NonSerialized]
    protected FxCtrl? m_Ctrl;

    /// <summary>Seconds; each component says how it advances and what it means.</summary>
    public float time;

    /// <summary>The frame time of the effect, or of the engine when the component has no controller.</summary>
    public float deltaTime
    {
        get
        {
            if (m_Ctrl)
                return m_Ctrl!.deltaTime;
            return m_IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        }
    }

    public bool ignoreTimeScale => m_Ctrl ? m_Ctrl!.ignoreGamePause : m_IgnoreTimeScale;

    protected override void Awake() => m_Ctrl = GetComponentInParent<FxCtrl>(true);

    /// <summary>Restarts the component; the controller calls it each time the effect restarts.</summary>
    public virtual void Reset()
    {
    }

    /// <summary>
    /// Gives back what the component changed outside its effect; the effect calls it when it returns to its pool, not
    /// when it merely switches its parts off to fade out or for a pause.
    /// </summary>
    public virtual void OnRecycle()
    {
    }

    /// <summary>Crossing rule of the timers: an on-time b is crossed when prev &lt;= b &lt; now.</summary>
    protected static bool BornCrossed(float prev, float now, float born) => prev <= born && born < now;

    /// <summary>An off-time e is crossed when prev &lt; e &lt;= now, so an off-time of 0 is never crossed.</summary>
    protected static bool DeadCrossed(float prev, float now, float dead) => prev < dead && dead <= now;
}

/// <summary>Base of the animators: a speed factor on the clock and one step per frame that advanced it.</summary>
public abstract class FxAnimate : FxTiming
{
    public float m_Speed = 1f;

    /// <summary>The animator's step, after the clock has advanced by delta times the speed.</summary>
    protected abstract void OnUpdate(float delta);

    protected override void Update()
    {
        var delta = deltaTime;
        if (delta <= 0f)
            return;
        time += delta * m_Speed;
        OnUpdate(delta);
    }

    protected override void OnDisable() => time = 0f;
}
