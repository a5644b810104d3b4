/*
 * Tests pausing and game speed in GTime, the shared waits of Yields and a few collection helpers.
 * GTime combines nested pauses with a speed and puts the result into the engine's Time.TimeScale,
 * which the tests read back. Yields rounds a wait up to a tenth of a second, so that nearby
 * requests can share one object, and Waiter checks such a wait against stepped frames.
 */
using OstraEngine;

namespace Tessel.Tests.Core.Timing;

public class GameTimeTests : ClientTest
{
    [Fact]
    public void Pauses_nest_and_extra_resumes_change_nothing()
    {
        var seen = new List<float>();
        void Note() => seen.Add(Time.TimeScale);

        GTime.PauseTime(); Note();
        GTime.PauseTime(); Note();
        GTime.ResumeTime(); Note();
        GTime.ResumeTime(); Note();
        // This resume has no pause to match. If it took the nesting below zero, the pause after it
        // would leave the scale at 1.
        GTime.ResumeTime(); Note();
        GTime.PauseTime(); Note();

        Assert.Equal([0f, 0f, 0f, 1f, 1f, 0f], seen);
    }

    [Fact]
    public void A_speed_set_while_paused_takes_effect_on_the_resume_that_ends_the_pause()
    {
        GTime.PauseTime();
        GTime.scaleValue = 2;
        Assert.Equal(0f, Time.TimeScale);

        GTime.ResumeTime();
        Assert.Equal(2f, Time.TimeScale);

        GTime.scaleValue = 3;
        Assert.Equal(3f, Time.TimeScale);
    }

    [Fact]
    public void Reset_unpauses_at_once_and_forgets_the_nesting()
    {
        GTime.scaleValue = 2;
        GTime.PauseTime();
        GTime.PauseTime();

        GTime.ResetTime();

        Assert.Equal((1f, 1, false), (Time.TimeScale, GTime.scaleValue, GTime.IsPaused()));
        GTime.PauseTime();
        // One resume is enough only because the reset dropped the two earlier pauses.
        GTime.ResumeTime();
        Assert.False(GTime.IsPaused());
    }

    [Fact]
    public void Paused_means_the_engine_s_time_scale_is_0_whoever_set_it()
    {
        // Set without GTime, so IsPaused has to look at the engine's scale and not at its own
        // nesting.
        Time.TimeScale = 0;

        Assert.True(GTime.IsPaused());
    }

    [Theory]
    [InlineData(0.25f, 0.3f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0.01f, 0.1f)]
    [InlineData(0.11f, 0.2f)]
    [InlineData(0f, 0f)]
    [InlineData(1.7f, 1.7f)]
    public void A_wait_is_taken_up_to_the_next_tenth_of_a_second(float asked, float waited)
    {
        // Compared exactly. As a float, 0.3 lies slightly above three tenths, so a plain ceiling
        // in double precision would turn it into 0.4.
        Assert.Equal(waited, Yields.Seconds(asked).Seconds);
        Assert.Equal(waited, Yields.RealSeconds(asked).Seconds);
    }

    [Fact]
    public void Waits_of_one_tenth_are_shared_and_asking_again_allocates_nothing()
    {
        var shared = Yields.Seconds(0.25f);
        Assert.Same(shared, Yields.Seconds(0.3f));
        Assert.NotSame(shared, Yields.Seconds(0.31f));
        // Creates the real-time wait beforehand, as the calls above did for 0.3, so the loop
        // measures repeats only.
        Yields.RealSeconds(0.5f);

        Assert.Equal(0, Allocations.Least(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                Yields.Seconds(0.3f);
                Yields.RealSeconds(0.5f);
            }
        }));
    }

    private sealed class Waiter : Behaviour
    {
        public bool done;

        public System.Collections.IEnumerator WaitThenMark()
        {
            yield return Yields.Seconds(0.3f);
            done = true;
        }
    }

    [Fact]
    public void A_routine_that_waits_three_tenths_resumes_after_three_tenths()
    {
        var waiter = new SceneObject("Waiter").AddComponent<Waiter>();
        waiter.StartRoutine(waiter.WaitThenMark());

        // Eight steps make 0.28 s, short of the wait; two more make 0.35 s.
        Step(8, 0.035f);
        Assert.False(waiter.done);
        Step(2, 0.035f);

        Assert.True(waiter.done);
    }

    [Fact]
    public void Dead_entries_are_swept_in_place_keeping_the_order()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        var d = new SceneObject("d");
        EngineObject.Destroy(c);
        // Destroying takes effect with the frame. After it, c is a reference that is not null but
        // points to a dead object, and it must go like the null entry.
        Step();
        var list = new List<SceneObject?> { a, null, b, c, d };

        CollectionTools.RemoveNull(list);

        Assert.Equal([a, b, d], list);
    }

    [Fact]
    public void Dictionaries_gain_or_keep_values_as_asked()
    {
        var map = new Dictionary<string, int> { ["a"] = 1 };

        CollectionTools.AddNotExist(map, "a", 2);
        CollectionTools.AddNotExist(map, "b", 3);
        CollectionTools.AddOrReplace(map, "a", 4);

        Assert.Equal(new Dictionary<string, int> { ["a"] = 4, ["b"] = 3 }, map);
    }
}
