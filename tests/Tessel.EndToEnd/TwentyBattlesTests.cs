using Sample.Server;

namespace Tessel.EndToEnd;

/// <summary>One run of the sample, as ./play starts it against its server, through twenty battles entered and left.</summary>
[Collection(DisplayCollection.Name)]
public sealed class TwentyBattlesTests(VirtualDisplay display) : IDisposable
{
    private const int Battles = 20;

    private readonly string folder = Directory.CreateTempSubdirectory("tessel-twenty-").FullName;

    [Fact]
    public async Task Twenty_battles_entered_and_left_in_one_run_log_no_error()
    {
        var streaming = SamplePack.Pack(folder);
        await using var server = await SampleHost.StartAsync(new ServerOptions
        {
            Files = streaming,
            StageFile = Path.Combine(SamplePack.Content(), "shipped", "stages", "skirmish.json"),
        }, TextWriter.Null);
        var work = Directory.CreateDirectory(Path.Combine(folder, "work")).FullName;
        using var game = new GameProcess(display.Name, work, new Dictionary<string, string> { ["TESSEL_SERVER"] = server.HttpAddress },
            "--size", "960x540", "--seconds", "600", "--streaming", streaming, "--data", SamplePack.DataFolder(folder));
        var window = XTool.WaitForWindow(display.Name, "Tessel");
        XTool.Focus(display.Name, window);

        var wait = TimeSpan.FromSeconds(40);
        for (var i = 1; i <= Battles; i++)
        {
            Assert.True(game.WaitForErrorLines("the title is up", i, wait), $"battle {i}: no title\n{game.Errors}");
            XTool.Key(display.Name, "Return");
            Assert.True(game.WaitForOutputLines("online: entered stage 1", i, wait), $"battle {i}: not entered\n{game.Output}");
            Assert.True(game.WaitForErrorLines("the battle has begun", i, wait), $"battle {i}: no battle\n{game.Errors}");
            // A few steps, then the way out: Escape asks, Enter gives the result, and Enter again goes back to the title.
            XTool.Hold(display.Name, i % 2 == 0 ? "w" : "d", TimeSpan.FromSeconds(0.6));
            XTool.Key(display.Name, "Escape");
            // The question comes in the next frame; a key of the same frame would go unseen.
            Thread.Sleep(TimeSpan.FromSeconds(0.3));
            XTool.Key(display.Name, "Return");
            Assert.True(game.WaitForOutputLines("result: defeat. You left the battle.", i, wait), $"battle {i}: no result\n{game.Output}");
            XTool.Key(display.Name, "Return");
        }
        Assert.True(game.WaitForErrorLines("the title is up", Battles + 1, wait), game.Errors);
        // Every battle left the stage again: the server holds no player of this run.
        Assert.DoesNotContain(server.Battle.Inspect(battle => battle.Units.Values.Select(u => u.Kind).ToList()), kind => kind == UnitKind.Player);

        game.Terminate();
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.DoesNotContain("[Error]", game.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("[Exception]", game.Errors, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
