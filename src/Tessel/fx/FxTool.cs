using OstraEngine;
using Tessel;
using World;
using Timer = World.Timer;

namespace FX;

public delegate SceneObject? DelegatePooledAddChild(SceneObject? parent, SceneObject? template, int siblingIndex);

public delegate SceneObject DelegateAddChild(SceneObject? parent, SceneObject? template);

public delegate void DelegateDestroyPooled(SceneObject? go, float delay);

/// <summary>
/// The effect requests of the battle: turns an effect name into a template of a loaded bundle, spawns one pooled
/// instance per entry of its configuration on the anchors of the holder's view, plays the request's sound on a bone
/// of the caster, and ties the spawned set to the frame timer of the cast or effect. A request whose template's bundle
/// is not open yet waits in the scheduler; nothing here blocks.
/// </summary>
public static partial class FxTool
{
    private const string FX_PREFIX = "FX/";
    private const string SFX_3P = "_3P";
    private const string TAG_PLAYER = "Player";
    private const string PARAM_AUTO_FIRE = "autoFire";
    private const string PARAM_IN_DOOR = "inDoor";

    /// <summary>The effects' environment while a battle runs; set by the battle scene.</summary>
    public static IFxEnv? ENV;

    /// <summary>The scene transform under which free-standing and recycled effects and reusable sound emitters live.</summary>
    public static Transform? FxRoot;

    public static DelegatePooledAddChild AddChildPooled = ObjectPoolManager.AddChildScenely;

    public static DelegateDestroyPooled DestroyPooled = ObjectPoolManager.DestroyPooledScenely;

    public static DelegateAddChild AddChild = GoTools.NewChild;

    /// <summary>The timer handlers of an effect list made the timer's parameter (<see cref="FxList.InitWithTimer"/>).</summary>
    public static readonly TimerHandler OnFxFinish = (tm, n) => EndFxList(tm.param as FxList, false);

    public static readonly TimerHandler OnFxBreak = (tm, n) => EndFxList(tm.param as FxList, true);

    /// <summary>The recycle callback of a timer whose recycle object is an effect list.</summary>
    public static readonly Action<bool, object?> DisposeFxList = (interrupt, param) => EndFxList(param as FxList, interrupt);

    /// <summary>An effect name's asset path and, split from it once, its bundle and asset names.</summary>
    private sealed class FxPathRecord
    {
        public readonly string path;
        public readonly string? bundleName;
        public readonly string? assetName;

        public FxPathRecord(string path)
        {
            this.path = path;
            Tessel.Asset.AssetLoader.GetAssetpath(path, out bundleName, out assetName);
        }
    }

