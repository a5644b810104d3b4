namespace World.View;

/// <summary>How a coming death is shown. One record per entity view, shared by all death reactions of its model.</summary>
public sealed class DisplayValue
{
    public bool valid;
    public IObj? source;
    public HurtData? hurt;
    public int type;
    public int value;
    public float force;
    public bool overrideFx;

    /// <summary>A death seen from the model's loading on, as for an object already dead.</summary>
    public void Reset(int type, int value) => Set(false, null, type, value);

    /// <summary>A death seen as it happens, by the given killer.</summary>
    public void Init(IObj? source, int type, int value) => Set(true, source, type, value);

    private void Set(bool valid, IObj? source, int type, int value)
    {
        this.valid = valid;
        this.source = source;
        this.type = type;
        this.value = value;
        force = 0f;
        overrideFx = false;
    }
}

/// <summary>The kinds of special death, as the server sends them and the objects store them.</summary>
public enum DeadType
{
    None = 1,
    HeadShot = 2,
    WaistCut = 3,
    Burning = 4,
    ElectricShock = 5,
    Smash = 6,
}

/// <summary>A part of a model that reacts to its unit's death.</summary>
public interface IDeadAction
{
    void InitAction(IEntity entity);

    void ShowAction(IEntity entity, DisplayValue display);
}

/// <summary>A part of a model that reacts to its unit's health changes.</summary>
public interface IHurtAction
{
    void ShowAction(ILiving living, VarChange change);
}
