namespace OstraEngine;

/// <summary>A colour key of a <see cref="Gradient"/>; time runs from 0 to 1.</summary>
public struct GradientColorKey
{
    public Color Color;
    public float Time;

    public GradientColorKey(Color color, float time)
    {
        Color = color;
        Time = time;
    }
}

/// <summary>An alpha key of a <see cref="Gradient"/>; time runs from 0 to 1.</summary>
public struct GradientAlphaKey
{
    public float Alpha;
    public float Time;

    public GradientAlphaKey(float alpha, float time)
    {
        Alpha = alpha;
        Time = time;
    }
}

public enum GradientMode
{
    /// <summary>Blends linearly between neighbouring keys.</summary>
    Blend = 0,

    /// <summary>Holds each key's value up to its time: the value at t is that of the first key at or after t.</summary>
    Fixed = 1,
}

/// <summary>
/// A colour over the range 0 to 1, from colour keys and alpha keys kept apart. Outside the keys the end keys
/// hold. A new gradient is opaque white.
/// </summary>
public sealed class Gradient
{
    GradientColorKey[] colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    GradientAlphaKey[] alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public GradientMode Mode { get; set; }

    /// <summary>A copy of the colour keys in time order.</summary>
    public GradientColorKey[] ColorKeys
    {
        get => (GradientColorKey[])colorKeys.Clone();
        set => colorKeys = Sorted(value, static k => k.Time);
    }

    /// <summary>A copy of the alpha keys in time order.</summary>
    public GradientAlphaKey[] AlphaKeys
    {
        get => (GradientAlphaKey[])alphaKeys.Clone();
        set => alphaKeys = Sorted(value, static k => k.Time);
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = colorKeys;
        AlphaKeys = alphaKeys;
    }

    public Color Evaluate(float time)
    {
        var rgb = EvaluateColor(time);
        rgb.A = EvaluateAlpha(time);
        return rgb;
    }

    Color EvaluateColor(float time)
    {
        if (colorKeys.Length == 0)
            return Color.White;
        var next = 0;
        while (next < colorKeys.Length && colorKeys[next].Time < time)
            next++;
        if (next == 0)
            return colorKeys[0].Color;
        if (next == colorKeys.Length)
            return colorKeys[^1].Color;
        var to = colorKeys[next];
        if (Mode == GradientMode.Fixed)
            return to.Color;
        var from = colorKeys[next - 1];
        return Color.Lerp(from.Color, to.Color, Fraction(from.Time, to.Time, time));
    }

    float EvaluateAlpha(float time)
    {
        if (alphaKeys.Length == 0)
            return 1f;
        var next = 0;
        while (next < alphaKeys.Length && alphaKeys[next].Time < time)
            next++;
        if (next == 0)
            return alphaKeys[0].Alpha;
        if (next == alphaKeys.Length)
            return alphaKeys[^1].Alpha;
        var to = alphaKeys[next];
        if (Mode == GradientMode.Fixed)
            return to.Alpha;
        var from = alphaKeys[next - 1];
        return Mathf.Lerp(from.Alpha, to.Alpha, Fraction(from.Time, to.Time, time));
    }

    static float Fraction(float from, float to, float time) => to > from ? (time - from) / (to - from) : 1f;

    static T[] Sorted<T>(T[] keys, Func<T, float> timeOf)
    {
        var copy = (T[])keys.Clone();
        // Stable, so keys at one time keep the order they were given in.
        var order = copy.Select((key, index) => (key, index)).OrderBy(p => timeOf(p.key)).ThenBy(p => p.index);
        return order.Select(p => p.key).ToArray();
    }
}
