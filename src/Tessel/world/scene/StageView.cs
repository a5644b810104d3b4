/*
 * Runs the scene side of a battle from waking to destruction. Awaking registers an empty
 * navigation mesh and records the camera; Launch then starts Starting, which subscribes to the
 * stage, picks light and layout, waits for the mesh and the player's view, and sets up the fog
 * last. The static coordinate converters read the instance's transform and m_Origin, so their
 * results settle only after Starting has placed the root. From then on Update rebuilds the mesh
 * when it is marked dirty, and Destroying lets go of the shared hooks and the mesh.
 */
using System.Collections;
using System.Globalization;
using OstraEngine;
using Tessel;
using World.Control;

namespace World.View;

/// <summary>
/// The battle scene's hub: joins the logic stage to the rendered scene. It maps logic coordinates to scene
/// positions, forwards every stage event to the views and the scripts, owns the run-time navigation mesh and the
/// vehicle bindings, and offers the scene's shared services. One instance sits on the stage root of every battle.
/// </summary>
public partial class StageView : MonoSingleton<StageView>, FX.IFxEnv
{
    private StageEdit? m_Edit;
    private StageFOWData? m_FowData;
    private Canvas? m_Canvas;
    private CanvasGroup? m_CanvasGrp;
    private readonly List<IObj> m_DelayedObjs = new();
    private Vector3 m_Origin;
    private Camera? m_MainCam;
    private Vector3 m_CamperaPos;
    private Vector3 m_CameraRot;
    private Transform? m_CamCenter;
    private LightProbeUsage m_LightProbeUsage = LightProbeUsage.Off;
    private int m_FogOfWarExtend = 5;
    private Vector2 m_NavMeshExtend = new(3f, 3f);
    private bool m_bIsInDelayExit;
    private CurveLib? m_CurveL;
    private AssetCacher? m_Assets;
    private readonly Pool<TmpData> m_TmpDataPool = new(TmpData.Reset, TmpData.Reset);
    private readonly Dictionary<IObj, TmpData> m_CachedTmpDatas = new();
    /// <summary>
    /// Rider view to vehicle view; several riders may share one vehicle.
    /// </summary>
    private readonly Dictionary<IObjView, IObjView> m_VehicleBindings = new();
    private Routine? m_FpsSampleRoutine;
    private Transform? m_PlateRoot = null;
    private Transform? m_HudRoot = null;

    public static Stage? L => StageCtrl.L;

    public static new bool Enabled => Instance is { } view && view.IsActiveAndEnabled;

    public static StageEdit? M => Instance?.m_Edit;

    public static StageFOWData? fowData => Instance?.m_FowData;

    public static LightProbeUsage lightProbeUsage => Instance?.m_LightProbeUsage ?? LightProbeUsage.Off;

    /// <summary>
    /// True as well when no stage view exists, so callers need no check of their own.
    /// </summary>
    public static bool unlit => Instance is not { } view || view.m_LightProbeUsage != LightProbeUsage.Off;

    public static CurveLib? curveL
    {
        get
        {
            var view = Instance;
            if (view is null)
                return null;
            // Loaded on first read. A load that gives nothing leaves the field empty, so the next
            // read tries again.
            if (!view.m_CurveL)
                view.m_CurveL = ViewAssets.LoadSettings<CurveLib>("Game/CurveLib");
            return view.m_CurveL ? view.m_CurveL : null;
        }
    }

    public static AssetCacher? Assets
    {
        get
        {
            var view = Instance;
            if (view is null)
                return null;
            return view.m_Assets ??= new AssetCacher();
        }
    }

    public Vector3 origin { get => m_Origin; set => m_Origin = value; }

    public Camera? mainCam { get => m_MainCam; set => m_MainCam = value; }

    public Vector3 camperaPos { get => m_CamperaPos; set => m_CamperaPos = value; }

    public Vector3 cameraRot { get => m_CameraRot; set => m_CameraRot = value; }

    public Transform? camCenter { get => m_CamCenter; set => m_CamCenter = value; }

    public int fogOfWarExtend => m_FogOfWarExtend;

    public Transform? PlateRoot => m_PlateRoot;

    public Transform? HudRoot => m_HudRoot;

