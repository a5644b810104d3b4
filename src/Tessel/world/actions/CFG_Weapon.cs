namespace World;

/// <summary>
/// The weapon in one bag slot: its bonuses, skills, wear and ammunition, reloaded from configuration whenever the
/// slot gets another weapon.
/// </summary>
public class CFG_Weapon : FxBundle, IConfig, IEventParam
{
    /// <summary>Fills a weapon from configuration by its slot id.</summary>
    public static Action<CFG_Weapon>? Loader;

    static CFG_Weapon() => StaticState.Register(typeof(CFG_Weapon), static () => Loader = null);

    public int id { get; set; }
    public int dat { get; set; }
    public int hand { get; set; }
    public int prepare { get; set; }
    public CFG_Attr attrs { get; set; } = new();
    public readonly List<int> Skills = new();
    public int reload { get; set; }
    public readonly List<int> Passive = new();
    public string? model { get; set; }
    public int readyFrame { get; set; }
    public VarData Dura { get; set; } = new();
    public VarData Ammo { get; set; } = new();

    public CFG_Weapon(int id)
    {
        LoadData(id);
    }

    public int bag => id / CVar.BAG_CAP;

    public int idx => id % CVar.BAG_CAP - 1;

    public bool usable => !Dura.IsEmpty() && !Ammo.IsEmpty();

    public void LoadData(int id)
    {
        Reset(this);
        this.id = id;
        Loader?.Invoke(this);
    }

    /// <summary>Clears the configuration; durability, ammunition and the model stay until the loader sets them.</summary>
    public static void Reset(CFG_Weapon weapon)
    {
        weapon.id = -1;
        weapon.attrs.Clear();
        weapon.Skills.Clear();
        weapon.Passive.Clear();
        weapon.Bundles.Clear();
    }

    public void SetData(FormCfg fc, FormDura fd, int reload)
    {
        model = fc.model;
        id = fc.id;
        dat = fc.dat;
        hand = fc.hand;
        prepare = fc.prepare;
        this.reload = reload;
        Dura.Set(fd.dura, fd.maxDura);
        Ammo.Set(fd.ammo, fd.maxAmmo);
    }

    /// <summary>Use wears both durability and ammunition; refilling adds ammunition only.</summary>
    public void ChangeDura(int change)
    {
        Ammo.Add(change, out _);
        if (change < 0)
            Dura.Add(change, out _);
    }

    public void UpdateCool(int frame) => readyFrame = frame + prepare;

    public override string ToString() => Ammo.GetLimit() <= 0
        ? $"#{id}:{model}[{Dura.GetValue()}/{Dura.GetLimit()}]"
        : $"#{id}:{model}[{Dura.GetValue()}/{Dura.GetLimit()}:{Ammo.GetValue()}]";

    public struct FormCfg
    {
        public int id;
        public int dat;
        public int hand;
        public int prepare;
        public string? model;
        public string? fxBundle;
        public string? sfxBank;
    }

    public struct FormDura
    {
        public int dura;
        public int maxDura;
        public int ammo;
        public int maxAmmo;
    }
}

/// <summary>Names a weapon in hits and messages: its bag, its index in the bag and its configuration id.</summary>
public struct WeaponData
{
    public int bag;
    public int idx;
    public int dat;

    public static readonly WeaponData Empty = new(0, 0, 0);

    public WeaponData(int bag, int idx, int dat)
    {
        this.bag = bag;
        this.idx = idx;
        this.dat = dat;
    }

    public static implicit operator WeaponData(CFG_Weapon? weapon) =>
        weapon == null ? Empty : new WeaponData(weapon.bag, weapon.idx, weapon.dat);

    public override readonly string ToString() => $"({bag}, {idx}, {dat})";
}
