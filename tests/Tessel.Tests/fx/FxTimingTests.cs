/*
 * Drives the effect clocks frame by frame and reads back which objects are on and what each clock
 * shows. Most tests build a small tree with the helper Effect, set the timer's fields, advance the
 * engine with Step, then compare. Since the clocks move only when a frame runs, fields must be set
 * before the step that should see them. The two runs without a controller add their component to a
 * bare object and so show the fallback to plain frame time.
 */
using FX;
using OstraEngine;

namespace Tessel.Tests.Fx;

public class FxTimingTests : ClientTest
{
    // Exact in binary and below the engine's longest frame.
    private const float Step1 = 0.25f;

    /// <summary>
    /// Puts the timer on a child of the controller's object and the target on a sibling of that
    /// child. Switching the target off therefore leaves the timer's own object active, so its clock
    /// can keep running.
    /// </summary>
    private static (FxCtrl ctrl, SceneObject target) Effect<T>(out T timer)
        where T : FxTiming
    {
        var root = new SceneObject("Fx");
        var ctrl = root.AddComponent<FxCtrl>();
        var node = new SceneObject("Node");
        node.Transform.SetParent(root.Transform, false);
        var target = new SceneObject("Target");
        target.Transform.SetParent(root.Transform, false);
        timer = node.AddComponent<T>();
        return (ctrl, target);
    }

    /// <summary>
    /// Entry i is read at 0.25 * (i + 1) seconds. The bounds differ: on only after born is passed,
    /// off as soon as dead is reached. With born 1, entry 3 (1.0 s) is still false and entry 4
    /// (1.25 s) is true; entry 7 (2.0 s) is already false in both rows.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, new[] { true, true, true, true, true, true, true, false, false })]
    [InlineData(1f, 2f, new[] { false, false, false, false, true, true, true, false, false })]
    public void A_timer_switches_its_target_on_and_off_at_its_times(float born, float dead, bool[] activeAfterEachStep)
    {
        var (_, target) = Effect<FxTimer>(out var timer);
        timer.target = target;
        timer.born = born;
        timer.dead = dead;
        timer.Reset();

        var seen = new bool[activeAfterEachStep.Length];
        for (var i = 0; i < seen.Length; i++)
        {
            Step(1, Step1);
            seen[i] = target.ActiveSelf;
        }

        Assert.Equal(activeAfterEachStep, seen);
    }

    [Fact]
    public void A_frame_that_passes_both_times_leaves_the_target_off()
    {
        var (_, target) = Effect<FxTimer>(out var timer);
        (timer.target, timer.born, timer.dead) = (target, 0.1f, 0.2f);

        // One 0.3 s frame jumps over both 0.1 and 0.2, so the off time has to win over the on time
        // within the same update.
        Step(1, 0.3f);

        Assert.False(target.ActiveSelf);
        Assert.Equal(0.3f, timer.time, 4);
    }

    [Fact]
    public void A_paused_effect_neither_advances_nor_switches_its_timers()
    {
        var (ctrl, target) = Effect<FxTimer>(out var timer);
        (timer.target, timer.born, timer.dead) = (target, 0f, 1f);
        // Starts off, so that a switch made during the pause would show. With born 0 the clock has
        // to move past 0 before the target comes on.
        target.SetActive(false);
        Time.TimeScale = 0f;

        Step(3, Step1);

        Assert.False(target.ActiveSelf);
        Assert.Equal(0f, timer.time);

        // Set on the controller only; the timer takes it over, as its ignoreTimeScale shows, and
        // the next 0.25 s frame counts although the time scale is still 0.
        ctrl.ignoreGamePause = true;
        Step(1, Step1);

        Assert.True(timer.ignoreTimeScale);
        Assert.True(target.ActiveSelf);
    }

