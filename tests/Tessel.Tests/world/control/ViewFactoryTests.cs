/*
 * Checks how model names become prefab paths, when a view or a model load is refused, how a
 * deferred weapon switch reaches the Lua scripts and when a fading view is destroyed. The views
 * are built by hand on scene objects and tied to units with Subscribe. The fade tests move time on
 * with Step, since DestroyView ends its work over later frames.
 */
using OstraEngine;
using World;
using World.Control;
using World.View;

namespace Tessel.Tests.World.Control;

/// <summary>The view half of the factory: model paths, model requests and deferred view changes.</summary>
public sealed class ViewFactoryTests : ControlTest
{
    protected override bool WithHub => true;

    /// <summary>
    /// In Tank_Red_2 the last underscore is at index 8, so the name is cut to Tank_Red. In Ab_1 it
    /// is at index 2 and the name stays whole. The result serves as both folder and file name.
    /// </summary>
    [Theory]
    [InlineData("Tank", "Units/Tank/Tank")]
    [InlineData("Tank_Red_2", "Units/Tank_Red/Tank_Red")]
    [InlineData("Ab_1", "Units/Ab_1/Ab_1")]
    [InlineData("Soldier_02", "Units/Soldier/Soldier")]
    public void A_model_name_is_cut_at_its_last_underscore_beyond_index_3(string model, string path)
    {
        Assert.Equal(path, Creator.Model2PrefabPath(model));
    }

    [Fact]
    public void A_model_request_needs_an_entity_view_and_an_empty_name_clears_the_pending_load()
    {
        ctrl.Launch();
        var player = Unit<Player>(1, 2, new Vector(10, 0, 10));
        Assert.False(Creator.LoadObjView(null, "Tank"));
        var view = new SceneObject("me").AddComponent<HumanView>();
        view.Subscribe(player);
        // A value other than 0 marks a load as pending; the empty name sets it back to 0 and still
        // returns false.
        view.loadingTimestamp = 3;
        Assert.False(Creator.LoadObjView(view, ""));
        Assert.Equal(0f, view.loadingTimestamp);
    }

    [Fact]
    public void No_view_is_made_for_others_before_the_players_own()
    {
        ctrl.Launch();
        // The player has joined but has no view yet, which is the state in which CreateView leaves
        // the other unit without one.
        Unit<Player>(1, 2, new Vector(10, 0, 10));
        var other = Unit<Role>(2, 3, new Vector(12, 0, 10));
        Creator.CreateView(other, new L_OBJView { template = "Soldier" });
        Assert.Null(other.view);
    }

    [Fact]
    public void A_deferred_weapon_switch_asks_the_scripts_and_reset_forgets_everything()
    {
        // The script function is replaced by one that records its arguments. The 22 it receives is
        // CVar.MAJOR_POS as read at launch, and the 5 is the item position set in the data.
        LuaText("NW.move_item = function(to, from) calls[#calls + 1] = 'move_item ' .. to .. ' ' .. from end");
        ctrl.Launch();
        var data = new TmpData { switchMajorWeapon = 5, rewind = true, major = true };
        data.SetData();
        Assert.Equal("move_item 22 5", Calls());
        TmpData.Reset(data);
        Assert.False(data.rewind || data.major);
        Assert.Equal(0, data.switchMajorWeapon);
    }
}

/// <summary>A view fading out for one object that is handed to another before the fade ends.</summary>
public sealed class ViewFadeTests : ControlTest
{
    protected override bool WithHub => true;

    [Fact]
    public void A_view_reused_while_its_fade_out_runs_is_not_destroyed_by_that_fade()
    {
        ctrl.Launch();
        var player = Unit<Player>(1, 2, new Vector(10, 0, 10));
        var first = Unit<Role>(2, 3, new Vector(12, 0, 10));
        var second = Unit<Role>(3, 3, new Vector(13, 0, 10));
        var view = new SceneObject("unit").AddComponent<RoleView>();
        new SceneObject("body").AddComponent<MeshRenderer>().Transform.SetParent(view.Transform, false);
        view.Subscribe(first);
        view.recycleDelay = 2;
        ObjCtrl.DestroyView(view, 1, null);
        // Ten steps leave the fade unfinished when the view changes hands. The 90 steps after that
        // would let an old fade run out and take the view with it.
        Step(10);
        view.Unsubscribe();
        view.Subscribe(second);
        Step(90);
        Assert.True(view);
        Assert.Same(second, view.obj);

        // The same 90 steps now do destroy the view, so the earlier check did not pass just
        // because too little time had gone by.
        ObjCtrl.DestroyView(view, 1, null);
        Step(90);
        Assert.False(view);
    }
}
