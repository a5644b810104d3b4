using OstraEngine;
using Tessel;

namespace FX;

/// <summary>
/// The controller of an effect shown inside the UI: not pooled and not bound to stage objects. It restarts the parts
/// of its tree when it starts, can keep them moving while the game's time scale is 0, hides them on the invisible
/// layer, and destroys its object when its clock reaches its end or its window is recycled.
/// </summary>
public class FxUICtrl : MonoBehavior, IViewable
{
    public bool ignoreTimeScale;

    /// <summary>Seconds until the object is destroyed; 0 means never.</summary>
    public float autoDespwan;
    public bool m_AutoRecycle;

    [NonSerialized]
    public float time;

    [NonSerialized]
    public List<MeshRenderer> meshes = new();

    [NonSerialized]
    public List<ParticleSystem> particles = new();

    [NonSerialized]
    public List<ClipPlayer> animations = new();

    [NonSerialized]
    public List<Animator> animators = new();

    [NonSerialized]
    public List<TrailRenderer> ostraTrails = new();

    [NonSerialized]
    public List<FxTiming> timings = new();

    public List<ParticleSystem> allParticles => particles;

    protected override void Awake()
    {
        GoTools.GetComponentsInChildren(SceneObject, meshes, true);
        GoTools.GetComponentsInChildren(SceneObject, particles, true);
        GoTools.GetComponentsInChildren(SceneObject, animations, true);
        GoTools.GetComponentsInChildren(SceneObject, animators, true);
        GoTools.GetComponentsInChildren(SceneObject, ostraTrails, true);
        GoTools.GetComponentsInChildren(SceneObject, timings, true);
    }

    protected override void Start()
    {
        UpdateIgnoreTimeScale();
        Reset();
    }

    /// <summary>Puts the animators on the clock the effect runs on; one without a controller is reported and removed.</summary>
    public void UpdateIgnoreTimeScale()
    {
        for (var i = animators.Count - 1; i >= 0; i--)
        {
            var animator = animators[i];
            if (!animator)
            {
                animators.RemoveAt(i);
                continue;
            }
            if (animator.HasController)
            {
                animator.UpdateMode = ignoreTimeScale ? AnimatorUpdateMode.UnscaledTime : AnimatorUpdateMode.Normal;
                continue;
            }
            LogMgr.E("多余的动作控制器（缺少状态机）:{0}/{1}", SceneObject.Name, TransTools.GetHierarchy(animator, cachedTransform));
            animators.RemoveAt(i);
            Destroy(animator);
        }
    }

    /// <summary>Restarts the effect: clock, particles, trails, meshes and timed components.</summary>
    public void Reset()
    {
        time = 0f;
        foreach (var system in particles)
        {
            if (!system)
                continue;
            system.Clear(false);
            system.Play(false);
            system.Time = 0f;
        }
        foreach (var trail in ostraTrails)
        {
            if (trail)
                trail.Enabled = true;
        }
        foreach (var mesh in meshes)
        {
            if (mesh)
                mesh.Enabled = true;
        }
        foreach (var timing in timings)
        {
            if (!timing)
                continue;
            timing.Enabled = true;
            timing.Reset();
        }
    }

    protected override void Update()
    {
        var prev = time;
        if (ignoreTimeScale)
        {
            var d = Time.UnscaledDeltaTime;
            time += d;
            if (Time.TimeScale != 0f)
                PlayPausedParticles();
            else
                StepByHand(d);
        }
        else
        {
            time = prev + Time.DeltaTime;
        }
        if (prev < autoDespwan && autoDespwan <= time)
            Destroy(SceneObject);
    }

    private void PlayPausedParticles()
    {
        foreach (var system in particles)
        {
            if (system && system.IsPaused)
                system.Play(false);
        }
    }

    // While the game's time stands still, the parts that run on unscaled time are moved on by hand. The list holds
    // every system of the tree, children included, so each is moved on alone.
    private void StepByHand(float d)
    {
        foreach (var system in particles)
        {
            if (system)
                system.Simulate(d, false, false);
        }
        foreach (var animation in animations)
        {
            if (!animation || !animation.IsActiveAndEnabled)
                continue;
            var states = animation.States;
            for (var i = 0; i < states.Count; i++)
            {
                if (states[i].Enabled)
                    states[i].Time += d;
            }
            animation.Sample();
        }
    }

    public void SetVisible(bool visible)
    {
        var layer = visible ? LAYERS.iUI : LAYERS.iInvisible;
        foreach (var system in particles)
        {
            if (system)
                system.SceneObject.Layer = layer;
        }
        foreach (var trail in ostraTrails)
        {
            if (trail)
                trail.SceneObject.Layer = layer;
        }
        foreach (var mesh in meshes)
        {
            if (mesh)
                mesh.SceneObject.Layer = layer;
        }
    }

    void IViewable.ShowView(float fadeTime) => SetVisible(true);

    void IViewable.HideView(float fadeTime) => SetVisible(false);

    /// <summary>The UI that shows the effect changed its alpha: to 0 hides the effect, to 1 shows it.</summary>
    public void OnAlphaChanging(float from, float to)
    {
        if (from != 0f && to == 0f)
            SetVisible(false);
        else if (from != 1f && to == 1f)
            SetVisible(true);
    }

    /// <summary>Tells the UI effects on the object and below it that the UI showing them fades its alpha.</summary>
    public static void TellAlphaChange(SceneObject ui, float from, float to)
    {
        var effects = ListPool<FxUICtrl>.Get();
        GoTools.GetComponentsInChildren(ui, effects, true);
        foreach (var effect in effects)
            effect.OnAlphaChanging(from, to);
        ListPool<FxUICtrl>.Release(effects);
    }

    /// <summary>The window that shows the effect is recycled.</summary>
    public void OnUIRecycle(LuaComponent lc)
    {
        if (m_AutoRecycle)
            Destroy(SceneObject);
    }

    protected override void OnDisable()
    {
        foreach (var trail in ostraTrails)
        {
            if (trail)
                trail.Clear();
        }
    }
}
