using System.Diagnostics;
using Sample.Art;
using Tessel.Packer;

namespace Tessel.Benchmarks.Client;

/// <summary>The repository's folders, and the sample's content packed with its generated art as ./play packs it.</summary>
internal static class SamplePack
{
    private const int CipherSetup = 24842;

    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tessel.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the repository's root is not above the benchmark's folder");
    }

    /// <summary>The game's executable of the same configuration as this benchmark, built with it.</summary>
    public static string Executable()
    {
        var configuration = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name;
        var path = Path.Combine(Root(), "src", "Tessel.Desktop", "bin", configuration, "net10.0", "Tessel.Desktop.dll");
        return File.Exists(path) ? path : throw new InvalidOperationException($"the game is not built at {path}");
    }

    /// <summary>Packs the sample into <paramref name="folder"/>/streaming and returns that folder.</summary>
    public static string Pack(string folder)
    {
        var content = Path.Combine(folder, "content");
        SampleContent.Write(Path.Combine(Root(), "sample", "content"), content);
        var streaming = Path.Combine(folder, "streaming");
        new ContentPacker(content, streaming, CipherSetup).Pack();
        return streaming;
    }

    /// <summary>A fresh data folder in which the game's log lets the scripts' information lines through.</summary>
    public static string DataFolder(string folder, string name)
    {
        var data = Path.Combine(folder, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "debug.cfg"), """{ "logLevel": 0 }""");
        return data;
    }

    /// <summary>A process of <c>dotnet</c> with the arguments, its output read, offline (no sample server).</summary>
    public static ProcessStartInfo Dotnet(string display, params string[] arguments)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        info.Environment["TESSEL_SERVER"] = "";
        if (display.Length > 0)
            info.Environment["DISPLAY"] = display;
        else
            info.Environment.Remove("DISPLAY");
        return info;
    }
}
