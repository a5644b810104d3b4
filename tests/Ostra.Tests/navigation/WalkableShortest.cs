namespace OstraEngine.Tests;

/// <summary>
/// The shortest way an agent of the radius can walk on a square map of axis-aligned boxes, worked out apart from the
/// mesh: every box grown by the radius with its corners rounded by short chords whose ends lie on the circle, the map's
/// border drawn in by the radius, and Dijkstra over a visibility graph of the grown corners. In double precision.
/// </summary>
internal sealed class WalkableShortest
{
    // Six chords a quarter circle: finer than any mesh needs, so no way round is shorter than a mesh's by more than
    // a millimetre or so a corner.
    private const int ChordsPerQuarter = 6;
    private const double Slack = 1e-6;

    private readonly List<(double X, double Z)[]> obstacles = [];
    private readonly List<(double MinX, double MinZ, double MaxX, double MaxZ)> bounds = [];
    private readonly List<(double X, double Z)> corners = [];
    private readonly double low;
    private readonly double high;

    /// <param name="walls">Rectangles that are walked round as they are, not grown: the blocked area.</param>
    public WalkableShortest(float size, IEnumerable<(float MinX, float MinZ, float MaxX, float MaxZ)> boxes, float radius, IEnumerable<(float MinX, float MinZ, float MaxX, float MaxZ)>? walls = null)
    {
        low = radius;
        high = size - radius;
        foreach (var box in boxes)
        {
            var polygon = Grown(box, radius);
            obstacles.Add(polygon);
            bounds.Add((box.MinX - radius, box.MinZ - radius, box.MaxX + radius, box.MaxZ + radius));
        }
        foreach (var wall in walls ?? [])
        {
            obstacles.Add([(wall.MinX, wall.MinZ), (wall.MaxX, wall.MinZ), (wall.MaxX, wall.MaxZ), (wall.MinX, wall.MaxZ)]);
            bounds.Add(wall);
        }
        // A corner inside another grown box, or beyond the border, is no place to turn.
        foreach (var polygon in obstacles)
        {
            foreach (var p in polygon)
            {
                if (p.X >= low && p.X <= high && p.Z >= low && p.Z <= high && !Inside(p))
                    corners.Add(p);
            }
        }
    }

    /// <summary>The corners of the way last measured, from its start to its end, for messages.</summary>
    public string LastWay { get; private set; } = "";

    /// <summary>The length of the shortest way, or infinity when the agent cannot get from one end to the other.</summary>
    public double Between(Vector3 from, Vector3 to)
    {
        var points = new List<(double X, double Z)> { (from.X, from.Z), (to.X, to.Z) };
        points.AddRange(corners);
        var distance = Enumerable.Repeat(double.PositiveInfinity, points.Count).ToArray();
        var done = new bool[points.Count];
        var parent = Enumerable.Repeat(-1, points.Count).ToArray();
        distance[0] = 0;
        while (true)
        {
            var u = -1;
            for (var i = 0; i < points.Count; i++)
            {
                if (!done[i] && !double.IsPositiveInfinity(distance[i]) && (u < 0 || distance[i] < distance[u]))
                    u = i;
            }
            if (u < 0 || u == 1)
            {
                var way = new List<string>();
                for (var p = u == 1 ? 1 : -1; p >= 0; p = parent[p])
                    way.Insert(0, FormattableString.Invariant($"({points[p].X:F3}, {points[p].Z:F3})"));
                LastWay = string.Join(" ", way);
                return distance[1];
            }
            done[u] = true;
            for (var v = 0; v < points.Count; v++)
            {
                if (done[v])
                    continue;
                var through = distance[u] + Length(points[u], points[v]);
                if (through < distance[v] && Clear(points[u], points[v]))
                {
                    distance[v] = through;
                    parent[v] = u;
                }
            }
        }
    }

