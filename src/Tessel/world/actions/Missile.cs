/*
 * Flies bullets from a firer to a target and applies the sub-skill's hits. Fire splits a target
 * group into single shots; each takes a missile from the pool, joins it to the stage, and aims it
 * in Init, which ends in Restart. OnUpdate then advances the flight, hitting either along the way
 * or on arrival, and a bounce calls Restart again on the same object. The sign of m_Fly carries
 * the life state: setting it negative only marks the missile as finished, and OnStop is what
 * returns it to the pool.
 */
using System.Collections.Generic;
using Tessel;

namespace World;

/// <summary>
/// A pooled stage object that flies a sub-skill's bullet in a straight line over a whole number of frames and hits
/// on arrival or, when it sweeps, every unit its box touches on the way; bouncing bullets jump on to nearby units.
/// </summary>
public class Missile : IObj, IBehavior, IEventParam, IPosition, IGridBasedObj
{
    /// <summary>
    /// t is m_Fly at the time of the call: 0 for Launch, and for Flying the share of the frames
    /// flown, which can pass 1. Reached comes after the flight was marked as ended, so its handlers
    /// get -1.
    /// </summary>
    public delegate void MissileHandler(Missile self, float t);

    private static readonly Pool<Missile> m_Pool = new(null, ClearForPool, 0);

    public Stage L { get; private set; } = null!;
    public IObjView? view { get; set; }
    public float Dist { get; set; }

    public event MissileHandler? Flying;
    public event MissileHandler? Reached;
    public event MissileHandler? Destrut;
    public event MissileHandler? Launch;

    public IObj? Who;
    /// <summary>
    /// One object for the missile's whole life, moved by Init and by each bounce, so a reference
    /// kept to it will see later launches.
    /// </summary>
    public readonly LocateObj launchPoint = new(Vector.zero, null!);
    /// <summary>
    /// Where the flight heads. castTarget is what gets hit on arrival; the two differ when the shot
    /// goes in a direction or stays at a centre.
    /// </summary>
    public IObj? targetPoint;
    public IObj? castTarget;
    public WeaponData tool { get; set; }
    public CFG_SubSk? Sub { get; set; }
    public float fGen { get; set; }
    public int nTotal { get; set; }
    /// <summary>
    /// Progress of the current leg from 0 up; negative means not flying.
    /// </summary>
    private float m_Fly = -1;
    private Vector m_PrevPos;
    private Vector m_CurrPos;
    /// <summary>
    /// Units already hit: a sweep skips them, a bounce avoids them while others are left. Init
    /// clears the list but Restart does not, so it lasts across bounces.
    /// </summary>
    private readonly List<IObj> m_Hits = new();
    /// <summary>
    /// Bounces still to come; stays 0 for bullets of other modes.
    /// </summary>
    private int m_Count;
    public IGrid? Grid { get; set; }

    public int id => 0;
    public int dat => 0;
    public int camp => 0;
    public long master => 0;

    public Vector pos
    {
        get => m_CurrPos;
        set => m_CurrPos = value;
    }

    public Vector coord => m_CurrPos;

    public bool alive => m_Fly >= 0;

    public float progress => m_Fly;

    /// <summary>
    /// On the first leg of a bouncing bullet no bounce has been spent, so the count is still full
    /// and the firer is the launcher; with bounceCount 3, from the first bounce on it is 2 or less
    /// and the launch point is given.
    /// </summary>
    public IObj? launchUnit => Sub?.Bullet != null && m_Count == Sub.Bullet.bounceCount ? Who : launchPoint;

    public bool IsVisible(IObj by) => true;

    public bool IsSelectable(IObj by) => false;

    public bool IsAlive(bool remote) => m_Fly >= 0;

    public void Destroy() => m_Fly = -1;

    public bool IsNull() => m_Fly < 0;

    // Kept throwing on purpose: nothing may ask a missile which client owns it, so asking is a fault to surface.
    public bool IsLocal() => throw new NotImplementedException("a missile is neither local nor remote");

    public void OnStart()
    {
    }

    // A missile goes back to the pool without listeners, so that whoever followed its last flight hears nothing of
    // its next one.
    private static void ClearForPool(Missile missile)
    {
        missile.Launch = null;
        missile.Flying = null;
        missile.Reached = null;
        missile.Destrut = null;
        missile.L = null!;
        missile.view = null;
    }

    public static void Fire(IObj who, IObj? target, WeaponData tool, CFG_SubSk sub)
    {
        if (target is TargetGroup group)
            MultiFire(who, group, tool, sub);
        else if (target != null)
            SingleFire(who, target, tool, sub);
    }

