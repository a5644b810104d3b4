/*
 * Checks how targets are picked: single units by filter, lists by area, trimming of those lists,
 * and the hit areas derived from a skill's settings. The acting player stands at the origin in
 * camp 2, and Enemies places camp 3 units along the z axis, so distances can be read from the z
 * values. Most tests call the static TargetAlg directly. Random choices are checked against a
 * second generator with the same seed, which must make the same draws in the same order. Lists
 * taken from the pool go back through ReleasePool, or through Dispose once a group owns them.
 */
using Tessel;
using World;

namespace Tessel.Tests.World;

[Collection(BattleCollection.NAME)]
public class TargetingTests
{
    private readonly Battle battle = new();
    private readonly Player self;

    public TargetingTests()
    {
        self = battle.Unit<Player>(1, 2, Vector.zero);
    }

    /// <summary>Enemies (camp 3) on the z axis at the given distances, in this order, joined to the stage.</summary>
    private Role[] Enemies(params float[] distances)
    {
        var units = new Role[distances.Length];
        // Ids start at 10 and follow the argument order, clear of the player's id 1.
        for (var i = 0; i < distances.Length; i++)
            units[i] = battle.Unit<Role>(10 + i, 3, new Vector(0, 0, distances[i]));
        battle.Step();
        return units;
    }

    /// <summary>
    /// The first two rows use a separate entity with the player's id: it counts as self and not as
    /// an ally, so identity goes by id and not by reference. Camps 0 and -1 belong to no set, even
    /// with the mask 15.
    /// </summary>
    [Theory]
    [InlineData(1, 2, TARSet.SELF, true)]
    [InlineData(1, 2, TARSet.ALLY, false)]
    [InlineData(5, 2, TARSet.ALLY, true)]
    [InlineData(5, 2, TARSet.HARM, false)]
    [InlineData(5, 4, TARSet.HARM, true)]
    [InlineData(5, 4, TARSet.ALLY | TARSet.SELF, false)]
    [InlineData(5, 0, 15, false)]
    [InlineData(5, -1, 15, false)]
    [InlineData(5, 4, TARSet.NEUTRAL, false)]
    public void Target_sets_are_seen_from_the_acting_object(int id, int camp, int set, bool member)
    {
        var target = new Entity();
        target.InitBase(battle.stage, new BaseData { id = id, camp = camp }, ObjData.Empty, true);
        Assert.Equal(member, TARSet.IsSet(self, target, set));
        Assert.False(TARSet.IsSet(self, null, 15));
    }

    [Fact]
    public void The_nearest_candidate_counts_only_when_it_is_in_range()
    {
        var units = Enemies(6, 7);
        // A width of 6 puts the edge at 7 - 3 = 4 m, closer than the first unit's edge at 6 - 0.5
        // = 5.5 m, although its centre is farther away.
        units[1].size = new Vector(6, 2, 6);   // reaches to 4 m
        // The nearest unit is chosen by its centre (6 m) and only then checked by its edge: 5.5
        // exceeds 5, so nobody is returned, even though the second unit is within reach. The next
        // line shows the limit is inclusive.
        Assert.Null(TargetAlg.FindSuitableTarget(self, TARFilter.Nearest, TARSet.HARM, 5));
        Assert.Same(units[0], TargetAlg.FindSuitableTarget(self, TARFilter.Nearest, TARSet.HARM, 5.5f));
        // The player is the only unit of camp 2 here and does not count as its own ally.
        Assert.Null(TargetAlg.FindSuitableTarget(self, TARFilter.Nearest, TARSet.ALLY, 50));
    }

    [Fact]
    public void A_farther_candidate_out_of_range_hides_later_ones()
    {
        var units = Enemies(5, 20, 8);
        // Units are scanned in order. The one at 20 m becomes the farthest seen but is out of
        // range, so the one at 8 m is no longer farther and is passed over, leaving the first as
        // the result.
        Assert.Same(units[0], TargetAlg.FindFarthestTarget(self, TARSet.HARM, 10));
        Assert.Same(units[1], TargetAlg.FindFarthestTarget(self, TARSet.HARM, 30));
    }

