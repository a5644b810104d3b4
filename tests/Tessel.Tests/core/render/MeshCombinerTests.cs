/*
 * Tests MeshCombiner for static meshes and SkinnedMeshCombiner for characters. Both are shared
 * instances used in a fixed order: Begin, then AddMesh for each part, then Finish, with AddUV or
 * AddBones in between for characters. AddUV rewrites the source meshes themselves, so the tests
 * check both the combined mesh and what remains in the sources. Finish puts those coordinates back
 * only when it is given a combined material.
 */
using OstraEngine;

namespace Tessel.Tests.Core.Render;

public class MeshCombinerTests : ClientTest
{
    /// <summary>
    /// Info lines must be let through, or the check that nothing was logged would pass whatever the
    /// combiner did.
    /// </summary>
    public MeshCombinerTests() => LogMgr.logLevel = LogMgr.LogLevel.I;

    /// <summary>
    /// Texture coordinates equal the corner positions, so a mapped corner directly shows the
    /// rectangle used. All sub-meshes use the same triangle and the same four vertices.
    /// </summary>
    static Mesh Quad(string name, int subMeshes = 1)
    {
        var mesh = new Mesh(name)
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            BindPoses = [Matrix4x4.Identity],
        };
        mesh.SubMeshCount = subMeshes;
        for (var i = 0; i < subMeshes; i++)
            mesh.SetTriangles([0, 1, 2], i);
        return mesh;
    }

    /// <summary>
    /// Hand is inactive and sits below Hips, so finding it as a bone needs a search that includes
    /// inactive children.
    /// </summary>
    static (SkinnedMeshRenderer, Transform) Character()
    {
        var root = new SceneObject("hero");
        var hips = new SceneObject("Hips").Transform;
        hips.SetParent(root.Transform);
        var hidden = new SceneObject("Hand");
        hidden.Transform.SetParent(hips);
        hidden.SetActive(false);
        return (root.AddComponent<SkinnedMeshRenderer>(), hips);
    }

    [Fact]
    public void Static_combining_without_meshes_gives_nothing_and_logs_nothing()
    {
        MeshCombiner.Instance.Begin();

        Assert.Null(MeshCombiner.Instance.Finish(true, true, null));
        Assert.Empty(Lines(LogLevel.Info));
    }

    [Fact]
    public void Each_sub_mesh_is_one_entry_and_the_result_holds_them_all()
    {
        var combiner = MeshCombiner.Instance;
        combiner.Begin();
        combiner.AddMesh(Quad("a", 3), null, Matrix4x4.Translate(new Vector3(5, 0, 0)));

        var mesh = combiner.Finish(false, true, "merged")!;

        Assert.Equal("merged", mesh.Name);
        Assert.Equal(3, mesh.SubMeshCount);
        // Sub-meshes of one mesh share its vertices.
        Assert.Equal(4, mesh.VertexCount);
        // The translation is baked into the vertices, which moves the first corner from x 0 to 5.
        Assert.Equal(5f, mesh.Vertices[0].X);
    }

    [Fact]
    public void Atlas_rectangles_move_the_coordinates_and_a_combined_material_puts_them_back()
    {
        var (smr, _) = Character();
        var body = Quad("body");
        var head = Quad("head");
        var combiner = SkinnedMeshCombiner.Instance;
        combiner.Begin(smr);
        // No transform is called Nowhere, and the bone list checked below leaves it out.
        combiner.AddMesh(body, null, ["Hips", "Nowhere"]);
        combiner.AddMesh(head, null, ["Hand"]);
        // The first array maps Uv and the second Uv2, one rectangle per entry. Body corner (1, 1)
        // goes to 0.5 + 1 x 0.5 = 1 across and 0 + 1 x 1 = 1 up.
        combiner.AddUV([new Rect(0.5f, 0f, 0.5f, 1f), new Rect(0f, 0f, 0.5f, 0.5f)], [new Rect(0f, 0.5f, 1f, 0.5f), new Rect(0f, 0f, 1f, 0.5f)]);

        Assert.Equal(new Vector2(0.5f, 0f), body.Uv[0]);
        Assert.Equal(new Vector2(1f, 1f), body.Uv[2]);
        Assert.Equal(new Vector2(1f, 1f), body.Uv2[2]);

        combiner.Finish(new Material((Shader?)null), null, null);

        Assert.Equal(new Vector2(0.5f, 0f), smr.SharedMesh!.Uv[0]);
        // The body takes vertices 0 to 3, so 6 is the head's corner (1, 1), scaled by its
        // half-sized rectangle.
        Assert.Equal(new Vector2(0.5f, 0.5f), smr.SharedMesh.Uv[6]);
        Assert.Equal(1, smr.SharedMesh.SubMeshCount);
        Assert.Equal(new Vector2(0f, 0f), body.Uv[0]);
        // The body had no second coordinates before AddUV, so restoring it leaves them empty
        // again.
        Assert.Empty(body.Uv2);
        Assert.Equal(["Hips", "Hand"], smr.Bones.Select(b => b!.Name));
        Assert.Contains(Lines(LogLevel.Info), line => line.Contains("合并角色模型完成", StringComparison.Ordinal));
    }

    [Fact]
    public void A_mesh_with_several_sub_meshes_is_mapped_once_and_restored_whole()
    {
        var (smr, _) = Character();
        var dress = Quad("dress", 2);
        var combiner = SkinnedMeshCombiner.Instance;
        combiner.Begin(smr);
        combiner.AddMesh(dress, null, (string[]?)null);
        // Two sub-meshes make two entries, but they share vertices, so only the first rectangle
        // may apply. Mapping again would move corner 0 from 0.5 to 0.5 x 0.1 = 0.05.
        combiner.AddUV([new Rect(0.5f, 0.5f, 0.5f, 0.5f), new Rect(0f, 0f, 0.1f, 0.1f)], null);

        Assert.Equal(new Vector2(0.5f, 0.5f), dress.Uv[0]);
        combiner.Finish(new Material((Shader?)null), null, "dress");

        Assert.Equal(new Vector2(0f, 0f), dress.Uv[0]);
        Assert.Equal(new Vector2(1f, 1f), dress.Uv[2]);
    }

    [Fact]
    public void Parts_with_their_own_materials_keep_a_sub_mesh_each_and_the_mapping_stays_without_a_combined_material()
    {
        var (smr, _) = Character();
        var red = new Material((Shader?)null) { Name = "red" };
        var blue = new Material((Shader?)null) { Name = "blue" };
        var body = Quad("body");
        var combiner = SkinnedMeshCombiner.Instance;
        combiner.Begin(smr);
        combiner.AddMesh(body, red, (string[]?)null);
        combiner.AddMesh(Quad("legs"), blue, (string[]?)null);
        combiner.AddUV([new Rect(0.5f, 0f, 0.5f, 1f)], null);

        // Without a combined material each part keeps its own material and sub-mesh, and a null
        // name gives one ending in "(Combined)".
        combiner.Finish(null, null, null);

        Assert.Equal(2, smr.SharedMesh!.SubMeshCount);
        Assert.Equal(["red", "blue"], smr.SharedMaterials.Select(m => m!.Name));
        Assert.Equal(new Vector2(0.5f, 0f), body.Uv[0]);
        Assert.EndsWith("(Combined)", smr.SharedMesh.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void Finishing_without_entries_still_gives_the_bones_and_materials()
    {
        var (smr, hips) = Character();
        var combiner = SkinnedMeshCombiner.Instance;
        combiner.Begin(smr);
        // Bones given directly reach the renderer even though no mesh was added.
        combiner.AddBones([hips]);

        combiner.Finish(null, null, null);

        Assert.Null(smr.SharedMesh);
        Assert.Equal([hips], smr.Bones);
    }
}
