/*
 * Builds a small broken game in a temporary folder for each case, packs it, runs it headless in a
 * separate process and checks what it writes to its error output. Mistakes in the scripts or the
 * first scene go through PutGame and AssertNamed, which expect a normal exit and an error line
 * naming the mistake. The UI bundle test breaks the packed output instead and expects the start to
 * fail. Files must be put before Pack, and later puts replace earlier ones of the same path.
 */
namespace Tessel.EndToEnd;

/// <summary>
/// Mistakes that leave a new game at a black screen, each made on purpose in a small game: at the level the log
/// shows by default, the game says what is missing.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class StartMistakeTests : IDisposable
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);

    private readonly string folder = Directory.CreateTempSubdirectory("tessel-mistakes-").FullName;

    /// <summary>
    /// The first argument is appended to the prelude in PutGame, so a case can undo part of it:
    /// `SCENE = {}` replaces the table that held on_level_loaded. The second is text that a single
    /// error line must contain.
    /// </summary>
    [Theory]
    [InlineData("return { awake = function() end }", "framework/main: the main table has no function \"start\"")]
    [InlineData("SCENE = {} return { start = function() end }", "the global function SCENE.on_level_loaded is missing")]
    [InlineData("""
        return { start = function() libasset.LoadAsync(nil, "Nowhere/Title", 2, function() print("called back") end) end }
        """, "Bundle [nowhere] NOT exist")]
    [InlineData("""
        return { start = function() Native.Tessel.UIManager.Instance:CreateWindow("Launch/WNDNothing", 1, 0) end }
        """, "Launch/WNDNothing<OstraEngine.SceneObject>不存在。")]
    [InlineData("""
        return { start = function() libostra.LoadLevel("Scenes/Common/Title") end }
        """, "the global function ui.show is missing: the client calls it to show the window \"UI/WNDLoading\"")]
    public void A_missing_piece_is_named_at_the_level_shown_by_default(string main, string error)
    {
        var scratch = new ScratchContent(folder);
        scratch.PutStart();
        PutGame(scratch, main);

        AssertNamed(scratch, error);
    }

    [Fact]
    public void A_first_scene_without_the_game_entry_is_named_at_the_level_shown_by_default()
    {
        var scratch = new ScratchContent(folder);
        scratch.PutStart();
        PutGame(scratch, "return { start = function() end }");
        // Replaces the entry scene that PutStart wrote, so this must come after it and before
        // AssertNamed packs.
        scratch.Put("content/builtin/Start.json", """{ "objects": [ { "name": "Camera", "components": [ { "type": "Camera" } ] } ] }""");

        AssertNamed(scratch, "the first scene \"Start\" holds no GameEntry");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_or_damaged_UI_bundle_ends_the_start_with_one_line_and_a_failure_code(bool damaged)
    {
        var scratch = new ScratchContent(folder);
        scratch.PutStart();
        // Enough objects that the middle of the bundle lies in the root's own bytes.
        var children = string.Join(", ", Enumerable.Range(0, 400).Select(i => $$"""{ "name": "n{{i * 7919 % 10007}}" }"""));
        // 7919 and 10007 share no factor, so the 400 names all differ and follow no plain
        // sequence: n0, n7919, n5831 and so on.
        scratch.Put("content/bundles/Launch/UIROOT.json", $$"""{ "name": "UIROOT", "layer": "UI", "children": [ {{children}} ] }""");
        scratch.Put("content/scripts/framework/main.lua", "return { start = function() end }");
        var streaming = scratch.Pack();
        var bundle = Path.Combine(streaming, "AssetBundles", "launch");
        if (damaged)
        {
            var bytes = File.ReadAllBytes(bundle);
            // XOR with a nonzero value changes each of the 256 bytes and keeps the file's length,
            // so the bundle is present but its content is wrong.
            for (var i = 0; i < 256; i++)
                bytes[bytes.Length / 2 + i] ^= 0x5A;
            File.WriteAllBytes(bundle, bytes);
        }
        else
        {
            File.Delete(bundle);
        }
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        var work = Directory.CreateDirectory(Path.Combine(folder, "work")).FullName;

        using var game = new GameProcess(null, work, "--headless", "--seconds", "20", "--streaming", streaming, "--data", data);

        Assert.Equal(1, game.WaitForExit(ExitTimeout));
        var lines = game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (damaged)
            Assert.Contains(lines, line => line.StartsWith($"[Error] The bundle {bundle} cannot be opened: UIROOT.json is damaged", StringComparison.Ordinal));
        // The failure must be the last line written; the damaged case also logs its cause before
        // it.
        Assert.StartsWith("tessel: the UI root \"Launch/UIROOT\" cannot be loaded from ", lines[^1]);
        Assert.EndsWith("/AssetBundles/launch", lines[^1].TrimEnd());
        // A line starting with "at " would be a stack trace frame, so the failure has to be
        // reported without one.
        Assert.DoesNotContain(lines, line => line.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Overwrites the asset manager from PutStart with one that also has a TickManager. The blank
    /// line closing the prelude leaves a newline, so the case's script starts on its own line.
    /// </summary>
    private static void PutGame(ScratchContent scratch, string main)
    {
        scratch.Put("content/builtin/AssetsMgr.json", """{ "name": "AssetsMgr", "components": [ { "type": "TickManager" }, { "type": "AssetsMgr" } ] }""");
        scratch.Put("content/bundles/Launch/UIROOT.json", """
            { "name": "UIROOT", "layer": "UI", "components": [ { "type": "Tessel.UIManager" } ], "children": [ { "name": "Canvas",
              "components": [ { "type": "Canvas" } ] } ] }
            """);
        scratch.Put("content/scripts/framework/main.lua", """
            ENV = {}
            SCENE = { on_level_loaded = function() end }
            libasset = require("libasset")
            libostra = require("libostra")

            """ + main);
    }

    /// <summary>
    /// Exit code 0 shows that the mistake is logged without ending the run, which stops by itself
    /// after three seconds. Prefix and text must be on the same line.
    /// </summary>
    private void AssertNamed(ScratchContent scratch, string error)
    {
        var streaming = scratch.Pack();
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        var work = Directory.CreateDirectory(Path.Combine(folder, "work")).FullName;

        using var game = new GameProcess(null, work, "--headless", "--seconds", "3", "--streaming", streaming, "--data", data);

        Assert.Equal(0, game.WaitForExit(ExitTimeout));
        Assert.Contains(game.Errors.Split('\n'), line => line.StartsWith("[Error] ", StringComparison.Ordinal) && line.Contains(error, StringComparison.Ordinal));
    }

    /// <summary>
    /// xUnit makes a new instance for each case, so each has its own folder; the game is already
    /// disposed when the test method returns.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);
}
