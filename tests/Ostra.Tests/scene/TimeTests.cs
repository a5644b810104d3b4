/*
 * Checks how clock time becomes frames, fixed steps and the values of Time. A StepCounter made for
 * each test counts its updates and keeps what Time reported inside its latest fixed step. Tests
 * then vary the step length or the time scale and compare both views.
 */
namespace OstraEngine.Tests;

public sealed class TimeTests : EngineTest
{
    private sealed class StepCounter : Behaviour
    {
        public int FixedSteps;
        public int Frames;
        public float FixedDelta;
        public bool InFixed;

        protected override void FixedUpdate()
        {
            FixedSteps++;
            // DeltaTime depends on where it is read, so it has to be captured here.
            FixedDelta = Time.DeltaTime;
            InFixed = Time.InFixedStep;
        }

        protected override void Update() => Frames++;
    }

    private readonly StepCounter counter;

    public TimeTests() => counter = new SceneObject().AddComponent<StepCounter>();

    [Fact]
    public void A_fixed_step_is_one_thirtieth_of_a_second_and_is_the_frame_time_inside_it()
    {
        Step(4, seconds: 0.05);

        // 0.2 s hold six steps of 1/30 s.
        Assert.Equal(6, counter.FixedSteps);
        Assert.Equal(1f / 30f, counter.FixedDelta);
        Assert.True(counter.InFixed);
        // Outside the fixed step, DeltaTime is the length of the whole frame again.
        Assert.Equal(0.05f, Time.DeltaTime, 1e-6f);
        Assert.False(Time.InFixedStep);
    }

    [Fact]
    public void Frames_still_run_at_time_scale_zero_with_unscaled_time_going_on()
    {
        Time.TimeScale = 0f;
        Step(3);

        Assert.Equal(3, counter.Frames);
        Assert.Equal(0, counter.FixedSteps);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0f, Time.ScaledTime);
        // Three frames of 1/30 s add up to 0.1 s, though scaled time hasn't moved.
        Assert.Equal(0.1f, Time.UnscaledTime, 1e-6f);
        Assert.Equal(3, Time.FrameCount);
    }

    [Fact]
    public void A_long_stall_does_not_cause_an_endless_catch_up()
    {
        // One frame of an hour counts as only 1/3 s, which is ten fixed steps of 1/30 s.
        // RealtimeSinceStartup isn't capped and shows all 3600 s.
        Step(1, seconds: 3600);

        Assert.Equal(1, counter.Frames);
        Assert.Equal(10, counter.FixedSteps);
        Assert.Equal(1f / 3f, Time.DeltaTime, 1e-6f);
        Assert.Equal(3600f, Time.RealtimeSinceStartup);
    }
}
