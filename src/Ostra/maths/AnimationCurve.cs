namespace OstraEngine;

/// <summary>
/// A value over time through keys joined by cubic Hermite segments. Keys may sit at any time, negative ones
/// included; two keys at the same time make a jump, the later one holding from that time on.
/// </summary>
public sealed class AnimationCurve
{
    readonly List<Keyframe> keys = [];

    public AnimationCurve(params Keyframe[] keys)
    {
        Keys = keys;
    }

    public WrapMode PreWrapMode { get; set; }
    public WrapMode PostWrapMode { get; set; }

    /// <summary>A copy of the keys in time order; setting sorts them, keeping the order of keys at equal times.</summary>
    public Keyframe[] Keys
    {
        get => [.. keys];
        set
        {
            keys.Clear();
            keys.AddRange(value);
            SortKeys();
        }
    }

    public int Length => keys.Count;

    public Keyframe this[int index] => keys[index];

    /// <summary>A straight line between two points; the slope is 0 when both share a time.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key after any keys at the same time and returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        var index = UpperBound(key.Time);
        keys.Insert(index, key);
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float Evaluate(float time)
    {
        if (keys.Count == 0)
            return 0f;
        var first = keys[0];
        var last = keys[^1];
        if (keys.Count == 1)
            return first.Value;
        time = Wrap(time, first.Time, last.Time);
        if (time <= first.Time)
            return ValueAtOrBefore(first.Time);
        if (time >= last.Time)
            return last.Value;
        var next = UpperBound(time);
        return Interpolate(keys[next - 1], keys[next], time);
    }

    float Wrap(float time, float start, float end)
    {
        var span = end - start;
        var mode = time < start ? PreWrapMode : time > end ? PostWrapMode : WrapMode.Clamp;
        if (span <= 0f)
            return Mathf.Clamp(time, start, end);
        return mode switch
        {
            WrapMode.Loop => start + Mathf.Repeat(time - start, span),
            WrapMode.PingPong => start + Mathf.PingPong(time - start, span),
            _ => Mathf.Clamp(time, start, end),
        };
    }

    /// <summary>The value that holds at a key time shared by several keys: the last of them.</summary>
    float ValueAtOrBefore(float time) => keys[UpperBound(time) - 1].Value;

    static float Interpolate(Keyframe from, Keyframe to, float time)
    {
        var span = to.Time - from.Time;
        if (!float.IsFinite(from.OutTangent) || !float.IsFinite(to.InTangent))
            return from.Value;
        var s = (time - from.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * from.Value + h10 * from.OutTangent * span + h01 * to.Value + h11 * to.InTangent * span;
    }

    /// <summary>The index of the first key later than time.</summary>
    int UpperBound(float time)
    {
        int low = 0, high = keys.Count;
        while (low < high)
        {
            var middle = (low + high) / 2;
            if (keys[middle].Time <= time)
                low = middle + 1;
            else
                high = middle;
        }
        return low;
    }

    void SortKeys()
    {
        // Insertion sort: stable, and key lists are short.
        for (var i = 1; i < keys.Count; i++)
        {
            var key = keys[i];
            var j = i - 1;
            while (j >= 0 && keys[j].Time > key.Time)
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = key;
        }
    }
}