    /// <summary>Logic position to scene position, lifted 0.01 above the ground.</summary>
    public static Vector3 Local2World(Vector local)
    {
        var p = new Vector3(local.x, local.y, local.z);
        // The origin is added after the transform. With an unmoved, unscaled root and origin (0.5,
        // 0, 0.5), logic (3, 0, 4) becomes (3.5, 0.01, 4.5). Without an instance only the lift is
        // applied.
        if (Instance is { } view)
            p = view.cachedTransform.TransformPoint(p) + view.m_Origin;
        return new Vector3(p.X, p.Y + 0.01f, p.Z);
    }

    /// <summary>Scene position to logic position, on the ground.</summary>
    public static Vector World2Local(Vector3 world)
    {
        var p = world;
        // Undoes Local2World in reverse order, origin first and transform second. Height is
        // dropped, so (3.5, 0.01, 4.5) gives (3, 0, 4) back.
        if (Instance is { } view)
            p = view.cachedTransform.InverseTransformPoint(world - view.m_Origin);
        return new Vector(p.X, 0f, p.Z);
    }

    /// <summary>
    /// Directions are only turned: neither the origin nor the ground lift may be added to them.
    /// </summary>
    public static Vector3 FwdLocal2World(Vector forward)
    {
        var f = new Vector3(forward.x, forward.y, forward.z);
        return Instance is { } view ? view.cachedTransform.TransformDirection(f) : f;
    }

    public static Vector FwdWorld2Local(Vector3 forward)
    {
        var f = Instance is { } view ? view.cachedTransform.InverseTransformDirection(forward) : forward;
        return new Vector(f.X, f.Y, f.Z);
    }

    public Vector3 Pos2World(IObj obj) => Local2World(obj.coord);

    /// <summary>
    /// Objects that are not entities carry no facing and get the plain scene forward, which is not
    /// turned with the stage root.
    /// </summary>
    public Vector3 Fwd2World(IObj obj) => obj is IEntity entity ? FwdLocal2World(entity.forward) : Vector3.Forward;

    /// <summary>
    /// False until FindBattleWindow has found both the canvas and its group.
    /// </summary>
    public bool IsUIVisible() => m_Canvas && m_Canvas.Enabled && m_CanvasGrp && m_CanvasGrp.Alpha > 0f;

    public bool IsUIInteractable() => m_CanvasGrp && m_CanvasGrp.Interactable && m_CanvasGrp.BlocksRaycasts;

    /// <summary>
    /// Returns the camera to the parent and local pose that Awaking stored, so it has no effect if
    /// no camera was found.
    /// </summary>
    public void ResetCamera(float duration)
    {
        if (!m_MainCam)
            return;
        var cam = m_MainCam.Transform;
        // Reparenting keeps the world position, so the tween starts where the camera is now
        // instead of jumping first.
        cam.SetParent(m_CamCenter, true);
        Tessel.Tween.TqTween.TweenLocalPosition(cam, m_CamperaPos, duration);
        Tessel.Tween.TqTween.TweenLocalRotation(cam, m_CameraRot, duration, RotateMode.Fast);
    }

    /// <summary>Tells the scripts when the local player starts or stops leaving the stage.</summary>
    public void DelayLeave(bool isLeave)
    {
        // Repeating the current state sends nothing, so the scripts get one event for each real
        // change.
        if (isLeave == m_bIsInDelayExit)
            return;
        m_bIsInDelayExit = isLeave;
        StageCtrl.SendLuaEvent("LEAVING_STAGE", isLeave);
    }

    /// <summary>
    /// An entry already cached for the object is returned even when cached is false, so callers
    /// then share one instance. Hand uncached data back through SetTmpData and cached data through
    /// SetCacheData, which also drops the map entry.
    /// </summary>
    public TmpData GetTmpData(IObj obj, bool cached)
    {
        if (m_CachedTmpDatas.TryGetValue(obj, out var data))
            return data;
        data = m_TmpDataPool.Get();
        data.Obj = obj;
        if (cached)
            m_CachedTmpDatas[obj] = data;
        return data;
    }

    public void SetTmpData(TmpData data)
    {
        // SetData must come first: after Release the instance belongs to the pool and may be
        // handed to another caller.
        data.SetData();
        m_TmpDataPool.Release(data);
    }

    public void SetCacheData(IObj obj)
    {
        // The entry leaves the map before its data goes back to the pool, so GetTmpData cannot
        // find an instance that is already released.
        if (!m_CachedTmpDatas.Remove(obj, out var data))
            return;
        SetTmpData(data);
    }

    public void DelayedJoin(IObj obj) => m_DelayedObjs.Add(obj);

    /// <summary>Starts the battle's start routine; sent by name once the controller has launched the stage.</summary>
    public void Launch() => StartRoutine(Starting());

