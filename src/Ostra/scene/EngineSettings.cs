using System.Reflection;

namespace OstraEngine;

/// <summary>What the host tells the engine at boot, mostly from the game's settings file.</summary>
public sealed class EngineSettings
{
    public string ProductName { get; init; } = "Ostra";

    public string Version { get; init; } = "0";

    /// <summary>The scene the host loads first; empty when the game names none.</summary>
    public string FirstScene { get; init; } = "";

    /// <summary>Named layers by index, beside the built-in ones.</summary>
    public IReadOnlyDictionary<int, string> Layers { get; init; } = new Dictionary<int, string>();

    /// <summary>Tags beside the built-in "Untagged" and "MainCamera".</summary>
    public IReadOnlyList<string> Tags { get; init; } = [];

    /// <summary>Frames a second to aim for when the display does not pace them; 0 runs as fast as it can.</summary>
    public int TargetFrameRate { get; init; } = 60;

    public bool RunInBackground { get; init; }

    /// <summary>The assemblies whose component and record types content may name, beside the engine's own.</summary>
    public IReadOnlyList<Assembly> ContentAssemblies { get; init; } = [];
}
