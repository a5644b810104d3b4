namespace OstraEngine.Tests;

public sealed class DebugGuiTests : EngineTest
{
    [Fact]
    public void A_window_draws_its_controls_reports_a_click_and_follows_a_drag_of_its_title()
    {
        var rect = new Rect(10f, 30f, 200f, 100f);
        var clicks = 0;
        var shown = new List<string>();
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

        Engine.InputFeed.MouseMoved(50f, Screen.Height - 40f);
        Engine.InputFeed.MouseButton(0, true);
        Step();
        Engine.InputFeed.MouseMoved(80f, Screen.Height - 60f);
        Step();
        Engine.InputFeed.MouseButton(0, false);
        Step();

        Assert.Equal(new Vector2(40f, 50f), rect.Position);
    }
}
