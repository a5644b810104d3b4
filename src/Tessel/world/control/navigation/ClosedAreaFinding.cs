using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

namespace World.Control;

/// <summary>
/// Finds the closed rooms of a building: groups of floor cells walled in on every side, with no way out to a cell
/// without floor. The building lives in the scripts' stage table, which the finder asks about sizes, floors and walls;
/// it floods from each floor cell with the grid path finder towards a corner outside the building, and writes the rooms
/// back into the table as "ClosedArea" (arrays of build cell indices) before calling "closed_area_updated". Finder
/// cell (i, j) stands for build coordinate (2i - 2, 2j - 2), so cell 0 on either axis is a margin outside the building.
/// A stage-table function that fails gives nil results: no wall, no floor, or 0.
/// </summary>
public sealed class ClosedAreaFinding : WAStarFindPath.IWMapInfo
{
    private readonly WAStarFindPath m_AStar = new() { enableDebug = true };
    private readonly WPoint m_Start = new(0, 0, null);
    private readonly WPoint m_End = new(0, 0, null);
    private readonly List<int> m_OpenList = [];
    private readonly int m_Col;
    private readonly int m_Row;
    private LuaTable? m_Stage;
    private bool m_Last;
    private readonly WAStarFindPath.FoundDelegate m_Found;

    public ClosedAreaFinding(LuaTable stage)
    {
        m_Stage = stage;
        m_Found = Found;
        var (x, y) = CallTwo("get_build_size");
        m_Col = x / 2 + 2;
        m_Row = y / 2 + 2;
    }

    public void Uninit()
    {
        m_Stage?.Dispose();
        m_Stage = null;
    }

    public int rows() => m_Row;

    public int cols() => m_Col;

    /// <summary>Diagonal steps and steps through a wall are blocked; a free step notes whether the cell is closed floor.</summary>
    public bool isBlocked(int fx, int fy, int nx, int ny, int radius)
    {
        if (fx != nx && fy != ny)
            return true;
        var (bx, by) = (Grid2Coord(nx), Grid2Coord(ny));
        if (HasWall(Grid2Coord(fx), Grid2Coord(fy), bx, by))
            return true;
        m_Last = HasFloor(bx, by) && !m_OpenList.Contains(Coord2Index(bx, by));
        return false;
    }

    /// <summary>Arrived when the cell the map test was just asked about is not closed floor.</summary>
    public bool Found(int nx, int ny, int ex, int ey) => !m_Last;

    /// <summary>Recomputes the rooms into "ClosedArea" and tells the scripts.</summary>
    public void Update()
    {
        if (m_Stage == null)
            return;
        m_OpenList.Clear();
        var visited = new List<int>();
        var rooms = NewRoomsTable();
        while (NextFloor(visited) is { } start)
        {
            visited.Add(start);
            var (x, y) = Index2Coord(start);
            m_Start.Update(Coord2Grid(x), Coord2Grid(y), null);
            m_Last = true;
            var path = m_AStar.findPath(this, 0, m_Start, m_End, m_Found);
            var flooded = m_AStar.testList!;
            if (path != null)
            {
                m_OpenList.Add(start);
                foreach (var cell in flooded)
                    m_OpenList.Add(Grid2Index(cell));
                continue;
            }
            var room = new List<int>();
            if (flooded.Count == 0)
                room.Add(start);
            foreach (var cell in flooded)
            {
                var index = Grid2Index(cell);
                room.Add(index);
                visited.Add(index);
            }
            AppendRoom(rooms, room);
        }
        rooms.Dispose();
        CallStage("closed_area_updated", 0, []);
    }

    public static int Grid2Coord(int v) => 2 * v - 2;

    public static int Coord2Grid(int v) => (v + 2) / 2;

    public int Grid2Index(WPoint cell) => Coord2Index(Grid2Coord(cell.x), Grid2Coord(cell.y));

    public int Coord2Index(int x, int y) => CallOne("coord2index", [x, y]);

