namespace World;

/// <summary>
/// A bounded integer quantity (hit points, durability, ammunition): the locally simulated value, its limit, and
/// the last value the server reported.
/// </summary>
public class VarData
{
    private int value;
    private int limit;

    public int cache { get; set; }

    public int GetValue() => value;

    public int GetLimit() => limit;

    /// <summary>value / limit in floating point; a limit of 0 gives a non-finite result.</summary>
    public float GetRate() => (float)value / limit;

    public bool IsNull() => value == 0;

    /// <summary>A quantity without a limit is never empty.</summary>
    public bool IsEmpty() => limit > 0 && value == 0;

    public void SetCache(int cache) => this.cache = cache;

    /// <summary>A negative argument keeps what is stored; the cache follows the value given.</summary>
    public void Set(int value, int limit)
    {
        if (limit >= 0)
            this.limit = limit;
        if (value >= 0)
        {
            this.value = value < this.limit ? value : this.limit;
            cache = this.value;
        }
        else
        {
            cache = value;
        }
    }

    /// <summary>0 or less leaves the limit as it is.</summary>
    public void SetLimit(int limit)
    {
        if (limit > 0)
            this.limit = limit;
    }

    /// <summary>Adds within [0, limit] and returns the change that really took place.</summary>
    public int Add(int add, out int final)
    {
        var old = value;
        var next = old + add;
        if (next < 0)
            next = 0;
        if (next > limit)
            next = limit;
        value = next;
        final = next;
        return next - old;
    }

    public int Add(ref VarChange inf)
    {
        var change = Add(inf.change, out var final);
        inf.value = final;
        inf.limit = limit;
        return change;
    }

    public override string ToString() => $"{value}/{limit}({cache})";
}

/// <summary>A change of hit points, as the health event carries it.</summary>
public struct VarChange : IEventParam
{
    public int change { get; set; }
    public int value;
    public int limit;
    /// <summary>The number shown to the player; stays the requested change even when the bounds clamp it.</summary>
    public int display;
    public IObj? maker { get; set; }
    public IPosition? source { get; set; }
    public IAction? action { get; set; }

    /// <summary>A null source means the change came from where the maker stands.</summary>
    public VarChange(int change, IAction? action, IObj? maker, IPosition? source)
    {
        this.change = change;
        value = 0;
        limit = 0;
        display = change;
        this.maker = maker;
        this.source = source ?? maker;
        this.action = action;
    }
}

/// <summary>A change of a weapon's wear, as the durability event carries it.</summary>
public struct DuraChange : IEventParam
{
    public int pos;
    public int dat;
    public int dura;
    public int ammo;
    public int change { get; set; }

    public DuraChange(int pos, int dat, int dura, int ammo, int change)
    {
        this.pos = pos;
        this.dat = dat;
        this.dura = dura;
        this.ammo = ammo;
        this.change = change;
    }
}
