/*
 * Binds the local player's view to an entity view and keeps logic, camera and movement records in
 * step with it. Subscribe hooks the stage controller's logic events and joins the TickManager;
 * from then on Tick carries the visual position into the logic and moves the camera, while
 * OnLogicPrepare counts m_SyncRemain down and writes a movement record when it runs out. The event
 * handlers mostly don't write records themselves: they set m_SyncRemain to zero, which makes the
 * next OnLogicPrepare write one. m_RefView points at either the player's own view or a ridden
 * vehicle's, and AsChildOfView switches between them by Unsubscribe followed by Subscribe.
 */
using OstraEngine;
using Tessel;
using World.Control;

namespace World.View;

/// <summary>
/// The local player's second view component, beside its entity view: the camera follows it, it leads the logic
/// position while the agent walks, times the movement records, turns the player's actions into battle-sync calls,
/// keeps the targets and rings, runs auto play, and follows the vehicle the player rides.
/// </summary>
public partial class PlayerView : ObjView, ITickable
{
    private const float _SMOOTH_TIME = 0.1f;
    private static readonly int CenterPos = Shader.PropertyToID("CenterPos");
    private static readonly int PlayerScreenPos = Shader.PropertyToID("PlayerScreenPos");

    private EntityView? m_RefView;
    private float m_FocusRadius = 2f;
    private float m_SyncInterval = 0.5f;
    /// <summary>
    /// Countdown to the next movement record, in three states: positive is waiting, zero asks for a
    /// record on the next logic frame, negative means timed records are stopped until something
    /// sets it again.
    /// </summary>
    private float m_SyncRemain;
    private Vector3 m_Velocity;
    private Vector m_LastPos;
    private Vector m_LastFwd;
    private Vector m_MoveFwd;
    private float m_LastSpeed;
    private bool m_AutoDirty;
    private bool m_AutoMode;
    private Vector3 m_LerpPosition;
    private bool m_Subscribed;
    private bool m_ToldOfNoTicks;

    public EntityView? refView => m_RefView;

    public override IObj? obj => m_RefView ? m_RefView!.obj : null;

    public IEntity? entity => m_RefView ? m_RefView!.entity : null;

    public override bool alwaysView => true;

    public bool autoMode => m_AutoMode;

    public float syncRemain { get => m_SyncRemain; set => m_SyncRemain = value; }

    public float syncInterval => m_SyncInterval;

    public Vector3 lerpPosition => m_LerpPosition;

    public string name => SceneObject.Name;

    public bool ignoreTimeScale => false;

    private static Transform? m_Center => StageView.Instance?.camCenter;

    public override void Subscribe(IObj o)
    {
        // If the object's view is not an EntityView this becomes null; obj and entity then return
        // null, and Tick and the logic handlers return early.
        m_RefView = o.view as EntityView;
        StageCtrl.focus = null;
        // The handlers join once, however often a new object takes over this view.
        if (!m_Subscribed && StageCtrl.Instance is { } ctrl)
        {
            ctrl.onLogicWillUpdate += OnLogicPrepare;
            ctrl.onLogicHasUpdated += OnLogicUpdate;
            ctrl.onLogicEnd += OnLogicEnd;
            m_Subscribed = true;
        }
        m_SyncRemain = 0f;
        if (entity is { } e)
        {
            m_LastPos = e.coord;
            m_MoveFwd = e.forward;
        }
        var position = cachedTransform.Position;
        // A zero m_LerpPosition marks the first binding, when the camera centre jumps straight to
        // the player. On later bindings, such as mounting a vehicle, it is left where it is and
        // Tick glides it over. The test has to come before the assignment below, which ends that
        // first state.
        if (m_LerpPosition == Vector3.Zero && m_Center is { } center)
            center.Position = position;
        m_LerpPosition = position;
        if (StageView.Instance is { mainCam: { } cam })
            cam.Enabled = true;
        TellOfNoTicks();
        TickManager.Add(this);
    }

    // Without a tick manager the battle runs on with nothing moving that a player would see move.
    private void TellOfNoTicks()
    {
        if (TickManager.Instance || m_ToldOfNoTicks)
            return;
        m_ToldOfNoTicks = true;
        LogMgr.E("{0}: no TickManager is running, so the battle's views do not tick: the player does not walk and the camera does not follow; the built-in template AssetsMgr is where one belongs", nameof(PlayerView));
    }

