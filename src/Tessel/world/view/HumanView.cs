/*
 * Keeps a human's pose, held tool and attached items in step with its weapons and actions.
 * EquipTool is the usual way in: it sets the pose and then attaches the tool, or leaves a mark in
 * the stage's temporary data when an action is in progress. Attaching runs through LoadObjAffix,
 * which records the wanted path and asks for the load, and AttachAffix, which accepts a result
 * just when its path is still the wanted one. The action events choose between an immediate and a
 * deferred change and pass the action on to the attached affixes.
 */
using OstraEngine;
using World.Control;

namespace World.View;

/// <summary>
/// The view of a human, the local player included: keeps its pose, the tool in its hands, further affixes on its
/// prop points, its dress and stealth in step with its weapons and actions, and defers changes that would disturb
/// an action in progress until the action ends.
/// </summary>
public class HumanView : RoleView
{
    public const int AFFIX_RHAND = 0;
    public const int AFFIX_LHAND = 1;
    private const float CROSS_FADE = 0.1f;
    private const string UI_MATERIAL = "HumanMat UI";

    /// <summary>
    /// Attachment points by index: 0 is the right hand, 1 the left, and higher ones carry other
    /// affixes. Entries may be null.
    /// </summary>
    public Transform?[] m_Props = [];
    /// <summary>
    /// The current pose. It is set to -1 before EquipTool where the pose must be applied again even
    /// if it has not changed.
    /// </summary>
    protected int m_Pose;
    protected int m_ToolDat;
    /// <summary>
    /// Whether the last status seen was the hiding one. Kept apart from the entity's stealth flag,
    /// which other causes can set too.
    /// </summary>
    private bool m_HiddenByStatus;
    protected DressType m_Dressing;
    protected readonly List<AffixView> m_Affixes = new();
    /// <summary>
    /// The path wanted at each prop point, empty for none. It decides whether a finished load may
    /// still be attached.
    /// </summary>
    protected string[] m_AffixesData = [];

    public int pose { get => m_Pose; set => m_Pose = value; }

    public List<AffixView> Affixes => m_Affixes;

    public DressType dressing => m_Dressing;

    public int toolDat => m_ToolDat;

    protected override void Awake()
    {
        base.Awake();
        m_AffixesData = new string[m_Props.Length];
        for (var i = 0; i < m_AffixesData.Length; i++)
            m_AffixesData[i] = "";
    }

    public override bool IsCombineView() => true;

    public override bool IsDress(DressType dress) => (m_Dressing & dress) != 0;

    public override void SetDress(DressType dress) => m_Dressing = dress;

    /// <summary>
    /// Without a skin property the affixes' renderers are listed too, so that work on the skins
    /// also reaches the held items.
    /// </summary>
    public override void GetSkins(List<Component> list)
    {
        if (m_SkinProp != null && EngineObject.IsAlive(m_SkinProp))
        {
            m_SkinProp.GetSkins(list);
            return;
        }
        if (skin is { } s)
            list.Add(s);
        foreach (var affix in m_Affixes)
        {
            if (affix && affix.skin is { } affixSkin)
                list.Add(affixSkin);
        }
    }

    /// <summary>
    /// The new pose is stored at once, but during an action the visible change waits as a rewind
    /// mark, so the action's motion is not cut off.
    /// </summary>
    public void SetPose(int value, bool ignoreActing)
    {
        if (value == m_Pose)
            return;
        m_Pose = value;
        if (ignoreActing || m_Entity == null || !ObjectExt.IsActing(m_Entity))
            RewindPose(true);
        else if (StageView.Instance is { } stage)
            stage.GetTmpData(m_Entity, true).rewind = true;
    }

    public void RewindPose(bool forced) => (m_Control as RoleAnim)?.Rewind(forced);

    /// <summary>
    /// The pose is set before the tool is compared, since it may have to change though the tool
    /// stays. When the change is deferred, m_ToolDat keeps the old tool, so a later call still sees
    /// a difference and attaches the new one.
    /// </summary>
    public void EquipTool(CFG_Weapon? tool, bool ignoreActing)
    {
        if (tool == null)
            return;
        SetPose((int)tool.attrs[ATTR.pose], ignoreActing);
        if (tool.dat == m_ToolDat)
            return;
        if (ignoreActing || m_Entity == null || !ObjectExt.IsActing(m_Entity))
            AttachTool(tool);
        else if (StageView.Instance is { } stage)
            stage.GetTmpData(m_Entity, true).major = true;
    }

