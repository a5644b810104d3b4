using System.Globalization;

namespace clientlib.net;

public partial class NetMsg
{
    /// <summary>Idle messages, ascending by capacity; among equal capacities the newest comes first.</summary>
    private static readonly List<NetMsg> m_Pool = [];
    private static int m_CountAll;

    private bool _idle;

    /// <summary>Messages handed out and not yet released.</summary>
    public static int usedCount
    {
        get
        {
            lock (m_Pool)
                return m_CountAll - m_Pool.Count;
        }
    }

    /// <summary>The smallest idle message whose capacity is at least <paramref name="size"/>, or a new one without a buffer.</summary>
    public static NetMsg Get(int size)
    {
        lock (m_Pool)
        {
            for (var i = 0; i < m_Pool.Count; i++)
            {
                var msg = m_Pool[i];
                if (msg.capacity < size)
                    continue;
                m_Pool.RemoveAt(i);
                msg._idle = false;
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
            var at = 0;
            var capacity = nm.capacity;
            while (at < m_Pool.Count && m_Pool[at].capacity < capacity)
                at++;
            m_Pool.Insert(at, nm);
        }
    }

    public static string GetPoolInfo()
    {
        lock (m_Pool)
            return string.Format(CultureInfo.InvariantCulture, "Nm Used: {0}/{1}", m_CountAll - m_Pool.Count, m_CountAll);
    }
}
