using OstraEngine;
using Tessel;
using Tessel.UGUI;
using World;

namespace FX;

/// <summary>
/// The controller on the root of an effect template: gathers the parts of the effect tree once, switches them together,
/// restarts them on reuse, runs the effect's clock, steps effects that ignore the time scale by hand while the game time
/// stands, moves sub-effects onto the holder's bones, and ends the effect at once or by letting its particles run out.
/// </summary>
public partial class FxCtrl : FxInst, IFxCfg
{
    /// <summary>The effect quality level: templates and detail nodes above it are not shown.</summary>
    public static int GLevel = int.MaxValue;

    static FxCtrl() => StaticState.Register(typeof(FxCtrl), static () => GLevel = int.MaxValue);

    [NonSerialized]
    public List<Renderer> meshes = [];

    [NonSerialized]
    public List<ParticleSystem> particles = [];

    [NonSerialized]
    public List<ClipPlayer> animations = [];

    [NonSerialized]
    public List<Animator> animators = [];

    [NonSerialized]
    public List<Fading> m_Fadings = [];

    [NonSerialized]
    public List<TrailRenderer> ostraTrails = [];

    [NonSerialized]
    public List<FxTiming> timings = [];

    public bool m_Follow = true;
    public bool m_Fading = true;
    public bool m_Pooled = true;
    public float m_AutoDespwan;

    /// <summary>Parts of the effect that sit on the holder's bones while the effect is shown.</summary>
    public Transform?[] m_SubFxes = [];

    [NonSerialized]
    protected Action? m_Action;

    [NonSerialized]
    protected Action? Updating;

    public IReadOnlyList<Renderer> Meshes => meshes;

    public IReadOnlyList<ParticleSystem> Particles => particles;

    public IReadOnlyList<TrailRenderer> OstraTrails => ostraTrails;

    public IReadOnlyList<ClipPlayer> Animations => animations;

    public IReadOnlyList<Animator> Animators => animators;

    public IReadOnlyList<FxTiming> Timings => timings;

    public override bool IsFollow => m_Follow;

    public override bool IsFading => m_Fading;

    public override bool IsPooled { get => m_Pooled; set => m_Pooled = value; }

    public override float autoDespwan => m_AutoDespwan;

