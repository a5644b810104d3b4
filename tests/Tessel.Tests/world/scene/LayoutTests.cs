/*
 * Checks how a stage layout turns its edited records into other forms: JSON text, blocks of a
 * running stage, exit tests and navigation sources. Layout makes a StageEdit with a template
 * number and a start point, and the tests fill its lists by hand before calling the conversion.
 * Template 0 acts as the shared layout, whose records are added to those of other templates. Lists
 * have to be filled before the first use, since exit shapes are kept once built.
 */
using OstraEngine;
using Tessel.Json;
using World;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>Stage layouts: their records' JSON, the shared layout's offset, the stage blocks and the exit areas.</summary>
public class LayoutTests : ClientTest
{
    private static StageEdit Layout(int template, Vector3 start)
    {
        var obj = new SceneObject("layout " + template);
        // Inactive until the template number and start are set, because the shared layout is
        // recognised by its number once the object becomes active.
        obj.SetActive(false);
        var edit = obj.AddComponent<StageEdit>();
        edit.templateId = template;
        var anchor = new SceneObject("start");
        anchor.Transform.Position = start;
        edit.start = anchor.Transform;
        obj.SetActive(true);
        return edit;
    }

    [Fact]
    public void Records_write_millimetres_without_rounding_and_their_own_keys()
    {
        Assert.Equal("""{"x":12500,"y":3000}""", StageEdit.Vector2Json(new Vector2(12.5f, 3f)).ToJSONString());
        // 0.0004 becomes 0.4 and not 0: fractions of a millimetre are kept.
        Assert.Equal("""{"x":0.4,"y":1000}""", StageEdit.Vector2Json(new Vector2(0.0004f, 1f)).ToJSONString());
        // 1.1 has no exact binary form, yet it must be written as 1100 without stray digits.
        Assert.Equal("""{"x":1100,"y":-2.5}""", StageEdit.Vector2Json(new Vector2(1.1f, -0.0025f)).ToJSONString());

        var npc = new StageEdit.Npc { coord = new Vector2(4f, 6f), angle = 90, id = 7 }.ToJsonObj();
        // An npc's position goes under the key "start", although its field is called coord.
        Assert.Equal("""{"start":{"x":4000,"y":6000},"angle":90,"id":7}""", npc.ToJSONString());

        var sight = new StageEdit.Box(new Vector2(1f, 2f), new Vector2(3f, 4f), BlockLevel.SIGHT).ToJsonObj().ToJSONString();
        var plain = new StageEdit.Box(new Vector2(1f, 2f), new Vector2(3f, 4f), BlockLevel.Block).ToJsonObj().ToJSONString();
        // The block level isn't part of the JSON, so two boxes that differ only in level give the
        // same text.
        Assert.Equal(plain, sight);

        var spawner = new StageEdit.Spwaner
        {
            source = new StageEdit.Area(new Vector2(1f, 1f), new Vector2(2f, 0f)),
            destina = new StageEdit.Area(new Vector2(5f, 5f), new Vector2(1f, 1f)),
            id = 3,
            nInit = 2,
            nMin = 1,
        }.ToJsonObj();
        Assert.Equal("""{"source":{"coord":{"x":1000,"y":1000},"param":{"x":2000,"y":0}},"destina":{"coord":{"x":5000,"y":5000},"param":{"x":1000,"y":1000}},"id":3,"nInit":2,"nMin":1}""",
            spawner.ToJSONString());
        // The mode is written as its number, 1 for Inverse and 0 for Loopback, and an empty path
        // still writes its points as an empty list.
        Assert.Equal("""{"id":1,"mode":1,"points":[]}""", new StageEdit.PatrolPath { id = 1, mode = PathMode.Inverse, points = [] }.ToJsonObj().ToJSONString());
        Assert.Equal("""{"id":2,"mode":0,"points":[{"x":1000,"y":2000},{"x":-500,"y":0}]}""",
            new StageEdit.PatrolPath { id = 2, mode = PathMode.Loopback, points = [new(1f, 2f), new(-0.5f, 0f)] }.ToJsonObj().ToJSONString());
        Assert.Equal("""{"start":{"x":2000,"y":3000},"end":{"x":6000,"y":3000}}""",
            new StageEdit.Wall(new Vector2(2f, 3f), new Vector2(6f, 3f), BlockLevel.MAX).ToJsonObj().ToJSONString());
        var entrance = new StageEdit.Entrance { coord = new Vector2(1f, 2f), param = new Vector2(3f, 0f), angle = 45 };
        Assert.Equal("""{"coord":{"x":1000,"y":2000},"param":{"x":3000,"y":0},"angle":45}""", entrance.ToJsonObj().ToJSONString());
        // Handled as an Area, the entrance writes only coord and param; the angle is left out.
        StageEdit.Area area = entrance;
        Assert.Equal("""{"coord":{"x":1000,"y":2000},"param":{"x":3000,"y":0}}""", area.ToJsonObj().ToJSONString());
    }

