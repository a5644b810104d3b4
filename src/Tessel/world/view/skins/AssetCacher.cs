/*
 * Holds the material sets and combined meshes of one cacher, keyed by name. The constructor
 * creates the eight named sets and enters the cacher in a static list; further sets are made on
 * first request. Through that list the static outline and point-light switches reach the sets of
 * cachers not yet cleared. Clear takes the cacher off the list and releases what it holds, so it
 * is the last call on an instance.
 */
using OstraEngine;

namespace World.View;

/// <summary>
/// The battle scene's cache of generated render resources: one material set per object category and raw material,
/// and the skinned meshes that breakable bodies combine; also the outline and point-light switches.
/// </summary>
public sealed class AssetCacher
{
    public const string SELF = "SelfMat";
    public const string HUMAN = "HumanMat";
    public const string ROLE = "RoleMat";
    public const string BUILD = "BuildMat";
    public const string UNIT = "UnitMat";
    public const string PLANT = "PlantMat";
    public const string WALL = "WallMat";
    public const string TREE = "TreeMat";
    public const int GRP_ASSET_LIMIT = 50;

    private static bool m_Outline = true;
    private static bool m_Pointlit = true;
    /// <summary>
    /// Belongs to no cacher, so Clear does not touch it and the two switches have to address it
    /// separately.
    /// </summary>
    public static MaterialSet HumanUIMats = new("HumanMat UI");

    private static readonly List<AssetCacher> s_Live = new();
    private readonly Dictionary<string, MaterialSet> m_MatSetDict = new();
    private readonly Dictionary<string, Mesh> m_CombinedMeshes = new();

    /// <summary>
    /// Registers a reset that restores the starting values of the static state, including an empty
    /// list of live cachers.
    /// </summary>
    static AssetCacher() => StaticState.Register(typeof(AssetCacher), static () =>
    {
        m_Outline = true;
        m_Pointlit = true;
        HumanUIMats = new MaterialSet("HumanMat UI");
        s_Live.Clear();
    });

    public AssetCacher()
    {
        // These entries must exist from the start, because the properties below index the
        // dictionary directly and would throw on a missing key.
        foreach (var name in (string[])[SELF, HUMAN, ROLE, BUILD, UNIT, PLANT, WALL, TREE])
            m_MatSetDict.Add(name, new MaterialSet(name));
        s_Live.Add(this);
    }

    public static bool outline => m_Outline;

    public static bool pointlit => m_Pointlit;

    public MaterialSet SelfMats => m_MatSetDict[SELF];

    public MaterialSet HumanMats => m_MatSetDict[HUMAN];

    public MaterialSet RoleMats => m_MatSetDict[ROLE];

    public MaterialSet BuildMats => m_MatSetDict[BUILD];

    public MaterialSet UnitMats => m_MatSetDict[UNIT];

    public MaterialSet PlantMats => m_MatSetDict[PLANT];

    public MaterialSet WallMats => m_MatSetDict[WALL];

    public MaterialSet TreeMats => m_MatSetDict[TREE];

    public MaterialSet? GetMaterialSet(Material? mat)
    {
        if (!mat)
            return null;
        // The key is the material's name, not the object: two materials with the same name share
        // the set made from the first, and one named "RoleMat" gets the set created in the
        // constructor.
        if (!m_MatSetDict.TryGetValue(mat!.Name, out var set))
        {
            set = new MaterialSet(mat);
            m_MatSetDict.Add(mat.Name, set);
        }
        return set;
    }

    /// <summary>
    /// An unknown style gets a new set built from its name alone, which GetMaterialSet then also
    /// finds for a material of that name.
    /// </summary>
    public Material? UniformMaterial(string style, MaterialSet.Blend blend, MaterialSet.Variant variant)
    {
        if (!m_MatSetDict.TryGetValue(style, out var set))
        {
            set = new MaterialSet(style);
            m_MatSetDict.Add(style, set);
        }
        return set.Get(blend, variant);
    }

    /// <summary>
    /// Gives null for a renderer without a shared material, which UniformRenderer accepts and
    /// ignores.
    /// </summary>
    public Material? UniformMaterial(Renderer rdr) => GetMaterialSet(rdr.SharedMaterial)?.Uniform(rdr, MaterialSet.Blend.Norm);

    public static void UniformRenderer(Renderer rdr, Material? uniform)
    {
        if (!uniform)
            return;
        // The specular texture and values differ between raw materials, so they move to the
        // renderer's own property block while the uniform material stays shared.
        if (uniform!.IsKeywordEnabled("TOON_SPECULAR"))
        {
            var block = MaterialPropertyTool.Begin(rdr);
            // Must be read before the assignment at the end, after which the renderer no longer
            // refers to its raw material.
            var current = rdr.SharedMaterial;
            MatTools.TryCopyTexture(block, ShaderIDs.SpecTex, current);
            MatTools.TryCopyFloat(block, ShaderIDs.Specular, current);
            MatTools.TryCopyFloat(block, ShaderIDs.Shininess, current);
            MaterialPropertyTool.Finish();
        }
        rdr.SharedMaterial = uniform;
    }

    /// <summary>
    /// A stored mesh belongs to the cacher, and Clear destroys it. For a name already taken the
    /// first mesh stays and the new one is not stored, so it remains the caller's.
    /// </summary>
    public void CacheCombined(string name, Mesh? mesh)
    {
        if (!mesh)
        {
            LogMgr.W("CacheCombined: try to cache a null mesh with name[{0}].", name);
            return;
        }
        if (!m_CombinedMeshes.TryAdd(name, mesh!))
            LogMgr.W("CacheCombined: mesh[{0}] is alreay cached.", name);
    }

    /// <summary>
    /// A mesh destroyed elsewhere is reported as null, just like an unknown name.
    /// </summary>
    public Mesh? GetCombined(string name) => m_CombinedMeshes.TryGetValue(name, out var mesh) && mesh ? mesh : null;

    /// <summary>Switches the outline variants, on the UI human set and on every set of the live cachers.</summary>
    public static void SetOutline(bool value)
    {
        // The flag is stored first, since the sets are called without the new value.
        m_Outline = value;
        HumanUIMats.SetOutline();
        foreach (var cacher in s_Live)
        {
            foreach (var set in cacher.m_MatSetDict.Values)
                set.SetOutline();
        }
    }

    /// <summary>Switches the simulated point light, on the UI human set and on every set of the live cachers.</summary>
    public static void SetPointlit(bool value)
    {
        m_Pointlit = value;
        HumanUIMats.SetPointlit();
        foreach (var cacher in s_Live)
        {
            foreach (var set in cacher.m_MatSetDict.Values)
                set.SetPointlit();
        }
    }

    public void Clear()
    {
        // From here on the static switches no longer reach this cacher, and the static list no
        // longer keeps it in memory.
        s_Live.Remove(this);
        foreach (var set in m_MatSetDict.Values)
            set.Clear();
        m_MatSetDict.Clear();
        foreach (var mesh in m_CombinedMeshes.Values)
        {
            // Dropping the reference would not free a mesh made at run time, so it is destroyed
            // explicitly; one already gone is skipped.
            if (mesh)
                EngineObject.Destroy(mesh);
        }
        m_CombinedMeshes.Clear();
    }
}
