/*
 * Ties one stage entity to its scene object and carries it through binding, model loading,
 * per-frame updates and reuse. Subscribe binds the entity and places the view, SetAction completes
 * the set-up when the driver arrives, and OnEnable registers the view for LateTick, which turns it
 * towards the entity's facing. UnloadView drops the model but keeps the entity, while Recycle
 * undoes everything and ends in Unsubscribe. The entity and the driver can each be missing at any
 * stage, so most steps test m_Entity and m_Control first. SetAction even tests the entity again
 * midway, because death reactions can recycle the view under it.
 */
using FX;
using OstraEngine;
using Tessel;
using World.Control;

namespace World.View;

/// <summary>
/// The view of every stage entity with a model. It binds itself to the entity, takes the model that battle control
/// loads for it, hangs the driver, floating numbers, obstacle and skins on it, and turns it after every frame.
/// </summary>
public partial class EntityView : ObjView, IUnitView, IRenderView, IFxHolder, ILateTick
{
    private const string HUD = "HUD";
    private const string HUD_TEMPLATE = "UI/HUDText";
    private const string COMBINED = "Combined";

    public float recycleDelay;
    protected IEntity? m_Entity;
    protected ObjAnim? m_Control;
    /// <summary>
    /// How the entity died, for the death reactions: set through SetDeadDisplay, zeroed when a
    /// driver arrives for a living entity, and refilled from the entity's own data when one arrives
    /// for a dead one.
    /// </summary>
    protected readonly DisplayValue m_DisplayDeath = new();
    private bool m_DeathShown;
    protected float m_LoadingTimestamp;
    protected ISkinProperty? m_SkinProp;
    protected SceneObject? m_Root;
    protected HUDText? m_Hud;
    protected Transform? m_Fire;
    protected Transform? m_Top;
    protected Renderer? m_Skin;
    /// <summary>
    /// The running fade, or null. FadeView starts it on the stage view, not on this view, so it has
    /// to be stopped explicitly through StopFade.
    /// </summary>
    protected Routine? m_Coro;

    public IEntity? entity => m_Entity;

    public ObjAnim? control => m_Control;

    public override IObj? obj => m_Entity;

    public float loadingTimestamp { get => m_LoadingTimestamp; set => m_LoadingTimestamp = value; }

    /// <summary>
    /// Setting null leaves m_SkinProp as it was, which is why UnloadView clears that field itself.
    /// </summary>
    public SceneObject? root
    {
        get => m_Root;
        set
        {
            m_Root = value;
            if (value)
                m_SkinProp = value!.GetComponent<ISkinProperty>();
        }
    }

    public Animator? anim => m_Control ? m_Control!.anim : null;

    public virtual NavMeshAgent? agent => null;

    public virtual bool IsCombineView() => false;

    public override bool IsLoaded() => m_Control;

    public override bool IsVisible() => m_Root && skin is { } s && s.Enabled;

    public override bool alwaysView =>
        SceneObject.CompareTag("AlwaysView") || (m_Control && m_Control!.SceneObject.CompareTag("AlwaysView"));

    public virtual Transform headPoint => m_Control ? m_Control!.head : cachedTransform;

    public virtual Transform bodyPoint => m_Control ? m_Control!.body : cachedTransform;

    public virtual Transform footPoint => m_Control ? m_Control!.foot : cachedTransform;

    /// <summary>
    /// A point that was set explicitly wins, then the driver's own, then the view's transform.
    /// Setting null returns to the driver's point.
    /// </summary>
    public virtual Transform? firePoint
    {
        get => m_Fire ? m_Fire : m_Control ? m_Control!.fire : cachedTransform;
        set => m_Fire = value;
    }

    /// <summary>
    /// Remembers the "HUD" child once it is found. Until then each call searches again and answers
    /// with the head point, so a child added later is still picked up.
    /// </summary>
    public virtual Transform topPoint
    {
        get
        {
            if (m_Top)
                return m_Top!;
            m_Top = cachedTransform.Find(HUD);
            return m_Top ? m_Top! : headPoint;
        }
    }

    public virtual bool visible => true;

    public virtual bool ignoreFx => skin is not { } s || !s.SharedMaterial;

