using Tessel;

namespace World;

/// <summary>
/// Target selection: the automatic filters around an actor, the unit searches inside an area, the trimming of a hit
/// list and a skill's hit area. Everything reads the stage's live list and changes nothing; lists come from the
/// shared list pool, and random choices draw only from the stage's generator.
/// </summary>
public static class TargetAlg
{
    public delegate IObj? DelegateTarFilter(IObj self, int tarSet, float range);

    /// <summary>Entry f - 1 serves the filter value f.</summary>
    public static readonly List<DelegateTarFilter> FilterList =
    [
        FindNearestTarget,
        FindFarthestTarget,
        FindFattestTarget,
        FindThinnestTarget,
        FindHealthMostTarget,
        FindHealthLeastTarget,
        FindRandomTarget,
    ];

    /// <summary>Sorts the farthest first and the nearest last, by three-dimensional distance from self.</summary>
    public readonly struct UnitNearest : IComparer<IObj>
    {
        private readonly IObj m_Self;

        public UnitNearest(IObj self)
        {
            m_Self = self;
        }

        public int Compare(IObj? x, IObj? y)
        {
            var c = m_Self.coord;
            var dx = Vector.Distance(c, x!.coord);
            var dy = Vector.Distance(c, y!.coord);
            if (Math.IsEqual(dx, dy))
                return 0;
            return dx < dy ? 1 : -1;
        }
    }

    public static List<IObj> GetPool() => ListPool<IObj>.Get();

    public static void ReleasePool(List<IObj> list) => ListPool<IObj>.Release(list);

    public static IObj? FindSuitableTarget(IObj self, TARFilter tarFilter, int tarSet, float maxRange)
    {
        var index = (int)tarFilter - 1;
        if (index < 0 || index >= FilterList.Count)
            return null;
        return FilterList[index](self, tarSet, maxRange);
    }

    // The filters. Candidates are the live objects in list order that are in the set and may be attacked; a target
    // is in range when its footprint (or, without a volume, its coordinate) meets the range circle around self.

    private static bool IsCandidate(IObj self, IObj t, int tarSet) => TARSet.IsSet(self, t, tarSet) && ObjectExt.CanAttack(self, t);

    /// <summary>The nearest candidate, when it is in range; a farther one in range does not stand in for it.</summary>
    public static IObj? FindNearestTarget(IObj self, int tarSet, float range)
    {
        var c0 = self.coord;
        var area = new Shape2D(c0, range);
        IObj? best = null;
        var bestD = float.MaxValue;
        var objs = self.L.objs;
        for (var i = 0; i < objs.Count; i++)
        {
            var t = objs[i];
            if (!IsCandidate(self, t, tarSet))
                continue;
            var d = Vector.Distance(c0, t.coord);
            if (best == null || d < bestD)
            {
                best = t;
                bestD = d;
            }
        }
        return best != null && IsTargetInRange(best, area) ? best : null;
    }

    /// <summary>The in-range candidate that was the running farthest when met; a farther one out of range hides later ones.</summary>
    public static IObj? FindFarthestTarget(IObj self, int tarSet, float range)
    {
        var c0 = self.coord;
        var area = new Shape2D(c0, range);
        IObj? run = null;
        var runD = 0f;
        IObj? result = null;
        var objs = self.L.objs;
        for (var i = 0; i < objs.Count; i++)
        {
            var t = objs[i];
            if (!IsCandidate(self, t, tarSet))
                continue;
            var d = Vector.Distance(c0, t.coord);
            if (run == null || d > runD)
            {
                run = t;
                runD = d;
                if (IsTargetInRange(t, area))
                    result = t;
            }
        }
        return result;
    }

    public static IObj? FindFattestTarget(IObj self, int tarSet, float range) =>
        FindByHealth(self, tarSet, range, 0, 0f, true, false);

    public static IObj? FindThinnestTarget(IObj self, int tarSet, float range) =>
        FindByHealth(self, tarSet, range, int.MaxValue, 0f, false, false);

    public static IObj? FindHealthMostTarget(IObj self, int tarSet, float range) =>
        FindByHealth(self, tarSet, range, 0, 0f, true, true);

    public static IObj? FindHealthLeastTarget(IObj self, int tarSet, float range) =>
        FindByHealth(self, tarSet, range, 0, 1f, false, true);

    /// <summary>
    /// The running best by hit points (or their rate), ties to the nearer; every new best in range becomes the result.
    /// </summary>
    private static IObj? FindByHealth(IObj self, int tarSet, float range, int startHp, float startRate, bool most, bool byRate)
    {
        var c0 = self.coord;
        var area = new Shape2D(c0, range);
        var bestKey = startRate;
        var bestIntKey = startHp;
        var bestD = float.MaxValue;
        IObj? result = null;
        var objs = self.L.objs;
        for (var i = 0; i < objs.Count; i++)
        {
            var t = objs[i];
            if (t is not ILiving living || !IsCandidate(self, t, tarSet))
                continue;
            var d = Vector.Distance(c0, t.coord);
            bool better;
            if (byRate)
            {
                var key = living.Health.GetRate();
                better = (most ? key > bestKey : key < bestKey) || (key == bestKey && d < bestD);
                if (better)
                    bestKey = key;
            }
            else
            {
                var key = living.Health.GetValue();
                better = (most ? key > bestIntKey : key < bestIntKey) || (key == bestIntKey && d < bestD);
                if (better)
                    bestIntKey = key;
            }
            if (!better)
                continue;
            bestD = d;
            if (IsTargetInRange(t, area))
                result = t;
        }
        return result;
    }

