using OstraEngine;

/// <summary>
/// Merges part meshes that share one skeleton into the mesh of one skinned renderer, optionally moving each part's
/// texture coordinates into an atlas rectangle first. Three ways to use it: parts that share one material set (pass
/// <c>mats</c> to <see cref="Finish"/>: merged); parts mapped into an atlas (<see cref="AddUV"/>, then a combined
/// material: merged, coordinates restored); parts each with their own material (a material per <see cref="AddMesh"/>:
/// one sub-mesh per part, materials assigned).
/// </summary>
public sealed class SkinnedMeshCombiner : Singleton<SkinnedMeshCombiner>
{
    public const string COMBINED = "Combined";

    private readonly List<CombineInstance> m_CombineInsts = [];
    private readonly List<Material> m_Mats = [];
    private readonly List<Transform> m_Bones = [];
    // One slot per entry; only the first entry of each mesh holds the coordinates it had, the others hold null.
    private readonly List<Vector2[]?> m_CachedUV1s = [];
    private readonly List<Vector2[]?> m_CachedUV2s = [];
    private SkinnedMeshRenderer? m_Smr;
    private float m_StartTime;

    public IReadOnlyList<Material> skinnedMats => m_Mats;

    public void Begin(SkinnedMeshRenderer smr)
    {
        Reset();
        m_Smr = smr;
        m_StartTime = Time.RealtimeSinceStartup;
    }

    /// <summary>Clears entries, materials and bones; the coordinate caches stay.</summary>
    public void Reset()
    {
        m_CombineInsts.Clear();
        m_Mats.Clear();
        m_Bones.Clear();
    }

    public void AddMesh(Mesh mesh, Material? mat, string[]? boneArray)
    {
        AddEntries(mesh, mat);
        if (boneArray != null)
            AddBones(boneArray);
    }

    public void AddMesh(Mesh mesh, Material? mat, Transform[]? boneArray)
    {
        AddEntries(mesh, mat);
        if (boneArray != null)
            AddBones(boneArray);
    }

    /// <summary>Each bone found by name under the renderer, inactive ones included, is appended; missing ones are skipped.</summary>
    public void AddBones(string[] boneNames)
    {
        foreach (var name in boneNames)
            AddBone(name);
    }

    public void AddBones(Transform[] boneArray)
    {
        foreach (var bone in boneArray)
            if (bone)
                AddBone(bone.Name);
    }

    /// <summary>
    /// Moves the first texture coordinates of each part mesh into its entry's rectangle of <paramref name="uvs"/>, and
    /// the same coordinates into its rectangle of <paramref name="uv2s"/> as the second channel. A mesh with several
    /// entries is mapped once, with the rectangles of its first entry; entries without a rectangle stay as they are.
    /// </summary>
    public void AddUV(Rect[] uvs, Rect[]? uv2s)
    {
        m_CachedUV1s.Clear();
        m_CachedUV2s.Clear();
        var mapped = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < m_CombineInsts.Count; i++)
        {
            var mesh = m_CombineInsts[i].Mesh;
            if (i >= uvs.Length || !mapped.Add(mesh))
            {
                m_CachedUV1s.Add(null);
                m_CachedUV2s.Add(null);
                continue;
            }
            var source = mesh.Uv;
            m_CachedUV1s.Add(source);
            mesh.Uv = MapInto(source, uvs[i]);
            if (uv2s != null && i < uv2s.Length)
            {
                m_CachedUV2s.Add(mesh.Uv2);
                mesh.Uv2 = MapInto(source, uv2s[i]);
            }
            else
            {
                m_CachedUV2s.Add(null);
            }
        }
    }

    /// <summary>
    /// Builds the renderer's mesh from the entries (reusing its mesh object), gives it the bones, and then either puts the
    /// parts' coordinates back (with a combined material, which the caller assigns) or gives it the added materials.
    /// </summary>
    public void Finish(Material? combinedMat, Material[]? mats, string? meshName)
    {
        var smr = m_Smr;
        if (smr && m_CombineInsts.Count > 0)
            BuildMesh(smr!, combinedMat != null || mats != null, meshName);
        if (smr)
            smr!.Bones = [.. m_Bones];
        if (combinedMat)
            RestoreUVs();
        else if (m_Mats.Count > 0 && smr)
            smr!.SharedMaterials = [.. m_Mats];
        Reset();
        m_Smr = null;
    }

    private void BuildMesh(SkinnedMeshRenderer smr, bool merge, string? meshName)
    {
        var mesh = smr.SharedMesh ? smr.SharedMesh! : new Mesh();
        mesh.Name = string.IsNullOrEmpty(meshName) ? MeshCombiner.CombinedName(mesh) : meshName;
        mesh.CombineMeshes(m_CombineInsts, merge, useMatrices: false);
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        smr.SharedMesh = mesh;
        LogMgr.I("合并角色模型完成，消耗: {0} ms", MeshCombiner.ElapsedMilliseconds(m_StartTime));
    }

    private void RestoreUVs()
    {
        for (var i = 0; i < m_CombineInsts.Count; i++)
        {
            var mesh = m_CombineInsts[i].Mesh;
            if (i < m_CachedUV1s.Count && m_CachedUV1s[i] is { } uv)
                mesh.Uv = uv;
            if (i < m_CachedUV2s.Count && m_CachedUV2s[i] is { } uv2)
                mesh.Uv2 = uv2;
        }
        m_CachedUV1s.Clear();
        m_CachedUV2s.Clear();
    }

    private void AddEntries(Mesh mesh, Material? mat)
    {
        for (var i = 0; i < mesh.SubMeshCount; i++)
            m_CombineInsts.Add(new CombineInstance(mesh, i, Matrix4x4.Identity));
        if (mat)
            m_Mats.Add(mat!);
    }

    private void AddBone(string name)
    {
        if (!m_Smr)
            return;
        var bone = TransTools.FindByName(m_Smr!.Transform, name, true);
        if (bone)
            m_Bones.Add(bone!);
    }

    private static Vector2[] MapInto(Vector2[] source, Rect rect)
    {
        var result = new Vector2[source.Length];
        for (var i = 0; i < source.Length; i++)
            result[i] = new Vector2(source[i].X * rect.Width + rect.X, source[i].Y * rect.Height + rect.Y);
        return result;
    }
}
