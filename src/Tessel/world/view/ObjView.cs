using OstraEngine;
using World.Control;

namespace World.View;

/// <summary>
/// The base of every view of a stage object: the component on a pooled scene object that follows one logic object,
/// is driven through <see cref="IObjView"/>, and takes one empty hook per stage event for the views to override.
/// </summary>
public abstract class ObjView : MonoBehavior, IObjView, IPoolable
{
    private const string ALWAYS_VIEW = "AlwaysView";

    protected Transform? m_Pivot;
    protected bool m_UpdateDebug;

    /// <summary>The "HUD" child at which the name plate hangs; null until the entity view finds it.</summary>
    public Transform? pivot => m_Pivot;

    public bool updateDebug => m_UpdateDebug;

    /// <summary>True once the engine object is gone; holders test this before any other call.</summary>
    public bool IsNull() => !EngineObject.IsAlive(this);

    public virtual bool alwaysView => SceneObject.CompareTag(ALWAYS_VIEW);

    public virtual bool IsLoaded() => true;

    public virtual bool IsVisible() => !IsNull();

    public abstract IObj? obj { get; }

    public abstract void Subscribe(IObj o);

    public abstract void Unsubscribe();

    /// <summary>The model is loaded and its driver is handed over; the record is the unit's current action, or null.</summary>
    public virtual void SetAction(ObjAnim ctrl, NWObjAction? nwAction)
    {
    }

    protected override void Start() => OnStart();

    /// <summary>Runs once when the view object is first enabled, and again each time the pool hands it out.</summary>
    protected virtual void OnStart()
    {
    }

    public virtual void Recycle()
    {
    }

    public virtual void UnloadView()
    {
    }

    public virtual void Destruct(float delay) => Destroy(SceneObject, delay);

    public virtual void ShowDebug(bool value) => m_UpdateDebug = value;

    public void OnRestart()
    {
        Enabled = true;
        OnStart();
    }

    public void OnRecycle()
    {
        Enabled = false;
        Recycle();
    }

    public virtual void OnHealthChanged(VarChange Inf)
    {
    }

    public virtual void OnDuraChanged(DuraChange Inf)
    {
    }

    public virtual void OnFSMTransition(IEventParam? param)
    {
    }

    public virtual void OnSwapWeapon(IEventParam? param)
    {
    }

    public virtual void OnObjTurning(IEventParam? param)
    {
    }

    public virtual void OnTargetUpdate(IObj? target)
    {
    }

    public virtual void OnObjMoving(IEventParam? param)
    {
    }

    public virtual void OnActionReady(IEventParam? param)
    {
    }

    public virtual void OnActionStart(IEventParam? param)
    {
    }

    public virtual void OnActionSuccess(IEventParam? param)
    {
    }

    public virtual void OnActionFinish(IEventParam? param)
    {
    }

    public virtual void OnActionBreak(IEventParam? param)
    {
    }

    public virtual void OnActionStop(IEventParam? param)
    {
    }

    public virtual void OnHitTarget(IEventParam? param)
    {
    }

    public virtual void OnBeingHit(IEventParam? param)
    {
    }

    public virtual void OnEffecting(IEventParam? param)
    {
    }

    public virtual void OnFireMissile(IEventParam? param)
    {
    }

    public virtual void OnAttrChanged(IEventParam? param)
    {
    }

    public virtual void OnObjDead()
    {
    }

    public virtual void OnObjLeave()
    {
    }

    public virtual void OnShiftRateChange(float value)
    {
    }

    public virtual void OnCampChange(int value)
    {
    }

    public virtual void OnStatusChange(int value)
    {
    }

    public virtual void OnGridChange(Vector last)
    {
    }

    public virtual void OnSpaceGridChanged(IGrid? grid)
    {
    }

    public virtual void AsChildOfView(IObjView? view)
    {
    }

    public virtual void AsParentOfView(IObjView? view)
    {
    }
}