    /// <summary>
    /// Finds the first renderer below the view, inactive ones included, and keeps it until it is
    /// reset or destroyed. The getter turns a destroyed renderer into a real null, so that callers
    /// can test the result with a null pattern.
    /// </summary>
    public virtual Renderer? skin
    {
        get
        {
            if (!m_Skin)
                m_Skin = SceneObject.GetComponentInChildren<Renderer>(true);
            return m_Skin ? m_Skin : null;
        }
        set => m_Skin = value;
    }

    public virtual void GetSkins(List<Component> list)
    {
        if (m_SkinProp != null && EngineObject.IsAlive(m_SkinProp))
            m_SkinProp.GetSkins(list);
        else if (skin is { } s)
            list.Add(s);
    }

    public virtual bool IsDress(DressType dress) => false;

    public virtual void SetDress(DressType dress)
    {
    }

    /// <summary>The entity's model name: the data extension "model" of a stage object.</summary>
    public string? model => m_Entity is XObject x ? x.Data.GetExtend("model") : null;

    /// <summary>
    /// Counts as inside when there is no entity or no stage grid to ask, so a view without a stage
    /// is not hidden for it.
    /// </summary>
    public bool IsInsideGrid => m_Entity == null || (StageCtrl.Instance?.Objs?.IsObjInside(m_Entity) ?? true);

    /// <summary>
    /// Reading this can create the floating text: it is taken from the pool at the first read while
    /// the view is visible and the stage has a HUD root. Otherwise the result is null, and a later
    /// read tries again.
    /// </summary>
    public HUDText? hud
    {
        get
        {
            if (!m_Hud && IsVisible() && StageView.Instance is { } stage && stage.HudRoot)
            {
                var template = AssetsMgr.A?.Load<SceneObject>(HUD_TEMPLATE);
                var go = ObjectPoolManager.AddChildScenely(stage.HudRoot!.SceneObject, template, -1);
                m_Hud = go ? go!.GetComponent<HUDText>() : null;
                if (m_Hud)
                    m_Hud!.Follow(bodyPoint);
            }
            return m_Hud ? m_Hud : null;
        }
    }

    string ITickBase.name => SceneObject.Name;

    bool ITickBase.ignoreTimeScale => false;

    public void UnloadHud()
    {
        if (m_Hud)
            GoTools.DestroyPooledScenely(m_Hud!.SceneObject, 0f);
        m_Hud = null;
    }

    public void AttachHud(SceneObject hudObj)
    {
        var anchor = cachedTransform.Find(HUD);
        if (anchor && StageView.Instance is { } stage)
            Tessel.UGUI.UIFollowTarget.Follow(hudObj, anchor!, stage.mainCam);
    }

    public void SetShadowMode(Renderer? rdr)
    {
        if (rdr)
            rdr!.ReceiveShadows = m_Entity != null;
    }

    public void SetDeadDisplay(IObj? source, int type, int value) => m_DisplayDeath.Init(source, type, value);

    public override void Subscribe(IObj o)
    {
        if (agent is { } a)
            a.Enabled = false;
        // Remembered before the new binding, because the transform is placed from entity data just
        // when the view had no entity before. Binding again leaves the view where it stands.
        var previous = m_Entity;
        m_Entity = o as IEntity;
        if (o.view != null && !ReferenceEquals(o.view, this) && !o.view.IsNull())
            o.view.Destruct(0f);
        // Set after the old view is told to go. Unsubscribe clears the entity's view just when it
        // still points to the caller, so an old view that is recycled later can't cut this new
        // link.
        o.view = this;
        // A rider whose vehicle already has a loaded view is not placed here, as its position
        // comes from the vehicle.
        if (previous == null && m_Entity != null && (m_Entity.vehicle == null || !ObjectExt.IsViewLoaded(m_Entity.vehicle)))
        {
            cachedTransform.Position = StageView.Local2World(m_Entity.pos);
            var fwd = StageView.FwdLocal2World(m_Entity.forward);
            if (fwd != Vector3.Zero)
                cachedTransform.Forward = fwd;
        }
        if (!m_Control)
            InitObstacle();
        // The debug overlay draws the outline, alert circle and sight of every unit that has a view.
        Debugger.Init(m_Entity);
    }

