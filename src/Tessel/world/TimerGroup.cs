/*
 * Runs a set of pooled timers as one entry of a TimerManager. NewGroup queues the group, AddTimer
 * takes timers obtained from Get and already initialised, and each manager update then updates the
 * members in order and hands the expired ones back to the pool. An empty group counts as expired
 * and is recycled by the manager, so members must be added before its next update.
 */
using System.Collections;
using System.Text;

namespace World;

/// <summary>Timers scheduled as one: the group lasts until its last member has ended.</summary>
public sealed class TimerGroup : ITimer, IEnumerable<Timer>
{
    private static readonly Action<Timer> s_ReturnToPool = ReturnToPool;
    private readonly List<Timer> m_Timers = new();
    public IObj? ID { get; set; }
    public int beginning { get; set; }
    public int duration { get; set; }
    public int value { get; set; }
    public string? tag { get; set; }
    private TimerAction? onError;
    private TimerAction? onCompleted;

    /// <summary>
    /// Follows the list, not the members' own flags: a member ended from outside stays listed, and
    /// keeps the group alive, until the next Update.
    /// </summary>
    public bool expire => m_Timers.Count == 0;

    public bool stopped => m_Timers.Count == 0;

    public int Count => m_Timers.Count;

    public Timer this[int index] => m_Timers[index];

    /// <summary>Appends a member and widens the group to cover it.</summary>
    public TimerGroup AddTimer(Timer timer)
    {
        m_Timers.Add(timer);
        // Start and length are tracked separately and read only here: members (start 10, length 5)
        // and (start 8, length 30) give 8 and 30.
        if (timer.beginning < beginning)
            beginning = timer.beginning;
        if (timer.duration > duration)
            duration = timer.duration;
        return this;
    }

    public TimerGroup SetTag(string? tag)
    {
        this.tag = tag;
        return this;
    }

    /// <summary>Stores the two callbacks; the group itself never calls them.</summary>
    public TimerGroup Regist(TimerAction? onComplete, TimerAction? onError)
    {
        onCompleted = onComplete;
        this.onError = onError;
        return this;
    }

    /// <summary>Breaks the members from last to first and empties the group.</summary>
    public void Stop()
    {
        // Members stay listed while the break handlers run; those already expired ignore the call.
        for (var i = m_Timers.Count - 1; i >= 0; i--)
            TimerManager.BreakTimer(m_Timers[i]);
        ReturnMembers();
    }

    public void Update(int frameIndex)
    {
        TimerManager.UpdateList(m_Timers, frameIndex, s_ReturnToPool);
        if (m_Timers.Count == 0)
        {
            onCompleted = null;
            onError = null;
        }
    }

    public void MatchParamOf(IObj? ID, Type? type, List<Timer> list)
    {
        // Compares each member's owner, not the group's; a null ID matches only ownerless members,
        // whereas a null whom in MatchParamOn matches any target.
        for (var i = 0; i < m_Timers.Count; i++)
        {
            var timer = m_Timers[i];
            if (!timer.expire && ReferenceEquals(timer.ID, ID) && timer.IsParam(type))
                list.Add(timer);
        }
    }

    public void MatchParamOn(IObj? whom, Type? type, List<Timer> list)
    {
        for (var i = 0; i < m_Timers.Count; i++)
        {
            var timer = m_Timers[i];
            if (!timer.expire && (whom == null || ReferenceEquals(timer.whom, whom)) && timer.IsParam(type))
                list.Add(timer);
        }
    }

    internal void Init()
    {
        // The highest start value lets the first member added set the beginning.
        beginning = int.MaxValue;
        duration = 0;
    }

    /// <summary>What the pool does when the group returns to it.</summary>
    internal void Reset()
    {
        ReturnMembers();
        ID = null;
        tag = null;
        onError = null;
        onCompleted = null;
    }

    /// <summary>
    /// Runs no handlers, which is why Stop breaks the members first.
    /// </summary>
    private void ReturnMembers()
    {
        for (var i = 0; i < m_Timers.Count; i++)
            ReturnToPool(m_Timers[i]);
        m_Timers.Clear();
    }

    /// <summary>
    /// Finds the pool through the member's owner, so a member without an owner or stage is dropped,
    /// not pooled.
    /// </summary>
    private static void ReturnToPool(Timer timer) => timer.ID?.L?.tmMgr.Recycle(timer);

    /// <summary>
    /// Adding or removing members during a foreach makes its next step throw.
    /// </summary>
    public List<Timer>.Enumerator GetEnumerator() => m_Timers.GetEnumerator();

    IEnumerator<Timer> IEnumerable<Timer>.GetEnumerator() => m_Timers.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => m_Timers.GetEnumerator();

    public override string ToString()
    {
        if (m_Timers.Count == 0)
            return "[" + tag + "|[-]";
        var text = new StringBuilder();
        for (var i = 0; i < m_Timers.Count; i++)
        {
            if (i > 0)
                text.Append('\n');
            text.Append(m_Timers[i]);
        }
        return text.ToString();
    }
}
