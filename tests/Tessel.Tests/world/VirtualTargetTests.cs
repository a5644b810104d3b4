/*
 * Checks targets that are not real units: points, directions, reed hits, preset lists and the
 * target held by a skill. The later tests put a caster in a Battle, give it the skill built by
 * Charged and call UpdateTarget. They record the stage's onTargetUpdate events to tell a replaced
 * target from one that was kept or moved quietly.
 */
using World;

namespace Tessel.Tests.World;

[Collection(BattleCollection.NAME)]
public class VirtualTargetTests
{
    private readonly Battle battle = new();

    [Fact]
    public void Virtual_targets_of_one_class_at_one_place_are_equal()
    {
        var stage = battle.stage;
        var a = new LocateObj(new Vector(1, 0, 2), stage);
        var b = new LocateObj(new Vector(1, 0, 2), stage);
        var nil = new NullTarget(new Vector(1, 0, 2), stage);
        // The operator compares class and position, so two separate instances are equal here.
        Assert.True(a == b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.False(a == nil);
        Assert.False(a.Equals(nil));
        // The operator must cope with null on either side.
        Assert.True((VirtualObj?)null == null);
        Assert.False(a == null);
        // Equality reads the current position, so moving one of two equal targets makes them
        // differ.
        b.pos = new Vector(1, 0, 3);
        Assert.False(a == b);
        Assert.Equal((0, -1), (a.id, nil.id));
        // A point counts as alive and not null even with id 0, yet cannot be selected, not even by
        // itself.
        Assert.Equal((0, true, false, false), (a.camp, a.IsAlive(true), a.IsNull(), a.IsSelectable(a)));
        Assert.Equal("[NIL:(1, 0, 2)]", nil.ToString());
    }

    [Fact]
    public void A_direction_starts_at_its_coordinate_and_ends_at_its_position()
    {
        var line = new DirectionalTar(Vector.zero, new Vector(0, 0, 5), battle.stage);
        Assert.Equal((Vector.zero, new Vector(0, 0, 5)), (line.coord, line.pos));
        // Setting the position moves the end of the line and leaves its start in place.
        line.pos = new Vector(3, 0, 0);
        Assert.Equal((Vector.zero, new Vector(3, 0, 0)), (line.coord, line.pos));
        Assert.Equal("[D:(0, 0, 0)->(3, 0, 0)]", line.ToString());
    }

    [Fact]
    public void A_reed_hit_keeps_its_own_copy_of_the_cells()
    {
        var cells = new List<Vector> { new(1, 0, 1) };
        var hit = new ReedHit(battle.stage, new Reedbed(42), cells);
        // Changes the caller's list after construction; the hit must still hold one cell.
        cells.Add(new Vector(2, 0, 2));
        Assert.Single(hit.hitGrids);
        Assert.Equal(42, hit.id);
        // The reedbed was not put on the stage: the hit keeps its id 42 while the object itself
        // reads as null.
        Assert.Null(hit.reedbed);
    }

    [Fact]
    public void A_preset_list_gives_each_sub_skill_its_entry()
    {
        var first = new LocateObj(Vector.zero, battle.stage);
        var second = new LocateObj(Vector.one, battle.stage);
        var list = TargetAlg.GetPool();
        list.AddRange([first, second]);
        using var preset = new PresetTargetList(list, Vector.zero, battle.stage);
        Assert.Same(second, preset[1]);
    }

    /// <summary>
    /// Builds a skill that looks for the nearest hostile unit within 5. The flag decides what
    /// happens when none is found: a point ahead of the caster if true, no target if false.
    /// </summary>
    private CFG_Skill Charged(bool allowNullTar) => new(80, "charge", ACTType.SKILL, 0,
        new CFG_Action.FormAct { oper = ACTOper.Charged, maxRange = 5 }, new CFG_Skill.FormSkill { SubIds = [], acts = [] },
        new CFG_Skill.FormTarget
        {
            allowNullTar = allowNullTar,
            tarSet = TARSet.HARM,
            tarType = TARType.Unit,
            Target = new CFG_Target(RangeType.Single, TARSet.HARM, 1, TARFilter.Nearest, [0]),
        }, null);

    [Fact]
    public void A_skill_target_without_a_target_stands_for_its_caster()
    {
        var caster = battle.Unit<Player>(1, 2, new Vector(2, 0, 2));
        var target = new SkillTarget(caster, Charged(false), null);
        // Id, position and pivot come from the caster, but the camp is 0 and not the caster's 2.
        Assert.Equal((1, caster.pos, caster.coord, 0), (target.id, target.pos, target.coord, target.camp));
        Assert.Equal((true, false, true), (target.IsAlive(false), target.IsNull(), target.IsSelectable(caster)));
        Assert.Equal("SKT[]", target.ToString());
    }

    [Fact]
    public void A_lost_target_gives_way_to_a_new_one_or_a_point_straight_ahead()
    {
        var updates = new List<IObj?>();
        battle.stage.onTargetUpdate += (o, t) => updates.Add(t);
        var caster = battle.Unit<Player>(1, 2, Vector.zero);
        var enemy = battle.Unit<Role>(2, 3, new Vector(0, 0, 4));
        battle.Step();
        var target = new SkillTarget(caster, Charged(true), enemy);
        target.UpdateTarget();
        // The enemy stands at 4, inside the range of 5, so it is kept and no event is raised.
        Assert.Empty(updates);

        // At 9 the enemy is out of range and nobody else is near, so the target becomes a point 5
        // ahead of the caster.
        enemy.WarpAt(new Vector(0, 0, 9));
        target.UpdateTarget();
        var ahead = Assert.IsType<NullTarget>(Assert.Single(updates));
        Assert.Equal(new Vector(0, 0, 5), ahead.pos);
        target.UpdateTarget();   // the caster has not moved: the new point equals the old one
        Assert.Single(updates);

        // A unit that comes into range replaces the point, so holding a point does not end the
        // search.
        var near = battle.Unit<Role>(3, 3, new Vector(0, 0, 3));
        battle.Step();
        target.UpdateTarget();
        Assert.Same(near, updates[^1]);
        Assert.Same(near, target.target);
    }

    [Fact]
    public void A_held_point_moves_ahead_silently_or_is_dropped()
    {
        var updates = new List<IObj?>();
        battle.stage.onTargetUpdate += (o, t) => updates.Add(t);
        var caster = battle.Unit<Player>(1, 2, Vector.zero);
        battle.Step();
        var point = new LocateObj(new Vector(7, 0, 7), battle.stage);
        var target = new SkillTarget(caster, Charged(true), point);
        target.UpdateTarget();
        Assert.Empty(updates);
        // The point given by the caller is itself moved from (7, 0, 7) to the end of the range.
        // The target object stays the same, hence no event.
        Assert.Equal(new Vector(0, 0, 5), point.pos);

        var strict = new SkillTarget(caster, Charged(false), new LocateObj(new Vector(7, 0, 7), battle.stage));
        strict.UpdateTarget();
        // The list was still empty before this update, so the single null entry comes from the
        // strict skill dropping its point.
        Assert.Null(Assert.Single(updates));
        Assert.Null(strict.target);
    }
}