    [Fact]
    public void A_looping_timer_restarts_when_its_clock_reaches_the_off_time_and_applies_its_delay_once()
    {
        var (_, target) = Effect<FxTimerLoop>(out var loop);
        (loop.target, loop.born, loop.dead, loop.delay, loop.loop) = (target, 0f, 1f, 0.5f, true);

        target.SetActive(false);
        var seen = new List<bool>();
        for (var i = 0; i < 9; i++)
        {
            Step(1, Step1);
            seen.Add(target.ActiveSelf);
        }

        // Times shifted to 0.5 .. 1.5: on once 0.5 is passed, off at 1.5 with a restart, on again once 0.5 is passed.
        Assert.Equal([false, false, true, true, true, false, false, false, true], seen);
        // The delay moves both times once. Had the restart at 1.5 s added it again, they would now
        // be 1 and 2.
        Assert.Equal((0.5f, 1.5f), (loop.born, loop.dead));
    }

    [Fact]
    public void A_looping_timer_without_target_stands_still()
    {
        Effect<FxTimerLoop>(out var loop);
        loop.dead = 1f;

        Step(2, Step1);

        Assert.Equal(0f, loop.time);
    }

    [Fact]
    public void A_multi_timer_resets_every_entry_off_and_switches_each_at_its_own_times()
    {
        // The three entries cover a normal span, a missing target that must be skipped, and a dead
        // of 0, which means no off time: the second object is still on at 1 s.
        var (_, first) = Effect<FxMultiTimer>(out var multi);
        var second = new SceneObject("Second");
        multi.Targets =
        [
            new FxMultiTimer.TimeObject { target = first, born = 0f, dead = 1f },
            new FxMultiTimer.TimeObject { target = null, born = 0f, dead = 1f },
            new FxMultiTimer.TimeObject { target = second, born = 0.6f, dead = 0f },
        ];

        multi.Reset();
        Assert.False(first.ActiveSelf);
        Assert.False(second.ActiveSelf);

        Step(1, Step1);
        Assert.Equal((true, false), (first.ActiveSelf, second.ActiveSelf));

        // Brings the clock to 1 s, which reaches the first entry's off time and has passed the
        // second's on time of 0.6.
        Step(3, Step1);
        Assert.Equal((false, true), (first.ActiveSelf, second.ActiveSelf));
    }

    /// <summary>
    /// Records what the base class hands to OnUpdate, so a test can tell the frame's delta from the
    /// animator's own clock.
    /// </summary>
    private sealed class Spin : FxAnimate
    {
        public readonly List<float> deltas = new();

        protected override void OnUpdate(float delta) => deltas.Add(delta);
    }

    [Fact]
    public void An_animator_runs_at_its_speed_on_its_controller_clock_and_restarts_when_disabled()
    {
        Effect<Spin>(out var spin);
        spin.m_Speed = 2f;

        // Speed multiplies the clock but not the delta passed on: two frames give deltas of 0.25
        // each, while time reaches 2 * 0.25 * 2 = 1.
        Step(2, Step1);
        Assert.Equal([Step1, Step1], spin.deltas);
        Assert.Equal(1f, spin.time, 4);

        // The clock is back at 0 at once, without another frame.
        spin.Enabled = false;
        Assert.Equal(0f, spin.time);
    }

    [Fact]
    public void Without_a_controller_a_component_runs_on_the_scaled_or_the_unscaled_frame_time()
    {
        var scaled = new SceneObject("A").AddComponent<Spin>();
        var unscaled = new SceneObject("B").AddComponent<Spin>();
        unscaled.m_IgnoreTimeScale = true;
        // Half speed tells the two apart: a 0.25 s frame counts as 0.125 for the scaled one and in
        // full for the other.
        Time.TimeScale = 0.5f;

        Step(1, Step1);

        Assert.Equal(0.125f, scaled.time, 4);
        Assert.Equal(0.25f, unscaled.time, 4);
        Assert.True(unscaled.ignoreTimeScale);
    }

    /// <summary>
    /// Five frames outlast a countdown of 0.1 s. An instTime of 0 means no countdown, so the object
    /// stays on over the same frames.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 5, false)]
    [InlineData(0f, 5, true)]
    public void A_timed_disable_switches_its_object_off_once_its_countdown_runs_out(float instTime, int steps, bool stillActive)
    {
        var go = new SceneObject("Flash");
        go.AddComponent<FxTimedDisable>().instTime = instTime;

        Step(steps, Frame);

        Assert.Equal(stillActive, go.ActiveSelf);
    }
}
