namespace World;

/// <summary>
/// The base of every stage object built from a creation record: identity, camp, status, body, attributes, view
/// and the liveness rules. Setters compare with the stored value first, and an equal value changes nothing.
/// </summary>
public class XObject : IObj
{
    public Stage L { get; set; } = null!;
    private int m_Id;
    public int dat { get; set; }
    protected int m_Camp = -1;
    protected long m_Master;
    protected int m_Status;
    public IObjView? view { get; set; }
    public float Dist { get; set; }
    /// <summary>1 while the object lives; 0 before its first resetting initialisation and after a destroy.</summary>
    protected int m_Ref;
    public CFG_Attr? originalAttrs;
    public CFG_Attr? currentAttrs;
    private ObjData m_Data = null!;
    protected Vector m_Coord;
    protected Vector m_Pos;
    protected int m_BlockLevel = -1;
    protected int m_Disappear;
    protected bool m_Offensive;
    private IVehicleEntity? m_Vehicle;
    public int deadType;
    public int deadValue;
    protected Vector m_Size;
    protected Vector m_Forward;
    protected readonly List<OperData> m_Opers = new();
    private bool m_Obstacle;
    private int m_Layer;
    public IGrid? Grid { get; set; }

    public virtual int id
    {
        get => m_Id;
        set => m_Id = value;
    }

    public virtual int vid => id;

    public virtual int camp
    {
        get => m_Camp;
        set
        {
            if (m_Camp == value)
                return;
            m_Camp = value;
            L?.CampChange(this, value);
        }
    }

    public virtual long master
    {
        get => m_Master;
        set => m_Master = value;
    }

    public int status
    {
        get => m_Status;
        set
        {
            if (m_Status == value)
                return;
            m_Status = value;
            L?.StatusChange(this, value);
        }
    }

    public virtual ObjData Data
    {
        get => m_Data;
        set => m_Data = value;
    }

    public virtual Vector coord => m_Coord;

    public virtual Vector point => m_Coord;

    public virtual Vector pos
    {
        get => m_Pos;
        set
        {
            if (value == m_Pos)
                return;
            m_Pos = value;
            UpdatePovitCoord();
        }
    }

    /// <summary>
    /// 0 does not block, <see cref="CVar.FULL_BLOCK"/> blocks everything. The first level given after construction
    /// leaves the stage's block list alone: the stage adds the block when the object joins.
    /// </summary>
    public virtual int blockLevel
    {
        get => m_BlockLevel;
        set
        {
            if (m_BlockLevel == value)
                return;
            var previous = m_BlockLevel;
            m_BlockLevel = value;
            if (previous >= 0)
                L.ChangeBlock(this, value);
        }
    }

    public int disappear
    {
        get => m_Disappear;
        set => m_Disappear = value;
    }

    public virtual bool offensive => m_Offensive;

    public virtual IVehicleEntity? vehicle
    {
        get => m_Vehicle;
        set => m_Vehicle = value;
    }

    public virtual Vector size
    {
        get => m_Size;
        set
        {
            if (value == m_Size)
                return;
            m_Size = value;
            UpdatePovitCoord();
        }
    }

    /// <summary>Stored on a 1/1000 grid per component, not normalised.</summary>
    public virtual Vector forward
    {
        get => m_Forward;
        set
        {
            // An equal value is not rounded again: rounding shrinks a negative component each time.
            if (value == m_Forward)
                return;
            var rounded = Vector.R(value, 1000f);
            if (rounded == m_Forward)
                return;
            m_Forward = rounded;
            UpdatePovitCoord();
        }
    }

    public List<OperData> opers => m_Opers;

    /// <summary>The smallest offer type; the largest int without offers.</summary>
    public virtual int operOrder
    {
        get
        {
            var order = int.MaxValue;
            for (var i = 0; i < m_Opers.Count; i++)
            {
                if (m_Opers[i].type < order)
                    order = m_Opers[i].type;
            }
            return order;
        }
    }

    public virtual bool interactable => m_Opers.Count > 0;

    /// <summary>Whether some offer has exactly the type and a level not above the given one.</summary>
    public virtual bool HasOper(int type, int level)
    {
        for (var i = 0; i < m_Opers.Count; i++)
        {
            if (m_Opers[i].type == type && m_Opers[i].level <= level)
                return true;
        }
        return false;
    }

