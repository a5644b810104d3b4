/*
 * Checks the libostra functions that find, place, switch, create and destroy scene objects. Give
 * makes an engine object a Lua global, Run calls the library through o, and the assertions compare
 * the returned text with the state of the real object. Most tests start from Tree, a small
 * hierarchy whose child order and names the lookups rely on. Destruction and delayed switching
 * finish only when frames are stepped.
 */
using OstraEngine;

namespace Tessel.Tests.LuaApi.LibOstraTests;

public sealed class LibOstraObjectTests : LibOstraFixture
{
    /// <summary>
    /// Builds Root with the children A, at index 0, and B, at index 1, and C under B. Only the root
    /// becomes a Lua global, so tests that need another node hand it over themselves.
    /// </summary>
    SceneObject Tree()
    {
        var root = Give("root", new SceneObject("Root"));
        new SceneObject("A").Transform.SetParent(root.Transform);
        var b = new SceneObject("B");
        b.Transform.SetParent(root.Transform);
        new SceneObject("C").Transform.SetParent(b.Transform);
        return root;
    }

    [Fact]
    public void Positions_keep_the_coordinates_that_are_not_given_in_the_chosen_space()
    {
        var parent = new SceneObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = Give("c", new SceneObject("C"));
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);

        // Without the last flag the space is local: only y changes, and x = 1 and z = 3 stay.
        Run("o.SetPos(c, nil, 7)");
        Assert.Equal(new Vector3(1, 7, 3), child.Transform.LocalPosition);
        // With true the x is a world value. The parent stands at 10, so world 20 is local 10,
        // which GetPos reports below.
        Run("o.SetPos(c, 20, nil, nil, true)");
        Assert.Equal(new Vector3(20, 7, 3), child.Transform.Position);
        Assert.Equal("10 7 3", Run("local x, y, z = o.GetPos(c) return x .. ' ' .. y .. ' ' .. z"));
        // A nil, a path that leads nowhere and a plain table each give three zeros instead of
        // raising.
        Assert.Equal("0 0 0|0 0 0|0 0 0", Run("""
            local function j(x, y, z) return x .. ' ' .. y .. ' ' .. z end
            return j(o.GetPos(nil)) .. '|' .. j(o.GetEuler('no/such')) .. '|' .. j(o.GetScale({}))
            """));
    }

    /// <summary>
    /// Indices count from 0, so 2 is past the last child and gives nil, as -1 does. An empty path
    /// is the object itself, and FindByName without a root gives no value at all.
    /// </summary>
    [Theory]
    [InlineData("o.Find(nil, 'Root/B/C')", "C")]
    [InlineData("o.Find(root, 0)", "A")]
    [InlineData("o.Find(root, 2)", "nil")]
    [InlineData("o.Find(root, -1)", "nil")]
    [InlineData("o.Find(root, 'B/C')", "C")]
    [InlineData("o.Find(root, '')", "Root")]
    [InlineData("o.FindByName(root, 'C')", "C")]
    [InlineData("o.FindByName(nil, 'C')", "none")]
    public void Find_reaches_paths_indices_and_names(string call, string expected)
    {
        Tree();
        // The call is made twice, first to count its results and then to read one, so "none" (no
        // value) and "nil" (a nil value) stay apart.
        Assert.Equal(expected, Run($"local n = select('#', {call}) if n == 0 then return 'none' end local x = {call} return x and x.Name or 'nil'"));
    }

    [Fact]
    public void Find_with_dots_and_a_type_climbs_to_the_nearest_such_component()
    {
        var root = Tree();
        var clock = root.AddComponent<LuaClock>();
        Give("c", root.Transform.Find("B/C")!.SceneObject);
        Give("clock", clock);
        // From C the search passes B and reaches Root. Comparing with rawequal also shows that one
        // engine object keeps one userdata.
        Assert.Equal("true", Run("return tostring(rawequal(o.Find(c, '..', 'LuaClock'), clock))"));
        Assert.Equal("nil", Run("return tostring(o.Find(c, '..', 'MeshRenderer'))"));
    }

    [Fact]
    public void NewChild_places_and_names_the_new_object()
    {
        var root = Tree();
        Give("template", new SceneObject("T"));
        // The last argument is the place among the siblings: -1 puts the object at the end, 0 at
        // the front.
        Assert.Equal("last", Run("return o.NewChild(root, template, 'last', -1).Name"));
        Assert.Equal("last", root.Transform.GetChild(root.Transform.ChildCount - 1).SceneObject.Name);
        Assert.Equal("first", Run("return o.NewChild(root, template, 'first', 0).Name"));
        Assert.Equal("first", root.Transform.GetChild(0).SceneObject.Name);
        // Without parent and template a new object is still made, at the top of the scene.
        Assert.Equal("free true", Run("local x = o.NewChild(nil, nil, 'free') return x.Name .. ' ' .. tostring(x.Transform.Parent == nil)"));
    }

    [Fact]
    public void SetEnable_reports_a_change_only_when_the_state_differs()
    {
        var box = Give("box", new SceneObject("Box").AddComponent<BoxCollider>());
        // The second call finds the box already off and answers false, so the result means
        // "changed", not "succeeded".
        Assert.Equal("true false", Run("return tostring(o.SetEnable(box, false)) .. ' ' .. tostring(o.SetEnable(box, false))"));
        Assert.False(box.Enabled);
        // A scene object is not a component that can be enabled; the call changes nothing, and the
        // box stays off.
        Assert.Equal("false", Run("return tostring(o.SetEnable(box.SceneObject, true))"));
        Assert.Equal("false", Run("return tostring(o.IsEnable(box, 'BoxCollider'))"));
        box.Enabled = true;
        // A Transform has no enabled state and counts as not enabled.
        Assert.Equal("true false", Run("return tostring(o.IsEnable(box, 'BoxCollider')) .. ' ' .. tostring(o.IsEnable(box, 'Transform'))"));
        box.SceneObject.SetActive(false);
        // The component's own flag is still true here, but an inactive object makes it count as
        // not enabled.
        Assert.Equal("false", Run("return tostring(o.IsEnable(box, 'BoxCollider'))"));
    }

    [Fact]
    public void IsActive_with_checkRecycled_sees_a_recycled_ancestor()
    {
        var root = Tree();
        Give("c", root.Transform.Find("B/C")!.SceneObject);
        // The pool marks a recycled object with this flag. It is set on B, so C is affected only
        // through its parent.
        root.Transform.Find("B")!.SceneObject.HideFlags |= ObjectPool.HideInHierarchy;
        // The recycled check counts only together with the second argument: with false there, C is
        // active in spite of its marked parent.
        Assert.Equal("false true true", Run("return tostring(o.IsActive(c, true, true)) .. ' ' .. tostring(o.IsActive(c, true, false)) .. ' ' .. tostring(o.IsActive(c, false, true))"));
        Assert.Equal("false", Run("return tostring(o.IsActive(nil))"));
    }

    [Fact]
    public void SetLayer_gives_the_layer_number_and_leaves_an_undefined_name_alone()
    {
        var root = Tree();
        Assert.Equal("5", Run("return o.SetLayer(root, 'Water')"));
        // The layer is passed down to the descendants, here as far as C.
        Assert.Equal(5, root.Transform.Find("B/C")!.SceneObject.Layer);
        Assert.Equal("-1", Run("return o.SetLayer(root, 'Nowhere')"));
        Assert.Equal(5, root.Layer);
        // With no object to change, the name is still looked up and its number returned; the
        // fixture defines Role as 8.
        Assert.Equal("8", Run("return o.SetLayer(nil, 'Role')"));
        Assert.Contains("string expected", s.Error("o.SetLayer(root, {})"));
    }

    [Fact]
    public void A_delayed_SetActive_waits_whole_tenths_of_scaled_time_on_the_UI_manager()
    {
        // The delayed call runs on the UI manager, so one must exist before the script asks for a
        // delay.
        new SceneObject("UIRoot").AddComponent<UIManager>();
        var target = Give("t", new SceneObject("T"));
        target.SetActive(false);
        Step();
        Run("o.SetActive(t, true, 0.25)");
        // Eight steps make about 0.27 s, more than the 0.25 asked for, yet nothing happens: the
        // wait is rounded up to 0.3 s. Two more steps reach 0.33 s.
        Step(8, 0.0333f);
        Assert.False(target.ActiveSelf);
        Step(2, 0.0333f);
        Assert.True(target.ActiveSelf);
        // A delay of 0 acts within the call, with no step needed.
        Run("o.SetActive(t, false, 0)");
        Assert.False(target.ActiveSelf);
    }

    [Fact]
    public void Destroy_releases_the_userdata_at_once()
    {
        var gone = Give("gone", new SceneObject("Gone"));
        // The object itself goes at the end of the frame; the userdata lets go of it at once.
        Assert.Equal("false", Run("o.Destroy(gone) return tostring(o.IsObject(gone))"));
        Assert.True(EngineObject.IsAlive(gone));
        Step();
        Assert.False(EngineObject.IsAlive(gone));
    }

    [Fact]
    public void AddCom_gives_the_existing_component_or_adds_one()
    {
        var obj = Give("obj", new SceneObject("Obj"));
        // The second AddCom must return the component the first one added, and the count below
        // shows that no duplicate was made.
        Assert.Equal("true", Run("local a = o.AddCom(obj, typeof(Native.Tessel.LuaClock)) return tostring(rawequal(a, o.AddCom(obj, typeof(Native.Tessel.LuaClock))))"));
        Assert.Single(obj.GetComponents<LuaClock>());
        Assert.Equal("nil", Run("return tostring(o.AddCom(obj, nil))"));
    }

    [Fact]
    public void A_label_found_by_its_type_takes_its_text_from_a_script()
    {
        var label = Tree().Transform.Find("B")!.SceneObject.AddComponent<UGUI.UILabel>();
        label.text = "old";

        // The type is given by its short name, without the namespace. The old text is read before
        // the new one is written, so one run checks both directions.
        Assert.Equal("old", Run("local l = o.Find(root, 'B', 'UILabel') local was = l.text l.text = 'Server: here' return was"));
        Assert.Equal("Server: here", label.text);
    }

    [Fact]
    public void AddChild_takes_a_pooled_instance_and_SendMessage_reaches_active_objects_only()
    {
        var root = Tree();
        var template = Give("template", new SceneObject("T"));
        template.AddComponent<Receiver>();
        // The variable child is a global on purpose, since the later chunks use it again.
        Assert.Equal("pooled", Run("child = o.AddChild(root, template, 'pooled') return child.Name"));
        Assert.Equal("pooled", root.Transform.GetChild(root.Transform.ChildCount - 1).SceneObject.Name);
        Run("o.SendMessage(child, 'Hear', 5)");
        var receiver = root.Transform.Find("pooled")!.SceneObject.GetComponent<Receiver>()!;
        // A Lua number arrives as a float, hence 5f; a list holding an int 5 would not be equal.
        Assert.Equal([5f], receiver.heard);
        receiver.SceneObject.SetActive(false);
        // The object is inactive now, so the 6 is not delivered and the record stays at one entry.
        Run("o.SendMessage(child, 'Hear', 6)");
        Assert.Equal([5f], receiver.heard);
        Assert.Equal("nil", Run("return tostring(o.AddChild(root, nil))"));
    }
}

/// <summary>A component that records the messages it hears.</summary>
public sealed class Receiver : MonoBehavior
{
    /// <summary>
    /// Keeps the values in order of arrival and as the types they came with, so a test can check
    /// both.
    /// </summary>
    public readonly List<object?> heard = [];

    public void Hear(object? value) => heard.Add(value);
}
