/*
 * Checks how timers behave frame by frame when an Entity makes them and the stage's timer manager
 * drives them. Logged hangs handlers on a timer that write the frame, name and event to log, RunTo
 * steps the manager, and the tests then compare log with the exact lines and order expected. The
 * frame number in stage.frameIndex is shared by both: a timer takes its beginning from it when
 * made, so tests set it before creating timers.
 */
using World;
using Timer = World.Timer;

namespace Tessel.Tests.World;

[Collection(BattleCollection.NAME)]
public class TimerTests
{
    private readonly Stage stage = new();
    private readonly Entity owner = new();
    private readonly List<string> log = new();

    public TimerTests()
    {
        owner.InitBase(stage, new BaseData { id = 3, camp = 1 }, ObjData.Empty, true);
    }

    /// <summary>Runs the manager's update for each frame up to and including the last.</summary>
    private void RunTo(int last)
    {
        // On return frameIndex is last + 1, so RunTo(107) followed by RunTo(108) runs exactly one
        // more update, and calling it again with the same frame runs none.
        while (stage.frameIndex <= last)
        {
            // The frame goes up after the update, so handlers log the same frame that the manager
            // was given.
            stage.tmMgr.Update(stage.frameIndex);
            stage.frameIndex++;
        }
    }

    /// <summary>
    /// Without an update function the timer is told to go on. The "r" is the object handed to the
    /// recycle handler, which is why it ends those log lines.
    /// </summary>
    private Timer Logged(Timer timer, string name, Func<int, bool>? update = null) => timer
        .SetEvent((tm, n) =>
        {
            // Logged before the result is known, so an update that returns false still leaves its
            // line.
            log.Add($"{stage.frameIndex} {name} update {n}");
            return update?.Invoke(n) ?? true;
        }, (tm, n) => Note($"{name} finish {n}"), (tm, n) => Note($"{name} break {n}"))
        .SetRecycle((interrupt, obj) => log.Add($"{stage.frameIndex} {name} recycle {interrupt} {obj}"), "r");