    private static void MultiFire(IObj who, TargetGroup group, WeaponData tool, CFG_SubSk sub)
    {
        foreach (var unit in group)
            SingleFire(who, unit, tool, sub);
    }

    /// <summary>
    /// Get must come first: it sets L, which OnBouncing needs for its random draws, and joins the
    /// stage.
    /// </summary>
    public static void SingleFire(IObj who, IObj target, WeaponData tool, CFG_SubSk sub) =>
        Get(who.L).Init(who, target, tool, sub);

    public static Missile Get(Stage stage)
    {
        var missile = m_Pool.Get();
        missile.L = stage;
        stage.Join(missile);
        return missile;
    }

    public static void Release(Missile missile)
    {
        missile.m_Hits.Clear();
        m_Pool.Release(missile);
    }

    public void Init(IObj who, IObj target, WeaponData tool, CFG_SubSk sub)
    {
        this.tool = tool;
        Sub = sub;
        var bullet = sub.Bullet!;
        m_Count = bullet.mode == BulletMode.Bounce ? bullet.bounceCount : 0;
        Who = who;
        castTarget = target;

        sub.GetTarCfg(out var kind, out var settings);
        TargetAlg.CalcCenterAndDirection(who, target, settings, out var center, out var direction);
        launchPoint.L = who.L;
        launchPoint.pos = center;

        // A unit target is the object itself, whose coord OnUpdate reads anew each frame, so the
        // bullet follows it. The other kinds aim at a fixed point made here.
        switch (kind)
        {
            case TARType.Unit:
                targetPoint = target;
                break;
            case TARType.Direction:
                var end = new LocateObj(center + direction * settings.range, who.L);
                // A blocker in the way shortens the flight to the point where the ray met it.
                if (sub.UpDS != null && who.L.Raycast(center, end, sub.UpDS.blockLevel, out var hitPos) != null)
                    end.pos = hitPos;
                targetPoint = end;
                // Pins the arrival hit to where the target stood at launch, even if it moves on.
                if (castTarget is not LocateObj)
                    castTarget = new LocateObj(target.coord, who.L);
                break;
            default:
                targetPoint = new LocateObj(center, who.L);
                break;
        }

        // A bullet that hits only on arrival and would start on its target point would fly a single frame, while
        // the server delays its damage by the flight from the firer: start it at the firer.
        if (!bullet.HasImpact && kind != TARType.Direction && launchPoint.coord == targetPoint.coord)
            launchPoint.pos = who.coord;

        m_Hits.Clear();
        // Comes before Restart, so a listener attached during this call still hears Launch.
        who.L.FireMissile(who, this);
        Restart();
    }

    /// <summary>
    /// Needs launchPoint and targetPoint set beforehand. The frame count comes from the distance at
    /// this moment, so a target that moves away changes the bullet's pace, not its flight time.
    /// </summary>
    public void Restart()
    {
        var d = Vector.Distance(launchPoint.coord, targetPoint!.coord);
        fGen = 0;
        nTotal = FlightFrames(d, Sub!.Bullet!.speed);
        m_Fly = 0;
        m_PrevPos = m_CurrPos = launchPoint.coord;
        Launch?.Invoke(this, 0);
    }

    /// <summary>The nearest whole number of frames, at least 1; a speed of 0 or less flies one frame.</summary>
    public static int FlightFrames(float distance, int speed)
    {
        if (speed <= 0)
            return 1;
        // Speed is distance per second at 30 frames a second: distance 10 at speed 8 gives 37.5
        // and so 38 frames.
        var n = (int)(distance / speed * 30 + 0.5f);
        return n < 1 ? 1 : n;
    }

    public void OnUpdate()
    {
        fGen += 1;
        var t = fGen / nTotal;
        m_Fly = t;
        var sub = Sub;
        if (sub != null)
        {
            // For a live sub-skill the firer's death ends the flight at once, without a hit.
            if (sub.live && !Who!.IsAlive(false))
            {
                m_Fly = -1;
            }
            else
            {
                m_CurrPos = Vector.Lerp(launchPoint.coord, targetPoint!.coord, t);
                Flying?.Invoke(this, m_Fly);
                // The frame at exactly 1 still flies: with nTotal 10 the eleventh update ends the
                // leg. A target that is gone ends it early, and a bullet without impact then still
                // goes through OnReachTarget.
                if (m_Fly > 1 || !targetPoint.IsAlive(false) || ObjectExt.IsNull(targetPoint))
                    m_Fly = -1;
                // Passes t rather than m_Fly, which may just have become -1 while the last stretch
                // is still to be swept.
                if (sub.Bullet!.HasImpact)
                    OnImpacted(m_PrevPos, m_CurrPos, t);
                else if (m_Fly < 0)
                    OnReachTarget();
            }
        }
        m_PrevPos = m_CurrPos;
    }

