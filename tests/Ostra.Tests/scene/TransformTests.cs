/*
 * Checks how a scene object's transform combines with its parent, children and siblings, and how
 * objects are found by path and layers by name. The tests build small trees with Make, write local
 * or world placements, and compare what the transforms then report. AssertNear takes the
 * comparisons where turning, scaling or dividing leaves rounding error. Order matters inside a
 * test: values that must survive a change are read before it.
 */
namespace OstraEngine.Tests;

public sealed class TransformTests : EngineTest
{
    /// <summary>
    /// Parents without keeping the world position, so the local placement a test then sets is taken
    /// inside the parent's frame.
    /// </summary>
    private static SceneObject Make(string name, Transform? parent = null)
    {
        var sceneObject = new SceneObject(name);
        if (parent is not null)
            sceneObject.Transform.SetParent(parent, worldPositionStays: false);
        return sceneObject;
    }

    /// <summary>
    /// Compares the length of the difference with 1e-4 instead of testing equality. A NaN fails
    /// too, since a comparison with NaN is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True((expected - actual).Magnitude < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_child_is_placed_by_its_parents_position_turn_and_scale()
    {
        var parent = Make("parent");
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.LocalRotation = Quaternion.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = Make("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns +z onto +x; the scale of 2 doubles the offset.
        AssertNear(new Vector3(3, 0, 0), child.Transform.Position);
        // Forward stays a unit direction: the parent's scale of 2 lengthens the offset but not
        // this vector.
        AssertNear(new Vector3(1, 0, 0), child.Transform.Forward);

        parent.Transform.LocalPosition = new Vector3(0, 5, 0);
        AssertNear(new Vector3(2, 5, 0), child.Transform.Position);

        // The world offset from the parent is (0, 0, 4). Undoing the yaw of 90 takes +z to -x, and
        // dividing by the scale of 2 gives (-2, 0, 0).
        child.Transform.Position = new Vector3(0, 5, 4);
        AssertNear(new Vector3(-2, 0, 0), child.Transform.LocalPosition);
    }

    /// <summary>
    /// Position, Euler angles and scale of the new parent: one that changes nothing, one moved and
    /// turned, and one tilted with uneven scale.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> NewParents => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(1, 1, 1) },
        { new Vector3(5, -2, 3), new Vector3(0, 90, 0), new Vector3(1, 1, 1) },
        { new Vector3(1, 2, 3), new Vector3(30, 45, 10), new Vector3(2, 3, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(NewParents))]
    public void Re_parenting_keeps_the_world_position_and_turn(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var parent = Make("parent");
        parent.Transform.LocalPosition = position;
        parent.Transform.LocalEulerAngles = euler;
        parent.Transform.LocalScale = scale;
        var child = Make("child");
        child.Transform.LocalPosition = new Vector3(4, 5, 6);
        child.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        var forward = child.Transform.Forward;

        // Without the second argument the world placement is kept, so the local values must be
        // worked out anew, unlike in Make.
        child.Transform.SetParent(parent.Transform);

        AssertNear(new Vector3(4, 5, 6), child.Transform.Position);
        AssertNear(forward, child.Transform.Forward);
    }

    [Fact]
    public void Setting_a_placement_to_the_one_it_has_counts_no_change_and_a_real_change_reaches_the_children()
    {
        var root = Make("root");
        var child = Make("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        AssertNear(new Vector3(1, 2, 4), child.Transform.Position);
        // Changes is read from the type and not from this root, so only the writes under test may
        // come between this reading and the comparison.
        var (tree, changes) = (root.Transform.TreeVersion, Transform.Changes);

        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalRotation = Quaternion.Identity;
        root.Transform.LocalScale = Vector3.One;
        root.Transform.SetLocalPositionAndRotation(new Vector3(1, 2, 3), Quaternion.Identity);
        child.Transform.Position = new Vector3(1, 2, 4);
        Assert.Equal(tree, root.Transform.TreeVersion);
        Assert.Equal(changes, Transform.Changes);

        // The child's offset (0, 0, 1) doubles, which takes its world z from 4 to 3 + 2 = 5.
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.NotEqual(tree, root.Transform.TreeVersion);
        AssertNear(new Vector3(1, 2, 5), child.Transform.Position);
    }

    [Fact]
    public void A_zero_scale_gives_no_NaN_when_re_parenting_or_placing()
    {
        var parent = Make("parent");
        // Zero on x and z has no inverse, so keeping or setting a world position under this parent
        // would divide by zero on those axes.
        parent.Transform.LocalScale = new Vector3(0, 1, 0);
        var child = Make("child");
        child.Transform.LocalPosition = new Vector3(1, 2, 3);

        child.Transform.SetParent(parent.Transform);
        child.Transform.Position = new Vector3(7, 7, 7);

        foreach (var value in new[] { child.Transform.LocalPosition, child.Transform.LocalScale, child.Transform.Position })
            Assert.False(float.IsNaN(value.X) || float.IsNaN(value.Y) || float.IsNaN(value.Z), $"NaN in {value}");
    }

    [Fact]
    public void Find_follows_a_path_and_sees_inactive_children()
    {
        var root = Make("root");
        var a = Make("a", root.Transform);
        var b = Make("b", a.Transform);
        a.SetActive(false);

        Assert.Same(b.Transform, root.Transform.Find("a/b"));
        Assert.Same(a.Transform, root.Transform.Find("a"));
        Assert.Null(root.Transform.Find("a/c"));
        // The search by name over the scene passes over b while its parent is inactive, though the
        // search from a transform above still finds it.
        Assert.Null(SceneObject.Find("b"));
        a.SetActive(true);
        Assert.Same(b, SceneObject.Find("a/b"));
        // A leading slash ties the path to an object without a parent, so "/a/b" finds nothing
        // while "a/b" may start lower down.
        Assert.Same(b, SceneObject.Find("/root/a/b"));
        Assert.Null(SceneObject.Find("/a/b"));
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_new_children_go_last()
    {
        var root = Make("root");
        var a = Make("a", root.Transform);
        var b = Make("b", root.Transform);
        var c = Make("c", root.Transform);

        c.Transform.SetSiblingIndex(0);
        Assert.Equal(["c", "a", "b"], root.Transform.Select(t => t.Name));
        a.Transform.SetAsLastSibling();
        Assert.Equal(["c", "b", "a"], root.Transform.Select(t => t.Name));
        Assert.Equal(1, b.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Re_parenting_under_an_inactive_parent_disables_and_under_a_descendant_is_refused()
    {
        // The journal is shared by all recorders, so entries left from earlier use are dropped
        // first.
        Recorder.Journal.Clear();
        var hidden = Make("hidden");
        hidden.SetActive(false);
        var mover = Make("mover");
        mover.AddComponent<Recorder>();

        mover.Transform.SetParent(hidden.Transform);
        Assert.False(mover.ActiveInHierarchy);
        Assert.Equal("mover:OnDisable", Recorder.Journal[^1]);

        // The mover is now a child of hidden, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => hidden.Transform.SetParent(mover.Transform));
    }

    [Fact]
    public void Layers_come_from_settings_and_an_unknown_layer_is_minus_one()
    {
        Assert.Equal(8, Layers.NameToLayer("Ground"));
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(-1, Layers.NameToLayer("Nowhere"));
        Assert.Throws<ArgumentException>(() => new SceneObject().Tag = "NoSuchTag");
    }
}
