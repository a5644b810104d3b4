using OstraEngine;
using OstraEngine.Lua;
using Tessel.Asset;
using Tessel.HFSM;
using World.View;

namespace World.Control;

/// <summary>
/// The battle controller: owns the running stage, the local player and its view, the visibility grid with the
/// visible objects sorted by distance, and runs one logic frame per fixed step. It is also the channel to the
/// scripts' controller table "game/ctrl": its events, its loaders and the battle clock's frame conversion.
/// </summary>
public partial class StageCtrl : MonoSingleton<StageCtrl>
{
    public const int MaxMapSize = 100;
    public const string LUA_FUNC = "handle";
    public const string CTRL_PKG = "game/ctrl";

    /// <summary>The object library of the shared materials and objects that the views dress and mark with.</summary>
    public const string SHARED_OBJS = "Game/SharedObjs";

    public bool m_Debug;
    public bool m_UnitGuideLine;
    public bool m_DayNight = true;
    public bool m_HideObjOnOutScreen = true;
    public bool m_ShowFogOfWar = true;
    public bool m_EnableFOW = true;
    public L_Settings m_Settings = new();
    private Stage? m_Stage;
    private Player? m_Player;
    private PlayerView? m_PlayerView;
    private StageSync? m_Sync;
    private IObj? m_Focus;
    private int m_MapTmpl;
    public ClosedAreaFinding? roofFinding;
    private Action? m_OnLogicHasUpdated;
    private Action? m_OnLogicEnd;
    private Action? m_OnLogicWillUpdate;
    public List<IObj> SortedObjs = null!;
    private Vector m_ViewCenter;
    public GridBasedSceneManager Objs = null!;
    private Comparison<IObj> m_ObjSortFunc = null!;
    private Action<IObj> m_ObjJoin = null!;
    private Action<IObj> m_ObjLeave = null!;
    public int VisiableRange = 15;
    public int GridSize = 5;
    private ObjectLibrary? m_ObjL;
    private bool m_ObjLMissing;
    private LuaTable? m_Tb;

    public event Action onLogicHasUpdated
    {
        add => m_OnLogicHasUpdated += value;
        remove => m_OnLogicHasUpdated -= value;
    }

    public event Action onLogicEnd
    {
        add => m_OnLogicEnd += value;
        remove => m_OnLogicEnd -= value;
    }

    public event Action onLogicWillUpdate
    {
        add => m_OnLogicWillUpdate += value;
        remove => m_OnLogicWillUpdate -= value;
    }

    public static Stage? L => Instance?.m_Stage;

    public static Player? P => Instance?.m_Player;

    public static StageSync? S => Instance?.m_Sync;

    /// <summary>The local player's view: cached, and subscribed to the player when first found on its view object.</summary>
    public static PlayerView? V
    {
        get
        {
            var ctrl = Instance;
            if (ctrl == null)
                return null;
            if (ctrl.m_PlayerView && !ctrl.m_PlayerView!.IsActiveAndEnabled)
                ctrl.m_PlayerView = null;
            if (!ctrl.m_PlayerView && ctrl.m_Player?.view is Component view && view)
            {
                var found = view.SceneObject.GetComponent<PlayerView>();
                if (found)
                {
                    ctrl.m_PlayerView = found;
                    found!.Subscribe(ctrl.m_Player);
                }
            }
            return ctrl.m_PlayerView ? ctrl.m_PlayerView : null;
        }
    }

    /// <summary>The scripts' controller table; the controller must exist.</summary>
    public static LuaTable? LT => Instance!.m_Tb;

    public static L_Settings? Settings => Instance?.m_Settings;

    public static IObj? rawFocus => Instance?.m_Focus;

    /// <summary>The focus object, or null when it is gone; the controller must exist.</summary>
    public static IObj? focus
    {
        get
        {
            var focusObj = Instance!.m_Focus;
            return ObjectExt.IsNull(focusObj) ? null : focusObj;
        }
        set => Instance!.m_Focus = value;
    }

    public static int mapTmpl => Instance!.m_MapTmpl;

    public static bool debug
    {
        get => Instance?.m_Debug ?? false;
        set
        {
            if (Instance)
                Instance!.m_Debug = value;
        }
    }

    public static bool unitGuideLine
    {
        get => Instance?.m_UnitGuideLine ?? false;
        set
        {
            if (Instance)
                Instance!.m_UnitGuideLine = value;
        }
    }

    public static bool DayNight
    {
        get => Instance?.m_DayNight ?? true;
        set
        {
            if (Instance)
                Instance!.m_DayNight = value;
        }
    }

    public static bool hideObjOnOutScreen
    {
        get => Instance?.m_HideObjOnOutScreen ?? true;
        set
        {
            if (Instance)
                Instance!.m_HideObjOnOutScreen = value;
        }
    }