    /// <summary>
    /// Gives the finish and break handlers the bool they must return, which List.Add cannot.
    /// </summary>
    private bool Note(string text)
    {
        log.Add($"{stage.frameIndex} {text}");
        return true;
    }

    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(10, 0, 10, 10)]
    [InlineData(-5, 3, 1, 3)]
    [InlineData(6, 2, 6, 2)]
    public void Durations_and_intervals_are_at_least_one(int duration, int interval, int expDuration, int expInterval)
    {
        // An interval of 0 takes the duration, as in 10 and 0 giving 10 and 10. An interval longer
        // than the duration stays: -5 and 3 give 1 and 3.
        var timer = owner.NewTimer(owner, null, duration, interval, 0);
        Assert.Equal((expDuration, expInterval), (timer.duration, timer.interval));
    }

    [Fact]
    public void A_timer_updates_every_interval_and_finishes_after_its_duration()
    {
        stage.frameIndex = 100;
        Logged(owner.NewTimer(owner, null, 6, 2, 0), "t");
        // Begun at 100 with duration 6 and interval 2, the timer updates at 102, 104 and 106. The
        // end falls in the frame of the last update, where recycling comes before the finish
        // handler.
        RunTo(107);
        Assert.Equal(["102 t update 1", "104 t update 2", "106 t update 3", "106 t recycle False r", "106 t finish 0"], log);
    }

    [Fact]
    public void An_update_that_returns_false_breaks_the_timer()
    {
        stage.frameIndex = 100;
        Logged(owner.NewTimer(owner, null, 6, 2, 0), "t", n => n < 2);
        // Runs past frame 106, the regular end, to show that a broken timer does not finish later.
        RunTo(110);
        Assert.Equal(["102 t update 1", "104 t update 2", "104 t recycle True r", "104 t break 0"], log);
    }

    [Fact]
    public void A_delay_postpones_everything()
    {
        stage.frameIndex = 100;
        var timer = Logged(owner.NewTimer(owner, null, 3, 0, 5), "t");
        // The delay moves the beginning to 100 + 5. The interval of 0 became 3, hence a single
        // update at 108.
        Assert.Equal(105, timer.beginning);
        RunTo(107);
        Assert.Empty(log);
        RunTo(108);
        Assert.Equal(["108 t update 1", "108 t recycle False r", "108 t finish 0"], log);
    }

    [Fact]
    public void Timers_made_by_handlers_wait_for_the_next_update()
    {
        stage.frameIndex = 10;
        owner.NewTimer(owner, null, 1, 0, 0).SetEvent(null, (tm, n) =>
        {
            // The outer timer ends at frame 11, so this one begins there and is due at 12.
            Logged(owner.NewTimer(owner, null, 1, 0, 0), "inner");
            return true;
        }, null);
        RunTo(12);
        Assert.Equal(["12 inner update 1", "12 inner recycle False r", "12 inner finish 0"], log);
    }

    [Fact]
    public void Pending_timers_count_in_finding_and_breaking()
    {
        // No update runs in this test, so both timers are still pending when they are counted and
        // broken.
        var cast = Logged(owner.NewTimer(owner, owner, 10, 0, 0).SetIdentify("cast", Timer.GenCasting(7, 3)), "cast");
        owner.NewTimer(owner, null, 10, 0, 0).SetIdentify("other", "x");
        Assert.Equal(1, stage.tmMgr.CountOf(owner, "cast", null));
        Assert.Equal(1, stage.tmMgr.CountOn(owner, null, "cast#7@3"));
        // Breaking runs the handlers at once, without waiting for the manager, and returns how
        // many timers it broke.
        Assert.Equal(1, owner.BreakTimerOf("cast", null));
        Assert.Equal(["0 cast recycle True r", "0 cast break 0"], log);
        Assert.True(cast.expire);
        // Ending an expired timer again must not run its handlers, so log stays at two lines.
        cast.Finish();
        cast.Break();
        Assert.Equal(2, log.Count);
        Assert.Equal(0, stage.tmMgr.CountOf(owner, "cast", null));
        // Null matches everything here; the timer left is "other".
        Assert.Equal(1, stage.tmMgr.CountOf(null, null, null));
    }

    [Fact]
    public void Finding_prefers_active_timers_and_then_the_latest()
    {
        var first = owner.NewTimer(owner, null, 10, 0, 0).SetIdentify(null, "a");
        // One update makes the first timer active, while those created afterwards stay pending.
        RunTo(0);
        var second = owner.NewTimer(owner, null, 10, 0, 0).SetIdentify(null, "a");
        Assert.Same(first, stage.tmMgr.Find("a"));
        var third = owner.NewTimer(owner, null, 10, 0, 0).SetIdentify(null, "b");
        var fourth = owner.NewTimer(owner, null, 10, 0, 0).SetIdentify(null, "b");
        Assert.Same(fourth, stage.tmMgr.Find("b"));
        fourth.Cancel();
        Assert.Same(third, stage.tmMgr.Find("b"));
        Assert.Null(stage.tmMgr.Find("c"));
        Assert.NotSame(first, second);
        // Replacing reuses the timer that the search finds: the same instance now has duration 4
        // instead of 10.
        Assert.Same(first, owner.ReplaceTimer("a", owner, null, 4, 0, 0));
        Assert.Equal(4, first.duration);
    }

    [Fact]
    public void A_group_lasts_until_its_last_member_ends()
    {
        stage.frameIndex = 20;
        var group = stage.tmMgr.NewGroup(owner).SetTag("g");
        var early = stage.tmMgr.Get(owner).Init(owner, null, 9, 0, 2);
        var late = Logged(stage.tmMgr.Get(owner).Init(owner, null, 3, 0, 0), "short");
        group.AddTimer(early).AddTimer(late);
        // The duration is the longer member's 9, without its delay of 2, so beginning plus
        // duration gives 29 although the group lives until 31.
        Assert.Equal((20, 9), (group.beginning, group.duration));
        Assert.Equal(2, stage.tmMgr.CountOf(owner, null, null));
        RunTo(23);
        Assert.Equal(["23 short update 1", "23 short recycle False r", "23 short finish 0"], log);
        Assert.False(group.expire);
        RunTo(30);
        Assert.False(group.expire);   // the delayed member began at 22 and lasts 9 frames
        RunTo(31);
        Assert.True(group.expire);
        Assert.Equal(0, stage.tmMgr.CountOf(owner, null, null));
    }

    [Fact]
    public void A_member_may_stop_its_own_group()
    {
        var group = stage.tmMgr.NewGroup(owner);
        var other = Logged(stage.tmMgr.Get(owner).Init(owner, null, 5, 0, 0), "other");
        group.AddTimer(stage.tmMgr.Get(owner).Init(owner, null, 2, 0, 0).SetEvent((tm, n) =>
        {
            // Stops the group from inside a member's update at frame 2, so the manager must cope
            // with timers ending while it is running them. The other member breaks in that same
            // frame.
            group.Stop();
            return true;
        }, null, null)).AddTimer(other);
        RunTo(3);
        Assert.Equal(["2 other recycle True r", "2 other break 0"], log);
        Assert.True(group.expire);
        Assert.Equal(0, stage.tmMgr.CountOf(null, null, null));
    }

    [Fact]
    public void Parameter_searches_look_at_the_parameter_type()
    {
        var target = new Entity();
        target.InitBase(stage, new BaseData { id = 4, camp = 1 }, ObjData.Empty, true);
        owner.NewTimer(owner, target, 10, 0, 0);
        Assert.False(target.HasTimerOn(typeof(ImpactParam)));
        Assert.True(target.HasTimerOn(null));
        // The type test accepts the parameter's own class and the interface it implements; a null
        // type also matches timers without a parameter.
        owner.NewTimer(owner, target, 10, 0, 0).SetParam(new ImpactParam(Vector.zero));
        Assert.True(target.HasTimerOn(typeof(ImpactParam)));
        Assert.True(target.HasTimerOn(typeof(ITimerParam)));
        Assert.True(owner.HasTimerOf(typeof(ImpactParam)));
        // The target has timers on it but owns none.
        Assert.False(target.HasTimerOf(null));
        var list = target.GetTimersOn(null);
        Assert.Equal(2, list.Count);
        // The list came from a pool, so it must not be used after this call.
        TimerManager.ReleasePool(list);
    }

    [Fact]
    public void Timers_order_by_end_frame_then_value()
    {
        var a = owner.NewTimer(owner, null, 5, 0, 0).SetValue(2);
        var b = owner.NewTimer(owner, null, 3, 0, 2).SetValue(1);
        var c = owner.NewTimer(owner, null, 6, 0, 0);
        // Both end at frame 5 (0 + 5 and 0 + 2 + 3), so the lower value comes first.
        Assert.True(b.CompareTo(a) < 0);
        Assert.True(a.CompareTo(c) < 0);
        Assert.Equal("[cast-cast#1@3]" + owner + "->|0/5:5<>", a.SetIdentify("cast", "cast#1@3").ToString());
    }

    [Fact]
    public void Steady_running_timers_allocate_nothing()
    {
        TimerHandler keep = (tm, n) => true;
        void Cycle()
        {
            for (var i = 0; i < 20; i++)
                owner.NewTimer(owner, owner, 3, 1, 0).SetEvent(keep, keep, keep).SetIdentify("cast", "x");
            // Goes one frame past the timers' end, so that all twenty have finished before the
            // next cycle asks for new ones.
            RunTo(stage.frameIndex + 4);
        }
        // The first two cycles let pools and lists reach their full size, so the third measures
        // steady running.
        Cycle();
        Cycle();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
