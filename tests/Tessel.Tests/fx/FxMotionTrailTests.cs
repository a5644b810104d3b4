/*
 * Checks a ribbon that trails behind a moving node. The trail records a section as the node moves,
 * drops sections when they get too old or too many, and builds a mesh from the rest in a child
 * object of its own. Move shifts the node and runs a frame, Step alone lets time pass with the
 * node at rest, and MeshOf and Width read the resulting mesh. Vertices come in pairs, one for each
 * edge of a section, with the newest section first.
 */
using OstraEngine;

namespace Tessel.Tests.Fx;

public class FxMotionTrailTests : ClientTest
{
    /// <summary>
    /// Eight frames make a second, and an eighth is exact in binary, so section ages add up without
    /// rounding.
    /// </summary>
    private const float Tick = 0.125f;

    private readonly SceneObject node = new("Blade");

    private FxMotionTrail Trail(Action<FxMotionTrail>? setUp = null)
    {
        var trail = node.AddComponent<FxMotionTrail>();
        // Settings are applied after the component is added but before its first frame, so no
        // section is recorded with the defaults.
        setUp?.Invoke(trail);
        return trail;
    }

    private Mesh MeshOf(FxMotionTrail trail) => trail._m_GO!.GetComponent<MeshFilter>()!.SharedMesh!;

    private void Move(int frames, float dx = 1f)
    {
        for (var i = 0; i < frames; i++)
        {
            // The node moves before the frame runs, so each frame finds it in a new place and can
            // record a section.
            node.Transform.Position += new Vector3(dx, 0f, 0f);
            Step(1, Tick);
        }
    }

    private static float Width(Mesh mesh, int section) =>
        Vector3.Distance(mesh.Vertices[2 * section], mesh.Vertices[(2 * section) + 1]);

    [Fact]
    public void A_trail_draws_its_own_child_and_shows_only_from_the_fourth_section_on()
    {
        var material = new Material((Shader?)null);
        // The layer is set before the trail is added, because the trail's child takes it over from
        // the node.
        node.Layer = 8;
        var trail = Trail();
        trail.UpdateMat(material);

        Assert.Equal("Trail", trail._m_GO!.Name);
        Assert.Same(node.Transform, trail._m_GO_trans!.Parent);
        Assert.Equal(8, trail._m_GO.Layer);
        Assert.Same(material, trail._m_GO.GetComponent<MeshRenderer>()!.SharedMaterial);
        Move(3);
        Assert.Equal(3, trail.SectionCount);
        Assert.Equal(0, MeshOf(trail).VertexCount);

        Move(1);
        // Four recorded sections are smoothed into 3 × 3 = 9, with two vertices each.
        Assert.Equal(18, MeshOf(trail).VertexCount);
    }

