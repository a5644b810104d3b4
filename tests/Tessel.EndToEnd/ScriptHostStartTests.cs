namespace Tessel.EndToEnd;

/// <summary>The start-up road up to the scripts: the first scene, the asset manager, the UI root and the script host,
/// with the scripts from the packages or from the source folder that "lua.txt" names.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ScriptHostStartTests : IDisposable
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);

    private readonly string folder = Directory.CreateTempSubdirectory("tessel-scripts-").FullName;
    private readonly ScratchContent scratch;

    public ScriptHostStartTests() => scratch = new ScratchContent(folder);

    private string PackedContent()
    {
        scratch.PutStart();
        scratch.Put("content/bundles/Launch/UIROOT.json", """{ "name": "UIROOT", "layer": "UI", "components": [ { "type": "Tessel.UIManager" } ] }""");
        scratch.Put("content/scripts/framework/main.lua", MainScript("packages"));
        return scratch.Pack();
    }

    private static string MainScript(string source) => $$"""
        ENV = {}
        SCENE = { on_level_loaded = function(name, flag) print("level " .. tostring(flag)) end }
        return {
            awake = function() print("awake from {{source}}") end,
            start = function(root) print("start " .. root.Name .. " " .. tostring(ENV.using_assetbundle)) end,
        }
        """;

    [Theory]
    [InlineData(false, "awake from packages")]
    [InlineData(true, "awake from the source folder")]
    public void The_host_runs_framework_main_from_where_the_scripts_are(bool sourceFolder, string awake)
    {
        var streaming = PackedContent();
        var work = Path.Combine(folder, "work");
        Directory.CreateDirectory(work);
        if (sourceFolder)
        {
            scratch.Put("source/framework/main.lua", MainScript("the source folder"));
            scratch.Put("work/lua.txt", Path.Combine(folder, "source") + "\n");
        }
        using var game = new GameProcess(null, work, "--headless", "--seconds", "300", "--streaming", streaming);

        // The level is the last of the start; the game then runs on until it is asked to quit.
        Assert.True(game.WaitForOutputLine("level true", ExitTimeout), game.Output + game.Errors);
        game.Terminate();
        Assert.Equal(0, game.WaitForExit(ExitTimeout));
        Assert.Contains(awake, game.Output);
        Assert.Contains("start UIROOT true", game.Output);
        Assert.Contains("level true", game.Output);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
