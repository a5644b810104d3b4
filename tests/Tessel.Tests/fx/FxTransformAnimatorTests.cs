/*
 * Checks the components that move, turn or scale a node: steady motion, easing toward targets,
 * facing a camera or point, locking, copying and a flight from a caster. Each test builds bare
 * nodes with Node, sets the component's fields, runs frames with Step and compares poses through
 * Near. Expected values follow from speed times elapsed time, or from the share of a gap closed
 * per frame, so the number and length of frames are part of each expectation. The flight test also
 * needs the tween system started and a unit with a view.
 */
using FX;
using OstraEngine;
using Tessel.Tests.World;
using Tessel.Tween;
using World;

namespace Tessel.Tests.Fx;

public class FxTransformAnimatorTests : ClientTest
{
    private const float Tick = 0.25f;

    /// <summary>
    /// The false passed to SetParent keeps the local pose, so a child sits exactly on its parent
    /// until a test moves it.
    /// </summary>
    private static Transform Node(string name = "Node", Transform? parent = null)
    {
        var node = new SceneObject(name).Transform;
        if (parent)
            node.SetParent(parent, false);
        return node;
    }

    /// <summary>
    /// Compares by distance because rotations through sines and cosines leave small rounding errors
    /// that an exact comparison would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Move_spin_and_scale_follow_the_animator_clock()
    {
        var mover = Node("Mover");
        // Turned to face +X, so the result tells local from world motion: speed 2 over 0.5 s gives
        // 1 unit along X, not Z.
        mover.Rotation = Quaternion.Euler(0f, 90f, 0f);
        mover.SceneObject.AddComponent<FxPosition>().m_Speed = 2f;
        var spinner = Node("Spinner").SceneObject.AddComponent<FxRotate>();
        spinner.m_Speed = 90f;
        var grower = Node("Grower").SceneObject.AddComponent<FxScaling>();
        // The scale is size times elapsed time and replaces the node's own scale of 1: after 0.5 s
        // it is (1, 2, 3), not (2, 3, 4).
        grower.m_Size = new Vector3(2f, 4f, 6f);

        Step(2, Tick);

        Near(new Vector3(1f, 0f, 0f), mover.Position);
        Near(new Vector3(1f, 2f, 3f), grower.Transform.LocalScale);
        // Completes one second, so 90 degrees a second has turned forward to the right.
        Step(2, Tick);
        Near(Vector3.Right, spinner.Transform.Forward);
    }

    [Fact]
    public void A_global_spin_is_not_carried_along_by_a_spinning_parent()
    {
        var parent = Node("Parent");
        parent.SceneObject.AddComponent<FxRotate>().m_Speed = 90f;
        var child = Node("Child", parent).SceneObject.AddComponent<FxRotate>();
        (child.m_Speed, child.m_Global, child.m_Axis) = (45f, true, Vector3.Up);

        // After one second the parent has turned 90 degrees and the child 45. Were the child
        // carried along, it would face 135 degrees.
        Step(4, Tick);

        Near(Vector3.Right, parent.Forward);
        Near(Quaternion.Euler(0f, 45f, 0f) * Vector3.Forward, child.Transform.Forward);
    }

    [Fact]
    public void A_swing_node_closes_a_third_of_its_gap_each_frame_at_speed_10_and_starts_where_it_is_when_enabled_again()
    {
        var swing = Node("Swing").SceneObject.AddComponent<FxSwingNode>();
        var moved = Node("Moved");
        var target = Node("Target");
        target.Position = new Vector3(9f, 0f, 0f);
        target.Rotation = Quaternion.Euler(0f, 90f, 0f);
        // The second entry has no nodes at all and must be passed over without harm.
        swing.m_Nodes = [new FxSwingNode.NodeInfo { m_Node = moved, m_PosTar = target, m_RotTar = target, m_Speed = 10f }, new FxSwingNode.NodeInfo()];

        // The share closed is speed times frame time, a third here: 9 leaves 6, then 4, so the
        // node is at 3 and then 5. The angle shrinks likewise from 90 to 60 to 40 degrees.
        Step();
        Near(new Vector3(3f, 0f, 0f), moved.Position);
        Step();
        Near(new Vector3(5f, 0f, 0f), moved.Position);
        Assert.InRange(Quaternion.Angle(moved.Rotation, target.Rotation), 39f, 41f);

        // The node is moved while the component is off. Starting from 30 it closes a third of 21
        // and lands at 23; going on from the earlier 5 would give about 6.33.
        swing.Enabled = false;
        moved.Position = new Vector3(30f, 0f, 0f);
        swing.Enabled = true;
        Step();
        Near(new Vector3(23f, 0f, 0f), moved.Position);
    }

