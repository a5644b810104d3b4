/*
 * Runs the real executable headless on deliberately broken content and checks that it exits with
 * code 1 and names the fault on standard error. Each test writes its content through Streaming and
 * reads Errors only after WaitForExit, which returns once the redirected output is drained.
 */
namespace Tessel.EndToEnd;

[Collection(DisplayCollection.Name)]
public sealed class ContentStartTests : IDisposable
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);

    private readonly string folder = Directory.CreateTempSubdirectory("tessel-e2e-").FullName;

    /// <summary>
    /// The scene is always written as builtin/Start.json, so a game file reaches it only by naming
    /// "Start".
    /// </summary>
    private string Streaming(string game, string firstScene)
    {
        var streaming = Path.Combine(folder, "streaming");
        Directory.CreateDirectory(Path.Combine(streaming, "builtin"));
        File.WriteAllText(Path.Combine(streaming, "game.json"), game);
        File.WriteAllText(Path.Combine(streaming, "builtin", "Start.json"), firstScene);
        return streaming;
    }

    [Fact]
    public void A_first_scene_that_does_not_load_stops_the_start_naming_the_file_and_the_place()
    {
        // The unknown field sits on a child object, so the expected place is a path, Entry/Box.
        var streaming = Streaming("""{ "firstScene": "Start" }""",
            """{ "objects": [ { "name": "Entry", "children": [ { "name": "Box", "components": [ { "type": "GameEntry", "fields": { "m_Tarns": 1 } } ] } ] } ] }""");
        using var game = new GameProcess(null, folder, "--headless", "--seconds", "0.3", "--streaming", streaming);

        Assert.Equal(1, game.WaitForExit(ExitTimeout));
        Assert.Contains("tessel: ", game.Errors);
        Assert.Contains("builtin/Start.json: GameEntry has no field \"m_Tarns\" (at Entry/Box)", game.Errors);
    }

    [Fact]
    public void A_broken_game_file_stops_the_start_in_one_line()
    {
        var streaming = Streaming("""{ "firstScene": 3 }""", """{ "objects": [] }""");
        using var game = new GameProcess(null, folder, "--headless", "--seconds", "0.3", "--streaming", streaming);

        Assert.Equal(1, game.WaitForExit(ExitTimeout));
        // AppendLine ends even the last line with a newline, hence the dropped empty entries; a
        // stack trace would fail Single.
        var line = Assert.Single(game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tessel: game.json: ", line);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
