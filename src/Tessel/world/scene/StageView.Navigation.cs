using OstraEngine;

namespace World.View;

// The run-time navigation mesh: views and the layout register build sources under their view; any change marks
// the mesh dirty, and the next frame starts one asynchronous rebuild from all of them.
public partial class StageView
{
    private bool m_NavMeshDirty;
    private readonly List<NavMeshBuildSource> m_Sources = new();
    private readonly List<NavMeshBuildSource> m_AllSources = new();
    private NavMeshData? m_NavMesh;
    private NavMeshDataInstance m_NavMeshInst;

    public bool navMeshDirty => m_NavMeshDirty;

    public IReadOnlyList<NavMeshBuildSource> navMeshSources => m_Sources;

    public NavMeshData? navMesh => m_NavMesh;

    /// <summary>Whether the stage's navigation mesh is among the ones that paths are looked up in.</summary>
    public bool navMeshAdded => m_NavMeshInst.Valid;

    public bool IsNewNavMeshBuild(IObjView view)
    {
        foreach (var source in m_Sources)
            if (ReferenceEquals(source.Component, view))
                return false;
        return true;
    }

    public void AddNavMeshBuild(IObjView? view, NavMeshBuildSource source)
    {
        source.Component = view as Component;
        m_Sources.Add(source);
        m_NavMeshDirty = true;
    }

    public void RemoveNavMeshBuild(IObjView? view)
    {
        for (var i = m_Sources.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(m_Sources[i].Component, view))
                continue;
            m_Sources.RemoveAt(i);
            m_NavMeshDirty = true;
        }
    }

    /// <summary>Registers a view's tag sources again; sent by name with the view or its scene object.</summary>
    public void SetNavMeshDirty(EngineObject? o)
    {
        var view = o switch
        {
            SceneObject so => so.GetComponent<IObjView>(),
            _ => o as IObjView,
        };
        if (view is null)
            return;
        RemoveNavMeshBuild(view);
        ObjViewExt.SetNavMeshBuild(view);
    }

    public NavMeshBuildOperation? RebuildNavMesh(bool asyncUpdate)
    {
        if (m_NavMesh is null)
            return null;
        NavMeshBuildTag.Collect(m_AllSources);
        m_AllSources.AddRange(m_Sources);
        var settings = NavMesh.GetSettingsByID(0);
        settings.VoxelSize = 0.1f;
        settings.TileSize = 64;
        var bounds = QuantizedBounds();
        LogMgr.D("RebuildNavMesh Tags={0}", m_AllSources.Count);
        NavMeshBuilder.Cancel(m_NavMesh);
        if (asyncUpdate)
            return NavMeshBuilder.UpdateNavMeshDataAsync(m_NavMesh, settings, m_AllSources, bounds);
        NavMeshBuilder.UpdateNavMeshData(m_NavMesh, settings, m_AllSources, bounds);
        return null;
    }

    /// <summary>Rebuilds without end, one build after the other; started by name.</summary>
    public System.Collections.IEnumerator UpdatingNavMesh()
    {
        while (true)
        {
            var build = RebuildNavMesh(true);
            while (build is { IsDone: false })
                yield return null;
            yield return null;
        }
    }

    public Bounds QuantizedBounds()
    {
        var size = Map.size;
        var center = Local2World(new Vector((size.x - 1f) / 2f, size.y / 2f, (size.z - 1f) / 2f));
        return new Bounds(center, new Vector3(size.x + m_NavMeshExtend.X, 20f, size.z + m_NavMeshExtend.Y));
    }
}
