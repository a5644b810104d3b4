using System.Globalization;

namespace World;

/// <summary>An update handler returns false to break its timer; the results of finish and break handlers are ignored.</summary>
public delegate bool TimerHandler(Timer tm, int n);

public delegate void TimerAction(Timer tm);

/// <summary>What a timer and a group of timers have in common.</summary>
public interface ITimer
{
    IObj? ID { get; }
    int beginning { get; }
    int duration { get; }
    int value { get; }
    bool expire { get; }
    string? tag { get; }
    void Update(int frameIndex);
}

/// <summary>
/// A pooled frame timer: counts logic frames from its beginning, calls its update handler every interval frames and
/// its finish handler after duration frames, or its break handler when cut short. Setters return the timer, so
/// calls chain. A reference is good only until the timer expires; the record is then reused.
/// </summary>
public sealed class Timer : ITimer, IComparable<ITimer>, IEventParam
{
    public IObj? ID { get; set; }
    public IObj? who;
    public IObj? whom;
    public int duration { get; set; }
    public int interval;
    public int beginning { get; set; }
    public bool expire { get; set; }
    public string? tag { get; set; }
    public string? unique;
    public ITimerParam? param;
    public int value { get; set; }
    public TimerHandler? OnUpdate;
    public TimerHandler? OnFinish;
    public TimerHandler? OnBreak;
    private Action<bool, object?>? m_OnRecycle;
    private object? m_RecycleObj;

    public object? recycleObj => m_RecycleObj;

    /// <summary>Counts the timer's returns to its pool, so that a holder of an old reference can tell it was reused.</summary>
    public int generation { get; private set; }

    /// <summary>Starts counting at the owner's current frame plus delay. The owner must be set.</summary>
    public Timer Init(IObj? who, IObj? whom, int duration, int interval, int delay)
    {
        this.who = who;
        this.whom = whom;
        if (duration <= 0)
            duration = 1;
        if (interval <= 0)
            interval = duration;
        this.duration = duration;
        this.interval = interval;
        beginning = ID!.L.frameIndex + delay;
        expire = false;
        return this;
    }

    public Timer SetParam(ITimerParam? param)
    {
        this.param = param;
        return this;
    }

    public Timer SetIdentify(string? tag, string? unique)
    {
        this.tag = tag;
        this.unique = unique;
        return this;
    }

    public Timer SetEvent(TimerHandler? onUpdate, TimerHandler? onFinish, TimerHandler? onBreak)
    {
        OnUpdate = onUpdate;
        OnFinish = onFinish;
        OnBreak = onBreak;
        return this;
    }

    public Timer SetTarget(IObj? whom)
    {
        this.whom = whom;
        return this;
    }

    public Timer SetValue(int value)
    {
        this.value = value;
        return this;
    }

    /// <summary>The callback runs once, when the timer ends, before its finish or break handler.</summary>
    public Timer SetRecycle(Action<bool, object?>? callback, object? obj)
    {
        m_OnRecycle = callback;
        m_RecycleObj = obj;
        return this;
    }

    /// <summary>True for a null type; false without a parameter; else whether the parameter is of that type.</summary>
    public bool IsParam(Type? type)
    {
        if (type == null)
            return true;
        if (param == null)
            return false;
        return type.IsInstanceOfType(param);
    }

    public void Update(int frameIndex)
    {
        if (expire)
            return;
        var n = frameIndex - beginning;
        if (n > 0 && n % interval == 0 && OnUpdate != null && !OnUpdate(this, n / interval))
            Break();
        if (n >= duration)
            Finish();
    }

    public void Finish()
    {
        if (expire)
            return;
        Recycle(false, true);
        OnFinish?.Invoke(this, 0);
    }

    public void Break()
    {
        if (expire)
            return;
        Recycle(true, true);
        OnBreak?.Invoke(this, 0);
    }

    public void Cancel() => Recycle(false, true);

    /// <summary>Runs and clears the recycle callback; with expire false the timer keeps running.</summary>
    public void Recycle(bool interrupt, bool expire)
    {
        this.expire = expire;
        var callback = m_OnRecycle;
        if (callback == null)
            return;
        var obj = m_RecycleObj;
        m_OnRecycle = null;
        m_RecycleObj = null;
        callback(interrupt, obj);
    }

    /// <summary>By end frame, then by value.</summary>
    public int CompareTo(ITimer? other)
    {
        if (other == null)
            return 1;
        var end = (beginning + duration).CompareTo(other.beginning + other.duration);
        return end != 0 ? end : value.CompareTo(other.value);
    }

    /// <summary>What the pool clears when the timer returns to it; the frame numbers stay.</summary>
    internal static void Reset(Timer tm)
    {
        tm.generation++;
        tm.tag = null;
        tm.ID = null;
        tm.who = null;
        tm.whom = null;
        tm.unique = null;
        tm.param = null;
        tm.value = 0;
        tm.OnUpdate = null;
        tm.OnFinish = null;
        tm.OnBreak = null;
    }

    public override string ToString()
    {
        if (ID == null)
            return nameof(Timer);
        return string.Format(CultureInfo.InvariantCulture, "[{0}]{1}->{2}|{3}/{4}:{5}<{6}>", tag + "-" + unique, who, whom,
            ID.L.frameIndex - beginning, duration, interval, param);
    }

    public static string GenPreCasting(int id, int objId) => string.Format(CultureInfo.InvariantCulture, "ready#{0}@{1}", id, objId);

    public static string GenCasting(int id, int objId) => string.Format(CultureInfo.InvariantCulture, "cast#{0}@{1}", id, objId);

    public static string GenPosting(int id, int objId) => string.Format(CultureInfo.InvariantCulture, "casted#{0}@{1}", id, objId);

    public static string GenHolding(int id, int objId) => string.Format(CultureInfo.InvariantCulture, "hold#{0}@{1}", id, objId);

    public static string GenEffecting(int id, int objId, int counter) =>
        string.Format(CultureInfo.InvariantCulture, "effect#{0}@{1}x{2}", id, objId, counter);
}
