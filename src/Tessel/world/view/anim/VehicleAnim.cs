/*
 * Runs a vehicle model from three inputs: animator state entries, the tick and the late tick.
 * Entering the driving state starts the speed effect and sets the started flag, and Tick feeds the
 * engine loop only while that flag is set and a driver is aboard. Getting off and recycling both
 * go through StopAnim, which ends loop, effect and flag together. The impact points are separate
 * from this: their shapes are built in Awake, moved by UpdateFirePoint and tested by TryImpactObj,
 * so a test is only as current as the last move.
 */
using FX;
using OstraEngine;
using Tessel;
using World.Control;

namespace World.View;

/// <summary>
/// The driver of a vehicle model: turns like a unit, spins the wheels, keeps the impact points for ramming and runs
/// the engine sound, switched by the states of its animator.
/// </summary>
public class VehicleAnim : TurnerAnim, ILateTick, IStateMachineEventReceiver
{
    public static readonly int ANIM_STATE_GETON = Animator.StringToHash("choppergeton");
    public static readonly int ANIM_STATE_GETOFF = Animator.StringToHash("choppergetoff");
    public static readonly int ANIM_STATE_DRIVING = Animator.StringToHash("normal");
    private const string LISTEN = "LISTEN";

    /// <summary>An impact point in front of the vehicle and the hit area it covers.</summary>
    [Serializable]
    public class FirePoint
    {
        public Transform? m_Point;
        public int m_SubId;
        public Vector2 m_Size;
        [NonSerialized] public Shape2D m_Shape;

        public int subId => m_SubId;

        /// <summary>
        /// Y decides the form: a size of (2, 5) gives a shape with a direction and the extents X 2
        /// and Z 5, while (2, 0) gives one described by the single number 2. Both start at the
        /// origin until UpdateFirePoint places them.
        /// </summary>
        public void BuildShape() =>
            m_Shape = m_Size.Y != 0f
                ? new Shape2D(Vector.zero, Vector.forward, new Vector(m_Size.X, 0f, m_Size.Y))
                : new Shape2D(Vector.zero, m_Size.X);
    }

    /// <summary>The sounds of a vehicle: getting on and off, impacts and the engine loop.</summary>
    [Serializable]
    public class SFX
    {
        public const string DRIVE = "drive";
        public const string RPM = "rpm";

        public string m_GetOn = "";
        public string m_GetOff = "";
        public string m_ImpactSfx = "";
        public string m_MovingSfx = "";
        [NonSerialized] public float m_SpeedRate;
        [NonSerialized] public float m_CurrRate;

        public void OnGetOn(Transform? parent, bool drivable)
        {
            PlayOnce(m_GetOn, parent, drivable);
            // Smoothed rate and its velocity are reset together, so the engine sound of a new ride
            // starts from rest and not from the last ride's speed.
            m_SpeedRate = 0f;
            m_CurrRate = 0f;
        }

        public void OnGetOff(Transform? parent, bool drivable) => PlayOnce(m_GetOff, parent, drivable);

        private static void PlayOnce(string sfx, Transform? parent, bool drivable)
        {
            if (string.IsNullOrEmpty(sfx))
                return;
            var emitter = FMODMgr.Play(sfx, parent, true);
            if (emitter)
                emitter!.SetParam(DRIVE, drivable ? 1f : 0f);
        }

        public void OnImpact(IObj self, IObj target)
        {
            // The sound's parameter comes from the target's body material, so a target that is not
            // an entity makes no impact sound.
            if (target is not IEntity entity || string.IsNullOrEmpty(m_ImpactSfx))
                return;
            if (FxTool.PlaySfx(self, target, m_ImpactSfx, FXPoint.Head) is FMODAudioEmitter emitter)
                emitter.SetParam("showType", entity.Data.bodyMat);
        }

        public void OnDriving(Transform? parent, bool drivable, float speedRate, float deltaTime)
        {
            if (string.IsNullOrEmpty(m_MovingSfx))
                return;
            // The loop is looked up by name and parent on each call and created only when none is
            // found, so repeated ticks feed one emitter instead of stacking new ones.
            var emitter = FMODMgr.Find(m_MovingSfx, parent);
            if (!emitter)
            {
                emitter = FMODMgr.NewEmitter("event:/{0}", m_MovingSfx, parent, true);
                if (emitter)
                    emitter!.Play();
            }
            if (!emitter)
                return;
            emitter!.SetParam(DRIVE, drivable ? 1f : 0f);
            // m_CurrRate is the velocity that SmoothDamp carries from call to call; it must be
            // kept between ticks and not be used for anything else.
            m_SpeedRate = Mathf.SmoothDamp(m_SpeedRate, speedRate, ref m_CurrRate, 0.3f, float.PositiveInfinity, deltaTime);
            // At a smoothed rate of 0.5 a drivable vehicle gives 0.5 * 259 + 41 = 170.5 and one
            // that is not drivable 0.5 * 160 = 80; at rate 0 they give 1 and 0.
            emitter.SetParam(RPM, Rpm(drivable, m_SpeedRate));
        }

        /// <summary>The engine's revolutions for a smoothed speed rate.</summary>
        public static float Rpm(bool drivable, float speedRate) =>
            drivable ? speedRate > 0f ? speedRate * 259f + 41f : 1f : speedRate * 160f;
    }

    public FirePoint[] m_FirePoints = [];
    public float m_MaxSpeed = 20f;
    public float m_ImpactSpeed = 4f;
    public float m_WheelSpeed = 360f;
    public Transform?[] m_Wheels = [];
    public Transform? m_FrontFwd;
    public Transform? m_BackFwd;
    public string m_SpeedFx = "";
    public SFX m_MovingSfx = new();
    protected float m_WheelAngle;
    protected bool m_VehicleStarted;
    /// <summary>
    /// Cache of the LISTEN child of the player's view, filled on demand by GetSfxRoot and dropped
    /// when the view changes.
    /// </summary>
    protected Transform? m_SelfFxListener;

