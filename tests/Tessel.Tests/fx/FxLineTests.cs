/*
 * Checks three effects that draw lines: one that stretches a node between two bones, one that
 * bends a ribbon through a control point, and one that swings a row of points like a wave. Each
 * test places transforms, runs frames with Step, and compares the node's scale and direction or
 * the LineRenderer's points with values worked out by hand. The linked line spreads its work over
 * frames, first resolving its bones and then drawing, so the number of steps between assertions
 * matters there.
 */
using FX;
using OstraEngine;
using Tessel.Tests.World;
using World;

namespace Tessel.Tests.Fx;

public class FxLineTests : ClientTest
{
    private readonly Tessel.Tests.World.Battle battle = new();

    private BodyView View(int id, Vector3 at)
    {
        // The unit's own position comes from its id, while the bone of its view is placed
        // separately at the given spot; the line tests measure between bones, not units.
        var unit = battle.Unit<Role>(id, 1, new Vector(id, 0, 0));
        var view = new BodyView(unit);
        unit.view = view;
        view.point.Position = at;
        return view;
    }

    /// <summary>
    /// Rotations and square roots leave rounding errors, so points are compared by distance and not
    /// for equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>An effect on the holder's foot, held by one unit and cast by another, with a line node below its root.</summary>
    private static (SceneObject root, Transform line) Link(BodyView caster, BodyView holder)
    {
        var root = new SceneObject("Link");
        var fx = root.AddComponent<FxEmpty>();
        (fx.caster, fx.holder) = (caster.obj, holder.obj);
        // The holder's end of the line comes from this bone type on the root, while the caster's
        // end comes from m_LookPoint on the line.
        root.AddComponent<FxBoneType>().point = FXPoint.Foot;
        var line = new SceneObject("Line").Transform;
        line.SetParent(root.Transform, false);
        return (root, line);
    }

    [Fact]
    public void A_linked_line_reaches_from_the_holders_anchor_to_the_casters_bone_and_finds_a_lost_bone_again()
    {
        var caster = View(1, new Vector3(0f, 0f, 10f));
        var holder = View(2, new Vector3(0f, 0f, 2f));
        var (_, line) = Link(caster, holder);
        line.Position = holder.point.Position;
        var link = line.SceneObject.AddComponent<FxLinkedLine>();
        (link.m_Line, link.m_LookPoint) = (line, FXPoint.Body);

        // The first frame only finds the two bones, so the scale is still untouched at one.
        Step();
        Assert.Same(caster.point, link.m_Look);
        Assert.Same(holder.point, link.m_Root);
        Assert.Equal(Vector3.One, line.LocalScale);
        Step();
        // The bones lie at z 10 and z 2, so the length 8 goes into the z scale; width and height
        // stay 1.
        Near(new Vector3(1f, 1f, 8f), line.LocalScale);
        Near(Vector3.Forward, line.Forward);

        var moved = new SceneObject("NewPoint").Transform;
        // From the holder's bone at (0, 0, 2) this lies 4 units along x, which gives the later
        // scale of 4 and the direction Right.
        moved.Position = new Vector3(4f, 0f, 2f);
        EngineObject.Destroy(caster.point.SceneObject);
        caster.point = moved;
        // The destroyed bone is gone at the end of the first frame; the second resolves, the third draws.
        Step(3);

        Assert.Same(moved, link.m_Look);
        Near(new Vector3(1f, 1f, 4f), line.LocalScale);
        Near(Vector3.Right, line.Forward);

        link.Enabled = false;
        // Disabling lets go of both bones, so no reference to them outlives the use of the effect.
        Assert.Null(link.m_Look);
        Assert.Null(link.m_Root);
    }

