using System.Text.Json;

namespace Sample.Server;

/// <summary>A blocking box on the ground: its centre, width along its x, depth along its z, and its turn in degrees.</summary>
public sealed record Block(string Name, float X, float Z, float W, float D, float Yaw)
{
    /// <summary>Whether <paramref name="p"/> lies inside the box grown by <paramref name="margin"/> on every side.</summary>
    public bool Covers(Point p, float margin)
    {
        var r = -Yaw * MathF.PI / 180f;
        var (dx, dz) = (p.X - X, p.Z - Z);
        var lx = (dx * MathF.Cos(r)) + (dz * MathF.Sin(r));
        var lz = (-dx * MathF.Sin(r)) + (dz * MathF.Cos(r));
        return MathF.Abs(lx) <= (W / 2) + margin && MathF.Abs(lz) <= (D / 2) + margin;
    }
}

/// <summary>Where a raider camps and how tough it is.</summary>
public sealed record RaiderSpot(float X, float Z, int Hp);

/// <summary>Something to take: a pickup that is picked up, or a crate that is broken open. Its id is the unit id the clients give it.</summary>
public sealed record Thing(int Id, UnitKind Kind, Point At);

/// <summary>
/// The battle's map, shared with the game's scene: its size, the players' spawn places, the exit, the blocks that
/// nothing walks through, the reed beds (polygons that hide who stands in them) and the raiders' camps.
/// </summary>
public sealed class Stage
{
    public int Id { get; init; } = 1;
    public float Size { get; init; } = 60;
    public IReadOnlyList<Point> Spawns { get; init; } = [new(8, 8)];
    public Point Exit { get; init; } = new(52, 52);
    public IReadOnlyList<Block> Blocks { get; init; } = [];
    public IReadOnlyList<IReadOnlyList<Point>> Reeds { get; init; } = [];
    public IReadOnlyList<RaiderSpot> Raiders { get; init; } = [];
    public IReadOnlyList<Thing> Things { get; init; } = [];

    /// <summary>A stage file; what is wrong in it fails with one line that names the file and the place.</summary>
    /// <exception cref="InvalidDataException">The file is no stage.</exception>
    public static Stage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        try
        {
            return Read(bytes, path);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{OstraEngine.JsonPlace.Where(path, e, bytes)}: not a stage ({OstraEngine.JsonPlace.Reason(e)})", e);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or FormatException)
        {
            throw new InvalidDataException($"{path}: not a stage ({e.Message})", e);
        }
    }

    private static Stage Read(byte[] bytes, string path)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        static Point P(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle());
        static JsonElement Need(JsonElement e, string name) =>
            e.TryGetProperty(name, out var value) ? value : throw new KeyNotFoundException($"no \"{name}\"");
        var stage = new Stage
        {
            Id = root.TryGetProperty("id", out var id) ? id.GetInt32() : 1,
            Size = Need(root, "size").GetSingle(),
            Spawns = [.. Need(root, "spawns").EnumerateArray().Select(P)],
            Exit = P(Need(root, "exit")),
            Blocks = [.. Need(root, "blocks").EnumerateArray().Select(b => new Block(
                b.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "",
                Need(b, "x").GetSingle(), Need(b, "z").GetSingle(), Need(b, "w").GetSingle(), Need(b, "d").GetSingle(),
                b.TryGetProperty("yaw", out var yaw) ? yaw.GetSingle() : 0))],
            Reeds = [.. Need(root, "reeds").EnumerateArray().Select(bed => (IReadOnlyList<Point>)[.. bed.EnumerateArray().Select(P)])],
            Raiders = [.. Need(root, "raiders").EnumerateArray().Select(r => new RaiderSpot(
                Need(r, "x").GetSingle(), Need(r, "z").GetSingle(), r.TryGetProperty("hp", out var hp) ? hp.GetInt32() : 80))],
            Things = root.TryGetProperty("things", out var things)
                ? [.. things.EnumerateArray().Select(t => new Thing(Need(t, "id").GetInt32(),
                    Need(t, "kind").GetString() == "crate" ? UnitKind.Crate : UnitKind.Pickup,
                    new Point(Need(t, "x").GetSingle(), Need(t, "z").GetSingle())))]
                : [],
        };
        if (stage.Spawns.Count == 0 || stage.Size is <= 0 or > 100)
            throw new InvalidDataException($"{path}: a stage needs a spawn place and a size of at most 100 m");
        return stage;
    }

    public bool InReeds(Point p) => Reeds.Any(bed => Inside(bed, p));

    private static bool Inside(IReadOnlyList<Point> polygon, Point p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var (a, b) = (polygon[i], polygon[j]);
            if ((a.Z > p.Z) != (b.Z > p.Z) && p.X < ((b.X - a.X) * (p.Z - a.Z) / (b.Z - a.Z)) + a.X)
                inside = !inside;
        }
        return inside;
    }
}
