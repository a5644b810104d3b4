/*
 * Runs fog-of-war computations directly on small grids and reads the outcome back through cell
 * queries, mask colours and texture pixels. Map builds a grid with a chosen mask type and attaches
 * the obstacle data, Source makes a one-entry source list, CalculateFOV fills the mask, and Seen
 * asks about a single cell. RefreshFOWTexture is the separate step that publishes a finished
 * computation to the texture, so tests that look at colours call it after each computation. The
 * last tests cover the neighbours of the map: the renderer that blurs and hands out the mask, the
 * obstacle grid probed from colliders, and the debug drawing.
 */
using OstraEngine;
using Vrt.FogOfWar;

namespace Tessel.Tests.World.Scene;

/// <summary>The fog map and its calculators on small grids of fine cells, texel size 1, corner at the origin.</summary>
public class FogMapTests : ClientTest
{
    /// <summary>Obstacles given as a set of cells, the same from every side.</summary>
    private sealed class Cells(params (int x, int y)[] cells) : IFOWMapData
    {
        private readonly HashSet<(int, int)> blocked = new(cells);

        public bool isPregeneration => false;

        public byte this[int i, int j] => blocked.Contains((i, j)) ? (byte)1 : (byte)0;

        /// <summary>
        /// The centre is ignored, so a cell blocks whichever source asks; the indexer answers from
        /// the same set and the two can't disagree.
        /// </summary>
        public bool IsObstacle(int i, int j, int centX, int centY) => blocked.Contains((i, j));

        public void GenerateMapData(float beginx, float beginy, float deltax, float deltay, float heightRange)
        {
        }
    }

    /// <summary>
    /// One size serves for both the extent and the cell counts, which makes a cell one unit wide:
    /// position 10.5 lies in cell 10.
    /// </summary>
    private static FOWMap Map(int size, FogOfWarEffect.FogMaskType type, IFOWMapData data)
    {
        var map = new FOWMap(Vector3.Zero, size, size, size, size, 0f) { fogMask = type };
        map.SetMapData(data);
        return map;
    }

    // A source standing in the middle of cell (x, y).
    private static List<FOWFieldData> Source(float x, float y, float radius) => [new FOWFieldData(new Vector3(x + 0.5f, 0f, y + 0.5f), radius)];

    private static bool Seen(FOWMap map, int x, int y) => map.IsVisibleInMap(x, y);

    [Theory]
    [InlineData(FogOfWarEffect.FogMaskType.BasicFOV)]
    [InlineData(FogOfWarEffect.FogMaskType.AccurateFOV)]
    [InlineData(FogOfWarEffect.FogMaskType.CustomFOV)]
    public void A_pillar_is_seen_and_casts_a_shadow_straight_away_from_the_source(FogOfWarEffect.FogMaskType type)
    {
        var map = Map(21, type, new Cells((13, 10)));

        map.CalculateFOV(Source(10, 10, 8f));

        // All the cells checked in row 10 lie within the radius of 8, the farthest being 6 away,
        // so only the pillar three cells from the source can darken 14 and 16.
        Assert.True(Seen(map, 12, 10));
        Assert.True(Seen(map, 13, 10));
        Assert.False(Seen(map, 14, 10));
        Assert.False(Seen(map, 16, 10));
        // The flood goes round the pillar's sides.
        Assert.True(Seen(map, 14, 12));
        // Seven cells away is inside the radius of 8 and nine is outside, with no obstacle in that
        // column; this pair tests range alone.
        Assert.True(Seen(map, 10, 17));
        Assert.False(Seen(map, 10, 19));
    }

    [Fact]
    public void A_wall_seen_face_on_is_itself_visible_and_hides_what_lies_behind_it()
    {
        // Range takes a start and a count, so the wall fills y 4 to 16 of column 14, four cells
        // from the source.
        var wall = Enumerable.Range(4, 13).Select(y => (14, y)).ToArray();
        var map = Map(21, FogOfWarEffect.FogMaskType.CustomFOV, new Cells(wall));

        map.CalculateFOV(Source(10, 10, 9f));

        Assert.True(Seen(map, 14, 10));
        Assert.True(Seen(map, 14, 8));
        Assert.False(Seen(map, 15, 10));
        // Cell (17, 9) is about 7.1 cells from the source, inside the radius of 9. The line to it
        // crosses column 14 between y 9 and 10, where the wall stands, so it is dark through
        // shadow and not through distance.
        Assert.False(Seen(map, 17, 9));
        Assert.True(Seen(map, 10, 3));
    }

