/*
 * Plays the debug GUI through simulated mouse input. Each test subscribes a drawing callback that
 * draws one window and writes the results back into captured locals, then alternates between
 * feeding input and calling Step, so that the callback runs with the new pointer state. Window
 * rectangles count y from the top while the pointer is fed from the bottom, hence the
 * Screen.Height - y in each move.
 */
namespace OstraEngine.Tests;

public sealed class DebugGuiTests : EngineTest
{
    [Fact]
    public void A_window_draws_its_controls_reports_a_click_and_follows_a_drag_of_its_title()
    {
        var rect = new Rect(10f, 30f, 200f, 100f);
        var clicks = 0;
        var shown = new List<string>();
        // The returned rectangle must be stored and passed in again: a drag shows only in what
        // Window returns.
        DebugGui.Drawing += () => rect = DebugGui.Window(1, rect, _ =>
        {
            DebugGui.Label("hello");
            if (DebugGui.Button("press"))
                clicks++;
            DebugGui.DragWindow();
        }, "Title");
        Step();
        var texts = SceneObject.FindComponentsOfType<Text>().Where(t => t.IsActiveAndEnabled).Select(t => t.TextValue).ToList();
        Assert.Equal(["Title", "hello", "press"], texts);

        // The button's line is the second below the title bar: 30 + 20 + 20 to 90 pixels from the top.
        Engine.InputFeed.MouseMoved(50f, Screen.Height - 80f);
        Engine.InputFeed.MouseButton(0, true);
        Step();
        Engine.InputFeed.MouseButton(0, false);
        Step();
        Assert.Equal(1, clicks);

        // 40 pixels from the top lies in the title bar, 30 to 50. The move is 30 right and 20
        // down, so (10, 30) becomes (40, 50).
        Engine.InputFeed.MouseMoved(50f, Screen.Height - 40f);
        Engine.InputFeed.MouseButton(0, true);
        Step();
        Engine.InputFeed.MouseMoved(80f, Screen.Height - 60f);
        Step();
        Engine.InputFeed.MouseButton(0, false);
        Step();

        Assert.Equal(new Vector2(40f, 50f), rect.Position);
    }

    [Fact]
    public void A_slider_takes_the_value_under_a_pressed_pointer_and_a_grid_picks_the_clicked_cell()
    {
        var rect = new Rect(10f, 30f, 200f, 100f);
        var value = 0.5f;
        var selected = -1;
        DebugGui.Drawing += () => DebugGui.Window(1, rect, _ =>
        {
            value = DebugGui.Slider(value, 0f, 2f, 100f);
            selected = DebugGui.SelectionGrid(selected, ["a", "b", "c"], 2);
        }, "Title");
        Step();
        Assert.Equal(0.5f, value);

        // The track runs from x 14 to 114 on the line 50 to 70 pixels from the top.
        Engine.InputFeed.MouseMoved(89f, Screen.Height - 60f);
        // 89 is 75 pixels along the 100 pixel track: 0.75 of the range 0 to 2 gives 1.5.
        Engine.InputFeed.MouseButton(0, true);
        Step();
        Assert.Equal(1.5f, value, 3);
        // With the button still held, a pointer off the track leaves the value alone instead of
        // clamping it to 2.
        Engine.InputFeed.MouseMoved(300f, Screen.Height - 60f);
        Step();
        Assert.Equal(1.5f, value, 3);
        Engine.InputFeed.MouseButton(0, false);
        Step();

        // Cells are 96 pixels wide, two to a row: "c" starts the second row, 90 to 110 pixels from the top.
        Engine.InputFeed.MouseMoved(20f, Screen.Height - 100f);
        Engine.InputFeed.MouseButton(0, true);
        Step();
        Engine.InputFeed.MouseButton(0, false);
        Step();
        Assert.Equal(2, selected);
        // 120 is past the first cell, which ends at 110, and 75 lies in the row from 70 to 90:
        // index 1.
        Engine.InputFeed.MouseMoved(120f, Screen.Height - 75f);
        Engine.InputFeed.MouseButton(0, true);
        Step();
        Engine.InputFeed.MouseButton(0, false);
        Step();
        Assert.Equal(1, selected);
    }
}
