/*
 * Runs input through the whole engine instead of a bare InputState. Each test queues raw events on
 * Engine.InputFeed or raises a window change, advances frames with Step, and then reads the static
 * Input class. Queued events need a Step before Input shows them, so the order of feed, step and
 * assert matters.
 */
namespace OstraEngine.Tests;

public sealed class InputFrameTests : EngineTest
{
    private sealed class KeyWatcher : Behaviour
    {
        public List<string> Seen { get; } = [];

        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.W))
                Seen.Add($"down {Time.FrameCount}");
            if (Input.GetKeyUp(KeyCode.W))
                Seen.Add($"up {Time.FrameCount}");
        }
    }

    [Fact]
    public void Updates_see_a_key_go_down_and_up_in_exactly_one_frame_each()
    {
        var watcher = new SceneObject().AddComponent<KeyWatcher>();
        Step();
        // The press is queued now and shows in the next frame, hence FrameCount + 1. Step(3)
        // passes before the release, so that shows at first + 3.
        var first = Time.FrameCount + 1;

        Engine.InputFeed.KeyDown(KeyCode.W);
        Step(3);
        Engine.InputFeed.KeyUp(KeyCode.W);
        Step(2);

        Assert.Equal([$"down {first}", $"up {first + 3}"], watcher.Seen);
    }

    [Fact]
    public void Losing_the_window_focus_releases_the_held_keys_in_the_next_frame()
    {
        Engine.InputFeed.KeyDown(KeyCode.LeftShift);
        Step();
        Assert.True(Input.GetKey(KeyCode.LeftShift));

        ((SilentWindow)Devices.Window).Raise(WindowChange.FocusLost);
        Step();

        Assert.False(Input.GetKey(KeyCode.LeftShift));
        Assert.True(Input.GetKeyUp(KeyCode.LeftShift));
    }

    [Fact]
    public void Booting_again_forgets_what_was_held()
    {
        Engine.InputFeed.TouchBegan(1, 10, 10);
        Step();
        Assert.Equal(1, Input.TouchCount);

        Engine.Boot(Devices, Settings);
        Step();

        Assert.Equal(0, Input.TouchCount);
    }
}
