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
        var texts = SceneObject.FindComponentsOfType<Text>().Where(t => t.IsActiveAndEnabled).Select(t => t.TextValue).ToList();
        Assert.Contains("调试信息", texts);
        Assert.Contains("显示战争迷雾", texts);
        Assert.False(StageCtrl.debug);

        // The first switch's box lies on the window's first line, 50 to 70 pixels from the top.
        Engine.InputFeed.MouseMoved(20f, Screen.Height - 60f);
        Engine.InputFeed.MouseButton(0, true);
        Step();
        Engine.InputFeed.MouseButton(0, false);
        Step();

        Assert.True(StageCtrl.debug);
        Assert.True(debugger.mapGrid!.active);
    }
}