    [Fact]
    public void A_ribbon_bends_through_its_control_point_stepping_by_a_tenth_and_ends_straight_at_the_bone()
    {
        var root = new Transform[3];
        for (var i = 0; i < 3; i++)
            root[i] = new SceneObject($"P{i}").Transform;
        (root[0].Position, root[1].Position, root[2].Position) = (Vector3.Zero, new Vector3(5f, 0f, 5f), new Vector3(0f, 0f, 10f));
        var node = new SceneObject("Ribbon");
        var line = node.AddComponent<LineRenderer>();
        var ribbon = node.AddComponent<FxLinkedRibbon>();
        (ribbon.m_Line, ribbon.m_Root, ribbon.m_CtrlPoint, ribbon.m_Look, ribbon.m_Segments) = (node.Transform, root[0], root[1], root[2], 10);

        Step();

        // Ten segments give ten points, numbered 0 to 9.
        Assert.Equal(10, line.PositionCount);
        // Points 0 to 8 follow the quadratic curve at t = i / 10. For i = 5 that is half the
        // control point plus a quarter of the end: (2.5, 0, 2.5) + (0, 0, 2.5) = (2.5, 0, 5).
        for (var i = 0; i <= 8; i++)
        {
            var t = i / 10f;
            var expected = (root[0].Position * ((1 - t) * (1 - t))) + (root[1].Position * (2 * (1 - t) * t)) + (root[2].Position * (t * t));
            Near(expected, line.GetPosition(i));
        }
        // The last point does not use t = 0.9 but sits on the bone itself, so the ribbon leaves no
        // gap at its end.
        Near(root[2].Position, line.GetPosition(9));
    }

    [Fact]
    public void A_ribbon_without_segments_draws_nothing()
    {
        var node = new SceneObject("Ribbon");
        var line = node.AddComponent<LineRenderer>();
        // All transforms are assigned below, leaving the unset segment count as the reason why
        // nothing is drawn.
        var ribbon = node.AddComponent<FxLinkedRibbon>();
        (ribbon.m_Line, ribbon.m_Root, ribbon.m_CtrlPoint, ribbon.m_Look) = (node.Transform, node.Transform, node.Transform, node.Transform);

        Step(2);

        Assert.Equal(0, line.PositionCount);
    }

    [Fact]
    public void A_waving_line_has_its_points_spaced_along_the_nodes_forward_and_swings_along_its_up()
    {
        var node = new SceneObject("Wave");
        // A quarter turn about y points the node's forward along +x, which is why the expected
        // points vary in x.
        node.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        var line = node.AddComponent<LineRenderer>();
        var trail = node.AddComponent<Trail>();
        trail.startPhase = 400f;

        Step();

        // The phase is brought into one turn: 400 - 360 = 40.
        Assert.Equal(40f, trail.startPhase);
        Assert.Equal(7, line.PositionCount);
        // Seven points leave six gaps over a length of 10, about 1.667 each; without a curve set,
        // the line is still flat.
        for (var i = 0; i < 7; i++)
            Near(new Vector3(i * 10f / 6f, 0f, 0f), line.GetPosition(i));

        // A constant curve of 1 gives the swing its full height at every point, so the middle one
        // must leave the axis by at most 1.
        trail.ac = AnimationCurve.Constant(0f, 1f, 1f);
        Step();
        Assert.NotEqual(0f, line.GetPosition(3).Y);
        Assert.InRange(MathF.Abs(line.GetPosition(3).Y), 0f, 1f);
        // The measured height is put into the expected value, so this checks only that x stays at
        // 3 × 10 / 6 = 5 and z at 0.
        Near(new Vector3(5f, line.GetPosition(3).Y, 0f), line.GetPosition(3));
    }

    [Fact]
    public void A_waving_line_without_a_line_renderer_says_so_once_and_one_of_fewer_than_two_pieces_draws_nothing()
    {
        new SceneObject("Bare").AddComponent<Trail>();
        var shortNode = new SceneObject("Short");
        var line = shortNode.AddComponent<LineRenderer>();
        shortNode.AddComponent<Trail>().vertexCount = 1;

        // Several frames are needed to show that the missing component is logged once and not
        // again each frame.
        Step(3);

        Assert.Single(logged, m => m.Text.Contains("Bare需要添加一个<LineRenderer>组件", StringComparison.Ordinal));
        Assert.Equal(0, line.PositionCount);
    }
}
