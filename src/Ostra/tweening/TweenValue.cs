namespace OstraEngine;

/// <summary>How a tween blends one kind of value: a point between two values, and the change one loop adds.</summary>
public abstract class TweenValue<T>
{
    /// <summary>The value at <paramref name="t"/> between <paramref name="from"/> and <paramref name="to"/>; t may leave 0..1.</summary>
    public abstract T Lerp(T from, T to, float t);

    /// <summary><paramref name="value"/> moved on by <paramref name="times"/> the change from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public abstract T AddChange(T value, T from, T to, int times);
}

/// <summary>The blends of the value types that the engine tweens.</summary>
public static class TweenValues
{
    public static readonly TweenValue<float> Float = new FloatValue();
    public static readonly TweenValue<int> Int = new IntValue();
    public static readonly TweenValue<Vector2> Vector2 = new Vector2Value();
    public static readonly TweenValue<Vector3> Vector3 = new Vector3Value();
    public static readonly TweenValue<Vector4> Vector4 = new Vector4Value();
    public static readonly TweenValue<Color> Color = new ColorValue();

    private sealed class FloatValue : TweenValue<float>
    {
        public override float Lerp(float from, float to, float t) => from + (to - from) * t;
        public override float AddChange(float value, float from, float to, int times) => value + (to - from) * times;
    }

    private sealed class IntValue : TweenValue<int>
    {
        public override int Lerp(int from, int to, float t) => (int)MathF.Round(from + (to - from) * t);
        public override int AddChange(int value, int from, int to, int times) => value + (to - from) * times;
    }

    private sealed class Vector2Value : TweenValue<Vector2>
    {
        public override Vector2 Lerp(Vector2 from, Vector2 to, float t) => OstraEngine.Vector2.LerpUnclamped(from, to, t);
        public override Vector2 AddChange(Vector2 value, Vector2 from, Vector2 to, int times) => value + (to - from) * times;
    }

    private sealed class Vector3Value : TweenValue<Vector3>
    {
        public override Vector3 Lerp(Vector3 from, Vector3 to, float t) => OstraEngine.Vector3.LerpUnclamped(from, to, t);
        public override Vector3 AddChange(Vector3 value, Vector3 from, Vector3 to, int times) => value + (to - from) * times;
    }

    private sealed class Vector4Value : TweenValue<Vector4>
    {
        public override Vector4 Lerp(Vector4 from, Vector4 to, float t) => OstraEngine.Vector4.LerpUnclamped(from, to, t);
        public override Vector4 AddChange(Vector4 value, Vector4 from, Vector4 to, int times) => value + (to - from) * times;
    }

    private sealed class ColorValue : TweenValue<Color>
    {
        public override Color Lerp(Color from, Color to, float t) => OstraEngine.Color.LerpUnclamped(from, to, t);
        public override Color AddChange(Color value, Color from, Color to, int times) => value + (to - from) * times;
    }
}
