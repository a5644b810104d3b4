using System.Collections.Generic;
using System.Globalization;

namespace World;

/// <summary>The outcome of one effect or hit.</summary>
public enum HitResult
{
    None = 0,
    Hit = 1,
    Miss = 2,
    Lost = 3,
    Absorb = 4,
    SEP = 5,
    Dodge = 6,
    Resist = 7,
    Immune = 8,
}

/// <summary>A group of effects; a single effect is a group of one.</summary>
public interface IEffectGrp
{
    int Count { get; }

    CFG_Effect this[int i] { get; }
}

/// <summary>
/// What a hit does to its target. Hit points and ammunition change only on a stage in local mode; with a server the
/// effects only report their result.
/// </summary>
public abstract class CFG_Effect : IEffectGrp, ITimerParam
{
    public static readonly string[] DMGType = { "", "物理", "魔法", "所有" };

    public CFG_SubSk? UpDS;
    public int id;
    public string? func;
    public string? fxH;
    public int duration;
    public bool hitChk;

    protected CFG_Effect()
    {
    }

    protected CFG_Effect(CFG_Effect eff)
    {
        UpDS = eff.UpDS;
        id = eff.id;
        duration = eff.duration;
        fxH = eff.fxH;
        hitChk = eff.hitChk;
    }

    protected CFG_Effect(CFG_SubSk? sub, int id, string func)
    {
        UpDS = sub;
        this.id = id;
        this.func = func;
    }

    public int skillId => UpDS?.id ?? 0;

    public float power => UpDS?.power ?? 0;

    public virtual int Count => 1;

    public virtual CFG_Effect this[int i] => this;

    public virtual bool targetIsUnit => true;

    public abstract HitResult Execute(IObj who, IObj whom);

    public virtual void InitWithTimer(Timer tm, int arg)
    {
    }

    public virtual string? GetTimerUnique(IObj who, IObj whom) => null;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "<color=yellow>[<{0}>#{1}]</color>", func, id);

    /// <summary>The shared record of the effecting event, refilled for every event.</summary>
    public sealed class Effecting : IEventParam
    {
        public static readonly Effecting S = new();

        public IObj? Who;
        public IObj? Whom;
        public CFG_Effect? Eff;
        public HitResult hit;

        public static Effecting Apply(IObj? who, IObj? whom, CFG_Effect eff, HitResult hit)
        {
            S.Who = who;
            S.Whom = whom;
            S.Eff = eff;
            S.hit = hit;
            return S;
        }
    }

    public static HitResult ExecEffect(IObj who, IObj whom, CFG_Effect eff, bool hitRet)
    {
        var h = HitResult.Dodge;
        if (!eff.hitChk || hitRet)
            h = eff.Execute(who, whom);
        whom.L.Effecting(whom, Effecting.Apply(who, whom, eff, h));
        return h;
    }

    /// <summary>The list form: the unit pass runs the unit effects, the other pass the rest.</summary>
    public static HitResult ExecEffect(IObj who, IObj whom, List<CFG_Effect> effs, bool hitRet, bool targetIsUnit)
    {
        if (!targetIsUnit)
        {
            for (var i = 0; i < effs.Count; i++)
            {
                if (!effs[i].targetIsUnit)
                    ExecEffect(who, whom, effs[i], hitRet);
            }
            return HitResult.Hit;
        }
        var result = HitResult.None;
        for (var i = 0; i < effs.Count; i++)
        {
            var eff = effs[i];
            if (!eff.targetIsUnit || ExecEffect(who, whom, eff, hitRet) == HitResult.Hit)
                result = HitResult.Hit;
        }
        return result;
    }

    /// <summary>A quarter of the target's hit-point limit, whatever the attributes, in local mode only.</summary>
    protected HitResult LocalDamage(IObj who, IObj whom)
    {
        if (!who.L.localMode || whom is not ILiving living)
            return HitResult.Hit;
        var change = -(living.Health.GetLimit() / 4);
        living.ChangeHp(new VarChange(change, UpDS?.UpDS, who, null));
        return HitResult.Hit;
    }
}

/// <summary>A list of effects acting as one group.</summary>
public class MultiEffect : IEffectGrp
{
    private readonly List<CFG_Effect> m_Effs = new();

    public int Count => m_Effs.Count;

    public CFG_Effect this[int i] => m_Effs[i];

    public void AddEffect(CFG_Effect eff) => m_Effs.Add(eff);
}

/// <summary>"damage": its numbers are carried but do not take part.</summary>
public class DamageEffect : CFG_Effect
{
    public int unitMask;
    public int dmgType;

    public DamageEffect(CFG_SubSk? sub, int id, string func, int unitMask, int dmgType)
        : base(sub, id, func)
    {
        this.unitMask = unitMask;
        this.dmgType = dmgType;
    }

    public override HitResult Execute(IObj who, IObj whom) => LocalDamage(who, whom);
}

/// <summary>"directDamage".</summary>
public class DirectDamage : CFG_Effect
{
    public DirectDamage(CFG_SubSk? sub, int id, string func)
        : base(sub, id, func)
    {
    }

    public override HitResult Execute(IObj who, IObj whom) => LocalDamage(who, whom);
}

/// <summary>"reload": refills the ammunition of the target's major weapon.</summary>
public class ReloadEffect : CFG_Effect
{
    public enum Mode
    {
        Value = 1,
        Percent = 2,
        LimitPercent = 3,
    }

    public Mode mode;
    public int value;

    public ReloadEffect(CFG_SubSk? sub, int id, string func, Mode mode, int value)
        : base(sub, id, func)
    {
        this.mode = mode;
        this.value = value;
    }

    public override HitResult Execute(IObj who, IObj whom)
    {
        if (!who.L.localMode || whom is not Human human)
            return HitResult.Hit;
        var m = human.Major;
        int amount;
        switch (mode)
        {
            case Mode.Value:
                amount = value;
                break;
            case Mode.Percent:
                amount = (int)(m.Dura.GetLimit() * (value / 1000f));
                break;
            case Mode.LimitPercent:
                amount = (int)(m.Dura.GetLimit() * (value / 1000f)) - m.Ammo.GetValue();
                if (amount < 0)
                    return HitResult.Hit;
                break;
            default:
                return HitResult.Hit;
        }
        if (amount > 0)
            ObjectExt.ChangeDura(human, m, amount);
        return HitResult.Hit;
    }
}
