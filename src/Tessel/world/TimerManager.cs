using Tessel;

namespace World;

/// <summary>
/// The frame timers of one stage. Timers made since the last update wait on a pending list and join the active
/// ones at the next update; expired ones go back to the pools as the walk reaches them, so the steady state
/// allocates nothing.
/// </summary>
public sealed class TimerManager
{
    private readonly Pool<Timer> m_Pool = new(null, Timer.Reset, 0);
    private readonly Pool<TimerGroup> m_GroupPool = new(group => group.Init(), group => group.Reset(), 0);
    private readonly List<ITimer> m_Timers = new();
    private readonly List<ITimer> m_Temp = new();
    private readonly Action<ITimer> m_Recycle;

    public static readonly TimerAction FinishTimer = tm => tm.Finish();
    public static readonly TimerAction BreakTimer = tm => tm.Break();
    public static readonly TimerAction CancelTimer = tm => tm.Cancel();

    public TimerManager() => m_Recycle = Recycle;

    /// <summary>A pooled timer with its owner set, not scheduled: for groups.</summary>
    public Timer Get(IObj? ID)
    {
        var timer = m_Pool.Get();
        timer.ID = ID;
        return timer;
    }

    public Timer New(IObj? ID)
    {
        var timer = Get(ID);
        m_Temp.Add(timer);
        return timer;
    }

    public TimerGroup NewGroup(IObj? ID)
    {
        var group = m_GroupPool.Get();
        group.ID = ID;
        m_Temp.Add(group);
        return group;
    }

    /// <summary>Runs the timers for the frame that is ending.</summary>
    public void Update(int frameIndex)
    {
        ActivatePending();
        UpdateActive(frameIndex);
    }

    private void ActivatePending()
    {
        // Handlers that run below add to the pending list; those wait for the next update.
        for (var i = 0; i < m_Temp.Count; i++)
        {
            var timer = m_Temp[i];
            if (timer.expire)
                Recycle(timer);
            else
                m_Timers.Add(timer);
        }
        m_Temp.Clear();
    }

    private void UpdateActive(int frameIndex) => UpdateList(m_Timers, frameIndex, m_Recycle);

    /// <summary>
    /// Updates the timers of a list in order and takes each one that expires out to <paramref name="release"/>. A
    /// handler may empty the list meanwhile (a stopped group, a reset manager): a slot that no longer holds the timer
    /// just updated is looked at again.
    /// </summary>
    internal static void UpdateList<T>(List<T> timers, int frameIndex, Action<T> release)
        where T : class, ITimer
    {
        var i = 0;
        while (i < timers.Count)
        {
            var timer = timers[i];
            timer.Update(frameIndex);
            if (i >= timers.Count || !ReferenceEquals(timers[i], timer))
                continue;
            if (timer.expire)
            {
                timers.RemoveAt(i);
                release(timer);
            }
            else
            {
                i++;
            }
        }
    }

    public void Recycle(ITimer timer)
    {
        if (timer is Timer single)
            m_Pool.Release(single);
        else if (timer is TimerGroup group)
            m_GroupPool.Release(group);
    }

    /// <summary>The most recently added unexpired timer of that name, active ones before pending ones.</summary>
    public Timer? Find(string unique) => FindIn(m_Timers, unique) ?? FindIn(m_Temp, unique);

