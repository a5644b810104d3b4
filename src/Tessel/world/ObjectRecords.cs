namespace World;

/// <summary>An object's identity, carried into <see cref="XObject.InitBase"/>.</summary>
public struct BaseData
{
    public int id;
    public int dat;
    public int camp;
    public long master;
    public Vector pos;
    public int status;

    /// <summary>The identity of a live object; its status is not copied.</summary>
    public BaseData(IObj obj)
    {
        id = obj.id;
        dat = obj.dat;
        camp = obj.camp;
        master = obj.master;
        pos = obj.pos;
        status = 0;
    }
}

/// <summary>An object's body, carried into <see cref="XObject.InitEntity"/>.</summary>
public struct EntityData
{
    public Vector size;
    public Vector forward;
    public bool obstacle;
    public int blockLevel;
    public int layer;
    public bool offensive;
    public int deadType;
    public int deadValue;

    public EntityData(XObject obj)
    {
        size = obj.size;
        forward = obj.forward;
        obstacle = obj.obstacle;
        blockLevel = obj.blockLevel;
        layer = obj.layer;
        offensive = obj.offensive;
        deadType = obj.deadType;
        deadValue = obj.deadValue;
    }
}
