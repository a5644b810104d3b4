using System.Globalization;
using System.Text.RegularExpressions;
using Sample.Server;

namespace Tessel.EndToEnd;

/// <summary>
/// The sample against its server: two windows in one battle, taking things, and a server that goes away mid-battle.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed partial class OnlineTests(VirtualDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessel-online-").FullName;

    [GeneratedRegex(@"^health of (\d+): (\d+) / \d+$")]
    private static partial Regex HealthLine();

    private Task<SampleHost> StartServer(string streaming) =>
        SampleHost.StartAsync(new ServerOptions
        {
            Files = streaming,
            StageFile = Path.Combine(SamplePack.Content(), "shipped", "stages", "skirmish.json"),
        }, TextWriter.Null);

    /// <summary>A game in a window on <paramref name="on"/>, told to use the server, that has entered its battle.</summary>
    private GameProcess EnterBattle(string on, string name, string server, string streaming)
    {
        var work = Directory.CreateDirectory(Path.Combine(folder, name)).FullName;
        var game = new GameProcess(on, work, new Dictionary<string, string> { ["TESSEL_SERVER"] = server },
            "--size", "960x540", "--seconds", "150", "--streaming", streaming, "--data", SamplePack.DataFolder(folder, name + "-data"),
            "--screenshot", Path.Combine(folder, name + ".png"));
        XTool.Focus(on, Window(on));
        Assert.True(game.WaitForErrorLine("the title is up", TimeSpan.FromSeconds(40)), game.Errors);
        Assert.True(game.WaitForOutputLine("online: connected to the battle server", TimeSpan.FromSeconds(20)), game.Output);
        XTool.Key(on, "Return");
        Assert.True(game.WaitForErrorLine("the battle has begun", TimeSpan.FromSeconds(40)), game.Errors);
        // The player's model comes a moment after the battle begins; until then a key moves nothing.
        Thread.Sleep(TimeSpan.FromSeconds(2));
        return game;
    }

    /// <summary>The game's window, once it is shown; a window that the toolkit makes and drops while it starts is passed over.</summary>
    private static string Window(string on)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return XTool.WaitForWindow(on, "Tessel");
            }
            catch (InvalidOperationException) when (attempt < 5)
            {
                Thread.Sleep(500);
            }
        }
    }

    /// <summary>The last health that a game's output gave each unit.</summary>
    private static Dictionary<int, int> LastHealth(GameProcess game)
    {
        var health = new Dictionary<int, int>();
        foreach (var line in game.Output.Split('\n'))
        {
            if (HealthLine().Match(line.TrimEnd('\r')) is { Success: true } m)
                health[int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)] = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        }
        return health;
    }

    private static void AssertCleanLog(GameProcess game)
    {
        Assert.DoesNotContain("[Error]", game.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("[Exception]", game.Errors, StringComparison.Ordinal);
    }

    /// <summary>Ends a game in order, which saves its last frame, and keeps the picture where the run asks for it.</summary>
    private void Finish(GameProcess game, string name, string picture)
    {
        game.Terminate();
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        var shot = Path.Combine(folder, name + ".png");
        Assert.True(new FileInfo(shot).Length > 10_000, $"the last frame of {name} was not saved");
        if (Environment.GetEnvironmentVariable("TESSEL_TEST_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, picture + ".png"), overwrite: true);
        }
    }

    [Fact]
    public async Task Two_windows_on_one_server_see_each_other_walk_fight_and_die_and_agree_on_everyones_health()
    {
        var streaming = SamplePack.Pack(folder);
        await using var server = await StartServer(streaming);
        using var second = new VirtualDisplay();

        // The first to enter is unit 1 at the first spawn place, the second unit 2 three metres east of it.
        using var ada = EnterBattle(display.Name, "ada", server.HttpAddress, streaming);
        Assert.Contains("online: entered stage 1 as unit 1", ada.Output, StringComparison.Ordinal);
        using var bo = EnterBattle(second.Name, "bo", server.HttpAddress, streaming);
        Assert.Contains("online: entered stage 1 as unit 2", bo.Output, StringComparison.Ordinal);

        // Bo walks north until his game has told of two strides (it tells of every 2 m), far enough that Ada has to
        // walk to reach him, and Ada sees him walk to where he stopped. Each game looks at Bo's place every half second
        // and tells it once it is 2 m from the place it told last, so how many strides Ada tells depends on when she
        // looks; what holds is that her last told place of Bo ends less than 2 m short of where he stopped, which is
        // at least as far north as the last place his own game told. Then Ada strikes at her automatic target, the
        // nearest foe, which is Bo, walking up to him, until he falls.
        XTool.KeyDown(second.Name, "w");
        var walked = bo.WaitForOutputLines("walked to", 2, TimeSpan.FromSeconds(30));
        XTool.KeyUp(second.Name, "w");
        Assert.True(walked, bo.Output);
        var boNorth = LastWalk(bo.Output).Z;
        Assert.True(ada.WaitForOutputLine(line => OtherWalkLine().Match(line.Trim()) is { Success: true } m
            && double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) > boNorth - 2.1, TimeSpan.FromSeconds(30)),
            $"Bo told {boNorth:0.0} north\n{ada.Output}");
        var fighting = System.Diagnostics.Stopwatch.StartNew();
        while (!bo.WaitForOutputLine("unit 2 fell", TimeSpan.FromSeconds(0.8)) && fighting.Elapsed < TimeSpan.FromSeconds(60))
            XTool.Key(display.Name, "k");
        Assert.True(bo.WaitForOutputLine("unit 2 fell", TimeSpan.FromSeconds(5)), bo.Output);
        Assert.True(ada.WaitForOutputLine("unit 2 fell", TimeSpan.FromSeconds(5)), ada.Output);
        Assert.True(bo.WaitForOutputLine("player 1 walked to", TimeSpan.FromSeconds(1)), bo.Output);
        Assert.True(bo.WaitForOutputLine("result: defeat", TimeSpan.FromSeconds(5)), bo.Output);
        Thread.Sleep(TimeSpan.FromSeconds(1));

        // Both saw Bo's health fall blow by blow to 0, and every unit's health ends the same in both windows.
        var (seenByAda, seenByBo) = (LastHealth(ada), LastHealth(bo));
        Assert.Equal(0, seenByAda[2]);
        Assert.Equal(0, seenByBo[2]);
        Assert.Equal(seenByAda.Where(u => seenByBo.ContainsKey(u.Key)).OrderBy(u => u.Key),
            seenByBo.Where(u => seenByAda.ContainsKey(u.Key)).OrderBy(u => u.Key));
        Assert.True(server.Battle.Inspect(battle => battle.Units[2].Hp) == 0);

        Finish(ada, "ada", "two-windows-ada-sees-bo-fallen");
        Finish(bo, "bo", "two-windows-bo-fell");
        AssertCleanLog(ada);
        AssertCleanLog(bo);
    }

    [Fact]
    public async Task When_the_server_goes_away_mid_battle_the_player_is_told_and_returns_to_the_title()
    {
        var streaming = SamplePack.Pack(folder);
        var server = await StartServer(streaming);
        using var game = EnterBattle(display.Name, "alone", server.HttpAddress, streaming);
        XTool.Hold(display.Name, "w", TimeSpan.FromSeconds(1));

        await server.DisposeAsync();
        Assert.True(game.WaitForOutputLine("[box 1] The connection to the server was lost.", TimeSpan.FromSeconds(20)), game.Output);
        Assert.True(game.WaitForErrorLines("the title is up", 2, TimeSpan.FromSeconds(30)), game.Errors);
        Assert.True(game.WaitForOutputLine("The connection to the server was lost: practice in local mode", TimeSpan.FromSeconds(5)), game.Output);
        Finish(game, "alone", "server-gone-back-at-the-title");
        AssertCleanLog(game);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task E_breaks_open_the_crate_and_picks_up_the_pickup_beside_the_path_and_the_HUD_counts_them(bool online)
    {
        var streaming = SamplePack.Pack(folder);
        await using var server = await StartServer(streaming);
        var work = Directory.CreateDirectory(Path.Combine(folder, "taker")).FullName;
        // Offline the game is told of a server that does not answer, and practises in local mode.
        using var game = new GameProcess(display.Name, work,
            new Dictionary<string, string> { ["TESSEL_SERVER"] = online ? server.HttpAddress : "http://127.0.0.1:9" },
            "--size", "960x540", "--seconds", "120", "--streaming", streaming, "--data", SamplePack.DataFolder(folder, "taker-data"),
            "--screenshot", Path.Combine(folder, "taker.png"));
        XTool.Focus(display.Name, Window(display.Name));
        Assert.True(game.WaitForErrorLine("the title is up", TimeSpan.FromSeconds(40)), game.Errors);
        if (online)
            Assert.True(game.WaitForOutputLine("online: connected to the battle server", TimeSpan.FromSeconds(20)), game.Output);
        XTool.Key(display.Name, "Return");
        Assert.True(game.WaitForErrorLine("the battle has begun", TimeSpan.FromSeconds(40)), game.Errors);
        Thread.Sleep(TimeSpan.FromSeconds(2));

        // From the spawn place at (8, 8): east and a little north to the crate at (14, 12), then north to the pickup at
        // (12, 16).
        Assert.True(Take(game, 14, 12, "took item 1"), game.Output);
        Assert.True(Take(game, 12, 16, "took item 2"), game.Output);
        if (online)
            Assert.Equal([201, 203], server.Battle.Inspect(battle => battle.Things.Keys.Order().ToList()));

        Finish(game, "taker", online ? "online-crate-and-pickup-taken" : "offline-crate-and-pickup-taken");
        AssertCleanLog(game);
    }

    [GeneratedRegex(@"^walked to (-?[\d.]+), (-?[\d.]+)$")]
    private static partial Regex WalkLine();

    [GeneratedRegex(@"^player 2 walked to (-?[\d.]+), (-?[\d.]+)$")]
    private static partial Regex OtherWalkLine();

    /// <summary>
    /// Steps toward (<paramref name="x"/>, <paramref name="z"/>) in short strides, pressing E after each, until the game
    /// prints <paramref name="taken"/>. The game reports its position only every 2 m, so the strides steer by that; how
    /// far a stride goes depends on the frame rate, which a loaded machine lowers.
    /// </summary>
    private bool Take(GameProcess game, double x, double z, string taken)
    {
        for (var stride = 0; stride < 40; stride++)
        {
            var (atX, atZ) = LastWalk(game.Output);
            double dx = x - atX, dz = z - atZ;
            var key = Math.Abs(dx) > Math.Abs(dz) ? (dx > 0 ? "d" : "a") : (dz > 0 ? "w" : "s");
            if (dx * dx + dz * dz > 4)
                XTool.Hold(display.Name, key, TimeSpan.FromSeconds(0.25));
            XTool.Key(display.Name, "e");
            if (game.WaitForOutputLine(taken, TimeSpan.FromSeconds(0.8)))
                return true;
        }

        return false;
    }

    private static (double X, double Z) LastWalk(string output)
    {
        var at = (X: 8.0, Z: 8.0);
        foreach (var line in output.Split('\n'))
        {
            var walk = WalkLine().Match(line.Trim());
            if (walk.Success)
                at = (double.Parse(walk.Groups[1].Value, CultureInfo.InvariantCulture),
                    double.Parse(walk.Groups[2].Value, CultureInfo.InvariantCulture));
        }

        return at;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
