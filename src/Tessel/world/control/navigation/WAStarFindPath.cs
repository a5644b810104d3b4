namespace World.Control;

/// <summary>
/// A grid search that is not a textbook A*: a small squad of heads, the one nearest the end walking straight at it
/// until blocked; a blocked head turns, or splits in two, by a fixed table of direction preferences, and a trapped one
/// falls back along its trail. Every cell entered is masked for the rest of the search (the start only once a head
/// steps back onto it). The trail of the head that arrives is straightened into the path. With debug on, every cell
/// moved into is recorded; the closed-room finder reads rooms from that record, so the search order is part of the
/// contract. Points and the path belong to the finder and are reused by its next search.
/// </summary>
public sealed class WAStarFindPath
{
    /// <summary>The map: its size, and whether a step from one cell to a neighbour is blocked.</summary>
    public interface IWMapInfo
    {
        int rows();

        int cols();

        bool isBlocked(int fx, int fy, int tx, int ty, int radius);
    }

    /// <summary>Whether cell (nx, ny) counts as arrived for the end (ex, ey).</summary>
    public delegate bool FoundDelegate(int nx, int ny, int ex, int ey);

    // The step of each keypad direction; 0 and 5 stand still.
    private static readonly (int dx, int dy)[] DIREC_MOVE =
        [(0, 0), (-1, 1), (0, 1), (1, 1), (-1, 0), (0, 0), (1, 0), (-1, -1), (0, -1), (1, -1)];
    private static readonly int[] DIREC = [1, 2, 3, 6, 9, 8, 7, 4];
    private static readonly int[] DIREC_INX = [-1, 0, 1, 2, 7, -1, 3, 6, 5, 4];
    private static readonly int[] ALL_DIRECTIONS = [1, 2, 3, 4, 6, 7, 8, 9];

    // Preference for stepping in direction j when the end lies in direction d: 10 straight on, 8 at 45 degrees,
    // 6 at 90, 4 or 5 at 135 (the vertical one 5 for a diagonal end), 0 straight back.
    private static readonly int[][] DIREC_COST =
    [
        [0],
        [-1, 10, 8, 6, 8, -1, 4, 6, 5, 0],
        [-1, 8, 10, 8, 6, -1, 6, 4, 0, 4],
        [-1, 6, 8, 10, 4, -1, 8, 0, 5, 6],
        [-1, 8, 6, 4, 10, -1, 0, 8, 6, 4],
        [0],
        [-1, 4, 6, 8, 0, -1, 10, 4, 6, 8],
        [-1, 6, 5, 0, 8, -1, 4, 10, 8, 6],
        [-1, 4, 0, 4, 6, -1, 6, 8, 10, 8],
        [-1, 0, 5, 6, 4, -1, 8, 6, 8, 10],
    ];

    private static readonly FoundDelegate defautFound = static (nx, ny, ex, ey) => nx == ex && ny == ey;

    private int _poolIdx;
    private readonly List<WPoint> m_Pool = [];
    private IWMapInfo _mapInfo = null!;
    private int _objRadius;
    private bool[] _maskList = [];
    private List<WPoint>? _testList;
    private readonly List<WPoint?> _group = [];
    private readonly List<WPoint> _thePath = [];
    private WPoint _startPoint = null!;
    private WPoint _endPoint = null!;
    private bool _enableDebug;
    private readonly List<int> _goDirec = [];
    private FoundDelegate _found = defautFound;
    private int _cols;
    private int _rows;

    public bool enableDebug
    {
        set
        {
            _enableDebug = value;
            _testList = value ? [] : null;
        }
    }

    /// <summary>Every cell moved into during the last search, in order; null while debug is off.</summary>
    public List<WPoint>? testList => _testList;

