/*
 * Turns a configured combat action into hits. TargetFor and ClampTarget find and reshape the
 * target, then OnSuccess starts the sub-skills through LaunchSubsk, which hits at once, sets a
 * timer, or does both. Each hit of a series passes through SubSkHit, which handles the costs and
 * either fires a missile or calls HittingTarget for the effects and events. Combo, Subs and
 * hurtData are loaded on first read and kept, so reading them changes the skill, and reading Combo
 * also writes to the next skill.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace World;

/// <summary>
/// The combat kind of action. At its success it launches its sub-skills, each a series of hits that flies as a
/// missile or hits at once.
/// </summary>
public class CFG_Skill : CFG_Action, IAction
{
    /// <summary>Block level, cooldown, cost, delay, sub-skill ids, animation names, hurt id and alert range.</summary>
    public readonly record struct FormSkill(int blockLevel, int cooldown, int cost, int delay, int[] SubIds, string[] acts,
        int hurt, int alertRange);

    /// <summary>Whether a point without unit may be aimed at, the target sets, the target kind and the selection.</summary>
    public readonly record struct FormTarget(bool allowNullTar, int tarSet, TARType tarType, CFG_Target Target);

    /// <summary>
    /// The tarSet value with which a unit skill ignores the chosen target and takes the caster.
    /// </summary>
    private const int SELF_ONLY = 1;

    public readonly int comboId;
    private CFG_Skill? m_Combo;
    private bool m_ComboResolved;
    public int rootId { get; set; }
    private readonly bool m_AllowNullTar;
    private readonly int m_BlockLevel;
    public readonly int cost;
    private readonly int m_Cooldown;
    private readonly int m_Delay;
    /// <summary>
    /// Filled while Subs is built, so speed reads 0 until Subs has been read.
    /// </summary>
    private int m_Speed;
    private readonly int m_Hurt;
    private HurtData? m_HurtData;
    private readonly int m_AlertRange;
    public float power;
    public readonly string[] acts;
    public readonly int tarSet;
    public readonly TARType tarType;
    public readonly CFG_Target Target;
    private readonly int[] m_SubIds;
    private List<CFG_SubSk>? m_Subs;

    /// <summary>
    /// Needs who and a CFG_SubSk as param on the timer; LaunchSubsk sets both. The number n tells
    /// SubSkHit which hit of the series this is.
    /// </summary>
    public static readonly TimerHandler OnSubSkHit = (tm, n) =>
    {
        SubSkHit(tm.who!, tm.whom, (CFG_SubSk)tm.param!, n);
        return true;
    };

    public static readonly TimerHandler OnSubSkBreak = (tm, n) => true;

    public CFG_Skill(int id, string name, ACTType type, int comboId, FormAct form, FormSkill skill, FormTarget target,
        List<Advanced>? advanced)
        : base(id, name, type, form, advanced)
    {
        this.comboId = comboId;
        m_BlockLevel = skill.blockLevel;
        m_Cooldown = skill.cooldown;
        cost = skill.cost;
        m_Delay = skill.delay;
        m_SubIds = skill.SubIds;
        acts = skill.acts;
        m_Hurt = skill.hurt;
        m_AlertRange = skill.alertRange;
        m_AllowNullTar = target.allowNullTar;
        tarSet = target.tarSet;
        tarType = target.tarType;
        Target = target.Target;
    }

    public override bool allowNullTar => m_AllowNullTar;

    public override int blockLevel => m_BlockLevel;

    // The configured cooldown is kept but never gates a recast.
    public virtual int cooldown => 0;

    public virtual int speed => m_Speed;

    public virtual int delay => m_Delay;

    public int configuredCooldown => m_Cooldown;

    public int alertRange => m_AlertRange;

    public CFG_Skill? Combo
    {
        get
        {
            if (!m_ComboResolved)
            {
                // Set before the load, so a combo that is not found is looked up only once, and a
                // read of Combo during the load returns null instead of loading again.
                m_ComboResolved = true;
                m_Combo = comboId != 0 ? ConfigEntry<IAction>.Load(comboId) as CFG_Skill : null;
                if (m_Combo != null)
                {
                    // The next skill receives this skill's id and its power as they stand now.
                    // This runs once, so a later change of power does not reach it.
                    m_Combo.rootId = id;
                    m_Combo.power = power;
                }
            }
            return m_Combo;
        }
    }

    public bool IsEnd => Combo == null;

    public bool IsCombo => id != rootId;

    public HurtData? hurtData
    {
        get
        {
            // An id of 0 or less means no hurt data. Unlike Combo, a load that gives null is tried
            // again at the next read.
            if (m_HurtData == null && m_Hurt > 0)
                m_HurtData = ConfigEntry<HurtData>.Load(m_Hurt);
            return m_HurtData;
        }
    }

    public List<CFG_SubSk> Subs
    {
        get
        {
            if (m_Subs != null)
                return m_Subs;
            // Assigned before the loop, so HasNoSubYet can be asked while Creator runs and stays
            // true until the first sub-skill is added. Ids for which Creator gives null are
            // skipped and later ones move up: with ids 7, 8, 9 and nothing for 8, index 1 holds 9.
            m_Subs = new List<CFG_SubSk>();
            for (var i = 0; i < m_SubIds.Length; i++)
            {
                var sub = CFG_SubSk.Creator?.Invoke(m_SubIds[i], this);
                if (sub == null)
                    continue;
                m_Subs.Add(sub);
                var bullet = sub.Bullet;
                // With several such bullets the last one in the list sets the speed.
                if (bullet != null && !bullet.HasImpact)
                    m_Speed = bullet.speed;
            }
            return m_Subs;
        }
    }

    /// <summary>Whether the sub-skills list has been built; a sub-skill made before is the primary one.</summary>
    internal bool HasNoSubYet => m_Subs == null || m_Subs.Count == 0;

    public virtual bool UsableFor(CFG_Weapon? weapon)
    {
        // No weapon, or one without a durability limit, has nothing to pay with and passes.
        if (weapon == null || weapon.Dura.GetLimit() <= 0)
            return true;
        if (weapon.Dura.GetValue() < cost)
            return false;
        // Ammunition is checked on top of durability, and only for weapons that have a limit for
        // it. Cost 3 with durability 10 and 2 rounds of 30 passes the first check and fails here.
        if (weapon.Ammo.GetLimit() > 0)
            return weapon.Ammo.GetValue() >= cost;
        return true;
    }

    public bool MajorUsableFor(IActor actor) => actor is not Human human || UsableFor(human.Major);

    public virtual IObj? TargetFor(IActor actor)
    {
        var found = TargetAlg.FindSuitableTarget(actor, Target.tarFilter, Target.tarSet, m_AlertRange);
        if (found != null || actor is not IEntity entity)
            return found;
        // With nothing found, aim straight ahead at full reach, less the actor's own radius:
        // maxRange 5 and radius 0.5 give a point 4.5 ahead. Ground and direction skills take it
        // regardless of allowNullTar; others need that flag or get null.
        var p = actor.coord + entity.forward * (maxRange - ObjectExt.GetRadius(actor));
        if (tarType == TARType.Ground || tarType == TARType.Direction)
            return new LocateObj(p, actor.L);
        if (allowNullTar)
            return new NullTarget(p, actor.L);
        return null;
    }

    public virtual void ClampTarget(IActor actor, ref IObj? target)
    {
        switch (tarType)
        {
            case TARType.Direction:
                target = AlongFacing(actor, target);
                break;
            case TARType.Unit:
                // The caster replaces even a null target here, so a self-only skill needs no
                // selection before GetUnitTargets.
                if (tarSet == SELF_ONLY)
                    target = actor;
                if (target != null)
                    target = TargetAlg.GetUnitTargets(actor, target, this);
                break;
            default:
                // A skill aimed at a place keeps only the coordinate, so it does not follow a
                // target that moves on.
                if (target is not LocateObj && target != null)
                    target = new LocateObj(target.coord, actor.L);
                break;
        }
    }

    private DirectionalTar AlongFacing(IActor actor, IObj? target)
    {
        var o = actor.coord;
        // Without a target, or with one on the actor's own spot, there is no direction to take, so
        // the facing is used. The end point lies Target.range away, however near the target is.
        var d = target == null || o == target.coord ? ForwardOf(actor) : Vector.Forward(o, target.coord);
        return new DirectionalTar(o, o + d * Target.range, actor.L);
    }

    private static Vector ForwardOf(IActor actor) => actor is IEntity entity ? entity.forward : Vector.forward;

    public virtual void OnStart(IActor actor)
    {
        // Several animations take turns by shot count, which must be at least 1 here: with three
        // names, shots 1, 2, 3 and 4 play indexes 0, 1, 2 and 0.
        if (acts.Length == 0)
            motion = null;
        else if (acts.Length == 1)
            motion = acts[0];
        else
            motion = acts[(actor.Content.totalShoot - 1) % acts.Length];
    }

    public virtual void OnSuccess(IObj who, IObj? whom)
    {
        var r = ObjectExt.GetRefObj(whom);
        if (r == null)
            return;
        // A preset list pairs its entries with the sub-skills by position; any other target is
        // shared by all of them.
        var list = r as PresetTargetList;
        var g = who.L.tmMgr.NewGroup(who);
        var subs = Subs;
        for (var i = 0; i < subs.Count; i++)
        {
            // A server list shorter than the sub-skills leaves the rest without target.
            var target = list != null ? ElementAt(list, i) : r;
            if (target == null)
                continue;
            LaunchSubsk(who, target, subs[i], out var timer);
            if (timer != null)
                g.AddTimer(timer);
        }
    }

    private static IObj? ElementAt(TargetGroup group, int index)
    {
        // Counts down while walking the group: index 2 passes two entries and returns the third. A
        // group that ends sooner gives null.
        foreach (var obj in group)
        {
            if (index-- == 0)
                return obj;
        }
        return null;
    }

    public virtual void OnFinish(IObj who, IObj? whom)
    {
    }

    /// <summary>
    /// Starts one sub-skill series: the first hit at once when there is no delay, the rest on a grouped timer. The
    /// target is not released here: later sub-skills and repeats of the cast may still hold it.
    /// </summary>
    public static void LaunchSubsk(IObj who, IObj target, CFG_SubSk sub, out Timer? timer)
    {
        timer = null;
        var alive = who.IsAlive(true);
        if (sub.live && !alive)
            return;
        var k = sub.freq;
        // The skill's own delay is added to the sub-skill's, so either one alone is enough to hold
        // back the first hit.
        var d = sub.delay + (sub.UpDS?.m_Delay ?? 0);
        if (d == 0)
        {
            SubSkHit(who, target, sub, 0);
            // The hit just made is taken off the series. With freq 3, interval 10 and no delay, k
            // falls to 2 and the timer gets a total of 20; with a delay it keeps all three and
            // gets 30. A single undelayed hit leaves timer null.
            k -= 1;
            if (k == 0)
                return;
        }
        timer = who.L.tmMgr.Get(who)
            .Init(who, target, sub.interval * k, sub.interval, d)
            .SetParam(sub)
            .SetEvent(OnSubSkHit, null, OnSubSkBreak)
            .SetIdentify(alive && sub.freq > 1 ? "cast" : "", Timer.GenHolding(sub.id, who.id));
    }

    public static void SubSkHit(IObj who, IObj? target, CFG_SubSk sub, int n)
    {
        // Checked again for each hit, because the caster may have died since the launch.
        if (sub.live && !who.IsAlive(true))
            return;
        var stage = who.L;
        var skill = sub.UpDS;
        var human = who as Human;
        // The skill's cost is tied to hit 0 of the primary sub-skill, so further hits and
        // sub-skills do not charge it again. It is taken before the tool record is built.
        if (n == 0 && stage.localMode && human != null && human.Content.Weapon != null && sub.primary
            && skill != null && skill.cost != 0)
        {
            ObjectExt.ChangeDura(human, human.Major, -skill.cost);
        }
        var tool = ToolOf(who);
        if (sub.Bullet != null)
            Missile.Fire(who, target, tool, sub);
        else
            HittingTarget(who, target, tool, sub);
        // Unlike the skill's cost, this one is charged on each call, after the hit or the firing.
        if (stage.localMode && human != null && sub.cost != 0)
            ObjectExt.ChangeDura(human, human.Major, -sub.cost);
    }

    internal static WeaponData ToolOf(IObj who)
    {
        var weapon = (who as IActor)?.Content.Weapon;
        // Something that is not an actor, or has no weapon, hits with the empty record, so the
        // events get a tool value either way.
        return weapon != null ? new WeaponData(weapon.bag, weapon.idx, weapon.dat) : WeaponData.Empty;
    }

    /// <summary>One hit: the non-unit effects on the target, then the effects on every unit of the hit area.</summary>
    public static void HittingTarget(IObj who, IObj? target, WeaponData tool, CFG_SubSk sub)
    {
        if (target == null)
            return;
        // This pass comes first and once per hit, on the target as given, even when no units are
        // found afterwards.
        CFG_Effect.ExecEffect(who, target, sub.Effs, true, false);
        // Without a target kind there is no area to search, so a target with an id is hit
        // directly.
        if (sub.tarType == TARType.None && target.id != 0)
        {
            HitUnits(who, target, tool, sub);
            return;
        }
        var units = ObjectExt.GetTargetGroup(who, target, sub);
        if (units == null)
            return;
        // The group made here for this hit goes back to the pool when its walk is done, and not before.
        using var made = units as TargetGroup;
        HitUnits(who, units, tool, sub);
    }

    private static void HitUnits(IObj who, IObj target, WeaponData tool, CFG_SubSk sub)
    {
        // The hitter's event is raised once for the whole area and before any unit's effects; each
        // unit then gets its own BeingHit.
        who.L.HitTarget(who, HitEvent.Apply(who, target, tool, sub, HitResult.Hit));
        if (target is TargetGroup group)
        {
            foreach (var u in group)
                HitOne(who, u, tool, sub);
        }
        else
        {
            HitOne(who, target, tool, sub);
        }
    }

    private static void HitOne(IObj who, IObj u, WeaponData tool, CFG_SubSk sub)
    {
        // Effects run before the event, which carries their result.
        var h = ExecHitting(who, u, sub);
        u.L.BeingHit(u, HitEvent.Apply(who, u, tool, sub, h));
    }

    /// <summary>
    /// The first true marks the hit as landed, so effects with hitChk run too; the second picks the
    /// unit effects.
    /// </summary>
    public static HitResult ExecHitting(IObj who, IObj u, CFG_SubSk sub) => CFG_Effect.ExecEffect(who, u, sub.Effs, true, true);

    public override string ToString()
    {
        var text = new StringBuilder();
        text.AppendFormat(CultureInfo.InvariantCulture, "[{0}#{1} +{2}]", name, id, power);
        // Reads the field and not Combo, so printing loads nothing. A combo not loaded shows as
        // its id in brackets.
        if (m_Combo != null)
            text.Append("->").Append(m_Combo.ToString());
        else if (comboId != 0)
            text.Append("->[").Append(comboId).Append(']');
        return text.ToString();
    }
}
