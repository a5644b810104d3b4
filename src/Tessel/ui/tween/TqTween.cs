using OstraEngine;

namespace Tessel.Tween;

// TODO: the tween facade's full set of tweens, sequences and shakes, with its default ease and update settings,
// replaces this file; here are only the tweens that the windows and widgets start.

/// <summary>The client's tweens: each is one tween of the engine's tweening library, wrapped in a handle.</summary>
public static class TqTween
{
    public static void Init() => Tweens.Init();

    /// <summary>Kills every tween whose target or tag is <paramref name="targetOrTag"/>; returns how many.</summary>
    public static int Stop(object? targetOrTag, bool complete) => Tweens.Kill(targetOrTag, complete);

    public static TqTweener TweenAlpha(CanvasGroup group, float to, float duration) =>
        Wrap(Tweens.To(() => group.Alpha, a => group.Alpha = a, to, duration), group);

    public static TqTweener TweenAlpha(Graphic graphic, float to, float duration) =>
        Wrap(Tweens.To(() => graphic.Color.A, a =>
        {
            var c = graphic.Color;
            c.A = a;
            graphic.Color = c;
        }, to, duration), graphic);

    public static TqTweener TweenColor(Graphic graphic, Color to, float duration) =>
        Wrap(Tweens.To(() => graphic.Color, c => graphic.Color = c, to, duration), graphic);

    public static TqTweener TweenString(Text text, string to, float duration) =>
        Wrap(Tweens.Text(() => text.TextValue, s => text.TextValue = s, to, duration, text.SupportRichText), text);

    public static TqTweener TweenScaling(Transform transform, Vector3 to, float duration) =>
        Wrap(Tweens.To(() => transform.LocalScale, s => transform.LocalScale = s, to, duration), transform);

    public static TqTweener TweenScaling(Transform transform, Vector3 from, Vector3 to, float duration)
    {
        transform.LocalScale = from;
        var tweener = Tweens.To(() => transform.LocalScale, s => transform.LocalScale = s, to, duration);
        tweener.ChangeStartValue(from);
        return Wrap(tweener, transform);
    }

    private static TqTweener Wrap(OstraEngine.Tween tween, object target)
    {
        tween.Target = target;
        return new TqTweener(tween);
    }
}