    public virtual bool obstacle
    {
        get => m_Obstacle;
        set => m_Obstacle = value;
    }

    public virtual int layer
    {
        get => m_Layer;
        set => m_Layer = value;
    }

    /// <summary>
    /// Gone at once when the disappear frame is 0 or less; otherwise at the end of the current frame. In the stage's
    /// first frame, whose number 0 would read as no disappear frame at all, it is gone at once too.
    /// </summary>
    public virtual void Destroy()
    {
        if (m_Disappear <= 0 || L.frameIndex <= 0)
        {
            m_Disappear = 0;
            m_Ref = 0;
        }
        else
        {
            m_Disappear = L.frameIndex;
        }
    }

    public virtual bool IsNull() => (m_Disappear > 0 && m_Disappear < L.frameIndex) || m_Ref == 0;

    public virtual bool IsAlive(bool remote) => true;

    public virtual bool IsLocal() => false;

    public virtual bool IsVisible(IObj by) => true;

    public virtual bool IsSelectable(IObj by) => !IsNull();

    public virtual void OnAttrChanged(int attrId, float oldValue, float newValue)
    {
    }

    public virtual float GetAttr(ATTR attr) => 0f;

    public virtual float GetRawAttr(ATTR attr) => 0f;

    /// <summary>The first step of every creation and re-initialisation; creation passes reset.</summary>
    public void InitBase(Stage L, BaseData data, ObjData Data, bool reset)
    {
        this.L = L;
        id = data.id;
        dat = data.dat;
        camp = data.camp;
        master = data.master;
        pos = data.pos;
        status = data.status;
        this.Data = Data;
        if (reset)
            m_Ref = 1;
        LinkToParent();
    }

    // A generated child (id above GEN_UNIT_ID) becomes the child of the object with the id minus GEN_UNIT_ID.
    private void LinkToParent()
    {
        if (id <= CVar.GEN_UNIT_ID)
            return;
        // Without a generated-id offset an id would name the object itself, which is nobody's child.
        if (L.FindById(id - CVar.GEN_UNIT_ID, false) is IParentEntity parent && !ReferenceEquals(parent, this))
            parent.childObj = this;
    }

    public void InitEntity(EntityData entData, int disappear)
    {
        obstacle = entData.obstacle;
        layer = entData.layer;
        blockLevel = entData.blockLevel;
        m_Offensive = entData.offensive;
        m_Disappear = disappear;
        deadType = entData.deadType;
        deadValue = entData.deadValue;
        size = entData.size;
        forward = entData.forward;
    }

    public void InitOpers(List<OperData> opers)
    {
        m_Opers.Clear();
        m_Opers.AddRange(opers);
    }

    /// <summary>Takes a seat, even one already taken.</summary>
    public void Boarded(IVehicleEntity entity)
    {
        vehicle = entity;
        entity.Boarding(this, 1);
        L.VehicleChanged(this, entity);
    }

    public void GetOff()
    {
        var current = vehicle;
        if (current == null)
            return;
        current.Boarding(this, 0);
        vehicle = null;
        L.VehicleChanged(this, null);
    }

    public void SetDeath(int type, int value)
    {
        deadType = type;
        deadValue = value;
    }

    public void SetAttr(int attr, float newValue)
    {
        var attrs = currentAttrs;
        if (attrs == null)
            return;
        var old = attrs[attr];
        if (Math.IsEqual(old, newValue))
            return;
        attrs[attr] = newValue;
        OnAttrChanged(attr, old, newValue);
        L.AttrChanged(this, CFG_Attr.Changed.Apply(attr, old, newValue));
    }

    /// <summary>A name that names no attribute is ignored.</summary>
    public void SetAttr(string name, float value)
    {
        if (CFG_Attr.Name2Attr(name, out var attr))
            SetAttr(attr, value);
    }

    /// <summary>Recomputes the pivot from position, footprint and facing; a moved pivot raises the event.</summary>
    public void UpdatePovitCoord()
    {
        var coord = ObjectExt.UpdateCoord(this);
        if (coord == m_Coord)
            return;
        m_Coord = coord;
        L?.PositionChange(this);
    }

    public override string ToString() => $"[{camp}|#{id}({dat})<{GetType().Name}>]";
}
