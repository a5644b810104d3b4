namespace Tessel.Tween;

/// <summary>
/// A component that tweens a value of its own without its caller knowing which: <paramref name="to"/> is the end value,
/// <paramref name="from"/> the start value or null. A value of a type the component does not take gives null. The tween
/// comes back tagged with the component and without ease, delay, loops or callbacks, which the caller sets.
/// </summary>
public interface ITweenable
{
    TqTweener? Tween(object? from, object? to, float duration);
}

/// <summary>The typed form of <see cref="ITweenable"/>, for callers that know the value type.</summary>
public interface ITweenable<T>
{
    TqTweener? Tween(T to, float duration);

    TqTweener? Tween(T from, T to, float duration);
}

/// <summary>Called with the handle when its tween starts, or on each of its updates.</summary>
public delegate void CallbackOnUpdate(TqTweener tweener);

/// <summary>Called with the handle when its tween completes.</summary>
public delegate void CallbackOnComplete(TqTweener tweener);
