using FX;
using OstraEngine;

namespace World.View;

/// <summary>Enables the role view's navigation agent when the animator leaves the state.</summary>
public class ActiveAgentState : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.SceneObject.GetComponentInParent<RoleView>()?.agent is { } agent)
            agent.Enabled = true;
    }
}

/// <summary>Disables the role view's navigation agent when the animator enters the state.</summary>
public class DeactiveAgentState : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.SceneObject.GetComponentInParent<RoleView>()?.agent is { } agent)
            agent.Enabled = false;
    }
}

/// <summary>Shows the hand prop points of the human view when the animator enters the state.</summary>
public class AttachMajorState : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.SceneObject.GetComponentInParent<HumanView>() is { } view && view)
        {
            view.SetAffixActive(HumanView.AFFIX_RHAND, true);
            view.SetAffixActive(HumanView.AFFIX_LHAND, true);
        }
    }
}

/// <summary>Hides the hand prop points of the human view when the animator enters the state.</summary>
public class DetachAffixState : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.SceneObject.GetComponentInParent<HumanView>() is { } view && view)
        {
            view.SetAffixActive(HumanView.AFFIX_RHAND, false);
            view.SetAffixActive(HumanView.AFFIX_LHAND, false);
        }
    }
}

/// <summary>Switches the navigation obstacle on the animator's object when the state is entered and left.</summary>
public class NavObstacleState : StateMachineBehaviour
{
    public enum ObstacleState
    {
        None = 0,
        Enable = 1,
        Disable = 2,
    }

    public ObstacleState m_Enter;
    public ObstacleState m_Exit;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Apply(animator, m_Enter);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Apply(animator, m_Exit);

    private static void Apply(Animator animator, ObstacleState state)
    {
        if (state == ObstacleState.None || animator.SceneObject.GetComponent<NavMeshObstacle>() is not { } obstacle || !obstacle)
            return;
        obstacle.Enabled = state == ObstacleState.Enable;
    }
}

/// <summary>Plays the animator state that the mechanism's status names.</summary>
public class StatusAction : Behaviour, IStatusAction
{
    [Serializable]
    public class ValueAction
    {
        public int value;
        public string action = "";
    }

    public string m_Default = "";
    public ValueAction[] m_Values = [];

    public void OnStatusChanged(int status)
    {
        if (SceneObject.GetComponent<ObjAnim>() is not { } driver || !driver || driver.anim is not { } animator)
            return;
        var state = m_Default;
        foreach (var entry in m_Values)
        {
            if (entry.value == status)
            {
                state = entry.action;
                break;
            }
        }
        animator.Play(state);
    }
}

/// <summary>Shows exactly the objects that match the mechanism's status.</summary>
public class StatusActive : Behaviour, IStatusAction
{
    [Serializable]
    public class ValueTarget
    {
        public int value;
        public SceneObject? target;
    }

    public ValueTarget[] m_Values = [];

    public void OnStatusChanged(int status)
    {
        foreach (var entry in m_Values)
        {
            if (entry.target)
                entry.target!.SetActive(entry.value == status);
        }
    }
}

/// <summary>An effect anchored at the foot that last touched the ground.</summary>
public class FxAnchorFoot : Behaviour, IFxAnchor
{
    public FxAnchor GetAnchor(IFxHolder? caster, IFxHolder? holder)
    {
        if (holder is EntityView view && view && view.control is RoleAnim driver && driver)
        {
            var d = driver.GetFootTrans().Position - driver.cachedTransform.Position;
            return new FxAnchor { anchor = null, offset = new Vector3(d.X, 0f, d.Z), forward = false, unavailable = false };
        }
        LogMgr.W("特效{0}需要的脚掌挂载点再目标{1}上面找不到", SceneObject.Name, holder);
        return new FxAnchor { unavailable = true };
    }
}

/// <summary>Picks the male or the female variant of an effect by the holder's gender.</summary>
public class FxSelectByGender : Behaviour, IFxCfg
{
    public int m_Level;
    public FxObj? m_MaleFx;
    public FxObj? m_FemaleFx;

    public int level => m_Level;

    public IFxCtrl? Get(int i, object? holder)
    {
        if (i != 0 || holder is not XObject x)
            return null;
        if (x.Data.gender == 2 && m_FemaleFx)
            return m_FemaleFx!.SceneObject.GetComponent<IFxCtrl>();
        return m_MaleFx ? m_MaleFx!.SceneObject.GetComponent<IFxCtrl>() : null;
    }
}
