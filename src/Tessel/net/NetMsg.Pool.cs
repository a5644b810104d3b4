using System.Globalization;
using OstraEngine;

namespace clientlib.net;

public partial class NetMsg
{
    /// <summary>
    /// Idle messages by capacity, ascending; within a capacity the newest comes first. One stack per capacity
    /// keeps taking and giving back free of copying however many messages are idle.
    /// </summary>
    private static readonly List<(int Capacity, Stack<NetMsg> Idle)> m_Pool = [];

    /// <summary>The messages the pool holds, in use or idle: all it has made, less those it has let go.</summary>
    private static int m_CountAll;
    private static int m_CountIdle;

    // The pool shrinks after a flood. It notes the most messages in use at once in each window of TRIM_WINDOW
    // seconds; when a window ends it keeps what the busier of that window and the one before needed, plus a spare
    // quarter (at least SPARE), and lets the other idle messages go. Steady traffic needs the same each window, so
    // nothing is let go and made again.
    private const double TRIM_WINDOW = 5;
    private const int SPARE = 16;
    private static int m_PeakUsed;
    private static int m_LastPeakUsed;
    private static double m_WindowStart = double.NegativeInfinity;

    private bool _idle;

    /// <summary>Messages handed out and not yet released.</summary>
    public static int usedCount
    {
        get
        {
            lock (m_Pool)
                return m_CountAll - m_CountIdle;
        }
    }

    /// <summary>The smallest idle message whose capacity is at least <paramref name="size"/>, or a new one without a buffer.</summary>
    public static NetMsg Get(int size)
    {
        lock (m_Pool)
        {
            for (var i = 0; i < m_Pool.Count; i++)
            {
                var (capacity, idle) = m_Pool[i];
                if (capacity < size || idle.Count == 0)
                    continue;
                var msg = idle.Pop();
                msg._idle = false;
                m_CountIdle--;
                NoteUsed();
                return msg;
            }
            m_CountAll++;
            NoteUsed();
        }
        return new NetMsg();
    }

    /// <summary>Gives a message back. Releasing one that is already idle is a fault of the caller and fails.</summary>
    public static void Release(NetMsg nm)
    {
        lock (m_Pool)
        {
            if (nm._idle)
                throw new InvalidOperationException("the message is already back in the pool");
            nm._idle = true;
            m_CountIdle++;
            IdleOf(nm.capacity).Push(nm);
            TrimWhenDue(EngineDevices.Current.Clock.Now);
        }
    }

    public static string GetPoolInfo()
    {
        lock (m_Pool)
            return string.Format(CultureInfo.InvariantCulture, "Nm Used: {0}/{1}", m_CountAll - m_CountIdle, m_CountAll);
    }

    private static void NoteUsed()
    {
        var used = m_CountAll - m_CountIdle;
        if (used > m_PeakUsed)
            m_PeakUsed = used;
    }

    /// <summary>At the end of a window, lets go of the idle messages beyond the need, the largest buffers first.</summary>
    private static void TrimWhenDue(double now)
    {
        // A clock that went back (a new one) starts a new window.
        if (now < m_WindowStart)
            m_WindowStart = now;
        if (now - m_WindowStart < TRIM_WINDOW)
            return;
        var used = m_CountAll - m_CountIdle;
        var need = Math.Max(m_PeakUsed, m_LastPeakUsed);
        var keepIdle = Math.Max(need + Math.Max(SPARE, need / 4) - used, 0);
        for (var i = m_Pool.Count - 1; i >= 0 && m_CountIdle > keepIdle; i--)
        {
            var idle = m_Pool[i].Idle;
            if (idle.Count == 0)
                continue;
            while (idle.Count > 0 && m_CountIdle > keepIdle)
            {
                idle.Pop()._idle = false;
                m_CountIdle--;
                m_CountAll--;
            }
            idle.TrimExcess();
        }
        m_LastPeakUsed = m_PeakUsed;
        m_PeakUsed = used;
        m_WindowStart = now;
    }

    private static Stack<NetMsg> IdleOf(int capacity)
    {
        var at = 0;
        while (at < m_Pool.Count && m_Pool[at].Capacity < capacity)
            at++;
        if (at < m_Pool.Count && m_Pool[at].Capacity == capacity)
            return m_Pool[at].Idle;
        var idle = new Stack<NetMsg>();
        m_Pool.Insert(at, (capacity, idle));
        return idle;
    }
}
