/*
 * Lets subscribers follow what happens on the stage. Each one-line raiser passes its arguments on
 * unchanged, stores nothing and does nothing when nobody has subscribed. The events for weapon
 * swap, death, leave, health and durability are raised instead by stage operations that also
 * change state, so their place in those operations decides what a handler sees. A handler that
 * subscribes or unsubscribes during a raise affects later raises, not the one in progress, because
 * delegate lists are immutable.
 */
namespace World;

// The event hooks and their raising operations. Subscribers run synchronously, in subscription order, inside the
// raising operation; a subscriber's exception reaches that operation.
public partial class Stage
{
    public event Action<IObj, IEventParam>? onFSMTransition;
    public event Action<IObj, IEventParam>? onSwapWeapon;
    public event Action<IObj, IEventParam?>? onObjTurning;
    public event Action<IObj, IEventParam?>? onObjMoving;
    public event Action<IObj, IObj?>? onTargetUpdate;
    public event Action<IObj, IEventParam>? onActionStart;
    public event Action<IObj, IEventParam>? onActionSuccess;
    public event Action<IObj, IEventParam>? onActionFinish;
    public event Action<IObj, IEventParam>? onActionBreak;
    public event Action<IObj, IEventParam>? onActionStop;
    public event Action<IObj, IEventParam>? onActionReady;
    public event Action<IObj, IEventParam>? onBeingHit;
    public event Action<IObj, IEventParam>? onEffecting;
    public event Action<IObj, IEventParam>? onFireMissile;
    public event Action<IObj, IEventParam>? onHitTarget;
    public event Action<IObj, IEventParam>? onAttrChanged;
    /// <summary>
    /// ObjDead raises it before the object joins the dead list and loses its block, so a handler
    /// that throws prevents both.
    /// </summary>
    public event Action<IObj>? onObjDead;
    /// <summary>
    /// ObjLeave raises it while the object's block is still registered. A live object that becomes
    /// null while still alive gets this event without a death event.
    /// </summary>
    public event Action<IObj>? onObjLeave;
    /// <summary>
    /// Join raises it while the object is pending, not yet live, and before a dead entry with the
    /// same id is removed.
    /// </summary>
    public event Action<IObj>? onObjBorn;
    public event Action<IObj, float>? onShiftRateChange;
    public event Action<IObj, int>? onCampChange;
    public event Action<IObj, int>? onStatusChange;
    public event Action<IObj, Vector>? onGridChange;
    /// <summary>
    /// Comes after a revived object was queued as pending or, on a loss, after its sleep buffs were
    /// broken.
    /// </summary>
    public event Action<IObj, VarChange>? onHealthChanged;
    public event Action<IObj, DuraChange>? onDuraChanged;
    /// <summary>
    /// The number is the block level, 0 for a removed block. Re-registering an object's block at
    /// level 3 raises 0 first, then 3.
    /// </summary>
    public event Action<IVolume, int>? onBlockChanged;
    public event Action<IObj>? onPositionChange;
    public event Action<IObj, IVehicleEntity?>? onVehicleChanged;

    public void FSMTransition(IObj obj, IEventParam param) => onFSMTransition?.Invoke(obj, param);
    public void ObjTurning(IObj obj, IEventParam? param) => onObjTurning?.Invoke(obj, param);
    public void ObjMoving(IObj obj, IEventParam? param) => onObjMoving?.Invoke(obj, param);
    public void TargetUpdate(IObj obj, IObj? target) => onTargetUpdate?.Invoke(obj, target);
    public void ActionStart(IObj obj, IEventParam param) => onActionStart?.Invoke(obj, param);
    public void ActionSuccess(IObj obj, IEventParam param) => onActionSuccess?.Invoke(obj, param);
    public void ActionFinish(IObj obj, IEventParam param) => onActionFinish?.Invoke(obj, param);
    public void ActionBreak(IObj obj, IEventParam param) => onActionBreak?.Invoke(obj, param);
    public void ActionStop(IObj obj, IEventParam param) => onActionStop?.Invoke(obj, param);
    public void ActionReady(IObj obj, IEventParam param) => onActionReady?.Invoke(obj, param);
    public void BeingHit(IObj obj, IEventParam param) => onBeingHit?.Invoke(obj, param);
    public void Effecting(IObj obj, IEventParam param) => onEffecting?.Invoke(obj, param);
    public void FireMissile(IObj obj, IEventParam param) => onFireMissile?.Invoke(obj, param);
    public void HitTarget(IObj obj, IEventParam param) => onHitTarget?.Invoke(obj, param);
    public void AttrChanged(IObj obj, IEventParam param) => onAttrChanged?.Invoke(obj, param);
    public void ObjBorn(IObj obj) => onObjBorn?.Invoke(obj);
    public void ShiftRateChange(IObj obj, float rate) => onShiftRateChange?.Invoke(obj, rate);
    public void CampChange(IObj obj, int value) => onCampChange?.Invoke(obj, value);
    public void StatusChange(IObj obj, int value) => onStatusChange?.Invoke(obj, value);
    public void GridChange(IObj obj, Vector last) => onGridChange?.Invoke(obj, last);
    public void PositionChange(IObj obj) => onPositionChange?.Invoke(obj);
    public void VehicleChanged(IObj obj, IVehicleEntity? vehicle) => onVehicleChanged?.Invoke(obj, vehicle);
    public void BlockChanged(IVolume volume, int blockLevel) => onBlockChanged?.Invoke(volume, blockLevel);
}
