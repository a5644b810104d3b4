using System.Collections;
using Tessel;

namespace World;

/// <summary>
/// A target that stands for several units at once, at a point. A group made for one hit owns a list from the shared
/// list pool, and whoever made it disposes it when the hit is done; after that it must not be walked. A group that a
/// cast keeps for its later hits is shared by its timers and its action slot, none of which knows when the others are
/// done, so it holds a list of its own (<see cref="Kept"/>) that nothing hands back. The collector never returns a
/// list: a finaliser would do it on its own thread while the main thread may still walk it.
/// </summary>
public class TargetGroup : LocateObj, IEnumerable<IObj>, IDisposable
{
    private List<IObj>? m_Objs;
    private readonly bool m_Pooled;

    /// <summary>A group over a list from the shared list pool; the group owns it and hands it back when disposed.</summary>
    public TargetGroup(List<IObj> objs, Vector coord, Stage L)
        : this(objs, coord, L, true)
    {
    }

    protected TargetGroup(List<IObj> objs, Vector coord, Stage L, bool pooled)
        : base(coord, L)
    {
        m_Objs = objs;
        m_Pooled = pooled;
    }

    /// <summary>A group that outlives the call that made it: it copies the units and hands the pooled list back.</summary>
    public static TargetGroup Kept(List<IObj> pooled, Vector coord, Stage L)
    {
        var group = new TargetGroup(new List<IObj>(pooled), coord, L, false);
        ListPool<IObj>.Release(pooled);
        return group;
    }

    public int Count => Objs.Count;

    public IObj this[int index] => Objs[index];

    private List<IObj> Objs => m_Objs ?? throw new ObjectDisposedException(nameof(TargetGroup), "A target group is walked after its hit was done.");

    /// <summary>Walks the units by index, in list order; resetting a walk is not supported.</summary>
    public Enumerator GetEnumerator() => new(Objs);

    IEnumerator<IObj> IEnumerable<IObj>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Hands a pooled list back, once; a kept group's list stays with the group.</summary>
    public void Dispose()
    {
        if (!m_Pooled || m_Objs == null)
            return;
        ListPool<IObj>.Release(m_Objs);
        m_Objs = null;
    }

    public override string ToString() => $"[POS:{pos}, OBJS:{m_Objs?.Count ?? 0}]";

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
