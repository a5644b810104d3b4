using OstraEngine;
using Tessel;
using World;

namespace FX;

/// <summary>Base of the components that an effect template lists.</summary>
public abstract class FxObj : MonoBehavior
{
    /// <summary>The effect this entry stands for.</summary>
    public abstract IFxCtrl? fxCtrl { get; }

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "[FX:{0}]", Name);
}

/// <summary>
/// One shown effect: a pooled scene object with a clock of its own, on a holder, caused by a caster. Every enabled
/// instance is in one static list, through which effects are found, stopped, paused and resumed by holder.
/// </summary>
public abstract class FxInst : FxObj, IFxCtrl, IPoolable
{
    private const string SFX_BUS = "bus:/SFX";

    /// <summary>The effect system's game-pause flag.</summary>
    public static bool s_Paused;

    /// <summary>Every enabled instance, in the order they were enabled.</summary>
    public static readonly List<FxInst> _ActiveFxes = [];

    static FxInst() => StaticState.Register(typeof(FxInst), static () =>
    {
        _ActiveFxes.Clear();
        s_Paused = false;
    });

    public string? fxName;

    string? IFxCtrl.fxName { get => fxName; set => fxName = value; }

    /// <summary>The instance's own clock, in seconds.</summary>
    public float time;

    [NonSerialized]
    protected IObj? m_Caster;

    [NonSerialized]
    protected IObj? m_Holder;

    public bool m_Multiple = true;
    public int m_Level;

    /// <summary>The clock runs on unscaled time while the game is not paused.</summary>
    public bool ignoreTimeScale;

    /// <summary>The clock runs on unscaled time always, also through a game pause.</summary>
    public bool ignoreGamePause;

    [NonSerialized]
    public SceneObject? m_Prefab;

    public virtual IObj? caster { get => m_Caster; set => m_Caster = value; }

    public virtual IObj? holder { get => m_Holder; set => m_Holder = value; }

    public virtual int level => m_Level;

    /// <summary>Stays active while it waits in the pool, so that taking it again activates no object tree.</summary>
    public virtual bool IsPooled { get => true; set { } }

    /// <summary>Fades out when stopped without haste.</summary>
    public virtual bool IsFading => true;

    /// <summary>Stays attached to its anchor bone.</summary>
    public abstract bool IsFollow { get; }

    /// <summary>Seconds after which the effect ends by itself; 0 for an effect that never ends by time.</summary>
    public abstract float autoDespwan { get; }

    public bool multiple => m_Multiple;

    /// <summary>The template of the instance; a template answers with itself.</summary>
    public SceneObject prefab => m_Prefab ? m_Prefab! : SceneObject;

    public virtual SceneObject go => SceneObject;

    public virtual Vector3 position { get => cachedTransform.Position; set => cachedTransform.Position = value; }

    public bool IsNull() => IsDestroyed;

    public sealed override IFxCtrl? fxCtrl => this;

    public bool IsUpdate() => ignoreGamePause || (ignoreTimeScale && !s_Paused);

    /// <summary>This frame's advance of the clock, by the clock rule.</summary>
    public float deltaTime => IsUpdate() ? Time.UnscaledDeltaTime : Time.DeltaTime;

    public static void Init() => s_Paused = false;

    /// <summary>Forgets every active effect; the battle scene does so when it goes.</summary>
    public static void Release() => _ActiveFxes.Clear();

    public static void PauseAll()
    {
        FMODMgr.SetBusPause(SFX_BUS, true);
        for (var i = 0; i < _ActiveFxes.Count; i++)
            _ActiveFxes[i].OnPauseGame();
        s_Paused = true;
    }

    public static void ResumeAll()
    {
        FMODMgr.SetBusPause(SFX_BUS, false);
        for (var i = 0; i < _ActiveFxes.Count; i++)
            _ActiveFxes[i].OnResumeGame();
        s_Paused = false;
    }

    /// <summary>
    /// The active effects of a holder (all of them for none), the most recently enabled first, in a pooled list that
    /// the caller hands back. Holders match by id; destroyed instances are dropped on the way.
    /// </summary>
    public static List<IFxCtrl> FindFxesOn(IObj? holder)
    {
        var list = FxTool.GetPool();
        for (var i = _ActiveFxes.Count - 1; i >= 0; i--)
        {
            var fx = _ActiveFxes[i];
            if (!fx)
            {
                _ActiveFxes.RemoveAt(i);
                continue;
            }
            if (holder == null || (fx.holder != null && fx.holder.id == holder.id))
                list.Add(fx);
        }
        return list;
    }

    /// <summary>Whether the holder shows an effect made from the same template.</summary>
    public static bool HasFx(IObj? holder, IFxCtrl? fxCtrl)
    {
        if (holder == null || fxCtrl == null || fxCtrl.IsNull())
            return false;
        var list = FindFxesOn(holder);
        var found = false;
        for (var i = 0; i < list.Count && !found; i++)
            found = list[i].prefab == fxCtrl!.prefab;
        FxTool.ReleasePool(list);
        return found;
    }

    /// <summary>Whether the holder (anyone, for none) shows a looping effect of that name.</summary>
    public static bool HasLoopFx(IObj? holder, string? fxName)
    {
        var list = FindFxesOn(holder);
        var found = false;
        for (var i = 0; i < list.Count && !found; i++)
            found = list[i].autoDespwan == 0f && string.Equals(list[i].fxName, fxName, StringComparison.Ordinal);
        FxTool.ReleasePool(list);
        return found;
    }

