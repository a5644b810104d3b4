using System.Collections;

namespace OstraEngine.Tests;

public sealed class RoutineTests : EngineTest
{
    private readonly List<string> journal = [];
    private readonly Host host;

    public RoutineTests() => host = new SceneObject("host").AddComponent<Host>();

    private sealed class Host : Behaviour
    {
        /// <summary>
        /// Set by a test to have a routine started from inside a fixed step instead of from the
        /// test body.
        /// </summary>
        public Func<IEnumerator>? InFixedUpdate;

        protected override void FixedUpdate()
        {
            if (InFixedUpdate is { } steps)
            {
                // Cleared before the start, so the routine begins once even if more fixed steps
                // follow.
                InFixedUpdate = null;
                StartRoutine(steps());
            }
        }
    }

    private IEnumerator Steps(string name, params object?[] waits)
    {
        journal.Add($"{name} 0 @{Time.FrameCount}");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            journal.Add($"{name} {i + 1} @{Time.FrameCount}");
        }
    }

    /// <summary>
    /// Waits on a nested routine. The finally entry appears on a normal end, on an error and on a
    /// stop, while "after inner" appears only if the nested routine ended normally.
    /// </summary>
    private IEnumerator WithCleanUp(string name, IEnumerator inner)
    {
        try
        {
            yield return inner;
            journal.Add($"{name} after inner");
        }
        finally
        {
            journal.Add($"{name} cleaned up");
        }
    }

    private IEnumerator Failing()
    {
        journal.Add("failing runs");
        throw new InvalidOperationException("routine broke");
#pragma warning disable CS0162
        // Never reached, but a yield makes this method an iterator. The throw then happens when
        // the routine is advanced, not when Failing() is called to build the argument.
        yield break;
#pragma warning restore CS0162
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_null_or_an_unknown_value_waits_one_frame()
    {
        host.StartRoutine(Steps("r", null, "anything", 42));
        // No frame has run yet, so the entry can only come from the start call itself.
        Assert.Equal(["r 0 @0"], journal);

        Step(3);
        Assert.Equal(["r 0 @0", "r 1 @1", "r 2 @2", "r 3 @3"], journal);
    }

    [Fact]
    public void A_nested_routine_that_never_waits_costs_no_frame()
    {
        host.StartRoutine(WithCleanUp("outer", Steps("inner")));

        // The inner routine ends in its first step, so the outer one resumes and finishes inside
        // StartRoutine, with no Step called.
        Assert.Equal(["inner 0 @0", "outer after inner", "outer cleaned up"], journal);
    }

    [Fact]
    public void A_nested_routines_error_ends_its_caller_and_runs_the_callers_clean_up()
    {
        var routine = host.StartRoutine(WithCleanUp("outer", Failing()));

        // The error passes through the waiting caller, skipping "outer after inner" but running
        // its finally block. StartRoutine returns a handle marked as failed instead of throwing.
        Assert.Equal(["failing runs", "outer cleaned up"], journal);
        Assert.True(routine.IsDone);
        Assert.True(routine.Failed);
        Assert.Contains(Logged, m => m.Level == LogLevel.Exception && m.Text.Contains("routine broke", StringComparison.Ordinal));
    }

    [Fact]
    public void A_routine_handle_can_be_waited_on()
    {
        var inner = host.StartRoutine(Steps("inner", null, null));
        host.StartRoutine(WaitingFor(inner));
        Step(2);

        // The waiting routine resumes in the same frame in which the other one ends, not one frame
        // later.
        Assert.Equal(["inner 0 @0", "inner 1 @1", "inner 2 @2", "outer resumed @2"], journal);

        IEnumerator WaitingFor(Routine other)
        {
            yield return other;
            journal.Add($"outer resumed @{Time.FrameCount}");
        }
    }

    [Fact]
    public void Routines_survive_their_component_being_disabled_and_end_with_clean_up_when_the_object_is_deactivated()
    {
        host.StartRoutine(WithCleanUp("r", Steps("inner", null, null, null)));
        // Disabling only the component leaves its routines running, as the entry for frame 1
        // shows. Deactivating the object is what ends them.
        host.Enabled = false;
        Step();
        Assert.Equal(["inner 0 @0", "inner 1 @1"], journal);

        host.SceneObject.SetActive(false);
        Assert.Equal(["inner 0 @0", "inner 1 @1", "r cleaned up"], journal);
        host.SceneObject.SetActive(true);
        Step(3);
        // Still three entries: activating the object again doesn't bring a stopped routine back.
        Assert.Equal(3, journal.Count);
    }

    [Fact]
    public void Stopping_all_routines_works_from_inside_one()
    {
        host.StartRoutine(WithCleanUp("other", Steps("waiting", null, null)));
        host.StartRoutine(WithCleanUp("stopper", StopAll()));
        Step(3);

        Assert.Equal(["waiting 0 @0", "stopping @0", "other cleaned up", "stopper cleaned up"], journal);

        IEnumerator StopAll()
        {
            journal.Add($"stopping @{Time.FrameCount}");
            // The stop covers the calling routine too. Its code runs on to the next yield, but the
            // line after that must not be reached.
            host.StopAllRoutines();
            yield return null;
            journal.Add("ran on after being stopped");
        }
    }

    [Fact]
    public void A_one_frame_wait_begun_in_a_fixed_step_ends_in_the_next_frame()
    {
        // The cast matters: a bare null would be taken as the whole params array, and reading its
        // Length would throw.
        host.InFixedUpdate = () => Steps("fixed", (object?)null);
        Step();
        // The routine starts in the fixed step of frame 1, and the rest of that frame must not
        // count as its one-frame wait.
        Assert.Equal(["fixed 0 @1"], journal);

        Step();
        Assert.Equal(["fixed 0 @1", "fixed 1 @2"], journal);
    }

    [Fact]
    public void One_wait_object_serves_many_routines_each_with_its_own_deadline()
    {
        // Routines a and b share this object but start six frames apart, so a deadline kept in the
        // object itself would be wrong for one of them.
        var halfSecond = new WaitForSeconds(0.5f);
        var realSecond = new WaitForSecondsRealtime(1f);
        host.StartRoutine(Steps("a", halfSecond));
        host.StartRoutine(Steps("real", realSecond));
        Step(6);
        host.StartRoutine(Steps("b", halfSecond));
        Time.TimeScale = 0f;
        Step(24);
        // At full speed 0.5 s is 15 frames, so a would have ended at frame 15. Scaled time stopped
        // after frame 6, so it is still waiting.
        Assert.DoesNotContain("a 1 @15", journal);

        Time.TimeScale = 1f;
        Step(30);

        // a waits 15 frames of scaled time; frames 7 to 30 run at scale 0, so a ends at frame 31 + 8 = 39 and b,
        // started at frame 6 with 0.2 s already gone, at frame 45. Real time ignores the scale: frame 30.
        Assert.Equal(["a 0 @0", "real 0 @0", "b 0 @6", "real 1 @30", "a 1 @39", "b 1 @45"], journal);
    }

    [Fact]
    public void End_of_frame_and_condition_waits_resume_when_due()
    {
        var open = false;
        host.StartRoutine(Steps("end", WaitForEndOfFrame.Instance));
        host.StartRoutine(Steps("until", new WaitUntil(() => open)));
        Step();
        // The end-of-frame wait is over within frame 1, while the condition is still false and
        // keeps its routine waiting.
        Assert.Equal(["end 0 @0", "until 0 @0", "end 1 @1"], journal);

        open = true;
        Step();
        Assert.Equal(["end 0 @0", "until 0 @0", "end 1 @1", "until 1 @2"], journal);
    }

    [Fact]
    public void A_fixed_step_wait_resumes_after_the_next_fixed_step()
    {
        host.StartRoutine(Steps("fixed", WaitForFixedStep.Instance));
        // 0.01 s is less than 1/30 s, so frame 1 holds no fixed step. With the next 0.03 s the
        // total is 0.04 s, enough for one, and the routine resumes in frame 2.
        Step(1, seconds: 0.01);
        Assert.Single(journal);
        Step(1, seconds: 0.03);
        Assert.Equal(["fixed 0 @0", "fixed 1 @2"], journal);
        Assert.True(Time.FrameCount == 2 && !Time.InFixedStep);
    }
}