    [Fact]
    public void Hit_point_filters_break_ties_by_distance_but_keep_an_earlier_result_in_range()
    {
        var units = Enemies(7, 6);
        units[0].size = new Vector(6, 2, 6);
        // Hit points are equal, so the smaller centre distance would favour the second unit at 6
        // m. Its edge at 5.5 m is out of range, so the first unit, with its edge at 4 m, is kept.
        Assert.Same(units[0], TargetAlg.FindFattestTarget(self, TARSet.HARM, 5));
        Assert.Same(units[1], TargetAlg.FindFattestTarget(self, TARSet.HARM, 10));
        // From here on the hit points differ and decide the result, with no tie left for distance
        // to break.
        units[0].Health.Add(-40, out _);
        Assert.Same(units[0], TargetAlg.FindThinnestTarget(self, TARSet.HARM, 10));
        Assert.Same(units[1], TargetAlg.FindHealthMostTarget(self, TARSet.HARM, 10));
        Assert.Same(units[0], TargetAlg.FindHealthLeastTarget(self, TARSet.HARM, 10));
    }

    [Theory]
    [InlineData(TARFilter.None)]
    [InlineData((TARFilter)8)]
    public void Unknown_filters_select_nobody(TARFilter filter)
    {
        // An enemy 1 m away is in range, so the null result comes from the filter and not from a
        // lack of candidates.
        Enemies(1);
        Assert.Null(TargetAlg.FindSuitableTarget(self, filter, TARSet.HARM, 10));
    }

    [Fact]
    public void A_random_choice_draws_once_and_only_among_units_in_range()
    {
        var units = Enemies(1, 2, 30);
        // Has the same seed as the stage's generator, so it predicts the draws as long as both are
        // used equally often.
        var mirror = new GVar(0);
        var drawn = TargetAlg.FindRandomTarget(self, TARSet.HARM, 10);
        Assert.Same(units[mirror.NextInt(2)], drawn);
        // Equal next values show that the search drew exactly once. Both generators advance here,
        // so they stay in step for the check after the empty search, which must not draw.
        Assert.Equal(mirror.NextInt(1000), battle.stage.G.NextInt(1000));
        Assert.Null(TargetAlg.FindRandomTarget(self, TARSet.ALLY, 10));
        Assert.Equal(mirror.NextInt(1000), battle.stage.G.NextInt(1000));
    }

    /// <summary>
    /// The list has five units. Zero and negative limits mean no trimming, and 5 and 6 are not
    /// below the count.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(6)]
    public void Trimming_leaves_the_list_unless_the_limit_is_below_its_count(int limit)
    {
        var units = Enemies(3, 1, 5, 2, 4);
        var list = new List<IObj>(units);
        TargetAlg.TrimTargets(self, list, limit, false);
        TargetAlg.TrimTargets(self, list, limit, true);
        Assert.Equal(units, list);
    }

    [Fact]
    public void Trimming_keeps_the_nearest_with_the_farthest_of_them_first()
    {
        var units = Enemies(3, 1, 5, 2, 4);
        var list = new List<IObj>(units);
        TargetAlg.TrimTargets(self, list, 2, false);
        // The two nearest are at 1 m and 2 m, and the one at 2 m comes first.
        Assert.Equal([units[3], units[1]], list);

        list = new List<IObj>(units);
        // Starting from the seed only matches if the trim by distance above drew nothing from the
        // stage's generator.
        var mirror = new GVar(0);
        var expected = new List<IObj>(units);
        // Random trimming removes one drawn index at a time until the limit is reached: from 5,
        // then 4, then 3 units. The survivors keep their order.
        expected.RemoveAt(mirror.NextInt(5));
        expected.RemoveAt(mirror.NextInt(4));
        expected.RemoveAt(mirror.NextInt(3));
        TargetAlg.TrimTargets(self, list, 2, true);
        Assert.Equal(expected, list);
    }

