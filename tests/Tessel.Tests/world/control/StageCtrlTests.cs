/*
 * Drives the battle controller through launch, joins, ticks, deletion and stop, and through its
 * static channel to the Lua scripts. Where units join or ticks run, Launch comes first; frameIndex
 * then counts the ticks, and after Stop a further tick raises no events. Results are read from the
 * sorted list, from the events the scripts received and from the log. A second class checks the
 * cached player view, which is found through the player's own view, updated by the tick and
 * dropped by Stop.
 */
using OstraEngine;
using World;
using World.Control;
using World.View;

namespace Tessel.Tests.World.Control;

/// <summary>The battle controller: launch, the logic tick, joining objects, the clock and the scripts' channel.</summary>
public sealed class StageCtrlTests : ControlTest
{
    protected override bool WithHub => true;

    [Fact]
    public void Launch_reads_the_constants_and_the_stage_description()
    {
        ctrl.Launch();
        Assert.Equal(20, CVar.BAG_CAP);
        Assert.Equal(22, CVar.MAJOR_POS);
        Assert.Equal(100000, CVar.GEN_UNIT_ID);
        Assert.Equal(77, stage.G.SKILL_ID_BURN_REED);
        Assert.Equal(1, stage.G.PET_SMELLING_ALERT_FREQ);
        Assert.Equal(0.5f, stage.G.ACTION_RANGE_ADD);
        // This is 2^53 + 1, the first whole number a double cannot hold, so an id that passed
        // through a double would come out one lower.
        Assert.Equal(9007199254740993L, stage.uniqueId);
        Assert.Equal(new Vector(100, 0, 80), Map.size);
        Assert.Equal(3, StageCtrl.mapTmpl);
        Assert.True(StageCtrl.enableFOW);
        Assert.True(stage.localMode);
    }

    /// <summary>
    /// Zero and negative stamps pass through unchanged. A real stamp is turned into frames at 30
    /// per second, counted from the current frame.
    /// </summary>
    [Fact]
    public void A_server_stamp_becomes_a_frame_and_a_past_one_still_ends()
    {
        ctrl.Launch();
        for (var i = 0; i < 40; i++)
            ctrl.UpdateLogic();
        StageSync.timestamp = 100_000;
        var now = StageSync.timestamp;
        Assert.Equal(0, StageCtrl.Timestamp2Frame(0));
        Assert.Equal(-5, StageCtrl.Timestamp2Frame(-5));
        Assert.Equal(40 + 30, StageCtrl.Timestamp2Frame(now + 1000));
        // 999 ms are 29.97 frames and are cut to 29, not rounded up.
        Assert.Equal(40 + 29, StageCtrl.Timestamp2Frame(now + 999));
        // 60 s back would be frame 40 - 1800, which is raised to 1. A result of 0 or below would
        // look like the stamps that pass through unchanged.
        Assert.Equal(1, StageCtrl.Timestamp2Frame(now - 60_000));
        // The offset is 3,000,000,000 frames, more than an int holds, so the result stays at the
        // largest int and does not wrap.
        Assert.Equal(int.MaxValue, StageCtrl.Timestamp2Frame(now + 100_000_000_000L));
    }

    [Fact]
    public void The_visible_list_sorts_containing_objects_first_then_by_edge_distance_with_ties_by_order_then_id()
    {
        ctrl.Launch();
        var player = Unit<Player>(1, 2, new Vector(50, 0, 50));
        // The edge lies 0.5 m before the centre, so b is 3.0004 m away and a 3 m. They count as a
        // tie, and b comes first by order and id; compared exactly, a would lead.
        var b = Unit<Role>(8, 3, new Vector(53.5004f, 0, 50));
        var a = Unit<Role>(9, 3, new Vector(53.5f, 0, 50));
        var c = Unit<Role>(7, 3, new Vector(52.6f, 0, 50));
        var inside = Unit<Role>(20, 3, new Vector(50.3f, 0, 50));
        ctrl.UpdateLogic();
        Assert.Equal([inside, player, c, b, a], ctrl.SortedObjs);
        // The centre of this object is 0.3 m away, less than the 0.5 m to its edge. Its Dist is
        // the centre distance made negative, which puts it at the head of the list.
        Assert.Equal(-0.3f, inside.Dist, 3);
        Assert.Equal(3f, b.Dist, 3);
    }

