namespace Tessel.EndToEnd;

/// <summary>The sample played as a new user plays it: Enter at the title, the loading window, the battle, a walk.</summary>
[Collection(DisplayCollection.Name)]
public sealed class BattleTests(VirtualDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessel-battle-").FullName;

    [Fact]
    public void Enter_at_the_title_reaches_the_battle_where_a_held_key_walks_the_player()
    {
        var streaming = SamplePack.Pack(folder);
        var work = Path.Combine(folder, "work");
        Directory.CreateDirectory(work);
        var shot = Path.Combine(folder, "battle.png");
        var data = SamplePack.DataFolder(folder);

        using var game = new GameProcess(display.Name, work, new Dictionary<string, string> { ["TESSEL_SERVER"] = "" },
            "--size", "960x540", "--seconds", "45", "--streaming", streaming, "--data", data,
            "--screenshot", shot);
        var window = XTool.WaitForWindow(display.Name, "Tessel");
        XTool.Focus(display.Name, window);
        // The title answers Enter once its window is up; the log says when the player's view has come.
        Assert.True(game.WaitForErrorLine("the title is up", TimeSpan.FromSeconds(30)), game.Errors);
        XTool.Key(display.Name, "Return");
        Assert.True(game.WaitForErrorLine("the battle has begun", TimeSpan.FromSeconds(30)), game.Errors);
        // The player's model comes a moment after the battle begins; until then a key moves nothing.
        Thread.Sleep(TimeSpan.FromSeconds(2));
        XTool.Hold(display.Name, "w", TimeSpan.FromSeconds(3));

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(90)));
        Assert.Contains("starting the battle", game.Output, StringComparison.Ordinal);
        Assert.Contains("walked to", game.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("[Error]", game.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("[Exception]", game.Errors, StringComparison.Ordinal);
        Assert.True(new FileInfo(shot).Length > 10_000, "the last frame was not saved");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
