/*
 * Links the stage's object events to what is shown of those objects and to the scripts. Each
 * handler looks up the view from the object at the moment of the event, so an object without a
 * view skips that step while the player's view and any script event are still served. Death and
 * leaving need more care, because a view can pass to another object while the event is handled.
 * The last methods set the centre of the visibility window and show, load, hide or unload views as
 * objects enter or go out of it.
 */
using OstraEngine;
using World.Control;

namespace World.View;

// Stage event forwarding: every event reaches the object's view, then the local player's view when the object is
// the player's, then for some events the scripts. The visibility window and delayed joins are kept here too.
public partial class StageView
{
    /// <summary>
    /// Checks only the type: the result may be a view that already shows another object, so callers
    /// that care compare its obj themselves.
    /// </summary>
    public static EntityView? GetUnitView(IObj? obj) => obj?.view as EntityView;

    /// <summary>
    /// Stricter than GetUnitView: the view must still be alive and still point back at this object,
    /// otherwise the result is null.
    /// </summary>
    public static ObjView? GetObjView(IObj? obj) =>
        obj?.view is ObjView view && EngineObject.IsAlive(view) && ReferenceEquals(view.obj, obj) ? view : null;

    /// <summary>
    /// Matches by reference against both the controlled object and the one the player's view holds,
    /// since the two can differ. Without a player view the answer is false even for the controlled
    /// object.
    /// </summary>
    public static bool IsPlayerObject(IObj? obj)
    {
        var player = StageCtrl.V;
        if (player is null || obj is null)
            return false;
        return ReferenceEquals(obj, StageCtrl.P) || ReferenceEquals(obj, player.obj);
    }

    private static PlayerView? PlayerOf(IObj obj) => IsPlayerObject(obj) ? StageCtrl.V : null;

    private void OnFSMTransition(IObj obj, IEventParam param)
    {
        GetUnitView(obj)?.OnFSMTransition(param);
        var player = PlayerOf(obj);
        if (player is null)
            return;
        player.OnFSMTransition(param);
        // Sent only for the player's object, because the method has returned for all others; a
        // missing source or target state goes out as an empty string.
        if (param is FSMTransition t)
            StageCtrl.SendLuaEvent("FSM_STATE_TRANS", (float)obj.id, StateName(t.src), StateName(t.dst));
    }

    private static string StateName(Tessel.HFSM.BaseState? state) => state is null ? "" : ((FSM_STATE)state.id).ToString();

    private void OnSwapWeapon(IObj obj, IEventParam param)
    {
        GetUnitView(obj)?.OnSwapWeapon(param);
        PlayerOf(obj)?.OnSwapWeapon(param);
        StageCtrl.SendLuaEvent("SWAP_WEAPON", (float)obj.id, JsonSwapWeapon.Get(obj));
    }

    private void OnObjMoving(IObj obj, IEventParam? param)
    {
        GetUnitView(obj)?.OnObjMoving(param);
        PlayerOf(obj)?.OnObjMoving(param);
    }

    private void OnObjTurning(IObj obj, IEventParam? param)
    {
        GetUnitView(obj)?.OnObjTurning(param);
        PlayerOf(obj)?.OnObjTurning(param);
    }

    private void OnTargetUpdate(IObj obj, IObj? target)
    {
        GetUnitView(obj)?.OnTargetUpdate(target);
        PlayerOf(obj)?.OnTargetUpdate(target);
    }

    private void OnActionReady(IObj obj, IEventParam param)
    {
        GetUnitView(obj)?.OnActionReady(param);
        PlayerOf(obj)?.OnActionReady(param);
    }

    private void OnActionStart(IObj obj, IEventParam param)
    {
        GetUnitView(obj)?.OnActionStart(param);
        PlayerOf(obj)?.OnActionStart(param);
    }

    private void OnActionSuccess(IObj obj, IEventParam param)
    {
        GetUnitView(obj)?.OnActionSuccess(param);
        PlayerOf(obj)?.OnActionSuccess(param);
    }

    private void OnActionFinish(IObj obj, IEventParam param)
    {
        GetUnitView(obj)?.OnActionFinish(param);
        PlayerOf(obj)?.OnActionFinish(param);
        SetCacheData(obj);
    }

