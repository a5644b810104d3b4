using System.Globalization;
using System.Text;

namespace Tessel.HFSM;

/// <summary>
/// A stack of shared states with transitions keyed by event id per source state. A state can be pushed on top of
/// another and left again to resume the one beneath; the root given to <see cref="Startup"/> is never left by
/// <see cref="Exit"/>.
/// </summary>
public class HFSM
{
    /// <summary>The event id that leaves the current state.</summary>
    public const int LeaveEvent = 0;

    /// <summary>One transition out of a source state.</summary>
    public sealed class Transition
    {
        public readonly int eventId;
        public readonly BaseState source;
        public readonly BaseState? destina;
        public readonly TransType type;
        public readonly StateTransfer? transfer;

        public Transition(int id, BaseState src, BaseState? dst, TransType type, StateTransfer? transfer)
        {
            eventId = id;
            source = src;
            destina = dst;
            this.type = type;
            this.transfer = transfer;
        }
    }

    public event StateTransformHandler? StateTransform;

    private readonly IFSMContext m_Context;
    private BaseState? m_Root;

    /// <summary>When true, transitions are written to the engine log.</summary>
    public bool debug;

    private readonly Dictionary<BaseState, List<Transition>> m_States = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<BaseState> m_Stack = new();

    public HFSM(IFSMContext context)
    {
        m_Context = context;
    }

    /// <summary>True once <see cref="Startup"/> has given the machine a root.</summary>
    public bool activated => m_Root != null;

    /// <summary>Adds a state with no transitions; a second call for the same state keeps its list.</summary>
    public void AddState(BaseState state)
    {
        m_States.TryAdd(state, new List<Transition>());
    }

    /// <summary>
    /// Appends a transition to the list of <paramref name="src"/>, which must have been added first. Of several
    /// transitions with one event id only the first added is ever taken.
    /// </summary>
    public void AddEvent(int eventId, BaseState src, BaseState? dst, TransType type, StateTransfer? transfer)
    {
        if (!m_States.TryGetValue(src, out var transitions))
            throw new InvalidOperationException($"HFSM: state {src} must be added before its transitions");
        transitions.Add(new Transition(eventId, src, dst, type, transfer));
    }

    /// <summary>
    /// Makes <paramref name="state"/> the root and pushes it, without entering it. The stack is not cleared.
    /// </summary>
    public void Startup(BaseState state)
    {
        m_Root = state;
        m_Stack.Push(state);
    }

    public BaseState GetCurrentState() => m_Stack.Peek();

    /// <summary>Takes the current state's transition for the event; false before the machine has started.</summary>
    public bool TransState(int eventId)
    {
        if (m_Stack.Count == 0)
        {
            Log("状态机尚未启动");
            return false;
        }
        return OnEvent(eventId);
    }

    /// <summary>The transition step: false when the current state has no transition for the event.</summary>
    public bool OnEvent(int eventId)
    {
        var prev = m_Stack.Peek();
        var transition = FindTransition(prev, eventId);
        if (transition == null)
            return false;
        if (transition.destina != null && transition.destina.id == prev.id)
            return true;

        prev.Exit(m_Context);
        ChangeStack(transition);
        var curr = transition.destina ?? m_Stack.Peek();
        transition.transfer?.Invoke(m_Context, prev, curr);
        EnterState(prev, curr);
        return true;
    }

    /// <summary>
    /// Leaves the current state: through its leave transition when it has one, else by popping it and entering the
    /// state beneath. Does nothing while the root is current.
    /// </summary>
    public void Exit()
    {
        var prev = m_Stack.Peek();
        if (ReferenceEquals(prev, m_Root))
            return;
        if (OnEvent(LeaveEvent))
            return;

        prev.Exit(m_Context);
        m_Stack.Pop();
        EnterState(prev, m_Stack.Peek());
    }

    /// <summary>Runs the current state's update; the owner decides what to do with false.</summary>
    public bool Update() => m_Stack.Peek().Update(m_Context);

    /// <summary>The states on the stack from the top down, each followed by "|".</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var state in m_Stack)
            text.Append(state).Append('|');
        return text.ToString();
    }

    private Transition? FindTransition(BaseState state, int eventId)
    {
        if (!m_States.TryGetValue(state, out var transitions))
            return null;
        for (var i = 0; i < transitions.Count; i++)
        {
            if (transitions[i].eventId == eventId)
                return transitions[i];
        }
        return null;
    }

    private void ChangeStack(Transition transition)
    {
        switch (transition.type)
        {
            case TransType.SET:
                m_Stack.Pop();
                break;
            case TransType.PUSH:
                if (transition.destina == null)
                    LogMgr.E("错误的状态转换设置：PUSH的目标状态不能为空！");
                break;
            case TransType.POP:
                m_Stack.Pop();
                m_Stack.Pop();
                break;
        }
        if (transition.destina != null)
            m_Stack.Push(transition.destina);
    }

    private void EnterState(BaseState prev, BaseState curr)
    {
        if (debug)
            Log("Trans:{0}->{1}", prev, curr);
        StateTransform?.Invoke(prev, curr);
        curr.Enter(m_Context);
    }

    // Written straight to the engine log at info severity, whatever the log level.
    private void Log(string fmt, params object?[] args)
    {
        if (!debug)
            return;
        var text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", m_Context,
            string.Format(CultureInfo.InvariantCulture, fmt, args));
        OstraEngine.Log.Info(text);
    }
}
