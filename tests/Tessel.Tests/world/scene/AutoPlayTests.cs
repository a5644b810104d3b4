/*
 * Exercises the auto play search of PlayerView one candidate unit at a time, while Lua functions
 * swapped into 'game/ctrl' answer for the scripts. Tests launch the controller first, then replace
 * a script function and feed units from Offering to a search from Search. The outcome is read from
 * the fields the search keeps between calls, and the failure tests compare the height of the Lua
 * stack before and after the call.
 */
using OstraEngine;
using Tessel.Tests.World.Control;
using World;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>The interaction search of auto play and its questions to the scripts.</summary>
public class AutoPlayTests : ControlTest
{
    /// <summary>
    /// The id is built from the data id, the frame and the number of offers: data id 4 with one
    /// offer at frame 0 gives 500 + 0 + 1 + 40 = 541.
    /// </summary>
    private Human Offering(int dat, params OperData[] offers)
    {
        var unit = new Human();
        unit.InitBase(stage, new BaseData { id = 500 + stage.frameIndex + offers.Length + dat * 10, dat = dat, camp = 0 }, ObjData.Empty, true);
        unit.InitEntity(new EntityData { size = new Vector(1, 2, 1), forward = Vector.forward }, -1);
        unit.InitOpers(new List<OperData>(offers));
        return unit;
    }

    /// <summary>
    /// The wanted list holds the single operation (3, 2), so the offers in the tests are to be read
    /// against it.
    /// </summary>
    private static PlayerView.Lambda_SeekInteractObj Search()
    {
        var search = new PlayerView.Lambda_SeekInteractObj();
        search.Reset(new SceneObject("me").AddComponent<PlayerView>(), [new OperData(3, 2)]);
        return search;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void One_answer_of_the_scripts_per_data_id_serves_every_later_object_of_that_id(int dat)
    {
        ctrl.Launch();
        LuaText("asked = 0; PKG['game/ctrl'].check_stakable = function(id) asked = asked + 1; return true end");
        var search = Search();

        search.Func(Offering(dat, new OperData(1, 0)));
        // Clearing the flag leaves it to the second object to set it, which shows that the
        // remembered answer is applied to that object too.
        search.hasPass2 = false;
        search.Func(Offering(dat, new OperData(3, 1)));

        Assert.True(search.hasPass2);
        Assert.Equal("1", LuaText("return tostring(asked)"));
    }

    [Fact]
    public void A_refusal_skips_every_object_of_that_data_id_and_objects_without_a_wanted_offer_are_passed_by()
    {
        ctrl.Launch();
        LuaText("PKG['game/ctrl'].check_stakable = function(id) return false end");
        var search = Search();

        Assert.True(search.Func(Offering(4, new OperData(5, 1))));
        Assert.False(search.hasPass1);
        search.Func(Offering(4, new OperData(3, 2)));
        // This same kind of offer sets hasPass2 in the test above when the scripts agree, so a
        // flag still false here is due to the refusal.
        search.Func(Offering(4, new OperData(3, 1)));

        Assert.True(search.hasPass1);
        Assert.False(search.hasPass2);
        Assert.Equal(new OperData(3, 2), search.oper);
    }

    [Fact]
    public void A_failing_stake_question_reads_as_a_refusal_and_leaves_the_stack_as_it_was()
    {
        ctrl.Launch();
        LuaText("PKG['game/ctrl'].check_stakable = function(id) error('broken') end");
        // Measured after the script text has run, so that only the call under test can change the
        // height.
        var top = LuaExt.GetTop(Lua);

        var stakable = PlayerView.IsTargetStakable(Offering(2, new OperData(1, 0)));

        Assert.False(stakable);
        Assert.Equal(top, LuaExt.GetTop(Lua));
    }

    [Theory]
    [InlineData("error('broken')")]
    [InlineData("return 5")]
    public void A_failing_wanted_list_reads_as_empty_and_leaves_the_stack_as_it_was(string body)
    {
        ctrl.Launch();
        LuaText("PKG['game/ctrl'].load_alloper = function() " + body + " end");
        var view = new SceneObject("me").AddComponent<PlayerView>();
        var top = LuaExt.GetTop(Lua);

        var result = view.SeekInteractObj(out var oper);

        Assert.Equal(PlayerView.AutoRet.NoRes, result);
        Assert.Equal(OperData.Empty, oper);
        Assert.Empty(view.operQue);
        Assert.Equal(top, LuaExt.GetTop(Lua));
    }

    [Fact]
    public void Objects_needing_a_special_tool_are_remembered_first()
    {
        ctrl.Launch();
        var search = Search();
        var special = Offering(9, new OperData(101, 1));

        search.Func(special);
        // The second unit also carries such an offer, and must not displace the one already
        // remembered.
        search.Func(Offering(9, new OperData(102, 1)));

        Assert.Same(special, search.nearestEnt);
        Assert.False(search.hasPass1);
    }
}
