/*
 * Drives GridBasedSceneManager with point objects (Spot), objects with a footprint (Box) and one
 * real XObject. The constructor's handlers write come-in and go-out notices to a shared list,
 * which tests clear after their setup so that only the step under test is heard. Most tests set
 * the view centre before adding objects, because visibility, and for volumes the cell itself,
 * depends on it. A column is the floor of x / 5, from 0 to 19.
 */
using World;
using World.Control;

namespace Tessel.Tests.World.Control;

/// <summary>The visibility grid of 100 x 100 m in cells of 5 m with a visible range of 15 m, as the controller makes it.</summary>
public sealed class GridTests
{
    private sealed class Spot : IGridBasedObj
    {
        public Vector coord { get; set; }
        public IGrid? Grid { get; set; }
        public string name = "";

        /// <summary>
        /// The handlers join the object into their text, so this name is what the expected events
        /// show.
        /// </summary>
        public override string ToString() => name;
    }

    private sealed class Box : IGridBasedObj, IVolume
    {
        public Vector coord { get; set; }
        public IGrid? Grid { get; set; }
        public Vector point => coord;
        public Vector forward { get; set; } = Vector.forward;
        public int vid => 0;
        public int blockLevel => 0;
        public Vector size { get; set; }
    }

    /// <summary>
    /// 100 / 5 gives 20 cells a side. The range of 15 m yields two rings around the centre cell,
    /// hence 5 x 5 cells.
    /// </summary>
    private readonly GridBasedSceneManager grid = new(100, 100, 5) { VisibleRange = 15 };
    private readonly List<string> events = new();

    public GridTests()
    {
        grid.OnObjComeIn += o => events.Add("in " + o);
        grid.OnObjGoOut += o => events.Add("out " + o);
    }

    /// <summary>
    /// Adding a spot raises its come-in event at once if its cell lies in the window.
    /// </summary>
    private Spot At(string name, float x, float z)
    {
        var spot = new Spot { name = name, coord = new Vector(x, 0, z) };
        grid.Add(spot);
        return spot;
    }

    /// <summary>
    /// The second component of the view centre is the world's z, not its height.
    /// </summary>
    private void Center(float x, float z) => grid.UpdateViewCenter(new OstraEngine.Vector2(x, z));

    [Fact]
    public void The_window_is_the_five_by_five_cells_around_the_centre_cell()
    {
        // The centre falls in column 10, so columns 8 to 12 are visible: 62 / 5 gives 12 and is
        // in, 67 / 5 gives 13 and is out.
        grid.InitViewCenter(new OstraEngine.Vector2(52, 52));
        var near = At("near", 62, 42);
        var far = At("far", 67, 52);
        Assert.True(grid.IsObjInside(near));
        Assert.False(grid.IsObjInside(far));
        Assert.Equal(["in near"], events);
        Assert.Equal(25, grid.visibleGrids.Count);
    }

    [Theory]
    [InlineData(-3f, 0)]
    [InlineData(130f, 19)]
    [InlineData(10f, 2)]
    [InlineData(9.99f, 1)]
    public void A_point_falls_into_the_cell_of_its_floor_clamped_to_the_map(float x, int column)
    {
        var spot = At("p", x, 50);
        Assert.Equal(column, spot.Grid!.X);
    }

    /// <summary>
    /// Half the larger side is 2. For a box at 11 seen from 22.5 the near edge is 13, column 2;
    /// seen from 7.5 it is 9, column 1.
    /// </summary>
    [Theory]
    // A 4 x 2 footprint counts from its edge nearest to the middle of the centre cell, by half its larger side.
    [InlineData(11f, 22.5f, 2)]
    [InlineData(11f, 7.5f, 1)]
    [InlineData(12.5f, 12.5f, 2)]
    public void A_volume_counts_from_its_edge_nearest_to_the_centre(float x, float centerX, int column)
    {
        // The centre has to be known before the box is added, since it decides which edge counts.
        grid.InitViewCenter(new OstraEngine.Vector2(centerX, 50));
        var box = new Box { coord = new Vector(x, 0, 50), size = new Vector(4, 0, 2) };
        grid.Add(box);
        Assert.Equal(column, box.Grid!.X);
    }