    [Fact]
    public void Trimming_keeps_units_at_equal_distance_in_their_order()
    {
        // Eighteen units exactly 5 m away (3-4-5 triangles), more than a short list's sort would see.
        var equal = new List<IObj>();
        var id = 10;
        foreach (var (u, v) in new[] { (3f, 4f), (4f, 3f), (-3f, 4f), (4f, -3f), (-3f, -4f), (-4f, 3f) })
        {
            equal.Add(battle.Unit<Role>(id++, 3, new Vector(u, 0, v)));
            equal.Add(battle.Unit<Role>(id++, 3, new Vector(u, v, 0)));
            equal.Add(battle.Unit<Role>(id++, 3, new Vector(0, u, v)));
        }
        var near = battle.Unit<Role>(id++, 3, new Vector(0, 0, 1));
        var far = battle.Unit<Role>(id, 3, new Vector(0, 0, 7));
        var list = new List<IObj>(equal);
        list.Insert(7, far);
        // Inserted after the far unit, which moves from index 7 to 8. Both sit among the equal
        // ones, so the sort has to move them without disturbing the rest.
        list.Insert(3, near);
        TargetAlg.TrimTargets(self, list, 19, false);
        // Of 20 units only the far one is dropped. The near one goes last because the farthest
        // come first.
        Assert.Equal([.. equal, near], list);
    }

    [Fact]
    public void Area_searches_stop_only_at_full_blocks()
    {
        var units = Enemies(4, 8);
        // This block lies between the units at 4 and 8 m, but its level of 5 is not a full block,
        // so both are still found.
        battle.stage.AddBlock(new BlockObj(new Vector(0, 0, 6), new Vector(4, 2, 1), Vector.forward, 5));
        var list = TargetAlg.GetPool();
        TargetAlg.GetUnitsNearGrid(self, TARSet.HARM, Vector.zero, 10, list);
        Assert.Equal([units[0], units[1]], list);
        list.Clear();
        // With a full block in the same place, the unit at 8 m behind it is no longer found.
        battle.stage.AddBlock(new BlockObj(new Vector(0, 0, 6), new Vector(4, 2, 1), Vector.forward, CVar.FULL_BLOCK));
        TargetAlg.GetUnitsNearGrid(self, TARSet.HARM, Vector.zero, 10, list);
        Assert.Equal([units[0]], list);
        list.Clear();
        TargetAlg.GetUnitsInRect(self, TARSet.HARM, new Vector(0, 0, 4), new Vector(0, 0, 3), 2, 1, list);
        Assert.Equal([units[0]], list);
        TargetAlg.ReleasePool(list);
    }

    [Fact]
    public void Nearby_units_are_those_of_exactly_the_camp()
    {
        var units = Enemies(4, 5);
        var friend = battle.Unit<Role>(20, 2, new Vector(1, 0, 4));
        battle.Step();
        var list = TargetAlg.GetPool();
        // The camp is the first 3 and the radius the second. The friend is also 1 m from the
        // centre unit but is left out by its camp; the last argument decides whether the centre
        // unit itself is listed.
        TargetAlg.GetUnitsNearby(self, units[0], 3, 3, list, false);
        Assert.Equal([units[1]], list);
        list.Clear();
        TargetAlg.GetUnitsNearby(self, units[0], 3, 3, list, true);
        Assert.Equal([units[0], units[1]], list);
        list.Clear();
        // Camp 0 is matched literally and does not stand for every camp.
        TargetAlg.GetUnitsNearby(self, units[0], 0, 3, list, true);
        Assert.Empty(list);
        TargetAlg.ReleasePool(list);
        Assert.Same(units[1], TargetAlg.GetAnotherTarget(self, units[0], 3, 3));
        Assert.Same(friend, TargetAlg.GetAnotherTarget(self, units[0], 2, 3));
    }