    public override void Unsubscribe()
    {
        if (m_Entity == null)
            return;
        Debugger.Uninit(m_Entity);
        if (ReferenceEquals(m_Entity.view, this))
            m_Entity.view = null;
        m_Entity = null;
    }

    public override void SetAction(ObjAnim ctrl, NWObjAction? nwAction)
    {
        // Has to be worked out before m_Control is overwritten. When the same driver is set again,
        // the death display is not replayed and VIEW_LOAD is not sent a second time.
        var repeat = ReferenceEquals(ctrl, m_Control) && m_Control;
        ctrl.SetView(this);
        m_Control = ctrl;
        Enabled = true;
        recycleDelay = 0f;
        SetShadowMode(skin);
        if (m_Entity == null)
        {
            ctrl.Enabled = true;
            return;
        }
        if (m_Entity is XObject x && m_Root)
            m_Root!.Transform.LocalScale = Vector3.One * x.Data.GetNumber("modelScale", 1f);

        // A living entity gets its death record cleared and its hurt state shown again. A dead one
        // replays its death reactions and pose on the new model, once for each driver.
        if (m_Entity.IsAlive(false))
        {
            ctrl.Enabled = true;
            m_DeathShown = false;
            ObjCtrl.InitDeadActions(this);
            m_DisplayDeath.Init(null, 0, 0);
            ObjCtrl.ShowHurtActions(this, new VarChange { maker = m_Entity, source = m_Entity });
        }
        else if (!repeat)
        {
            ctrl.Enabled = true;
            ObjCtrl.InitDeadActions(this);
            m_DeathShown = true;
            var dead = m_Entity as XObject;
            m_DisplayDeath.Reset(dead?.deadType ?? 0, dead?.deadValue ?? 0);
            ObjCtrl.ShowDeadActions(this, m_DisplayDeath);
            ObjCtrl.ShowDeadPose(m_Entity, anim, 0);
        }
        // The dead display may have been recycled inside the death reactions: nothing of this view is left to set up.
        if (m_Entity == null)
            return;

        // From here on the driver is known, so its height, the stealth alpha and the obstacle kind
        // can be applied.
        PlacePivot();
        var to = StealthAlpha();
        if (!IsInsideGrid)
            Enabled = false;
        else if (to < 1f)
            FadeView(0f, to, 0f);
        else
            ObjViewExt.SetViewEnable(this, true);

        MiniMap.Instance?.UpdateUnit(m_Entity);
        InitObstacle();
        if (m_Entity is XObject status)
            OnStatusChange(status.status);
        StageView.Instance?.AutoBindVehicleView(this);
        if (!repeat)
            StageCtrl.SendLuaEvent("VIEW_LOAD", m_Entity.id, to);
    }

    /// <summary>Hangs the "HUD" pivot over the footprint's centre at the driver's height.</summary>
    protected void PlacePivot()
    {
        if (m_Entity == null)
            return;
        m_Pivot = cachedTransform.Find(HUD);
        if (!m_Pivot)
            return;
        var height = m_Control ? m_Control!.height : 0f;
        // When the footprint's centre and the position coincide, the pivot has no sideways offset
        // and the measuring below can be skipped.
        if (m_Entity.coord == m_Entity.pos)
        {
            m_Pivot!.LocalPosition = new Vector3(0f, height, 0f);
            return;
        }
        var trans = cachedTransform;
        var savedPos = trans.Position;
        var savedFwd = trans.Forward;
        // The transform is put into the entity's logical pose just for the measurement, since the
        // view may be turned or placed differently at this moment. The offset is then right for
        // that pose, and the saved position and facing are restored below.
        trans.Position = StageView.Local2World(m_Entity.pos);
        var fwd = StageView.FwdLocal2World(m_Entity.forward);
        if (fwd != Vector3.Zero)
            trans.Forward = fwd;
        var local = trans.InverseTransformPoint(StageView.Local2World(m_Entity.coord));
        m_Pivot!.LocalPosition = new Vector3(local.X, height, local.Z);
        trans.Position = savedPos;
        trans.Forward = savedFwd;
    }