    public (int x, int y) Index2Coord(int index) => CallTwo("index2coord", [index]);

    public bool HasWall(int fx, int fy, int nx, int ny) => CallTest("has_wall", [fx, fy, nx, ny]);

    public bool HasFloor(int x, int y) => CallTest("has_floor", [x, y]);

    /// <summary>The first key of "Floors", in the table's own order, that has not been visited; null at the end or below 0.</summary>
    private int? NextFloor(List<int> visited)
    {
        var L = m_Stage!.GetState();
        var top = lua_gettop(L);
        try
        {
            m_Stage.push(L);
            LuaExt.GetField(L, -1, "Floors");
            if (lua_type(L, -1) != LUA_TTABLE)
                return null;
            var floors = lua_gettop(L);
            lua_pushnil(L);
            while (LuaExt.Next(L, floors))
            {
                var key = LuaExt.ToInteger(L, -2);
                lua_settop(L, -2);
                if (!visited.Contains(key))
                    return key < 0 ? null : key;
            }
            return null;
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    private LuaTable NewRoomsTable()
    {
        var L = m_Stage!.GetState();
        var top = lua_gettop(L);
        m_Stage.push(L);
        lua_createtable(L, 0, 0);
        var rooms = new LuaTable(L, -1);
        LuaExt.SetField(L, -2, "ClosedArea");
        lua_settop(L, top);
        return rooms;
    }

    private static void AppendRoom(LuaTable rooms, List<int> room)
    {
        var L = rooms.GetState();
        var top = lua_gettop(L);
        rooms.push(L);
        lua_createtable(L, room.Count, 0);
        for (var i = 0; i < room.Count; i++)
        {
            lua_pushinteger(L, room[i]);
            lua_rawseti(L, -2, i + 1);
        }
        lua_rawseti(L, -2, (long)lua_rawlen(L, -2) + 1);
        lua_settop(L, top);
    }

    private bool CallTest(string field, ReadOnlySpan<int> args)
    {
        var L = m_Stage?.GetState() ?? IntPtr.Zero;
        var top = L == IntPtr.Zero ? 0 : lua_gettop(L);
        if (!CallStage(field, 1, args))
            return false;
        var result = lua_type(L, -1) != LUA_TNIL;
        lua_settop(L, top);
        return result;
    }

    private int CallOne(string field, ReadOnlySpan<int> args)
    {
        var L = m_Stage?.GetState() ?? IntPtr.Zero;
        var top = L == IntPtr.Zero ? 0 : lua_gettop(L);
        if (!CallStage(field, 1, args))
            return 0;
        var result = LuaExt.ToInteger(L, -1);
        lua_settop(L, top);
        return result;
    }

    private (int, int) CallTwo(string field, ReadOnlySpan<int> args = default)
    {
        var L = m_Stage?.GetState() ?? IntPtr.Zero;
        var top = L == IntPtr.Zero ? 0 : lua_gettop(L);
        if (!CallStage(field, 2, args))
            return (0, 0);
        var result = (LuaExt.ToInteger(L, -2), LuaExt.ToInteger(L, -1));
        lua_settop(L, top);
        return result;
    }

    /// <summary>
    /// Calls the stage table's function with the table first, protected; true with <paramref name="nRet"/> results on
    /// top. On failure (logged by the bridge) or without such a function the stack is as it was and the answer false.
    /// </summary>
    private bool CallStage(string field, int nRet, ReadOnlySpan<int> args)
    {
        if (m_Stage == null)
            return false;
        var L = m_Stage.PushField(field);
        var top = lua_gettop(L) - 1;
        if (lua_type(L, -1) != LUA_TFUNCTION)
        {
            lua_settop(L, top);
            return false;
        }
        var handler = CallAPI.BeginPCall(L);
        m_Stage.push(L);
        foreach (var arg in args)
            lua_pushinteger(L, arg);
        return CallAPI.ExecPCall(L, args.Length + 1, nRet, handler) && lua_gettop(L) == top + nRet;
    }
}
