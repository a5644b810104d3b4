/*
 * Checks what a stage layout and its helper components generate when the stage starts. Layout
 * makes a StageEdit that is ready for Init, and the first tests call Init and then inspect the
 * edge mesh or the answers given to late pieces. The others drive the navigation tags, the polygon
 * mesh and the minimap picture directly, without Init.
 */
using OstraEngine;
using World;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>What a layout builds at run time besides its blocks: the edge mesh, the late pieces and the navigation sources.</summary>
public class LayoutBuildTests : ClientTest
{
    /// <summary>A late piece that notes the order of its answers.</summary>
    private sealed class Piece : MonoBehavior, IDynamicAsset
    {
        /// <summary>
        /// Static, so all pieces write into one list and their order can be compared; it outlives a
        /// test and has to be cleared before use.
        /// </summary>
        public static readonly List<(string path, Piece piece, EngineObject? asset)> answers = new();

        public string? assetPath { get; set; }

        public void OnAssetLoaded(EngineObject? asset) => answers.Add((assetPath!, this, asset));
    }

    private static StageEdit Layout(Vector2 size)
    {
        var obj = new SceneObject("layout");
        // The object stays inactive until its fields are set, so whatever the component does on
        // activation finds them filled.
        obj.SetActive(false);
        var edit = obj.AddComponent<StageEdit>();
        edit.templateId = 7;
        edit.start = new SceneObject("start").Transform;
        edit.size = size;
        obj.SetActive(true);
        return edit;
    }