    /// <summary>
    /// Reverses Subscribe. The subscribed flag is cleared even when no stage controller exists any
    /// more, so that a later Subscribe can join the handlers to a new one.
    /// </summary>
    public override void Unsubscribe()
    {
        TickManager.Remove(this);
        if (m_Subscribed && StageCtrl.Instance is { } ctrl)
        {
            ctrl.onLogicWillUpdate -= OnLogicPrepare;
            ctrl.onLogicHasUpdated -= OnLogicUpdate;
            ctrl.onLogicEnd -= OnLogicEnd;
        }
        m_Subscribed = false;
        RecycleAura(ref m_FocusAura);
        m_RefView = null;
    }

    public virtual void Tick(float deltaTime)
    {
        if (!m_RefView)
            return;
        var view = m_RefView!;
        var pivot = view.pivot ? view.pivot! : view.cachedTransform;
        var own = cachedTransform.Position;
        var p = pivot.Position;
        // The height comes from this view's own transform, only X and Z from the pivot, so a pivot
        // that bobs with the animation does not move the centre up and down. A pivot at (3, 1.4,
        // 5) with an own height of 0.2 gives (3, 0.75, 5).
        var centre = new Vector3(p.X, own.Y + 0.55f, p.Z);
        Shader.Globals.Set(CenterPos, new ShaderValue(new Vector4(centre.X, centre.Y, centre.Z, 2.92f)));
        if (StageView.Instance is { mainCam: { } cam } && cam)
        {
            var screen = cam.WorldToScreenPoint(centre);
            Shader.Globals.Set(PlayerScreenPos, new ShaderValue(new Vector4(screen.X, screen.Y, screen.Z, 0f)));
        }
        if (view.obj is not Role role)
            return;
        m_LerpPosition = view.cachedTransform.Position;
        if (role.IsMoveing())
        {
            var coord = StageView.World2Local(m_LerpPosition);
            // The logic speed is zero yet the view stands elsewhere than role.pos, so a record is
            // requested to carry the difference. The role is warped to the view's place in either
            // case.
            if (role.GetMovingSpeed() == 0f && coord != role.pos)
                m_SyncRemain = 0f;
            role.WarpAt(coord);
        }
        CheckLeaving(role);
        // m_Velocity is SmoothDamp's own state between ticks; resetting it or sharing it with
        // another motion would make the camera jerk.
        if (m_Center is { } center)
            center.Position = Vector3.SmoothDamp(center.Position, m_LerpPosition, ref m_Velocity, _SMOOTH_TIME, deltaTime);
        if (m_AutoTarget is not null && m_TarAura)
            UpdateTarAura(m_AutoTarget);
        if (StageCtrl.focus is { } focus && m_FocusAura)
            UpdateFocusAura(focus);
    }

    private static void CheckLeaving(Role role)
    {
        // Leaving means either outside the map, with the role's radius taken into account, or
        // inside an exit area. The result is handed on when it is false as well as when it is
        // true.
        var leaving = !Map.IsInMap(role.coord, ObjectExt.CalcRadius(role)) || (StageView.M is { } edit && edit.IsInExit(role.coord));
        StageView.Instance?.DelayLeave(leaving);
    }

    /// <summary>Before each logic frame: follows the path's direction and writes the timed movement record.</summary>
    public void OnLogicPrepare()
    {
        if (!m_RefView || m_RefView!.obj is not Role role)
            return;
        if (m_RefView.agent is { } agent && agent && agent.HasPath)
        {
            // The heading is the direction from this view to the agent's steering target, with the
            // height dropped so that a slope alone does not count as a turn. A new heading zeroes
            // the countdown, and the code below then writes the record within this same call.
            var d = (agent.SteeringTarget - cachedTransform.Position).Normalized;
            var f = Vector.R(StageView.FwdWorld2Local(d), 10);
            var flat = new Vector(f.x, 0f, f.z);
            if (flat != m_MoveFwd)
            {
                m_MoveFwd = flat;
                m_SyncRemain = 0f;
            }
        }
        // The stopped state must be tested before the subtraction, because a negative result after
        // it means that a record is due. With 0.5 left and frames of 0.2, the values run 0.3, 0.1,
        // -0.1, and the third frame writes the record.
        if (m_SyncRemain < 0f)
            return;
        m_SyncRemain -= Time.DeltaTime;
        if (m_SyncRemain >= 0f)
            return;
        // SetMoveData may change the interval through the reference; the copy keeps m_SyncInterval
        // as it was, and the changed value only sets the next wait.
        var interval = m_SyncInterval;
        StageCtrl.S?.objAction.SetMoveData(role, role.shiftingRate, ref interval);
        // An interval that is not a finite number stops the timed records until the next reset.
        m_SyncRemain = float.IsFinite(interval) ? interval : -1f;
    }