    private void OnActionBreak(IObj obj, IEventParam param)
    {
        GetUnitView(obj)?.OnActionBreak(param);
        PlayerOf(obj)?.OnActionBreak(param);
        SetCacheData(obj);
    }

    private void OnActionStop(IObj obj, IEventParam param)
    {
        GetUnitView(obj)?.OnActionStop(param);
        PlayerOf(obj)?.OnActionStop(obj, param);
    }

    private void OnHitTarget(IObj obj, IEventParam param)
    {
        GetUnitView(obj)?.OnHitTarget(param);
        PlayerOf(obj)?.OnHitTarget(param);
    }

    private void OnBeingHit(IObj obj, IEventParam param)
    {
        GetUnitView(obj)?.OnBeingHit(param);
        PlayerOf(obj)?.OnBeingHit(param);
    }

    private void OnEffecting(IObj obj, IEventParam param)
    {
        GetUnitView(obj)?.OnEffecting(param);
        PlayerOf(obj)?.OnEffecting(param);
    }

    private void OnFireMissile(IObj obj, IEventParam param)
    {
        GetUnitView(obj)?.OnFireMissile(param);
        PlayerOf(obj)?.OnFireMissile(param);
    }

    private void OnAttrChanged(IObj obj, IEventParam param)
    {
        GetUnitView(obj)?.OnAttrChanged(param);
        PlayerOf(obj)?.OnAttrChanged(param);
    }

    private void OnObjDead(IObj obj)
    {
        // Kept in a local because the death handlers below may give the view another object, and
        // the check after them needs the same view.
        var view = GetUnitView(obj);
        if (view is not null)
        {
            view.OnObjDead();
            PlayerOf(obj)?.OnObjDead();
            // If the view now shows something else, the dead object drops its link. JoinDelayed
            // then finds no view on it and subscribes nothing to the waiting object.
            if (!ReferenceEquals(view.obj, obj))
                obj.view = null;
        }
        // An id of zero is not reported to scripts.
        if (obj.id != 0)
            StageCtrl.SendLuaEvent("OBJ_DEAD", (float)obj.id);
        JoinDelayed(obj);
        // Compares ids, not references, and also runs when the object had no view, a case in which
        // the block above never told the player's view.
        if (StageCtrl.P is { } me && me.id == obj.id && StageCtrl.V is { } player)
        {
            // A second call after the first finds the player's own view again and changes nothing.
            player.OnObjDead();
        }
    }

    private void JoinDelayed(IObj dead)
    {
        // At most one waiting object joins per death, the first with the dead object's id.
        // Returning straight after the removal keeps the shifted indexes from mattering.
        for (var i = 0; i < m_DelayedObjs.Count; i++)
        {
            var waiting = m_DelayedObjs[i];
            if (waiting.id != dead.id)
                continue;
            // Taken off the list before joining, so that anything Join sets off cannot find the
            // same entry again.
            m_DelayedObjs.RemoveAt(i);
            dead.L.Join(waiting);
            dead.view?.Subscribe(waiting);
            return;
        }
    }

    private void OnObjLeave(IObj obj)
    {
        // The map lets go of the object first and unconditionally, even when its view has passed
        // to another object.
        if (MiniMap.Instance is { } miniMap)
            miniMap.Exit(obj, false);
        // A view that went over to a corpse or a delayed twin no longer belongs to the leaving object.
        if (GetUnitView(obj) is { } view && ReferenceEquals(view.obj, obj))
            view.OnObjLeave();
        PlayerOf(obj)?.OnObjLeave();
    }

    private void OnShiftRateChange(IObj obj, float rate)
    {
        GetUnitView(obj)?.OnShiftRateChange(rate);
        PlayerOf(obj)?.OnShiftRateChange(rate);
        StageCtrl.SendLuaEvent("SHIFT_RATE_CHANGE", (float)obj.id, rate);
    }

    private void OnCampChange(IObj obj, int camp)
    {
        GetUnitView(obj)?.OnCampChange(camp);
        PlayerOf(obj)?.OnCampChange(camp);
    }

