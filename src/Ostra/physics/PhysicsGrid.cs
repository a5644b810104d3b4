/*
 * Narrows the enabled colliders down to those near a box or along a ray, so that exact shape tests
 * run only on these. PhysicsWorld calls Place when a collider is added or its world shapes change,
 * and Remove when it leaves; the range kept in the collider's Cells is how Remove finds its lists
 * again, so the two must stay in step. Query and WalkRay each take a new stamp and write it on the
 * colliders they meet, so a query started inside another would spoil the outer one's marks.
 * WalkRay hands candidates to a struct visitor, which does the exact test and reports its nearest
 * hit back.
 */
namespace OstraEngine;

/// <summary>
/// The broad phase: a hash of 4 m cells, each listing the colliders whose boxes reach into it. Colliders that would
/// span too many cells stay in one list that every query walks. Queries mark each collider with a stamp so that one
/// met in several cells is tested once.
/// </summary>
internal sealed class PhysicsGrid
{
    /// <summary>
    /// Cell indices with both ends inclusive. Listed tells a real range at cell 0 from the default
    /// value, which means the collider is not in the grid; Large tells Remove which store holds it.
    /// </summary>
    internal readonly record struct CellRange(int MinX, int MinY, int MinZ, int MaxX, int MaxY, int MaxZ, bool Listed, bool Large);

    private const float CellSize = 4f;
    private const int MaxCells = 1024;

    private readonly Dictionary<long, List<Collider>> cells = [];
    private readonly List<Collider> large = [];
    /// <summary>
    /// Holds only emptied lists, so a popped one can be filled without clearing it.
    /// </summary>
    private readonly Stack<List<Collider>> spareLists = new();
    private int stamp;
    /// <summary>
    /// The span of cells filled since the last Clear. It starts inverted so the first Place sets
    /// it, and Remove does not shrink it, so it may cover cells that are now empty.
    /// </summary>
    private Vector3Int occupiedMin = new(int.MaxValue, int.MaxValue, int.MaxValue);
    private Vector3Int occupiedMax = new(int.MinValue, int.MinValue, int.MinValue);

    public List<Collider> Large => large;

    public void Clear()
    {
        cells.Clear();
        large.Clear();
        occupiedMin = new Vector3Int(int.MaxValue, int.MaxValue, int.MaxValue);
        occupiedMax = new Vector3Int(int.MinValue, int.MinValue, int.MinValue);
    }

    /// <summary>A fresh stamp for one query.</summary>
    public int NextStamp() => ++stamp;