    protected override void Awaking()
    {
        ObjectPoolManager.NewScenePool();
        // The empty mesh is registered once, here. Destroying needs both values later: the data to
        // cancel a running build, the handle to remove the mesh.
        m_NavMesh = new NavMeshData();
        m_NavMeshInst = NavMesh.AddNavMeshData(m_NavMesh);
        FindBattleWindow();
        UniformOutlineMaterials();
        var camObj = SceneObject.FindWithTag("MainCamera");
        if (camObj && camObj.GetComponent<Camera>() is { } cam)
        {
            // The pose is read before anything moves the camera, because ResetCamera treats it as
            // the place to return to.
            m_MainCam = cam;
            m_CamperaPos = cam.Transform.LocalPosition;
            m_CameraRot = cam.Transform.LocalEulerAngles;
            m_CamCenter = cam.Transform.Parent;
            cam.Enabled = false;
        }
    }

    // The loading window closes the battle window before the scene wakes, so it is looked up again while absent.
    private void FindBattleWindow()
    {
        if (m_Canvas)
            return;
        var window = Tessel.UGUI.UIWindow.FindByName("FRMExplore");
        if (!window)
            return;
        m_Canvas = window.GetComponent<Canvas>();
        m_CanvasGrp = window.GetComponent<CanvasGroup>();
    }

    /// <summary>
    /// Gives outline renderers listed in the scene's object library the material supplied by the
    /// asset cacher. The match is ordinal on " Outline", so the leading blank and the capital
    /// letter count.
    /// </summary>
    private static void UniformOutlineMaterials()
    {
        var library = SceneObject.FindComponentOfType<Tessel.Asset.ObjectLibrary>();
        if (library is null)
            return;
        foreach (var renderer in library.ObjectsOfType<Renderer>())
        {
            if (!renderer || renderer.SharedMaterial is not { } material)
                continue;
            if (material.Shader is { } shader && shader.Name.Contains(" Outline", StringComparison.Ordinal))
                renderer.SharedMaterial = Assets?.UniformMaterial(renderer);
        }
    }

    /// <summary>
    /// Runs over several frames. Each wait is followed by a check that this view still lives and
    /// the stage is still the same one; otherwise a finished battle would go on sending start
    /// events.
    /// </summary>
    private IEnumerator Starting()
    {
        var stage = L;
        var ctrl = StageCtrl.Instance;
        if (stage is null || ctrl is null)
            yield break;
        // Subscribing comes before the first wait, so events raised while the mesh is being built
        // still reach the views.
        SubscribeStage(stage);
        ctrl.onLogicWillUpdate += UpdateViewVisible;
        ctrl.Objs.OnObjComeIn += OnObjComeIn;
        ctrl.Objs.OnObjGoOut += OnObjGoOut;

        FX.FxTool.ENV = this;
        FX.FxTool.FxRoot = cachedTransform.Find("FXROOT");
        ChooseLighting();
        // Shifts everything by half a unit, so logic coordinate 3 lands at 3.5 on X and Z.
        m_Origin = new Vector3(0.5f, 0f, 0.5f);
        ChooseLayout();
        if (m_Edit)
            PlaceOnLayout(stage, m_Edit);
        Tessel.Lines.DrawnLines.camera3D = m_MainCam;

        // Cleared before the build starts, so a change made during the wait marks the mesh again
        // and Update picks it up.
        m_NavMeshDirty = false;
        var build = RebuildNavMesh(true);
        // A null build counts as finished and skips the wait.
        while (build is { IsDone: false })
        {
            yield return null;
            if (!this || L != stage)
                yield break;
        }
        LogMgr.D("NavMesh Build Done");
        StageCtrl.SendLuaEvent("INIT_SELF", (float)QualityAdjuster.GetQuality());

        // The minimap and the INIT_STAGE event come only after the player's unit has a view,
        // however many frames that takes.
        while (StageCtrl.P is not { view: not null })
        {
            yield return null;
            if (!this || L != stage)
                yield break;
        }
        FindBattleWindow();
        if (MiniMap.Instance is { } miniMap)
            miniMap.Enter(StageCtrl.P);
        StageCtrl.SendLuaEvent("INIT_STAGE", new Vector2(Map.size.x, Map.size.z));
        ctrl.roofFinding?.Update();

        InitFog(stage);
    }