    [Fact]
    public void The_edge_mesh_frames_the_map_fading_in_from_five_cells_inside_to_fifteen_outside()
    {
        var edit = Layout(new Vector2(10f, 8f));
        edit.edgeMat = new Material(Shader.Find("Ostra/Unlit"));

        edit.Init(new Stage { localMode = true });

        var mesh = edit.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal("MapEdge", mesh.Name);
        var v = mesh.Vertices;
        Assert.Equal(16, v.Length);
        // The frame reaches 15 beyond the 10 by 8 map on each side: x from -15 to 10 + 15 = 25 and
        // z from -15 to 8 + 15 = 23.
        Assert.Equal((-15f, 25f), (v.Min(p => p.X), v.Max(p => p.X)));
        Assert.Equal((-15f, 23f), (v.Min(p => p.Z), v.Max(p => p.Z)));
        Assert.All(v, p => Assert.Equal(0.05f, p.Y));
        // The far x side: inner edge at 5 inside the border, transparent; outer edge opaque.
        Assert.Equal(new Vector3(5f, 0.05f, -15f), v[4]);
        Assert.Equal(new Vector3(5f, 0.05f, 23f), v[5]);
        // Each of the four sides owns four vertices, so vertices 4 to 7 are the second side: its
        // inner pair is transparent and its outer pair opaque.
        Assert.Equal([0f, 0f, 1f, 1f], mesh.Colors.Skip(4).Take(4).Select(c => c.A));
        // Six indices per side put the second side at offset 6; its two triangles share the
        // diagonal from 4 to 6.
        Assert.Equal([4, 5, 6, 6, 7, 4], mesh.Triangles.Skip(6).Take(6));
        Assert.Same(edit.edgeMat, edit.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void A_layout_without_edge_material_builds_no_edge_mesh()
    {
        var edit = Layout(new Vector2(10f, 8f));

        edit.Init(new Stage { localMode = true });

        Assert.Null(edit.GetComponent<MeshFilter>());
    }

    [Fact]
    public void Late_pieces_are_answered_once_per_path_in_path_order_also_when_nothing_loads()
    {
        Piece.answers.Clear();
        var edit = Layout(new Vector2(10f, 10f));
        Piece Add(string path)
        {
            var obj = new SceneObject(path);
            obj.Transform.SetParent(edit.Transform, false);
            var piece = obj.AddComponent<Piece>();
            piece.assetPath = path;
            return piece;
        }
        var b1 = Add("scene/b");
        var a = Add("scene/a");
        var b2 = Add("scene/b");
        // This path would sort before the others, so its absence from the answers proves that the
        // inactive piece is skipped and not just answered late.
        var hidden = Add("scene/0");
        hidden.SceneObject.SetActive(false);

        edit.Init(new Stage { localMode = true });
        // The answers arrive over the following frames, not inside Init.
        Step(3);

        // The two pieces with the same path keep the order in which they were added.
        Assert.Equal([("scene/a", a), ("scene/b", b1), ("scene/b", b2)], Piece.answers.Select(x => (x.path, x.piece)));
        Assert.All(Piece.answers, x => Assert.Null(x.asset));
    }

    [Fact]
    public void Tags_give_sources_by_their_shape_and_always_write_shape_and_area()
    {
        NavMeshBuildTag Tag(NavMeshBuildSourceShape shape, int area)
        {
            var tag = new SceneObject("tag " + shape).AddComponent<NavMeshBuildTag>();
            tag.shape = shape;
            tag.area = area;
            return tag;
        }
        var box = Tag(NavMeshBuildSourceShape.Box, 3);
        box.Transform.Position = new Vector3(4f, 0f, 5f);
        box.Transform.LocalScale = new Vector3(2f, 1f, 3f);
        var bare = Tag(NavMeshBuildSourceShape.Mesh, 2);
        var sphere = Tag(NavMeshBuildSourceShape.Sphere, 5);
        var off = Tag(NavMeshBuildSourceShape.ModifierBox, 6);
        off.Enabled = false;

        // The tag has no mesh to offer and the sphere below gives no source either, so both return
        // false; shape and area are still filled in.
        Assert.False(bare.GenBuildSource(out var s));
        Assert.Equal((NavMeshBuildSourceShape.Mesh, 2), (s.Shape, s.Area));
        Assert.False(sphere.GenBuildSource(out s));
        Assert.Equal((NavMeshBuildSourceShape.Sphere, 5), (s.Shape, s.Area));

        // The two default entries must be gone afterwards, which shows that Collect clears the
        // list before filling it. The disabled, mesh-less and sphere tags add nothing, so the box
        // alone remains.
        var sources = new List<NavMeshBuildSource> { default, default };
        NavMeshBuildTag.Collect(sources);

        var only = Assert.Single(sources);
        Assert.Equal((3, new Vector3(2f, 1f, 3f)), (only.Area, only.Size));
        // The scale has moved into Size, so the matrix must carry a scale of one or the box would
        // be scaled twice.
        Assert.Equal(Matrix4x4.TRS(new Vector3(4f, 0f, 5f), Quaternion.Identity, Vector3.One), only.Transform);
    }

    /// <summary>
    /// Five points give 5 - 2 = 3 triangles, all starting at point 0 and taking the others from
    /// last to first; two points span no triangle.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 0, 4, 3, 0, 3, 2, 0, 2, 1 })]
    [InlineData(2, new int[0])]
    public void A_polygon_mesh_is_a_fan_from_its_first_point(int count, int[] triangles)
    {
        var tag = new SceneObject("polygon").AddComponent<ConvexPolygonBuildTag>();
        // The height of 7 is there to be dropped: the mesh lies flat at 0.
        tag.points = Enumerable.Range(0, count).Select(i => new Vector3(i, 7f, i * i)).ToArray();

        var mesh = tag.GenerateMesh().SharedMesh!;

        Assert.Equal(triangles, mesh.Triangles);
        Assert.All(mesh.Vertices, p => Assert.Equal(0f, p.Y));
        // A second call returns the same mesh object instead of building another.
        Assert.Same(mesh, tag.GenerateMesh().SharedMesh);
    }

    [Fact]
    public void The_minimap_picture_is_placed_by_the_layout_start_and_sizes()
    {
        var edit = Layout(new Vector2(40f, 30f));
        edit.start!.LocalPosition = new Vector3(10f, 0f, 20f);
        var picture = new SceneObject("picture").AddComponent<StageMapTexture>();
        picture.size = new Vector4(5f, 6f, 50f, 40f);

        picture.Init(edit);

        // The numbers fit start minus picture corner minus half the surplus size: 10 - 5 - (50 -
        // 40) / 2 = 0 and 20 - 6 - (40 - 30) / 2 = 9.
        Assert.Equal(new Vector2(0f, 9f), picture.offset);
    }
}