    /// <summary>The path from the arrived cell back towards the start (the start itself left out), or null.</summary>
    public List<WPoint>? findPath(IWMapInfo map, int radius, WPoint start, WPoint end, FoundDelegate? found)
    {
        _testList?.Clear();
        _poolIdx = 0;
        _mapInfo = map;
        _objRadius = radius;
        _startPoint = start;
        _endPoint = end;
        if (start.isEquals(end))
            return null;
        _cols = map.cols();
        _rows = map.rows();
        var size = System.Math.Max(0, _cols) * System.Math.Max(0, _rows);
        if (_maskList.Length >= size)
            Array.Clear(_maskList);
        else
            _maskList = new bool[size];
        _found = found ?? defautFound;
        return explore(start);
    }

    public WPoint GetPoint(int x, int y, WPoint? parent)
    {
        WPoint point;
        if (_poolIdx < m_Pool.Count)
        {
            point = m_Pool[_poolIdx];
            point.Update(x, y, parent);
        }
        else
        {
            point = new WPoint(x, y, parent);
            m_Pool.Add(point);
        }
        _poolIdx++;
        return point;
    }

    private List<WPoint>? explore(WPoint start)
    {
        _group.Clear();
        _group.Add(start);
        var index = 0;
        while (_group.Count > 0)
        {
            index = trimGroup(_group, index);
            if (index < 0)
                return null;
            if (_group[index] is not { } head)
                continue;
            if (walk(head, index))
                return finish(index);
        }
        return null;
    }

    /// <summary>Walks one head straight at the end until it is blocked; true when it arrived.</summary>
    private bool walk(WPoint p, int index)
    {
        while (true)
        {
            var d = p.getDirection(_endPoint);
            var tx = p.x + DIREC_MOVE[d].dx;
            var ty = p.y + DIREC_MOVE[d].dy;
            if (!seachBlock(p.x, p.y, tx, ty))
            {
                var arrived = _found(tx, ty, _endPoint.x, _endPoint.y);
                var next = GetPoint(tx, ty, p);
                _group[index] = next;
                if (arrived)
                    return true;
                maskSeach(tx, ty);
                p = next;
                continue;
            }
            WPoint? node = p;
            while (node != null && isLost(node))
                node = node.parent;
            if (node == null)
            {
                _group[index] = null;
                return false;
            }
            return checkCreateSquad(node, _group, index);
        }
    }

    private bool seachBlock(int fx, int fy, int tx, int ty)
    {
        if (tx < 0 || ty < 0 || tx >= _cols || ty >= _rows || _maskList[tx + ty * _cols])
            return true;
        return _mapInfo.isBlocked(fx, fy, tx, ty, _objRadius);
    }

    private void maskSeach(int x, int y)
    {
        _testList?.Add(new WPoint(x, y, null));
        if (x >= 0 && y >= 0 && x < _cols && y < _rows)
            _maskList[x + y * _cols] = true;
    }

    private bool isLost(WPoint p)
    {
        foreach (var direction in ALL_DIRECTIONS)
            if (!seachBlock(p.x, p.y, p.x + DIREC_MOVE[direction].dx, p.y + DIREC_MOVE[direction].dy))
                return false;
        return true;
    }

    /// <summary>Drops empty heads and picks the one nearest the end, the first among equals; -1 when none is left.</summary>
    private int trimGroup(List<WPoint?> heads, int last)
    {
        if (last >= 0 && last < heads.Count && heads[last] is { } current)
            current.cost = current.getCost(_endPoint);
        heads.RemoveAll(static head => head == null);
        var best = -1;
        for (var i = 0; i < heads.Count; i++)
            if (best < 0 || heads[i]!.cost < heads[best]!.cost)
                best = i;
        return best;
    }

