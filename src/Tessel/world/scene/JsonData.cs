using Tessel.Json;

namespace World.View;

/// <summary>
/// A script event's payload: one shared object per kind, made once with its keys in a fixed order and refilled in
/// place for every event. The bridge copies it into a fresh Lua table at once, so scripts never see it change.
/// </summary>
public abstract class JsonData
{
    protected JsonData(params string[] keys)
    {
        jObj = new JsonMap();
        foreach (var key in keys)
            jObj.Add(key, new JsonNumber(0L));
    }

    public JsonMap jObj { get; }

    protected void Set(string key, long value) => jObj[key]!.Set(value);

    protected void Set(string key, double value) => jObj[key]!.Set(value);
}

/// <summary>The health payload: change, maker, value and limit.</summary>
public sealed class JsonVarChange : JsonData
{
    public static readonly JsonVarChange J = new();

    private JsonVarChange()
        : base("change", "maker", "value", "limit")
    {
    }

    public static JsonMap Get(VarChange change)
    {
        J.Set("change", change.change);
        J.Set("maker", change.maker?.id ?? 0);
        J.Set("value", change.value);
        J.Set("limit", change.limit);
        return J.jObj;
    }
}

/// <summary>The durability payload: change, weapon position and data id, ammunition and durability.</summary>
public sealed class JsonDuraChange : JsonData
{
    public static readonly JsonDuraChange J = new();

    private JsonDuraChange()
        : base("change", "pos", "dat", "ammo", "dura")
    {
    }

    public static JsonMap Get(DuraChange change)
    {
        J.Set("change", change.change);
        J.Set("pos", change.pos);
        J.Set("dat", change.dat);
        J.Set("ammo", change.ammo);
        J.Set("dura", change.dura);
        return J.jObj;
    }
}

/// <summary>The weapon payload: the two weapons' ids, cooldowns and cycles in seconds; -1 and zeros for non-humans.</summary>
public sealed class JsonSwapWeapon : JsonData
{
    public static readonly JsonSwapWeapon J = new();

    private JsonSwapWeapon()
        : base("major", "majorCD", "majorCycle", "minor", "minorCD", "minorCycle")
    {
    }

    public static JsonMap Get(IObj obj)
    {
        if (obj is Human human && human.Major is { } major && human.Minor is { } minor)
        {
            var frame = obj.L?.frameIndex ?? 0;
            J.Set("major", major.id);
            J.Set("majorCD", (double)CVar.F2S(major.readyFrame - frame));
            J.Set("majorCycle", (double)CVar.F2S(major.prepare));
            J.Set("minor", minor.id);
            J.Set("minorCD", (double)CVar.F2S(minor.readyFrame - frame));
            J.Set("minorCycle", (double)CVar.F2S(minor.prepare));
        }
        else
        {
            J.Set("major", -1);
            J.Set("majorCD", 0);
            J.Set("majorCycle", 0);
            J.Set("minor", -1);
            J.Set("minorCD", 0);
            J.Set("minorCycle", 0);
        }
        return J.jObj;
    }
}
