namespace World;

/// <summary>
/// A target that is no stage object: a point, a direction, reed cells, a preset list or a charged skill's live
/// target. It never acts, dies or blocks; camp 0 keeps it out of every target set. Two virtual targets of exactly
/// the same class at the same position are equal.
/// </summary>
public abstract class VirtualObj : IObj
{
    public float Dist { get; set; }
    public Stage L { get; set; }
    public IGrid? Grid { get; set; }

    protected VirtualObj(Stage L)
    {
        this.L = L;
    }

    public virtual int id => 0;
    public virtual int dat => 0;
    public virtual int camp => 0;
    public virtual long master => 0;

    public virtual IObjView? view
    {
        get => null;
        set { }
    }

    public abstract Vector pos { get; set; }
    public virtual Vector coord => pos;

    public virtual bool IsAlive(bool remote) => true;
    public virtual bool IsNull() => false;
    public virtual bool IsVisible(IObj by) => true;
    public virtual bool IsSelectable(IObj by) => false;

    public void Destroy()
    {
    }

    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
            return true;
        return obj is IObj other && other.GetType() == GetType() && other.pos == pos;
    }

    public override int GetHashCode() => pos.GetHashCode();

    public static bool operator ==(VirtualObj? a, VirtualObj? b)
    {
        if (a is null)
            return b is null;
        return b is not null && a.Equals(b);
    }

    public static bool operator !=(VirtualObj? a, VirtualObj? b) => !(a == b);
}

/// <summary>A point on the ground.</summary>
public class LocateObj : VirtualObj
{
    protected Vector m_Pos;

    public LocateObj(Vector coord, Stage L)
        : base(L)
    {
        m_Pos = coord;
    }

    public override Vector pos
    {
        get => m_Pos;
        set => m_Pos = value;
    }

    public override string ToString() => $"[POS:{coord}]";
}

/// <summary>The point that stands in for a missing unit, in front of the caster; id -1 tells it from a plain point.</summary>
public class NullTarget : LocateObj
{
    public NullTarget(Vector coord, Stage L)
        : base(coord, L)
    {
    }

    public override int id => -1;

    public override string ToString() => $"[NIL:{coord}]";
}

/// <summary>A direction from a start point (its coordinate) toward an end point (its position).</summary>
public class DirectionalTar : LocateObj
{
    private Vector m_EndPoint;

    public DirectionalTar(Vector coord, Vector endpoint, Stage L)
        : base(coord, L)
    {
        m_EndPoint = endpoint;
    }

    public Vector point => m_Pos;

    public override Vector coord => m_Pos;

    public override Vector pos
    {
        get => m_EndPoint;
        set => m_EndPoint = value;
    }

    public override string ToString() => $"[D:{coord}->{m_EndPoint}]";
}

/// <summary>The reed-bed cells one hit reaches; its id is the reed bed's.</summary>
public class ReedHit : LocateObj
{
    private readonly int m_Id;

    /// <summary>Keeps a copy of the cells: later changes of the caller's list do not reach it.</summary>
    public ReedHit(Stage L, Reedbed reedbed, List<Vector> grids)
        : base(Vector.zero, L)
    {
        m_Id = reedbed.id;
        hitGrids = new List<Vector>(grids);
    }

    public override int id => m_Id;

    public Reedbed? reedbed { get; set; }

    public List<Vector> hitGrids { get; set; }
}

/// <summary>
/// The per-sub-skill targets of a cast that the server chose: sub-skill i takes entry i. The cast's timers share it,
/// so it keeps the list it is given, which must not come from a pool.
/// </summary>
public class PresetTargetList : TargetGroup
{
    public PresetTargetList(List<IObj> objs, Vector coord, Stage L)
        : base(objs, coord, L, false)
    {
    }
}
