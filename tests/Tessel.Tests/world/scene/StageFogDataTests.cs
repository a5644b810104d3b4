/*
 * Checks how a stage's blocks become sight marks on a grid of stage cells, and how IsObstacle
 * reads them in fine cells. The tests add blocks to the stage first and then call Data, which
 * builds the marks; later changes go through BlockChanged. Stage cells are centred on whole
 * coordinates, so cell 3 runs from 2.5 to 3.5.
 */
using OstraEngine;
using World;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>The stage's sight blocks as the fog sees them, in fine cells with zoom 2 and a margin of 5.</summary>
public class StageFogDataTests : ClientTest
{
    private const int Zoom = 2;
    private const int Extend = 5;

    private readonly Stage stage = new() { localMode = true };

    /// <summary>
    /// The zoom and margin are set before Init, which reads the blocks already on the stage into a
    /// 10 by 10 grid.
    /// </summary>
    private StageFOWData Data()
    {
        var data = new SceneObject("camera").AddComponent<StageFOWData>();
        data.SetFogGrid(Zoom, Extend);
        data.Init(stage, 10f, 10f);
        return data;
    }

    // The fine cell of a stage cell.
    private static int F(int cell) => (cell + Extend) * Zoom;

    /// <summary>
    /// Takes the centre and the full size; a size of 0 on one axis gives a thin wall that marks
    /// cell edges instead of filling cells.
    /// </summary>
    private static BlockObj Wall(float x, float z, float sx, float sz) =>
        new(new Vector(x, 0f, z), new Vector(sx, 0f, sz), Vector.forward, CVar.FULL_BLOCK);

    [Fact]
    public void A_thin_wall_hides_the_far_cell_only_from_its_own_side()
    {
        // A wall along z between the columns 3 and 4.
        stage.AddBlock(Wall(3.5f, 5f, 0f, 2f));
        var data = Data();

        Assert.Equal(StageFOWData.EDGE_R, data[3, 5]);
        Assert.Equal(StageFOWData.EDGE_L, data[4, 5]);
        // The first pair is the cell looked at, the second the eye: cell 4 is hidden from column 1
        // but open from column 7.
        Assert.True(data.IsObstacle(F(4), F(5), F(1), F(5)));
        Assert.False(data.IsObstacle(F(4), F(5), F(7), F(5)));
        Assert.True(data.IsObstacle(F(3), F(5), F(7), F(5)));
        Assert.False(data.IsObstacle(F(3), F(5), F(1), F(5)));
    }

    [Fact]
    public void A_wall_three_units_long_marks_three_columns_once_each()
    {
        stage.AddBlock(Wall(5f, 3.5f, 3f, 0f));
        var data = Data();

        // The wall runs from x 3.5 to 6.5 on the border of rows 3 and 4, so it covers columns 4, 5
        // and 6. Despite its name, rows holds those columns.
        var rows = Enumerable.Range(0, 10).Where(x => data[x, 3] == StageFOWData.EDGE_D).ToArray();
        Assert.Equal([4, 5, 6], rows);
        Assert.All(rows, x => Assert.Equal(StageFOWData.EDGE_U, data[x, 4]));
    }

    [Fact]
    public void Solid_volumes_fill_their_cells_and_one_less_than_a_unit_across_marks_nothing()
    {
        // Spans 1 to 3 on both axes and fills cells 1 and 2; cell 3 stays open.
        stage.AddBlock(Wall(2f, 2f, 2f, 2f));
        stage.AddBlock(Wall(7f, 7f, 0.5f, 2f));
        var data = Data();

        Assert.Equal(StageFOWData.SOLID, data[2, 2]);
        Assert.Equal(StageFOWData.SOLID, data[1, 1]);
        Assert.Equal(0, data[3, 3]);
        Assert.Equal(0, data[7, 7]);
        Assert.True(data.IsObstacle(F(2), F(2), F(8), F(8)));
        // Fine cells 14 and 15 both belong to stage cell 2, and a solid cell does not hide its own
        // inside.
        Assert.False(data.IsObstacle(F(2), F(2), F(2) + 1, F(2)));
    }

    [Fact]
    public void Clearing_a_door_reopens_its_cells_but_keeps_the_other_sight_blocks_there()
    {
        var pillar = Wall(4f, 4f, 2f, 2f);
        var door = Wall(4f, 4f, 1f, 1f);
        stage.AddBlock(pillar);
        stage.AddBlock(door);
        var low = new BlockObj(new Vector(4f, 0f, 4f), new Vector(2f, 0f, 2f), Vector.forward, 1);
        stage.AddBlock(low);
        var data = Data();

        // A block below level 99 clears its cells; the pillar and the door there stay marked.
        data.BlockChanged(low, 1);
        Assert.Equal(StageFOWData.SOLID, data[3, 3]);
        Assert.Equal(StageFOWData.SOLID, data[4, 4]);

        // The level drops before the call, so the door no longer counts when the cells are marked
        // again; the pillar still does.
        door.blockLevel = 0;
        data.BlockChanged(door, 0);
        Assert.Equal(StageFOWData.SOLID, data[3, 3]);

        pillar.blockLevel = 0;
        data.BlockChanged(pillar, 0);
        Assert.Equal(0, data[3, 3]);
        Assert.Equal(0, data[4, 4]);
    }

    [Fact]
    public void Cells_outside_the_grid_are_ignored_and_open()
    {
        var data = Data();

        // Columns -1 and 10 lie just outside 0 to 9, so both writes are dropped. As fine cells
        // they are 8 and 30, inside the margin, and can still be queried.
        data.SetCoord(-1, 0, 15);
        data.BitOrCoord(10, 3, 1);

        Assert.False(data.IsObstacle(F(-1), F(0), F(5), F(5)));
        Assert.False(data.IsObstacle(F(10), F(3), F(5), F(5)));
        Assert.Throws<NotImplementedException>(() => data.GenerateMapData(0, 0, 1, 1, 1));
    }
}