    [Fact]
    public void A_source_smaller_than_a_cell_sees_only_its_own_cell()
    {
        var map = Map(9, FogOfWarEffect.FogMaskType.BasicFOV, new Cells());

        // The radius reaches just to the borders of the source's own cell, so the four direct
        // neighbours must stay dark too; the loop checks all 81 cells.
        map.CalculateFOV(Source(4, 4, 0.5f));

        for (var x = 0; x < 9; x++)
            for (var y = 0; y < 9; y++)
                Assert.Equal(x == 4 && y == 4, Seen(map, x, y));
    }

    [Fact]
    public void A_source_off_the_grid_writes_nothing_outside_it_and_floods_in_from_the_edge()
    {
        var map = Map(10, FogOfWarEffect.FogMaskType.CustomFOV, new Cells());

        // The source stands in column -1, one cell before the grid. Cell (0, 3) is then one cell
        // away and in range, while (9, 3) is ten away with a radius of 3.
        map.CalculateFOV(Source(-1, 3, 3f));

        Assert.True(Seen(map, 0, 3));
        Assert.False(Seen(map, 9, 3));
        // A refresh returns true only when there is something new to publish, so this shows that
        // the computation counted as one that marked cells.
        Assert.True(map.RefreshFOWTexture());
    }

    [Fact]
    public void The_disc_clips_to_the_fine_grid_not_to_the_texel_counts()
    {
        // Four fine cells per texel: the source stands well beyond the texel counts.
        var map = new FOWMap(Vector3.Zero, 10f, 10f, 10, 10, 0f, zoom: 4) { fogMask = FogOfWarEffect.FogMaskType.Circular };

        map.CalculateFOV(Source(30, 30, 3f));

        // The disc has radius 3 around cell (30, 30): two cells to the side is inside, four cells
        // up is outside. Clipping at the 10 texels would lose the whole disc.
        Assert.True(Seen(map, 30, 30));
        Assert.True(Seen(map, 32, 30));
        Assert.False(Seen(map, 30, 34));
    }

    [Fact]
    public void Masks_start_red_keep_the_cells_seen_before_in_blue_and_a_computation_that_marks_nothing_publishes_nothing()
    {
        var map = Map(12, FogOfWarEffect.FogMaskType.Circular, new Cells());
        // Texture and colour buffer start red in every cell.
        var red = new Color32(255, 0, 0, 255);
        Assert.All(map.GetFOWTexture()!.GetPixels32(), pixel => Assert.Equal(red, pixel));
        Assert.Equal(red, map.mask!.GetColor(0, 0));
        Assert.Equal(red, map.mask.GetColor(11, 11));

        // The two discs, around (2, 2) and (9, 9), have radius 2 and share no cell. Each probe
        // below therefore belongs to one state only: seen before, seen now, or never seen, as (6,
        // 2), which is four cells from the first centre and farther from the second.
        map.CalculateFOV(Source(2, 2, 2f));
        Assert.True(map.RefreshFOWTexture());
        // The first refresh uses up the pending result; with no computation in between, the second
        // has nothing to publish.
        Assert.False(map.RefreshFOWTexture());

        map.CalculateFOV(Source(9, 9, 2f));
        map.RefreshFOWTexture();

        var before = map.mask!.GetColor(2, 2);
        // Red stays at 255 in all three states. Blue marks a cell seen by an earlier computation
        // and green one seen by the latest, so the cell of the first disc has lost its green by
        // now.
        Assert.Equal((255, 0, 255), (before.R, before.G, before.B));
        var now = map.mask.GetColor(9, 9);
        Assert.Equal((255, 255, 0), (now.R, now.G, now.B));
        // Never seen: R keeps the start colour's 1.
        var never = map.mask.GetColor(6, 2);
        Assert.Equal((255, 0, 0), (never.R, never.G, never.B));
        // Pixels lie row by row, at x + y * width; in a mask 12 wide, cell (2, 2) is pixel 26.
        Assert.Equal(map.mask.GetColor(2, 2), map.GetFOWTexture()!.GetPixels32()[2 + 2 * map.mask.width]);

        // Entirely off the grid: nothing is written, the mask stays as it was and stays idle.
        map.CalculateFOV(Source(100, 100, 2f));
        Assert.True(map.IsIdle());
        Assert.False(map.RefreshFOWTexture());
        // The result of the computation before stays in force, so the last disc can still be
        // queried.
        Assert.True(Seen(map, 9, 9));
    }

