using OstraEngine;

/// <summary>Order-keeping sweeps of lists and small dictionary operations.</summary>
public static class CollectionTools
{
    /// <summary>
    /// Removes every null or destroyed entry in place, keeping the order of the rest; a list without one is left
    /// untouched, and the tail goes in one range removal.
    /// </summary>
    public static void RemoveNull<T>(List<T> list)
        where T : class?
    {
        var free = 0;
        while (free < list.Count && EngineObject.IsAlive(list[free]))
            free++;
        if (free == list.Count)
            return;
        for (var i = free + 1; i < list.Count; i++)
        {
            if (EngineObject.IsAlive(list[i]))
                list[free++] = list[i];
        }
        list.RemoveRange(free, list.Count - free);
    }

    /// <summary>Sets the value under the key, whether or not the key exists.</summary>
    public static void AddOrReplace<K, V>(Dictionary<K, V> dictionary, K key, V value)
        where K : notnull => dictionary[key] = value;

    /// <summary>Adds only when the key is absent; an existing value stays.</summary>
    public static void AddNotExist<K, V>(Dictionary<K, V> dictionary, K key, V value)
        where K : notnull => dictionary.TryAdd(key, value);
}
