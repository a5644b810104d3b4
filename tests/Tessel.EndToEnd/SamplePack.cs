using Tessel.Packer;

namespace Tessel.EndToEnd;

/// <summary>The sample as a new user runs it: its content with all of its art made fresh, packed into a streaming folder.</summary>
public static class SamplePack
{
    public const int CipherSetup = 24842;

    public static string Content()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "sample", "content");
            if (File.Exists(Path.Combine(content, "game.json")))
                return content;
        }
        throw new InvalidOperationException("the sample's content folder is not above the test's folder");
    }

    /// <summary>Packs a fresh copy of the sample below <paramref name="folder"/> and returns the streaming folder.</summary>
    public static string Pack(string folder)
    {
        var content = Path.Combine(folder, "content");
        CopyTree(Content(), content);
        foreach (var (path, bytes) in Sample.Art.Catalog.Files())
        {
            var full = Path.Combine(content, "bundles", path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
        var streaming = Path.Combine(folder, "streaming");
        new ContentPacker(content, streaming, CipherSetup).Pack();
        return streaming;
    }

    /// <summary>A data folder whose debug settings let the scripts' information lines through, which say where the game is.</summary>
    public static string DataFolder(string folder, string name = "data")
    {
        var data = Path.Combine(folder, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "debug.cfg"), """{ "logLevel": 0 }""");
        return data;
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var sub in Directory.GetDirectories(from))
            CopyTree(sub, Path.Combine(to, Path.GetFileName(sub)));
    }
}
