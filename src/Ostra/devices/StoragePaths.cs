namespace OstraEngine;

/// <summary>
/// Where the engine keeps things: <see cref="PersistentData"/> for what the player's runs leave behind (preferences,
/// downloads), <see cref="Streaming"/> for the packed content that ships with the program, read only.
/// </summary>
public sealed record StoragePaths(string PersistentData, string Streaming)
{
    /// <summary>The user's data folder for <paramref name="product"/>, as the operating system places it.</summary>
    public static string DefaultPersistentData(string product) =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), product);
}