    /// <summary>One of the in-range candidates, drawn from the stage's generator; no draw when there is none.</summary>
    public static IObj? FindRandomTarget(IObj self, int tarSet, float range)
    {
        var area = new Shape2D(self.coord, range);
        var list = GetPool();
        var objs = self.L.objs;
        for (var i = 0; i < objs.Count; i++)
        {
            var t = objs[i];
            if (t != null && IsCandidate(self, t, tarSet) && IsTargetInRange(t, area))
                list.Add(t);
        }
        var result = list.Count > 0 ? list[self.L.G.NextInt(list.Count)] : null;
        ReleasePool(list);
        return result;
    }

    // Range tests.

    /// <summary>A null target is in range; a volume when its footprint meets the area, anything else by its coordinate.</summary>
    public static bool IsTargetInRange(IObj? target, in Shape2D shape)
    {
        if (target == null)
            return true;
        if (target is IVolume volume)
            return shape.Overlap(new Shape2D(volume));
        return shape.Contains(target.coord);
    }

    public static bool IsTargetInRange(IObj self, IObj? target, float alertRange) =>
        IsTargetInRange(target, new Shape2D(self.coord, alertRange));

    public static bool IsTargetInRange(IObj? target, IShape Range)
    {
        if (target == null)
            return true;
        if (target is IVolume volume)
            return Range.Intersect(Map.ToShape(volume));
        return Range.Contains(target.coord);
    }

    /// <summary>
    /// Cuts the list to cntLimit units: at random from the stage's generator, or keeping the nearest (the farthest of
    /// them first). Nothing happens unless 0 &lt; cntLimit &lt; count. The sort is stable, so runs repeat.
    /// </summary>
    public static void TrimTargets(IObj self, List<IObj> list, int cntLimit, bool random)
    {
        var count = list.Count;
        if (cntLimit <= 0 || cntLimit >= count)
            return;
        if (random)
        {
            for (var i = 0; i < count - cntLimit; i++)
                list.RemoveAt(self.L.G.NextInt(count - i));
            return;
        }
        SortStably(list, new UnitNearest(self));
        list.RemoveRange(0, count - cntLimit);
    }

    private static void SortStably(List<IObj> list, UnitNearest comparer)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && comparer.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    // Searches.

    /// <summary>
    /// Appends the entities of the set that may be attacked, whose footprint meets the area and that no full block
    /// hides from the area's centre (self's coordinate for kinds without one). The list is not emptied first.
    /// </summary>
    public static void GetUnitsInShape(IObj self, int tarSet, Shape2D Area, List<IObj> list)
    {
        var src = Area.GetCenter(self.coord);
        var objs = self.L.objs;
        for (var i = 0; i < objs.Count; i++)
        {
            var o = objs[i];
            if (o is IEntity entity && TARSet.IsSet(self, o, tarSet) && InArea(self, entity, Area, src))
                list.Add(o);
        }
    }

    private static bool InArea(IObj self, IEntity o, in Shape2D area, Vector src) =>
        ObjectExt.CanAttack(self, o) && area.Overlap(new Shape2D(o)) && self.L.Raycast(src, o, CVar.FULL_BLOCK, out _) == null;

    public static void GetUnitsNearGrid(IObj self, int tarSet, Vector coord, float radius, List<IObj> list) =>
        GetUnitsInShape(self, tarSet, new Shape2D(coord, radius), list);

    /// <summary>
    /// The units of exactly the given camp within radius of Who, searched like <see cref="GetUnitsNearGrid"/>; none
    /// for a camp of 0 or less. Unless includeSelf, Who itself is left out.
    /// </summary>
    public static void GetUnitsNearby(IObj self, IObj Who, int camp, float radius, List<IObj> list, bool includeSelf)
    {
        if (camp > 0)
        {
            var area = new Shape2D(Who.coord, radius);
            var src = area.GetCenter(self.coord);
            var objs = self.L.objs;
            for (var i = 0; i < objs.Count; i++)
            {
                var o = objs[i];
                if (o is IEntity entity && o.camp == camp && InArea(self, entity, area, src))
                    list.Add(o);
            }
        }
        if (!includeSelf)
            list.Remove(Who);
    }

    /// <summary>Width across the direction, length along it, centred on center.</summary>
    public static void GetUnitsInRect(IObj self, int tarSet, Vector center, Vector direction, float length, float width,
        List<IObj> list) =>
        GetUnitsInShape(self, tarSet, new Shape2D(center, direction.normalized, new Vector(width, 0f, length)), list);

