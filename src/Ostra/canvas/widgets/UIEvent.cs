namespace OstraEngine;

/// <summary>A list of listeners run in the order they were added, removed one by one or all at once.</summary>
public class UIEvent
{
    private readonly List<Action> runtime = [];

    public void AddListener(Action listener) => runtime.Add(listener);

    public void RemoveListener(Action listener) => runtime.Remove(listener);

    public void RemoveAllListeners() => runtime.Clear();

    public void Invoke()
    {
        // A copy-free walk that tolerates listeners removing themselves.
        for (var i = 0; i < runtime.Count; i++)
        {
            var listener = runtime[i];
            Run(listener);
            if (i < runtime.Count && !ReferenceEquals(runtime[i], listener))
                i--;
        }
    }

    private static void Run(Action listener)
    {
        try
        {
            listener();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>The same for listeners that take a value.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> runtime = [];

    public void AddListener(Action<T> listener) => runtime.Add(listener);

    public void RemoveListener(Action<T> listener) => runtime.Remove(listener);

    public void RemoveAllListeners() => runtime.Clear();

    public void Invoke(T value)
    {
        for (var i = 0; i < runtime.Count; i++)
        {
            var listener = runtime[i];
            Run(listener, value);
            if (i < runtime.Count && !ReferenceEquals(runtime[i], listener))
                i--;
        }
    }

    private static void Run(Action<T> listener, T value)
    {
        try
        {
            listener(value);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
