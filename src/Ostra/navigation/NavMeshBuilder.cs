namespace OstraEngine;

/// <summary>Starts navigation builds. A new build of a mesh cancels the one still running on it; the newest sources win.</summary>
public static class NavMeshBuilder
{
    public static NavMeshBuildOperation UpdateNavMeshDataAsync(NavMeshData data, NavMeshBuildSettings settings, List<NavMeshBuildSource> sources, Bounds bounds)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(sources);
        NavigationSystem.EnsureRegistered();
        return data.Start(settings, sources, bounds);
    }

    /// <summary>Builds on the calling thread and puts the mesh in place before returning.</summary>
    public static bool UpdateNavMeshData(NavMeshData data, NavMeshBuildSettings settings, List<NavMeshBuildSource> sources, Bounds bounds)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(sources);
        NavigationSystem.EnsureRegistered();
        data.BuildNow(settings, sources, bounds);
        return true;
    }

    public static void Cancel(NavMeshData data) => data?.Cancel();
}

/// <summary>The handle of a mesh added to the navigation queries.</summary>
public readonly record struct NavMeshDataInstance(int Id)
{
    public bool Valid => NavMesh.IsAdded(this);
}
