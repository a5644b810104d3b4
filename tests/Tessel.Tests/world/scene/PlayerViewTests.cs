/*
 * Drives the local player's view through logic frames and direct calls, then reads its fields and
 * the script events that the base class collects as text parted by bars. Battle gives a launched
 * stage with a player and one enemy, while Seeing builds a player by hand with a known range of
 * sight for the tests of nearby alerts. Both attach a HumanView and then a PlayerView to the same
 * model and subscribe them to the player in that order. Much of the class turns on syncRemain, the
 * time left until the next movement record, where zero means that one is due.
 */
using OstraEngine;
using Tessel.Tests.World.Control;
using World;
using World.Control;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>The local player's view in a running battle: its subscription, movement records, targets and auto play.</summary>
public class PlayerViewTests : ControlTest
{
    /// <summary>
    /// The stage view and its camera centre are made before the player's view subscribes, because
    /// the first subscription already moves that centre. The player has id 1 and the enemy id 2, as
    /// the events below show.
    /// </summary>
    private (Player player, Human enemy, PlayerView view) Battle()
    {
        var (player, enemy) = LaunchWithUnits();
        var cam = new SceneObject("camera centre");
        var hub = new SceneObject("stage root").AddComponent<StageView>();
        hub.camCenter = cam.Transform;
        var model = new SceneObject("me");
        model.AddComponent<HumanView>().Subscribe(player);
        var view = model.AddComponent<PlayerView>();
        view.Subscribe(player);
        return (player, enemy, view);
    }

