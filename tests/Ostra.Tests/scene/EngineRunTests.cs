/*
 * Drives the engine's real frame loop and its registered systems, checking when the loop ends, in
 * what order systems run, and what a reset drops. Small private systems do the observing: one asks
 * to quit after a set number of frames, one throws, and one writes its name to a list the test
 * then compares. The base class has already booted the engine when a test begins.
 */
namespace OstraEngine.Tests;

public sealed class EngineRunTests : EngineTest
{
    private sealed class QuitAfter(int frames) : IEngineSystem
    {
        public int Frames;

        public void Update()
        {
            // Frames is raised before the test, so QuitAfter(3) asks once, during its third
            // update, and Frames ends at 3.
            if (++Frames == frames)
                Engine.RequestQuit();
        }
    }

    [Fact]
    public void Run_paces_frames_by_the_clock_until_a_quit_is_asked_for_and_then_quits_in_order()
    {
        // The journal is static and may hold entries from earlier tests.
        Recorder.Journal.Clear();
        Application.TargetFrameRate = 60;
        var quitter = new QuitAfter(3);
        Engine.AddSystem(EnginePhase.Animation, quitter);
        new SceneObject("a").AddComponent<Recorder>();

        Engine.Run();

        Assert.Equal(3, quitter.Frames);
        Assert.Equal(3, Time.FrameCount);
        // Each frame is paced to 1/60 s, the last one too, before the loop sees the request.
        Assert.Equal(3.0 / 60.0, Clock.Now, 9);
        Assert.Equal(["a:Quit", "a:OnDisable", "a:OnDestroy"], Recorder.Journal.TakeLast(3));
        Assert.True(Engine.IsQuitting);
    }

    private sealed class Throwing : IEngineSystem
    {
        public void Update() => throw new InvalidOperationException("system broke");
    }

    [Fact]
    public void Systems_run_in_their_phase_and_a_failing_one_does_not_stop_the_frame()
    {
        var order = new List<string>();
        // Registration is out of phase order, so the expected list can only come from the phases.
        // The throwing system sits ahead of "layout" in the same phase, so "layout" appearing
        // proves the failure was contained.
        Engine.AddSystem(EnginePhase.Drawing, new Note(order, "draw"));
        Engine.AddSystem(EnginePhase.CanvasLayout, new Throwing());
        Engine.AddSystem(EnginePhase.CanvasLayout, new Note(order, "layout"));
        Engine.AddSystem(EnginePhase.Input, new Note(order, "input"));
        Engine.AddSystem(EnginePhase.Animation, new Note(order, "animation"));
        Step();

        Assert.Equal(["input", "animation", "layout", "draw"], order);
        Assert.Contains(Logged, m => m.Text.Contains("system broke", StringComparison.Ordinal));
    }

    private sealed class Note(List<string> order, string name) : IEngineSystem
    {
        public void Update() => order.Add(name);
    }

    private static int resets;

    private static void CountReset() => resets++;

    [Fact]
    public void A_reset_step_runs_at_every_reset_and_a_reset_forgets_the_systems()
    {
        var order = new List<string>();
        Engine.AddResetStep(CountReset);
        Engine.AddResetStep(CountReset);
        Engine.AddSystem(EnginePhase.Animation, new Note(order, "animation"));
        // The counter is static and keeps its value between tests, so only the difference counts.
        var before = resets;

        Engine.Reset();
        Engine.Boot(Devices);
        Step();

        Assert.Equal(before + 2, resets);
        Assert.Empty(order);
    }
}
