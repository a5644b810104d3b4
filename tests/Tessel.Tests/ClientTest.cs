using OstraEngine;

namespace Tessel.Tests;

/// <summary>
/// Base of tests that need the engine: boots it on the silent devices with a clock of its own and a fresh data
/// folder, returns the client's static state to its first state, and steps frames by hand. The client's tests run
/// one at a time, so every test gets the whole process.
/// </summary>
public abstract class ClientTest : IDisposable
{
    /// <summary>The length of the frames that <see cref="Step"/> runs by default.</summary>
    public const float Frame = 1f / 30f;

    protected readonly ManualClock clock = new();
    protected readonly string dataFolder = Directory.CreateTempSubdirectory("tessel-data-").FullName;
    protected readonly string streamingFolder = Directory.CreateTempSubdirectory("tessel-streaming-").FullName;

    /// <summary>Every line of the engine's log since the boot.</summary>
    protected readonly List<LogMessage> logged = new();

    protected ClientTest()
    {
        Boot(Settings());
    }

    /// <summary>The settings of the boot; a test class overrides it for layers or tags of its own.</summary>
    protected virtual EngineSettings Settings() =>
        new() { ContentAssemblies = [typeof(LogMgr).Assembly, GetType().Assembly] };

    private void Boot(EngineSettings settings)
    {
        StaticState.ResetAll();
        Engine.Boot(EngineDevices.Silent(new StoragePaths(dataFolder, streamingFolder), clock), settings);
        StaticState.ResetAll();
        Log.WritesToStandardError = false;
        Log.MessageLogged += logged.Add;
    }

    /// <summary>Runs frames of the given length, advancing the clock before each.</summary>
    protected void Step(int frames = 1, float seconds = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(seconds);
            Engine.RunFrame();
        }
    }

    /// <summary>Writes a built-in resource, such as a template "name.json", for the engine to load by name.</summary>
    protected void WriteBuiltin(string fileName, string text)
    {
        var path = Path.Combine(streamingFolder, Resources.FolderName, fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>The texts logged at a level, in order.</summary>
    protected List<string> Lines(LogLevel level) => logged.Where(m => m.Level == level).Select(m => m.Text).ToList();

    private readonly List<string> ownFolders = [];

    /// <summary>A new temporary folder that goes with the test.</summary>
    protected string NewFolder(string prefix)
    {
        var folder = Directory.CreateTempSubdirectory(prefix).FullName;
        ownFolders.Add(folder);
        return folder;
    }

    public void Dispose()
    {
        Engine.Reset();
        StaticState.ResetAll();
        Log.WritesToStandardError = true;
        Directory.Delete(dataFolder, recursive: true);
        Directory.Delete(streamingFolder, recursive: true);
        foreach (var folder in ownFolders)
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        GC.SuppressFinalize(this);
    }
}