    /// <summary>
    /// Uses one target set for both the skill and its area. Lengths among the parameters are in
    /// thousandths of a metre and angles in whole degrees.
    /// </summary>
    private static CFG_Skill Skill(TARType kind, RangeType range, int tarSet, params int[] parameters) => new(77, "s", ACTType.SKILL,
        0, new CFG_Action.FormAct { maxRange = 10 }, new CFG_Skill.FormSkill { SubIds = [], acts = [] },
        new CFG_Skill.FormTarget { tarSet = tarSet, tarType = kind, Target = new CFG_Target(range, tarSet, 0, TARFilter.Nearest, parameters) },
        null);

    [Fact]
    public void Hit_areas_follow_the_range_kind()
    {
        var target = new LocateObj(new Vector(0, 0, 4), battle.stage);
        Assert.Equal(ShapeType.Circle, TargetAlg.GetHitArea(self, target, Skill(TARType.Ground, RangeType.Circle, 4, 2000).Target).type);
        Assert.Equal(ShapeType.None, TargetAlg.GetHitArea(self, target, Skill(TARType.Ground, RangeType.Single, 4).Target).type);
        Assert.Equal(ShapeType.None, TargetAlg.GetHitArea(self, target, Skill(TARType.Ground, RangeType.SectorAnnulus, 4, 1, 2).Target).type);
        var ring = TargetAlg.GetHitArea(self, target, Skill(TARType.Ground, RangeType.Annulus, 4, 1000, 3000).Target);
        Assert.Equal((1f, 3f), (ring.innerCircle.Radius, ring.circle.Radius));

        // A direction's box starts at the direction's start point and runs along it.
        var line = new DirectionalTar(new Vector(0, 0, 1), new Vector(0, 0, 9), battle.stage);
        var box = TargetAlg.GetHitArea(self, line, Skill(TARType.Direction, RangeType.Rectangle, 4, 6000, 2000).Target);
        // The box is 6 m long and 2 m wide, covering z 1 to 7 and x -1 to 1. The two points after
        // this one lie just before its start and just past its end.
        Assert.True(box.Contains(new Vector(0.9f, 0, 6.9f)));
        Assert.False(box.Contains(new Vector(0, 0, 0.9f)));
        Assert.False(box.Contains(new Vector(0, 0, 7.1f)));

        var sector = TargetAlg.GetHitArea(self, target, Skill(TARType.Ground, RangeType.Sector, 4, 3000, 60).Target);
        // The sector has its tip at the target, z 4, and opens away from the player for 3 m. So
        // 6.5 is inside, while 3.5 lies behind the tip.
        Assert.True(sector.Contains(new Vector(0, 0, 6.5f)));
        Assert.False(sector.Contains(new Vector(0, 0, 3.5f)));
    }

    [Theory]
    [InlineData(2000, 0, 0, 0f, 3f, 0f, 1f)]
    [InlineData(0, 1000, 0, 1f, 1f, 0f, 1f)]
    [InlineData(0, -1000, 0, -1f, 1f, 0f, 1f)]
    [InlineData(0, 0, 90, 0f, 1f, 1f, 0f)]
    [InlineData(2000, 1000, 90, 1f, 3f, 1f, 0f)]
    public void Areas_are_pushed_by_far_shifted_right_by_offset_then_turned_by_rot(int far, int offset, int rot,
        float cx, float cz, float dx, float dz)
    {
        var line = new DirectionalTar(new Vector(0, 0, 1), new Vector(0, 0, 9), battle.stage);
        // The parameters after the radius and an unused zero are rot, far and offset. In the last
        // row the centre moves from (0, 1) to (1, 3) along the unturned facing; turning first
        // would have put it at (2, 0).
        var settings = new CFG_Target(RangeType.Circle, 4, 0, TARFilter.Nearest, [1000, 0, rot, far, offset]);

        TargetAlg.CalcCenterAndDirection(self, line, settings, out var center, out var direction);

        // Facing +z, the right hand is +x, and a positive turn carries +z toward +x.
        Assert.Equal(cx, center.x, 5);
        Assert.Equal(cz, center.z, 5);
        Assert.Equal(dx, direction.x, 5);
        Assert.Equal(dz, direction.z, 5);
    }