    public void AttachTool(CFG_Weapon tool)
    {
        DetachHands();
        // Recorded even for a tool without a model, which leaves the hands empty but must not be
        // equipped again on each call.
        m_ToolDat = tool.dat;
        if (string.IsNullOrEmpty(tool.model))
        {
            ObjViewExt.UpdateFirePoint(this);
            return;
        }
        // The model name is used for both folder and file: "axe" gives "Weapon/axe/axe".
        LoadObjAffix(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Weapon/{0}/{0}", tool.model), tool.hand);
    }

    /// <summary>
    /// Empties both hands, whichever one the next tool uses. Clearing the wanted paths also turns
    /// away tools still being loaded.
    /// </summary>
    private void DetachHands()
    {
        DetachAffix(AFFIX_RHAND);
        DetachAffix(AFFIX_LHAND);
        for (var hand = AFFIX_RHAND; hand <= AFFIX_LHAND && hand < m_AffixesData.Length; hand++)
            m_AffixesData[hand] = "";
    }

    public void LoadObjAffix(string path, int hand)
    {
        if (hand < 0 || hand >= m_AffixesData.Length)
            return;
        // Recorded before the load is requested, because AttachAffix compares against it when the
        // result arrives.
        m_AffixesData[hand] = path;
        if (hand <= AFFIX_LHAND)
            m_Fire = null;
        Creator.LoadObjAffix(this, path, hand);
    }

    public void AttachAffix(SceneObject? template, int index, string path)
    {
        if (index < 0 || index >= m_Props.Length)
            return;
        var childName = DetachAffix(index);
        // If an axe was requested and then a bow for the same hand, the axe's path no longer
        // matches when its load ends, and it is not attached.
        if (index < m_AffixesData.Length && m_AffixesData[index] == path && template && m_Props[index] is { } prop && prop)
        {
            var go = ObjectPoolManager.AddChildScenely(prop.SceneObject, template, -1);
            if (go)
            {
                go!.Name = childName;
                GoTools.SetLayerRecursively(go, SceneObject.Layer);
                if (go.GetComponent<AffixView>() is { } affix && affix)
                    DressAffix(affix);
            }
        }
        if (index <= AFFIX_LHAND)
            ObjViewExt.UpdateFirePoint(this);
    }

    private void DressAffix(AffixView affix)
    {
        var affixSkin = affix.skin;
        var color = MeshTools.GetColor(skin, ShaderIDs.Color);
        if (affixSkin)
        {
            var block = MaterialPropertyTool.Begin(affixSkin);
            MatTools.TryCopyTexture(block, ShaderIDs.MainTex, affixSkin!.SharedMaterial);
            if (color != default)
                block.SetColor(ShaderIDs.Color, color);
            MaterialPropertyTool.Finish();
            // On the stage the affix takes the player's own or the general human materials. A view
            // without an entity uses the UI material instead.
            if (m_Entity != null)
            {
                var assets = StageView.Assets;
                Creator.InitObjSkin(this, affixSkin, ObjViewExt.IsPlayerView(this) ? assets?.SelfMats : assets?.HumanMats);
            }
            else
            {
                var mat = Creator.objL?.Get(UI_MATERIAL, true) as Material;
                Creator.InitObjSkin(affixSkin, mat, 1f);
            }
            SetShadowMode(affixSkin);
        }
        m_Affixes.Add(affix);
        affix.OnAttach();
        // Follows the body's renderer, so an item that arrives while the human is hidden does not
        // show on its own.
        if (affixSkin)
            affixSkin!.Enabled = skin is { } own && own.Enabled;
        StageCtrl.SendLuaEvent("AFFIX_LOAD", m_Entity?.id ?? 0, affix);
    }

    /// <summary>
    /// Returns the child name in every case, even when nothing was attached, because AttachAffix
    /// gives that name to the new child and this method finds it by the same name later.
    /// </summary>
    public string DetachAffix(int index)
    {
        var childName = string.Format(System.Globalization.CultureInfo.InvariantCulture, "AFFIX-{0}", index);
        if (index < 0 || index >= m_Props.Length || m_Props[index] is not { } prop || !prop)
            return childName;
        var child = prop.Find(childName);
        if (!child)
            return childName;
        var affix = child!.SceneObject.GetComponent<AffixView>();
        if (affix)
            m_Affixes.Remove(affix!);
        // Off the prop point at once: a destroy waits for the frame's end, and the fire point must not be found in it.
        child.SetParent(null, true);
        GoTools.DestroyScenely(child.SceneObject, 0f);
        if (index <= AFFIX_LHAND)
            ObjViewExt.UpdateFirePoint(this);
        return childName;
    }

    /// <summary>
    /// Switches the prop point, not the affix, so the setting also holds for whatever is attached
    /// there afterwards.
    /// </summary>
    public void SetAffixActive(int index, bool active)
    {
        if (index >= 0 && index < m_Props.Length && m_Props[index] is { } prop && prop)
            prop.SceneObject.SetActive(active);
    }

    public override void Subscribe(IObj o)
    {
        base.Subscribe(o);
        ObjViewExt.InitAgentDoor(agent, o.camp);
    }

    public override void SetAction(ObjAnim ctrl, NWObjAction? nwAction)
    {
        // Reset before the base call, because EntityView.SetAction reports the current status
        // through OnStatusChange, which ignores a status that matches this flag.
        m_HiddenByStatus = false;
        base.SetAction(ctrl, nwAction);
        if (m_Entity == null || m_Control is not RoleAnim roleAnim)
            return;
        if (m_Entity is IMovable mover)
        {
            anim?.SetBool(AnimParams.SNEAK, mover.shiftingRate < 1f);
            StageCtrl.SendLuaEvent("SHIFT_RATE_CHANGE", m_Entity.id, mover.shiftingRate);
        }
        // A model that arrives in the middle of an action resumes that action's motion and skips
        // the rewind below, which would replace it with an idle pose.
        if (m_Entity is IActor actor && ObjectExt.IsActing(actor))
        {
            if (actor.Content.action?.motion is { Length: > 0 } motion)
                anim?.CrossFadeInFixedTime(motion, CROSS_FADE, -1, 0f);
            return;
        }
        // For an entity controlled elsewhere, the received action state decides what the new model
        // shows. If no attack idle exists for the pose, the plain rewind at the end applies.
        if (m_Entity is IActor remote && !remote.IsLocal() && nwAction != null)
        {
            switch (nwAction.status)
            {
                case ObjAction.StartCast:
                case ObjAction.NewTarget:
                    nwAction.SyncObj(m_Entity, ObjAction.StartCast);
                    return;
                case ObjAction.CastSuccess:
                case ObjAction.StopCast:
                    if (AnimState.GetStateHash(anim, IdleState.attackidle, m_Pose, out var hash))
                    {
                        anim!.CrossFadeInFixedTime(hash, CROSS_FADE, -1, 0f);
                        return;
                    }
                    break;
                case ObjAction.Open:
                    nwAction.SyncObj(m_Entity, ObjAction.NONE);
                    return;
            }
        }
        roleAnim.Rewind(false);
    }

    /// <summary>
    /// Replaces the base version instead of extending it: the driver is disabled and released,
    /// while the root, the skin and the floating text are not touched here.
    /// </summary>
    public override void UnloadView()
    {
        StopFade();
        if (m_Control)
        {
            m_Control!.Enabled = false;
            m_Control = null;
        }
        if (m_Entity != null)
            StageCtrl.SendLuaEvent("VIEW_UNLOAD", m_Entity.id);
    }

    public override void Recycle()
    {
        m_Root = null;
        // EquipTool skips a tool it believes is already held, so the next owner would stay
        // empty-handed if it carried the same one.
        m_ToolDat = 0;
        foreach (var affix in m_Affixes)
        {
            if (affix)
                GoTools.DestroyScenely(affix.SceneObject, 0f);
        }
        m_Affixes.Clear();
        // A load still on its way must find no wanted path, or it would dress the next owner in this one's items.
        for (var i = 0; i < m_AffixesData.Length; i++)
            m_AffixesData[i] = "";
        m_Fire = null;
        base.Recycle();
    }

    public override void OnObjMoving(IEventParam? param)
    {
        // An idle human that starts to move takes its main weapon back in hand, for example after
        // using another tool.
        if (m_Entity is Human human && human.GetMovingSpeed() > 0f && human.Content.idle)
            EquipTool(human.Major, false);
        base.OnObjMoving(param);
    }

    public override void OnFSMTransition(IEventParam? param)
    {
        if (param is FSMTransition { dst: not null } t && t.dst.id == (int)FSM_STATE.MOVE && m_Control is RoleAnim roleAnim)
            roleAnim.ResetIdle(this, CROSS_FADE, false);
    }

    public override void OnSwapWeapon(IEventParam? param)
    {
        if (m_Entity is not Human human)
            return;
        // Makes SetPose see a change even when the old and new weapons share a pose.
        m_Pose = -1;
        EquipTool(human.Major, false);
    }

    public override void OnDuraChanged(DuraChange d)
    {
        base.OnDuraChanged(d);
        // Goes on just for the local human, when durability has reached 0 and the item is in the
        // main position or is the tool in hand. The hands are then emptied and the pose returns to
        // 0.
        if (d.dura != 0 || m_Entity == null || !m_Entity.IsLocal() || (d.pos != CVar.MAJOR_POS && d.dat != m_ToolDat))
            return;
        DetachHands();
        m_ToolDat = 0;
        ObjViewExt.UpdateFirePoint(this);
        SetPose(0, false);
    }

    public override void OnStatusChange(int value)
    {
        base.OnStatusChange(value);
        if (m_Entity is not Human human)
            return;
        // Status 2 hides a human, and leaving it shows the human again. Any other status says nothing of the reeds,
        // which hide a sneaking human on their own: a view put together again must not show one who hides there.
        var stealth = value == 2;
        if (stealth == m_HiddenByStatus)
            return;
        m_HiddenByStatus = stealth;
        // The human may already be in the wanted state through another cause. The flag is then
        // updated, but no second fade runs.
        if (stealth == human.stealth)
            return;
        human.stealth = stealth;
        UpdateStealth(stealth);
    }

    public override void OnActionReady(IEventParam? param)
    {
        if (m_Entity is IActor actor && actor.IsLocal())
            EquipTool(actor.Content.Weapon, false);
        // The blend lasts as long as the skill's ready time but at least 0.1 s: 0.4 s stays 0.4,
        // and 0.05 s becomes 0.1.
        if (anim is { } animator && param is CFG_Skill skill && skill.mode != ACTMode.FreeMove &&
            AnimState.GetStateHash(animator, IdleState.attackidle, m_Pose, out var hash))
            animator.CrossFadeInFixedTime(hash, MathF.Max(CROSS_FADE, CVar.F2S(skill.ready)), -1, 0f);
    }

    public override void OnActionStart(IEventParam? param)
    {
        // Ignores the action in progress, since this is the action that needs the tool. Deferred,
        // the tool would come after the action ended.
        if (m_Entity is IActor actor && actor.IsLocal())
            EquipTool(actor.Content.Weapon, true);
        base.OnActionStart(param);
        if (m_Entity == null || (param as Timer)?.param is not IAction action)
            return;
        foreach (var affix in m_Affixes)
            affix.OnActionStart(m_Entity, action);
        // An action without a motion of its own returns the human to the normal idle of its pose,
        // unless it is riding.
        if (m_Entity.vehicle == null && string.IsNullOrEmpty(action.motion) &&
            AnimState.GetStateHash(anim, IdleState.normal, m_Pose, out var hash))
            anim!.CrossFadeInFixedTime(hash, CROSS_FADE, -1, 0f);
    }

    public override void OnActionSuccess(IEventParam? param)
    {
        base.OnActionSuccess(param);
        if (m_Entity == null || (param as Timer)?.param is not IAction action)
            return;
        foreach (var affix in m_Affixes)
            affix.OnActionSuccess(m_Entity, action);
    }

    public override void OnActionFinish(IEventParam? param)
    {
        base.OnActionFinish(param);
        // While the actor's content still holds a template, the affixes are not told to stop.
        if (m_Entity is IActor actor && actor.Content.template == null)
        {
            foreach (var affix in m_Affixes)
                affix.OnActionStop(m_Entity, (param as Timer)?.param as IAction);
        }
    }

    public override void OnActionStop(IEventParam? param)
    {
        base.OnActionStop(param);
        if (m_Entity is IActor actor && actor.Content.action == null)
        {
            foreach (var affix in m_Affixes)
                affix.OnActionStop(m_Entity, param as IAction);
        }
    }

    public override void OnActionBreak(IEventParam? param)
    {
        base.OnActionBreak(param);
        if (m_Entity is not Human human)
            return;
        // Forces the pose to be applied again, because the broken action may have left the body in
        // its motion while the pose number stayed the same.
        m_Pose = -1;
        EquipTool(human.Major, false);
        foreach (var affix in m_Affixes)
            affix.OnActionBreak(human);
    }

    public override void OnObjDead()
    {
        // Copied first, because recycling the view during the base call would clear the list. The
        // copy still reaches the affixes that survive, and the test below skips destroyed ones.
        var affixes = m_Affixes.ToArray();
        base.OnObjDead();
        foreach (var affix in affixes)
        {
            if (affix)
                affix.OnDetach();
        }
    }

    /// <summary>
    /// The renderers are switched together with the view, so a view disabled for lying outside the
    /// grid is hidden too.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        ObjViewExt.SetViewEnable(this, true);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ObjViewExt.SetViewEnable(this, false);
    }
}
