using System.Runtime.InteropServices;

namespace OstraEngine;

/// <summary>What the game may ask of the machine it runs on.</summary>
public static class SystemInfo
{
    /// <summary>The machine's memory in megabytes, as far as this process may use it.</summary>
    public static int SystemMemorySize { get; } = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>Logical processors available to this process.</summary>
    public static int ProcessorCount => Environment.ProcessorCount;

    /// <summary>The operating system's name and version, such as "Debian GNU/Linux 12 (bookworm)".</summary>
    public static string OperatingSystem { get; } = RuntimeInformation.OSDescription.Trim();

    /// <summary>The kind of machine; a desktop reports its processor architecture, such as "PC X64".</summary>
    public static string DeviceModel { get; } = "PC " + RuntimeInformation.OSArchitecture;

    /// <summary>The machine's name on the network.</summary>
    public static string DeviceName => Environment.MachineName;
}
