/*
 * Tests the debug window in two ways: once through the real window with a mouse click, and
 * otherwise by calling Debugger.DrawGUI with a scripted panel. Scripted stands in for the user by
 * answering each control with a preset value, so a test sets an answer, draws once and reads the
 * resulting state. LaunchWithUnits has to run first to provide the battle that the overlay works
 * on.
 */
using OstraEngine;
using Tessel.Tests.World.Control;
using World.Control;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>The debug overlay's switches in the debug window of a running battle.</summary>
public class DebugWindowTests : ControlTest
{
    [Fact]
    public void The_open_debug_window_shows_the_switches_and_a_click_on_the_first_turns_the_debug_grids_on()
    {
        LaunchWithUnits();
        // The component stays disabled, since its first frame would hand over to the Lua host.
        var root = new SceneObject("UIROOT").AddComponent<UIManager>();
        root.Enabled = false;
        UIManager.Instance = root;
        var debugger = new SceneObject("debugger").AddComponent<Debugger>();
        root.SetDebugWindowOpen(true);
        Step();
        Step();
        // Texts that are inactive or disabled are left out, so the labels below are ones really
        // shown.
        var texts = SceneObject.FindComponentsOfType<Text>().Where(t => t.IsActiveAndEnabled).Select(t => t.TextValue).ToList();
        Assert.Contains("调试信息", texts);
        Assert.Contains("显示战争迷雾", texts);
        Assert.False(StageCtrl.debug);

        // The first switch's box lies on the window's first line, 50 to 70 pixels from the top.
        Engine.InputFeed.MouseMoved(20f, Screen.Height - 60f);
        // Press and release get a frame each, so that the click is seen as a change in both
        // directions.
        Engine.InputFeed.MouseButton(0, true);
        Step();
        Engine.InputFeed.MouseButton(0, false);
        Step();

        Assert.True(StageCtrl.debug);
        Assert.True(debugger.mapGrid!.active);
    }

    /// <summary>A panel whose switches answer from a table; the slider and the grid answer what they are given.</summary>
    private sealed class Scripted : IDebugPanel
    {
        /// <summary>
        /// A switch missing here answers with the value it was given, so a test names only the
        /// switches it wants to change.
        /// </summary>
        public readonly Dictionary<string, bool> toggles = new();
        /// <summary>
        /// Negative means untouched: the slider then gives back the value it was drawn with.
        /// </summary>
        public float slider = -1f;
        /// <summary>
        /// Negative means untouched, since 0 is a valid choice.
        /// </summary>
        public int grid = -1;
        public readonly List<string> labels = new();

        public bool Toggle(string label, bool value) => toggles.TryGetValue(label, out var v) ? v : value;

        public float Slider(float value, float min, float max, float width) => slider < 0f ? value : slider;

        public void Label(string text) => labels.Add(text);

        public int SelectionGrid(int selected, string[] labels, int columns) => grid < 0 ? selected : grid;
    }

    [Fact]
    public void Switching_day_and_night_off_fixes_noon_and_the_slider_sets_the_progress_to_a_thousandth()
    {
        LaunchWithUnits();
        var debugger = new SceneObject("debugger").AddComponent<Debugger>();
        var dayNight = new SceneObject("day and night").AddComponent<DayNightView>();
        var panel = new Scripted();
        panel.toggles["昼夜系统"] = false;

        debugger.DrawGUI(panel);

        Assert.False(StageCtrl.DayNight);
        Assert.True(dayNight.initialised);
        Assert.False(dayNight.Enabled);
        Assert.Equal(0.5f, dayNight.curProgress);
        // The progress is also written out as a label, the only one drawn in this pass.
        Assert.Equal("0.5", panel.labels.Single());

        // 0.12345 is to come out as 0.123, rounded to three decimals. The day and night switch
        // still answers false, so the slider stays in use.
        panel.slider = 0.12345f;
        debugger.DrawGUI(panel);

        Assert.Equal(0.123f, dayNight.setProgress);
        Assert.Equal(0.123f, dayNight.curProgress);
    }

    [Fact]
    public void The_weather_preview_remembers_its_choice_and_forgets_it_when_switched_off()
    {
        LaunchWithUnits();
        var debugger = new SceneObject("debugger").AddComponent<Debugger>();
        var panel = new Scripted { grid = 2 };

        debugger.DrawGUI(panel);
        // The grid already answers 2, but the answer must not count while the preview is off.
        Assert.Equal(-1, debugger.weather);

        panel.toggles["预览天气效果"] = true;
        debugger.DrawGUI(panel);
        Assert.Equal(2, debugger.weather);

        // The grid goes on answering 2, so the return to -1 comes from the switch alone.
        panel.toggles["预览天气效果"] = false;
        debugger.DrawGUI(panel);
        Assert.Equal(-1, debugger.weather);
    }
}
