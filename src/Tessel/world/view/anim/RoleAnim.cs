/*
 * Tick compares the model's position with that of the last frame to get an observed speed, sets it
 * beside the speed the logic orders, and writes one of them to the animator, raw and smoothed. The
 * smoothed value is read back by the footsteps, so a clip's step event makes no sound while the
 * unit is nearly still. Ticking lasts from OnEnable to OnDisable, and SetView must come before the
 * speeds mean anything, as it sets the object and the starting position. TurnerAnim adds a
 * smoothed turning value on top.
 */
using FX;
using OstraEngine;
using Tessel;

namespace World.View;

/// <summary>
/// The driver of a moving unit: feeds the animator's speed parameters every frame, chooses the idle state that fits
/// the pose and gait, and plays footsteps from the clips' step events.
/// </summary>
public class RoleAnim : ObjAnim, ITickable
{
    public const float SPEED_LIMIT = 0.1f;
    public const float SPEED_ZERO = 0.01f;
    public const float SPEED_THRESHOLD_FX = 1.5f;
    private const string WATER_FX = "Move/Move_Water";

    public bool m_ForcedRealSpeed;
    public float m_NormSpeed = 1f;
    public float m_SneakSpeed = 0.5f;
    public Transform?[] m_Feet = [];
    /// <summary>
    /// int.MaxValue stands for "no step yet": it differs from any real foot, so the first step
    /// sounds, and it lies outside m_Feet, so GetFootTrans gives the driver itself.
    /// </summary>
    protected int m_Step = int.MaxValue;
    protected float m_RealSpeed;
    protected float m_OrderSpeed;
    public bool forcedRealSpeed;
    protected EntityView? m_FollowView;
    protected Vector3 m_LastPos;
    protected float m_Velocity;

    public float realSpeed => m_RealSpeed;

    public bool ForcedRealSpeed => m_ForcedRealSpeed;

    /// <summary>
    /// The view whose object supplies the speeds: the followed one while it lives, else the
    /// driver's own, else null.
    /// </summary>
    public EntityView? FollowView => m_FollowView ? m_FollowView : m_View ? m_View : null;

    string ITickBase.name => SceneObject.Name;

    bool ITickBase.ignoreTimeScale => false;

    /// <summary>
    /// Also run by ObjAnim's OnRestart when a pooled model is reused, so state kept from the last
    /// use must be reset here.
    /// </summary>
    protected override void Start()
    {
        forcedRealSpeed = m_ForcedRealSpeed;
        m_Step = int.MaxValue;
        m_Velocity = 0f;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        TickManager.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        TickManager.Remove(this);
    }

    public override void SetView(EntityView? view)
    {
        base.SetView(view);
        if (!view)
            return;
        // The first Tick measures from here; a position left from the last use would show up as a
        // burst of speed.
        m_LastPos = cachedTransform.Position;
        if (anim is { } animator)
            animator.SetFloat(AnimParams.SMOOTH_SPEED, 0f);
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        SetFollowView(null);
        m_RealSpeed = 0f;
        m_OrderSpeed = 0f;
    }

    public void SetFollowView(EntityView? view)
    {
        if (ReferenceEquals(view, m_FollowView))
            return;
        m_FollowView = view;
        // Takes the followed driver's configured setting, not its current one; clearing the view
        // brings back this driver's own.
        forcedRealSpeed = view && view!.control is RoleAnim followed ? followed.m_ForcedRealSpeed : m_ForcedRealSpeed;
    }

    /// <summary>
    /// The divisor that turns a speed into an animator value, where 1 is the clip's own pace. With
    /// the default 0.5 for sneaking, a speed of 1 gives 2; neither field may be 0.
    /// </summary>
    private float Gait(IMovable mover) => mover.shiftingRate < 1f ? m_SneakSpeed : m_NormSpeed;

