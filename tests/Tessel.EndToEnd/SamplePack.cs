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
        Sample.Art.SampleContent.Write(Content(), content);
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


    /// <summary>
    /// Packs the sample below <paramref name="folder"/> and starts it offline in a window of 960x540 on
    /// <paramref name="display"/>, its information lines let through and its input traced for <see cref="GameWindow"/>.
    /// </summary>
    public static GameProcess Start(VirtualDisplay display, string folder, params string[] options)
    {
        var streaming = Pack(folder);
        var work = Directory.CreateDirectory(Path.Combine(folder, "work")).FullName;
        return new GameProcess(display.Name, work, GameWindow.TracedInput(new Dictionary<string, string> { ["TESSEL_SERVER"] = "" }),
            ["--size", "960x540", "--seconds", "300", "--streaming", streaming, "--data", DataFolder(folder), .. options]);
    }
}