    /// <summary>
    /// Handles three cases: an entity view as parent means mounting, null means dismounting, and
    /// any other parent is ignored.
    /// </summary>
    public override void AsChildOfView(IObjView? view)
    {
        if (view is EntityView vehicleView)
        {
            if (agent is { } a)
                a.Enabled = false;
            var mine = cachedTransform.Find(HUD);
            var theirs = vehicleView.cachedTransform.Find(HUD);
            // The rider's pivot is moved to the vehicle's, so what hangs on it shows at the
            // vehicle's height. PlacePivot sets it back on dismounting.
            if (mine && theirs)
                mine!.Position = theirs!.Position;
            (m_Control as RoleAnim)?.SetFollowView(vehicleView);
            return;
        }
        if (view != null)
            return;
        if (m_Entity != null)
        {
            // While riding, the transform was carried by the vehicle, so on dismounting the entity
            // takes its position and facing from the view, the reverse of Subscribe. This must
            // come before PlacePivot, which reads the entity's position.
            m_Entity.pos = StageView.World2Local(cachedTransform.Position);
            var fwd = StageView.FwdWorld2Local(cachedTransform.Forward);
            m_Entity.forward = fwd;
            if (m_Entity is Role role)
            {
                // Matches the facing just set, so that UpdateForward sees no turn in progress.
                role.turnForward = fwd;
                role.StopMoving();
            }
        }
        if (StageView.Instance is { } stage)
            GoTools.Attach(this, stage.cachedTransform, true);
        PlacePivot();
        (m_Control as RoleAnim)?.SetFollowView(null);
    }

    public virtual void LateTick(float deltaTime)
    {
        if (m_Entity == null || !m_Control)
            return;
        UpdateForward(deltaTime);
        Debugger.Update(m_Entity);
        if (m_UpdateDebug)
            UpdateDebugText();
    }

    /// <summary>
    /// Turns gradually while the entity is turning or is an idle actor, and otherwise snaps to the
    /// entity's facing. A riding entity is left alone, since its vehicle carries it.
    /// </summary>
    public virtual void UpdateForward(float deltaTime)
    {
        if (m_Entity is not ITurnable turner || m_Entity.vehicle != null)
            return;
        var target = StageView.FwdLocal2World(m_Entity.forward);
        var trans = cachedTransform;
        if (turner.forward != turner.turnForward || (m_Entity is IActor actor && actor.Content.idle))
        {
            var current = trans.Forward;
            // Drops any tilt before comparing, so the turn starts from a level direction.
            if (!Mathf.Approximately(current.Y, 0f))
                current = new Vector3(current.X, 0f, current.Z).Normalized;
            if (target == Vector3.Zero || target == current)
                return;
            // The step is limited by the frame time: an angular speed of 10 and a frame of 0.02 s
            // allow at most 0.2.
            trans.Forward = Vector3.RotateTowards(current, target, turner.GetAngularSpeed() * deltaTime, 1f);
        }
        else if (target != Vector3.Zero)
        {
            trans.Forward = target;
        }
    }

