using OstraEngine;

namespace Tessel.Tween;

/// <summary>
/// The base of the tween components: each makes one property of its own object tweenable, tags every tween with
/// itself, and kills its tweens, uncompleted, when it is disabled.
/// </summary>
public abstract class BaseTweener : Behaviour, ITweenable
{
    public abstract TqTweener? Tween(object? from, object? to, float duration);

    protected override void OnDisable() => TqTween.Stop(this, false);
}
