using OstraEngine;
using Tessel.Tests.World.Control;
using World;
using World.Control;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>The local player's view in a running battle: its subscription, movement records, targets and auto play.</summary>
public class PlayerViewTests : ControlTest
{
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
        view.syncRemain = 5f;

        ctrl.UpdateLogic();

        // One prepare a frame: the timer runs down by one frame's time, not two.
        Assert.True(Time.DeltaTime > 0f);
        Assert.InRange(view.syncRemain, 5f - 1.5f * Time.DeltaTime, 5f - 0.5f * Time.DeltaTime);
    }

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

        var events = Events().Split('|');
        Assert.Contains("TARGET_CHANGED 1 2", events);
        Assert.Contains("TARGET_LOCKED 2", events);
        Assert.Contains("TARGET_LOCKED", events);
        Assert.Same(enemy, view.autoTarget);
    }

    [Fact]
    public void Ending_auto_play_tells_the_scripts_why()
    {
        var (_, _, view) = Battle();

        view.SetAuto(true, PlayerView.AutoRet.Success, OperData.Empty);
        view.SetAuto(true, PlayerView.AutoRet.Success, OperData.Empty);
        view.SetAuto(false, PlayerView.AutoRet.NoRes, new OperData(3, 1));

        Assert.False(view.autoMode);
        Assert.Equal(["EXIT_AUTO 2 3 1"], Events().Split('|').Where(e => e.StartsWith("EXIT_AUTO", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_standing_player_writes_a_record_every_half_second()
    {
        var (_, _, view) = Battle();

        ctrl.UpdateLogic();
        Assert.Equal(0.5f, view.syncRemain, 4);

        var dt = Time.DeltaTime;
        for (var i = 0; i < 5; i++)
            ctrl.UpdateLogic();
        Assert.Equal(0.5f - 5 * dt, view.syncRemain, 4);
    }

    [Fact]
    public void Turning_on_the_spot_forces_a_record_only_past_about_26_degrees()
    {
        var (player, _, view) = Battle();
        ctrl.UpdateLogic();
        view.OnObjTurning(null);
        ctrl.UpdateLogic();
        var remain = view.syncRemain;

        player.forward = new Vector(0.3f, 0f, 0.954f).normalized;
        view.OnObjTurning(null);
        Assert.Equal(remain, view.syncRemain);

        player.forward = new Vector(0.6f, 0f, 0.8f);
        view.OnObjTurning(null);
        Assert.Equal(0f, view.syncRemain);
    }
}
