/*
 * Hands the parts of a compound model to the stage objects that represent them, and takes them
 * back when the model returns to the pool. Awake remembers each part's authored local pose;
 * InitBuildingGroupView then reads the part ids from the Lua configuration and moves each model
 * part under the view of the object with that id. OnRecycle reverses this, so it relies on the
 * poses Awake stored before any part was moved. The render views collected on the way serve
 * GetSkins.
 */
using OstraEngine;
using World.Control;

namespace World.View;

/// <summary>The model of a compound building whose parts are stage objects of their own, each with its own view.</summary>
public class BuildingGroupView : Behaviour, ISkinProperty, IPoolable
{
    private const string SUB_IDS = "sbObjIds";

    public SceneObject?[] m_SubBuildings = [];
    protected readonly List<IRenderView> m_subRenderView = new();
    private Vector3[] m_AuthoredPositions = [];
    private Quaternion[] m_AuthoredRotations = [];
    private Vector3[] m_AuthoredScales = [];

    /// <summary>
    /// The three arrays run parallel to m_SubBuildings by index. An empty slot keeps default
    /// values, which OnRecycle never applies because it skips the same slots.
    /// </summary>
    protected override void Awake()
    {
        m_AuthoredPositions = new Vector3[m_SubBuildings.Length];
        m_AuthoredRotations = new Quaternion[m_SubBuildings.Length];
        m_AuthoredScales = new Vector3[m_SubBuildings.Length];
        for (var i = 0; i < m_SubBuildings.Length; i++)
        {
            if (m_SubBuildings[i] is { } part && part)
            {
                m_AuthoredPositions[i] = part.Transform.LocalPosition;
                m_AuthoredRotations[i] = part.Transform.LocalRotation;
                m_AuthoredScales[i] = part.Transform.LocalScale;
            }
        }
    }

    /// <summary>
    /// Returns the live list, not a copy: the next init or recycle empties it under the caller.
    /// </summary>
    public List<IRenderView> GetBuildingGroupRenderViews() => m_subRenderView;

    /// <summary>The numbers of the "sbObjIds" field of the table at the index; null when the value is no table.</summary>
    public static List<int>? GetSubbuildingList(IntPtr L, int index)
    {
        if (!LuaExt.IsTable(L, index))
            return null;
        var ids = new List<int>();
        LuaExt.GetField(L, index, SUB_IDS);
        if (LuaExt.IsTable(L, -1))
        {
            // The usual Lua table walk: nil starts it, and each step leaves key and value on the
            // stack above the table. Only the value is popped, because Next needs the key to go
            // on. The last pop removes the field itself, table or not, so the stack ends as it
            // began.
            LuaExt.PushNil(L);
            while (LuaExt.Next(L, -2))
            {
                ids.Add(LuaExt.ToInteger(L, -1));
                LuaExt.Pop(L, 1);
            }
        }
        LuaExt.Pop(L, 1);
        return ids;
    }

    public void InitBuildingGroupView(IUnitView view)
    {
        m_subRenderView.Clear();
        if (view.obj is not { } groupObj)
            return;
        var L = DataUtil.LuaLoadConfig("get_obj", groupObj.id, 0);
        if (L == IntPtr.Zero)
            return;
        // A group without a configuration table has no parts.
        var ids = GetSubbuildingList(L, -1) ?? [];
        LuaExt.Pop(L, 1);
        var groupParent = Transform.Parent;
        var set = Creator.GetMatSet(view, view.root);
        // Ids and parts are paired by index and the shorter side sets the end: three ids with two
        // parts handle two. A pair whose part, stage object or entity view is missing is skipped
        // without shifting the others.
        for (var i = 0; i < ids.Count && i < m_SubBuildings.Length; i++)
        {
            var part = m_SubBuildings[i];
            if (!part || groupObj.L.FindById(ids[i], false) is not { } partObj || partObj.view is not EntityView partView || !partView)
                continue;
            // The part's view joins the group's own parent, beside the group and not below it, and
            // then takes the model as its child. From here on the model moves with the part's
            // view.
            GoTools.Attach(partView, groupParent, true);
            part!.Transform.SetParent(partView.Transform, true);
            part.Name = "Model";
            if (partView is IRenderView renderView)
            {
                m_subRenderView.Add(renderView);
                renderView.skin = part.GetComponentInChildren<Renderer>();
                // The parts wear the material set of the whole group, looked up once above from
                // the group's view.
                ObjViewExt.ResetSkinMat(renderView, set, MaterialSet.Blend.Norm);
                ObjViewExt.InitRender(partView, part);
            }
            partView.root = part;
            if (part.GetComponent<ObjAnim>() is { } driver && driver)
                partView.SetAction(driver, null);
            if (StageView.Instance)
                ObjViewExt.SetNavMeshBuild(partView);
        }
    }

    public void GetSkins(List<Component> list)
    {
        foreach (var view in m_subRenderView)
        {
            // A part's view can go away while the group still lists it, so each is checked before
            // use.
            if (!view.IsNull())
                view.GetSkins(list);
        }
    }

    public void OnRestart()
    {
    }

    // The pool recycles the group model in place, so its parts come back here, to where they were authored.
    public void OnRecycle()
    {
        for (var i = 0; i < m_SubBuildings.Length; i++)
        {
            if (m_SubBuildings[i] is not { } part || !part)
                continue;
            // The parent has to be restored first, since the local values below are measured
            // against it; setting them earlier would place the part relative to its stage object.
            part.Transform.SetParent(Transform, false);
            part.Transform.LocalPosition = m_AuthoredPositions[i];
            part.Transform.LocalRotation = m_AuthoredRotations[i];
            part.Transform.LocalScale = m_AuthoredScales[i];
        }
        m_subRenderView.Clear();
    }
}
