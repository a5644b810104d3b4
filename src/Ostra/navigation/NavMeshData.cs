using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace OstraEngine;

/// <summary>
/// One navigation mesh, kept as square tiles. An update rebuilds only the tiles whose sources changed, off the main
/// thread; the previous mesh answers every query until the new one is complete.
/// </summary>
public sealed class NavMeshData
{
    internal sealed record Result(Dictionary<(int, int), NavTile> Tiles, NavGraph Graph);

    private Dictionary<(int, int), NavTile> tiles = [];

    // Tiles finished by any build, also one cancelled later, so that restarts keep the work already done.
    private readonly ConcurrentDictionary<(int, int, long), NavTile> finished = new();

    private NavMeshBuildOperation? running;

    // The footprints of the last build's sources: most sources are the same from one build to the next.
    private Dictionary<SourceKey, NavSourceShape?> footprints = [];

    private readonly record struct SourceKey(NavMeshBuildSourceShape Shape, int Area, Matrix4x4 Transform, Vector3 Size, ITriangleSource? Mesh);

    internal NavGraph Graph { get; private set; } = NavGraph.Empty;

    /// <summary>Goes up each time a new mesh takes over, so that agents know to find their paths again.</summary>
    internal int Version { get; private set; }

    internal NavMeshBuildSettings LastSettings;
    internal List<NavMeshBuildSource> LastSources = [];
    internal Bounds LastBounds;
    internal bool HasBuilt;

    /// <summary>The number of tiles that the last completed build had to make itself, not counting those a cancelled build left.</summary>
    public int TilesRebuilt { get; private set; }

    public bool IsBuilding => running is not null;

    internal NavMeshBuildOperation Start(NavMeshBuildSettings settings, List<NavMeshBuildSource> sources, Bounds bounds)
    {
        BeginBuild(settings, sources, bounds);
        var operation = new NavMeshBuildOperation(this);
        var plan = Plan(settings, sources, bounds);
        var token = operation.Cancellation.Token;
        operation.Work = Task.Run(() => Execute(plan, token), token);
        running = operation;
        return operation;
    }

    internal void BuildNow(NavMeshBuildSettings settings, List<NavMeshBuildSource> sources, Bounds bounds)
    {
        BeginBuild(settings, sources, bounds);
        Apply(Execute(Plan(settings, sources, bounds), CancellationToken.None));
    }

    // A new build replaces any that is running and is what the mesh was last built from.
    private void BeginBuild(NavMeshBuildSettings settings, List<NavMeshBuildSource> sources, Bounds bounds)
    {
        Cancel();
        LastSettings = settings;
        LastSources = [.. sources];
        LastBounds = bounds;
        HasBuilt = true;
    }

    internal void Cancel()
    {
        if (running is null)
            return;
        running.Cancellation.Cancel();
        running.Finish(cancelled: true);
        running = null;
    }

    /// <summary>Puts a finished build in place; called from the main thread.</summary>
    internal void Poll()
    {
        if (running?.Work is not { IsCompleted: true } work)
            return;
        var operation = running;
        running = null;
        if (work.IsCompletedSuccessfully)
            Apply(work.Result);
        else if (work.Exception is { } failure)
            Log.Exception(failure.GetBaseException(), null);
        operation.Finish(cancelled: !work.IsCompletedSuccessfully);
    }

    private void Apply(Result result)
    {
        tiles = result.Tiles;
        Graph = result.Graph;
        Version++;
    }

    private sealed record BuildPlan(float TileSize, float Radius, List<(int X, int Z, long Signature, List<NavSourceShape> Shapes)> Tiles);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private BuildPlan Plan(NavMeshBuildSettings settings, List<NavMeshBuildSource> sources, Bounds bounds)
    {
        var shapes = new List<NavSourceShape>(sources.Count);
        var known = new Dictionary<SourceKey, NavSourceShape?>(sources.Count);
        foreach (var source in sources)
        {
            var key = new SourceKey(source.Shape, source.Area, source.Transform, source.Size, source.SourceObject);
            if (!known.TryGetValue(key, out var shape) && !footprints.TryGetValue(key, out shape))
                shape = NavSourceShape.From(source);
            known[key] = shape;
            if (shape is not null)
                shapes.Add(shape);
        }
        footprints = known;
        NavMesh.AddCarving(shapes);
        var size = settings.TileWorldSize;
        var radius = MathF.Max(0f, float.IsFinite(settings.AgentRadius) ? settings.AgentRadius : 0f);
        var plan = new BuildPlan(size, radius, []);
        if (!float.IsFinite(bounds.Min.X + bounds.Min.Z + bounds.Max.X + bounds.Max.Z))
            return plan;
        var x0 = (int)MathF.Floor(bounds.Min.X / size);
        var x1 = (int)MathF.Floor(bounds.Max.X / size);
        var z0 = (int)MathF.Floor(bounds.Min.Z / size);
        var z1 = (int)MathF.Floor(bounds.Max.Z / size);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 65536)
        {
            Log.Error($"Navigation bounds {bounds} need too many tiles of {size} m; nothing is built.");
            return plan;
        }
        var margin = radius + 0.5f;
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var region = new NetTopologySuite.Geometries.Envelope(x * size - margin, (x + 1) * size + margin, z * size - margin, (z + 1) * size + margin);
                var touching = new List<NavSourceShape>();
                long signature = NavSourceShape.Combine(size.GetHashCode(), radius.GetHashCode(), x, z);
                foreach (var shape in shapes)
                {
                    if (!shape.Bounds.Intersects(region))
                        continue;
                    touching.Add(shape);
                    signature = NavSourceShape.Combine(signature, shape.Signature);
                }
                plan.Tiles.Add((x, z, signature, touching));
            }
        }
        return plan;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Result Execute(BuildPlan plan, CancellationToken token)
    {
        var previous = tiles;
        var previousGraph = Graph;
        var built = new NavTile[plan.Tiles.Count];
        var made = 0;
        Parallel.For(0, plan.Tiles.Count, new ParallelOptions { CancellationToken = token }, i =>
        {
            var (x, z, signature, shapes) = plan.Tiles[i];
            if (previous.TryGetValue((x, z), out var old) && old.Signature == signature)
            {
                built[i] = old;
            }
            else
            {
                built[i] = finished.GetOrAdd((x, z, signature), _ =>
                {
                    Interlocked.Increment(ref made);
                    return NavTileBuilder.Build(x, z, plan.TileSize, shapes, plan.Radius, signature);
                });
            }
            // The tile's convex pieces are made here, in parallel, rather than when the tiles are joined.
            _ = built[i].Pieces;
        });
        token.ThrowIfCancellationRequested();
        var result = new Dictionary<(int, int), NavTile>(built.Length);
        foreach (var tile in built)
            result[(tile.X, tile.Z)] = tile;
        foreach (var key in finished.Keys)
        {
            if (!result.TryGetValue((key.Item1, key.Item2), out var kept) || kept.Signature != key.Item3)
                finished.TryRemove(key, out _);
        }
        TilesRebuilt = made;
        return new Result(result, NavGraph.Join(result.Values, plan.TileSize, previousGraph));
    }
}
