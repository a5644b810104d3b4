using System.Globalization;

namespace Tessel;

/// <summary>
/// A last-in-first-out pool with an optional limit of idle elements and actions run on every hand-out and return.
/// <see cref="Get"/> from a non-empty pool and <see cref="Release"/> allocate nothing. The pool is locked on its
/// stack, re-entrantly, so <see cref="New"/> and the actions may use the same pool again.
/// </summary>
public abstract class PoolBase<T>
    where T : class
{
    protected readonly Stack<T> m_Stack = new();
    protected readonly Action<T>? m_ActionOnGet;
    protected readonly Action<T>? m_ActionOnRelease;
    protected readonly int m_Limit;
    private int m_CountAll;

    protected PoolBase(Action<T>? actionOnGet, Action<T>? actionOnRelease, int limit)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
        m_Limit = limit;
    }

    /// <summary>Elements made by this pool and not dropped.</summary>
    public int countAll
    {
        get => m_CountAll;
        private set => m_CountAll = value;
    }

    public int countActive => countAll - countInactive;

    public int countInactive
    {
        get
        {
            lock (m_Stack)
                return m_Stack.Count;
        }
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "<{0}>: {1}/{2}", typeof(T).FullName, countActive, countAll);

    /// <summary>Makes one element when the pool is empty.</summary>
    protected abstract T New();

    public T Get()
    {
        lock (m_Stack)
        {
            if (!m_Stack.TryPop(out var element))
            {
                element = New();
                countAll++;
                LogMgr.I("Pool++ {0}", this);
            }
            m_ActionOnGet?.Invoke(element);
            return element;
        }
    }

    /// <summary>
    /// Takes an element back. Beyond the limit it is dropped (and forgotten, not destroyed). An element that is
    /// already on top of the stack is reported and left alone, so that two later hand-outs never share it.
    /// </summary>
    public void Release(T element)
    {
        lock (m_Stack)
        {
            if (m_Limit > 0 && m_Stack.Count >= m_Limit)
            {
                countAll--;
                return;
            }
            if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element))
            {
                ReportDoubleRelease(element);
                return;
            }
            m_ActionOnRelease?.Invoke(element);
            m_Stack.Push(element);
        }
    }

    /// <summary>Forgets every idle element; elements handed out stay with their callers.</summary>
    public void Clear()
    {
        lock (m_Stack)
            m_Stack.Clear();
        countAll = 0;
    }

    // The engine's error log, not LogMgr: this is shown at every log level.
    private static void ReportDoubleRelease(T element)
    {
        var text = string.Format(CultureInfo.InvariantCulture,
            "Internal error. Trying to destroy {0} that is already released to pool.", element);
        OstraEngine.Log.Error(text);
    }
}