    /// <summary>Shows the fog of war only while the stage uses it.</summary>
    public static bool showFogOfWar
    {
        get => Instance?.m_ShowFogOfWar ?? true;
        set
        {
            var ctrl = Instance;
            if (!ctrl)
                return;
            ctrl!.m_ShowFogOfWar = value;
            var enabled = value && ctrl.m_EnableFOW;
            MiniMap.Instance?.EnableMask(enabled);
            var fog = FogOfWarEffect.Instance;
            if (fog)
                fog!.Enabled = enabled;
        }
    }

    public static bool enableFOW
    {
        get => Instance?.m_EnableFOW ?? true;
        set
        {
            if (Instance)
                Instance!.m_EnableFOW = value;
        }
    }

    /// <summary>The local player's vision radius: its replacing vision when set, else the day or night vision plus its bonus.</summary>
    public static float clientVision
    {
        get
        {
            var player = P;
            if (player == null)
                return 0;
            // A replacing vision needs no day or night: the battle scene's targeting counts on it before the cycle runs.
            var replace = player.GetAttr(ATTR.visionReplace);
            if (replace > 0)
                return replace;
            var dayNight = DayNightView.Instance;
            return dayNight ? dayNight!.vision + player.GetAttr(ATTR.visionAdd) : 0;
        }
    }

    /// <summary>
    /// The shared object library "Game/SharedObjs", loaded on first use. Every view asks for it, so a library that is
    /// not there is logged once, and asked for again quietly in case its bundle opens later.
    /// </summary>
    public ObjectLibrary? objL
    {
        get
        {
            if (m_ObjL)
                return m_ObjL;
            m_ObjL = ObjectLibrary.Load(SHARED_OBJS, warnIfMissing: !m_ObjLMissing);
            m_ObjLMissing = !m_ObjL;
            return m_ObjL;
        }
    }

    /// <summary>The centre of the distance sort; the window of the visibility grid follows it.</summary>
    public Vector sortCenter
    {
        get => m_ViewCenter;
        set
        {
            m_ViewCenter = value;
            Objs.UpdateViewCenter(new Vector2(value.x, value.z));
        }
    }

    protected override void Awaking()
    {
        KeepAcrossLoads(SceneObject);
        ConfigEntry<SimpleBuff>.InitLib(100, L_Buff.Creator, null);
        ConfigEntry<IAction>.InitLib(100, L_Action.CreateAction, null);
        ConfigEntry<HurtData>.InitLib(100, L_Action.CreateHurt, null);
        CFG_Weapon.Loader ??= LoadWeapon;
        CFG_SubSk.Creator ??= L_SubSk.Creator;
        m_Sync = GetComponent<StageSync>();
        SortedObjs = new List<IObj>();
        Objs = new GridBasedSceneManager(MaxMapSize, MaxMapSize, GridSize) { VisibleRange = VisiableRange };
        m_ObjSortFunc = SortObjs;
        m_ObjJoin = obj => Objs.Add(obj);
        m_ObjLeave = obj => Objs.Remove(obj);
        L_OBJInit.Timestamp2Frame = Timestamp2Frame;
        BindController();
    }

    /// <summary>Fills a weapon from the scripts, then has the views preload its effect bundles.</summary>
    private static void LoadWeapon(CFG_Weapon weapon)
    {
        L_Weapon.Loader(weapon);
        ObjViewExt.LoadFx(weapon);
    }

    protected override void Destroying()
    {
        AssetCacher.HumanUIMats.Clear();
        m_ObjL = null;
        if (ReferenceEquals(L_OBJInit.Timestamp2Frame, (Func<long, int>)Timestamp2Frame))
            L_OBJInit.Timestamp2Frame = null;
        m_Tb?.Dispose();
        m_Tb = null;
    }

    /// <summary>Starts a battle from the scripts' stage description. An earlier battle is not cleaned up: call <see cref="Stop"/> first.</summary>
    public void Launch()
    {
        var stage = new Stage();
        m_Stage = stage;
        stage.onObjBorn += m_ObjJoin;
        stage.onObjLeave += m_ObjLeave;
        stage.onPositionChange += Objs.NotifyPosChanged;
        ReadBattleConstants(stage);
        ReadStageDescription(stage);
        m_Sync?.Begin();
    }

    /// <summary>Ends the battle; its objects go with the stage.</summary>
    public void Stop()
    {
        var view = StageView.Instance;
        if (view)
            ((Behaviour)view!).Enabled = false;
        SortedObjs.Clear();
        Objs.Clear();
        m_Sync?.End();
        DropPlayerView();
        m_Stage = null;
        m_Player = null;
        m_Focus = null;
        m_OnLogicWillUpdate = null;
        m_OnLogicHasUpdated = null;
        var end = m_OnLogicEnd;
        m_OnLogicEnd = null;
        end?.Invoke();
        roofFinding?.Uninit();
        roofFinding = null;
        m_CurrEnv.fx = null;
        DayNightView.ResetTimes();
    }

    protected override void FixedUpdate() => UpdateLogic();

