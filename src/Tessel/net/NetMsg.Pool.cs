using System.Globalization;

namespace clientlib.net;

public partial class NetMsg
{
    /// <summary>
    /// Idle messages by capacity, ascending; within a capacity the newest comes first. One stack per capacity
    /// keeps taking and giving back free of copying however many messages are idle.
    /// </summary>
    private static readonly List<(int Capacity, Stack<NetMsg> Idle)> m_Pool = [];
    private static int m_CountAll;
    private static int m_CountIdle;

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
                return msg;
            }
            m_CountAll++;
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
        }
    }

    public static string GetPoolInfo()
    {
        lock (m_Pool)
            return string.Format(CultureInfo.InvariantCulture, "Nm Used: {0}/{1}", m_CountAll - m_CountIdle, m_CountAll);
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