    /// <summary>
    /// Z becomes distance times scale, 4 * 0.5 = 2. At distance 0 that product would flatten the
    /// node, and the expected result is its own 7 instead.
    /// </summary>
    [Theory]
    [InlineData(4f, 2f)]
    [InlineData(0f, 7f)]
    public void Scaling_to_a_target_stretches_the_forward_axis_by_the_distance_and_keeps_the_rest(float distance, float expectedZ)
    {
        var source = Node("Source");
        source.LocalScale = new Vector3(3f, 5f, 7f);
        var target = Node("Target");
        target.Position = new Vector3(0f, 0f, distance);
        // The zeros in scale mark the axes to leave alone, so X and Y keep 3 and 5.
        var stretch = source.SceneObject.AddComponent<FxScaleToTarget>();
        (stretch.target, stretch.scale) = (target, new Vector3(0f, 0f, 0.5f));

        Step();

        Near(new Vector3(3f, 5f, expectedZ), source.LocalScale);
    }

    [Fact]
    public void Looking_at_the_camera_lies_flat_once_and_a_stretched_axis_N_holds_the_templates_direction()
    {
        var camera = new SceneObject("Main") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 5f, -10f);
        var flat = Node("Flat").SceneObject.AddComponent<FxLookAtCamera>();
        flat.mode = FxLookAtCamera.LookMode.Horizontal;
        var billboard = Node("Billboard").SceneObject.AddComponent<FxLookAtCamera>();
        var held = Node("Held").SceneObject.AddComponent<FxStretched>();
        (held.axis, held.direction, held.m_Look) = (FxStretched.AXIS.N, FxStretched.DIRECTION.X, new Vector3(0f, 0f, 1f));
        var vertical = Node("Vertical").SceneObject.AddComponent<FxStretched>();
        (vertical.axis, vertical.direction) = (FxStretched.AXIS.Vert, FxStretched.DIRECTION.Z);

        Step(2);
        // Turned only after two frames have run: the billboard has to follow the new direction,
        // while the flat one keeps the pose it took before.
        camera.Transform.Rotation = Quaternion.Euler(30f, 20f, 0f);
        // Undoes the held node's rotation, so the last frame passes only if the direction is
        // applied again.
        held.Transform.Rotation = Quaternion.Identity;
        Step();

