using OstraEngine;

namespace Tessel;

/// <summary>
/// Shared wait objects for routines, keyed by the duration taken up to the next tenth of a second, so that waiting
/// the same time again allocates nothing. The routine that yields one keeps its own deadline.
/// </summary>
public static class Yields
{
    public static readonly WaitForEndOfFrame EndOfFrame = WaitForEndOfFrame.Instance;
    public static readonly Dictionary<Boxing<int>, WaitForSeconds> WaitSecondsPool = new();
    public static readonly Dictionary<Boxing<int>, WaitForSecondsRealtime> WaitRealSecondsPool = new();

    /// <summary>A wait of scaled time: 0.01 s and 0.1 s share one object, 0.11 s waits 0.2 s.</summary>
    public static WaitForSeconds Seconds(float seconds)
    {
        var key = Tenths(seconds);
        var wait = WaitSecondsPool.GetValue(key, null!);
        if (wait == null)
        {
            wait = new WaitForSeconds(key / 10f);
            WaitSecondsPool.Add(new Boxing<int>(key), wait);
        }
        return wait;
    }

    /// <summary>The same in real time, whatever the time scale.</summary>
    public static WaitForSecondsRealtime RealSeconds(float seconds)
    {
        var key = Tenths(seconds);
        var wait = WaitRealSecondsPool.GetValue(key, null!);
        if (wait == null)
        {
            wait = new WaitForSecondsRealtime(key / 10f);
            WaitRealSecondsPool.Add(new Boxing<int>(key), wait);
        }
        return wait;
    }

    // In 32-bit floats: 0.3 x 10 is exactly 3 there, but 3.0000001 in doubles, which would wait 0.4 s.
    private static int Tenths(float seconds) => (int)MathF.Ceiling((float)(seconds * 10f));
}