    /// <summary>
    /// Adds the handlers without looking for earlier ones, so it must run once per stage; a second
    /// call would make each event arrive twice.
    /// </summary>
    private void SubscribeStage(Stage stage)
    {
        stage.onFSMTransition += OnFSMTransition;
        stage.onSwapWeapon += OnSwapWeapon;
        stage.onObjMoving += OnObjMoving;
        stage.onObjTurning += OnObjTurning;
        stage.onTargetUpdate += OnTargetUpdate;
        stage.onActionReady += OnActionReady;
        stage.onActionStart += OnActionStart;
        stage.onActionSuccess += OnActionSuccess;
        stage.onActionFinish += OnActionFinish;
        stage.onActionBreak += OnActionBreak;
        stage.onActionStop += OnActionStop;
        stage.onHitTarget += OnHitTarget;
        stage.onBeingHit += OnBeingHit;
        stage.onEffecting += OnEffecting;
        stage.onFireMissile += OnFireMissile;
        stage.onAttrChanged += OnAttrChanged;
        stage.onObjDead += OnObjDead;
        stage.onObjLeave += OnObjLeave;
        stage.onShiftRateChange += OnShiftRateChange;
        stage.onCampChange += OnCampChange;
        stage.onStatusChange += OnStatusChange;
        stage.onGridChange += OnGridChange;
        stage.onHealthChanged += OnHealthChanged;
        stage.onDuraChanged += OnDuraChanged;
        stage.onVehicleChanged += OnVehicleChanged;
    }

    /// <summary>
    /// Light probes are used only if no object is tagged MainLight and the scene has baked probes.
    /// A scene with both keeps its light and uses point lighting.
    /// </summary>
    private void ChooseLighting()
    {
        var mainLight = SceneObject.FindWithTag("MainLight");
        var probes = LightmapSettings.LightProbes;
        if (!mainLight && probes is { Count: > 0 })
        {
            m_LightProbeUsage = LightProbeUsage.BlendProbes;
            AssetCacher.SetPointlit(false);
        }
        else
        {
            m_LightProbeUsage = LightProbeUsage.Off;
            AssetCacher.SetPointlit(true);
        }
    }

    /// <summary>The layout of the launched map wins; without one the last qualifying layout found stays.</summary>
    private void ChooseLayout()
    {
        // Cleared first, so that an earlier choice cannot survive when no layout qualifies.
        m_Edit = null;
        var edits = FindLayouts();
        var mapTmpl = StageCtrl.mapTmpl;
        foreach (var edit in edits)
        {
            // A layout needs an id other than 0 and a start marker; PlaceOnLayout relies on the
            // marker being there. With ids 3, 5 and 7, map 5 stops at 5, while map 9 matches none
            // and ends with 7.
            if (edit.templateId == 0 || !edit.start)
                continue;
            m_Edit = edit;
            if (edit.templateId == mapTmpl)
                break;
        }
        // Switches off the other numbered layouts, including those without a start marker, and all
        // of them if none was chosen. Layouts with id 0 keep their state.
        foreach (var edit in edits)
            if (edit.templateId != 0)
                edit.SceneObject.SetActive(edit == m_Edit);
    }

