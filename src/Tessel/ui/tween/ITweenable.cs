namespace Tessel.Tween;

// TODO: the tween facade declares the typed form ITweenable<T> beside this one.

/// <summary>A widget that tweens a value of its own from one value to another; null when it cannot tween that value.</summary>
public interface ITweenable
{
    TqTweener? Tween(object? from, object? to, float duration);
}