    public virtual void Tick(float delta)
    {
        var curPos = cachedTransform.Position;
        if (FollowView?.obj is IMovable mover && anim is { } animator && animator.Enabled && animator.HasController)
        {
            float order = 0f, real = 0f;
            // A shifting rate of 0 leaves both speeds at 0, even if the model is being moved.
            if (mover.shiftingRate > 0f)
            {
                var gait = Gait(mover);
                order = mover.GetMovingSpeed() / gait;
                var moved = (curPos - m_LastPos).Magnitude;
                // A frame without time observes no speed, rather than an infinite one.
                real = moved > 0f && delta > 0f ? moved / delta / gait : 0f;
            }
            // A local unit shows the ordered speed, which answers at once; a remote one shows what
            // its model really did, and so does any unit with forcedRealSpeed. Moving 0.1 in 0.02
            // seconds at gait 1 gives 5.
            var target = forcedRealSpeed ? real : mover.IsLocal() ? order : real;
            animator.SetFloat(AnimParams.SPEED, target);
            var smooth = Mathf.SmoothDamp(animator.GetFloat(AnimParams.SMOOTH_SPEED), target, ref m_Velocity, 0.1f,
                float.PositiveInfinity, delta);
            animator.SetFloat(AnimParams.SMOOTH_SPEED, smooth);
            m_RealSpeed = real;
            m_OrderSpeed = order;
        }
        // Kept up to date even when no animator could be fed, so the distance covered meanwhile is
        // not counted as one frame's movement later.
        m_LastPos = curPos;
    }

    /// <summary>
    /// Plays the idle state for the view's pose, which serves as the weapon type id; a negative
    /// pose or a unit in a vehicle is left alone. Unless forced, nothing happens when that state is
    /// already playing.
    /// </summary>
    public void ResetIdle(HumanView view, float duration, bool forced)
    {
        if (!Enabled || view.obj is IEntity { vehicle: not null } || view.pose < 0 || anim is not { } animator)
            return;
        float speed = 0f, rate = 1f;
        if (view.obj is IMovable mover)
        {
            speed = mover.GetMovingSpeed();
            rate = mover.shiftingRate;
        }
        // Below a rate of 1, moving selects sneak and standing still stealth; from 1 up it is
        // normal at any speed.
        var kind = rate < 1f ? (speed > 0f ? IdleState.sneak : IdleState.stealth) : IdleState.normal;
        AnimState.GetStateHash(animator, kind, view.pose, out var hash);
        var current = animator.GetCurrentAnimatorStateInfo(AnimState.BASE_LAYER);
        if (!forced && current.FullPathHash == hash)
            return;
        // The new state starts at the same point of its cycle, so the legs do not jump when the
        // idle kind changes.
        var t = current.NormalizedTime;
        if (duration > 0f)
            animator.CrossFadeInFixedTime(hash, duration, AnimState.BASE_LAYER, t);
        else
            animator.Play(hash, AnimState.BASE_LAYER, t);
    }

    public void ResetIdle(VehicleView view, float duration, bool forced)
    {
        if (!Enabled || view.obj is IEntity { vehicle: not null } || anim is not { } animator)
            return;
        animator.Play("normal");
    }

    public void Rewind(bool forced)
    {
        if (m_View is HumanView human && Enabled && anim)
            ResetIdle(human, CalcFadeTime(), forced);
    }

    /// <summary>
    /// Gives 0, an instant switch, only when the base, upper and hurt layers are all in states
    /// tagged idle; one busy layer is enough for a fade of 0.1 seconds.
    /// </summary>
    public float CalcFadeTime()
    {
        if (anim is not { } animator)
            return 0f;
        for (var layer = 0; layer < 3; layer++)
        {
            if (AnimTools.GetStateInfo(animator, layer).TagHash != AnimTags.IDLE)
                return 0.1f;
        }
        return 0f;
    }

    public void OnNormalStep(int step)
    {
        // The same foot twice in a row counts once: steps 1, 1, 2 make two sounds. OnSneakStep has
        // no such filter and makes three.
        var changed = step != m_Step;
        m_Step = step;
        if (changed)
            PlayFootstepSFX();
    }

    public void OnSneakStep(int step)
    {
        m_Step = step;
        PlayFootstepSFX();
    }

    public virtual float CalcTurnDirection(Role role) => role.TurnDirect();