    [Fact]
    public void Joining_raises_OBJ_CREATE_with_the_exact_id_and_refuses_an_id_that_is_alive()
    {
        ctrl.Launch();
        // This is 2^24 + 1, the first whole number a float cannot hold. Sent as a float, the event
        // would name 16777216.
        var big = Unit<Role>(16777217, 3, new Vector(10, 0, 10));
        Assert.Equal("OBJ_CREATE 16777217", Events());
        ctrl.UpdateLogic();

        // The twin is built by hand so that the result of JoinObj can be checked. After the
        // refusal the id still leads to the first object.
        var twin = new Role();
        twin.InitBase(stage, new BaseData { id = 16777217, camp = 3 }, ObjData.Empty, true);
        Assert.False(ctrl.JoinObj(twin));
        Assert.Same(big, stage.FindById(16777217, true));
    }

    [Fact]
    public void A_dead_object_displaced_by_a_join_of_its_id_leaves_the_grid_and_the_visible_list()
    {
        ctrl.Launch();
        Unit<Player>(1, 2, new Vector(10, 0, 10));
        // The large disappear value keeps the dead object in the visible list, so that the new
        // unit with id 5 has something to displace.
        var dead = Unit<Role>(5, 3, new Vector(11, 0, 10), disappear: 1_000_000);
        ctrl.UpdateLogic();
        dead.Kill();
        ctrl.UpdateLogic();
        Assert.Contains(dead, ctrl.SortedObjs);

        var again = Unit<Role>(5, 3, new Vector(12, 0, 10));
        ctrl.UpdateLogic();
        Assert.DoesNotContain(dead, ctrl.SortedObjs);
        Assert.Contains(again, ctrl.SortedObjs);
        Assert.Null(dead.Grid);
    }

    [Fact]
    public void The_tick_raises_its_events_in_order_and_stop_ends_them()
    {
        ctrl.Launch();
        var heard = new List<string>();
        // The frame index is raised between the two events: the first tick reports 0 before its
        // work and 1 after it. The second tick and the second Stop add nothing to the list.
        ctrl.onLogicWillUpdate += () => heard.Add("will " + stage.frameIndex);
        ctrl.onLogicHasUpdated += () => heard.Add("has " + stage.frameIndex);
        ctrl.onLogicEnd += () => heard.Add("end");
        ctrl.UpdateLogic();
        ctrl.Stop();
        ctrl.UpdateLogic();
        ctrl.Stop();
        Assert.Equal(["will 0", "has 1", "end"], heard);
        Assert.Null(StageCtrl.L);
    }

    [Fact]
    public void The_fixed_step_runs_one_logic_frame()
    {
        ctrl.Launch();
        // Here the engine's own stepping runs the logic, without a direct call to UpdateLogic.
        Step(3);
        Assert.Equal(3, stage.frameIndex);
    }

