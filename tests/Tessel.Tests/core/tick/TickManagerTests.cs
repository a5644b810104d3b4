/*
 * Tests how TickManager calls its receivers on update, late update and fixed steps. The receivers
 * write their calls into one shared journal; OneFrame clears it, steps the engine and returns the
 * entries without those of fixed steps. StartManager has to come before any Add that should count,
 * because the manager forgets earlier registrations when it wakes. An added receiver joins at the
 * next frame, so several tests run one frame first to let their receivers in.
 */
using OstraEngine;

namespace Tessel.Tests.Core.Tick;

public class TickManagerTests : ClientTest
{
    /// <summary>A receiver of every kind that writes its calls into a shared journal.</summary>
    private class Receiver(string name, List<string> journal, bool ignoreTimeScale = false) : ITickable, ILateTick, IFixedTick
    {
        /// <summary>
        /// Runs inside Tick, after the journal entry, so a test can change the registrations or
        /// throw in the middle of a dispatch.
        /// </summary>
        public Action? onTick;

        public string name { get; } = name;

        public bool ignoreTimeScale { get; } = ignoreTimeScale;

        public void Tick(float deltaTime)
        {
            journal.Add($"{name} {deltaTime:0.###}");
            onTick?.Invoke();
        }

        public void LateTick(float deltaTime) => journal.Add($"{name} late {deltaTime:0.###}");

        public void FixedTick(float deltaTime) => journal.Add($"{name} fixed {deltaTime:0.###}");
    }

    /// <summary>
    /// Lacks late and fixed ticks, so it leaves one bare name per frame and the expected lists show
    /// order alone.
    /// </summary>
    private sealed class UpdateOnly(string name, List<string> journal) : ITickable
    {
        public string name { get; } = name;

        public bool ignoreTimeScale => false;

        public void Tick(float deltaTime) => journal.Add(name);
    }

    /// <summary>A component that ticks, so the engine can destroy it under the manager.</summary>
    private sealed class TickingComponent : Behaviour, ITickable
    {
        public int ticks;

        public string name => "component";

        public bool ignoreTimeScale => false;

        public void Tick(float deltaTime) => ticks++;
    }

    private readonly List<string> journal = new();
    /// <summary>
    /// Null until StartManager runs. Add and Remove are static and do without it; ExistTick and the
    /// direct dispatch calls need it.
    /// </summary>
    private TickManager manager = null!;

    private void StartManager() => manager = new SceneObject("Ticks").AddComponent<TickManager>();

    /// <summary>
    /// Fixed entries are left out because their number depends on the frame length; a test that
    /// wants them reads the journal itself. The result is a copy, so a later frame does not change
    /// it. A receiver whose name contains "fixed" would be filtered out too.
    /// </summary>
    private List<string> OneFrame(float seconds = 0.1f)
    {
        journal.Clear();
        Step(1, seconds);
        return journal.Where(line => !line.Contains("fixed", StringComparison.Ordinal)).ToList();
    }

    [Fact]
    public void Receivers_join_at_the_next_frame_and_tick_in_the_order_they_registered()
    {
        StartManager();
        var a = new UpdateOnly("a", journal);
        var b = new UpdateOnly("b", journal);

        TickManager.Add(b);
        TickManager.Add(a);
        // A repeated Add neither doubles b nor moves it.
        TickManager.Add(b);

        Assert.Equal(["b", "a"], OneFrame());
        Assert.Equal(["b", "a"], OneFrame());
    }

    [Fact]
    public void A_registration_before_the_manager_woke_is_forgotten()
    {
        var early = new UpdateOnly("early", journal);
        TickManager.Add(early);
        StartManager();

        Assert.Empty(OneFrame());
    }

    [Fact]
    public void A_receiver_added_and_removed_before_the_next_frame_never_ticks()
    {
        StartManager();
        var brief = new Receiver("brief", journal);

        TickManager.Add(brief);
        TickManager.Remove(brief);

        Assert.Empty(OneFrame());
        // The second frame shows that the addition was cancelled and not just put off.
        Assert.Empty(OneFrame());
    }

    [Fact]
    public void A_receiver_removed_and_added_again_moves_to_the_end()
    {
        StartManager();
        var a = new UpdateOnly("a", journal);
        var b = new UpdateOnly("b", journal);
        TickManager.Add(a);
        TickManager.Add(b);
        OneFrame();

        // Removing and adding a within one frame still costs it its place, so a, b becomes b, a.
        // The Add of b, which is already registered, changes nothing.
        TickManager.Remove(a);
        TickManager.Add(a);
        TickManager.Add(b);

        Assert.Equal(["b", "a"], OneFrame());
    }

