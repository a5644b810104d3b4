using OstraEngine;

/// <summary>Queries and resets on an animator.</summary>
public static class AnimTools
{
    /// <summary>The next state's info while the layer is in a transition, else the current state's.</summary>
    public static AnimatorStateInfo GetStateInfo(Animator animator, int layerIndex) => animator.IsInTransition(layerIndex)
        ? animator.GetNextAnimatorStateInfo(layerIndex)
        : animator.GetCurrentAnimatorStateInfo(layerIndex);

    public static bool HasState(Animator animator, int stateId)
    {
        for (var layer = 0; layer < animator.LayerCount; layer++)
            if (animator.HasState(layer, stateId))
                return true;
        return false;
    }

    public static bool HasParamater(Animator animator, int nameHash)
    {
        foreach (var parameter in animator.Parameters)
            if (parameter.NameHash == nameHash)
                return true;
        return false;
    }

    /// <summary>Floats, integers and booleans go back to their defaults; triggers are reset.</summary>
    public static void ResetParamaters(Animator animator)
    {
        foreach (var parameter in animator.Parameters)
        {
            switch (parameter.Type)
            {
                case AnimatorParameterType.Float:
                    animator.SetFloat(parameter.NameHash, parameter.DefaultFloat);
                    break;
                case AnimatorParameterType.Int:
                    animator.SetInteger(parameter.NameHash, parameter.DefaultInt);
                    break;
                case AnimatorParameterType.Bool:
                    animator.SetBool(parameter.NameHash, parameter.DefaultBool);
                    break;
                case AnimatorParameterType.Trigger:
                    animator.ResetTrigger(parameter.NameHash);
                    break;
            }
        }
    }

    /// <summary>Plays the state on every layer that has it.</summary>
    public static void PlayInitState(Animator animator, int stateHash)
    {
        for (var layer = 0; layer < animator.LayerCount; layer++)
            if (animator.HasState(layer, stateHash))
                animator.Play(stateHash, layer);
    }
}

/// <summary>What hears of the entry and exit of states that carry a <see cref="SendMessageState"/>.</summary>
public interface IStateMachineEventReceiver
{
    void OnStateMachineEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex);

    void OnStateMachineExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex);
}

/// <summary>Forwards a state's entry and exit to the nearest receiver on the animator's object or its parents.</summary>
public sealed class SendMessageState : StateMachineBehaviour
{
    public bool m_OnEnter;
    public bool m_OnExit;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (m_OnEnter)
            animator.GetComponentInParent<IStateMachineEventReceiver>(true)?.OnStateMachineEnter(animator, stateInfo, layerIndex);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (m_OnExit)
            animator.GetComponentInParent<IStateMachineEventReceiver>(true)?.OnStateMachineExit(animator, stateInfo, layerIndex);
    }
}