    [Fact]
    public void Moving_the_window_raises_come_in_and_go_out_and_re_cells_volumes_for_the_new_centre()
    {
        // Column 2 is the centre, so columns 0 to 4 are visible: left (column 0) starts inside,
        // right (column 5) outside.
        grid.InitViewCenter(new OstraEngine.Vector2(12.5f, 12.5f));
        var left = At("left", 2, 12);
        var right = At("right", 27, 12);
        var box = new Box { coord = new Vector(11, 0, 12), size = new Vector(4, 0, 2) };
        grid.Add(box);
        events.Clear();

        // 13 is still in column 2, so the window does not move.
        Center(13, 13);
        Assert.Empty(events);

        // The window now covers columns 1 to 5. Arrivals are reported before departures, and the
        // box in column 2 stays visible without an event.
        Center(17.5f, 12.5f);
        Assert.Equal(["in right", "out left"], events);
        Assert.Equal(2, box.Grid!.X);
        Center(27.5f, 12.5f);
        Assert.Equal(2, box.Grid!.X);
        Assert.False(grid.IsObjInside(left));
        Assert.True(grid.IsObjInside(right));
    }

    [Fact]
    public void The_same_centre_again_recomputes_without_events_and_removal_is_silent_but_dirty()
    {
        grid.InitViewCenter(new OstraEngine.Vector2(50, 50));
        var spot = At("a", 50, 50);
        var list = new List<IGridBasedObj>();
        // Reading the visible list clears the dirty flag, which the later checks rely on.
        grid.GetObjVisible(list);
        Assert.Equal([spot], list);
        Assert.False(grid.dirty);
        events.Clear();

        grid.InitViewCenter(new OstraEngine.Vector2(51, 51));
        Assert.Empty(events);
        Assert.False(grid.dirty);

        // Removal raises no go-out event; a reader learns of it only from the dirty flag.
        grid.Remove(spot);
        Assert.Empty(events);
        Assert.True(grid.dirty);
        Assert.Null(spot.Grid);
        Assert.Empty(grid.visibleObjs);
    }

    [Fact]
    public void Queries_walk_rings_and_the_visitor_stops_the_walk()
    {
        grid.InitViewCenter(new OstraEngine.Vector2(50, 50));
        var center = At("c", 50, 50);
        At("ring1", 57, 50);
        At("ring2", 62, 50);
        var found = new List<IGridBasedObj>();
        grid.GetObjAround(10, 10, 0, 1, found);
        // These bounds find nothing, although both the centre cell and its neighbour hold an
        // object.
        Assert.Empty(found);
        // A radius of 5 stays within the centre cell, while 10 below also takes in the next ring
        // but not the object at 62.
        grid.GetObjInside(10, 10, 5, found);
        Assert.Equal([center], found);
        found.Clear();
        // A column off the map gives an empty result, not an error.
        grid.GetObjInside(-1, 0, found);
        Assert.Empty(found);
        grid.GetObjInside(10, 10, 10f, found);
        Assert.Equal(2, found.Count);

        var visited = new List<string>();
        grid.GetObjOutside<IGridBasedObj>(center, 5, o =>
        {
            visited.Add(o.ToString()!);
            // Returning false ends the walk, so ring2 is never visited; the centre's own cell is
            // left out by the radius.
            return false;
        });
        Assert.Equal(["ring1"], visited);
    }

    [Fact]
    public void A_move_between_cells_outside_the_window_raises_nothing()
    {
        grid.InitViewCenter(new OstraEngine.Vector2(2, 2));
        var stage = new Stage();
        var obj = new XObject();
        obj.InitBase(stage, new BaseData { id = 5, pos = new Vector(80, 0, 80) }, ObjData.Empty, true);
        grid.Add(obj);
        // The position is set first and the grid told afterwards. The object moves from column 16
        // to 18, both far outside the window, yet its cell must still be updated.
        obj.pos = new Vector(90, 0, 80);
        grid.NotifyPosChanged(obj);
        Assert.Empty(events);
        Assert.Equal(18, obj.Grid!.X);
        obj.pos = new Vector(7, 0, 7);
        grid.NotifyPosChanged(obj);
        Assert.Equal(["in " + obj], events);
        Assert.True(grid.IsObjInside(obj));
    }
}
