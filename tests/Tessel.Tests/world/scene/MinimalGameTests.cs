using OstraEngine;
using Tessel.Packer;
using Tessel.UGUI;
using World.Control;

namespace Tessel.Tests.World.Scene;

/// <summary>
/// The smallest game of docs/writing-a-game.md, in sample/minimal, packed and played on the silent devices as a
/// player would: Enter at its title, K until its one foe falls, and the result that says so.
/// </summary>
public sealed class MinimalGameTests : SampleGameTest
{
    private static readonly string PackedMinimal = Pack();

    protected override string Packed => PackedMinimal;

    private static string Pack()
    {
        var output = Path.Combine(Directory.CreateTempSubdirectory("minimal-game-").FullName, "out");
        new ContentPacker(Path.Combine(SamplePacking.Root(), "sample", "minimal"), output, cipherSetup: 24842).Pack();
        return output;
    }

    private static UIWindow? Open(string name) =>
        UIWindow.FindByName(name) is { } window && window.SceneObject.ActiveInHierarchy ? window : null;

    private static string? Text(string window, string path) =>
        Open(window)?.Transform.Find(path)?.GetComponent<UILabel>()?.text;

    private void StepUntil(Func<bool> done, string what, int frames = 3000)
    {
        for (var i = 0; !done(); i++)
        {
            Assert.True(i < frames, what);
            Step(1, Frame60);
        }
    }

    private void Press(KeyCode key)
    {
        Engine.InputFeed.KeyDown(key);
        Step(1, Frame60);
        Engine.InputFeed.KeyUp(key);
        Step(1, Frame60);
    }

    [Fact]
    public void From_the_title_through_a_won_battle_to_the_result_and_back()
    {
        StepUntil(() => Text("WNDTitle", "Title") == "Duel", "the title did not come up");
        Press(KeyCode.Return);
        StepUntil(() => StageCtrl.V is { } view && view && view.IsLoaded(), "the battle did not begin");
        Assert.Null(Open("WNDLoading"));
        Assert.NotNull(Open("FRMExplore"));

        for (var i = 0; Open("WNDResult") == null; i++)
        {
            Assert.True(i < 200, "the foe did not fall");
            Press(KeyCode.K);
            Step(20, Frame60);
        }
        Assert.Equal("Victory", Text("WNDResult", "Panel/Title"));
        Assert.Equal("Foe: 0 / 80", Text("FRMExplore", "Health"));

        Press(KeyCode.Return);
        StepUntil(() => Text("WNDTitle", "Title") == "Duel", "the title did not come back");
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Warning);
    }
}
