namespace Tessel.EndToEnd;

/// <summary>The sample played as a new user plays it: Enter at the title, the loading window, the battle, a walk.</summary>
[Collection(DisplayCollection.Name)]
public sealed class BattleTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string folder = Directory.CreateTempSubdirectory("tessel-battle-").FullName;

    [Fact]
    public void Enter_at_the_title_reaches_the_battle_where_a_held_key_walks_the_player()
    {
        var shot = Path.Combine(folder, "battle.png");
        using var game = SamplePack.Start(display, folder, "--screenshot", shot);
        var window = new GameWindow(display.Name, game);
        // The title answers Enter once its window is up; the log says when the player's view has come.
        Assert.True(game.WaitForErrorLine("the title is up", Patience), game.Errors);
        window.Key("Return");
        Assert.True(game.WaitForErrorLine("the battle has begun", Patience), game.Errors);
        // The player's model comes a moment after the battle begins, and until then a key moves nothing: w is held
        // until the scripts tell of the walk.
        XTool.KeyDown(display.Name, "w");
        var walked = game.WaitForOutputLine("walked to", Patience);
        XTool.KeyUp(display.Name, "w");
        Assert.True(walked, game.Output);

        game.Terminate();
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Contains("starting the battle", game.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("[Error]", game.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("[Exception]", game.Errors, StringComparison.Ordinal);
        Assert.True(new FileInfo(shot).Length > 10_000, "the last frame was not saved");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