        Near(Vector3.Up, flat.Transform.Forward);
        Near(camera.Transform.Forward, billboard.Transform.Forward);
        Near(Vector3.Forward, held.Transform.Right);
        Near(Vector3.Back, vertical.Transform.Forward);
        // The camera's offset from the node, (0, 5, -10), with its height removed so that the node
        // stays upright.
        Assert.Equal(new Vector3(0f, 0f, -10f), vertical.m_Look);
    }

    [Fact]
    public void Looking_at_a_target_or_a_fixed_point()
    {
        var looker = Node("Looker").SceneObject.AddComponent<FxLookAtTarget>();
        looker.position = new Vector3(5f, 0f, 0f);
        Step();
        Near(Vector3.Right, looker.Transform.Forward);

        var target = Node("Target");
        target.Position = new Vector3(0f, 0f, -3f);
        // The fixed position is still set; a target, once given, takes precedence over it.
        looker.target = target;
        Step();
        Near(Vector3.Back, looker.Transform.Forward);
    }

    [Fact]
    public void A_lock_keeps_the_world_position_from_one_frame_after_enabling_and_disabling_puts_the_start_pose_back()
    {
        var parent = Node("Parent");
        var node = Node("Locked", parent);
        node.LocalPosition = new Vector3(0f, 1f, 0f);
        var locker = node.SceneObject.AddComponent<FxLockTransform>();
        locker.lockPosition = true;
        // Moved before the first frame, so the world position to hold is (2, 1, 0), while the
        // start pose to restore is still the local (0, 1, 0).
        parent.Position = new Vector3(2f, 0f, 0f);

        Step();
        // Without the lock the node would be carried to (5, 1, 0).
        parent.Position = new Vector3(5f, 0f, 0f);
        Step(2);

        Near(new Vector3(2f, 1f, 0f), node.Position);
        locker.Enabled = false;
        Near(new Vector3(0f, 1f, 0f), node.LocalPosition);
    }

    [Fact]
    public void Following_and_syncing_nodes_ease_toward_or_copy_their_targets_and_skip_missing_ones()
    {
        var target = Node("Target");
        target.Position = new Vector3(10f, 0f, 0f);
        target.LocalScale = new Vector3(2f, 2f, 2f);
        var follower = Node("Follower").SceneObject.AddComponent<FxFollowNode>();
        (follower.taget, follower.movespeed) = (target, 1f);
        follower.start();
        // With both references null this node must simply stay where it is.
        var orphan = Node("Orphan").SceneObject.AddComponent<FxFollowNode>();
        (orphan.taget, orphan.startposition) = (null, null);
        var sync = Node("Sync").SceneObject.AddComponent<FxSyncTransform>();
        (sync.target, sync.syncPosition, sync.syncScale) = (target, true, true);

        Step(2, Tick);

        // A quarter of the gap a frame: 2.5, then 2.5 + 7.5 / 4.
        Near(new Vector3(4.375f, 0f, 0f), follower.Transform.Position);
        Near(Vector3.Zero, orphan.Transform.Position);
        Near(target.Position, sync.Transform.Position);
        Near(new Vector3(2f, 2f, 2f), sync.Transform.LocalScale);
    }

    [Fact]
    public void A_placed_effect_flies_in_from_its_casters_anchor()
    {
        TqTween.Init();
        var battle = new Tessel.Tests.World.Battle();
        var caster = battle.Unit<Role>(1, 1, new Vector(1, 0, 0));
        var view = new BodyView(caster);
        caster.view = view;
        view.bodyPoint.Position = new Vector3(0f, 2f, 0f);
        var root = new SceneObject("Fx");
        root.AddComponent<FxEmpty>().caster = caster;
        var fly = root.AddComponent<FxMove2Target>();
        (fly.m_ToPoint, fly.m_Duration) = (FXPoint.Body, 0.5f);
        // The place where the effect stands before OnFxInit is where the flight ends; the point
        // chosen by m_ToPoint is where it begins.
        root.Transform.Position = new Vector3(6f, 0f, 0f);

        fly.OnFxInit();
        Assert.Equal(new Vector3(6f, 0f, 0f), root.Transform.Position);
        // The frame after placement starts the flight at the caster's body and already moves it a little.
        Step();
        // Ranges rather than exact values, so the test checks progress along the way without
        // fixing the easing curve.
        Assert.InRange(root.Transform.Position.X, 0.01f, 1f);
        Assert.InRange(root.Transform.Position.Y, 1.6f, 1.99f);
        Step(1, 0.25f);
        Assert.InRange(root.Transform.Position.X, 1f, 5.5f);
        // Runs well past the 0.5 s duration, so the flight has ended exactly on its placed
        // position.
        Step(2, 0.25f);

        Near(new Vector3(6f, 0f, 0f), root.Transform.Position);
    }
}
