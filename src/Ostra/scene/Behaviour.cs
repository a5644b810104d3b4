using System.Collections;

namespace OstraEngine;

/// <summary>
/// A component that can be enabled and has the life-cycle hooks. The engine calls <see cref="Update"/>,
/// <see cref="FixedUpdate"/> and <see cref="LateUpdate"/> only for types that override them.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool enabled = true;

    protected Behaviour() => Hooks = BehaviourHooks.Of(GetType());

    /// <summary>Turning it off or on calls <see cref="OnDisable"/> or <see cref="OnEnable"/> at once, when the object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (HasOwner)
                Transform.MarkShapeChanged();
            if (!IsAwake || IsDestroyed || !SceneObject.ActiveInHierarchy)
                return;
            if (value)
                EnableNow();
            else
                DisableNow();
        }
    }

    /// <summary>Enabled, woken and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsEnabledNow;

    internal BehaviourHooks.Kind Hooks { get; }

    /// <summary>Whether OnEnable ran without a matching OnDisable yet.</summary>
    internal bool IsEnabledNow { get; private set; }

    internal bool HasStarted { get; private set; }

    // Positions in the engine's update lists, -1 when not listed.
    internal int UpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    // The dispatch of each list that last called this behaviour (see UpdateLists).
    internal int UpdatePass;
    internal int FixedUpdatePass;
    internal int LateUpdatePass;

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void FixedUpdate() { }

    protected virtual void LateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    protected virtual void OnApplicationPause(bool paused) { }

    protected virtual void OnApplicationFocus(bool focused) { }

    protected virtual void OnApplicationQuit() { }

    internal void RunUpdate() => Update();

    internal void RunFixedUpdate() => FixedUpdate();

    internal void RunLateUpdate() => LateUpdate();

    internal override void OnEngineAwake()
    {
        try
        {
            Awake();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    internal override void OnEngineActivate()
    {
        if (enabled)
            EnableNow();
    }

    internal override void OnEngineDeactivate()
    {
        DisableNow();
        StopAllRoutines();
    }

    internal override void OnEngineDestroy()
    {
        try
        {
            OnDestroy();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    internal void RunStart()
    {
        if (HasStarted || !IsEnabledNow || IsDestroyed)
            return;
        HasStarted = true;
        try
        {
            Start();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
        if (IsEnabledNow && !IsDestroyed)
            Lifecycle.Updates.Add(this);
    }

    internal void RaiseApplicationPause(bool paused)
    {
        try
        {
            OnApplicationPause(paused);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    internal void RaiseApplicationFocus(bool focused)
    {
        try
        {
            OnApplicationFocus(focused);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    internal void RaiseApplicationQuit()
    {
        try
        {
            OnApplicationQuit();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    // Listed before the hook runs, so that a hook which disables its own behaviour unlists it again.
    private void EnableNow()
    {
        if (IsEnabledNow)
            return;
        IsEnabledNow = true;
        Transform.MarkShapeChanged();
        if (HasStarted)
            Lifecycle.Updates.Add(this);
        else
            Lifecycle.QueueStart(this);
        try
        {
            OnEnable();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    private void DisableNow()
    {
        if (!IsEnabledNow)
            return;
        IsEnabledNow = false;
        Transform.MarkShapeChanged();
        Lifecycle.Updates.Remove(this);
        try
        {
            OnDisable();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }
}
