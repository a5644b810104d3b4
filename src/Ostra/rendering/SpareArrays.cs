namespace OstraEngine;

/// <summary>
/// Arrays of one element type by length, given back by meshes that are rebuilt every frame and taken by the next such
/// mesh that needs that length. A few are kept for each length, of lengths up to a limit.
/// </summary>
internal static class SpareArrays<T>
{
    private const int MaxLength = 1 << 14;
    private const int KeptPerLength = 64;
    private static readonly Dictionary<int, Stack<T[]>> byLength = [];

    static SpareArrays() => Engine.AddResetStep(byLength.Clear);

    public static T[] Take(int length)
    {
        if (length == 0)
            return [];
        return byLength.TryGetValue(length, out var spare) && spare.Count > 0 ? spare.Pop() : new T[length];
    }

    public static void Give(T[] array)
    {
        if (array.Length == 0 || array.Length > MaxLength)
            return;
        if (!byLength.TryGetValue(array.Length, out var spare))
            byLength[array.Length] = spare = new Stack<T[]>();
        if (spare.Count < KeptPerLength)
            spare.Push(array);
    }
}