    public override IObj? holder
    {
        get => m_Holder;
        set
        {
            m_Holder = value;
            if (value != null && m_SubFxes.Length > 0)
                AttachSubFxes(value.view as IFxHolder);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        Updating = RunUpdating;
        CachedObjects();
        Fade();
    }

    /// <summary>Every part of the tree, inactive ones included, in depth-first order; done once per instance.</summary>
    protected void CachedObjects()
    {
        var root = SceneObject;
        GoTools.GetComponentsInChildren(root, meshes, true);
        GoTools.GetComponentsInChildren(root, particles, true);
        GoTools.GetComponentsInChildren(root, animations, true);
        GoTools.GetComponentsInChildren(root, animators, true);
        GoTools.GetComponentsInChildren(root, m_Fadings, true);
        GoTools.GetComponentsInChildren(root, ostraTrails, true);
        GoTools.GetComponentsInChildren(root, timings, true);
    }

    protected override void RunStartStep()
    {
        base.RunStartStep();
        SetEnable(true);
        if (SceneObject.Layer == LAYERS.iInvisible)
            SetVisible(false);
        UpdateIgnoreTimeScale();
        Reset();
    }

    /// <summary>Switches every part on or off; a paused particle system resumes where it stood, a stopped one stays stopped.</summary>
    public void SetEnable(bool enable)
    {
        for (var i = 0; i < animations.Count; i++)
            if (animations[i])
                animations[i].Enabled = enable;
        for (var i = 0; i < m_Fadings.Count; i++)
            if (m_Fadings[i])
                m_Fadings[i].Enabled = enable;
        for (var i = 0; i < animators.Count; i++)
            if (animators[i])
                animators[i].Enabled = enable;
        for (var i = 0; i < particles.Count; i++)
        {
            var system = particles[i];
            if (!system)
                continue;
            if (!enable)
                system.Pause(false);
            else if (system.IsPaused)
                system.Play(false);
        }
        for (var i = 0; i < meshes.Count; i++)
            if (meshes[i])
                meshes[i].Enabled = enable;
        for (var i = 0; i < ostraTrails.Count; i++)
            if (ostraTrails[i])
                ostraTrails[i].Enabled = enable;
        for (var i = 0; i < timings.Count; i++)
            if (timings[i])
                timings[i].Enabled = enable;
    }

    /// <summary>Animators run on unscaled time when the effect's clock does; one without a controller is removed.</summary>
    public void UpdateIgnoreTimeScale()
    {
        var unscaled = IsUpdate();
        for (var i = animators.Count - 1; i >= 0; i--)
        {
            var animator = animators[i];
            if (!animator)
                continue;
            if (animator.HasController)
            {
                animator.UpdateMode = unscaled ? AnimatorUpdateMode.UnscaledTime : AnimatorUpdateMode.Normal;
                continue;
            }
            LogMgr.E("多余的动作控制器（缺少状态机）:{0}", TransTools.GetHierarchy(animator, null));
            Destroy(animator);
            animators.RemoveAt(i);
        }
    }

    /// <summary>Restarts the effect from its beginning.</summary>
    public override void Reset()
    {
        time = 0f;
        m_Action = Updating;
        for (var i = 0; i < particles.Count; i++)
        {
            var system = particles[i];
            if (!system)
                continue;
            system.Clear(false);
            system.Play(false);
            system.Time = 0f;
        }
        for (var i = 0; i < animations.Count; i++)
            if (animations[i])
                animations[i].Play();
        for (var i = 0; i < animators.Count; i++)
            if (animators[i])
                animators[i].Rebind();
        for (var i = 0; i < ostraTrails.Count; i++)
            if (ostraTrails[i])
                ostraTrails[i].Clear();
        for (var i = 0; i < timings.Count; i++)
            if (timings[i])
                timings[i].Reset();
    }

    protected override void Update() => m_Action?.Invoke();

    private void RunUpdating()
    {
        if (s_Paused && !ignoreGamePause)
            return;
        var d = deltaTime;
        if (d == 0f)
            return;
        var curr = time;
        time += d;
        if (ignoreTimeScale)
        {
            if (GTime.IsPaused())
                StepByHand(d);
            else
                ResumePausedParticles();
        }
        ChkAutoDespwan(curr);
    }

    // The engine's animation phase stands still at time scale 0, so particles and clips are moved on here.
    private void StepByHand(float d)
    {
        for (var i = 0; i < particles.Count; i++)
            if (particles[i])
                particles[i].Simulate(d, false, false);
        for (var i = 0; i < animations.Count; i++)
        {
            var player = animations[i];
            if (!player || !player.Enabled)
                continue;
            var states = player.States;
            for (var s = 0; s < states.Count; s++)
                if (states[s].Enabled)
                    states[s].Time += d;
            player.Sample();
        }
    }

    private void ResumePausedParticles()
    {
        for (var i = 0; i < particles.Count; i++)
            if (particles[i] && particles[i].IsPaused)
                particles[i].Play(false);
    }

    /// <summary>Switches every renderer off.</summary>
    public void Hide()
    {
        for (var i = 0; i < meshes.Count; i++)
            if (meshes[i])
                meshes[i].Enabled = false;
    }

    /// <summary>Moves the root and the objects that carry parts to the effect layer, or to the layer that is never drawn.</summary>
    public override void SetVisible(bool visible)
    {
        var layer = visible ? LAYERS.iFX : LAYERS.iInvisible;
        // A game that names no such layer keeps its effects where they are.
        if (layer < 0)
            return;
        SceneObject.Layer = layer;
        for (var i = 0; i < particles.Count; i++)
            if (particles[i])
                particles[i].SceneObject.Layer = layer;
        for (var i = 0; i < ostraTrails.Count; i++)
            if (ostraTrails[i])
                ostraTrails[i].SceneObject.Layer = layer;
        for (var i = 0; i < meshes.Count; i++)
            if (meshes[i])
                meshes[i].SceneObject.Layer = layer;
    }

    /// <summary>
    /// Stops emitting and hides the renderers; the seconds until the live particles have run out, which is the longest
    /// duration among the looping systems (0 when the effect does not fade).
    /// </summary>
    public float Fade()
    {
        var delay = 0f;
        if (IsFading)
        {
            for (var i = 0; i < particles.Count; i++)
            {
                var system = particles[i];
                if (!system)
                    continue;
                if (system.Main.Looping && system.Main.Duration > delay)
                    delay = system.Main.Duration;
                system.Stop(false);
            }
            for (var i = 0; i < ostraTrails.Count; i++)
                if (ostraTrails[i])
                    ostraTrails[i].Enabled = false;
            for (var i = 0; i < timings.Count; i++)
                if (timings[i])
                    timings[i].Enabled = false;
        }
        Hide();
        return delay;
    }

    public override float Stop(bool instantly)
    {
        if (!this)
            return 0f;
        float delay;
        if (instantly)
        {
            Hide();
            delay = 0f;
        }
        else
        {
            delay = Fade();
        }
        ObjectPoolManager.DestroyPooledScenely(SceneObject, delay);
        return delay;
    }

    private void AttachSubFxes(IFxHolder? view)
    {
        for (var i = 0; i < m_SubFxes.Length; i++)
        {
            var sub = m_SubFxes[i];
            if (!sub)
                continue;
            var anchor = FxTool.GetFxAnchor(view, view, sub!.SceneObject);
            if (anchor.anchor)
                GoTools.Attach(sub.SceneObject, anchor.anchor, false);
        }
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        SetEnable(false);
        if (!this)
            return;
        var own = cachedTransform;
        for (var i = 0; i < m_SubFxes.Length; i++)
        {
            var sub = m_SubFxes[i];
            if (!sub)
            {
                LogMgr.W("{0}的子特效丢失。", Name);
                continue;
            }
            var position = sub!.LocalPosition;
            var rotation = sub.LocalRotation;
            var scale = sub.LocalScale;
            sub.SetParent(own, false);
            sub.LocalPosition = position;
            sub.LocalRotation = rotation;
            sub.LocalScale = scale;
        }
    }

    protected override void RecycleParts()
    {
        for (var i = 0; i < timings.Count; i++)
            if (timings[i])
                timings[i].OnRecycle();
    }

    protected override void OnDisable()
    {
        for (var i = 0; i < ostraTrails.Count; i++)
            if (ostraTrails[i])
                ostraTrails[i].Clear();
        base.OnDisable();
    }

    public override void OnPauseGame()
    {
        if (!ignoreGamePause)
            SetEnable(false);
    }

    public override void OnResumeGame()
    {
        if (!ignoreGamePause)
            SetEnable(true);
    }

    /// <summary>
    /// Shows the chain of first children by quality level: the node reached in step c needs level c; the first node
    /// above <see cref="GLevel"/> is deactivated and the walk ends there.
    /// </summary>
    public void TrimFxLevel()
    {
        var node = Transform;
        var c = 0;
        while (node.ChildCount > 0)
        {
            node = node.GetChild(0);
            c++;
            if (GLevel < c)
            {
                node.SceneObject.SetActive(false);
                return;
            }
            node.SceneObject.SetActive(true);
        }
    }

    /// <summary>Destroys the objects of every controller on the object and below it, inactive ones included.</summary>
    public static void DestroyFxesOn(SceneObject? go)
    {
        if (!go)
            return;
        var ctrls = ListPool<FxCtrl>.Get();
        GoTools.GetComponentsInChildren(go!, ctrls, true);
        for (var i = 0; i < ctrls.Count; i++)
            if (ctrls[i])
                Destroy(ctrls[i].SceneObject);
        ListPool<FxCtrl>.Release(ctrls);
    }
}