    private void UpdateDebugText()
    {
        if (m_Entity == null || StageView.Instance is not { } stage || !stage.PlateRoot)
            return;
        // The label lies under a plate named after the entity's id, such as "HUD#12/lbDebug" for
        // id 12. If there is no such plate, nothing is written.
        var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, "HUD#{0}/lbDebug", m_Entity.id);
        var label = stage.PlateRoot!.Find(path)?.SceneObject.GetComponent<Tessel.UGUI.ILabel>();
        if (label == null)
            return;
        label.text = DebugText(m_Entity, agent);
    }

    /// <summary>The debug line of a unit: its grid coordinate, its facing in whole degrees and its agent's speed.</summary>
    public static string DebugText(IEntity entity, NavMeshAgent? navAgent)
    {
        var fwd = StageView.FwdLocal2World(entity.forward);
        // The signed angle is rounded first and then moved to 0 to 359: -90.4 becomes -90 and then
        // 270, while -0.4 becomes 0.
        var angle = (int)System.Math.Round(Vector3.SignedAngle(Vector3.Forward, fwd, Vector3.Up), MidpointRounding.ToEven);
        if (angle < 0)
            angle += 360;
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}-{1}", entity.coord.ToXZ(), angle);
        if (navAgent)
            text += string.Format(System.Globalization.CultureInfo.InvariantCulture, " {0:F2}m/s", navAgent!.Velocity.Magnitude);
        return text;
    }

    /// <summary>
    /// Removes the model but leaves the entity bound, so that another model can be loaded for it.
    /// The fade stops first, because it writes to the renderers that are about to go.
    /// </summary>
    public override void UnloadView()
    {
        StopFade();
        if (m_Entity != null)
        {
            StageView.Instance?.UnbindVehicleView(this);
            FxInst.Stop(m_Entity, true);
            StageCtrl.SendLuaEvent("VIEW_UNLOAD", m_Entity.id);
            ObjCtrl.DetatchFx(m_Entity);
        }
        UnloadHud();
        ObjViewExt.SetViewEnable(this, false);
        // An explorer that saw while the model loaded stops with the view, which may have been disabled already.
        SetFOWEnabled<StageFOWExplorer>(false);
        // Forgotten after the renderers were switched off through it, so that the next read finds
        // the new model's renderer.
        m_Skin = null;
        GoTools.DestroyPooledScenely(m_Root, 0f);
        root = null;
        m_Control = null;
        m_SkinProp = null;
        Enabled = false;
        m_LoadingTimestamp = 0f;
    }

    /// <summary>
    /// The order matters: pending loads are dropped first, the combined mesh goes while the skin
    /// can still be found, and UnloadView runs before Unsubscribe because its events need the
    /// entity's id.
    /// </summary>
    public override void Recycle()
    {
        Creator.ForgetLoads(this);
        ObjViewExt.SetFOWStatus<StageFOWStalker>(this, false);
        ObjViewExt.SetFOWStatus<StageFOWExplorer>(this, false);
        DestroyCombinedSkin();
        DisableObstacle();
        UnloadView();
        Unsubscribe();
        m_Fire = null;
        // A view recycled while riding still hangs on the vehicle's ride point: take it off, or it would ride on.
        if (cachedTransform.Parent is { } holder && holder.SceneObject.GetComponentInParent<ObjView>() is { } carrier &&
            !ReferenceEquals(carrier, this) && StageView.Instance is { } stage)
            GoTools.Attach(this, stage.cachedTransform, true);
        // Parks the unused view far below its parent's origin.
        cachedTransform.LocalPosition = new Vector3(0f, -999f, 0f);
        // A view on the layer above the UI stops following its UI target and moves up one level,
        // out of its present parent, or to no parent at all.
        if (SceneObject.Layer == LAYERS.iOverUI)
        {
            var follow = SceneObject.GetComponent<Tessel.UGUI.FollowUITarget>();
            if (follow)
                follow!.Enabled = false;
            var parent = cachedTransform.Parent;
            GoTools.Attach(this, parent ? parent!.Parent : null, true);
        }
    }

    public override void Destruct(float delay) => ObjCtrl.DestroyView(this, delay, null);

    // A view that goes with its scene, never recycled, still takes its combined skin along.
    protected override void OnDestroy() => DestroyCombinedSkin();

    /// <summary>Destroys the skin's mesh when the dressing made it: the parts' meshes are the bundles' own.</summary>
    private void DestroyCombinedSkin()
    {
        // The mesh name is the mark of ownership, so a mesh built at run time has to contain
        // "Combined", in this exact case, to be destroyed here.
        if (skin is SkinnedMeshRenderer skinned && skinned && skinned.SharedMesh is { } mesh && mesh.Name.Contains(COMBINED, StringComparison.Ordinal))
            Destroy(mesh);
    }

    protected override void OnEnable()
    {
        ObjViewExt.SetFOWStatus<StageFOWExplorer>(this);
        ObjViewExt.SetFOWStatus<StageFOWStalker>(this);
        TickManager.Add(this);
    }

    /// <summary>
    /// Also runs when SetAction disables a view outside the grid: the view leaves the minimap and
    /// gets no LateTick until it is enabled again.
    /// </summary>
    protected override void OnDisable()
    {
        if (m_Entity != null)
            MiniMap.Instance?.Exit(m_Entity, true);
        SetFOWEnabled<StageFOWExplorer>(false);
        SetFOWEnabled<StageFOWStalker>(false);
        TickManager.Remove(this);
    }

    /// <summary>
    /// Switches a component that is already there and adds none.
    /// </summary>
    private void SetFOWEnabled<T>(bool enabled)
        where T : Behaviour
    {
        var c = SceneObject.GetComponent<T>();
        if (c)
            c!.Enabled = enabled;
    }
}