    // Every layout of the loaded scenes, inactive ones included, in hierarchy order.
    private static List<StageEdit> FindLayouts()
    {
        // Walks down from the root objects so that layouts on inactive objects are found too;
        // ChooseLayout may have to switch one of them on.
        var result = new List<StageEdit>();
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.GetRootObjects())
                root.GetComponentsInChildren(result, includeInactive: true);
        return result;
    }

    /// <summary>
    /// Moves the stage root onto the layout's start marker, after which Local2World gives positions
    /// on this layout.
    /// </summary>
    private void PlaceOnLayout(Stage stage, StageEdit edit)
    {
        var start = edit.start!;
        cachedTransform.SetPositionAndRotation(start.Position, start.Rotation);
        edit.Init(stage);
        edit.GenNavMeshBuildSources(m_Sources);
        // The layout's flat size lies on X and Z, so (40, 30) becomes (40, 0, 30).
        var layoutSize = new Vector(edit.size.X, 0f, edit.size.Y);
        // In local mode the layout decides the map size. Otherwise the size already set stays in
        // force and a difference is only logged.
        if (stage.localMode)
        {
            Map.size = layoutSize;
        }
        else if (Map.size != layoutSize)
        {
            LogMgr.E("地图大小不一致{0}#{1}！本地={2}；远端={3}", WNDLoading.loadedLevelName, edit.templateId, layoutSize, Map.size);
        }
        if (MiniMap.Instance is { } miniMap)
            miniMap.InitMap(edit);
    }

    /// <summary>
    /// Reads Map.size, so it must come after PlaceOnLayout, which may set it.
    /// </summary>
    private void InitFog(Stage stage)
    {
        var size = Map.size;
        if (m_MainCam && m_MainCam.GetComponent<StageFOWData>() is { } data)
        {
            m_FowData = data;
            data.Init(stage, size.x, size.z);
            stage.onBlockChanged += data.BlockChanged;
        }
        if (FogOfWarEffect.Instance is not { } fog)
            return;
        // Takes off the origin that Local2World adds, so the fog is centred on the map itself. A
        // 40 by 30 map with an unmoved root gives (20, 0.01, 15).
        var center = Local2World(new Vector(size.x * 0.5f, size.y * 0.5f, size.z * 0.5f)) - m_Origin;
        fog.ReInit(size.x, size.z, center, 2, m_FogOfWarExtend);
        // The fog texture is read after ReInit, and the minimap gets it as its mask even if the
        // fog effect ends up disabled below.
        if (MiniMap.Instance is { } miniMap && fog.fogTex is { } tex)
            miniMap.SetMask(tex);
        fog.Enabled = fog.isInitialized && StageCtrl.enableFOW && StageCtrl.showFogOfWar;
    }

    /// <summary>
    /// Samples the frame rate only when a level or scene name is known.
    /// </summary>
    protected override void OnEnable()
    {
        var name = WNDLoading.loadedLevelName;
        if (string.IsNullOrEmpty(name))
            name = SceneManager.ActiveScene?.Name;
        if (string.IsNullOrEmpty(name))
            return;
        m_FpsSampleRoutine = StartRoutine(SampleFps());
    }

    /// <summary>
    /// Stops the routine, so that enabling the view again starts one fresh sample instead of
    /// running two side by side.
    /// </summary>
    protected override void OnDisable()
    {
        if (m_FpsSampleRoutine is not null)
            StopRoutine(m_FpsSampleRoutine);
        m_FpsSampleRoutine = null;
    }

    /// <summary>
    /// The first 10 seconds are left out of the figure. The next stretch is divided by the real
    /// time it took, so 600 frames in 10 seconds report 60.
    /// </summary>
    private static IEnumerator SampleFps()
    {
        yield return Yields.Seconds(10f);
        var frames = Time.FrameCount;
        var start = Time.RealtimeSinceStartup;
        yield return Yields.Seconds(10f);
        var seconds = Time.RealtimeSinceStartup - start;
        if (seconds > 0f)
            StageCtrl.SendLuaEvent("SAMPLE_FPS", (Time.FrameCount - frames) / seconds);
    }

    /// <summary>
    /// However many changes mark the mesh within a frame, they cost one rebuild.
    /// </summary>
    protected override void Update()
    {
        if (!m_NavMeshDirty)
            return;
        m_NavMeshDirty = false;
        RebuildNavMesh(true);
    }

    protected override void Destroying()
    {
        if (StageCtrl.Instance is { } ctrl)
        {
            ctrl.onLogicWillUpdate -= UpdateViewVisible;
            if (ctrl.Objs is { } objs)
            {
                objs.OnObjComeIn -= OnObjComeIn;
                objs.OnObjGoOut -= OnObjGoOut;
            }
        }
        if (MiniMap.Instance is { } miniMap)
            miniMap.Clear();
        FX.FxInst.Release();
        // Cleared only if still owned by this view, so a later owner's settings are not wiped. The
        // line camera below follows the same rule.
        if (ReferenceEquals(FX.FxTool.ENV, this))
        {
            FX.FxTool.ENV = null;
            FX.FxTool.FxRoot = null;
        }
        // Compares references, because a camera the engine has already destroyed must still be
        // recognised here.
        if (m_MainCam is not null && ReferenceEquals(Tessel.Lines.DrawnLines.camera3D, m_MainCam))
            Tessel.Lines.DrawnLines.camera3D = null;
        // A build still running is cancelled before its mesh is taken out.
        if (m_NavMesh is not null)
            NavMeshBuilder.Cancel(m_NavMesh);
        NavMesh.RemoveNavMeshData(m_NavMeshInst);
        m_Assets?.Clear();
    }

    /// <summary>
    /// The invariant culture writes 1.5 with a point whatever the machine's language.
    /// </summary>
    internal static string Format(string format, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);
}
