/*
 * Runs WAStarFindPath over small grids drawn as text and compares the trail it finds. The returned
 * list starts with the end cell and goes back towards the start, which is not in the list but is
 * the parent of its last entry; null means that no path was found. With enableDebug set, testList
 * holds the cells the search heads moved to, in order, and the cases use it to check single steps
 * of the search.
 */
using World.Control;

namespace Tessel.Tests.World.Control;

public class WAStarFindPathTests
{
    /// <summary>A grid drawn as text: '#' is a wall cell that no step may enter; the first line is y = 0.</summary>
    sealed class GridMap(params string[] lines) : WAStarFindPath.IWMapInfo
    {
        /// <summary>
        /// When set, diagonal steps are refused as well, which forces trails with square corners.
        /// </summary>
        public bool sidesOnly;

        public int rows() => lines.Length;

        /// <summary>
        /// The first line gives the width, so the lines of a grid must have equal length.
        /// </summary>
        public int cols() => lines[0].Length;

        /// <summary>
        /// The target cell decides, and radius has no effect. A diagonal step may therefore pass
        /// between two walls that meet at a corner. A cell outside the grid throws, so the finder
        /// has to stay within rows and cols.
        /// </summary>
        public bool isBlocked(int fx, int fy, int tx, int ty, int radius) => lines[ty][tx] == '#' || (sidesOnly && fx != tx && fy != ty);
    }

    static string Cells(IEnumerable<WPoint>? points) => points == null ? "null" : string.Join(" ", points.Select(p => p.ToString()));

    /// <summary>
    /// The y axis points down, so 8 is a smaller y. (1, 3) has more height than width and gives the
    /// diagonal 3; (3, 1) has less and gives the plain 6. Equal distances give the diagonal, and no
    /// distance gives 5.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 3)]
    [InlineData(3, 1, 6)]
    [InlineData(0, -4, 8)]
    [InlineData(-2, -2, 7)]
    [InlineData(0, 0, 5)]
    [InlineData(-3, 1, 4)]
    [InlineData(2, -2, 9)]
    [InlineData(-1, 1, 1)]
    [InlineData(0, 2, 2)]
    public void Directions_are_keypad_keys_with_diagonals_when_the_vertical_distance_is_at_least_the_horizontal(int tx, int ty, int direction)
    {
        Assert.Equal(direction, WPoint.getDirection(0, 0, tx, ty));
    }

    [Fact]
    public void A_free_row_is_walked_straight_and_straightened_to_the_end_alone()
    {
        var finder = new WAStarFindPath { enableDebug = true };
        var path = finder.findPath(new GridMap("....", "...."), 0, new WPoint(0, 0, null), new WPoint(3, 0, null), null);

        // The cells (1, 0) and (2, 0) lie on one straight line, so they are dropped from the path,
        // though the search did visit them.
        Assert.Equal("[3,0]", Cells(path));
        Assert.Equal("[1,0] [2,0]", Cells(finder.testList));
    }

    [Fact]
    public void A_trail_that_turns_keeps_its_corner()
    {
        // Without diagonal steps the trail is (0,0), (1,0), (2,0), (2,1); the corner (2,0) stays.
        var map = new GridMap(
            "...",
            "##.")
        { sidesOnly = true };
        var path = new WAStarFindPath().findPath(map, 0, new WPoint(0, 0, null), new WPoint(2, 1, null), null);

        Assert.Equal("[2,1] [2,0]", Cells(path));
        // The entries are linked by parent in list order, so the path can be followed through
        // either.
        Assert.Same(path![1], path[0].parent);
        Assert.Equal("[0,0]", path[1].parent!.ToString());
    }

    [Fact]
    public void Start_and_end_in_one_cell_give_no_path_and_record_nothing()
    {
        var finder = new WAStarFindPath { enableDebug = true };

        // Equal cells give null and not an empty list, while testList has been created and is
        // empty.
        Assert.Null(finder.findPath(new GridMap("..", ".."), 0, new WPoint(1, 1, null), new WPoint(1, 1, null), null));
        Assert.Empty(finder.testList!);
    }

    /// <summary>
    /// All eight neighbours of (1, 1) are walls, so no head can move and the open cells on the
    /// right are not visited.
    /// </summary>
    [Fact]
    public void A_walled_in_start_gives_no_path_at_once()
    {
        var finder = new WAStarFindPath { enableDebug = true };
        var map = new GridMap(
            "###..",
            "#.#..",
            "###..");

        Assert.Null(finder.findPath(map, 0, new WPoint(1, 1, null), new WPoint(4, 1, null), null));
        Assert.Empty(finder.testList!);
    }

    [Fact]
    public void With_the_end_up_and_left_and_only_right_and_down_right_free_the_head_goes_down_right()
    {
        // From (1,1) towards (0,0) (direction 7), only 6 and 3 are free: steps 1 to 3 move nothing, step 4 takes 3.
        var map = new GridMap(
            "###",
            "#..",
            "##.");
        var finder = new WAStarFindPath { enableDebug = true };

        finder.findPath(map, 0, new WPoint(1, 1, null), new WPoint(0, 0, null), null);

        // The end cell is a wall, so the result of the search is not used; the first recorded move
        // is what counts.
        Assert.Equal("[2,2]", finder.testList![0].ToString());
    }

    [Fact]
    public void A_head_blocked_straight_ahead_with_both_diagonals_free_splits_and_the_new_head_moves_first()
    {
        // From (2,2) towards (2,0) the way up is walled; 7 and 9 are both free. The head takes (1,1) and a new head
        // (3,1); the new head, not yet costed, is chosen next and arrives from there.
        var map = new GridMap(
            ".....",
            "..#..",
            "##.##",
            "#####");
        var finder = new WAStarFindPath { enableDebug = true };

        var path = finder.findPath(map, 0, new WPoint(2, 2, null), new WPoint(2, 0, null), null);

        // Both halves of the split are recorded before the end is reached. The path then goes
        // through (3, 1), the cell of the new head.
        Assert.Equal("[1,1] [3,1]", Cells(finder.testList));
        Assert.Equal("[2,0] [3,1]", Cells(path));
    }

    [Fact]
    public void A_path_goes_round_a_wall_and_never_through_it()
    {
        var map = new GridMap(
            ".......",
            "...#...",
            "...#...",
            "...#...",
            ".......");
        var path = new WAStarFindPath().findPath(map, 0, new WPoint(1, 2, null), new WPoint(5, 2, null), null);

        Assert.NotNull(path);
        Assert.Equal("[5,2]", path![0].ToString());
        // Goes from the end back to the start by parent, one leg at a time.
        for (WPoint? p = path[0]; p?.parent != null; p = p.parent)
        {
            // Each leg of the straightened path is free of walls along its cells.
            var (x, y) = (p.parent.x, p.parent.y);
            // Each cell is tested before the step, so the last cell of a leg is left to the next
            // leg, which begins there. From (1, 2) to (3, 0), for example, the cells tested are
            // (1, 2) and (2, 1).
            while (x != p.x || y != p.y)
            {
                Assert.NotEqual('#', new[] { ".......", "...#...", "...#...", "...#...", "......." }[y][x]);
                x += Math.Sign(p.x - x);
                y += Math.Sign(p.y - y);
            }
        }
    }
}
