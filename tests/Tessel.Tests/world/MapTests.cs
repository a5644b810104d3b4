/*
 * Pins down the geometry and grid data of the map: which points count as inside, how moves are
 * clamped, which footprints stop a line, and how CSV grids become cells, pixels and a texture.
 * Map.size is static, so the constructor sets a square of 50 by 50 for each case and Dispose puts
 * the earlier size back. The grid tests fill their own MapData through ReadFromCSV before they
 * query or draw it.
 */
using World;

namespace Tessel.Tests.World;

[Collection(BattleCollection.NAME)]
public class MapTests : IDisposable
{
    /// <summary>
    /// Read before the constructor body replaces the static value.
    /// </summary>
    private readonly Vector savedSize = Map.size;

    public MapTests()
    {
        Map.size = new Vector(50, 0, 50);
    }

    public void Dispose() => Map.size = savedSize;

    /// <summary>
    /// The borders at 0 and 50 belong to the map. The height of 7 plays no part, although the size
    /// has 0 there.
    /// </summary>
    [Theory]
    [InlineData(50f, 50f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(50.01f, 0f, false)]
    [InlineData(-0.01f, 3f, false)]
    public void Inside_holds_the_whole_rectangle(float x, float z, bool inside) =>
        Assert.Equal(inside, Map.IsInside(new Vector(x, 7, z)));

    /// <summary>
    /// With radius 0.5 a coordinate may run from 0.5 to 50 - 1 - 0.5 = 48.5; with radius 1 the
    /// upper bound is 48, so 48.5 fails.
    /// </summary>
    [Theory]
    [InlineData(48.5f, 1f, 1f, false)]
    [InlineData(48.5f, 1f, 0.5f, true)]
    [InlineData(0.5f, 48.5f, 0.5f, true)]
    [InlineData(0.4f, 10f, 0.5f, false)]
    public void In_map_keeps_a_radius_and_a_metre_from_the_far_edges(float x, float z, float radius, bool inMap) =>
        Assert.Equal(inMap, Map.IsInMap(new Vector(x, 0, z), radius));

    /// <summary>
    /// In the first case the line leaves at x = 50. In the second, start and end coincide outside,
    /// so each coordinate is clamped by itself.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 60f, 10f, 50f, 10f)]
    [InlineData(-5f, 70f, -5f, 70f, 0f, 50f)]
    [InlineData(-10f, 25f, 70f, 25f, 50f, 25f)]   // crosses the whole map: its far edge
    [InlineData(10f, 10f, 20f, 30f, 20f, 30f)]    // stays inside
    [InlineData(60f, 10f, 70f, 80f, 50f, 50f)]    // never on the map: only clamped
    public void Clamping_pulls_a_move_back_to_where_it_leaves_the_map(float sx, float sz, float ex, float ez, float x, float z)
    {
        var end = new Vector(ex, 3, ez);
        // Only x and z are changed; the end keeps its own height of 3.
        Map.ClampInside(new Vector(sx, 0, sz), ref end);
        Assert.Equal(new Vector(x, 3, z), end);
    }

    [Fact]
    public void A_line_that_only_grazes_a_block_passes()
    {
        // Equal extents of 2 in x and z make a circle of radius 1, which the line at z = 1 just
        // touches.
        var round = new EntityVolume(new Vector(5, 0, 0), new Vector(2, 1, 2), Vector.forward);
        Assert.False(Map.IsBlock(new Vector(0, 0, 1), new Vector(10, 0, 1), round, out var hit));
        // A miss sets the hit point to zero.
        Assert.Equal(Vector.zero, hit);
        // At 0.98 the line is within the reduced radius and meets the circle at about x = 4.86.
        Assert.True(Map.IsBlock(new Vector(0, 0, 0.98f), new Vector(10, 0, 0.98f), round, out hit));
        // The reduced circle has radius 0.99: it is met where (x - 5)² + 0.98² = 0.99².
        Assert.Equal(5f - MathF.Sqrt(0.99f * 0.99f - 0.98f * 0.98f), hit.x, 4);
        Assert.Equal(0.98f, hit.z, 5);
        Assert.True(Map.IsBlock(new Vector(5, 0, 0), new Vector(10, 0, 0), round, out hit));
        Assert.Equal(new Vector(5, 0, 0), hit);   // a start inside is the first point

        // Facing along x, the depth of 2 spans x from 4 to 6 and the width of 4 spans z from -2 to
        // 2. Shrinking each side by 0.01 moves the first contact to 4.01 and lets the line at z =
        // 2 pass.
        var wall = new EntityVolume(new Vector(5, 0, 0), new Vector(4, 1, 2), new Vector(1, 0, 0));
        Assert.True(Map.IsBlock(new Vector(0, 0, 0), new Vector(10, 0, 0), wall, out hit));
        Assert.Equal(4.01f, hit.x, 5);
        Assert.False(Map.IsBlock(new Vector(0, 0, 2), new Vector(10, 0, 2), wall, out _));
        // With no width the footprint is a segment at x = 5 from z = -1 to 1. It is not shortened,
        // so a line through its very end is still stopped.
        var thin = new EntityVolume(new Vector(5, 0, 0), new Vector(0, 1, 2), Vector.forward);
        Assert.True(Map.IsBlock(new Vector(0, 0, 1), new Vector(10, 0, 1), thin, out hit));
        Assert.Equal(new Vector(5, 0, 1), hit);
    }

    [Fact]
    public void Only_circles_boxes_and_segments_block()
    {
        // The shapes below, apart from the default one, are centred on the middle of this line, so
        // only their kind can explain that they do not block.
        var line = Map.ToSegment(new Vector(0, 0, 0), new Vector(10, 0, 0));
        Assert.False(Map.IsBlock(line, new Shape2D(new Vector(5, 0, 0), new Vector(4, 0, 4)), out _));
        Assert.False(Map.IsBlock(line, new Shape2D(new Vector(5, 0, 0), 3f, Vector.forward, 90f), out _));
        Assert.False(Map.IsBlock(line, new Shape2D(new Vector(5, 0, 0), 1f, 3f), out _));
        Assert.False(Map.IsBlock(line, default(Shape2D), out _));
    }

    [Fact]
    public void Footprints_as_interface_shapes_follow_the_same_rule()
    {
        // Equal x and z extents give a circle, a zero extent a segment, and unequal extents a
        // rectangle.
        Assert.IsType<CircleShape>(Map.ToShape(new EntityVolume(Vector.zero, new Vector(2, 1, 2), Vector.forward)));
        Assert.IsType<SegmentShape>(Map.ToShape(new EntityVolume(Vector.zero, new Vector(2, 1, 0), Vector.forward)));
        Assert.IsType<RectShape>(Map.ToShape(new EntityVolume(Vector.zero, new Vector(2, 1, 3), Vector.forward)));
    }

    /// <summary>
    /// Line endings of either style and a missing last one make no difference. Blank lines add no
    /// row, and characters other than digits are dropped within a cell: a space joins 1 and 2 into
    /// 12, and -1 reads as 1.
    /// </summary>
    [Theory]
    [InlineData("1,2\n3,4\n", 2, 2, new short[] { 1, 2, 3, 4 })]
    [InlineData("1,2\n3,4", 2, 2, new short[] { 1, 2, 3, 4 })]
    [InlineData("1,2\r\n3,4\r\n", 2, 2, new short[] { 1, 2, 3, 4 })]
    [InlineData("1 2,3\n\n4,5\n", 2, 2, new short[] { 12, 3, 4, 5 })]
    [InlineData("7,-1,9\n", 3, 1, new short[] { 7, 1, 9 })]
    [InlineData("", 0, 0, new short[0])]
    public void Grids_read_rows_of_numbers(string text, int width, int height, short[] cells)
    {
        var grid = new MapData();
        grid.ReadFromCSV(new StringReader(text));
        Assert.Equal((width, height), (grid.width, grid.height));
        var read = new List<short>();
        // The first index is the column and the second the row, so this order follows the text.
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                read.Add(grid[x, y]);
        }
        Assert.Equal(cells, read);
    }

