/*
 * Ties each rider's view to the view of the vehicle it sits in, through the map m_VehicleBindings,
 * whose keys are riders and whose values are vehicles. BindVehicleView adds or removes one rider
 * and reports the change to the scripts. AutoBindVehicleView works out the pairs for one view and
 * hands each to BindVehicleView, while UnbindVehicleView frees all riders of one vehicle at once.
 */
using OstraEngine;
using World.Control;

namespace World.View;

// Rider views become children of their vehicle's view; a driven vehicle stops being a navigation obstacle.
public partial class StageView
{
    /// <summary>
    /// A vehicle view seats the rider; null takes it out. Id 0 means no vehicle: entering vehicle 9
    /// reports left 0 and entered 9, leaving it reports left 9 and entered 0.
    /// </summary>
    public void BindVehicleView(IObjView objView, IObjView? vehicleView)
    {
        int left, entered;
        if (vehicleView is not null)
        {
            RemoveNavMeshBuild(vehicleView);
            m_VehicleBindings[objView] = vehicleView;
            vehicleView.AsParentOfView(objView);
            objView.AsChildOfView(vehicleView);
            // StageCtrl.V is parented apart from the unit's own view, so it has to follow when
            // that unit is the player's.
            if (StageCtrl.V is { } player && ReferenceEquals(objView.obj, player.obj))
                player.AsChildOfView(vehicleView);
            left = 0;
            entered = vehicleView.obj?.id ?? 0;
        }
        else
        {
            // The vehicle being left is found through the transform parent, so this must run
            // before AsChildOfView(null) detaches the rider.
            var seat = objView is Component c && c.Transform.Parent is { } parent ? parent.SceneObject.GetComponentInParent<IObjView>(true) : null;
            if (seat is not null)
            {
                ObjViewExt.SetNavMeshBuild(seat);
                left = seat.obj?.id ?? 0;
            }
            else
            {
                left = 0;
            }
            objView.AsChildOfView(null);
            if (ReferenceEquals(objView.obj, StageCtrl.P))
                StageCtrl.V?.AsChildOfView(null);
            m_VehicleBindings.Remove(objView);
            entered = 0;
        }
        // The rider's own agent is off while it sits in a vehicle with an id and on again once it
        // is out.
        if (objView is EntityView view && EngineObject.IsAlive(view) && view.agent is { } agent)
            agent.Enabled = entered == 0;
        StageCtrl.SendLuaEvent("VEHICLE_CHANGED", (float)(objView.obj?.id ?? 0), (float)left, (float)entered);
    }

    /// <summary>
    /// Looks from both ends, as rider and as vehicle, so a pair is bound even if the other view was
    /// not loaded when its partner was handled.
    /// </summary>
    public void AutoBindVehicleView(EntityView view)
    {
        var entity = view.entity;
        if (entity is null)
            return;
        if (entity.vehicle is IObj ride && ObjectExt.IsViewLoaded(ride))
            BindVehicleView(view, ride.view);
        if (entity is not IVehicleEntity vehicle)
            return;
        // Seats are looked up by number, so only seats 1 to objCount are bound here.
        for (var k = 1; k <= vehicle.objCount; k++)
            if (vehicle[k] is { } passenger && ObjectExt.IsViewLoaded(passenger))
                BindVehicleView(passenger.view!, view);
    }

    public void UnbindVehicleView(IObjView vehicleView)
    {
        // Riders are collected first and removed after the loop, so the map is not changed while
        // it is enumerated.
        List<IObjView>? riders = null;
        foreach (var (rider, vehicle) in m_VehicleBindings)
        {
            if (!ReferenceEquals(vehicle, vehicleView))
                continue;
            rider.AsChildOfView(null);
            if (ReferenceEquals(rider.obj, StageCtrl.P))
                StageCtrl.V?.AsChildOfView(null);
            (riders ??= new()).Add(rider);
        }
        if (riders is null)
            return;
        foreach (var rider in riders)
            m_VehicleBindings.Remove(rider);
    }

    public IReadOnlyDictionary<IObjView, IObjView> vehicleBindings => m_VehicleBindings;
}
