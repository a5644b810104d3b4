using Tessel.Packer;

namespace Tessel.EndToEnd;

/// <summary>A small game that a test writes below its folder: the files that every start reads, what the test adds, packed.</summary>
internal sealed class ScratchContent(string folder)
{
    /// <summary>Writes a file of the game, by its path below the test's folder.</summary>
    public void Put(string relative, string text)
    {
        var path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The game file with its UI layer, the first scene with the game's entry, the asset manager, the version, and the
    /// launch bundle whose main template is the UI root; the test writes the root and the scripts.
    /// </summary>
    public void PutStart()
    {
        Put("content/game.json", """{ "productName": "Scratch", "version": "0.1", "firstScene": "Start", "layers": { "5": "UI" } }""");
        Put("content/builtin/Start.json", """{ "objects": [ { "name": "Entry", "components": [ { "type": "GameEntry" } ] } ] }""");
        Put("content/builtin/AssetsMgr.json", """{ "name": "AssetsMgr", "components": [ { "type": "AssetsMgr" } ] }""");
        Put("content/builtin/version.txt", "0.1\n");
        Put("content/bundles/Launch/bundle.json", """{ "main": "UIROOT" }""");
    }

    /// <summary>Packs the content as the sample's is packed and returns the streaming folder.</summary>
    public string Pack()
    {
        var streaming = Path.Combine(folder, "streaming");
        new ContentPacker(Path.Combine(folder, "content"), streaming, SamplePack.CipherSetup).Pack();
        return streaming;
    }
}
