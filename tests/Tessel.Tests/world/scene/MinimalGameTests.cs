using OstraEngine;
using Tessel.Packer;
using Tessel.UGUI;
using World.Control;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>
/// The smallest game of docs/writing-a-game.md, in sample/minimal, packed and played on the silent devices as a
/// player would: Enter at its title, D to walk up to its one foe, K until it falls, and the result that says so; then
/// a second battle given up with Esc.
/// </summary>
public sealed class MinimalGameTests : SampleGameTest
{
    private static readonly string PackedMinimal = Pack();

    protected override string Packed => PackedMinimal;

    // Warnings too: a piece the documents leave out is often only warned of.
    protected override EngineSettings Settings()
    {
        File.WriteAllText(Path.Combine(dataFolder, "debug.cfg"), """{ "logLevel": 2 }""");
        return base.Settings();
    }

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
            // Loads and the navigation mesh are made on other threads, which a loaded machine may keep waiting.
            Thread.Sleep(2);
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
    public void From_the_title_through_a_won_battle_and_a_given_up_one_to_their_results_and_back()
    {
        StepUntil(() => Text("WNDTitle", "Title") == "Duel", "the title did not come up");
        Press(KeyCode.Return);
        StepUntil(() => StageCtrl.V is { } view && view && view.IsLoaded(), "the battle did not begin");
        Assert.Null(Open("WNDLoading"));
        Assert.NotNull(Open("FRMExplore"));

        StepUntil(() => (StageCtrl.V!.refView as RoleView)?.agent is { IsOnNavMesh: true }, "the player is not on the ground's navigation mesh");
        StepUntil(() => Text("FRMExplore", "Health") == "Foe: 80 / 80", "the HUD did not tell the foe's health before the first blow", 300);
        // D walks east, towards the foe 6 m away, and the camera's rig follows.
        Engine.InputFeed.KeyDown(KeyCode.D);
        StepUntil(() => StageCtrl.P!.pos.x >= 8f, "D did not walk the player towards the foe", 600);
        Engine.InputFeed.KeyUp(KeyCode.D);
        Step(30, Frame60);
        var rig = SceneObject.Find("Center")!.Transform.Position;
        Assert.True(System.Math.Abs(rig.X - StageCtrl.P!.pos.x) < 1f, $"the camera stayed at {rig.X} behind the player at {StageCtrl.P!.pos.x}");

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

        // A second battle, given up at once with Esc.
        Press(KeyCode.Return);
        StepUntil(() => StageCtrl.V is { } view && view && view.IsLoaded() && Open("FRMExplore") != null, "the second battle did not begin");
        Press(KeyCode.Escape);
        StepUntil(() => Open("WNDResult") != null, "Esc did not end the battle");
        Assert.Equal("Defeat", Text("WNDResult", "Panel/Title"));
        Press(KeyCode.Return);
        StepUntil(() => Text("WNDTitle", "Title") == "Duel", "the title did not come back after the defeat");
        // The loading window writes its timings of each switch as a warning; nothing else may warn.
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Warning && !m.Text.Contains("=LoadLevel", StringComparison.Ordinal));
    }
}
