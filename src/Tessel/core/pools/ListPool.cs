namespace Tessel;

/// <summary>One shared pool of lists per element type; lists come out empty and keep their capacity.</summary>
public static class ListPool<T>
{
    private static readonly Pool<List<T>> s_ListPool = new(null, list => list.Clear(), 0);

    public static List<T> Get() => s_ListPool.Get();

    public static void Release(List<T> toRelease) => s_ListPool.Release(toRelease);

    /// <summary>Forgets every idle list.</summary>
    public static void Clear() => s_ListPool.Clear();

    public static string info => s_ListPool.ToString();
}
