/*
 * Ties one series of hits to its parent skill through UpDS. Skill id, power, action and end state
 * are read from the parent on each access, so they follow it, and fall back to 0, null or ended
 * without one. Form values are copied once at construction, effects are attached afterwards
 * through AddEffect, and GetTarCfg decides whose targeting applies.
 */
using System.Collections.Generic;
using System.Globalization;

namespace World;

/// <summary>One series of hits of a skill: immediate or spread over frames, flying as a missile or hitting at once.</summary>
public class CFG_SubSk : ITimerParam, IHitData, IConfig
{
    /// <summary>Target kind, cost, delay, whether it stops with its caster, hit effect and sound, interval, number of hits, hold effect.</summary>
    public readonly record struct Form(TARType tarType, int cost, int delay, bool live, string? fxH, string? sfxH,
        int interval, int freq, FxView? holdFx);

    /// <summary>Builds a sub-skill of a skill; set by the battle controller.</summary>
    public static Func<int, CFG_Skill, CFG_SubSk?>? Creator;

    static CFG_SubSk() => StaticState.Register(typeof(CFG_SubSk), static () => Creator = null);

    public CFG_Skill? UpDS;
    public bool primary { get; set; }
    public bool live { get; set; }
    public int m_ID;
    public string? name;
    public int cost;
    public int interval;
    public int freq;
    public TARType tarType;
    public CFG_Target Target;
    public string? m_HitFx;
    public string? m_HitSfx;
    public int delay;
    public CFG_Bullet? Bullet;
    public readonly List<CFG_Effect> Effs = new();

    public CFG_SubSk()
    {
        Target = new CFG_Target();
        primary = false;
    }

    public CFG_SubSk(CFG_Skill skill, int id, Form form, CFG_Target target, CFG_Bullet? bullet)
    {
        UpDS = skill;
        m_ID = id;
        name = skill.name;
        // Sampled once here, so the flag depends on the order in which a skill's sub-skills are
        // built and does not follow later changes to the skill.
        primary = skill.HasNoSubYet;
        tarType = form.tarType;
        cost = form.cost;
        delay = form.delay;
        live = form.live;
        m_HitFx = form.fxH;
        m_HitSfx = form.sfxH;
        interval = form.interval;
        freq = form.freq;
        Target = target;
        Bullet = bullet;
    }

    /// <summary>
    /// Carries over only parent, id and name; the target is blank, the effect list empty and the
    /// remaining fields keep their defaults.
    /// </summary>
    public CFG_SubSk(CFG_SubSk sub)
    {
        UpDS = sub.UpDS;
        m_ID = sub.m_ID;
        name = sub.name;
        Target = new CFG_Target();
    }

    public int id => m_ID;

    public int skillId => UpDS?.id ?? 0;

    public float power => UpDS?.power ?? 0;

    public IAction? Action => UpDS;

    public string? fxH => m_HitFx;

    public string? sfxH => m_HitSfx;

    public bool IsEnd => UpDS == null || UpDS.IsEnd;

    public void AddEffect(CFG_Effect eff)
    {
        // The back link holds one owner, so adding the same effect to a second sub-skill would
        // redirect it while the first list still contains it.
        eff.UpDS = this;
        Effs.Add(eff);
    }

    public void GetTarCfg(out TARType kind, out CFG_Target target)
    {
        // Kind and area come from the same source: with a parent and tarType None, the parent's
        // pair is returned even if this Target is filled in.
        if (UpDS == null || tarType != TARType.None)
        {
            kind = tarType;
            target = Target;
        }
        else
        {
            kind = UpDS.tarType;
            target = UpDS.Target;
        }
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "<color=yellow>[{0}({1})+{2}]</color>", name, id, power);
}
