using OstraEngine;
using World.Control;

namespace World.View;

/// <summary>
/// The view of a pet. The pet's movement is decided here: every few frames the model's position goes back into the
/// logic object, which is then ordered to walk after its parent, matching its pace and easing to a stop; a pet that
/// has fallen far behind is teleported. The view also lets the pet smell nearby living enemy humans and act against
/// one.
/// </summary>
public class PetView : RoleView
{
    public const int MOVING_UPDATE_INTERVAL = 3;
    public const int SMELL_WARN_LEVEL = 2;
    public const int SMELL_ERROR_LEVEL = 1;

    public float m_StartFollow = 3f;
    public float m_ResetFollow = 1f;
    public float m_TeleportRange = 5f;
    protected Role? m_Parent;
    protected float m_FollowRate;
    protected float m_RateTime;
    protected float m_SmellWarnAlert;
    protected float m_SmellErrorAlert;
    protected float m_NextAlertTime;

    public Role? parent { get => m_Parent; set => m_Parent = value; }

    public float followRate => m_FollowRate;

    public override void Subscribe(IObj o)
    {
        base.Subscribe(o);
        var parentId = ReadParentConfig(o.id);
        m_Parent = o.L?.FindById(parentId, true) as Role;
        if (m_Parent != null)
            ObjViewExt.InitAgentDoor(agent, m_Parent.camp);
        var freq = o.L?.G.PET_SMELLING_ALERT_FREQ ?? 0;
        // A stage without the setting (or under a second) has no frequency: start the checks at once.
        var offset = freq > 0 ? StageSync.timestamp % freq : 0;
        m_NextAlertTime = Time.RealtimeSinceStartup + offset;
        if (StageCtrl.P is { } p && parentId == p.id)
        {
            var stalker = SceneObject.GetComponent<StageFOWStalker>();
            if (stalker)
                stalker!.Enabled = false;
        }
        else
        {
            GoTools.NeedComponent<StageFOWStalker>(SceneObject).Enabled = true;
        }
    }

    /// <summary>Reads the pet's parent id and the parent's smell alert radii from the scripts' configuration.</summary>
    private int ReadParentConfig(int petId)
    {
        var parentId = 0;
        m_SmellWarnAlert = 0f;
        m_SmellErrorAlert = 0f;
        var L = DataUtil.LuaLoadConfig("get_obj", petId, 0);
        if (L == IntPtr.Zero)
            return 0;
        if (LuaExt.IsTable(L, -1))
            parentId = TableAPI.GetValue(I2V.ToInteger, L, -1, "parent", 0);
        LuaExt.Pop(L, 1);
        if (parentId == 0)
            return 0;
        L = DataUtil.LuaLoadConfig("get_obj", parentId, 0);
        if (LuaExt.IsTable(L, -1))
        {
            LuaExt.GetField(L, -1, "Base");
            if (LuaExt.IsTable(L, -1))
            {
                m_SmellWarnAlert = TableAPI.GetNumber(L, -1, "smellWarnAlert", 0f);
                m_SmellErrorAlert = TableAPI.GetNumber(L, -1, "smellErrorAlert", 0f);
            }
            LuaExt.Pop(L, 1);
        }
        LuaExt.Pop(L, 1);
        return parentId;
    }

    public override void OnCampChange(int value)
    {
    }

    public override void Recycle()
    {
        base.Recycle();
        m_Parent = null;
        m_FollowRate = 0f;
        m_RateTime = 0f;
    }

    public override void LateTick(float deltaTime)
    {
        if (m_Parent != null)
        {
            if (m_Parent.IsNull())
            {
                m_Entity?.Destroy();
                return;
            }
            if (m_Entity != null && StageSync.timestamp % MOVING_UPDATE_INTERVAL == m_Entity.id % MOVING_UPDATE_INTERVAL)
                UpdateMoving();
            if (m_SmellErrorAlert > 0f)
            {
                var now = Time.RealtimeSinceStartup;
                var late = now - m_NextAlertTime;
                if (late > 0f)
                {
                    m_NextAlertTime = now + (m_Entity?.L?.G.PET_SMELLING_ALERT_FREQ ?? 0);
                    if (late < 1f)
                        UpdateSmellAlert();
                }
            }
        }
        base.LateTick(deltaTime);
    }

    public void UpdateMoving()
    {
        if (m_Entity is not Role pet || m_Parent == null)
            return;
        var viewPos = StageView.World2Local(cachedTransform.Position);
        pet.WarpAt(viewPos);
        var from = pet.coord;
        var parentSpeed = m_Parent.GetMovingSpeed();
        var target = m_Parent.coord;
        var a = agent;
        if (a != null && a.HasPath)
        {
            from = StageView.World2Local(a.SteeringTarget);
            target = m_Parent.coord + Vector.RotateOffset(new Vector(1f, 0f, 0f), m_Parent.forward);
            if (!a.CalculatePath(StageView.Local2World(target), NavMeshTools.TmpPath))
                target = m_Parent.coord + Vector.RotateOffset(new Vector(-1f, 0f, 0f), m_Parent.forward);
        }
        else if ((from - m_Parent.coord).magnitude > m_TeleportRange)
        {
            pet.WarpAt(m_Parent.coord + Vector.RotateOffset(new Vector(1f, 0f, 0f), m_Parent.forward));
        }
        // Off the mesh the agent heads for its automatic destination: keep that at the parent.
        autoDest = StageView.Local2World(m_Parent.coord);
        var dir = (from - viewPos).normalized;
        pet.turnForward = dir != Vector.zero ? dir : pet.forward;
        if (!pet.Content.idle)
            return;
        var distance = (pet.coord - target).magnitude;
        if (distance > m_StartFollow)
        {
            m_FollowRate = 1f;
            pet.MoveTo(target, 1f);
            m_RateTime = 1f;
        }
        else if (distance > m_ResetFollow && m_FollowRate > 0f)
        {
            if (parentSpeed > 0f)
                m_FollowRate = parentSpeed / pet.GetAttr(ATTR.Move);
            pet.MoveTo(target, m_FollowRate);
            m_RateTime = 1f;
        }
        else if (m_RateTime > 0f)
        {
            pet.MoveTo(target, m_FollowRate * m_RateTime * m_RateTime);
            m_RateTime -= 0.1f;
        }
        else
        {
            if (parentSpeed == 0f)
                m_FollowRate = 0f;
            pet.StopMoving();
        }
    }

    public void UpdateSmellAlert()
    {
        if (m_Entity is not Role pet || m_Parent == null || StageCtrl.Instance?.SortedObjs is not { } objs)
            return;
        for (var i = 0; i < objs.Count; i++)
        {
            // A fallen human, or one the server has reported fallen, smells of nothing: its corpse stays on the map.
            if (objs[i] is not Human human || human.camp == m_Parent.camp || !human.IsAlive(false)
                || ObjectExt.IsReportedDead(human))
            {
                continue;
            }
            var distance = (m_Parent.coord - human.coord).magnitude;
            if (distance > m_SmellErrorAlert)
                return;
            var smell = (int)human.GetAttr(ATTR.Smell);
            if (smell < SMELL_WARN_LEVEL || (smell == SMELL_WARN_LEVEL && distance <= m_SmellWarnAlert))
            {
                pet.StopMoving();
                HFSM_RemoteState.PrepareAction(pet, null, pet.IGetAction(0), human, true);
                return;
            }
        }
    }
}
