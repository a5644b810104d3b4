/*
 * Combines a state machine, a list of action ids with one selected, and a confine counter that
 * blocks a local actor's actions while it is not zero. OnStart builds the machine, OnUpdate drives
 * it, and OnStop exits it and resets the action content. A local actor moves between idle and
 * action states by events; a remote one has a single remote state and always counts as actionable.
 */
using System.Collections.Generic;
using Tessel.HFSM;

namespace World;

/// <summary>A living entity that acts: an action slot, its usable actions, a server state and confinement.</summary>
public class CActor : LivingEntity, IActor, IBehavior
{
    public readonly ActionContent m_Content;
    public readonly List<int> actionIds = new();
    public int actionIndex;
    public int state { get; set; }
    private int m_ConfineN;

    /// <summary>Breaks the action of the actor whose machine takes the transition.</summary>
    public static readonly StateTransfer OnActionBreak = (context, src, dst) => ObjectExt.BreakAction((IActor)context);

    public CActor()
    {
        m_Content = new ActionContent(this);
    }

    public ActionContent Content => m_Content;

    public void InitActor(int state)
    {
        this.state = state;
        // A leftover count is released through the leave hook, so that an override can undo what
        // its enter hook did before the actor starts again.
        if (m_ConfineN != 0)
        {
            OnLeaveConfine();
            m_ConfineN = 0;
        }
        actionIndex = 1;
    }

    // Remote actors are driven by the server, so their counter reads 0 here.
    public int nConfine
    {
        get => IsLocal() ? m_ConfineN : 0;
        set
        {
            if (value == m_ConfineN)
                return;
            // The hooks run only at the edges of zero: 0 to 1 enters, 1 to 2 calls neither, 2 to 0
            // leaves. They run before the new count is stored, so a hook still reads the old one.
            if (m_ConfineN == 0)
                OnEnterConfine();
            else if (value == 0)
                OnLeaveConfine();
            m_ConfineN = value;
        }
    }

    /// <summary>The confine counter as stored, also for a remote actor, whose <see cref="nConfine"/> reads 0.</summary>
    public int confineCount => m_ConfineN;

    public bool actionable => !IsLocal() || m_ConfineN == 0;

    public IAction? IGetAction(int index)
    {
        // A negative index means the selected action: after InitActor, -1 resolves to 1, the
        // second id in the list. An index past the end gives null.
        if (index < 0)
            index = actionIndex;
        if (index < 0 || index >= actionIds.Count)
            return null;
        return ConfigEntry<IAction>.Load(actionIds[index]);
    }

    public void SelectAction(int index) => actionIndex = index;

    public bool HasAction(int id) => actionIds.Contains(id);

    public virtual void InitFSM()
    {
        var g = L.G;
        if (IsLocal())
        {
            fsm.AddState(g.IDLE);
            fsm.AddState(g.ACTION);
            // Entering pushes ACTION from IDLE; leaving and breaking name no target state, and of
            // these three only the break runs a callback.
            fsm.AddEvent((int)EVENT.ENTER_ACTION, g.IDLE, g.ACTION, TransType.PUSH, null);
            fsm.AddEvent((int)EVENT.LEAVE_ACTION, g.ACTION, null, TransType.SET, null);
            fsm.AddEvent((int)EVENT.BREAK_ACTION, g.ACTION, null, TransType.SET, OnActionBreak);
            fsm.Startup(g.IDLE);
        }
        else
        {
            fsm.AddState(g.REMOTE);
            fsm.Startup(g.REMOTE);
        }
    }

    public virtual void OnEnterConfine() => ObjectExt.BreakAction(this);

    public virtual void OnLeaveConfine()
    {
    }

    public virtual void OnStart() => InitFSM();

    public virtual void OnUpdate()
    {
        if (!fsm.Update())
            fsm.Exit();
    }

    public virtual void OnStop()
    {
        // Checked first because OnUpdate may already have exited the machine.
        if (fsm.activated)
            fsm.Exit();
        L.tmMgr.BreakOf(this, "cast", null);
        Content.Reset();
    }

    public override bool OnEvent(int eventId)
    {
        // ENTER_ACTION goes on to the base only when IsCooldown returns true; on false the event
        // is refused and the state stays as it is.
        if (eventId == (int)EVENT.ENTER_ACTION && !Content.IsCooldown(this))
            return false;
        return base.OnEvent(eventId);
    }

    public virtual void OnAction(IAction action, IObj? target, ActProc proc)
    {
    }
}
