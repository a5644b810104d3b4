using System.Collections;
using Tessel;

namespace World;

/// <summary>
/// A target that stands for several units at once, at a point. It owns a list from the shared list pool and hands
/// it back when disposed; after that it must not be enumerated.
/// </summary>
public class TargetGroup : LocateObj, IEnumerable<IObj>, IDisposable
{
    protected readonly List<IObj> m_Objs;
    private bool disposedValue;

    public TargetGroup(List<IObj> objs, Vector coord, Stage L)
        : base(coord, L)
    {
        m_Objs = objs;
    }

    ~TargetGroup()
    {
        Dispose(false);
    }

    public int Count => m_Objs.Count;

    public IObj this[int index] => m_Objs[index];

    /// <summary>Walks the units by index, in list order; resetting a walk is not supported.</summary>
    public Enumerator GetEnumerator() => new(m_Objs);

    IEnumerator<IObj> IEnumerable<IObj>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposedValue)
            return;
        disposedValue = true;
        ListPool<IObj>.Release(m_Objs);
    }

    public override string ToString() => $"[POS:{pos}, OBJS:{m_Objs.Count}]";

    public struct Enumerator : IEnumerator<IObj>
    {
        private readonly List<IObj> list;
        private int index;

        internal Enumerator(List<IObj> list)
        {
            this.list = list;
            index = -1;
        }

        public readonly IObj Current => list[index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < list.Count;

        public readonly void Reset() => throw new NotSupportedException("A target group's walk cannot be restarted.");

        public readonly void Dispose()
        {
        }
    }
}

/// <summary>One more kind of point target; nothing makes one at present.</summary>
public class StealthTarget : LocateObj
{
    public StealthTarget(Vector coord, Stage L)
        : base(coord, L)
    {
    }
}

/// <summary>The bits of a target set, as seen from the acting object.</summary>
public static class TARSet
{
    public const int SELF = 1;
    public const int ALLY = 2;
    public const int HARM = 4;
    /// <summary>No test ever looks at this bit, so it selects nobody.</summary>
    public const int NEUTRAL = 8;

    /// <summary>
    /// A target without a camp is in no set; self counts only for SELF, its camp for ALLY, any other camp for HARM.
    /// </summary>
    public static bool IsSet(IObj self, IObj? target, int set)
    {
        if (target == null || target.camp <= 0)
            return false;
        if (self.id == target.id)
            return (set & SELF) != 0;
        if (self.camp == target.camp)
            return (set & ALLY) != 0;
        return (set & HARM) != 0;
    }
}