    public static void StopAll()
    {
        if (_ActiveFxes.Count > 0)
            Stop(null, true);
    }

    public static void Stop(IObj? holder, bool instantly) => StopMatching(holder, null, false, instantly);

    /// <summary>Stops the holder's active effects of that name (everyone's, for no holder).</summary>
    public static void Stop(IObj? holder, string? fxName, bool instantly) => StopMatching(holder, fxName, true, instantly);

    // Walks a copy: a stop may take the effect out of the active list at once.
    private static void StopMatching(IObj? holder, string? fxName, bool byName, bool instantly)
    {
        var list = FindFxesOn(holder);
        for (var i = 0; i < list.Count; i++)
        {
            var fx = list[i];
            if (!fx.IsNull() && (!byName || string.Equals(fx.fxName, fxName, StringComparison.Ordinal)))
                fx.Stop(instantly);
        }
        FxTool.ReleasePool(list);
    }

    /// <summary>Shows or hides the following effects of the very same holder object.</summary>
    public static void SetVisible(IObj? holder, bool visible)
    {
        for (var i = 0; i < _ActiveFxes.Count; i++)
        {
            var fx = _ActiveFxes[i];
            if (fx && fx.IsFollow && ReferenceEquals(fx.holder, holder))
                fx.SetVisible(visible);
        }
    }

    protected override void Update()
    {
        var curr = time;
        time += deltaTime;
        ChkAutoDespwan(curr);
    }

    /// <summary>
    /// Ends the effect in the frame whose advance crosses its auto-despawn time; a looping effect (time 0) ends at once
    /// when its holder is gone or dead. <paramref name="curr"/> is the clock before this frame's advance.
    /// </summary>
    public bool ChkAutoDespwan(float curr)
    {
        var a = autoDespwan;
        if (curr < a && time >= a)
        {
            Stop(false);
            return true;
        }
        if (a == 0f && holder != null && (holder.IsNull() || !holder.IsAlive(false)))
        {
            Stop(true);
            return true;
        }
        return false;
    }

    protected override void OnEnable() => _ActiveFxes.Add(this);

    protected override void OnDisable() => _ActiveFxes.Remove(this);

    protected override void OnDestroy()
    {
    }

    /// <summary>The instance doubles as a one-entry template configuration.</summary>
    public virtual IFxCtrl? Get(int i, object? holder) => i == 0 ? this : null;

    public virtual void Reset()
    {
    }

    public virtual void OnPauseGame()
    {
    }

    public virtual void OnResumeGame()
    {
    }

    public virtual void SetVisible(bool visible)
    {
    }

    /// <summary>Ends the effect; the delay in seconds before the instance returns to its pool.</summary>
    public virtual float Stop(bool instantly)
    {
        ObjectPoolManager.DestroyPooledScenely(SceneObject, 0f);
        return 0f;
    }

    /// <summary>
    /// Takes an instance of the template from the scene pool, names it and remembers the template; the spawner places it.
    /// The parent is not used: instances start free and the spawner attaches them.
    /// </summary>
    public IFxCtrl Instantiate(SceneObject? parent, string fullName)
    {
        var go = FxTool.AddChildPooled(null, prefab, -1)!;
        go.SetActive(true);
        go.Name = fullName;
        var inst = go.GetComponent<FxInst>()!;
        inst.m_Prefab = prefab;
        return inst;
    }

    void IViewable.ShowView(float fadeTime) => SetVisible(true);

    void IViewable.HideView(float fadeTime) => SetVisible(false);

    /// <summary>Tells the components on the instance's own root object that it has been placed.</summary>
    public virtual void OnInitDone()
    {
        var events = ListPool<IFxEvent>.Get();
        SceneObject.GetComponents(events);
        for (var i = 0; i < events.Count; i++)
            events[i].OnFxInit();
        ListPool<IFxEvent>.Release(events);
    }

    /// <summary>
    /// The pool takes the object back: its timed parts give back what they changed outside the effect, and the
    /// instance forgets its clock, holder and caster.
    /// </summary>
    public virtual void OnRecycle()
    {
        RecycleParts();
        time = 0f;
        holder = null;
        caster = null;
        SetVisible(true);
    }

    /// <summary>Runs the recycle step of every timed part of the effect.</summary>
    protected virtual void RecycleParts()
    {
        var parts = ListPool<FxTiming>.Get();
        GoTools.GetComponentsInChildren(SceneObject, parts, true);
        for (var i = 0; i < parts.Count; i++)
            parts[i].OnRecycle();
        ListPool<FxTiming>.Release(parts);
    }

    void IPoolable.OnRestart()
    {
        if (!IsPooled)
            SceneObject.SetActive(true);
        Enabled = true;
        RunStartStep();
    }

    void IPoolable.OnRecycle()
    {
        OnRecycle();
        Enabled = false;
        cachedTransform.SetParent(FxTool.FxRoot, true);
        if (!IsPooled)
            SceneObject.SetActive(false);
    }

    /// <summary>The start step, run before the first frame and again when the pool reuses the instance.</summary>
    protected virtual void RunStartStep()
    {
    }

    protected override void Start() => RunStartStep();

    public override string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "[FX:{0}; Caster={1}; Holder={2}]", Name, caster, holder);
}

/// <summary>Told, on the components of an effect's root object, once the effect has been placed.</summary>
public interface IFxEvent
{
    void OnFxInit();
}
