namespace OstraEngine;

/// <summary>
/// Code that a controller's state runs while an animator is in it. Each animator makes its own instances; the hooks
/// come on entering and leaving the state, also when a state is played directly, and on each update in between.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}

/// <summary>What an animator tells of a state it plays: which one it is and how far it has played.</summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, int FullPathHash, int TagHash, float NormalizedTime,
    float Length, float Speed, bool Loop)
{
    public bool IsName(string name)
    {
        var hash = Animator.StringToHash(name);
        return hash == ShortNameHash || hash == FullPathHash;
    }
}

public enum AnimatorUpdateMode
{
    Normal,
    UnscaledTime,
}