    /// <summary>The box grown by the radius: its four corners each turned by a fan of chords, counter-clockwise.</summary>
    private static (double X, double Z)[] Grown((float MinX, float MinZ, float MaxX, float MaxZ) box, float radius)
    {
        (double X, double Z)[] centres = [(box.MaxX, box.MinZ), (box.MaxX, box.MaxZ), (box.MinX, box.MaxZ), (box.MinX, box.MinZ)];
        var polygon = new List<(double, double)>();
        for (var c = 0; c < 4; c++)
        {
            var start = (c - 1) * Math.PI / 2;
            for (var k = 0; k <= ChordsPerQuarter; k++)
            {
                var angle = start + k * Math.PI / 2 / ChordsPerQuarter;
                polygon.Add((centres[c].X + radius * Math.Cos(angle), centres[c].Z + radius * Math.Sin(angle)));
            }
        }
        return [.. polygon];
    }

    private bool Inside((double X, double Z) p)
    {
        foreach (var polygon in obstacles)
        {
            var inside = true;
            for (var i = 0; i < polygon.Length && inside; i++)
                inside = Side(polygon[i], polygon[(i + 1) % polygon.Length], p) > Slack;
            if (inside)
                return true;
        }
        return false;
    }

    /// <summary>Whether the segment keeps out of the inside of every grown box (running along an edge is allowed).</summary>
    private bool Clear((double X, double Z) a, (double X, double Z) b)
    {
        for (var o = 0; o < obstacles.Count; o++)
        {
            var box = bounds[o];
            if (Math.Max(a.X, b.X) < box.MinX || Math.Min(a.X, b.X) > box.MaxX || Math.Max(a.Z, b.Z) < box.MinZ || Math.Min(a.Z, b.Z) > box.MaxZ)
                continue;
            if (Enters(obstacles[o], a, b) || AlongASeam(obstacles[o], a, b))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Whether a stretch of the segment on the polygon's edge runs where two obstacles meet: walls laid end to end
    /// leave a seam that enters the inside of neither, yet no agent walks through it. The points just beside that
    /// stretch are inside on both sides.
    /// </summary>
    private bool AlongASeam((double X, double Z)[] polygon, (double X, double Z) a, (double X, double Z) b)
    {
        var length = Length(a, b);
        if (length < 1e-9)
            return false;
        double enter = 0, leave = 1;
        for (var i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Length];
            var atA = Side(p, q, a) + Slack;
            var atB = Side(p, q, b) + Slack;
            if (atA < 0 && atB < 0)
                return false;
            if (atA < 0)
                enter = Math.Max(enter, atA / (atA - atB));
            else if (atB < 0)
                leave = Math.Min(leave, atA / (atA - atB));
        }
        if ((leave - enter) * length <= 1e-5)
            return false;
        var t = (enter + leave) / 2;
        var middle = (X: a.X + (b.X - a.X) * t, Z: a.Z + (b.Z - a.Z) * t);
        var (nx, nz) = (-(b.Z - a.Z) / length * 1e-4, (b.X - a.X) / length * 1e-4);
        return Inside((middle.X + nx, middle.Z + nz)) && Inside((middle.X - nx, middle.Z - nz));
    }

    /// <summary>Clips the segment by each edge's inner half plane; it enters when a stretch of it is left.</summary>
    private static bool Enters((double X, double Z)[] polygon, (double X, double Z) a, (double X, double Z) b)
    {
        double enter = 0, leave = 1;
        for (var i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Length];
            var atA = Side(p, q, a) - Slack;
            var atB = Side(p, q, b) - Slack;
            if (atA <= 0 && atB <= 0)
                return false;
            if (atA < 0)
                enter = Math.Max(enter, atA / (atA - atB));
            else if (atB < 0)
                leave = Math.Min(leave, atA / (atA - atB));
            if (leave - enter <= 1e-9)
                return false;
        }
        return (leave - enter) * Length(a, b) > 1e-5;
    }

    /// <summary>How far the point lies to the left of p to q, over the edge's length.</summary>
    private static double Side((double X, double Z) p, (double X, double Z) q, (double X, double Z) point) =>
        ((q.X - p.X) * (point.Z - p.Z) - (q.Z - p.Z) * (point.X - p.X)) / Length(p, q);

    private static double Length((double X, double Z) a, (double X, double Z) b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
}