    /// <summary>One unit of the camp near Who, other than Who, drawn from the stage's generator.</summary>
    public static IObj? GetAnotherTarget(IObj self, IObj Who, int camp, float range)
    {
        var list = GetPool();
        GetUnitsNearby(self, Who, camp, range, list, false);
        var result = list.Count > 0 ? list[self.L.G.NextInt(list.Count)] : null;
        ReleasePool(list);
        return result;
    }

    // Hit areas.

    /// <summary>
    /// The centre and direction of a hit area: from a direction's start along it, or at the target in the direction
    /// from self (self's facing when they coincide); then the configuration's push, shift and turn.
    /// </summary>
    public static void CalcCenterAndDirection(IObj self, IObj target, CFG_Target cfgTarget, out Vector center, out Vector direction)
    {
        if (target is DirectionalTar)
        {
            direction = target.pos - target.coord;
            center = target.coord;
        }
        else
        {
            direction = target.coord - self.coord;
            center = target.coord;
        }
        if (direction == Vector.zero)
        {
            if (self is IEntity entity)
                direction = entity.forward;
        }
        else
        {
            direction = direction.normalized;
        }
        cfgTarget.Adjust(ref center, ref direction);
    }

    public static Shape2D GetHitArea(IObj self, IObj target, CFG_Target cfgTarget)
    {
        CalcCenterAndDirection(self, target, cfgTarget, out var center, out var direction);
        switch (cfgTarget.rangeType)
        {
            case RangeType.Circle:
                return new Shape2D(center, cfgTarget.radius);
            case RangeType.Sector:
                return new Shape2D(center, cfgTarget.radius, direction, cfgTarget.angle);
            case RangeType.Rectangle:
                // A direction's box starts at its start point.
                if (target is DirectionalTar)
                    center = center + direction * (cfgTarget.length * 0.5f);
                return new Shape2D(center, direction, new Vector(cfgTarget.width, 0f, cfgTarget.length));
            case RangeType.Annulus:
                return new Shape2D(center, cfgTarget.radius, cfgTarget.outerRadius);
            default:
                return default;
        }
    }

    /// <summary>
    /// The units in the area, trimmed to the limit; without an area the single unit: self for a set of exactly SELF,
    /// else the target, and nothing for a target without an id.
    /// </summary>
    public static void GetTargetsInShape(IObj self, IObj? target, CFG_Target Target, Shape2D shape, List<IObj> list)
    {
        if (shape.type != ShapeType.None)
        {
            GetUnitsInShape(self, Target.tarSet, shape, list);
            TrimTargets(self, list, Target.tarLimit, Target.tarFilter == TARFilter.RandomTarget);
            return;
        }
        if (target == null || target.id <= 0)
            return;
        list.Add(Target.tarSet == TARSet.SELF ? self : target);
    }

    /// <summary>A pooled list of the units the hit reaches; the caller owns it.</summary>
    public static List<IObj> GetHittingTargets(IObj self, IObj? target, CFG_Target Target, bool includeTarget)
    {
        var list = GetPool();
        var area = target != null ? GetHitArea(self, target, Target) : default;
        GetTargetsInShape(self, target, Target, area, list);
        if (!includeTarget && target != null)
            list.Remove(target);
        return list;
    }

    /// <summary>
    /// What a skill finally acts on: a point for a unit skill aimed at one, the single unit of a unit skill that hits
    /// exactly one, otherwise a group of the units, even an empty one. The cast keeps that group for all its sub-skills
    /// and their later hits, so it is a kept group: its units are copied and the pooled list goes back at once.
    /// </summary>
    public static IObj? GetUnitTargets(IObj Who, IObj? Whom, CFG_Skill Skill)
    {
        if (Skill.tarType == TARType.Unit && (Whom == null || Whom.id <= 0))
            return Whom;
        var list = GetHittingTargets(Who, Whom, Skill.Target, true);
        if (Skill.tarType == TARType.Unit && list.Count == 1)
        {
            var unit = list[0];
            ReleasePool(list);
            return unit;
        }
        return Whom != null ? TargetGroup.Kept(list, Whom.coord, Whom.L) : TargetGroup.Kept(list, Who.coord, Who.L);
    }

    /// <summary>Appends a reed hit for every reed bed that the hit area touches.</summary>
    public static void GetReedbedTarget(IObj self, IObj target, CFG_Target Target, List<IObj> list) =>
        self.L.HitReedbed(GetHitArea(self, target, Target), list);

    /// <summary>The reed beds that a skill burns: only with a weapon whose passives hold the stage's burning skill.</summary>
    public static TargetGroup? GetReedbedTarget(IObj self, IObj Target, CFG_Weapon? Weapon, CFG_Skill? Skill)
    {
        if (Weapon == null || !Weapon.Passive.Contains(self.L.G.SKILL_ID_BURN_REED) || Skill == null
            || Skill.tarType == TARType.Unit)
        {
            return null;
        }
        var list = GetPool();
        GetReedbedTarget(self, Target, Skill.Target, list);
        if (list.Count == 0)
        {
            ReleasePool(list);
            return null;
        }
        return new TargetGroup(list, self.coord, self.L);
    }
}