    [Fact]
    public void Cells_outside_the_data_are_invalid()
    {
        var grid = new MapData();
        grid.ReadFromCSV(new StringReader("1,2,3\n4,5,6\n"));
        // Column 2 of row 1, both counted from 0.
        Assert.Equal(6, grid[2, 1]);
        Assert.Equal(MapData.INVALID_GRID, grid[0, 2]);
        Assert.Equal(MapData.INVALID_GRID, grid[-1, 0]);
        Assert.Equal(MapData.INVALID_GRID, grid[0, -1]);
    }

    [Fact]
    public void The_picture_puts_the_first_row_on_top_and_multiplies_the_steps_of_set_bits()
    {
        var grid = new MapData();
        grid.ReadFromCSV(new StringReader("0,1\n2,3\n"));
        var half = new OstraEngine.Color(0.5f, 1f, 0f);
        var red = new OstraEngine.Color(1f, 0f, 0f);
        var pixels = grid.BuildPixels([half, red]);
        // Three bytes per cell, starting from white. Bit 0 multiplies by the first colour and bit
        // 1 by the second, so cell 3 has red 0.5 * 255 = 127.5, rounded to 128, and no green or
        // blue.
        Assert.Equal(new byte[] { 255, 255, 255, 128, 255, 0, 255, 0, 0, 128, 0, 0 }, pixels);
    }

    [Fact]
    public void The_texture_is_point_filtered_with_the_first_row_on_top_and_no_transparency()
    {
        var grid = new MapData();
        grid.ReadFromCSV(new StringReader("0,1\n2,3\n"));
        // The alphas of 0.5 and 0 are there to show that they are ignored: each expected pixel has
        // alpha 255. The red of 0.2 becomes 51.
        var dim = new OstraEngine.Color(0.2f, 1f, 0f, 0.5f);
        var red = new OstraEngine.Color(1f, 0f, 0f, 0f);

        grid.BuildTexture(out var tex, [dim, red]);

        Assert.Equal((2, 2, OstraEngine.FilterMode.Point), (tex.Width, tex.Height, tex.FilterMode));
        // Bottom row first: the cells 2 (red) and 3 (dim and red), then 0 (white) and 1 (dim).
        var expected = new OstraEngine.Color32[]
        {
            new(255, 0, 0, 255), new(51, 0, 0, 255), new(255, 255, 255, 255), new(51, 255, 0, 255),
        };
        Assert.Equal(expected, tex.GetPixels32());
    }
}