    /// <summary>
    /// Does nothing for a dead or missing object. With the stage UI visible, targets are updated
    /// only when the object is exactly a Player, so not while a vehicle is bound; with the UI
    /// hidden they are merely checked. Auto play runs in both cases, after the targets are settled.
    /// </summary>
    public void OnLogicUpdate()
    {
        var o = obj;
        if (o is null || !o.IsAlive(false))
            return;
        if (StageView.Instance is { } stage && stage.IsUIVisible())
        {
            if (o.GetType() == typeof(Player))
            {
                UpdateFocusTarget();
                UpdateAutoTarget();
            }
        }
        else
        {
            CheckFocusTarget();
            CheckAutoTarget();
        }
        if (m_AutoMode)
            AutoPlayBehaviour();
    }

    public void OnLogicEnd()
    {
        RecycleAura(ref m_TarAura);
        RecycleAura(ref m_SelfAura);
        RecycleAura(ref m_FocusAura);
        DestroyLockedLine();
    }

    public override void OnObjMoving(IEventParam? param)
    {
        if (obj is not IMovable movable)
            return;
        // A vehicle that stands still takes its heading from its model: the transform's forward is
        // written to the view and then, converted to stage space, to both logic directions.
        if (movable is Vehicle vehicle && !vehicle.IsMoveing() && m_RefView is VehicleView vv)
        {
            vv.forward = vv.cachedTransform.Forward;
            var f = StageView.FwdWorld2Local(vv.forward);
            vehicle.turnForward = f;
            vehicle.forward = f;
        }
        var speed = movable.GetMovingSpeed();
        // The small tolerance lets a speed step of nominally 0.1 count despite float rounding: a
        // difference of 0.0999995 still passes. The comparison is with the speed at the previous
        // call, not at the last record.
        if (MathF.Abs(m_LastSpeed - speed) >= 0.1f - 1e-6f)
            m_SyncRemain = 0f;
        var old = m_LastSpeed;
        m_LastSpeed = speed;
        // Starting or stopping requests a record however small the step, so going from 0 to 0.05
        // counts although the test above ignores it. The idle animation is reset only at a
        // shifting rate of exactly 1.
        if (m_RefView is HumanView human && (Math.IsEqual(old, 0f) != Math.IsEqual(speed, 0f)))
        {
            m_SyncRemain = 0f;
            if (movable.shiftingRate == 1f && human.control is RoleAnim anim)
                anim.ResetIdle(human, 0.1f, false);
        }
    }

    public override void OnObjTurning(IEventParam? param)
    {
        if (obj is not IMovable movable || entity is not { } e || movable.GetMovingSpeed() != 0f)
            return;
        // Only turns on the spot get here; while walking, OnLogicPrepare watches the direction.
        // m_LastFwd moves only when the test passes, so small turns add up: in steps of 10 degrees
        // the cosines are 0.98, 0.94 and 0.87, and the third step requests a record.
        if (Vector.Dot(m_LastFwd, e.forward) < 0.9f)
        {
            m_LastFwd = e.forward;
            m_SyncRemain = 0f;
        }
    }

    /// <summary>
    /// Writes the record at once instead of through the countdown, and discards the returned
    /// interval, so the timed rhythm is unchanged. Stealth is decided here only in local mode.
    /// </summary>
    public override void OnShiftRateChange(float value)
    {
        if (entity is not { } e)
            return;
        var interval = m_SyncInterval;
        StageCtrl.S?.objAction.SetMoveData(e, value, ref interval);
        if (obj is Role role && role.L is { localMode: true } stage)
            SetStealth(role, value < 1f && stage.InsideReedbed(role));
    }

