namespace Tessel.HFSM;

/// <summary>
/// One state of a stack machine. A state is shared by every machine of a battle and holds no per-owner data:
/// all of that lives in the context.
/// </summary>
public abstract class BaseState
{
    /// <summary>The state's number; two states with the same id count as the same state for transitions.</summary>
    public abstract int id { get; }

    /// <summary>Called when the state becomes current through a transition.</summary>
    public virtual void Enter(IFSMContext context)
    {
    }

    /// <summary>Called when the state stops being current through a transition.</summary>
    public virtual void Exit(IFSMContext context)
    {
    }

    /// <summary>Per-frame work while current; false tells the owner that the state is finished.</summary>
    public virtual bool Update(IFSMContext context) => true;
}

/// <summary>The owner of a machine, passed to every state call and transfer.</summary>
public interface IFSMContext
{
    HFSM fsm { get; }

    /// <summary>The owner's entry point for events; owners may filter before passing them to <see cref="HFSM.TransState"/>.</summary>
    bool OnEvent(int eventId);
}

public enum TransType
{
    SET = 0,
    PUSH = 1,
    POP = 2,
}

/// <summary>Runs on a transition after the stack has changed and before the new state is entered.</summary>
public delegate void StateTransfer(IFSMContext context, BaseState src, BaseState dst);

/// <summary>Raised on every entry of a state, before its <see cref="BaseState.Enter"/>.</summary>
public delegate void StateTransformHandler(BaseState prev, BaseState curr);
