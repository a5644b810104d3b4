namespace Sample.Server;

/// <summary>
/// The walkable ground of a stage as cells of half a metre, with the blocks grown by a walker's radius, and the
/// shortest ways across it (A* with eight neighbours, never cutting a blocked corner, then shortened to straight runs).
/// </summary>
public sealed class PathGrid
{
    public const float Cell = 0.5f;
    public const float Radius = 0.4f;

    private readonly bool[,] blocked;
    private readonly int cells;

    public PathGrid(Stage stage)
    {
        cells = (int)MathF.Ceiling(stage.Size / Cell);
        blocked = new bool[cells, cells];
        for (var x = 0; x < cells; x++)
        {
            for (var z = 0; z < cells; z++)
            {
                var centre = Centre(x, z);
                blocked[x, z] = stage.Blocks.Any(b => b.Covers(centre, Radius));
            }
        }
    }

    public bool Walkable(Point p) => CellOf(p) is var (x, z) && Inside(x, z) && !blocked[x, z];

    /// <summary>The way from <paramref name="from"/> to <paramref name="to"/> as corner points ending at the goal, or empty when there is none.</summary>
    public IReadOnlyList<Point> Way(Point from, Point to)
    {
        var start = Nearest(CellOf(from));
        var goal = Nearest(CellOf(to));
        if (start is null || goal is null)
            return [];
        var came = new Dictionary<(int, int), (int, int)>();
        var cost = new Dictionary<(int, int), float> { [start.Value] = 0 };
        var open = new PriorityQueue<(int X, int Z), float>();
        open.Enqueue(start.Value, 0);
        var found = false;
        var visited = 0;
        while (open.TryDequeue(out var at, out _))
        {
            if (at == goal.Value)
            {
                found = true;
                break;
            }
            if (++visited > cells * cells)
                break;
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dz = -1; dz <= 1; dz++)
                {
                    if (dx == 0 && dz == 0)
                        continue;
                    var (nx, nz) = (at.X + dx, at.Z + dz);
                    if (!Inside(nx, nz) || blocked[nx, nz] || (dx != 0 && dz != 0 && (blocked[at.X + dx, at.Z] || blocked[at.X, at.Z + dz])))
                        continue;
                    var step = cost[at] + (dx != 0 && dz != 0 ? 1.4142f : 1f);
                    if (cost.TryGetValue((nx, nz), out var known) && known <= step)
                        continue;
                    cost[(nx, nz)] = step;
                    came[(nx, nz)] = at;
                    open.Enqueue((nx, nz), step + MathF.Sqrt(((nx - goal.Value.X) * (nx - goal.Value.X)) + ((nz - goal.Value.Z) * (nz - goal.Value.Z))));
                }
            }
        }
        if (!found)
            return [];
        var chain = new List<Point>();
        for (var at = goal.Value; at != start.Value; at = came[at])
            chain.Add(Centre(at.Item1, at.Item2));
        chain.Reverse();
        if (Walkable(to))
            chain[^1] = to;
        else if (chain.Count == 0)
            return [];
        // Keep only the corners: skip every point that the one before can see past.
        var result = new List<Point>();
        var from2 = from;
        for (var i = 0; i < chain.Count; i++)
        {
            if (i + 1 < chain.Count && Clear(from2, chain[i + 1]))
                continue;
            result.Add(chain[i]);
            from2 = chain[i];
        }
        return result;
    }

    /// <summary>Whether a walker can go straight from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public bool Clear(Point a, Point b)
    {
        var steps = (int)MathF.Ceiling(a.DistanceTo(b) / (Cell * 0.25f));
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            if (!Walkable(new Point(a.X + ((b.X - a.X) * t), a.Z + ((b.Z - a.Z) * t))))
                return false;
        }
        return true;
    }

    private (int X, int Z) CellOf(Point p) => ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));

    private static Point Centre(int x, int z) => new((x + 0.5f) * Cell, (z + 0.5f) * Cell);

    private bool Inside(int x, int z) => x >= 0 && z >= 0 && x < cells && z < cells;

    // The nearest open cell within a few cells, so that a walker pressed against a wall still finds its way.
    private (int X, int Z)? Nearest((int X, int Z) c)
    {
        for (var r = 0; r <= 4; r++)
        {
            for (var dx = -r; dx <= r; dx++)
            {
                for (var dz = -r; dz <= r; dz++)
                {
                    var (x, z) = (c.X + dx, c.Z + dz);
                    if (Inside(x, z) && !blocked[x, z])
                        return (x, z);
                }
            }
        }
        return null;
    }
}