    private void SetStealth(Role role, bool stealth)
    {
        if (stealth == role.stealth)
            return;
        role.stealth = stealth;
        m_RefView?.UpdateStealth(stealth);
    }

    public override void OnGridChange(Vector last)
    {
        if (obj is not Role role)
            return;
        var stealth = role.shiftingRate < 1f && role.L.InsideReedbed(role);
        if (stealth == role.stealth)
            return;
        // In local mode the stealth state changes directly. Otherwise the change goes out through
        // SyncInoutReed and role.stealth is left alone here; the request waits until the frame
        // index has passed role.stealthFrame. The countdown is refilled first, which puts off the
        // next timed record.
        if (role.L.localMode)
        {
            SetStealth(role, stealth);
        }
        else if (role.stealthFrame < role.L.frameIndex && StageCtrl.S is { } sync)
        {
            m_SyncRemain = m_SyncInterval;
            sync.SyncInoutReed(role, role.shiftingRate, ref m_SyncRemain, stealth);
        }
    }

    public override void OnSpaceGridChanged(IGrid? grid)
    {
        if (m_AutoMode)
            m_AutoDirty = true;
    }

    /// <summary>
    /// A view means the player now rides it, null means the player gets off. Unsubscribe has to
    /// precede Subscribe in both directions, because it clears m_RefView and would otherwise wipe
    /// the new binding.
    /// </summary>
    public override void AsChildOfView(IObjView? view)
    {
        if (view is not null)
        {
            Unsubscribe();
            if (view.obj is { } vehicle)
                Subscribe(vehicle);
            if (view is IRenderView render && StageView.Assets is { } assets)
                ObjViewExt.ResetSkinMat(render, assets.SelfMats, MaterialSet.Blend.Norm);
            return;
        }
        // Another vehicle view unloading reaches here too; only a vehicle the player rides is left.
        if (m_RefView is not VehicleView vehicleView)
            return;
        if (Creator.GetMatSet(vehicleView, vehicleView.root) is { } own)
            ObjViewExt.ResetSkinMat(vehicleView, own, MaterialSet.Blend.Norm);
        var ride = vehicleView.ridePoint;
        Unsubscribe();
        if (StageCtrl.P is not { } player)
            return;
        Subscribe(player);
        // The player steps off at the vehicle's ride point and faces the way it points, which
        // replaces whatever position the role had while riding.
        player.WarpAt(StageView.World2Local(ride.Position));
        if (player.view is RoleView roleView)
            roleView.forward = ride.Forward;
    }

    public override void OnObjDead()
    {
        if (m_RefView is not VehicleView)
            return;
        // The vehicle is taken before AsChildOfView rebinds this view to the player; read
        // afterwards, obj would no longer be the vehicle and its SpeedRate would not be zeroed.
        var o = obj;
        AsChildOfView(null);
        if (o is Vehicle vehicle)
            vehicle.SpeedRate = 0f;
    }

    /// <summary>
    /// Forces the logic position to the visual one, whether or not the role is moving, and sets
    /// role.pos as well, which Tick does not assign directly.
    /// </summary>
    public void SyncPosition()
    {
        var source = m_RefView ? m_RefView!.cachedTransform : cachedTransform;
        var coord = StageView.World2Local(source.Position);
        if (obj is Role role)
        {
            role.pos = coord;
            role.WarpAt(coord);
        }
    }

    public override void SetAction(ObjAnim ctrl, NWObjAction? nwAction)
    {
        var listen = cachedTransform.Find("LISTEN");
        var fwd = m_Center?.Find("FWD");
        FMODMgr.Instance?.SetListener(0, listen, fwd);
    }

    /// <summary>
    /// Unlike Unsubscribe, which also runs on mounting and dismounting, this gives back the self
    /// and target rings and the locked line too.
    /// </summary>
    public override void Recycle()
    {
        Unsubscribe();
        RecycleAura(ref m_SelfAura);
        RecycleAura(ref m_TarAura);
        RecycleAura(ref m_FocusAura);
        DestroyLockedLine();
    }
}