    [Fact]
    public void Queries_and_clamping_stay_inside_the_grid()
    {
        var map = Map(8, FogOfWarEffect.FogMaskType.Circular, new Cells());
        // The source stands in the corner cell and its disc reaches past the grid on two sides, so
        // the writing has to clip as well as the queries.
        map.CalculateFOV(Source(7, 7, 3f));
        map.RefreshFOWTexture();

        Assert.True(Seen(map, 7, 7));
        Assert.False(Seen(map, 8, 7));
        Assert.False(Seen(map, -1, 0));
        var cell = new FOWMapPos(12, -3);
        map.ClampPoint(ref cell);
        // Each axis is clamped by itself to 0..7: 12 becomes 7 and -3 becomes 0.
        Assert.Equal(new FOWMapPos(7, 0), cell);
    }

    [Fact]
    public void A_released_map_ignores_a_computation_queued_before()
    {
        var map = Map(8, FogOfWarEffect.FogMaskType.Circular, new Cells());
        var sources = Source(4, 4, 3f);

        map.Release();
        // The order is the point here: the computation arrives after the release and must return
        // quietly. The texture is then null and queries answer false instead of throwing.
        map.CalculateFOV(sources);

        Assert.Null(map.GetFOWTexture());
        Assert.False(Seen(map, 4, 4));
    }

    [Fact]
    public void A_line_towards_smaller_coordinates_starts_at_its_far_end_and_stops_when_that_is_out_of_range()
    {
        var map = Map(30, FogOfWarEffect.FogMaskType.BasicFOV, new Cells());
        var calc = new FOVSimple();
        map.CalculateFOV(new List<FOWFieldData>());
        calc.RealtimeCalculate(new FOWFieldData(new Vector3(15.5f, 0f, 15.5f), 0.5f), map);

        // Far end (0, 15) is hidden without a range test, the next cell is out of range and the walk stops.
        calc.SetInvisibleLine(map, 14, 15, 0, 15, 15, 15, 25f);
        // The limit of 1000 is far above the squared distances 196 and 225 of these two cells, so
        // range can't refuse them. Only a cell that the line has already hidden stays dark, which
        // tells how far the walk got: its own limit of 25 is below 196, so it never hid cell 1.
        calc.SetVisibleAtPosition(map, 1, 15, 15, 15, 1000f);
        calc.SetVisibleAtPosition(map, 0, 15, 15, 15, 1000f);
        // These cells were written without CalculateFOV, so the mask has to be marked by hand
        // before a refresh will publish them.
        map.mask!.MarkAsUpdated();
        map.RefreshFOWTexture();

        Assert.True(Seen(map, 1, 15));
        Assert.False(Seen(map, 0, 15));
    }

    /// <summary>Obstacle data that fails when asked, as a broken stage description would.</summary>
    private sealed class Broken : IFOWMapData
    {
        public bool isPregeneration => false;

        /// <summary>
        /// The indexer answers normally; the failure comes only when a calculator asks IsObstacle
        /// in the middle of its work.
        /// </summary>
        public byte this[int i, int j] => 0;

        public bool IsObstacle(int i, int j, int centX, int centY) => throw new InvalidOperationException("no data");

        public void GenerateMapData(float beginx, float beginy, float deltax, float deltay, float heightRange)
        {
        }
    }

