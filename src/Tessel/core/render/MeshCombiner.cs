using OstraEngine;

/// <summary>Merges static meshes into one new mesh: <see cref="Begin"/>, any number of <see cref="AddMesh"/>, <see cref="Finish"/>.</summary>
public sealed class MeshCombiner : Singleton<MeshCombiner>
{
    public const string COMBINED = "Combined";

    private readonly List<CombineInstance> m_CombineInsts = [];
    private readonly List<Material> m_Mats = [];
    private float m_StartTime;

    public IReadOnlyList<Material> mats => m_Mats;

    public void Begin()
    {
        Reset();
        m_StartTime = Time.RealtimeSinceStartup;
    }

    public void Reset()
    {
        m_CombineInsts.Clear();
        m_Mats.Clear();
    }

    /// <summary>One entry per sub-mesh, each with <paramref name="transform"/>; the materials are kept in order.</summary>
    public void AddMesh(Mesh mesh, Material[]? mats, Matrix4x4 transform)
    {
        for (var i = 0; i < mesh.SubMeshCount; i++)
            m_CombineInsts.Add(new CombineInstance(mesh, i, transform));
        if (mats != null)
            m_Mats.AddRange(mats);
    }

    /// <summary>A new mesh of every entry, or null when none was added; the combiner is reset either way.</summary>
    public Mesh? Finish(bool mergeSubMeshes, bool useMatrices, string? meshName)
    {
        Mesh? mesh = null;
        if (m_CombineInsts.Count > 0)
        {
            mesh = new Mesh();
            mesh.Name = string.IsNullOrEmpty(meshName) ? CombinedName(mesh) : meshName;
            mesh.CombineMeshes(m_CombineInsts, mergeSubMeshes, useMatrices);
            LogMgr.I("合并模型完成，消耗: {0} ms", ElapsedMilliseconds(m_StartTime));
        }
        Reset();
        return mesh;
    }

    internal static string CombinedName(Mesh mesh) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} ({1})", mesh.GetHashCode(), COMBINED);

    internal static float ElapsedMilliseconds(float since) => (Time.RealtimeSinceStartup - since) * 1000f;
}
