namespace OstraEngine;

/// <summary>The tags a scene object may carry: the built-in ones and those of the game's settings.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";

    private static readonly HashSet<string> defined = new(StringComparer.Ordinal);

    static Tags() => Reset();

    public static bool IsDefined(string tag) => defined.Contains(tag);

    /// <summary>Adds the game's own tags; the host calls it at boot from the game's settings.</summary>
    public static void Define(IEnumerable<string> tags)
    {
        foreach (var tag in tags)
        {
            if (string.IsNullOrEmpty(tag))
                throw new ArgumentException("A tag needs a name.", nameof(tags));
            defined.Add(tag);
        }
    }

    internal static void Reset()
    {
        defined.Clear();
        defined.Add(Untagged);
        defined.Add(MainCamera);
    }
}