    [Fact]
    public void With_the_defaults_a_node_that_keeps_moving_keeps_ten_sections_smoothed_into_27()
    {
        var trail = Trail();

        // Fourteen moves are more than the trail keeps, so the oldest sections must have been
        // dropped for the count to be 10.
        Move(14);

        var mesh = MeshOf(trail);
        Assert.Equal(10, trail.SectionCount);
        Assert.Equal(54, mesh.VertexCount);
        // Between 27 sections lie 26 quads of two triangles: 26 × 6 = 156 indices.
        Assert.Equal(156, mesh.Triangles.Length);
        // Equal widths keep the width, in the trail object's own space: the newest section sits on the node.
        Assert.All(Enumerable.Range(0, 27), j => Assert.Equal(1f, Width(mesh, j), 3));
        Assert.Equal(new Vector3(0f, 0f, -0.5f), mesh.Vertices[0]);
        Assert.Equal(new Vector3(0f, 0f, 0.5f), mesh.Vertices[1]);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), mesh.Colors[0]);
        // Vertex 52 belongs to the oldest section and vertex 2 to the second newest, so the ribbon
        // fades toward its tail.
        Assert.True(mesh.Colors[52].A < mesh.Colors[2].A);
        // The bounds are those of the vertices drawn.
        var bounds = mesh.Bounds;
        // The bounds were read just before, since this call replaces them with freshly computed
        // ones for the comparison.
        mesh.RecalculateBounds();
        Assert.Equal(mesh.Bounds, bounds);
    }

    [Fact]
    public void A_tail_width_of_0_narrows_the_ribbon_to_a_point()
    {
        var trail = Trail(t => (t.m_startWidth, t.m_endWidth) = (2f, 0f));

        Move(6);

        var mesh = MeshOf(trail);
        var last = (mesh.VertexCount / 2) - 1;
        Assert.Equal(2f, Width(mesh, 0), 3);
        Assert.Equal(0f, Width(mesh, last), 3);
        // Halfway along, the width lies halfway between 2 and 0; one decimal is enough to tell a
        // steady taper from a sudden end.
        Assert.Equal(1f, Width(mesh, last / 2), 1);
    }

    [Fact]
    public void With_one_segment_the_recorded_sections_are_drawn_as_they_are()
    {
        var trail = Trail(t => t.m_MaxSegments = 1);

        Move(5);

        var mesh = MeshOf(trail);
        // Five recorded sections have four gaps, and one segment per gap gives four drawn
        // sections; the oldest recorded one is not drawn.
        Assert.Equal(8, mesh.VertexCount);
        // Section j was recorded j moves ago, so it lies j units behind the node in the child's
        // space.
        for (var j = 0; j < 4; j++)
            Assert.Equal(new Vector3(-j, 0f, -0.5f), mesh.Vertices[2 * j]);
    }

    [Fact]
    public void A_node_that_stops_keeps_its_ribbon_until_its_sections_age_out()
    {
        var trail = Trail();
        Move(5);

        // The oldest section is half a second older than the newest and lives 2 s.
        Step(11, Tick);
        Assert.Equal(5, trail.SectionCount);
        Assert.NotEqual(0, MeshOf(trail).VertexCount);

        // Now the two oldest are 2.25 s and 2.125 s old and gone, leaving too few sections to
        // draw.
        Step(3, Tick);
        Assert.True(trail.SectionCount < 4);
        Assert.Equal(0, MeshOf(trail).VertexCount);
    }

    [Fact]
    public void A_ribbon_that_grows_ages_out_and_grows_again_reuses_its_arrays()
    {
        // A fighter swings once a second: the ribbon's size changes every few frames.
        var trail = Trail(t => t.m_time = 0.5f);
        void Swing()
        {
            Move(8);
            // Six frames at rest last 0.75 s, longer than the 0.5 s a section lives, so each swing
            // ends with an empty ribbon.
            Step(6, Tick);
        }
        // Two swings run first so that the arrays reach their full size before allocations are
        // measured.
        Swing();
        Swing();

        Assert.Equal(0, Allocations.Least(Swing));

        Assert.Equal(0, MeshOf(trail).VertexCount);
        // Shows that the ribbon still draws after the measured swings, so the zero above was not
        // won by drawing nothing.
        Move(4);
        Assert.NotEqual(0, MeshOf(trail).VertexCount);
    }

    [Fact]
    public void While_the_game_time_stands_still_no_section_ages()
    {
        var trail = Trail();
        Move(5);
        Time.TimeScale = 0f;

        // These frames span 3.75 s, well beyond a section's 2 s, so ageing by unscaled time would
        // empty the trail.
        Step(30, Tick);

        Assert.Equal(5, trail.SectionCount);
    }

    [Fact]
    public void A_reset_trail_draws_nothing_of_its_last_use_and_one_turned_toward_the_view_needs_no_camera()
    {
        // No camera exists in this test, so turning toward the view has to cope without one.
        var trail = Trail(t => t.m_followTarget = false);
        Move(6);
        Assert.NotEqual(0, MeshOf(trail).VertexCount);

        // The node jumps far away before the reset, so any section left from the first use would
        // lie more than 40 units off.
        node.Transform.Position = new Vector3(50f, 0f, 0f);
        trail.Reset();
        Assert.Equal(0, trail.SectionCount);
        Assert.Equal(0, MeshOf(trail).VertexCount);
        Move(4);

        var mesh = MeshOf(trail);
        Assert.Equal(18, mesh.VertexCount);
        // Four moves reach back 3 units, plus half the width; a larger distance would mean an old
        // section was drawn.
        Assert.All(mesh.Vertices, v => Assert.InRange(v.Magnitude, 0f, 4f));
    }

    [Fact]
    public void A_trail_not_following_its_node_turns_across_the_motion_and_the_view()
    {
        // The tag is what lets the trail find this camera as the one to turn toward.
        var camera = new SceneObject("Main") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 10f, 0f);
        var trail = Trail(t => t.m_followTarget = false);

        Move(2);

        // Moving along x seen from above: the width lies along z, across both.
        var across = trail._m_GO_trans!.Forward;
        Assert.Equal(0f, Vector3.Dot(across, Vector3.Right), 3);
        // Either side of the ribbon may face the camera, so only the axis is checked and not its
        // sign.
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(across, Vector3.Forward)), 3);
    }
}