    [Fact]
    public void Within_a_dispatch_a_new_receiver_waits_for_the_next_frame_and_a_removed_one_is_skipped()
    {
        StartManager();
        var first = new Receiver("first", journal);
        var second = new Receiver("second", journal);
        var late = new UpdateOnly("late", journal);
        TickManager.Add(first);
        TickManager.Add(second);
        OneFrame();

        // Runs while second is still waiting for its turn, so second must lose both its tick and
        // its late tick in this very frame. The action clears itself, or the next frame would
        // repeat the changes.
        first.onTick = () =>
        {
            TickManager.Remove(second);
            TickManager.Add(late);
            first.onTick = null;
        };

        Assert.Equal(["first 0.1", "first late 0.1"], OneFrame());
        // The new receiver now ticks behind first, and before the late pass starts.
        Assert.Equal(["first 0.1", "late", "first late 0.1"], OneFrame());
    }

    [Fact]
    public void Each_receiver_gets_the_time_of_its_choice_and_the_scaled_one_stops_at_time_scale_0()
    {
        StartManager();
        TickManager.Add(new Receiver("game", journal));
        TickManager.Add(new Receiver("real", journal, ignoreTimeScale: true));
        OneFrame();

        Time.TimeScale = 0;

        // The scaled receiver is still called, with a time of 0, while the other gets the full
        // 0.1.
        Assert.Equal(["game 0", "real 0.1", "game late 0", "real late 0.1"], OneFrame());
    }

    [Fact]
    public void Fixed_steps_call_their_receivers_with_the_fixed_step_length()
    {
        StartManager();
        TickManager.Add(new Receiver("r", journal));
        OneFrame();

        journal.Clear();
        // Two fixed steps of 1/30 s fit into this frame, which gives two entries of 0.033 before
        // the update of 0.067. The frame before lasted 0.1 s, or three steps, so it leaves no
        // remainder to add here.
        Step(1, 2f / 30f);

        Assert.Equal(["r fixed 0.033", "r fixed 0.033", "r 0.067", "r late 0.067"], journal);
    }

    [Fact]
    public void A_receiver_destroyed_without_removal_is_skipped_and_swept()
    {
        StartManager();
        var component = new SceneObject("Ticking").AddComponent<TickingComponent>();
        TickManager.Add(component);
        OneFrame();

        // Destroying is deferred to the end of the frame, which the component still ticks in.
        EngineObject.Destroy(component);
        OneFrame();
        OneFrame();
        OneFrame();

        // One tick comes from the first frame and one from the frame in which the component was
        // destroyed. The two frames after that add none, and the manager drops the entry although
        // Remove was never called.
        Assert.Equal(2, component.ticks);
        Assert.False(manager.ExistTick(component));
    }

    [Fact]
    public void A_receiver_that_fails_is_logged_and_the_others_still_tick()
    {
        StartManager();
        // Registered first, so an exception that escaped the dispatch would keep the next receiver
        // from ticking.
        var failing = new Receiver("failing", journal) { onTick = () => throw new InvalidOperationException("boom") };
        TickManager.Add(failing);
        TickManager.Add(new UpdateOnly("after", journal));

        Assert.Contains("after", OneFrame());
        Assert.Contains(Lines(LogLevel.Exception), line => line.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Dispatching_allocates_nothing()
    {
        StartManager();
        for (var i = 0; i < 50; i++)
            TickManager.Add(new Quiet());
        // Lets the receivers join before the measurement; otherwise the calls below would not
        // measure dispatch to a settled list.
        OneFrame();

        Assert.Equal(0, Allocations.Least(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                manager.UpdateTicks();
                manager.LateUpdateTicks();
                manager.FixedUpdateTicks();
            }
        }));
    }

    /// <summary>
    /// Adds up the times instead of writing a journal, since formatted strings and a growing list
    /// would allocate and spoil the count of zero.
    /// </summary>
    private sealed class Quiet : ITickable, ILateTick, IFixedTick
    {
        public float total;

        public string name => "quiet";

        public bool ignoreTimeScale => false;

        public void Tick(float deltaTime) => total += deltaTime;

        public void LateTick(float deltaTime) => total += deltaTime;

        public void FixedTick(float deltaTime) => total += deltaTime;
    }
}
