/*
 * Checks how InputState turns the raw events queued in an InputFeed into key, touch, axis and text
 * state for one frame, with no engine running. Tests put events into feed, call NextFrame so that
 * input takes them in, then read input. xUnit builds a new instance for each test, so both fields
 * start fresh.
 */
namespace OstraEngine.Tests;

public sealed class InputStateTests
{
    private const float Frame = 1f / 30f;

    private readonly InputState input = new();
    private readonly InputFeed feed = new();

    /// <summary>
    /// The duration drives the ramp of the key axes, so the axis test passes its own; the others
    /// take the default.
    /// </summary>
    private void NextFrame(float seconds = Frame) => input.NextFrame(feed, seconds);

    /// <summary>
    /// Asserting the three flags as one tuple also catches an edge that shows up in the wrong
    /// frame.
    /// </summary>
    private (bool Held, bool Down, bool Up) Key(KeyCode key) => (input.IsHeld(key), input.IsDown(key), input.IsUp(key));

    [Fact]
    public void A_press_and_a_release_each_last_one_frame()
    {
        feed.KeyDown(KeyCode.W);
        NextFrame();
        Assert.Equal((true, true, false), Key(KeyCode.W));
        Assert.True(input.AnyKeyDown);

        NextFrame();
        Assert.Equal((true, false, false), Key(KeyCode.W));
        Assert.False(input.AnyKeyDown);

        feed.KeyUp(KeyCode.W);
        NextFrame();
        Assert.Equal((false, false, true), Key(KeyCode.W));

        NextFrame();
        Assert.Equal((false, false, false), Key(KeyCode.W));
    }

    [Fact]
    public void A_tap_within_one_frame_is_seen_going_down_and_up()
    {
        // Both events arrive before one NextFrame, so the key ends up not held, yet both edges
        // must still be reported.
        feed.KeyDown(KeyCode.J);
        feed.KeyUp(KeyCode.J);
        NextFrame();

        Assert.Equal((false, true, true), Key(KeyCode.J));
    }

    [Fact]
    public void The_left_button_is_a_touch_through_its_phases()
    {
        feed.MouseMoved(10, 20);
        feed.MouseButton(0, down: true);
        NextFrame();
        Assert.Equal((0, TouchPhase.Began, new Vector2(10, 20)), Summary(Assert.Single(input.Touches)));

        // The delta is taken from the position in the frame before: (13 - 10, 24 - 20) = (3, 4). A
        // frame without movement then has to fall back to Stationary.
        feed.MouseMoved(13, 24);
        NextFrame();
        Assert.Equal((0, TouchPhase.Moved, new Vector2(13, 24)), Summary(input.Touches[0]));
        Assert.Equal(new Vector2(3, 4), input.Touches[0].DeltaPosition);

        NextFrame();
        Assert.Equal(TouchPhase.Stationary, input.Touches[0].Phase);
        Assert.Equal(Vector2.Zero, input.Touches[0].DeltaPosition);

        feed.MouseButton(0, down: false);
        NextFrame();
        Assert.Equal(TouchPhase.Ended, Assert.Single(input.Touches).Phase);

        NextFrame();
        Assert.Empty(input.Touches);
    }

    [Fact]
    public void A_touch_that_begins_and_ends_in_one_frame_shows_both_phases_in_turn()
    {
        feed.TouchBegan(7, 50, 60);
        feed.TouchEnded(7, 52, 60);
        NextFrame();
        Assert.Equal(TouchPhase.Began, Assert.Single(input.Touches).Phase);

        // A touch shows one phase a frame, so the end waits for the second frame and brings its
        // own position, (52, 60). Raw id 7 is reported as finger 0.
        NextFrame();
        var ended = Assert.Single(input.Touches);
        Assert.Equal((0, TouchPhase.Ended, new Vector2(52, 60)), Summary(ended));

        NextFrame();
        Assert.Empty(input.Touches);
    }