    [Fact]
    public void The_shared_layout_completes_a_template_shifted_by_the_rounded_offset_of_their_starts()
    {
        // The offset is the shared start minus the own start, rounded on each axis with halves
        // going to the even number: 2.5 gives 2 and -3.5 gives -4. The shared box at (1, 1) thus
        // lands on (3, -3), and the wall's start at (2, -4).
        var shared = Layout(0, new Vector3(2.5f, 0f, -3.5f));
        shared.blocks.Add(new StageEdit.Box(new Vector2(1f, 1f), new Vector2(2f, 2f), BlockLevel.Block));
        shared.walls.Add(new StageEdit.Wall(new Vector2(0f, 0f), new Vector2(0f, 3f), BlockLevel.MAX));
        var own = Layout(12, Vector3.Zero);
        own.blocks.Add(new StageEdit.Box(new Vector2(5f, 5f), new Vector2(1f, 1f), BlockLevel.Melee));

        Assert.Same(shared, StageEdit.Shared);
        var blocks = own.ForEachBlock().ToList();
        // A template's own blocks come first and the shared ones follow.
        Assert.Equal(new Vector2(5f, 5f), blocks[0].start);
        Assert.Equal(new Vector2(3f, -3f), blocks[1].start);
        Assert.Equal(new Vector2(2f, -4f), own.ForEachWall().Single().start);
        // The shared layout lists its block once; it doesn't complete itself.
        Assert.Single(shared.ForEachBlock());
        Assert.Equal("[Stage#12]", own.ToString());
    }

    [Fact]
    public void Init_turns_boxes_and_walls_into_stage_blocks_with_the_half_cell_shift()
    {
        var edit = Layout(3, Vector3.Zero);
        edit.blocks.Add(new StageEdit.Box(new Vector2(0f, 0f), new Vector2(1f, 1f), BlockLevel.Obstacle));
        edit.walls.Add(new StageEdit.Wall(new Vector2(2f, 3f), new Vector2(6f, 3f), BlockLevel.Obstacle));
        edit.walls.Add(new StageEdit.Wall(new Vector2(2f, 7f), new Vector2(2f, 3f), BlockLevel.MAX));
        edit.walls.Add(new StageEdit.Wall(new Vector2(0f, 4f), new Vector2(2f, 1f), BlockLevel.MAX));
        var stage = new Stage { localMode = true };

        edit.Init(stage);

        var b = stage.blocks.Cast<BlockObj>().ToList();
        // A block's point is its middle minus half a cell: the unit box from (0, 0) has its middle
        // at (0.5, 0.5) and lands on 0. Its Obstacle level ends up as 0, while the wall with the
        // same level below ends up as -1.
        Assert.Equal((new Vector(0f, 0f, 0f), new Vector(1f, 0f, 1f), 0), (b[0].point, b[0].size, b[0].blockLevel));
        // The wall from (2, 3) to (6, 3) has its middle at (4, 3), which becomes (3.5, 2.5); its
        // size is its length along x, with no thickness.
        Assert.Equal((new Vector(3.5f, 0f, 2.5f), new Vector(4f, 0f, 0f), -1), (b[1].point, b[1].size, b[1].blockLevel));
        // This wall runs from y 7 down to 3, yet its size is a positive 4.
        Assert.Equal((new Vector(1.5f, 0f, 4.5f), new Vector(0f, 0f, 4f)), (b[2].point, b[2].size));
        // A slanted wall running down in y keeps a positive depth.
        Assert.Equal(new Vector(2f, 0f, 3f), b[3].size);
    }

