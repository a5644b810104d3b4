namespace World.Control;

/// <summary>
/// The visibility grid: a uniform grid of square cells over the ground plane, each stage object in exactly one cell.
/// The square window of cells around the view centre is visible; objects coming into it and going out of it are
/// raised as events, and <see cref="dirty"/> tells the controller to rebuild its visible list.
/// </summary>
public class GridBasedSceneManager
{
    private readonly Grid[] _grids;
    private readonly int _cellSize;
    private readonly int _column;
    private readonly int _row;
    private HashSet<IGrid> m_VisibleGrids = new();
    private HashSet<IGridBasedObj> m_VisibleObjs = new();
    private (int x, int y) m_Center;
    private (float x, float y) m_CenterPos;
    private int m_Side;
    private int m_VisibleRange;

    // Scratch sets of a window change; empty between calls, so that moving the window allocates nothing.
    private readonly HashSet<IGridBasedObj> _innerBuffer = new();
    private readonly HashSet<IGridBasedObj> _oldBuffer = new();
    private readonly HashSet<IGridBasedObj> _newBuffer = new();

    public event Action<IGridBasedObj>? OnObjComeIn;
    public event Action<IGridBasedObj>? OnObjGoOut;

    public GridBasedSceneManager(int width, int height, int cellSize)
    {
        _cellSize = cellSize;
        _column = (int)MathF.Ceiling(width / (float)cellSize);
        _row = (int)MathF.Ceiling(height / (float)cellSize);
        _grids = new Grid[_column * _row];
        for (var i = 0; i < _column; i++)
        {
            for (var j = 0; j < _row; j++)
                _grids[j + i * _row] = new Grid(i, j);
        }
    }

    public int cellSize => _cellSize;

    public int column => _column;

    public int row => _row;

    /// <summary>The visible range in metres; the window reaches ceil(range / cell size) - 1 cells from the centre.</summary>
    public int VisibleRange
    {
        get => m_VisibleRange;
        set
        {
            m_VisibleRange = value;
            m_Side = (int)MathF.Ceiling(value / (float)_cellSize);
        }
    }

    /// <summary>The cells of the current window that lie inside the grid.</summary>
    public HashSet<IGrid> visibleGrids
    {
        get => m_VisibleGrids;
        set => m_VisibleGrids = value;
    }

    public HashSet<IGridBasedObj> visibleObjs
    {
        get => m_VisibleObjs;
        set => m_VisibleObjs = value;
    }

    public bool dirty { get; set; }

    /// <summary>The cell (column, row) of the view centre; not clamped to the grid.</summary>
    public (int x, int y) center => m_Center;

    public void Add(IGridBasedObj? obj)
    {
        if (obj == null)
            return;
        var grid = GridForObj(obj, m_CenterPos);
        grid.Add(obj);
        if (IsGridVisible(grid))
            UpdateVisible(obj, true);
    }

    /// <summary>Takes an object out of the grid without a go-out event.</summary>
    public void Remove(IGridBasedObj? obj)
    {
        if (obj?.Grid == null)
            return;
        m_VisibleObjs.Remove(obj);
        obj.Grid.Remove(obj);
        obj.Grid = null;
        dirty = true;
    }

    public void Clear()
    {
        for (var i = 0; i < _grids.Length; i++)
            _grids[i].Clear();
        m_VisibleGrids.Clear();
        m_VisibleObjs.Clear();
    }

    /// <summary>Moves the window to the cell of the plane point (x, z); always recomputes the window.</summary>
    public void InitViewCenter(OstraEngine.Vector2 v) => MoveCenter(CellOf(v.X), CellOf(v.Y));

    /// <summary>Moves the window to the cell of the plane point; nothing when that is the centre cell already.</summary>
    public void UpdateViewCenter(OstraEngine.Vector2 v)
    {
        var x = CellOf(v.X);
        var y = CellOf(v.Y);
        if (x == m_Center.x && y == m_Center.y)
            return;
        MoveCenter(x, y);
    }

    private void MoveCenter(int x, int y)
    {
        var old = m_Center;
        m_Center = (x, y);
        m_CenterPos = ((x + 0.5f) * _cellSize, (y + 0.5f) * _cellSize);
        NotifyViewPosChanged(x, y, old.x, old.y);
    }

