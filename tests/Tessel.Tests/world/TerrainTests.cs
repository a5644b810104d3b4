/*
 * Checks two terrain features of the stage: blocks that stop a line of fire, and reed beds that
 * hide units or are hit by areas. Blocks are added directly or registered by a unit with a block
 * level, and Raycast looks for the one that stops a line. Reed beds are polygons on the ground,
 * queried in whole-metre cells.
 */
using System.Collections.Generic;
using OstraEngine;
using World;
using Vec2 = System.Numerics.Vector2;

namespace Tessel.Tests.World;

/// <summary>Blocks in the line of fire and reed beds.</summary>
[Collection(BattleCollection.NAME)]
public class TerrainTests
{
    private readonly Battle battle = new();

    [Fact]
    public void The_nearest_block_across_the_line_is_hit_just_before_its_edge()
    {
        var target = battle.Unit<Role>(7, 3, new Vector(0, 0, 10));
        var far = new BlockObj(new Vector(0, 0, 7), new Vector(4, 2, 1), Vector.forward, 5);
        var near = new BlockObj(new Vector(0, 0, 4), new Vector(4, 2, 1), Vector.forward, 5);
        var low = new BlockObj(new Vector(0, 0, 2), new Vector(4, 2, 1), Vector.forward, 1);
        var around = new BlockObj(new Vector(0, 0, 5), new Vector(30, 2, 30), Vector.forward, 9);
        // The far block is added before the near one, so the result cannot come from insertion
        // order. The low block is closest but its level 1 is below the 2 asked for, and the large
        // one encloses both ends of the line, so its edge is never crossed.
        foreach (var block in new[] { far, near, low, around })
            battle.stage.AddBlock(block);

        var hit = battle.stage.Raycast(Vector.zero, target, 2, out var point);

        // The near block's face is at z 3.5, tested 0.01 inside at 3.51; the hit point moves 0.01 back toward the source.
        Assert.Same(near, hit);
        Assert.Equal(3.5f, point.z, 4);
    }

    [Fact]
    public void A_line_of_no_length_or_to_a_block_itself_is_not_blocked()
    {
        var wall = battle.Unit<Role>(7, 3, new Vector(0, 0, 5));
        // Set before the step, so the unit is registered as a block when it joins.
        wall.blockLevel = 5;
        battle.Step();
        Assert.Same(wall, Assert.Single(battle.stage.blocks));

        // Source and target coincide, and without a hit the point comes back as zero, not as the
        // source.
        Assert.Null(battle.stage.Raycast(wall.coord, wall, 1, out var point));
        Assert.Equal(Vector.zero, point);
        // The wall is the only block and also the target, so it does not shield itself.
        Assert.Null(battle.stage.Raycast(Vector.zero, wall, 1, out _));
    }

    /// <summary>
    /// The corners run around the square in order; the second component of each is the z
    /// coordinate.
    /// </summary>
    private static Polygon2 Square(float x0, float z0, float x1, float z1) =>
        new(new[] { new Vec2(x0, z0), new Vec2(x1, z0), new Vec2(x1, z1), new Vec2(x0, z1) });

    [Fact]
    public void A_reed_bed_holds_a_unit_by_its_pivot_rounded_to_whole_metres()
    {
        battle.stage.AddReedbed(40, Square(0, 8, 3, 10));
        // Rounds to (3, 8), a corner of the bed, so the border counts as inside. Below, x 3.5
        // rounds to 4 and falls outside.
        var role = battle.Unit<Role>(1, 2, new Vector(3.49f, 0, 7.5f));
        Assert.True(battle.stage.InsideReedbed(role));

        role.pos = new Vector(3.5f, 0, 7.5f);
        Assert.False(battle.stage.InsideReedbed(role));
    }

    [Fact]
    public void An_area_over_a_reed_bed_hits_its_cells_inside_the_map()
    {
        // Leaves only the cells x 0 and 1, while the bed runs from -1 to 3, so it extends past the
        // map on both sides.
        Map.size = new Vector(2, 0, 100);
        battle.stage.AddReedbed(40, Square(-1, 0, 3, 2));
        var hits = new List<IObj>();

        battle.stage.HitReedbed(new Shape2D(new Vector(1, 0, 1), 10), hits);

        var reed = Assert.IsType<ReedHit>(Assert.Single(hits));
        // The 10 m circle covers the whole bed, so the map alone limits x. In z the bed from 0 to
        // 2 gives the cells 0 and 1. One ReedHit gathers them, in order of x and then z.
        Assert.Equal(new[] { new Vector(0, 0, 0), new Vector(0, 0, 1), new Vector(1, 0, 0), new Vector(1, 0, 1) }, reed.hitGrids);
    }
}
