/*
 * Checks how StageView binds rider views to vehicle views and which script events that raises.
 * LaunchWithUnits starts the battle, View wraps each unit in a SeatView, and the hub's bind and
 * unbind calls then act on those views. Results are read in three places: the rider's scene
 * parent, the hub's vehicleBindings and the event text from Events.
 */
using OstraEngine;
using Tessel.Tests.World.Control;
using World;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>Rider views bound to vehicle views by the hub, and what the scripts hear of it.</summary>
public class VehicleBindingTests : ControlTest
{
    /// <summary>A view that takes its vehicle's object as its scene parent, as the views do.</summary>
    private sealed class SeatView : Component, IObjView
    {
        public IObj? unit;
        public IObj? obj => unit;
        public bool IsNull() => false;
        public bool IsLoaded() => true;
        public bool IsVisible() => true;
        public void Subscribe(IObj o) => unit = o;
        public void Unsubscribe() => unit = null;
        /// <summary>
        /// A null view clears the parent, which is how leaving a vehicle shows in the scene.
        /// Passing true keeps the world position through the change.
        /// </summary>
        public void AsChildOfView(IObjView? view) => Transform.SetParent((view as Component)?.Transform, true);
        public void AsParentOfView(IObjView? view) { }
        public void UnloadView() { }
        public void Destruct(float delay) { }
    }

    private SeatView View(IObj unit)
    {
        var view = new SceneObject("view " + unit.id).AddComponent<SeatView>();
        view.unit = unit;
        return view;
    }

    [Fact]
    public void Boarding_and_leaving_tell_the_scripts_which_vehicle_was_left_and_entered()
    {
        var (_, enemy) = LaunchWithUnits();
        var hub = new SceneObject("stage root").AddComponent<StageView>();
        var car = Unit<Human>(9, 3, new Vector(20, 0, 20));
        var rider = View(enemy);
        var vehicle = View(car);
        // Gives the vehicle a navigation source so that its removal can be seen: after boarding,
        // the hub must treat the vehicle as new again.
        hub.AddNavMeshBuild(vehicle, new NavMeshBuildSource { Shape = NavMeshBuildSourceShape.ModifierBox });

        hub.BindVehicleView(rider, vehicle);
        Assert.True(hub.IsNewNavMeshBuild(vehicle));
        Assert.Same(vehicle.Transform, rider.Transform.Parent);

        // A null vehicle means getting off; the hub finds the vehicle being left from its own
        // binding.
        hub.BindVehicleView(rider, null);

        var events = Events().Split('|').Where(e => e.StartsWith("VEHICLE_CHANGED", StringComparison.Ordinal)).ToArray();
        // The numbers are the rider, the vehicle left and the vehicle entered, with 0 for none.
        // Boarding car 9 gives 2 0 9 and leaving it gives 2 9 0.
        Assert.Equal(["VEHICLE_CHANGED 2 0 9", "VEHICLE_CHANGED 2 9 0"], events);
        Assert.Null(rider.Transform.Parent);
        Assert.Empty(hub.vehicleBindings);
    }

    [Fact]
    public void A_vehicle_view_that_unloads_drops_all_its_riders_without_telling_the_scripts()
    {
        var (_, enemy) = LaunchWithUnits();
        var hub = new SceneObject("stage root").AddComponent<StageView>();
        var other = Unit<Human>(7, 3, new Vector(14, 0, 10));
        var vehicle = View(Unit<Human>(9, 3, new Vector(20, 0, 20)));
        var first = View(enemy);
        var second = View(other);
        hub.BindVehicleView(first, vehicle);
        hub.BindVehicleView(second, vehicle);
        // Taken after both boardings, whose events are already in the text, so the comparison at
        // the end concerns the unbinding alone.
        var before = Events();

        // Called with the vehicle and not a rider, so one call has to release both of them.
        hub.UnbindVehicleView(vehicle);

        Assert.Empty(hub.vehicleBindings);
        Assert.Null(first.Transform.Parent);
        Assert.Null(second.Transform.Parent);
        Assert.Equal(before, Events());
    }
}
