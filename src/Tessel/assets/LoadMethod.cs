namespace Tessel.Asset;

/// <summary>
/// How long a loaded bundle stays and how its assets load. Bit 1 (<see cref="Cache"/>) loads every asset when the bundle
/// opens; bit 2 (<see cref="Always"/>) keeps the bundle open until a forced unload and its requests from being stopped.
/// </summary>
[Flags]
public enum LoadMethod
{
    Default = 0,
    Cache = 1,
    Always = 2,

    /// <summary>Cache and Always, and the bundle itself is released once its assets are loaded.</summary>
    Forever = 3,
}
