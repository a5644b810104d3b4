using FX;
using OstraEngine;

namespace World.View;

/// <summary>
/// The view of a flying missile: a component on the bullet effect that follows its missile's own events and moves
/// the effect from a bone of the launcher to a bone of the target, straight or along the effect's curve.
/// </summary>
public class MissileView : ObjView
{
    public FXPoint m_ToPoint;
    public bool m_KeepHeight;
    protected IMissileCurve? m_Curve;
    protected Vector3 m_Pos;
    protected Transform? m_Target;
    protected int m_ReachedCount;
    protected Missile? m_Missile;
    private Missile.MissileHandler? m_OnLaunch, m_OnFlying, m_OnReached, m_OnDestroy;

    public Vector3 srcPos { get; protected set; }

    public Vector3 dstPos => m_Target ? m_Target!.Position : m_Pos;

    public int reachedCount => m_ReachedCount;

    public override IObj? obj => m_Missile;

    protected override void Awake()
    {
        m_Curve = SceneObject.GetComponent<IMissileCurve>();
        m_OnLaunch = OnLaunch;
        m_OnFlying = OnFlying;
        m_OnReached = OnReached;
        m_OnDestroy = OnDestroyed;
    }

    public override void Subscribe(IObj o)
    {
        if (m_Missile != null || o is not Missile m)
            return;
        m_Missile = m;
        m.Launch += m_OnLaunch;
        m.Flying += m_OnFlying;
        m.Reached += m_OnReached;
        m.Destrut += m_OnDestroy;
        m.view = this;
        m_ReachedCount = 0;
    }

    public override void Unsubscribe()
    {
        var m = m_Missile;
        if (m == null || m.view == null)
            return;
        RemoveHandlers(m);
        if (ReferenceEquals(m.view, this))
            m.view = null;
    }

    private void RemoveHandlers(Missile m)
    {
        m.Launch -= m_OnLaunch;
        m.Flying -= m_OnFlying;
        m.Reached -= m_OnReached;
        m.Destrut -= m_OnDestroy;
    }

    // A bullet effect taken back in flight must leave its missile, or the old missile would steer its next use.
    public override void Recycle()
    {
        Unsubscribe();
        // A missile that has already let go of its view still holds the handlers: take them off all the same.
        if (m_Missile is { } m)
            RemoveHandlers(m);
        m_Missile = null;
        m_Target = null;
        m_ReachedCount = 0;
    }

    private void OnLaunch(Missile m, float t)
    {
        var launcher = m.launchUnit?.view as IFxHolder;
        Transform? start = null;
        if (launcher != null)
            start = m_ReachedCount == 0 ? FxTool.GetFxAnchor(null, launcher, SceneObject).anchor : FxBoneType.GetBone(launcher, m_ToPoint);
        if (!start)
            start = cachedTransform;
        srcPos = start!.Position;
        var target = m.targetPoint;
        m_Pos = target != null ? StageView.Local2World(target.coord) : srcPos;
        if (m_ToPoint != FXPoint.Foot)
            m_Pos = new Vector3(m_Pos.X, srcPos.Y, m_Pos.Z);
        m_Target = target?.view is IFxHolder holder ? FxBoneType.GetBone(holder, m_ToPoint) : null;
        if (!m_Target)
            m_Target = null;
        cachedTransform.Position = srcPos;
        var dir = dstPos - srcPos;
        if (dir != Vector3.Zero)
            cachedTransform.Forward = dir.Normalized;
        OnFlying(m, t);
    }

    private void OnFlying(Missile m, float t)
    {
        var previous = cachedTransform.Position;
        var destination = dstPos;
        var height = m_KeepHeight ? srcPos.Y : destination.Y;
        // The missile's last step comes one frame after it reached its point (t above 1): the flight ends there.
        t = System.Math.Clamp(t, 0f, 1f);
        var position = m_Curve != null && EngineObject.IsAlive(m_Curve)
            ? m_Curve.Evaluate(t)
            : Vector3.Lerp(srcPos, new Vector3(destination.X, height, destination.Z), t);
        cachedTransform.Position = position;
        var moved = position - previous;
        if (moved != Vector3.Zero)
            cachedTransform.Forward = moved.Normalized;
    }

    private void OnReached(Missile m, float t) => m_ReachedCount++;

    private void OnDestroyed(Missile m, float t)
    {
        if (m_Missile == null)
            return;
        Unsubscribe();
        m_Missile = null;
        var ctrl = SceneObject.GetComponent<FxInst>();
        if (ctrl)
            ctrl!.Stop(false);
        else
            FxTool.DestroyPooled(SceneObject, 0f);
    }
}