    public void Place(Collider collider)
    {
        var range = RangeOf(collider.WorldBounds);
        var old = collider.Cells;
        // The flags are cleared on both sides because a fresh range never carries them. A collider
        // that moved within the same cells needs no relisting, since queries read its current box
        // anyway.
        if (old.Listed && old with { Listed = false, Large = false } == range with { Listed = false, Large = false })
            return;
        Remove(collider);
        // The cast makes the product long: at the clamped limits it reaches about 8e18, which
        // overflows an int but still fits. A span of 10 x 10 x 10 cells gives 1000 and is listed
        // by cell; 11 x 10 x 10 gives 1100 and goes to the large list.
        var count = (long)(range.MaxX - range.MinX + 1) * (range.MaxY - range.MinY + 1) * (range.MaxZ - range.MinZ + 1);
        if (count > MaxCells)
        {
            large.Add(collider);
            collider.Cells = range with { Listed = true, Large = true };
            return;
        }
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                for (var z = range.MinZ; z <= range.MaxZ; z++)
                {
                    var key = Key(x, y, z);
                    if (!cells.TryGetValue(key, out var list))
                    {
                        list = spareLists.Count > 0 ? spareLists.Pop() : [];
                        cells[key] = list;
                    }
                    list.Add(collider);
                }
            }
        }
        occupiedMin = Vector3Int.Min(occupiedMin, new Vector3Int(range.MinX, range.MinY, range.MinZ));
        occupiedMax = Vector3Int.Max(occupiedMax, new Vector3Int(range.MaxX, range.MaxY, range.MaxZ));
        collider.Cells = range with { Listed = true, Large = false };
    }

    public void Remove(Collider collider)
    {
        var range = collider.Cells;
        if (!range.Listed)
            return;
        collider.Cells = default;
        if (range.Large)
        {
            large.Remove(collider);
            return;
        }
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                for (var z = range.MinZ; z <= range.MaxZ; z++)
                {
                    var key = Key(x, y, z);
                    if (!cells.TryGetValue(key, out var list))
                        continue;
                    list.Remove(collider);
                    if (list.Count == 0)
                    {
                        cells.Remove(key);
                        spareLists.Push(list);
                    }
                }
            }
        }
    }

    /// <summary>Adds every collider whose box meets <paramref name="bounds"/> to <paramref name="results"/>, each once.</summary>
    public void Query(Bounds bounds, List<Collider> results)
    {
        var mark = NextStamp();
        foreach (var collider in large)
            Take(collider, bounds, mark, results);
        var range = RangeOf(bounds);
        var count = (long)(range.MaxX - range.MinX + 1) * (range.MaxY - range.MinY + 1) * (range.MaxZ - range.MinZ + 1);
        // When the box spans more cells than are filled, visiting the filled ones is less work: a
        // span of 2 x 2 x 2 with three filled cells reads three lists instead of making eight
        // lookups.
        if (count > cells.Count)
        {
            foreach (var list in cells.Values)
            {
                foreach (var collider in list)
                    Take(collider, bounds, mark, results);
            }
            return;
        }
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                for (var z = range.MinZ; z <= range.MaxZ; z++)
                {
                    if (!cells.TryGetValue(Key(x, y, z), out var list))
                        continue;
                    for (var i = 0; i < list.Count; i++)
                        Take(list[i], bounds, mark, results);
                }
            }
        }
    }

    /// <summary>
    /// Walks the cells along the ray in order, calling <paramref name="visit"/> for each collider not yet met; the walk
    /// stops once the visitor's nearest hit lies before the next cell.
    /// </summary>
    public void WalkRay<TVisitor>(Vector3 origin, Vector3 direction, float maxDistance, ref TVisitor visitor)
        where TVisitor : struct, IRayVisitor
    {
        var mark = NextStamp();
        // Large colliders have no place in the cell order, so they are visited before the walk; a
        // hit on one can already end it early.
        for (var i = 0; i < large.Count; i++)
        {
            large[i].QueryStamp = mark;
            visitor.Visit(large[i]);
        }
        if (cells.Count == 0)
            return;
        var worldMin = new Vector3(occupiedMin.X, occupiedMin.Y, occupiedMin.Z) * CellSize;
        var worldMax = new Vector3(occupiedMax.X + 1, occupiedMax.Y + 1, occupiedMax.Z + 1) * CellSize;
        var occupied = default(Bounds);
        occupied.SetMinMax(worldMin, worldMax);
        float start;
        if (occupied.Contains(origin))
            start = 0f;
        else if (!occupied.IntersectRay(new Ray(origin, direction), out start))
            return;
        // With a unit direction the ray cannot stay inside the occupied box longer than its
        // diagonal, so the walk ends even when maxDistance is infinite.
        var end = MathF.Min(maxDistance, start + (worldMax - worldMin).Magnitude);
        if (start > end)
            return;
        var p = origin + (direction * start);
        var cx = Cell(p.X);
        var cy = Cell(p.Y);
        var cz = Cell(p.Z);
        var stepX = direction.X >= 0f ? 1 : -1;
        var stepY = direction.Y >= 0f ? 1 : -1;
        var stepZ = direction.Z >= 0f ? 1 : -1;
        // The next values are distances from the ray's origin, not from the entry point, so they
        // compare directly with end and with the visitor's hit distance.
        var nextX = Boundary(cx, stepX, origin.X, direction.X);
        var nextY = Boundary(cy, stepY, origin.Y, direction.Y);
        var nextZ = Boundary(cz, stepZ, origin.Z, direction.Z);
        var deltaX = direction.X == 0f ? float.MaxValue : CellSize / MathF.Abs(direction.X);
        var deltaY = direction.Y == 0f ? float.MaxValue : CellSize / MathF.Abs(direction.Y);
        var deltaZ = direction.Z == 0f ? float.MaxValue : CellSize / MathF.Abs(direction.Z);
        while (true)
        {
            if (cells.TryGetValue(Key(cx, cy, cz), out var list))
            {
                for (var i = 0; i < list.Count; i++)
                {
                    var collider = list[i];
                    if (collider.QueryStamp == mark)
                        continue;
                    collider.QueryStamp = mark;
                    visitor.Visit(collider);
                }
            }
            var leave = MathF.Min(nextX, MathF.Min(nextY, nextZ));
            // Later cells only hold what lies beyond this exit. With an exit at 3, a hit at 2 ends
            // the walk, but a hit at 5 on a collider reaching into further cells does not, as
            // something nearer may come between.
            if (leave > end || visitor.Nearest <= leave)
                return;
            if (nextX <= nextY && nextX <= nextZ)
            {
                cx += stepX;
                nextX += deltaX;
            }
            else if (nextY <= nextZ)
            {
                cy += stepY;
                nextY += deltaY;
            }
            else
            {
                cz += stepZ;
                nextZ += deltaZ;
            }
        }
    }

    private static float Boundary(int cell, int step, float origin, float direction)
    {
        if (direction == 0f)
            return float.MaxValue;
        // A rising step leaves by the cell's upper edge, a falling one by its lower. From X = 1 in
        // cell 0, direction 1 gives (4 - 1) / 1 = 3 and direction -1 gives (0 - 1) / -1 = 1.
        var edge = (cell + (step > 0 ? 1 : 0)) * CellSize;
        return (edge - origin) / direction;
    }

    private static void Take(Collider collider, Bounds bounds, int mark, List<Collider> results)
    {
        if (collider.QueryStamp == mark)
            return;
        // Marked before the box test, so a rejected collider is not tested again in its other
        // cells.
        collider.QueryStamp = mark;
        if (collider.WorldBounds.Intersects(bounds))
            results.Add(collider);
    }

    private static CellRange RangeOf(Bounds bounds)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        return new CellRange(Cell(min.X), Cell(min.Y), Cell(min.Z), Cell(max.X), Cell(max.Y), Cell(max.Z), false, false);
    }

    /// <summary>
    /// Floor keeps cells even across zero: -0.5 falls in cell -1, where truncation would put it in
    /// cell 0 with 0.5. The clamp keeps each index within the 21 signed bits that Key stores.
    /// </summary>
    private static int Cell(float value) => float.IsFinite(value) ? (int)Math.Clamp(MathF.Floor(value / CellSize), -1_000_000f, 1_000_000f) : 0;

    /// <summary>
    /// Packs three 21-bit fields side by side; the mask strips the sign extension, so -1 becomes
    /// 2097151 and cannot spill into its neighbours.
    /// </summary>
    private static long Key(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);
}

/// <summary>Receives the colliders a ray walk meets; <see cref="Nearest"/> lets the walk stop early.</summary>
internal interface IRayVisitor
{
    /// <summary>
    /// Read after each cell; a visitor that wants every hit returns float.MaxValue so that the walk
    /// runs to its end.
    /// </summary>
    float Nearest { get; }

    void Visit(Collider collider);
}