    [Fact]
    public void Without_an_area_the_single_unit_is_the_target_or_self()
    {
        var enemy = Enemies(3)[0];
        var single = Skill(TARType.Unit, RangeType.Single, TARSet.HARM).Target;
        var list = TargetAlg.GetPool();
        // A bare location is not a unit, so with the default, empty shape there is nothing to add.
        TargetAlg.GetTargetsInShape(self, new LocateObj(Vector.zero, battle.stage), single, default, list);
        Assert.Empty(list);
        TargetAlg.GetTargetsInShape(self, enemy, single, default, list);
        Assert.Equal([enemy], list);
        list.Clear();
        // With the SELF set the acting unit is listed, whatever target was passed in.
        TargetAlg.GetTargetsInShape(self, enemy, Skill(TARType.Unit, RangeType.Single, TARSet.SELF).Target, default, list);
        Assert.Equal([self], list);
        TargetAlg.ReleasePool(list);
    }

    [Fact]
    public void A_unit_skill_that_hits_one_unit_gives_that_unit_and_a_ground_skill_a_group()
    {
        var enemy = Enemies(3)[0];
        Assert.Same(enemy, TargetAlg.GetUnitTargets(self, enemy, Skill(TARType.Unit, RangeType.Single, TARSet.HARM)));
        var point = new LocateObj(new Vector(0, 0, 30), battle.stage);
        // A unit skill given a mere point hands the point back unchanged, without building a
        // group.
        Assert.Same(point, TargetAlg.GetUnitTargets(self, point, Skill(TARType.Unit, RangeType.Circle, TARSet.HARM, 1000)));
        var group = Assert.IsType<TargetGroup>(TargetAlg.GetUnitTargets(self, point, Skill(TARType.Ground, RangeType.Circle, TARSet.HARM, 1000)));
        // A ground skill gives an empty group, not null: the enemy at 3 m is far outside the 1 m
        // circle around z 30.
        Assert.Equal(0, group.Count);
        group.Dispose();
        var hit = Assert.IsType<TargetGroup>(TargetAlg.GetUnitTargets(self, enemy, Skill(TARType.Ground, RangeType.Circle, TARSet.HARM, 1000)));
        Assert.Equal([enemy], hit.ToList());
        Assert.Equal("[POS:(0, 0, 3), OBJS:1]", hit.ToString());
        hit.Dispose();
    }

    [Fact]
    public void Searches_allocate_nothing_but_pooled_lists()
    {
        Enemies(3, 1, 5, 2, 4);
        var found = 0;
        void Search()
        {
            for (var filter = TARFilter.Nearest; filter <= TARFilter.RandomTarget; filter++)
                found += TargetAlg.FindSuitableTarget(self, filter, TARSet.HARM, 4.5f) != null ? 1 : 0;
            var list = TargetAlg.GetPool();
            TargetAlg.GetUnitsNearGrid(self, TARSet.HARM, Vector.zero, 10, list);
            TargetAlg.TrimTargets(self, list, 2, false);
            TargetAlg.TrimTargets(self, list, 1, true);
            found += list.Count;
            TargetAlg.ReleasePool(list);
        }
        // The first run fills the pools and any other state created once, so the second measures
        // only what a repeated search allocates.
        Search();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Search();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each run finds a unit for all seven filters and keeps one in the trimmed list: 2 x 8 =
        // 16. This guards against a search that allocates nothing because it finds nothing.
        Assert.Equal(16, found);
    }

    [Fact]
    public void A_group_hands_its_list_back_once()
    {
        var list = TargetAlg.GetPool();
        list.Add(self);
        var group = new TargetGroup(list, Vector.zero, battle.stage);
        var before = ListPool<IObj>.info;
        group.Dispose();
        var after = ListPool<IObj>.info;
        // A second return would put the same list in the pool twice and let two users share it, so
        // the pool's counters must not move again.
        group.Dispose();
        Assert.NotEqual(before, after);
        Assert.Equal(after, ListPool<IObj>.info);
        Assert.Empty(list);
    }
}
