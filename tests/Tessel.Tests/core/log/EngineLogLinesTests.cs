using OstraEngine;
using Tessel.HFSM;

namespace Tessel.Tests.Core.Log;

/// <summary>The lines that the state machine and the pools write to the engine's log whatever the level.</summary>
public class EngineLogLinesTests : ClientTest
{
    private sealed class Owner : IFSMContext
    {
        public Owner() => fsm = new Tessel.HFSM.HFSM(this);

        public Tessel.HFSM.HFSM fsm { get; }

        public bool OnEvent(int eventId) => fsm.TransState(eventId);

        public override string ToString() => "unit 7";
    }

    private sealed class State(int number) : BaseState
    {
        public override int id => number;

        public override string ToString() => "S" + number;
    }

    [Fact]
    public void A_debugged_machine_writes_its_transitions_at_any_level()
    {
        LogMgr.logLevel = (LogMgr.LogLevel)4;
        var owner = new Owner();
        var idle = new State(0);
        var move = new State(1);
        owner.fsm.AddState(idle);
        owner.fsm.AddEvent(1, idle, move, TransType.PUSH, null);

        owner.fsm.debug = true;
        Assert.False(owner.fsm.TransState(1));
        owner.fsm.Startup(idle);
        owner.fsm.TransState(1);

        Assert.Equal(["unit 7 状态机尚未启动", "unit 7 Trans:S0->S1"], Lines(LogLevel.Info));
    }

    [Fact]
    public void A_quiet_machine_writes_nothing()
    {
        var owner = new Owner();
        owner.fsm.TransState(1);

        Assert.Empty(logged);
    }

    [Fact]
    public void A_push_without_destination_is_reported_as_an_error()
    {
        var owner = new Owner();
        var idle = new State(0);
        owner.fsm.AddState(idle);
        owner.fsm.AddEvent(2, idle, null, TransType.PUSH, null);
        owner.fsm.Startup(idle);

        owner.fsm.TransState(2);

        Assert.Equal(["错误的状态转换设置：PUSH的目标状态不能为空！"], Lines(LogLevel.Error));
    }

    private sealed class Item
    {
        public override string ToString() => "item";
    }

    [Fact]
    public void Releasing_an_element_twice_is_reported_at_any_level_and_a_new_element_is_logged_at_level_I()
    {
        var pool = new Pool<Item>();
        var item = pool.Get();
        Assert.Empty(logged);

        LogMgr.logLevel = (LogMgr.LogLevel)4;
        pool.Release(item);
        pool.Release(item);
        LogMgr.logLevel = LogMgr.LogLevel.I;
        pool.Get();
        pool.Get();

        Assert.Equal(["Internal error. Trying to destroy item that is already released to pool."], Lines(LogLevel.Error));
        Assert.Equal([$"I Pool++ <{typeof(Item).FullName}>: 2/2"], Lines(LogLevel.Info));
    }
}
