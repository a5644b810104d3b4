using OstraEngine;

namespace Tessel.Tween;

/// <summary>One scheduled shake: its wait, its radius in local units and how long it shakes.</summary>
public struct ShakeParam
{
    public float delay;
    public float offset;
    public float duration;

    public ShakeParam(float delay, float offset, float duration)
    {
        this.delay = delay;
        this.offset = offset;
        this.duration = duration;
    }

    public override readonly string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "[Delay={0}; Offset={1}, Dura={2}]", delay, offset, duration);
}

/// <summary>
/// Shakes its object's local position around where it was when enabled, from a queue of scheduled shakes of which the
/// largest decides. It disables itself when the queue runs empty, when the game is paused or when its parent changes.
/// </summary>
public class TweenShaking : MonoBehavior, ITransformParentHandler
{
    public List<ShakeParam> m_Shakes = [];
    public Vector3 originPosition;

    private static readonly Comparison<ShakeParam> s_Compare = CompareShakeParam;

    public float m_DeltaTime => Time.DeltaTime;

    public void ScheduleShake(float delay, float offset, float duration)
    {
        if (!Enabled)
            Enabled = true;
        m_Shakes.Add(new ShakeParam(delay, offset, duration));
        m_Shakes.Sort(s_Compare);
    }

    /// <summary>Larger offsets first; offsets closer than 0.00005 compare equal.</summary>
    public static int CompareShakeParam(ShakeParam x, ShakeParam y) => (int)MathF.Round((y.offset - x.offset) * 10000f);

    protected override void OnEnable()
    {
        originPosition = cachedTransform.LocalPosition;
        m_Shakes.Clear();
    }

    protected override void Update()
    {
        var dt = m_DeltaTime;
        if (dt <= 0f || m_Shakes.Count == 0)
        {
            cachedTransform.LocalPosition = originPosition;
            Enabled = false;
            return;
        }
        // A delayed head holds the object still even while a smaller shake runs.
        var head = m_Shakes[0];
        if (head.delay <= 0f && head.duration > 0f)
            cachedTransform.LocalPosition = originPosition + OstraEngine.Random.OnUnitSphere * head.offset;
        CountDown(dt);
    }

    public void OnTransformParentChanged() => Enabled = false;

    private void CountDown(float dt)
    {
        var kept = 0;
        for (var i = 0; i < m_Shakes.Count; i++)
        {
            var shake = m_Shakes[i];
            if (shake.delay <= 0f)
                shake.duration -= dt;
            else
                shake.delay -= dt;
            if (shake.duration > 0f)
                m_Shakes[kept++] = shake;
        }
        m_Shakes.RemoveRange(kept, m_Shakes.Count - kept);
    }
}