    /// <summary>The handler of a stage object's position change.</summary>
    public void NotifyPosChanged(IObj obj)
    {
        var old = UpdatePosChanged(obj, m_CenterPos);
        if (old == null)
            return;
        var grid = obj.Grid!;
        var was = IsGridVisible(old);
        var now = IsGridVisible(grid);
        if (!was && now)
            UpdateVisible(obj, true);
        else if (!now && was)
            UpdateVisible(obj, false);
        if (obj.view is View.EntityView view && view)
            view.OnSpaceGridChanged(grid);
        // The player view is no entity view; it re-plans its automatic play when the player changes cells.
        if (ReferenceEquals(obj, StageCtrl.P))
            StageCtrl.V?.OnSpaceGridChanged(grid);
    }

    /// <summary>Moves an object to the cell it belongs in for the centre; the old cell, or null when it stayed.</summary>
    public IGrid? UpdatePosChanged(IGridBasedObj? obj, (float x, float y) center)
    {
        var old = obj?.Grid;
        if (old == null)
            return null;
        var grid = GridForObj(obj!, center);
        if (ReferenceEquals(grid, old))
            return null;
        old.Remove(obj!);
        grid.Add(obj!);
        return old;
    }

    /// <summary>Adds to or removes from the visible set and raises the event, changed or not.</summary>
    public void UpdateVisible(IGridBasedObj obj, bool visible)
    {
        if (visible)
        {
            m_VisibleObjs.Add(obj);
            OnObjComeIn?.Invoke(obj);
        }
        else
        {
            m_VisibleObjs.Remove(obj);
            OnObjGoOut?.Invoke(obj);
        }
        dirty = true;
    }

    /// <summary>
    /// The cell of an object. A volume counts from its edge nearest to the centre: half its larger side toward the
    /// centre on each axis, so that it enters the window as soon as that edge does.
    /// </summary>
    public Grid GridForObj(IGridBasedObj obj, (float x, float y) center)
    {
        var coord = obj.coord;
        var px = coord.x;
        var pz = coord.z;
        if (obj is IVolume volume)
        {
            var size = volume.size;
            var h = 0.5f * MathF.Max(size.x, size.z);
            px = center.x < px ? px - h : px + h;
            pz = center.y < pz ? pz - h : pz + h;
        }
        return GridForPos(CellOf(px), CellOf(pz));
    }

    /// <summary>The cell at (x, y), clamped into the grid.</summary>
    public Grid GridForPos(int x, int y)
    {
        x = System.Math.Clamp(x, 0, _column - 1);
        y = System.Math.Clamp(y, 0, _row - 1);
        return _grids[y + x * _row];
    }

    public bool IsGridVisible(IGrid grid) =>
        System.Math.Max(System.Math.Abs(grid.X - m_Center.x), System.Math.Abs(grid.Y - m_Center.y)) < m_Side;

    public bool IsObjInside(IGridBasedObj obj) => obj.Grid != null && IsGridVisible(obj.Grid);

    public void CalcGridBounds(IGrid grid, out Vector pos, out Vector size)
    {
        pos = new Vector((grid.X + 0.5f) * _cellSize, 0, (grid.Y + 0.5f) * _cellSize);
        size = new Vector(_cellSize, 0, _cellSize);
    }

    /// <summary>Fills the list with the visible objects and clears <see cref="dirty"/>.</summary>
    public void GetObjVisible<T>(List<T> list)
        where T : class
    {
        list.Clear();
        foreach (var obj in m_VisibleObjs)
            list.Add((T)obj);
        dirty = false;
    }

    /// <summary>The objects of cell (x, y); nothing for a cell outside the grid.</summary>
    public void GetObjInside<T>(int x, int y, ICollection<T> result)
        where T : class
    {
        if (x < 0 || y < 0 || x >= _column || y >= _row)
            return;
        _grids[y + x * _row].GetObjInGrid(result);
    }

    /// <summary>Visits the objects of cell (x, y); true exactly when the visitor stopped the walk.</summary>
    public bool GetObjInside<T>(int x, int y, Predicate<T> func)
        where T : class
    {
        if (x < 0 || y < 0 || x >= _column || y >= _row)
            return false;
        return !_grids[y + x * _row].GetObjInGrid(func);
    }

    /// <summary>Cell (x, y), then the rings around it up to the range of <paramref name="dist"/> metres.</summary>
    public void GetObjInside<T>(int x, int y, float dist, ICollection<T> result)
        where T : class
    {
        GetObjInside(x, y, result);
        GetObjAround(x, y, 1, (int)MathF.Ceiling(dist / _cellSize), result);
    }

