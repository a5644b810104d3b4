/*
 * Runs ClosedAreaFinding on a small building written in Lua and checks which groups of floor cells
 * it reports as closed rooms. Rooms loads the building and a case's own lines into new scripts,
 * gives the table S to the finder, updates once and reads S.ClosedArea back as text. The cells in
 * a room and the rooms themselves are sorted, so the text does not depend on the search order. It
 * ends with the number of closed_area_updated calls, 1 in each case here, even without a room.
 */
using OstraEngine.Lua;
using Tessel.Tests.Lua;
using World.Control;

namespace Tessel.Tests.World.Control;

public class ClosedAreaFindingTests
{
    // A building of n x n cells at build coordinates 0, 2, 4 ...; an index is (y + 2) * 1000 + (x + 2), so the cell at
    // (0, 0) is 2002 and the one at (2, 0) is 2004. Walls stand between two side neighbours.
    const string Stage = """
        S = {Floors = {}, walls = {}, n = 3}
        function S:get_build_size() return 2 * self.n, 2 * self.n end
        function S:coord2index(x, y) return (y + 2) * 1000 + (x + 2) end
        function S:index2coord(i) return i % 1000 - 2, i // 1000 - 2 end
        function S:has_floor(x, y) return self.Floors[self:coord2index(x, y)] end
        function S:has_wall(fx, fy, nx, ny) return self.walls[fx .. ',' .. fy .. ',' .. nx .. ',' .. ny] end
        function S:closed_area_updated() self.updated = (self.updated or 0) + 1 end
        function S:floor(x, y) self.Floors[self:coord2index(x, y)] = true end
        function S:wall(ax, ay, bx, by)
          self.walls[ax .. ',' .. ay .. ',' .. bx .. ',' .. by] = true
          self.walls[bx .. ',' .. by .. ',' .. ax .. ',' .. ay] = true
        end
        function S:box(x, y) S:wall(x, y, x - 2, y) S:wall(x, y, x + 2, y) S:wall(x, y, x, y - 2) S:wall(x, y, x, y + 2) end
        function rooms()
          local out = {}
          for _, room in ipairs(S.ClosedArea) do
            local r = {}
            for _, i in ipairs(room) do r[#r + 1] = i end
            table.sort(r)
            out[#out + 1] = table.concat(r, ',')
          end
          table.sort(out)
          return table.concat(out, ';') .. ' updated ' .. tostring(S.updated)
        end
        """;

    static string Rooms(string building)
    {
        using var s = new LuaScripts();
        s.Run(Stage + "\n" + building);
        s.Push("return S");
        var finder = new ClosedAreaFinding(new LuaTable(s.L, -1));
        // The stack slot is given up before Update, so the finder reaches S through the LuaTable
        // alone.
        LuaExt.Pop(s.L, 1);
        finder.Update();
        var result = s.Run("return rooms()")!;
        finder.Uninit();
        return result;
    }

    /// <summary>
    /// Cell (2, 2) has the index 4 * 1000 + 4 = 4004. In the second case the wall between the cells
    /// is cleared in both directions and they form one room; cells that touch at a corner stay two
    /// rooms.
    /// </summary>
    [Theory]
    [InlineData("S:floor(2, 2) S:box(2, 2)", "4004 updated 1")]
    [InlineData("S:floor(0, 0) S:floor(2, 0) S:box(0, 0) S:box(2, 0) S.walls['0,0,2,0'] = nil S.walls['2,0,0,0'] = nil", "2002,2004 updated 1")]
    [InlineData("S:floor(0, 0) S:floor(2, 2) S:box(0, 0) S:box(2, 2)", "2002;4004 updated 1")]
    [InlineData("", " updated 1")]
    public void Walled_floors_become_rooms(string building, string rooms)
    {
        Assert.Equal(rooms, Rooms(building));
    }

    /// <summary>
    /// The gaps lead to x = 6 and x = -2, just outside a building whose cells lie at 0, 2 and 4.
    /// They are cleared in the outward direction alone, and that is enough to open the room.
    /// </summary>
    [Theory]
    [InlineData("S:floor(2, 2) S:floor(4, 2) S:box(2, 2) S:box(4, 2) S.walls['2,2,4,2'] = nil S.walls['4,2,2,2'] = nil S.walls['4,2,6,2'] = nil")]
    [InlineData("S:floor(0, 2) S:box(0, 2) S.walls['0,2,-2,2'] = nil")]
    public void A_room_with_a_gap_to_a_cell_without_floor_is_no_room(string building)
    {
        Assert.Equal(" updated 1", Rooms(building));
    }

    [Fact]
    public void A_failing_wall_test_reads_as_no_wall()
    {
        // The cell is walled on all four sides, but has_wall is replaced by a function that raises
        // an error. Each side then counts as open to a cell without floor, and the update still
        // runs to its end.
        Assert.Equal(" updated 1", Rooms("S:floor(2, 2) S:box(2, 2) function S:has_wall() error('broken') end"));
    }
}
