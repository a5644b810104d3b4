/*
 * Lets a boxed value replace the start or end of a tween whose value type the caller need not
 * know. TqTweener's StartFrom and EndAt hand over their wrapped tween, a switch picks the case by
 * its runtime type, and the guard converts the value, often through the To helpers. A failed
 * conversion fails the guard, so a mismatched value, like a null tween, changes nothing.
 */
using OstraEngine;

namespace Tessel.Tween;

/// <summary>
/// Fixes the start or end of a single-value tween from a boxed value, converting what is meant as the same value:
/// numbers of any width, a colour's alpha for an alpha tween, a 2-D vector for a 3-D one (z = 0) and back.
/// </summary>
internal static class TweenValueCast
{
    public static void ChangeStart(OstraEngine.Tween? tween, object? value)
    {
        switch (tween)
        {
            case Tweener<float> t when ToFloat(value) is { } f: t.ChangeStartValue(f); break;
            // MathF.Round takes halves to the even neighbour, so 2.5 gives 2 and 3.5 gives 4;
            // passing through float, integers beyond 16777216 can lose precision.
            case Tweener<int> t when ToFloat(value) is { } i: t.ChangeStartValue((int)MathF.Round(i)); break;
            case Tweener<Vector2> t when ToVector2(value) is { } v2: t.ChangeStartValue(v2); break;
            case Tweener<Vector3> t when ToVector3(value) is { } v3: t.ChangeStartValue(v3); break;
            case Tweener<Vector4> t when value is Vector4 v4: t.ChangeStartValue(v4); break;
            case Tweener<Color> t when value is Color c: t.ChangeStartValue(c); break;
            // The start is given as angles, so a boxed Quaternion fails the guard.
            case RotationTweener t when ToVector3(value) is { } angles: t.ChangeStartValue(angles); break;
            case TextTweener t when value is string s: t.ChangeStartValue(s); break;
        }
    }

    /// <summary>
    /// Mirrors ChangeStart case by case; a tween type added to only one would be adjustable at only
    /// one end.
    /// </summary>
    public static void ChangeEnd(OstraEngine.Tween? tween, object? value)
    {
        switch (tween)
        {
            case Tweener<float> t when ToFloat(value) is { } f: t.ChangeEndValue(f); break;
            case Tweener<int> t when ToFloat(value) is { } i: t.ChangeEndValue((int)MathF.Round(i)); break;
            case Tweener<Vector2> t when ToVector2(value) is { } v2: t.ChangeEndValue(v2); break;
            case Tweener<Vector3> t when ToVector3(value) is { } v3: t.ChangeEndValue(v3); break;
            case Tweener<Vector4> t when value is Vector4 v4: t.ChangeEndValue(v4); break;
            case Tweener<Color> t when value is Color c: t.ChangeEndValue(c); break;
            case RotationTweener t when ToVector3(value) is { } angles: t.ChangeEndValue(angles); break;
            case TextTweener t when value is string s: t.ChangeEndValue(s); break;
        }
    }

    /// <summary>
    /// Null, not 0, marks an unusable value, so a real zero still passes the guards. Unlisted types
    /// such as short or decimal also give null.
    /// </summary>
    public static float? ToFloat(object? value) => value switch
    {
        float f => f,
        double d => (float)d,
        int i => i,
        long l => l,
        Color c => c.A,
        _ => null,
    };

    /// <summary>
    /// Drops z: (1, 2, 3) becomes (1, 2).
    /// </summary>
    public static Vector2? ToVector2(object? value) => value switch
    {
        Vector2 v => v,
        Vector3 v => new Vector2(v.X, v.Y),
        _ => null,
    };

    public static Vector3? ToVector3(object? value) => value switch
    {
        Vector3 v => v,
        Vector2 v => new Vector3(v.X, v.Y, 0f),
        _ => null,
    };
}
