using OstraEngine;

namespace Tessel.Tween;

/// <summary>
/// The base of the tween components: each makes one property of its own object tweenable, tags every tween with
/// itself, and kills its tweens, uncompleted, when it is disabled.
/// </summary>
public abstract class BaseTweener : Behaviour, ITweenable
{
    public abstract TqTweener? Tween(object? from, object? to, float duration);

    /// <summary>
    /// The untyped form of a typed tween: none without an end or when <paramref name="tween"/> gives none; a start, when
    /// there is one, is first written by <paramref name="place"/> (when given) and then fixed as the tween's start.
    /// </summary>
    protected static TqTweener? TweenBoxed<T>(T? end, T? start, float duration, Func<T, float, TqTweener?> tween, Action<T>? place = null)
        where T : struct
    {
        if (end is not { } to || tween(to, duration) is not { } made)
            return null;
        if (start is { } from)
        {
            place?.Invoke(from);
            made.StartFrom(from);
        }
        return made;
    }

    protected override void OnDisable() => TqTween.Stop(this, false);
}
