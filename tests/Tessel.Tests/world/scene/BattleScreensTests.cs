using OstraEngine;
using Tessel.UGUI;
using World.Control;

namespace Tessel.Tests.World.Scene;

/// <summary>
/// What the sample shows around a battle, played in local mode on the silent devices: the loading window from Enter
/// until the player stands in the village, and a battle window that shows only what this battle counts.
/// </summary>
public sealed class BattleScreensTests : SampleGameTest
{
    private static readonly string PackedSample = SamplePacking.Pack("sample-screens-");

    protected override string Packed => PackedSample;

    private static bool Open(string window) => UIWindow.FindByName(window) is { } w && w.SceneObject.ActiveInHierarchy;

    private static string? Goal() =>
        UIWindow.FindByName("FRMExplore") is { } hud && hud.SceneObject.ActiveInHierarchy
            ? hud.Transform.Find("Goal")!.GetComponent<UILabel>()!.text
            : null;

    [Fact]
    public void The_loading_window_covers_the_battle_from_Enter_until_the_player_stands_in_it_and_the_goal_shows_only_this_battles_count()
    {
        for (var i = 0; !Open("WNDTitle"); i++)
        {
            Assert.True(i < 3000, "the title did not come up");
            Step(1, Frame60);
        }
        Engine.InputFeed.KeyDown(KeyCode.Return);
        Step(1, Frame60);
        Engine.InputFeed.KeyUp(KeyCode.Return);
        // A few frames for the window's own bundle.
        Step(10, Frame60);
        var goals = new HashSet<string>();
        for (var i = 0; !(StageCtrl.V is { } view && view && view.IsLoaded()); i++)
        {
            Assert.True(i < 3000, "the battle did not begin");
            Assert.True(Open("WNDLoading"), $"no loading window {i} frames after Enter");
            if (Goal() is { } goal)
                goals.Add(goal);
            Step(1, Frame60);
        }
        for (var i = 0; i < 120; i++)
        {
            if (Goal() is { } goal)
                goals.Add(goal);
            Step(1, Frame60);
        }

        Assert.False(Open("WNDLoading"), "the loading window stayed over the battle");
        goals.Remove("");
        Assert.Equal("Raiders left: 7   or reach the gate in the north-east", Assert.Single(goals));
        // The debug overlay is for who opens it; its switch does not sit over the battle.
        Assert.Empty(UIManager.Instance!.debugDrawers);
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error);
    }
}
