using Tessel.Packer;

namespace Tessel.EndToEnd;

/// <summary>The start-up road up to the scripts: the first scene, the asset manager, the UI root and the script host,
/// with the scripts from the packages or from the source folder that "lua.txt" names.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ScriptHostStartTests : IDisposable
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);

    // The set-up value that the UI root gives the script cipher at start.
    private const int CipherSetup = 24842;

    private readonly string folder = Directory.CreateTempSubdirectory("tessel-scripts-").FullName;

    private void Put(string relative, string text)
    {
        var path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private string PackedContent()
    {
        Put("content/game.json", """{ "productName": "Scratch", "version": "0.1", "firstScene": "Start", "layers": { "5": "UI" } }""");
        Put("content/builtin/Start.json", """{ "objects": [ { "name": "Entry", "components": [ { "type": "GameEntry" } ] } ] }""");
        Put("content/builtin/AssetsMgr.json", """{ "name": "AssetsMgr", "components": [ { "type": "AssetsMgr" } ] }""");
        Put("content/builtin/version.txt", "0.1\n");
        Put("content/bundles/Launch/UIROOT.json", """{ "name": "UIROOT", "layer": "UI", "components": [ { "type": "Tessel.UIManager" } ] }""");
        Put("content/bundles/Launch/bundle.json", """{ "main": "UIROOT" }""");
        Put("content/scripts/framework/main.lua", MainScript("packages"));
        var streaming = Path.Combine(folder, "streaming");
        new ContentPacker(Path.Combine(folder, "content"), streaming, CipherSetup).Pack();
        return streaming;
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
            Put("source/framework/main.lua", MainScript("the source folder"));
            Put("work/lua.txt", Path.Combine(folder, "source") + "\n");
        }
        using var game = new GameProcess(null, work, "--headless", "--seconds", "1", "--streaming", streaming);

        Assert.Equal(0, game.WaitForExit(ExitTimeout));
        Assert.Contains(awake, game.Output);
        Assert.Contains("start UIROOT true", game.Output);
        Assert.Contains("level true", game.Output);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