    /// <summary>
    /// Battle subscribes once and the test once more, so a message written per subscription would
    /// be counted twice. The tick manager has to exist before Battle runs, or the first
    /// subscription would already miss it.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_battle_without_a_tick_manager_says_so_once(bool ticking, int lines)
    {
        if (ticking)
            new SceneObject("ticks").AddComponent<TickManager>();

        var (player, _, view) = Battle();
        view.Subscribe(player);

        Assert.Equal(lines, Lines(LogLevel.Error).Count(line => line.Contains("no TickManager", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_first_subscription_snaps_the_camera_centre_to_the_player()
    {
        var (_, _, view) = Battle();

        Assert.Equal(view.Transform.Position, StageView.Instance!.camCenter!.Position);
        Assert.Equal(0f, view.syncRemain);
    }

    [Fact]
    public void Subscribing_again_hooks_the_logic_frame_once()
    {
        var (player, _, view) = Battle();
        view.Subscribe(player);
        // Five seconds is far more than a frame takes, so the timer cannot run out and be reset
        // during the one frame measured. The range below leaves out both 5 - 2 * dt, from a double
        // hook, and an untouched 5.
        view.syncRemain = 5f;

        ctrl.UpdateLogic();

        // One prepare a frame: the timer runs down by one frame's time, not two.
        Assert.True(Time.DeltaTime > 0f);
        Assert.InRange(view.syncRemain, 5f - 1.5f * Time.DeltaTime, 5f - 0.5f * Time.DeltaTime);
    }

    /// <summary>
    /// A null parent view means getting off. With no vehicle ridden, the view must stay subscribed
    /// to its player.
    /// </summary>
    [Fact]
    public void Leaving_a_vehicle_that_the_player_does_not_ride_changes_nothing()
    {
        var (player, _, view) = Battle();

        view.AsChildOfView(null);

        Assert.Same(player, view.obj);
    }

    [Fact]
    public void A_standing_player_outside_any_exit_is_not_leaving_and_one_beyond_the_map_is()
    {
        var (player, _, view) = Battle();
        view.Tick(Frame);
        Assert.DoesNotContain("LEAVING_STAGE", Events());

        // A negative x lies off the map, so the next tick reports the player as leaving; the tick
        // before it, at the starting place, reports nothing.
        player.WarpAt(new Vector(-5f, 0f, 10f));
        view.Tick(Frame);

        Assert.Contains("LEAVING_STAGE true", Events());
    }

    [Fact]
    public void Locking_a_target_tells_the_scripts_and_unlocking_says_so_without_an_id()
    {
        var (_, enemy, view) = Battle();

        view.lockedTarget = enemy;
        view.lockedTarget = null;

        // The text is split into whole events because the bare TARGET_LOCKED is also the beginning
        // of TARGET_LOCKED 2, and a plain search would find it even if unlocking said nothing.
        var events = Events().Split('|');
        Assert.Contains("TARGET_CHANGED 1 2", events);
        Assert.Contains("TARGET_LOCKED 2", events);
        Assert.Contains("TARGET_LOCKED", events);
        // Unlocking clears the lock but leaves the enemy as the automatic target.
        Assert.Same(enemy, view.autoTarget);
    }

    [Fact]
    public void Ending_auto_play_tells_the_scripts_why()
    {
        var (_, _, view) = Battle();

        view.SetAuto(true, PlayerView.AutoRet.Success, OperData.Empty);
        // Switching on twice must not count as an end: the list below allows a single EXIT_AUTO.
        // In it 2 is the reason, and 3 and 1 come from the OperData.
        view.SetAuto(true, PlayerView.AutoRet.Success, OperData.Empty);
        view.SetAuto(false, PlayerView.AutoRet.NoRes, new OperData(3, 1));

        Assert.False(view.autoMode);
        Assert.Equal(["EXIT_AUTO 2 3 1"], Events().Split('|').Where(e => e.StartsWith("EXIT_AUTO", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_standing_player_writes_a_record_every_half_second()
    {
        var (_, _, view) = Battle();

        // The timer starts at zero after subscribing, so the first logic frame writes a record and
        // sets the timer to half a second.
        ctrl.UpdateLogic();
        Assert.Equal(0.5f, view.syncRemain, 4);

        var dt = Time.DeltaTime;
        for (var i = 0; i < 5; i++)
            ctrl.UpdateLogic();
        // Five frames have only counted down. A record written in between would have set the timer
        // back to 0.5.
        Assert.Equal(0.5f - 5 * dt, view.syncRemain, 4);
    }

    [Fact]
    public void Turning_on_the_spot_forces_a_record_only_past_about_26_degrees()
    {
        var (player, _, view) = Battle();
        ctrl.UpdateLogic();
        view.OnObjTurning(null);
        ctrl.UpdateLogic();
        // Taken after a frame, so the timer is above zero, and the zero at the end can only come
        // from the larger turn.
        var remain = view.syncRemain;

        // About 17 degrees away from the z axis, too little to force a record, so the timer stays
        // as it was.
        player.forward = new Vector(0.3f, 0f, 0.954f).normalized;
        view.OnObjTurning(null);
        Assert.Equal(remain, view.syncRemain);

        // About 37 degrees from the z axis. The timer drops to zero, which makes the next logic
        // frame write a record.
        player.forward = new Vector(0.6f, 0f, 0.8f);
        view.OnObjTurning(null);
        Assert.Equal(0f, view.syncRemain);
    }

    // The player at (10, 0, 10) seeing 10 m, with up to three nearby alerts.
    private (Player player, PlayerView view) Seeing()
    {
        ctrl.Launch();
        new SceneObject("day and night").AddComponent<DayNightView>();
        var player = new Player();
        player.InitBase(stage, new BaseData { id = 1, dat = 1, camp = 2, pos = new Vector(10, 0, 10) }, ObjData.Empty, true);
        var attrs = new CFG_Attr();
        attrs[ATTR.Hp] = 100;
        attrs[ATTR.Move] = 3;
        attrs[ATTR.visionReplace] = 10;
        // Two separate copies are handed over, so the player's two attribute sets do not share one
        // object.
        player.InitLiving(new CFG_Attr(attrs), new CFG_Attr(attrs));
        player.Health.SetCache(100);
        player.InitEntity(new EntityData { size = new Vector(1, 2, 1), forward = Vector.forward }, -1);
        player.InitActor((int)ObjAction.Stand);
        player.InitTurner();
        player.InitRole();
        player.InitHuman(CVar.MAJOR_POS, CVar.MINOR_POS);
        ctrl.JoinObj(player);
        // This is the length limit of the nearby list, and it is what pushes the last enemy out in
        // the relock test below.
        player.autoTargetAmount = 3;
        var model = new SceneObject("me");
        model.AddComponent<HumanView>().Subscribe(player);
        var view = model.AddComponent<PlayerView>();
        view.Subscribe(player);
        return (player, view);
    }

    [Fact]
    public void A_forced_relock_puts_the_new_enemy_first_and_keeps_old_ones_after_it()
    {
        var (_, view) = Seeing();
        var a = Unit<Human>(2, 3, new Vector(12, 0, 10));
        var b = Unit<Human>(3, 3, new Vector(13, 0, 10));
        var c = Unit<Human>(4, 3, new Vector(14, 0, 10));
        ctrl.UpdateLogic();
        view.RelockNearbyAlerts(false);
        // The enemies stand 2, 3 and 4 m from the player, and a plain relock lists the nearest
        // first.
        Assert.Equal([a, b, c], view.nearbyAlerts);

        // The newcomer is 5 m away, farther than the rest, so only the forced relock can put it
        // first. The others keep their order behind it, and c drops out because the list holds
        // three.
        var d = Unit<Human>(5, 3, new Vector(10, 0, 15));
        ctrl.UpdateLogic();
        view.RelockNearbyAlerts(true);

        Assert.Equal([d, a, b], view.nearbyAlerts);
    }

    /// <summary>
    /// With the list's own enemy as the only candidate, forcing finds nobody new. The list must
    /// then stay as it is and not become empty.
    /// </summary>
    [Fact]
    public void A_forced_relock_with_no_other_enemy_in_sight_keeps_the_list()
    {
        var (_, view) = Seeing();
        var a = Unit<Human>(2, 3, new Vector(12, 0, 10));
        ctrl.UpdateLogic();
        view.RelockNearbyAlerts(false);

        view.RelockNearbyAlerts(true);

        Assert.Equal([a], view.nearbyAlerts);
    }

    /// <summary>
    /// Makes a one-shot skill from its id and its ready time, with the remaining values fixed. The
    /// events name the action by this id.
    /// </summary>
    private static CFG_Skill Instant(int id, int ready) => new(id, "snap", ACTType.SKILL, 0,
        new CFG_Action.FormAct { mode = ACTMode.NONE, oper = ACTOper.OneShot, ready = ready, cast = 0, post = 5, maxRange = 5 },
        new CFG_Skill.FormSkill { SubIds = [], acts = ["snap"] },
        new CFG_Skill.FormTarget { tarSet = 4, tarType = TARType.Unit, Target = new CFG_Target(RangeType.Single, 4, 1, TARFilter.Nearest, [0]) }, null);

    [Fact]
    public void An_action_start_names_its_target_only_when_it_has_one()
    {
        var (player, enemy, view) = Battle();
        player.Content.nShoot = 1;
        var skill = Instant(4242, 3);

        // The timer goes straight to the handler, so no skill has to be cast. Without a target the
        // event ends after three numbers, and with the enemy its id 2 is added as a fourth.
        view.OnActionStart(player.NewTimer(player, null, 10, 0, 0).SetParam(skill));
        view.OnActionStart(player.NewTimer(player, enemy, 10, 0, 0).SetParam(skill));
        var starts = Events().Split('|').Where(e => e.StartsWith("ACTION_START", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["ACTION_START 1 4242 0", "ACTION_START 1 4242 0 2"], starts);
    }

    [Fact]
    public void A_finished_action_names_its_caster_and_action()
    {
        var (player, _, view) = Battle();

        view.OnActionFinish(player.NewTimer(player, null, 10, 0, 0).SetParam(Instant(7, 0)));

        Assert.Contains("ACTION_FINISH 1 7", Events());
    }
}