    public float impactSpeed => m_ImpactSpeed;

    public Transform? frontFwd => m_FrontFwd;

    public Transform? backFwd => m_BackFwd;

    public bool vehicleStarted => m_VehicleStarted;

    /// <summary>
    /// Cuts the first three characters off the configured name; three characters or fewer leave an
    /// empty name, which turns both PlaySpeedFx and StopSpeedFx into no-ops.
    /// </summary>
    private string SpeedFxName => m_SpeedFx.Length > 3 ? m_SpeedFx[3..] : "";

    protected override void Awake()
    {
        base.Awake();
        foreach (var point in m_FirePoints)
            point.BuildShape();
    }

    public override void SetView(EntityView? view)
    {
        base.SetView(view);
        m_SelfFxListener = null;
    }

    // A model taken back while driven must not keep its engine loop or its started flag.
    public override void OnRecycle()
    {
        // StopAnim reads m_View to find the sound root and the effect's owner, so it runs before
        // the base class recycles.
        StopAnim();
        m_WheelAngle = 0f;
        base.OnRecycle();
    }

    /// <summary>
    /// Moves the shapes into stage-local coordinates, all facing the same way. A point without a
    /// transform keeps the centre it had.
    /// </summary>
    public void UpdateFirePoint(Vector forward)
    {
        foreach (var point in m_FirePoints)
        {
            if (point.m_Point)
                point.m_Shape.SetCenter(StageView.World2Local(point.m_Point!.Position), forward);
        }
    }

    /// <summary>
    /// Array order is priority: the first overlapping point wins, gives its sub id and plays one
    /// sound, even if others overlap too. The id is -1 when nothing is hit.
    /// </summary>
    public bool TryImpactObj(IEntity obj, out int fireId)
    {
        fireId = -1;
        foreach (var point in m_FirePoints)
        {
            if (!point.m_Shape.Overlap(obj))
                continue;
            fireId = point.m_SubId;
            if (m_View?.obj is { } self)
                m_MovingSfx.OnImpact(self, obj);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The limit is exclusive: a Move attribute of exactly 3 is not drivable, nor is a view without
    /// a Vehicle.
    /// </summary>
    public bool IsDrivable() => m_View?.obj is Vehicle vehicle && vehicle.GetAttr(ATTR.Move) > 3f;

    /// <summary>
    /// A vehicle with the same master as the player sounds from the player's listener point;
    /// others, or a player without such a point, use the vehicle's body.
    /// </summary>
    public Transform GetSfxRoot()
    {
        if (m_View?.obj is { } o && StageCtrl.P is { } player)
        {
            if (!m_SelfFxListener && player.view is Component playerView && playerView)
                m_SelfFxListener = playerView.Transform.Find(LISTEN);
            if (m_SelfFxListener && o.master == player.master)
                return m_SelfFxListener!;
        }
        return body;
    }

    public void PlaySpeedFx()
    {
        if (m_View?.obj is { } o && SpeedFxName.Length > 0)
            FxTool.PlayFxOnTarget(o, o, null, SpeedFxName, null, FXPoint.Foot);
    }

    public void StopSpeedFx()
    {
        if (m_View?.obj is { } o && SpeedFxName.Length > 0)
            FxInst.Stop(o, SpeedFxName, false);
    }

    public void StopAnim()
    {
        if (!string.IsNullOrEmpty(m_MovingSfx.m_MovingSfx))
            FMODMgr.Stop(m_MovingSfx.m_MovingSfx, GetSfxRoot());
        StopSpeedFx();
        m_VehicleStarted = false;
    }

    public override void Tick(float delta)
    {
        base.Tick(delta);
        // The rate is the current speed as a share of m_MaxSpeed: 0.5 * 8 / 20 = 0.2. It is not
        // clamped, so it can exceed 1.
        if (m_View?.obj is Vehicle { DriverObjId: > 0 } && m_VehicleStarted)
            m_MovingSfx.OnDriving(GetSfxRoot(), IsDrivable(), m_RealSpeed * m_NormSpeed / m_MaxSpeed, delta);
    }

    public void LateTick(float deltaTime)
    {
        // m_WheelSpeed is in degrees per second at a real speed of 1: with 360, a speed of 0.5 and
        // 0.1 seconds the angle grows by 18 degrees, shared by all wheels.
        m_WheelAngle += m_RealSpeed * m_WheelSpeed * deltaTime;
        foreach (var wheel in m_Wheels)
        {
            if (wheel)
                wheel!.LocalRotation = Quaternion.Euler(0f, 0f, m_WheelAngle);
        }
    }

    public void OnStateMachineEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!m_View || m_View!.entity == null)
            return;
        var state = stateInfo.ShortNameHash;
        if (state == ANIM_STATE_GETON)
        {
            m_MovingSfx.OnGetOn(GetSfxRoot(), IsDrivable());
        }
        else if (state == ANIM_STATE_GETOFF)
        {
            m_MovingSfx.OnGetOff(GetSfxRoot(), IsDrivable());
            // Clearing the started flag here keeps the next Tick from starting the loop again
            // while the driver id is still set.
            StopAnim();
        }
        else if (state == ANIM_STATE_DRIVING)
        {
            PlaySpeedFx();
            m_VehicleStarted = true;
        }
    }

    /// <summary>
    /// Leaving a state changes nothing: the engine loop runs on until the get-off state or
    /// recycling stops it.
    /// </summary>
    public void OnStateMachineExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}
