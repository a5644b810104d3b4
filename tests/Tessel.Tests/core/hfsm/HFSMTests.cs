using Tessel.HFSM;

namespace Tessel.Tests.Core.HFSM;

public class HFSMTests
{
    private sealed class Owner : IFSMContext
    {
        public readonly List<string> trace = new();

        public Owner() => fsm = new Tessel.HFSM.HFSM(this);

        public Tessel.HFSM.HFSM fsm { get; }

        public bool OnEvent(int eventId) => fsm.TransState(eventId);

        public override string ToString() => "owner";
    }

    private sealed class State(int number, string name) : BaseState
    {
        public override int id => number;

        public override void Enter(IFSMContext context) => ((Owner)context).trace.Add("enter " + name);

        public override void Exit(IFSMContext context) => ((Owner)context).trace.Add("exit " + name);

        public override string ToString() => name;
    }

    private const int Go = 7;

    private readonly State R = new(0, "R");
    private readonly State A = new(1, "A");
    private readonly State B = new(2, "B");
    private readonly State C = new(3, "C");
    private readonly State AlsoA = new(1, "A'");
    private readonly Owner owner = new();

    private Tessel.HFSM.HFSM Machine => owner.fsm;

    public HFSMTests()
    {
        foreach (var state in new[] { R, A, B, C, AlsoA })
            Machine.AddState(state);
        Machine.StateTransform += (prev, curr) => owner.trace.Add($"transform {prev}->{curr}");
    }

    private StateTransfer Transfer => (context, src, dst) => ((Owner)context).trace.Add($"transfer {src}->{dst}");

    /// <summary>Starts at R, then pushes the given states one by one, and forgets the trace of doing so.</summary>
    private void StackUp(params State[] states)
    {
        Machine.Startup(R);
        var id = 100;
        var from = R;
        foreach (var state in states)
        {
            Machine.AddEvent(id, from, state, TransType.PUSH, null);
            Assert.True(Machine.TransState(id++));
            from = state;
        }
        owner.trace.Clear();
    }

    public static TheoryData<string, string, string, string> Steps => new()
    {
        // stack below the current state, transition from the top, resulting stack, trace
        { "A", "SET B", "B|R|", "exit A, transfer A->B, transform A->B, enter B" },
        { "A", "SET -", "R|", "exit A, transfer A->R, transform A->R, enter R" },
        { "A", "PUSH B", "B|A|R|", "exit A, transfer A->B, transform A->B, enter B" },
        { "A B", "POP C", "C|R|", "exit B, transfer B->C, transform B->C, enter C" },
        { "A B", "POP -", "R|", "exit B, transfer B->R, transform B->R, enter R" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_transition_changes_the_stack_then_transfers_then_enters(string below, string step, string stack, string trace)
    {
        var states = below.Split(' ').Select(Named).ToArray();
        StackUp(states);
        var parts = step.Split(' ');
        Machine.AddEvent(Go, states[^1], parts[1] == "-" ? null : Named(parts[1]), Enum.Parse<TransType>(parts[0]), Transfer);

        Assert.True(Machine.TransState(Go));

        Assert.Equal(stack, Machine.ToString());
        Assert.Equal(trace, string.Join(", ", owner.trace));
    }

    private State Named(string name) => name switch
    {
        "R" => R,
        "A" => A,
        "B" => B,
        "C" => C,
        _ => throw new ArgumentException(name),
    };

    [Fact]
    public void An_event_without_a_transition_returns_false_and_calls_nothing()
    {
        StackUp(A);
        Machine.AddEvent(Go, B, C, TransType.SET, Transfer);

        Assert.False(Machine.TransState(Go));
        Assert.Empty(owner.trace);
        Assert.Equal("A|R|", Machine.ToString());
    }

    [Fact]
    public void A_destination_with_the_current_id_is_taken_without_leaving_the_state()
    {
        StackUp(A);
        Machine.AddEvent(Go, A, AlsoA, TransType.SET, Transfer);

        Assert.True(Machine.TransState(Go));
        Assert.Empty(owner.trace);
        Assert.Same(A, Machine.GetCurrentState());
    }

    [Fact]
    public void Exit_pops_a_pushed_state_and_enters_the_one_beneath_again()
    {
        StackUp(A, B);

        Machine.Exit();

        Assert.Equal("A|R|", Machine.ToString());
        Assert.Equal("exit B, transform B->A, enter A", string.Join(", ", owner.trace));
    }

    [Fact]
    public void Exit_takes_the_leave_transition_when_the_state_has_one()
    {
        StackUp(A, B);
        Machine.AddEvent(Tessel.HFSM.HFSM.LeaveEvent, B, C, TransType.SET, Transfer);

        Machine.Exit();

        Assert.Equal("C|A|R|", Machine.ToString());
        Assert.Equal("exit B, transfer B->C, transform B->C, enter C", string.Join(", ", owner.trace));
    }

    [Fact]
    public void Exit_at_the_root_does_nothing_even_with_a_leave_transition()
    {
        StackUp();
        Machine.AddEvent(Tessel.HFSM.HFSM.LeaveEvent, R, A, TransType.PUSH, Transfer);

        Machine.Exit();

        Assert.Empty(owner.trace);
        Assert.Equal("R|", Machine.ToString());
    }

    [Fact]
    public void A_push_without_destination_leaves_and_enters_the_current_state_again()
    {
        StackUp(A);
        Machine.AddEvent(Go, A, null, TransType.PUSH, Transfer);

        Assert.True(Machine.TransState(Go));

        Assert.Equal("A|R|", Machine.ToString());
        Assert.Equal("exit A, transfer A->A, transform A->A, enter A", string.Join(", ", owner.trace));
    }

    [Fact]
    public void Only_the_first_of_two_transitions_for_one_event_runs_and_adding_a_state_again_keeps_them()
    {
        StackUp(A);
        Machine.AddEvent(Go, A, B, TransType.SET, null);
        Machine.AddState(A);
        Machine.AddEvent(Go, A, C, TransType.SET, null);

        Machine.TransState(Go);

        Assert.Same(B, Machine.GetCurrentState());
    }

    [Fact]
    public void A_machine_that_never_started_takes_no_event()
    {
        Machine.AddEvent(Go, R, A, TransType.PUSH, Transfer);

        Assert.False(Machine.activated);
        Assert.False(Machine.TransState(Go));
        Assert.Empty(owner.trace);
    }

    [Fact]
    public void A_second_startup_pushes_its_state_on_top_and_makes_it_the_root()
    {
        StackUp(A);

        Machine.Startup(R);
        Machine.Exit();

        Assert.True(Machine.activated);
        Assert.Equal("R|A|R|", Machine.ToString());
        Assert.Empty(owner.trace);
    }
}