    [Fact]
    public void A_failing_computation_is_logged_not_thrown_and_leaves_the_map_idle_for_the_next()
    {
        var map = Map(8, FogOfWarEffect.FogMaskType.BasicFOV, new Broken());

        // The thread-pool entry itself: an exception escaping it would end the process.
        map.CalculateFOV(Source(4, 4, 3f));

        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("no data", StringComparison.Ordinal));
        // The map must come back to idle even after an exception, since a map left busy could not
        // take up the next computation.
        Assert.True(map.IsIdle());
    }

    [Fact]
    public void The_blurred_mask_goes_to_the_plane_and_the_listeners_and_a_point_filtered_one_only_to_the_listeners()
    {
        var shader = Shader.Find("Ostra/Unlit");
        var plane = new Material(shader);
        var renderer = new FOWRenderer(plane, shader, Vector3.Zero, 16f, 8f, Color.Red, 1f, 2);
        var told = new List<(Texture tex, Material? mat)>();
        renderer.onFogTexUpdated += (t, m) => told.Add((t, m));
        var mask = new FOWMaskTexture(16, 8).texture!;

        renderer.RenderFogOfWar(null, mask);

        var (blurred, material) = Assert.Single(told);
        Assert.Same(renderer.blurMaterial, material);
        // The 16 by 8 mask comes out halved in both directions.
        Assert.Equal((8, 4), (blurred.Width, blurred.Height));
        // The plane and the listener must hold the very same texture object, not equal copies.
        Assert.Same(blurred, plane.GetTexture("_MainTex"));
        Assert.Equal(Color.Red, plane.GetColor("_FogColor"));

        var rawPlane = new Material(shader);
        var raw = new FOWRenderer(rawPlane, shader, Vector3.Zero, 16f, 8f, Color.Red, 1f, 2);
        // The list is shared by both renderers' listeners, so it is emptied to let Assert.Single
        // count the second renderer's call alone.
        told.Clear();
        raw.onFogTexUpdated += (t, m) => told.Add((t, m));
        // The filter mode is the switch: a point-filtered mask is handed on as it is, with a null
        // material, and the plane's texture is never set.
        mask.FilterMode = FilterMode.Point;

        raw.RenderFogOfWar(null, mask);

        Assert.Equal((mask, (Material?)null), Assert.Single(told));
        Assert.Null(rawPlane.GetTexture("_MainTex"));
        renderer.Release();
        raw.Release();
    }

    [Fact]
    public void A_probed_grid_answers_fine_cells_from_the_texel_holding_them()
    {
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(15.5f, 1f, 10.5f);
        crate.AddComponent<BoxCollider>();
        Step();
        var data = new FOWMapData(20, 20, zoom: 2);

        data.GenerateMapData(0f, 0f, 1f, 1f, 3f);

        Assert.Equal(1, data[15, 10]);
        Assert.Equal(0, data[14, 10]);
        // With a zoom of 2, fine cells 30 and 31 both halve to texel 15, and 20 and 21 to texel
        // 10, where the crate stands. Fine cell (15, 10) halves to the empty texel (7, 5), and a
        // negative index counts as free.
        Assert.True(data.IsObstacle(30, 20, 0, 0));
        Assert.True(data.IsObstacle(31, 21, 0, 0));
        Assert.False(data.IsObstacle(15, 10, 0, 0));
        Assert.False(data.IsObstacle(-1, 20, 0, 0));
    }

    [Fact]
    public void The_gizmo_grid_has_a_line_between_every_two_cells_and_a_cross_over_each_obstacle()
    {
        FOWUtils.DrawFogOfWarGizmos(10f, 20f, 2f, 3f, 3, 2, 0.5f, new Cells((1, 1)));
        var lines = Gizmos.Lines;
        var grid = lines.Where(l => l.Color != Color.Red).ToList();
        // Three columns need four lines and two rows need three. With cells of 2 by 3 from (10,
        // 20), the grid ends at (16, 26).
        Assert.Equal(4 + 3, grid.Count);
        Assert.Contains(grid, l => l.From == new Vector3(16f, 0.5f, 20f) && l.To == new Vector3(16f, 0.5f, 26f));
        Assert.Contains(grid, l => l.From == new Vector3(10f, 0.5f, 23f) && l.To == new Vector3(16f, 0.5f, 23f));
        var cross = lines.Where(l => l.Color == Color.Red).ToList();
        Assert.Equal(2, cross.Count);
        // Cell (1, 1) spans x 12 to 14 and z 23 to 26; the cross is its two diagonals, told from
        // the grid by the red colour.
        Assert.Contains(cross, l => l.From == new Vector3(12f, 0.5f, 23f) && l.To == new Vector3(14f, 0.5f, 26f));
    }
}
