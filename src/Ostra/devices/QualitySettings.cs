namespace OstraEngine;

/// <summary>
/// The graphics quality levels, lowest first. The game picks one by index; the renderer reads the current level
/// when it decides what to spend on shadows, textures and effects.
/// </summary>
public static class QualitySettings
{
    private static readonly string[] LevelNames = ["Lowest", "Low", "Medium", "High", "Higher", "Highest", "Desktop"];
    private static int level = 3;

    /// <summary>The names of the levels, index 0 the lowest.</summary>
    public static IReadOnlyList<string> Names => LevelNames;

    /// <summary>Raised with the new index when the level changes.</summary>
    public static event Action<int>? LevelChanged;

    /// <summary>Makes <paramref name="index"/> the current level; an index outside the list is an error.</summary>
    public static void SetQualityLevel(int index)
    {
        if ((uint)index >= (uint)LevelNames.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Quality level {index} does not exist; the levels are 0 to {LevelNames.Length - 1}.");
        if (index == level)
            return;
        level = index;
        LevelChanged?.Invoke(index);
    }
}