    /// <summary>One logic tick: the stage's frame, the pending send, the visible list re-sorted by distance.</summary>
    public void UpdateLogic()
    {
        var stage = m_Stage;
        if (stage == null)
            return;
        m_OnLogicWillUpdate?.Invoke();
        stage.UpdateLogic();
        m_Sync?.Sync();
        if (Objs.dirty)
            Objs.GetObjVisible(SortedObjs);
        MeasureDistances();
        SortVisible();
        m_OnLogicHasUpdated?.Invoke();
    }

    private void MeasureDistances()
    {
        var center = m_ViewCenter;
        for (var i = 0; i < SortedObjs.Count; i++)
        {
            var obj = SortedObjs[i];
            var dist = Distances.DistanceTo(center, obj);
            if (Math.IsEqual(dist, 0f))
                dist = -Vector.Distance(center, obj.coord);
            obj.Dist = dist;
        }
    }

    // An insertion sort: the list is nearly in order from the last tick, and the rule's ties are not transitive,
    // which a sort that checks its comparer could refuse.
    private void SortVisible()
    {
        var list = SortedObjs;
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && m_ObjSortFunc(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    /// <summary>Objects containing the centre first, nearest centre first; then nearest edge first; ties by interaction order, then id.</summary>
    public static int SortObjs(IObj a, IObj b)
    {
        var r = a.Dist < 0 && b.Dist < 0
            ? (int)MathF.Round((b.Dist - a.Dist) * 1000f)
            : (int)MathF.Round((a.Dist - b.Dist) * 1000f);
        if (r != 0)
            return r;
        if (a is IEntity ea && b is IEntity eb && ea.operOrder != eb.operOrder)
            return ea.operOrder - eb.operOrder;
        return a.id - b.id;
    }

    /// <summary>Adds a created object to the stage; true only when it was new and "OBJ_CREATE" was raised.</summary>
    public bool JoinObj(IObj newObj)
    {
        var stage = m_Stage!;
        var old = stage.FindById(newObj.id, false);
        var displaced = old ?? stage.FindById(newObj.id, true);
        if (newObj.GetType() == typeof(Player))
            BecomePlayer((Player)newObj);
        if (!StageView.Enabled)
        {
            stage.Join(newObj);
            return false;
        }
        if (old == null || old.IsNull() || !old.IsAlive(false))
        {
            if (displaced != null && !ReferenceEquals(displaced, newObj))
                ForgetObj(displaced);
            stage.Join(newObj);
            var oldView = old?.view;
            if (oldView != null && !oldView.IsNull())
            {
                oldView.Subscribe(newObj);
                return false;
            }
            SendLuaEvent("OBJ_CREATE", newObj.id);
            return true;
        }
        StageView.Instance!.DelayedJoin(newObj);
        return false;
    }

    private void BecomePlayer(Player player)
    {
        var settings = m_Settings;
        player.autoTargetFilter = settings.targetFilter;
        player.autoTargetAmount = settings.focus_showNearby;
        m_Player = player;
        DropPlayerView();
        m_ViewCenter = player.coord;
        Objs.InitViewCenter(new Vector2(m_ViewCenter.x, m_ViewCenter.z));
    }

    // A dead object displaced by a new one of its id leaves the stage's lists without a leave event, so it leaves
    // the grid and the visible list here, without a go-out event.
    private void ForgetObj(IObj old)
    {
        Objs.Remove(old);
        SortedObjs.Remove(old);
    }

    // Unsubscribed first, or a rejoin would subscribe it again and run its handlers twice a tick.
    private void DropPlayerView()
    {
        if (m_PlayerView)
            m_PlayerView!.Unsubscribe();
        m_PlayerView = null;
    }

    /// <summary>Removes object <paramref name="id"/> after <paramref name="delay"/> seconds (at least 0.01).</summary>
    public void DeleteObj(int id, float delay)
    {
        delay = MathF.Max(0.01f, delay);
        LogMgr.D("DeleteObj #{0} IN {1}s", id, delay);
        var obj = m_Stage?.FindById(id, true);
        if (obj == null)
            return;
        obj.Destroy();
        var view = obj.view;
        if (view == null || view.IsNull())
            return;
        if (view is not EntityView entityView)
            return;
        entityView.recycleDelay = delay;
        if (!obj.IsAlive(false))
            entityView.Destruct(1.0f);
    }

    /// <summary>Visits every grid object beyond the visible range of the local player.</summary>
    public void GetObjOutViewRange(Predicate<IObj> predicate) => Objs.GetObjOutside(m_Player, VisiableRange, predicate);

    /// <summary>
    /// A server time stamp in ms as a logic frame of the running stage. Zero and below pass through ("no end"); a
    /// positive stamp gives at least frame 1, so that one already past still ends.
    /// </summary>
    public static int Timestamp2Frame(long timestamp)
    {
        if (timestamp <= 0)
            return (int)System.Math.Max(timestamp, int.MinValue);
        var n = (long)((float)(timestamp - StageSync.timestamp) / 1000f * CVar.FRAME_RATE);
        var frame = (L?.frameIndex ?? 0) + n;
        if (frame >= int.MaxValue)
            return int.MaxValue;
        return (int)System.Math.Max(frame, 1);
    }
}
