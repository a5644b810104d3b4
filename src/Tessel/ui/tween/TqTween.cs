using OstraEngine;

namespace Tessel.Tween;

/// <summary>The client's tween facade over the engine's value tweens; each tween is tagged with its target.</summary>
// TODO: the rest of the facade (property, generic, sequence and shake tweens, kills, start values, options);
// only the local placement tweens that the battle camera uses are here.
public static class TqTween
{
    public static TqTweener TweenLocalPosition(Transform transform, Vector3 to, float duration)
    {
        var tween = Tweens.To(() => transform ? transform.LocalPosition : to, v =>
        {
            if (transform)
                transform.LocalPosition = v;
        }, to, duration);
        tween.Target = transform;
        return new TqTweener(tween);
    }

    public static TqTweener TweenLocalRotation(Transform transform, Vector3 to, float duration, RotateMode mode)
    {
        var tween = Tweens.Rotate(() => transform ? transform.LocalRotation : Quaternion.Euler(to.X, to.Y, to.Z), q =>
        {
            if (transform)
                transform.LocalRotation = q;
        }, to, duration, mode);
        tween.Target = transform;
        return new TqTweener(tween);
    }
}