    private static Timer? FindIn(List<ITimer> list, string unique)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var element = list[i];
            if (element.expire)
                continue;
            if (element is Timer timer)
            {
                if (timer.unique == unique)
                    return timer;
            }
            else if (element is TimerGroup group)
            {
                for (var j = 0; j < group.Count; j++)
                {
                    if (!group[j].expire && group[j].unique == unique)
                        return group[j];
                }
            }
        }
        return null;
    }

    public int CountOf(IObj? ID, string? tag, string? unique) => Manager(ID, tag, unique, null);

    public int CountOn(IObj? whom, string? tag, string? unique) => ManagerOn(whom, tag, unique, null);

    public int FinishOf(IObj? ID, string? tag, string? unique) => Manager(ID, tag, unique, FinishTimer);

    public int BreakOf(IObj? ID, string? tag, string? unique) => Manager(ID, tag, unique, BreakTimer);

    public int CancelOf(IObj? ID, string? tag, string? unique) => Manager(ID, tag, unique, CancelTimer);

    public int FinishOn(IObj? whom, string? tag, string? unique) => ManagerOn(whom, tag, unique, FinishTimer);

    public int BreakOn(IObj? whom, string? tag, string? unique) => ManagerOn(whom, tag, unique, BreakTimer);

    public int CancelOn(IObj? whom, string? tag, string? unique) => ManagerOn(whom, tag, unique, CancelTimer);

    public int ManagerAll(IObj? ID, string? tag, string? unique, TimerAction? action) => Manager(ID, tag, unique, action);

    /// <summary>
    /// Applies the action to every unexpired timer, active ones first, that matches the owner, the tag and the name;
    /// a null criterion matches anything. A match that the action ends stays counted.
    /// </summary>
    private int Manager(IObj? ID, string? tag, string? unique, TimerAction? action) =>
        ManagerIn(m_Timers, ID, tag, unique, action, false) + ManagerIn(m_Temp, ID, tag, unique, action, false);

    /// <summary>The same by target instead of owner.</summary>
    private int ManagerOn(IObj? whom, string? tag, string? unique, TimerAction? action) =>
        ManagerIn(m_Timers, whom, tag, unique, action, true) + ManagerIn(m_Temp, whom, tag, unique, action, true);

    private static int ManagerIn(List<ITimer> list, IObj? obj, string? tag, string? unique, TimerAction? action, bool on)
    {
        var count = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var element = list[i];
            if (element.expire)
                continue;
            if (element is Timer timer)
            {
                count += Match(timer, obj, tag, unique, action, on);
            }
            else if (element is TimerGroup group)
            {
                for (var j = 0; j < group.Count; j++)
                {
                    if (!group[j].expire)
                        count += Match(group[j], obj, tag, unique, action, on);
                }
            }
        }
        return count;
    }

    private static int Match(Timer timer, IObj? obj, string? tag, string? unique, TimerAction? action, bool on)
    {
        if (obj != null && !ReferenceEquals(on ? timer.whom : timer.ID, obj))
            return 0;
        if (tag != null && timer.tag != tag)
            return 0;
        if (unique != null && timer.unique != unique)
            return 0;
        action?.Invoke(timer);
        return 1;
    }

    /// <summary>Appends the unexpired timers owned by ID (a null owner matches only ownerless ones) whose parameter fits.</summary>
    public void GetTimersOf(IObj? ID, Type? type, List<Timer> list)
    {
        CollectOf(m_Timers, ID, type, list);
        CollectOf(m_Temp, ID, type, list);
    }

    /// <summary>Appends the unexpired timers on whom (any target when null) whose parameter fits.</summary>
    public void GetTimersOn(IObj? whom, Type? type, List<Timer> list)
    {
        CollectOn(m_Timers, whom, type, list);
        CollectOn(m_Temp, whom, type, list);
    }

    private static void CollectOf(List<ITimer> source, IObj? ID, Type? type, List<Timer> list)
    {
        for (var i = 0; i < source.Count; i++)
        {
            var element = source[i];
            if (element.expire)
                continue;
            if (element is Timer timer)
            {
                if (ReferenceEquals(timer.ID, ID) && timer.IsParam(type))
                    list.Add(timer);
            }
            else if (element is TimerGroup group)
            {
                group.MatchParamOf(ID, type, list);
            }
        }
    }

    private static void CollectOn(List<ITimer> source, IObj? whom, Type? type, List<Timer> list)
    {
        for (var i = 0; i < source.Count; i++)
        {
            var element = source[i];
            if (element.expire)
                continue;
            if (element is Timer timer)
            {
                if ((whom == null || ReferenceEquals(timer.whom, whom)) && timer.IsParam(type))
                    list.Add(timer);
            }
            else if (element is TimerGroup group)
            {
                group.MatchParamOn(whom, type, list);
            }
        }
    }

    public static List<Timer> GetPool() => ListPool<Timer>.Get();

    public static void ReleasePool(List<Timer> list) => ListPool<Timer>.Release(list);

    /// <summary>Forgets both lists without returning anything to the pools.</summary>
    public void Reset()
    {
        m_Timers.Clear();
        m_Temp.Clear();
    }
}

/// <summary>Timer operations on an object, through the manager of its stage.</summary>
public static class TimerUtils
{
    public static Timer NewTimer(this IObj self, IObj? who, IObj? whom, int duration, int interval, int delay) =>
        self.L.tmMgr.New(self).Init(who, whom, duration, interval, delay);

    /// <summary>Re-initialises the timer of that name, or makes a new one when none runs.</summary>
    public static Timer ReplaceTimer(this IObj self, string unique, IObj? who, IObj? whom, int duration, int interval, int delay)
    {
        var timer = self.L.tmMgr.Find(unique) ?? self.L.tmMgr.New(self);
        return timer.Init(who, whom, duration, interval, delay);
    }

    public static int BreakTimerOf(this IObj self, string? tag, string? unique) => self.L.tmMgr.BreakOf(self, tag, unique);

    public static int BreakTimerOn(this IObj self, string? tag, string? unique) => self.L.tmMgr.BreakOn(self, tag, unique);

    /// <summary>A pooled list that the caller hands back with <see cref="TimerManager.ReleasePool"/>.</summary>
    public static List<Timer> GetTimersOf(this IObj self, Type? type)
    {
        var list = TimerManager.GetPool();
        self.L.tmMgr.GetTimersOf(self, type, list);
        return list;
    }

    public static List<Timer> GetTimersOn(this IObj self, Type? type)
    {
        var list = TimerManager.GetPool();
        self.L.tmMgr.GetTimersOn(self, type, list);
        return list;
    }

    public static bool HasTimerOf(this IObj self, Type? type)
    {
        var list = GetTimersOf(self, type);
        var any = list.Count > 0;
        TimerManager.ReleasePool(list);
        return any;
    }

    public static bool HasTimerOn(this IObj self, Type? type)
    {
        var list = GetTimersOn(self, type);
        var any = list.Count > 0;
        TimerManager.ReleasePool(list);
        return any;
    }
}