    private void OnImpacted(Vector prev, Vector curr, float t)
    {
        // Without movement there is no direction to lay the box along.
        if (curr == prev)
            return;
        var bullet = Sub!.Bullet!;
        var w = Math.Lerp(bullet.sizA, bullet.sizB, t);
        var dir = Vector.Forward(prev, curr);
        // The box starts at prev and reaches 0.5 beyond curr: a step of 1 gives length 1.5 and a
        // centre 0.75 ahead. Boxes of successive frames thus overlap, and m_Hits keeps a unit from
        // being hit twice.
        var len = (curr - prev).magnitude + 0.5f;
        var center = prev + dir * (len / 2);
        Sub.GetTarCfg(out _, out var settings);
        var units = TargetAlg.GetPool();
        TargetAlg.GetUnitsInRect(Who!, settings.tarSet, center, dir, len, w, units);
        TargetAlg.TrimTargets(Who!, units, bullet.tarLimit, false);
        for (var i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (m_Hits.Contains(u))
                continue;
            OnSubskHitTarget(u);
            m_Hits.Add(u);
            // A limit of 0 or less never stops the bullet here.
            if (bullet.tarLimit > 0 && m_Hits.Count == bullet.tarLimit)
            {
                m_Fly = -1;
                break;
            }
        }
        TargetAlg.ReleasePool(units);
    }

    private void OnSubskHitTarget(IObj? tar)
    {
        var sub = Sub!;
        // Only a sub-skill of target type None with a real target has its group worked out around
        // that target; otherwise the target is passed on as it is.
        if (sub.tarType != TARType.None || tar == null)
        {
            CFG_Skill.HittingTarget(Who!, tar, tool, sub);
            return;
        }
        var units = ObjectExt.GetTargetGroup(Who!, tar, sub);
        // A group made here stands only for this hit: back to the pool once the hit is done.
        using var made = units as TargetGroup;
        CFG_Skill.HittingTarget(Who!, units, tool, sub);
    }

    private void OnReachTarget()
    {
        Reached?.Invoke(this, m_Fly);
        OnSubskHitTarget(castTarget);
        if (Sub!.Bullet!.mode == BulletMode.Bounce)
            OnBouncing();
    }

    private void OnBouncing()
    {
        if (m_Count <= 0 || castTarget == null)
            return;
        // The unit just hit counts as used, so the next jump prefers someone else.
        m_Hits.Add(castTarget);
        var candidates = TargetAlg.GetPool();
        TargetAlg.GetUnitsNearby(Who!, castTarget, castTarget.camp, Sub!.Bullet!.bounceRange, candidates, false);
        IObj? next = null;
        if (candidates.Count > 0)
        {
            var all = candidates.Count;
            var fresh = TargetAlg.GetPool();
            for (var i = 0; i < all; i++)
            {
                if (!m_Hits.Contains(candidates[i]))
                    fresh.Add(candidates[i]);
            }
            if (fresh.Count == 1)
            {
                next = fresh[0];
            }
            else if (fresh.Count > 1)
            {
                next = fresh[L.G.NextInt(fresh.Count)];
            }
            else
            {
                // Everyone in range was hit already, so any of them may be hit again and the
                // record starts over; this lets a bullet go on between two units until its bounces
                // are spent.
                next = candidates[L.G.NextInt(all)];
                m_Hits.Clear();
            }
            TargetAlg.ReleasePool(fresh);
        }
        TargetAlg.ReleasePool(candidates);
        if (next == null)
            return;
        m_Count -= 1;
        // Must read the old castTarget before the next line replaces it. Restart then sets m_Fly
        // from -1 back to 0, which keeps the missile alive for the new leg.
        launchPoint.pos = castTarget.coord;
        targetPoint = castTarget = next;
        Restart();
    }

    public void OnStop()
    {
        // Raised before Release, which drops the listeners; afterwards the object may be handed
        // out for another shot, so no one should keep it.
        Destrut?.Invoke(this, m_Fly);
        Release(this);
    }

    public override string ToString() => string.Format("[弹道:<{0}({1})> - <{2}>]", launchPoint, Who, targetPoint);
}
