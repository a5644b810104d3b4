/*
 * Checks how roles steer round obstacles, measure their speed, turn to their facing and choose a
 * footstep sound, with no packed art loaded. Positions and time steps are set by hand and the
 * methods called directly, so the expected numbers can be worked out on paper.
 */
using OstraEngine;
using World;
using World.View;

namespace Tessel.Tests.World.View;

public class RoleViewTests : ClientTest
{
    private readonly ViewKit kit = new();

    [Fact]
    public void Heading_straight_at_a_unit_turns_the_destination_aside_at_the_combined_radius()
    {
        var mover = kit.battle.Unit<Role>(1, 1, new Vector(0, 0, 0));
        // The blocker stands 0.8 ahead, right on the path. The destination, passed by reference,
        // changes from 5 ahead to 1 along x and 0 along z, a sidestep square to the path.
        var blocker = kit.battle.Unit<Role>(2, 1, new Vector(0, 0, 0.8f));
        blocker.obstacle = true;
        var dest = new Vector(0, 0, 5);

        var found = RoleView.DetectMovingObstacle(mover, ref dest, [blocker]);

        Assert.Same(blocker, found);
        Assert.Equal(1f, dest.x, 3);
        Assert.Equal(0f, dest.z, 3);
    }

    [Fact]
    public void The_obstacle_scan_stops_at_the_first_unit_out_of_reach()
    {
        var mover = kit.battle.Unit<Role>(1, 1, new Vector(0, 0, 0));
        // The second unit is about 0.54 away, well in reach, but it is listed after one at 3. The
        // scan ends at the first and misses it, so callers must pass the units nearest first.
        var far = kit.battle.Unit<Role>(2, 1, new Vector(0, 0, 3));
        var near = kit.battle.Unit<Role>(3, 1, new Vector(0.2f, 0, 0.5f));
        far.obstacle = near.obstacle = true;
        var dest = new Vector(0, 0, 5);

        Assert.Null(RoleView.DetectMovingObstacle(mover, ref dest, [far, near]));
        Assert.Equal(new Vector(0, 0, 5), dest);
    }

    [Fact]
    public void A_frame_without_time_observes_no_speed()
    {
        new SceneObject("Ticks").AddComponent<TickManager>();
        var unit = kit.Role(1);
        var view = ViewKit.NewView<RoleView>();
        view.Subscribe(unit);
        var driver = ViewKit.NewModel<RoleAnim>(view, out _);
        driver.m_Anim = ViewKit.Animated(driver.SceneObject);
        view.SetAction(driver, null);
        unit.MoveTo(new Vector(0, 0, 10), 1f);

        driver.Transform.Position = new Vector3(0, 0, 1);
        // One unit moved in zero time must give 0, not a division by zero. The tick still takes
        // the new position as its base: the next reads (2 - 1) / 0.5 = 2, where the old base would
        // give 4.
        driver.Tick(0f);
        var still = driver.realSpeed;
        driver.Transform.Position = new Vector3(0, 0, 2);
        driver.Tick(0.5f);

        Assert.Equal(0f, still);
        Assert.Equal(2f, driver.realSpeed, 3);
    }

    [Fact]
    public void A_view_turns_onto_its_unit_s_facing_and_then_leaves_its_model_unmoved()
    {
        var unit = kit.Role(1);
        var view = ViewKit.NewView<RoleView>();
        view.Subscribe(unit);
        ViewKit.NewModel<RoleAnim>(view, out _);
        // A facing as the server sends it need not be of unit length: the view's own forward never equals it.
        unit.forward = new Vector(3, 0, 4);

        for (var i = 0; i < 60; i++)
            view.UpdateForward(0.1f);
        var faced = view.Transform.Forward;
        // TreeVersion serves as a write detector: an update that changes nothing visible but still
        // sets the rotation would raise it.
        var version = view.Transform.TreeVersion;
        view.UpdateForward(0.1f);
        var still = view.Transform.TreeVersion;
        unit.forward = new Vector(0, 0, -2);
        for (var i = 0; i < 60; i++)
            view.UpdateForward(0.1f);

        Assert.Equal(0.6f, faced.X, 3);
        Assert.Equal(version, still);
        Assert.Equal(-1f, view.Transform.Forward.Z, 3);
    }

    [Theory]
    [InlineData(8, 2, null)]
    [InlineData(16, 1, null)]
    [InlineData(32, 3, null)]
    [InlineData(64, 4, null)]
    [InlineData(128, 5, "Move/Move_Water")]
    [InlineData(256, 2, null)]
    [InlineData(1, 0, null)]
    public void A_footstep_sounds_by_the_area_under_the_foot(int area, int surface, string? fx)
    {
        Assert.Equal(surface, RoleAnim.SurfaceOf(area, out var stepFx));
        Assert.Equal(fx, stepFx);
    }
}
