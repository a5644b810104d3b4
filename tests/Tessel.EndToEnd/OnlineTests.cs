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
    public async Task Two_windows_on_one_server_see_each_other_walk_fight_the_raiders_side_by_side_and_cannot_hurt_each_other()
    {
        var streaming = SamplePack.Pack(folder);
        await using var server = await StartServer(streaming);
        using var second = new VirtualDisplay();

        // The first to enter is unit 1 at the first spawn place, the second unit 2 three metres east of it.
        using var ada = EnterBattle(display.Name, "ada", server.HttpAddress, streaming);
        Assert.Contains("online: entered stage 1 as unit 1", ada.Output, StringComparison.Ordinal);
        using var bo = EnterBattle(second.Name, "bo", server.HttpAddress, streaming);
        Assert.Contains("online: entered stage 1 as unit 2", bo.Output, StringComparison.Ordinal);

        // Bo walks north until his game has told of two strides (it tells of every 2 m), and Ada sees him walk to where
        // he stopped. Each game looks at Bo's place every half second and tells it once it is 2 m from the place it
        // told last, so how many strides Ada tells depends on when she looks; what holds is that her last told place
        // of Bo ends less than 2 m short of where he stopped, which is at least as far north as the last place his own
        // game told.
        XTool.KeyDown(second.Name, "w");
        var walked = bo.WaitForOutputLines("walked to", 2, TimeSpan.FromSeconds(30));
        XTool.KeyUp(second.Name, "w");
        Assert.True(walked, bo.Output);
        var boNorth = LastWalk(bo.Output).Z;
        Assert.True(ada.WaitForOutputLine(line => OtherWalkLine().Match(line.Trim()) is { Success: true } m
            && double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) > boNorth - 2.1, TimeSpan.FromSeconds(30)),
            $"Bo told {boNorth:0.0} north\n{ada.Output}");

        // K strikes at the nearest foe. Bo, a few metres off, is none: however often Ada strikes, she does not go for
        // him and neither game ever tells of his health falling, nor of hers or their dogs'.
        for (var strike = 0; strike < 12; strike++)
        {
            XTool.Key(display.Name, "k");
            Thread.Sleep(250);
        }
        Thread.Sleep(TimeSpan.FromSeconds(1));
        Assert.DoesNotContain(LastHealth(ada).Concat(LastHealth(bo)), u => u.Key is 1 or 2 or 100001 or 100002);
        Assert.Equal([Sample.Server.Battle.PlayerHp, Sample.Server.Battle.PlayerHp], server.Battle.Inspect(battle => new[] { battle.Units[1].Hp, battle.Units[2].Hp }));

        // Both on automatic play go for the raiders; side by side they bring raiders down, which both games see.
        XTool.Key(display.Name, "p");
        XTool.Key(second.Name, "p");
        bool Fell(string line) => RaiderFellLine().IsMatch(line.Trim());
        Assert.True(ada.WaitForOutputLine(Fell, TimeSpan.FromSeconds(90)), ada.Output);
        var fallen = RaiderFellLine().Match(ada.Output.Split('\n').Select(l => l.Trim()).First(Fell)).Groups[1].Value;
        Assert.True(bo.WaitForOutputLine($"unit {fallen} fell", TimeSpan.FromSeconds(5)), bo.Output);
        Thread.Sleep(TimeSpan.FromSeconds(1));

        // The raiders' health ends the same in both windows.
        var (seenByAda, seenByBo) = (LastHealth(ada), LastHealth(bo));
        Assert.Equal(0, seenByAda[int.Parse(fallen, CultureInfo.InvariantCulture)]);
        Assert.Equal(seenByAda.Where(u => seenByBo.ContainsKey(u.Key) && u.Key > 100000 - 100).OrderBy(u => u.Key),
            seenByBo.Where(u => seenByAda.ContainsKey(u.Key) && u.Key > 100000 - 100).OrderBy(u => u.Key));

        Finish(ada, "ada", "two-windows-ada-fights-beside-bo");
        Finish(bo, "bo", "two-windows-bo-fights-beside-ada");
        AssertCleanLog(ada);
        AssertCleanLog(bo);
    }

    [GeneratedRegex(@"^unit (999\d\d) fell$")]
    private static partial Regex RaiderFellLine();

    [Fact]
    public async Task When_the_server_goes_away_mid_battle_the_player_is_told_and_returns_to_the_title()
    {
        var streaming = SamplePack.Pack(folder);
        var server = await StartServer(streaming);
        using var game = EnterBattle(display.Name, "alone", server.HttpAddress, streaming);
        XTool.Hold(display.Name, "w", TimeSpan.FromSeconds(1));

        await server.DisposeAsync();
        Assert.True(game.WaitForOutputLine("[box] Connection lost: The connection to the server was lost.", TimeSpan.FromSeconds(20)), game.Output);
        // The box waits for its answer: the battle stays until the player presses OK.
        Assert.False(game.WaitForErrorLines("the title is up", 2, TimeSpan.FromSeconds(2)), game.Errors);
        XTool.Key(display.Name, "Return");
        Assert.True(game.WaitForErrorLines("the title is up", 2, TimeSpan.FromSeconds(30)), game.Errors);
        Assert.True(game.WaitForOutputLine("The connection to the server was lost: practice in local mode", TimeSpan.FromSeconds(5)), game.Output);
        Finish(game, "alone", "server-gone-back-at-the-title");
        AssertCleanLog(game);
    }

    [Fact]
    public void A_server_that_stalls_mid_battle_is_taken_as_lost_as_one_that_went_away()
    {
        var streaming = SamplePack.Pack(folder);
        // The server runs as a process of its own, so that it can be stopped as a whole, its sockets left open.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "sample-server.dll"), "--files", streaming,
            "--stage", Path.Combine(SamplePack.Content(), "shipped", "stages", "skirmish.json") })
        {
            start.ArgumentList.Add(argument);
        }
        using var server = System.Diagnostics.Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        try
        {
            var address = server.StandardOutput.ReadLine();
            Assert.StartsWith("http://127.0.0.1:", address, StringComparison.Ordinal);
            using var game = EnterBattle(display.Name, "stalled", address!, streaming);
            XTool.Hold(display.Name, "w", TimeSpan.FromSeconds(1));

            Signal("STOP", server.Id);
            var stalled = System.Diagnostics.Stopwatch.StartNew();
            Assert.True(game.WaitForOutputLine("[box] Connection lost: The connection to the server was lost.", TimeSpan.FromSeconds(40)), game.Output);
            Assert.InRange(stalled.Elapsed, TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(40));
            Assert.Contains("online: the server has answered nothing for", game.Output, StringComparison.Ordinal);
            XTool.Key(display.Name, "Return");
            Assert.True(game.WaitForErrorLines("the title is up", 2, TimeSpan.FromSeconds(30)), game.Errors);
            Assert.True(game.WaitForOutputLine("The connection to the server was lost: practice in local mode", TimeSpan.FromSeconds(5)), game.Output);
            Finish(game, "stalled", "server-stalled-back-at-the-title");
            AssertCleanLog(game);
        }
        finally
        {
            Signal("CONT", server.Id);
            server.Kill();
            server.WaitForExit(10_000);
        }
    }

    private static void Signal(string signal, int pid)
    {
        using var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, pid.ToString(CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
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