    /// <summary>The foot that touched the ground at the last step, or the driver itself.</summary>
    public Transform GetFootTrans(out bool missing)
    {
        missing = false;
        // Steps count from 1, so step 1 is m_Feet[0]. A number out of range quietly gives the
        // driver itself; missing is set only for a slot that exists but is empty.
        if (m_Feet.Length > 0 && m_Step >= 1 && m_Step <= m_Feet.Length)
        {
            var foot = m_Feet[m_Step - 1];
            if (foot)
                return foot!;
            missing = true;
        }
        return cachedTransform;
    }

    public Transform GetFootTrans() => GetFootTrans(out _);

    /// <summary>The surface kind of the footstep sound for a navigation area mask, and the step effect on it.</summary>
    public static int SurfaceOf(int areaMask, out string? fx)
    {
        fx = null;
        // Matches single areas; a mask with several bits falls to the default 0.
        switch (areaMask)
        {
            case NavMask.ROCK:
            case NavMask.SLATE:
                return 2;
            case NavMask.GRASS:
                return 1;
            case NavMask.METAL:
                return 3;
            case NavMask.WOOD:
                return 4;
            case NavMask.WATER:
                fx = WATER_FX;
                return 5;
            default:
                return 0;
        }
    }

    protected void PlayFootstepSFX()
    {
        if (!Enabled || anim is not { } animator || m_View?.obj is not { } obj)
            return;
        var s = animator.GetFloat(AnimParams.SMOOTH_SPEED);
        // Clips go on raising step events while they blend out, and those steps must stay silent.
        if (s <= SPEED_ZERO)
            return;
        var foot = GetFootTrans(out var missing);
        if (missing)
        {
            LogMgr.W("{0}的脚着地点#{1}为空。", m_View!.SceneObject.Name, m_Step);
            return;
        }
        // Without mesh within 1 unit of the foot, the surface is 0 and there is no effect.
        var surface = NavMesh.SamplePosition(foot.Position, out var hit, 1f, NavMesh.AllAreas) ? SurfaceOf(hit.Mask, out var fx) : SurfaceOf(0, out fx);
        if (obj is not IMovable mover)
            return;
        var rate = mover.shiftingRate;
        if (mover.Data.GetExtend("footstep") is { Length: > 0 } footstep)
        {
            var emitter = FMODMgr.Play(footstep, cachedTransform.Parent, true);
            if (emitter)
            {
                emitter!.SetParam("footspeed", s * rate);
                emitter.SetParam("surface", surface);
                emitter.SetParam("shoes", m_View!.IsDress(DressType.Feet) ? 1f : 0f);
                ObjViewExt.SetGender(emitter, obj);
            }
        }
        // Multiplying by the gait undoes the division in Tick, and dividing by the rate gives the
        // speed at full rate. At speed 2, rate 0.5 and gait 0.5, s settles at 4 and stepSpeed is
        // 4, above the 1.5 needed for a splash.
        var stepSpeed = rate != 0f ? s * Gait(mover) / rate : 0f;
        if (stepSpeed > SPEED_THRESHOLD_FX && fx != null)
            FxTool.PlayFx(obj, obj, fx, null);
    }
}

/// <summary>A unit driver that also feeds the turning parameter.</summary>
public class TurnerAnim : RoleAnim
{
    public const float ROTATE_LIMIT = 0.1f;
    protected float m_Rotate;

    public override void Tick(float delta)
    {
        base.Tick(delta);
        // Smoothed over about 0.1 seconds, with m_Rotate carrying the rate of change between
        // frames.
        if (FollowView?.obj is Role role && anim is { } animator)
        {
            var direct = Mathf.SmoothDamp(animator.GetFloat(AnimParams.DIRECT), CalcTurnDirection(role), ref m_Rotate, 0.1f,
                float.PositiveInfinity, delta);
            animator.SetFloat(AnimParams.DIRECT, direct);
        }
    }

    /// <summary>
    /// For a remote role the turn is read from its model through RoleView.TurnDirect, which
    /// VehicleView doubles; a role without such a view gives 0.
    /// </summary>
    public override float CalcTurnDirection(Role role) =>
        role.IsLocal() ? role.TurnDirect() : role.view is RoleView view ? view.TurnDirect() : 0f;
}
