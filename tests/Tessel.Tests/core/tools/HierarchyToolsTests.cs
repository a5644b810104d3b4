/*
 * Tests the helpers that walk and change the object tree: attaching and creating children, finding
 * objects and components by name, path or type, and setting layers, along with the layer masks.
 * Child builds the trees and Probe serves as the component to look for. Much of what is checked
 * concerns inactive objects, because the finders differ in whether they pass through them.
 */
using OstraEngine;

namespace Tessel.Tests.Core.Tools;

public class HierarchyToolsTests : ClientTest
{
    /// <summary>
    /// The layer tests rely on these names and on Role and Nowhere staying unknown, so adding
    /// either here would break them.
    /// </summary>
    protected override EngineSettings Settings() => new()
    {
        ContentAssemblies = [typeof(LogMgr).Assembly, GetType().Assembly],
        Layers = new Dictionary<int, string> { [8] = "Ground", [12] = "FX" },
    };

    public sealed class Probe : Behaviour
    {
    }

    /// <summary>
    /// The active flag is the child's own: a child made active below an inactive parent is still
    /// inactive in the tree.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.SetActive(active);
        return child;
    }

    [Fact]
    public void Attaching_without_keeping_the_world_place_resets_the_local_one()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        var obj = new SceneObject("Obj");
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        obj.Transform.LocalScale = new Vector3(2, 2, 2);
        obj.Transform.LocalEulerAngles = new Vector3(0, 90, 0);

        // Place, turn and scale are all reset, so the object ends up on its parent at (5, 0, 0).
        // Keeping the local position would have put it at (6, 2, 3).
        GoTools.Attach(obj, parent.Transform, false);

        Assert.Same(parent.Transform, obj.Transform.Parent);
        Assert.Equal((Vector3.Zero, Vector3.One, Quaternion.Identity),
            (obj.Transform.LocalPosition, obj.Transform.LocalScale, obj.Transform.LocalRotation));
        Assert.Equal(new Vector3(5, 0, 0), obj.Transform.Position);
    }

    [Fact]
    public void A_new_child_is_a_named_active_clone_or_an_empty_object_without_template()
    {
        var parent = new SceneObject("Parent");
        var template = SceneObject.CreateTemplate("Flag");
        // Switched off so that the clone, which must come out active, shows that NewChild turns it
        // on.
        template.SetActive(false);

        var clone = GoTools.NewChild(parent, template);
        var empty = GoTools.NewChild(null, (SceneObject?)null);
        var kept = GoTools.AddForever(template);

        Assert.Equal(("Flag", true, parent.Transform), (clone.Name, clone.ActiveSelf, clone.Transform.Parent));
        Assert.Equal((SceneObject.DefaultName, (Transform?)null), (empty.Name, empty.Transform.Parent));
        Assert.Same(SceneManager.KeptScene, kept.Scene);
    }

    [Fact]
    public void NeedChild_finds_the_path_or_the_last_part_or_makes_a_direct_child()
    {
        var parent = new SceneObject("Parent") { Layer = 8 };
        var a = Child(parent, "a");
        var b = Child(a, "b", active: false);
        var direct = Child(parent, "c");

        Assert.Same(b, GoTools.NeedChild(parent, "a/b"));
        // No path x/y/c exists, so the last part alone is looked up and finds the direct child c.
        // The call before it finds b by its path although b is inactive.
        Assert.Same(direct, GoTools.NeedChild(parent, "x/y/c"));

        // Neither the path nor a child r exists. Only the last part is created, directly below the
        // parent and on the parent's layer 8; p and q are not made.
        var made = GoTools.NeedChild(parent, "p/q/r");

        Assert.Equal(("r", parent.Transform, 8), (made.Name, made.Transform.Parent, made.Layer));
        Assert.Null(parent.Transform.Find("p"));
    }

    [Fact]
    public void Components_in_children_come_depth_first_and_inactive_subtrees_only_when_asked()
    {
        var root = new SceneObject("Root");
        root.SetActive(false);
        root.AddComponent<Probe>();
        var a = Child(root, "a");
        a.AddComponent<Probe>();
        var a1 = Child(a, "a1");
        a1.AddComponent<Probe>();
        var hidden = Child(root, "hidden", active: false);
        hidden.AddComponent<Probe>();
        root.SetActive(true);

        List<string> Found(bool includeInactive)
        {
            var results = new List<Probe>();
            GoTools.GetComponentsInChildren(root, results, includeInactive);
            return results.Select(probe => probe.Name).ToList();
        }

        Assert.Equal(["Root", "a", "a1"], Found(false));
        // The order is depth first, so a1 comes before hidden, the sibling of its parent.
        Assert.Equal(["Root", "a", "a1", "hidden"], Found(true));

        root.SetActive(false);
        var untyped = new List<Component>();
        // An inactive starting object still yields its own components. Its child a is skipped,
        // although its own flag is on, because it is inactive through the root.
        GoTools.GetComponentsInChildren(root, typeof(Probe), untyped, includeInactive: false);
        Assert.Equal(["Root"], untyped.Select(component => component.Name));
    }

    [Fact]
    public void Layers_and_hide_flags_are_set_down_the_whole_tree()
    {
        var root = new SceneObject("Root");
        // The leaf sits below an inactive object, so the walk has to pass through it to reach the
        // leaf.
        var leaf = Child(Child(root, "a", active: false), "b");

        GoTools.SetLayerRecursively(root, 12);
        GoTools.SetHideFlagsRecursively(root, 1);

        Assert.Equal((12, 1), (leaf.Layer, leaf.HideFlags));
    }

    [Fact]
    public void Seek_finds_an_inactive_descendant_below_an_active_root()
    {
        var root = new SceneObject("UIRoot");
        var panel = Child(root, "Panel", active: false);
        var button = Child(panel, "Button");

        // The leading slash is optional, and the walk passes through the inactive panel.
        Assert.Same(button, GoTools.Seek("/UIRoot/Panel/Button"));
        Assert.Same(button, GoTools.Seek("UIRoot/Panel/Button"));
        Assert.Same(root, GoTools.Seek("UIRoot"));
        // The first part has to name a root object, so a descendant is not found by its name
        // alone.
        Assert.Null(GoTools.Seek("Button"));
        Assert.Null(GoTools.Seek("Missing/Panel"));
    }

    [Fact]
    public void The_hierarchy_path_runs_from_below_the_root()
    {
        var top = new SceneObject("Top");
        var child = Child(top, "Child");
        var leaf = Child(child, "Leaf").AddComponent<Probe>();

        // The given root is left out of the path, a null root gives the path from the very top,
        // and a root that is the object itself gives an empty string.
        Assert.Equal("Child/Leaf", TransTools.GetHierarchy(leaf, top.Transform));
        Assert.Equal("Top/Child/Leaf", TransTools.GetHierarchy(leaf, null));
        Assert.Equal("", TransTools.GetHierarchy(leaf, leaf.Transform));
    }

    [Fact]
    public void FindByName_searches_children_then_descendants_and_skips_inactive_ones_unless_asked()
    {
        var root = new SceneObject("Root");
        var a = Child(root, "a");
        var deep = Child(Child(a, "b"), "target");
        // The object named other is active itself and hidden only by its parent, so the search
        // must not enter an inactive branch unless asked.
        var hiddenFirst = Child(Child(root, "shade", active: false), "other");

        Assert.Same(deep, TransTools.FindByName(root.Transform, "target", false)!.SceneObject);
        Assert.Null(TransTools.FindByName(root.Transform, "other", false));
        Assert.Same(hiddenFirst, TransTools.FindByName(root.Transform, "other", true)!.SceneObject);
        // A path may start below any descendant: b is a child of a, not of the root.
        Assert.Same(deep, TransTools.FindByName(root.Transform, "b/target", false)!.SceneObject);
        // A skin binds each of its bones by this search, on every combination of a body's parts.
        Assert.Equal(0, Allocations.Least(() => TransTools.FindByName(root.Transform, "missing", true)));
    }

    [Fact]
    public void Enabling_by_type_reaches_a_behaviour()
    {
        var obj = new SceneObject("Obj");
        var probe = obj.AddComponent<Probe>();

        TransTools.SetEnable(obj, typeof(Probe), false);
        Assert.False(probe.Enabled);
        // The helper takes a component as well as an object, and it has to find the probe while
        // the probe is disabled.
        TransTools.SetEnable(probe, typeof(Probe), true);
        Assert.True(probe.Enabled);
    }

    [Fact]
    public void NeedComponent_adds_only_when_missing()
    {
        var obj = new SceneObject("Obj");

        var first = GoTools.NeedComponent<Probe>(obj);

        Assert.Same(first, GoTools.NeedComponent(obj, typeof(Probe)));
        // Catches a second component that the lookup by Type might have added beside the one from
        // the generic call.
        Assert.Single(obj.GetComponents<Probe>());
        Assert.IsType<Probe>(GoTools.CreateChild<Probe>(obj, "Made"));
        Assert.NotNull(obj.Transform.Find("Made"));
    }

    [Theory]
    [InlineData("Ground", 1 << 8)]
    [InlineData("FX", 1 << 12)]
    [InlineData("Nowhere", 1 << 31)]
    public void Layer_names_give_mask_bits_and_an_unknown_one_bit_31(string layer, int bit)
    {
        // Bit 0 stands for an unrelated layer that both changes must leave alone: adding Ground to
        // 1 gives 257, and taking it away gives 1 again.
        Assert.Equal(bit | 1, LayerTools.AddCullingMask(1, layer));
        Assert.Equal(1, LayerTools.DelCullingMask(bit | 1, layer));
        Assert.True(LayerTools.HasCullingMask(bit, layer));
        Assert.False(LayerTools.HasCullingMask(~bit, layer));
    }

    [Fact]
    public void The_scene_layers_are_looked_up_by_name()
    {
        Assert.Equal((8, 1 << 8), (LAYERS.iGround, LAYERS.Ground));
        Assert.Equal((12, 1 << 12), (LAYERS.iFX, LAYERS.FX));
        Assert.Equal((0, 1), (LAYERS.iDefault, LAYERS.Default));
        // An unknown name has index -1. C# uses only the low five bits of the shift count for an
        // int, so 1 << -1 equals 1 << 31, and such a mask is not empty.
        Assert.Equal((-1, 1 << 31), (LAYERS.iRole, LAYERS.Role));
    }
}
