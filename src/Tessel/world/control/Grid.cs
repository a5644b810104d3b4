namespace World.Control;

/// <summary>One square cell of the visibility grid: the stage objects whose shifted coordinate falls into it.</summary>
public class Grid : IGrid
{
    private readonly HashSet<IGridBasedObj> _objs = new();

    public Grid(int x, int y)
    {
        X = x;
        Y = y;
    }

    public int X { get; set; }

    public int Y { get; set; }

    /// <summary>The number of objects in the cell.</summary>
    public int Count => _objs.Count;

    public bool Add(IGridBasedObj obj)
    {
        obj.Grid = this;
        return _objs.Add(obj);
    }

    public bool Remove(IGridBasedObj obj)
    {
        obj.Grid = null;
        return _objs.Remove(obj);
    }

    /// <summary>Empties the cell; the objects keep their reference to it.</summary>
    public void Clear() => _objs.Clear();

    public void GetObjInGrid(ICollection<IGridBasedObj> collection)
    {
        foreach (var obj in _objs)
            collection.Add(obj);
    }

    /// <summary>Adds every object as <typeparamref name="T"/>; every object kept in the grid is a stage object.</summary>
    public void GetObjInGrid<T>(ICollection<T> result)
        where T : class
    {
        foreach (var obj in _objs)
            result.Add((T)obj);
    }

    /// <summary>Visits the objects until the predicate answers false; false when it stopped the walk.</summary>
    public bool GetObjInGrid(Predicate<IGridBasedObj> predicate)
    {
        foreach (var obj in _objs)
        {
            if (!predicate(obj))
                return false;
        }
        return true;
    }

    /// <summary>The same with the objects as <typeparamref name="T"/>.</summary>
    public bool GetObjInGrid<T>(Predicate<T> predicate)
        where T : class
    {
        foreach (var obj in _objs)
        {
            if (!predicate((T)obj))
                return false;
        }
        return true;
    }

    public override string ToString() => $"Grid({X}, {Y})";
}
