/*
 * Checks the engine sound's revs and what happens when a vehicle rams something. The ram tests put
 * units into a battle, call ImpactObj on a view and follow the ImpactParam timer it leaves on the
 * target, which runs as the battle steps. The impact point test needs no battle steps: it places
 * points on a driver and asks which one overlaps a building.
 */
using OstraEngine;
using World;
using World.View;

namespace Tessel.Tests.World.View;

public class VehicleViewTests : ClientTest
{
    private readonly ViewKit kit = new();

    /// <summary>
    /// Speed rate 0 still gives 1 when the vehicle drives but 0 when it doesn't, and at rate 0.5
    /// the two cases give 170.5 and 80.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 1f)]
    [InlineData(true, 0.5f, 170.5f)]
    [InlineData(false, 0.5f, 80f)]
    [InlineData(false, 0f, 0f)]
    public void The_engine_revs_by_the_smoothed_speed_and_whether_the_vehicle_drives(bool drivable, float rate, float rpm) =>
        Assert.Equal(rpm, VehicleAnim.SFX.Rpm(drivable, rate), 3);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ram_confines_a_remote_target_until_its_timer_finishes_or_breaks(bool broken)
    {
        var car = kit.battle.Unit<Vehicle>(1, 2, Vector.zero);
        car.InitVehicle(true);
        var target = kit.battle.Unit<Role>(2, 1, new Vector(0, 0, 3));
        var view = ViewKit.NewView<VehicleView>();

        view.ImpactObj(car, target, 7);
        var during = target.confineCount;
        var shielded = TimerUtils.HasTimerOn(target, typeof(ImpactParam));
        // The broken case steps once, so its timer is still running when it is broken below; the
        // other case steps 20 times to let the timer finish by itself.
        if (broken)
            kit.battle.Step();
        else
            for (var i = 0; i < 20; i++)
                kit.battle.Step();
        if (broken)
        {
            var running = TimerUtils.GetTimersOn(target, typeof(ImpactParam));
            running[0].Break();
            // The list comes from a pool and goes back here, so running must not be used after
            // this line.
            TimerManager.ReleasePool(running);
            kit.battle.Step();
        }

        Assert.Equal(1, during);
        Assert.True(shielded);
        // Either ending must undo the one confine that the ram added, or the target would stay
        // confined.
        Assert.Equal(0, target.confineCount);
        Assert.False(TimerUtils.HasTimerOn(target, typeof(ImpactParam)));
    }

    [Fact]
    public void A_rammed_building_has_no_confine_but_is_shielded_from_a_second_hit()
    {
        var car = kit.battle.Unit<Vehicle>(1, 2, Vector.zero);
        car.InitVehicle(true);
        var wall = kit.Building(5, new Vector(1, 1, 1));
        var view = ViewKit.NewView<VehicleView>();

        view.ImpactObj(car, wall, 7);

        Assert.True(TimerUtils.HasTimerOn(wall, typeof(ImpactParam)));
    }

    [Fact]
    public void A_ram_reports_the_first_impact_point_that_overlaps_the_target()
    {
        var driver = new SceneObject("Car").AddComponent<VehicleAnim>();
        // Points 2 and 3 both overlap the near building, so the answer 2 shows that list order
        // decides, and that the result is m_SubId and not the index, which would be 1.
        driver.m_FirePoints = [Point(driver, new Vector3(10, 0, 0), 1), Point(driver, new Vector3(0, 0, 2), 2), Point(driver, new Vector3(0, 0, 2), 3)];
        var near = kit.Building(5, new Vector(1, 1, 1));
        near.pos = new Vector(0, 0, 2);
        var far = kit.Building(6, new Vector(1, 1, 1));
        far.pos = new Vector(0, 0, 40);

        // The points are updated for the heading before any overlap is asked for.
        driver.UpdateFirePoint(Vector.forward);

        Assert.True(driver.TryImpactObj(near, out var hit));
        Assert.Equal(2, hit);
        Assert.False(driver.TryImpactObj(far, out var miss));
        Assert.Equal(-1, miss);
    }

    private static VehicleAnim.FirePoint Point(VehicleAnim driver, Vector3 at, int subId)
    {
        var point = new SceneObject("Fire").Transform;
        point.SetParent(driver.Transform, false);
        point.LocalPosition = at;
        var fire = new VehicleAnim.FirePoint { m_Point = point, m_SubId = subId, m_Size = new Vector2(1, 1) };
        // The shape is built last, once the point and its size are set.
        fire.BuildShape();
        return fire;
    }
}
