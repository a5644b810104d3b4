namespace Tessel.Util;

/// <summary>Accumulates frame times and fires once the limit is reached; the excess is dropped, not carried.</summary>
public class TimeCounter
{
    private readonly float m_TimeLimit;
    private float m_TimeCount;

    public TimeCounter(float limit)
    {
        m_TimeLimit = limit;
    }

    /// <summary>Adds the time; true when the sum reaches the limit, the count then restarting at 0.</summary>
    public bool Count(float time)
    {
        m_TimeCount += time;
        if (m_TimeCount < m_TimeLimit)
            return false;
        m_TimeCount = 0;
        return true;
    }
}
