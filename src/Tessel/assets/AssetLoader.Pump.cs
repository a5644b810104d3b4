using System.Globalization;
using System.Text.Json;
using OstraEngine;
using Tessel.Json;

namespace Tessel.Asset;

// The callback pump and the load times it learns.
public abstract partial class AssetLoader
{
    public const string LOAD_TIME_KEY = "AssetLoader.LoadTimeMap";

    protected override void Update() => RunCallbacks();

    /// <summary>
    /// Runs queued callbacks for about <see cref="MaxLoadTime"/> ms. The first always runs; a later one whose learnt
    /// average does not fit into the time left waits for the next frame.
    /// </summary>
    public void RunCallbacks()
    {
        var queue = AsyncLoadingTask.LoadedCallbacks;
        m_Stopwatch.Restart();
        double left = MaxLoadTime;
        var count = 0;
        while (queue.Count > 0)
        {
            var callback = queue.Peek();
            var path = callback.path;
            long average = 0;
            var known = !string.IsNullOrEmpty(path) && LoadTime.TryGetValue(path, out average);
            if (known && count > 0 && average > left)
                break;
            queue.Dequeue();
            InstantiateWatch.Restart();
            callback.ExecOnLoaded();
            if (!string.IsNullOrEmpty(path))
                LoadTime[path] = (average + InstantiateWatch.ElapsedMilliseconds) / 2;
            count++;
            // Fractions count: whole milliseconds would let a frame run up to 6 ms.
            left = MaxLoadTime - m_Stopwatch.Elapsed.TotalMilliseconds;
            if (left <= 0)
                break;
        }
    }

    protected override void OnEnable()
    {
        var text = Preferences.GetString(LOAD_TIME_KEY);
        if (string.IsNullOrEmpty(text))
            return;
        try
        {
            var parsed = JsonVariant.Parse(text);
            if (parsed == null)
                return;
            if (parsed is not JsonMap stored)
                throw new JsonException("the text is no JSON object");
            var table = new Dictionary<string, long>(stored.Count, StringComparer.Ordinal);
            foreach (var (path, average) in stored)
                table[path] = average is JsonNumber number
                    ? number.ToInt64(CultureInfo.InvariantCulture)
                    : throw new JsonException($"\"{path}\" holds no number");
            LoadTime = table;
            OstraEngine.Log.Info(string.Format("加载 [{0}] Success. {1}", LOAD_TIME_KEY, text));
        }
        catch (Exception e) when (e is JsonException or OverflowException)
        {
            LogMgr.W("{0}: {1}", LOAD_TIME_KEY, e.Message);
        }
    }

    protected override void OnDisable()
    {
        var stored = new JsonMap();
        foreach (var (path, average) in LoadTime)
            stored[path] = new JsonNumber(average);
        Preferences.SetString(LOAD_TIME_KEY, stored.ToJSONString());
    }
}
