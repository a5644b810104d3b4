/*
 * Raises changes on the silent window and checks what behaviours, the LowMemory listeners and the
 * engine make of them. The changes are raised first and checked after a step.
 */
namespace OstraEngine.Tests;

public sealed class ApplicationEventTests : EngineTest
{
    private sealed class Listener : Behaviour
    {
        public List<string> Heard { get; } = [];

        protected override void OnApplicationPause(bool paused) => Heard.Add($"pause {paused}");

        protected override void OnApplicationFocus(bool focused) => Heard.Add($"focus {focused}");
    }

    [Fact]
    public void Window_changes_become_application_events_for_behaviours_and_the_low_memory_listeners()
    {
        var listener = new SceneObject().AddComponent<Listener>();
        var events = new List<string>();
        Application.LowMemory += () => events.Add("low memory");
        var window = (SilentWindow)Devices.Window;

        window.Raise(WindowChange.Minimised);
        window.Raise(WindowChange.FocusLost);
        window.Raise(WindowChange.LowMemory);
        window.Raise(WindowChange.Restored);
        Step();

        // Minimising and restoring arrive as pause on and off, in the order raised. Low memory
        // isn't among them; it goes to the Application event alone.
        Assert.Equal(["pause True", "focus False", "pause False"], listener.Heard);
        Assert.Equal(["low memory"], events);
        // Checked before the close request, to show that none of the earlier changes asks to quit.
        Assert.False(Engine.QuitRequested);

        window.Raise(WindowChange.CloseRequested);
        Step();
        Assert.True(Engine.QuitRequested);
    }
}