    /// <summary>Turns a blocked head that is not trapped; true when a neighbour was the goal.</summary>
    private bool checkCreateSquad(WPoint node, List<WPoint?> heads, int index)
    {
        _goDirec.Clear();
        foreach (var direction in ALL_DIRECTIONS)
        {
            var nx = node.x + DIREC_MOVE[direction].dx;
            var ny = node.y + DIREC_MOVE[direction].dy;
            if (seachBlock(node.x, node.y, nx, ny))
                continue;
            if (_found(nx, ny, _endPoint.x, _endPoint.y))
            {
                heads[index] = GetPoint(nx, ny, node);
                return true;
            }
            _goDirec.Add(direction);
        }
        if (_goDirec.Count == 1)
        {
            toDirec(node, heads, index, _goDirec[0]);
        }
        else if (_goDirec.Count > 1)
        {
            var g = node.getDirection(_endPoint);
            for (var step = 1; step <= 4; step++)
                if (findDirecGo(step, _goDirec, g, node, heads, index))
                    break;
        }
        return false;
    }

    private void toDirec(WPoint node, List<WPoint?> heads, int index, int direction)
    {
        var point = GetPoint(node.x + DIREC_MOVE[direction].dx, node.y + DIREC_MOVE[direction].dy, node);
        if (index < heads.Count)
            heads[index] = point;
        else
            heads.Add(point);
        maskSeach(point.x, point.y);
    }

    /// <summary>Tries the two directions <paramref name="step"/> places either side of the end's direction on the ring.</summary>
    private bool findDirecGo(int step, List<int> free, int g, WPoint node, List<WPoint?> heads, int index)
    {
        var k = DIREC_INX[g];
        var s1 = DIREC[((k + step) % 8 + 8) % 8];
        var s2 = DIREC[((k - step) % 8 + 8) % 8];
        var costs = DIREC_COST[g];
        var preference = s1 == s2 || costs.Length <= 1 ? 1 : costs[s1] > costs[s2] ? 1 : costs[s1] < costs[s2] ? 2 : 0;
        var moved = false;
        if (preference is 0 or 1 && free.Contains(s1))
        {
            toDirec(node, heads, index, s1);
            moved = true;
        }
        if (s1 == s2 || preference == 1 || !free.Contains(s2))
            return moved;
        toDirec(node, heads, moved ? heads.Count : index, s2);
        return true;
    }

    private List<WPoint> finish(int index)
    {
        var head = _group[index]!;
        TakeShortcuts(head);
        KeepTurns(head);
        _thePath.Clear();
        for (var point = head; point.parent != null; point = point.parent)
            _thePath.Add(point);
        return _thePath;
    }

    /// <summary>Each point's parent becomes the furthest ancestor it can reach: a side neighbour, or a free straight line.</summary>
    private void TakeShortcuts(WPoint head)
    {
        for (var n = head; n.parent != null; n = n.parent)
        {
            for (var a = n.parent.parent; a != null; a = a.parent)
            {
                var dx = a.x - n.x;
                var dy = a.y - n.y;
                if (dx * dx + dy * dy == 1 || ((dx == 0 || dy == 0) && isLinePath(n.x, n.y, a.x, a.y)))
                    n.parent = a;
            }
        }
    }

    /// <summary>Keeps the head and the points where the trail turns, linked in order, the last to the start.</summary>
    private void KeepTurns(WPoint head)
    {
        var kept = head;
        var child = head;
        var point = head.parent;
        while (point is { parent: not null })
        {
            var next = point.parent;
            if (point.getDirection(next) != child.getDirection(point))
            {
                kept.parent = point;
                kept = point;
            }
            child = point;
            point = next;
        }
        kept.parent = _startPoint;
    }

    /// <summary>Every unit step along one row or column is allowed by the map; the mask is not consulted.</summary>
    private bool isLinePath(int fx, int fy, int tx, int ty)
    {
        var x = fx;
        var y = fy;
        while (x != tx || y != ty)
        {
            var nx = x + System.Math.Sign(tx - x);
            var ny = y + System.Math.Sign(ty - y);
            if (_mapInfo.isBlocked(x, y, nx, ny, _objRadius))
                return false;
            x = nx;
            y = ny;
        }
        return true;
    }
}
