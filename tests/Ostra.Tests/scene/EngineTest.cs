namespace OstraEngine.Tests;

/// <summary>
/// Boots the engine on silent devices with a manual clock and a temporary data folder, and steps frames by hand.
/// Engine state is static, so these tests run one at a time.
/// </summary>
[Collection(EngineCollection.Name)]
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        Folder = Directory.CreateTempSubdirectory("ostra-test-").FullName;
        Directory.CreateDirectory(ContentFolder);
        Clock = new ManualClock();
        Devices = EngineDevices.Silent(new StoragePaths(Path.Combine(Folder, "data"), ContentFolder), Clock);
        Engine.Boot(Devices, Settings);
        Log.WritesToStandardError = false;
        Log.MessageLogged += message => Logged.Add(message);
    }

    protected string Folder { get; }

    protected string ContentFolder => Path.Combine(Folder, "content");

    protected ManualClock Clock { get; }

    protected EngineDevices Devices { get; }

    protected List<LogMessage> Logged { get; } = [];

    protected virtual EngineSettings Settings => new() { Tags = ["Enemy"], Layers = new Dictionary<int, string> { [8] = "Ground" } };

    /// <summary>Advances the clock by <paramref name="seconds"/> and runs one frame, <paramref name="frames"/> times.</summary>
    protected void Step(int frames = 1, double seconds = 1.0 / 30.0)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(seconds);
            Engine.RunFrame();
        }
    }

    protected IEnumerable<string> Errors => Logged.Where(m => m.Level >= LogLevel.Error).Select(m => m.Text);

    public virtual void Dispose()
    {
        Engine.Reset();
        Log.WritesToStandardError = true;
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