    /// <summary>
    /// A second parameter of zero or less makes a circle with the first as radius, so 2.9 is inside
    /// 3 and 3.1 is not. Otherwise the two are full side lengths: 4 by 2 reaches 2 and 1 from the
    /// middle, so (1.9, 0.9) is inside and 1.1 along z is not.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 2.9f, 0f, true)]
    [InlineData(3f, -1f, 0f, 3.1f, false)]
    [InlineData(4f, 2f, 1.9f, 0.9f, true)]
    [InlineData(4f, 2f, 0f, 1.1f, false)]
    public void Exits_are_circles_or_boxes_around_their_point(float px, float py, float dx, float dz, bool inside)
    {
        var edit = Layout(4, Vector3.Zero);
        edit.exits.Add(new StageEdit.Area(new Vector2(10f, 10f), new Vector2(px, py)));

        Assert.Equal(inside, edit.IsInExit(new Vector(10f + dx, 0f, 10f + dz)));
    }

    [Fact]
    public void A_layout_read_from_content_finds_its_exits()
    {
        WriteBuiltin("Layout.json", """
            { "name": "Layout", "children": [ { "name": "Start" } ],
              "components": [ { "type": "World.View.StageEdit", "fields": { "m_TemplateId": 1, "m_Start": { "ref": "Start" },
                "m_Size": [60, 60], "m_Exits": [ { "coord": [54, 54], "param": [3, 0] } ] } } ] }
            """);
        var edit = EngineObject.Instantiate(Resources.Load<SceneObject>("Layout")!).GetComponent<StageEdit>()!;

        // This point is about 1.1 from the exit at (54, 54), within its radius of 3; the next one
        // is about 5.7 away.
        Assert.True(edit.IsInExit(new Vector(53.2f, 0f, 53.2f)));
        Assert.False(edit.IsInExit(new Vector(50f, 0f, 50f)));
    }

    [Fact]
    public void Exit_shapes_are_built_once()
    {
        var edit = Layout(5, Vector3.Zero);
        // This first query already builds the shapes, from an empty list. The circle added next
        // would contain the point, but it is no longer read, so exits must be complete before
        // anyone asks.
        Assert.False(edit.IsInExit(new Vector(1f, 0f, 1f)));

        edit.exits.Add(new StageEdit.Area(new Vector2(1f, 1f), new Vector2(5f, 0f)));

        Assert.False(edit.IsInExit(new Vector(1f, 0f, 1f)));
    }

    [Fact]
    public void Modifier_boxes_skip_obstacle_boxes_and_widen_walls()
    {
        var edit = Layout(6, Vector3.Zero);
        edit.blocks.Add(new StageEdit.Box(new Vector2(2f, 3f), new Vector2(4f, 1f), BlockLevel.Obstacle));
        edit.blocks.Add(new StageEdit.Box(new Vector2(2f, 3f), new Vector2(4f, 1f), BlockLevel.Block));
        edit.walls.Add(new StageEdit.Wall(new Vector2(0f, 0f), new Vector2(0f, 5f), BlockLevel.Obstacle));
        var sources = new List<NavMeshBuildSource>();

        edit.GenNavMeshBuildSources(sources);

        // Three records give two sources, because the Obstacle box is left out while the Obstacle
        // wall is kept.
        Assert.Equal(2, sources.Count);
        Assert.Equal((1, new Vector3(4f, 5f, 1f)), (sources[0].Area, sources[0].Size));
        // The source sits at the true middle, (2 + 4 / 2, 3 + 1 / 2), without the half-cell shift
        // that stage blocks get.
        Assert.Equal(new Vector3(4f, 0f, 3.5f), sources[0].Transform.GetPosition());
        // The wall is widened by 0.3 on every side: no thickness becomes 0.6 and the length of 5
        // becomes 5.6.
        Assert.Equal((31, new Vector3(0.6f, 5f, 5.6f)), (sources[1].Area, sources[1].Size));
        Assert.Equal(new Vector3(0f, 0f, 2.5f), sources[1].Transform.GetPosition());
    }
}
