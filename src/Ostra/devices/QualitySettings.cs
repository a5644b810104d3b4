namespace OstraEngine;

/// <summary>
/// The graphics quality levels, lowest first. The game picks one by index; the renderer draws alike at every level,
/// so the choice is only checked.
/// </summary>
public static class QualitySettings
{
    private static readonly string[] LevelNames = ["Lowest", "Low", "Medium", "High", "Higher", "Highest", "Desktop"];

    /// <summary>The names of the levels, index 0 the lowest.</summary>
    public static IReadOnlyList<string> Names => LevelNames;

    /// <summary>Picks <paramref name="index"/> as the current level; an index outside the list is an error.</summary>
    public static void SetQualityLevel(int index)
    {
        if ((uint)index >= (uint)LevelNames.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Quality level {index} does not exist; the levels are 0 to {LevelNames.Length - 1}.");
    }
}
