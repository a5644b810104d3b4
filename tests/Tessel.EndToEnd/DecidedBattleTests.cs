using System.Text.Json.Nodes;
using Sample.Server;

namespace Tessel.EndToEnd;

/// <summary>A battle decided online: once the result is up, the server's raiders no longer hurt the player.</summary>
[Collection(DisplayCollection.Name)]
public sealed class DecidedBattleTests(VirtualDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessel-decided-").FullName;

    [Fact]
    public async Task A_player_who_gives_up_while_a_raider_strikes_is_struck_no_more_behind_the_result()
    {
        var streaming = SamplePack.Pack(folder);
        // The sample stage with one raider, east of the spawn place and just out of its sight.
        var stage = JsonNode.Parse(File.ReadAllText(Path.Combine(SamplePack.Content(), "shipped", "stages", "skirmish.json")))!;
        stage["raiders"] = new JsonArray(new JsonObject { ["x"] = 23, ["z"] = 8, ["hp"] = 80 });
        var stageFile = Path.Combine(folder, "stage.json");
        File.WriteAllText(stageFile, stage.ToJsonString());
        await using var server = await SampleHost.StartAsync(new ServerOptions { Files = streaming, StageFile = stageFile }, TextWriter.Null);
        var work = Directory.CreateDirectory(Path.Combine(folder, "work")).FullName;
        using var game = new GameProcess(display.Name, work, new Dictionary<string, string> { ["TESSEL_SERVER"] = server.HttpAddress },
            "--size", "960x540", "--seconds", "120", "--streaming", streaming, "--data", SamplePack.DataFolder(folder));
        XTool.Focus(display.Name, XTool.WaitForWindow(display.Name, "Tessel"));
        Assert.True(game.WaitForErrorLine("the title is up", TimeSpan.FromSeconds(40)), game.Errors);
        Assert.True(game.WaitForOutputLine("online: connected to the battle server", TimeSpan.FromSeconds(20)), game.Output);
        XTool.Key(display.Name, "Return");
        Assert.True(game.WaitForErrorLine("the battle has begun", TimeSpan.FromSeconds(40)), game.Errors);

        // A few steps east, and the raider comes and strikes.
        Thread.Sleep(TimeSpan.FromSeconds(2));
        XTool.Hold(display.Name, "d", TimeSpan.FromSeconds(1.5));
        Assert.True(game.WaitForOutputLine("health of 1:", TimeSpan.FromSeconds(30)), game.Output);
        XTool.Key(display.Name, "Escape");
        // The question comes in the next frame; a key of the same frame would go unseen.
        Thread.Sleep(TimeSpan.FromSeconds(0.3));
        XTool.Key(display.Name, "Return");
        Assert.True(game.WaitForOutputLine("result: defeat. You left the battle.", TimeSpan.FromSeconds(10)), game.Output);
        // A blow already on its way when the player gave up may still land; after that none does, though the raider
        // stands beside the player and would strike every 1.6 s.
        Thread.Sleep(TimeSpan.FromSeconds(1));
        var hp = server.Battle.Inspect(battle => battle.Units[1].Hp);
        var told = Blows(game.Output);
        Thread.Sleep(TimeSpan.FromSeconds(5));

        Assert.True(server.Battle.Inspect(battle => battle.Units[1].Out), "the server still holds the player in the fight");
        Assert.Equal(hp, server.Battle.Inspect(battle => battle.Units[1].Hp));
        Assert.Equal(told, Blows(game.Output));

        game.Terminate();
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.DoesNotContain("[Error]", game.Errors, StringComparison.Ordinal);
    }

    private static int Blows(string output) => output.Split('\n').Count(line => line.StartsWith("health of 1:", StringComparison.Ordinal));

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