    private void OnStatusChange(IObj obj, int status)
    {
        // Uses GetObjView because the object's view need not be an EntityView, and a view that has
        // moved on must not receive this status.
        GetObjView(obj)?.OnStatusChange(status);
        PlayerOf(obj)?.OnStatusChange(status);
        // A reed object raises its first status before it has joined the stage and taken its group.
        if (obj is not ReedObj reed || !m_Edit || !ReferenceEquals(reed.L?.FindById(reed.id, false), reed))
            return;
        // Status 1 loads the reeds, any other value unloads them. The position passed is the
        // negated stage origin: an origin of (10, 0, 5) gives (-10, 0, -5).
        if (status == 1)
            m_Edit.LoadReedView(reed.L, reed, new Vector(-m_Origin.X, -m_Origin.Y, -m_Origin.Z));
        else
            m_Edit.UnloadReedView(reed);
    }

    private void OnGridChange(IObj obj, Vector last)
    {
        GetUnitView(obj)?.OnGridChange(last);
        PlayerOf(obj)?.OnGridChange(last);
    }

    private void OnHealthChanged(IObj obj, VarChange change)
    {
        GetUnitView(obj)?.OnHealthChanged(change);
        PlayerOf(obj)?.OnHealthChanged(change);
        StageCtrl.SendLuaEvent("HEALTH_CHANGED", (float)obj.id, JsonVarChange.Get(change));
    }

    private void OnDuraChanged(IObj obj, DuraChange change)
    {
        GetUnitView(obj)?.OnDuraChanged(change);
        // Matched by id against the object the player's view holds, so a different instance with
        // the same id also counts, unlike in PlayerOf.
        if (StageCtrl.V is { obj: { } own } player && own.id == obj.id)
            player.OnDuraChanged(change);
        StageCtrl.SendLuaEvent("DURA_CHANGED", (float)obj.id, JsonDuraChange.Get(change));
    }

    private void OnVehicleChanged(IObj obj, IVehicleEntity? vehicle)
    {
        // Binding needs both views loaded; if either is missing, nothing happens here. A null
        // vehicle takes the other branch and unbinds the object's view.
        if (vehicle is IObj v)
        {
            if (ObjectExt.IsViewLoaded(obj) && ObjectExt.IsViewLoaded(v))
                BindVehicleView(obj.view!, v.view);
        }
        else if (ObjectExt.IsViewLoaded(obj))
        {
            BindVehicleView(obj.view!, null);
        }
    }

    /// <summary>Moves the visibility window's centre before each logic frame.</summary>
    public void UpdateViewVisible()
    {
        FindBattleWindow();
        Vector center;
        if (IsUIVisible() && StageCtrl.V is { obj: { } own })
        {
            // With the battle window visible, the player's own coordinate is the centre, wherever
            // the camera looks.
            center = own.coord;
        }
        else if (m_MainCam && m_MainCam.Enabled
            && VectorTools.ViewportRaycast(m_MainCam, new Vector3(0.5f, 0.5f, 0f), 100f, LAYERS.Ground, out var hit))
        {
            // Otherwise the centre is where a ray through the middle of the screen meets the
            // ground within 100 units, converted from world to stage coordinates.
            center = World2Local(hit.Point);
        }
        else
        {
            // With neither source the previous centre stays in force.
            return;
        }
        if (StageCtrl.Instance is { } ctrl)
            ctrl.sortCenter = center;
    }

    public void OnObjComeIn(IGridBasedObj obj) => TestViewVisible(obj as IObj, true);

    public void OnObjGoOut(IGridBasedObj obj) => TestViewVisible(obj as IObj, false);

    public void TestViewVisible(IObj? obj, bool visible)
    {
        if (!StageCtrl.hideObjOnOutScreen || obj?.view is not EntityView view || !EngineObject.IsAlive(view))
            return;
        // A view marked alwaysView counts as shown even when its object goes out, so it stays
        // enabled and is never unloaded here.
        var shown = visible || view.alwaysView;
        if (view.Enabled != shown)
            view.Enabled = shown;
        // Combined views are only switched on or off; their loading and unloading is not done
        // here.
        if (view.IsCombineView())
            return;
        if (shown)
        {
            // Loads only when there is no control yet, the loading timestamp is still about zero
            // and a model is known, so repeated entries do not start a second load once the
            // timestamp is set.
            if (!view.control && Mathf.Approximately(view.loadingTimestamp, 0f) && view.model is { } model)
                Creator.LoadObjView(view, model);
        }
        else if (view.control)
        {
            view.UnloadView();
        }
    }
}