    [Fact]
    public void The_scripts_channel_leaves_the_stack_as_it_was_with_or_without_its_functions()
    {
        var L = Lua;
        var top = LuaExt.GetTop(L);
        StageCtrl.SendLuaEvent("FOCUS_CHANGED", 3, 4.5, 6);
        Assert.Equal("FOCUS_CHANGED 3 4.5 6", Events());
        Assert.Equal(top, LuaExt.GetTop(L));

        // One function is removed and the other made to raise an error, the two ways in which a
        // call into the scripts can fail.
        LuaText("PKG['game/ctrl'].handle = nil; PKG['game/ctrl'].load_action = function() error('broken') end");
        StageCtrl.SendLuaEvent("OBJ_DEAD", 1);
        StageCtrl.SendLuaEvent("OBJ_DEAD", 2);
        Assert.Equal(top, LuaExt.GetTop(L));
        // Without its handler the scripts never hear that they may make the units: it is named, once.
        Assert.Single(Lines(LogLevel.Error), line => line.Contains("PKG[\"game/ctrl\"].handle is missing", StringComparison.Ordinal));
        // The last argument is the number of results. A missing function still leaves that many
        // values, here two nils, so a caller can read and pop a fixed number. Without the argument
        // one value is left, even when the function raises an error.
        StageCtrl.LoadLuaData("load_nothing", 1, 2, 2);
        Assert.Equal(top + 2, LuaExt.GetTop(L));
        Assert.True(LuaExt.IsNil(L, -1) && LuaExt.IsNil(L, -2));
        LuaExt.SetTop(L, top);
        StageCtrl.LoadLuaData("load_action", 1, 2);
        Assert.Equal(top + 1, LuaExt.GetTop(L));
        LuaExt.SetTop(L, top);
    }

    [Fact]
    public void A_missing_shared_object_library_is_logged_once_however_often_the_views_ask_for_it()
    {
        // The manager exists but has no such library, so each read of objL gives null while the
        // error is written on the first alone.
        new SceneObject("AssetsMgr").AddComponent<AssetsMgr>();

        for (var i = 0; i < 3; i++)
            Assert.Null(ctrl.objL);

        Assert.Single(Lines(LogLevel.Error), line => line.Contains("SharedObjs", StringComparison.Ordinal));
    }

    [Fact]
    public void Deleting_waits_at_least_a_hundredth_of_a_second_and_ignores_unknown_ids()
    {
        LogMgr.logLevel = LogMgr.LogLevel.D;
        ctrl.Launch();
        var unit = Unit<Role>(5, 3, new Vector(10, 0, 10));
        // The delay of 0 is raised to 0.01 s, as the log line shows. The unit already counts as
        // null right after the call, with no tick between.
        ctrl.DeleteObj(5, 0);
        ctrl.DeleteObj(6, 2);
        Assert.Contains("DeleteObj #5 IN 0.01s", Lines(LogLevel.Info).Concat(Lines(LogLevel.Warning)).Concat(Lines(LogLevel.Error)));
        Assert.True(unit.IsNull());
    }
}

/// <summary>The controller's cached view of the local player.</summary>
public sealed class PlayerViewCacheTests : ControlTest
{
    protected override bool WithHub => true;

    /// <summary>
    /// Both components sit on one scene object: the HumanView is tied to the player by Subscribe,
    /// and the PlayerView is found beside it.
    /// </summary>
    private PlayerView ViewOf(Player player)
    {
        var model = new SceneObject("me");
        model.AddComponent<HumanView>().Subscribe(player);
        return model.AddComponent<PlayerView>();
    }

    [Fact]
    public void The_player_view_is_found_on_the_players_view_and_a_rejoin_hooks_it_to_the_tick_once()
    {
        ctrl.Launch();
        var player = Unit<Player>(1, 2, new Vector(10, 0, 10));
        var view = ViewOf(player);
        Assert.Same(view, StageCtrl.V);

        // Joining the same player again is where a second hook to the tick could arise.
        ctrl.JoinObj(player);
        Assert.Same(view, StageCtrl.V);
        view.syncRemain = 5f;
        ctrl.UpdateLogic();
        // One tick must take one DeltaTime off. The bounds of half and one and a half tell a
        // single hook from none and from two.
        Assert.InRange(view.syncRemain, 5f - 1.5f * Time.DeltaTime, 5f - 0.5f * Time.DeltaTime);

        ctrl.Stop();
        Assert.Null(StageCtrl.V);
    }
}