    [Fact]
    public void Fingers_take_the_lowest_free_id_and_keep_the_order_they_began_in()
    {
        feed.TouchBegan(100, 1, 1);
        feed.TouchBegan(200, 2, 2);
        feed.TouchBegan(300, 3, 3);
        NextFrame();
        // The first frame after this shows the end and the second drops the touch, which leaves
        // finger id 0 free before touch 400 begins.
        feed.TouchEnded(100, 1, 1);
        NextFrame();
        NextFrame();
        feed.TouchBegan(400, 4, 4);
        NextFrame();

        // Touch 400 reuses id 0 but is listed last, so an index into Touches is not a finger id.
        Assert.Equal([1, 2, 0], input.Touches.Select(t => t.FingerId));
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Stationary, TouchPhase.Began], input.Touches.Select(t => t.Phase));
    }

    [Fact]
    public void Losing_the_focus_lets_go_of_keys_and_cancels_touches()
    {
        feed.KeyDown(KeyCode.A);
        feed.TouchBegan(1, 5, 5);
        NextFrame();

        feed.ReleaseAll();
        NextFrame();

        // A key gets an ordinary up edge here, while a touch ends as Canceled and not Ended, so a
        // reader can tell the two endings apart.
        Assert.Equal((false, false, true), Key(KeyCode.A));
        Assert.Equal(TouchPhase.Canceled, Assert.Single(input.Touches).Phase);
    }

    [Theory]
    [InlineData("Mouse X", 3f)]
    [InlineData("Mouse Y", -0.5f)]
    [InlineData("Mouse ScrollWheel", 0.2f)]
    public void Mouse_axes_are_a_tenth_of_this_frames_movement(string axis, float expected)
    {
        // This frame fixes the point that movement is measured from. X then goes from 100 to 130,
        // giving 3; Y goes up to 110 and down to 95, a net -5, giving -0.5; the wheel's 2 gives
        // 0.2.
        feed.MouseMoved(100, 100);
        NextFrame();
        feed.MouseMoved(120, 110);
        feed.MouseMoved(130, 95);
        feed.MouseWheel(0, 2);
        NextFrame();

        Assert.Equal(expected, input.Axis(axis, raw: false), 5);

        NextFrame();
        Assert.Equal(0f, input.Axis(axis, raw: false));
    }

    [Fact]
    public void Key_axes_ramp_at_three_a_second_and_snap_through_zero_on_a_reversal()
    {
        // The raw axis jumps to 1 at once, while the smoothed one has covered 3 * 0.1 = 0.3.
        feed.KeyDown(KeyCode.D);
        NextFrame(0.1f);
        Assert.Equal(1f, input.Axis("Horizontal", raw: true));
        Assert.Equal(0.3f, input.Axis("Horizontal", raw: false), 5);

        // The ramp would reach 0.3 + 3 * 0.5 = 1.8 and is held at 1.
        NextFrame(0.5f);
        Assert.Equal(1f, input.Axis("Horizontal", raw: false));

        // Both events fall in one frame, so the axis reverses directly. It drops from 1 to 0
        // before ramping, which gives -0.3; without the snap it would be 1 - 0.3 = 0.7.
        feed.KeyUp(KeyCode.D);
        feed.KeyDown(KeyCode.LeftArrow);
        NextFrame(0.1f);
        Assert.Equal(-0.3f, input.Axis("Horizontal", raw: false), 5);

        // With no key held the value returns to zero at the same rate: -0.3 + 3 * 0.05 = -0.15.
        feed.KeyUp(KeyCode.LeftArrow);
        NextFrame(0.05f);
        Assert.Equal(-0.15f, input.Axis("Horizontal", raw: false), 5);
        Assert.Equal(0f, input.Axis("Horizontal", raw: true));
        Assert.Equal(0f, input.Axis("Vertical", raw: false));
    }

    [Fact]
    public void An_unknown_axis_is_an_error_that_names_it()
    {
        var error = Assert.Throws<ArgumentException>(() => input.Axis("Jump", raw: false));
        Assert.Contains("\"Jump\"", error.Message);
    }

    [Fact]
    public void Typed_text_lasts_one_frame_and_the_composition_until_it_changes()
    {
        // Pieces typed before one frame are joined in order and dropped at the next, whereas a
        // composition stands until another Composition event replaces it.
        feed.TextTyped("a");
        feed.TextTyped("好");
        feed.Composition("ni");
        NextFrame();
        Assert.Equal(("a好", "ni"), (input.TypedText, input.Composition));

        NextFrame();
        Assert.Equal(("", "ni"), (input.TypedText, input.Composition));

        feed.Composition("");
        NextFrame();
        Assert.Equal("", input.Composition);
    }

    private static (int Id, TouchPhase Phase, Vector2 Position) Summary(Touch touch) => (touch.FingerId, touch.Phase, touch.Position);
}
