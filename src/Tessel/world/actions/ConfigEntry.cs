namespace World;

/// <summary>
/// The per-type cache of configuration records, least recently used first. Records are shared by everyone who
/// fetches them; an evicted record stays valid for whoever still holds it.
/// </summary>
public class ConfigEntry<T> where T : class, IConfig
{
    private static Func<int, T?>? m_Loader;
    private static Action<T, IEnumerable<T>>? m_Unloader;
    private static int m_Capacity;
    private static List<T> m_Datas = new();

    public static void InitLib(int capacity, Func<int, T?>? loader, Action<T, IEnumerable<T>>? unloader)
    {
        m_Capacity = capacity;
        m_Loader = loader;
        m_Unloader = unloader;
        m_Datas = new List<T>();
    }

    /// <summary>Null for ids of 0 or less; otherwise the cached or newly loaded record.</summary>
    public static T? Load(int id) => id <= 0 ? null : Get(id);

    public static T? Get(int id)
    {
        for (var i = 0; i < m_Datas.Count; i++)
        {
            var record = m_Datas[i];
            if (record.id != id)
                continue;
            m_Datas.RemoveAt(i);
            m_Datas.Add(record);
            return record;
        }
        var loaded = m_Loader?.Invoke(id);
        if (loaded == null)
            return null;
        m_Datas.Add(loaded);
        if (m_Datas.Count > m_Capacity)
        {
            var evicted = m_Datas[0];
            m_Datas.RemoveAt(0);
            m_Unloader?.Invoke(evicted, m_Datas);
        }
        return loaded;
    }

    /// <summary>The number of records held now.</summary>
    public static int Count => m_Datas.Count;
}