    // Request names recur every cast; their paths and group entry names are made once.
    private static readonly Dictionary<string, FxPathRecord> s_Paths = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string, string), string> s_FullNames = [];

    static FxTool() => StaticState.Register(typeof(FxTool), static () =>
    {
        ENV = null;
        FxRoot = null;
        AddChildPooled = ObjectPoolManager.AddChildScenely;
        DestroyPooled = ObjectPoolManager.DestroyPooledScenely;
        AddChild = GoTools.NewChild;
    });

    private static bool EndFxList(FxList? list, bool interrupt)
    {
        if (list == null)
            return true;
        if (interrupt)
            list.OnBreak();
        else
            list.OnFinish();
        list.Dispose();
        return true;
    }

    public static List<IFxCtrl> GetPool() => ListPool<IFxCtrl>.Get();

    public static void ReleasePool(List<IFxCtrl> list) => ListPool<IFxCtrl>.Release(list);

    /// <summary>The asset path of an effect name: the effect folder and the name.</summary>
    public static string FxPath(string? fxName) => string.IsNullOrEmpty(fxName) ? FX_PREFIX : PathOf(fxName).path;

    private static FxPathRecord PathOf(string fxName)
    {
        if (!s_Paths.TryGetValue(fxName, out var record))
            s_Paths.Add(fxName, record = new FxPathRecord(FX_PREFIX + fxName));
        return record;
    }

    private static string FullName(string fxName, string entryName)
    {
        var key = (fxName, entryName);
        if (!s_FullNames.TryGetValue(key, out var name))
            s_FullNames.Add(key, name = fxName + "/" + entryName);
        return name;
    }

    /// <summary>
    /// The template of an effect name from an open bundle, or null: missing, not yet loaded, without an effect
    /// configuration on its root, or above the quality level.
    /// </summary>
    public static SceneObject? Get(string? fxName, bool warnIfMissing)
    {
        if (string.IsNullOrEmpty(fxName) || AssetsMgr.A is not { } assets)
            return null;
        var template = Load(assets, PathOf(fxName), warnIfMissing);
        if (!template)
            return null;
        if (template!.GetComponent<IFxCfg>() is not { } cfg)
        {
            LogMgr.E("{0} is NOT an <IFxCfg>！", fxName);
            return null;
        }
        return cfg.level > FxCtrl.GLevel ? null : template;
    }

    // The open bundle is asked by the names split once; a miss goes the loader's usual way, which warns as asked.
    private static SceneObject? Load(AssetsMgr assets, FxPathRecord record, bool warnIfMissing)
    {
        if (assets.Loader.TryGetAssetBundle(record.bundleName, out var bundle)
            && bundle.Load(record.assetName, typeof(SceneObject)) is SceneObject found && found)
            return found;
        return warnIfMissing ? assets.Load(typeof(SceneObject), record.path, true) as SceneObject : null;
    }

    /// <summary>Whether effects may be shown on the target: always without one, else when its view takes effects and is seen.</summary>
    public static bool IsFxTargetVisible(IObj? target)
    {
        if (target == null || target.id == 0)
            return true;
        if (target.view is not IFxHolder holder || !EngineObject.IsAlive(holder) || holder.ignoreFx)
            return false;
        return target.view.IsVisible();
    }

    /// <summary>The anchor of a template: from its anchor component, else an ordinary anchor without transform.</summary>
    public static FxAnchor GetFxAnchor(IFxHolder? caster, IFxHolder? target, SceneObject? fxObj)
    {
        if (fxObj && fxObj!.GetComponent<IFxAnchor>() is { } anchor)
            return anchor.GetAnchor(caster, target);
        return default;
    }

    /// <summary>
    /// The main request: the effect on the target, the sound on the caster's bone for the point, both bound to the
    /// timer when one is given. A template that is not available yet waits for its bundle.
    /// </summary>
    public static void PlayFxOnTarget(IObj? self, IObj? target, Timer? tm, string? fxName, string? sfxName, FXPoint point) =>
        PlayFxOnTarget(self, target, tm, fxName, sfxName, point, true);

    /// <summary>The request; a replayed one (not <paramref name="deferrable"/>) shows only its sound when its template is still missing.</summary>
    internal static void PlayFxOnTarget(IObj? self, IObj? target, Timer? tm, string? fxName, string? sfxName, FXPoint point,
        bool deferrable)
    {
        if (!IsFxTargetVisible(target))
            return;
        var template = Get(fxName, false);
        if (!template && !string.IsNullOrEmpty(fxName) && deferrable)
        {
            FxManager.Schedule(self, target, tm, fxName, sfxName, point);
            return;
        }
        var list = GetPool();
        if (PlaySfx(self, self, sfxName, point) is { } sound)
            list.Add(sound);
        if (template)
            PlayFx(self, target, fxName, template, FxAnchor.Null, list);
        BindToTimer(self, tm, list);
    }

    private static void BindToTimer(IObj? self, Timer? tm, List<IFxCtrl> list)
    {
        if (tm == null || list.Count == 0)
        {
            ReleasePool(list);
            return;
        }
        if (tm.recycleObj is FxList existing)
        {
            existing.SetList(list);
            ReleasePool(list);
            return;
        }
        tm.SetRecycle(DisposeFxList, new FxList(list, self));
    }

    /// <summary>Spawns the entries of a template on the target, without sound, timer or deferral.</summary>
    public static void PlayFx(IObj? self, IObj? fxTarget, string? fxName, SceneObject? template, FxAnchor anchor, List<IFxCtrl>? list)
    {
        if (!template)
            return;
        if (LogMgr.logLevel <= LogMgr.LogLevel.I)
            LogMgr.I("FX#{0}: {1}->{2}", fxName, self, fxTarget);
        MakeFx(self, fxTarget, fxName, template, anchor, list);
    }

    public static void PlayFx(IObj? self, IObj? fxTarget, string? fxName, FxAnchor anchor, List<IFxCtrl>? list)
    {
        if (!IsFxTargetVisible(fxTarget))
            return;
        PlayFx(self, fxTarget, fxName, Get(fxName, true), anchor, list);
    }

    public static void PlayFx(IObj? self, IObj? fxTarget, string? fxName, List<IFxCtrl>? list) =>
        PlayFx(self, fxTarget, fxName, FxAnchor.Null, list);

    public static void MakeFx(IObj? self, IObj? fxTarget, string? fxName, SceneObject? template, FxAnchor anchor, List<IFxCtrl>? list)
    {
        if (template && template!.GetComponent<IFxCfg>() is { } cfg)
            AddFx(self, fxTarget, cfg, fxName ?? "", anchor, list);
    }

    /// <summary>
    /// Spawns the entries of a configuration in order, up to the first missing one or the first that may not sit twice
    /// on the target and already does.
    /// </summary>
    public static void AddFx(IObj? self, IObj? fxTarget, IFxCfg cfg, string fxName, FxAnchor anchor, List<IFxCtrl>? list)
    {
        for (var i = 0; ; i++)
        {
            var entry = cfg.Get(i, fxTarget);
            if (entry == null)
                return;
            if (!entry.multiple && FxInst.HasFx(fxTarget, entry))
                return;
            var fullName = ReferenceEquals(entry, cfg) ? fxName : FullName(fxName, entry.prefab.Name);
            var spawned = AddFx(self, fxTarget, entry, fullName, anchor);
            if (spawned == null)
                continue;
            spawned.fxName = fxName;
            list?.Add(spawned);
        }
    }

    /// <summary>Spawns one entry at its anchor; null when the anchor forbids it or a following entry has no bone.</summary>
    public static IFxCtrl? AddFx(IObj? self, IObj? fxTarget, IFxCtrl entry, string fullName, FxAnchor anchor)
    {
        var holderView = fxTarget?.view as IFxHolder;
        if (anchor.IsNull())
        {
            anchor = GetFxAnchor(self?.view as IFxHolder, holderView, entry.prefab);
            if (anchor.unavailable || (!anchor.anchor && entry.IsFollow))
                return null;
        }
        var spawned = entry.Instantiate(null, fullName);
        AddFx(self, fxTarget, spawned, holderView, anchor);
        return spawned;
    }

    /// <summary>Places a spawned instance: on the anchor's bone, or in the world at the holder; turned as the anchor says.</summary>
    public static void AddFx(IObj? self, IObj? fxTarget, IFxCtrl fx, IFxHolder? holderView, FxAnchor anchor)
    {
        fx.caster = self;
        fx.holder = fxTarget;
        var t = fx.go.Transform;
        if (anchor.anchor)
        {
            t.SetParent(anchor.anchor, false);
            t.LocalPosition = anchor.offset;
            t.LocalScale = Vector3.One;
            t.LocalRotation = Quaternion.Identity;
            if (fx.IsFollow)
            {
                if (holderView != null && fx is FxCtrl && !holderView.visible)
                    fx.SetVisible(false);
            }
            else
            {
                t.SetParent(FxRoot, true);
            }
        }
        else
        {
            var at = fxTarget ?? self;
            var p = at != null && ENV != null ? ENV.Pos2World(at) : Vector3.Zero;
            t.SetParent(FxRoot, false);
            t.Position = p + anchor.offset;
            t.LocalScale = Vector3.One;
            t.LocalRotation = Quaternion.Identity;
        }
        if (anchor.forward)
            TurnToCaster(self, fxTarget, t);
        fx.OnInitDone();
    }

    private static void TurnToCaster(IObj? self, IObj? fxTarget, Transform t)
    {
        if (self == null || ENV == null)
            return;
        if (fxTarget != null && !fxTarget.pos.Equals(self.pos))
        {
            if (!ReferenceEquals(fxTarget, self))
            {
                var caster = ENV.Pos2World(self);
                t.LookAt(new Vector3(caster.X, t.Position.Y, caster.Z));
            }
            return;
        }
        t.Forward = ENV.Fwd2World(self);
    }

    /// <summary>The name of the action's effect: a name ending in "/" is completed by the action's motion.</summary>
    public static string? GetActionFx(ICastData? castData, string? fx)
    {
        if (!string.IsNullOrEmpty(fx) && fx[^1] == '/' && castData != null)
            return fx + castData.motion;
        return fx;
    }

    /// <summary>Reports every entry that would never end by itself.</summary>
    public static void CheckAutoDespwan(List<IFxCtrl>? list)
    {
        if (list == null)
            return;
        for (var i = 0; i < list.Count; i++)
            if (list[i].autoDespwan == 0f)
                LogMgr.E("不会被回收的特效：{0}。\n可能是特效类型设置不正确，或者需要把AutoDespwan大于0", list[i]);
    }
}