    /// <summary>The same around the cell of the world point (px, py).</summary>
    public void GetObjInside<T>(float px, float py, float dist, ICollection<T>? result)
        where T : class
    {
        if (result == null)
            return;
        GetObjInside(CellOf(px), CellOf(py), dist, result);
    }

    /// <summary>The objects of the square rings of radius minR to maxR - 1 around cell (x, y).</summary>
    public void GetObjAround<T>(int x, int y, int minR, int maxR, ICollection<T> result)
        where T : class
    {
        for (var r = System.Math.Max(minR, 1); r < maxR; r++)
        {
            for (var k = 0; k < 8 * r; k++)
            {
                RingCell(x, y, r, k, out var cx, out var cy);
                GetObjInside(cx, cy, result);
            }
        }
    }

    /// <summary>The same rings, visited; true when the visitor stopped the walk.</summary>
    public bool GetObjAround<T>(int x, int y, int minR, int maxR, Predicate<T> func)
        where T : class
    {
        for (var r = System.Math.Max(minR, 1); r < maxR; r++)
        {
            for (var k = 0; k < 8 * r; k++)
            {
                RingCell(x, y, r, k, out var cx, out var cy);
                if (GetObjInside(cx, cy, func))
                    return true;
            }
        }
        return false;
    }

    /// <summary>Visits every object beyond <paramref name="dist"/> metres of the object's own cell, to the map's edge.</summary>
    public void GetObjOutside<T>(IGridBasedObj? obj, float dist, Predicate<T>? func)
        where T : class
    {
        if (obj?.Grid == null || func == null)
            return;
        var coord = obj.coord;
        GetObjAround(CellOf(coord.x), CellOf(coord.z), (int)MathF.Ceiling(dist / _cellSize),
            System.Math.Max(_column, _row), func);
    }

    // The k-th of the 8r cells at Chebyshev distance r: down the +x side, along -y, up -x, along +y.
    private static void RingCell(int x, int y, int r, int k, out int cx, out int cy)
    {
        var side = k / (2 * r);
        var step = k % (2 * r);
        switch (side)
        {
            case 0:
                cx = x + r;
                cy = y + r - step;
                break;
            case 1:
                cx = x + r - step;
                cy = y - r;
                break;
            case 2:
                cx = x - r;
                cy = y - r + step;
                break;
            default:
                cx = x - r + step;
                cy = y + r;
                break;
        }
    }

    private int CellOf(float v) => (int)MathF.Floor(v / _cellSize);

    /// <summary>
    /// Moves the window from the old centre cell to the new one. Only the old window and the two rings just outside
    /// the new one are looked at: their objects are re-celled for the new centre first, since a volume's cell depends
    /// on it; then those that entered come in and those that left go out.
    /// </summary>
    private void NotifyViewPosChanged(int newx, int newy, int oldx, int oldy)
    {
        CollectWindow(oldx, oldy, _oldBuffer);
        GetObjAround(newx, newy, m_Side, m_Side + 2, _innerBuffer);
        foreach (var obj in _oldBuffer)
            UpdatePosChanged(obj, m_CenterPos);
        foreach (var obj in _innerBuffer)
            UpdatePosChanged(obj, m_CenterPos);
        _innerBuffer.Clear();
        CollectWindow(newx, newy, _newBuffer);

        foreach (var obj in _newBuffer)
        {
            if (_oldBuffer.Contains(obj))
                _innerBuffer.Add(obj);
        }
        foreach (var obj in _innerBuffer)
        {
            _newBuffer.Remove(obj);
            _oldBuffer.Remove(obj);
        }
        FillVisibleGrids();
        foreach (var obj in _newBuffer)
            UpdateVisible(obj, true);
        foreach (var obj in _oldBuffer)
            UpdateVisible(obj, false);
        _innerBuffer.Clear();
        _oldBuffer.Clear();
        _newBuffer.Clear();
    }

    private void CollectWindow(int x, int y, HashSet<IGridBasedObj> into)
    {
        GetObjInside(x, y, into);
        GetObjAround(x, y, 1, m_Side, into);
    }

    private void FillVisibleGrids()
    {
        m_VisibleGrids.Clear();
        for (var i = m_Center.x - m_Side + 1; i < m_Center.x + m_Side; i++)
        {
            for (var j = m_Center.y - m_Side + 1; j < m_Center.y + m_Side; j++)
            {
                if (i >= 0 && j >= 0 && i < _column && j < _row)
                    m_VisibleGrids.Add(_grids[j + i * _row]);
            }
        }
    }
}
