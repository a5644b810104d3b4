/*
 * Turns the elapsed fraction of a tween's loop into the eased fraction that the tween writes its
 * value from. Tween.SetElapsed calls Evaluate on each step and flips the fraction beforehand for a
 * returning yoyo loop, so nothing here knows about direction. Evaluate picks the formula, and the
 * private helpers hold the longer ones. Several shapes are mirrored from another by 1 - f(1 - t),
 * so a change to InElastic or OutBounce also alters the eases built on it. Nothing is kept between
 * calls.
 */
namespace OstraEngine;

/// <summary>The eases as functions of the elapsed fraction of a loop: 0 gives 0, 1 gives 1, and between they may overshoot.</summary>
public static class EaseCurve
{
    /// <summary>The overshoot of the back eases when a tween sets none.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;

    /// <param name="ease">The shape; <see cref="Ease.Unset"/> reads as <see cref="Tweens.DefaultEase"/>.</param>
    /// <param name="t">The elapsed fraction of the loop, 0 to 1.</param>
    /// <param name="overshoot">How far the back eases go past their end, and the amplitude of the elastic ones.</param>
    /// <param name="period">The period of the elastic eases as a fraction of the loop; 0 or less means 0.3.</param>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = 0f)
    {
        // The default ease may itself be Unset, so OutQuad is the last resort.
        if (ease == Ease.Unset)
            ease = Tweens.DefaultEase == Ease.Unset ? Ease.OutQuad : Tweens.DefaultEase;
        // The fraction is not clamped here; the Max calls keep the circular roots from turning
        // into NaN when t strays outside 0 to 1. An ease without an arm plays linearly.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => -0.5f * (MathF.Cos(MathF.PI * t) - 1f),
            Ease.InQuad => t * t,
            Ease.OutQuad => -t * (t - 2f),
            Ease.InOutQuad => InOut(t, 2),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => Out(t, 3),
            Ease.InOutCubic => InOut(t, 3),
            Ease.InQuart => t * t * t * t,
            Ease.OutQuart => Out(t, 4),
            Ease.InOutQuart => InOut(t, 4),
            Ease.InQuint => t * t * t * t * t,
            Ease.OutQuint => Out(t, 5),
            Ease.InOutQuint => InOut(t, 5),
            Ease.InExpo => t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f)),
            Ease.OutExpo => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => InOutExpo(t),
            Ease.InCirc => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t)),
            Ease.OutCirc => MathF.Sqrt(MathF.Max(0f, 1f - (t - 1f) * (t - 1f))),
            Ease.InOutCirc => t < 0.5f
                ? 0.5f * (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t)))
                : 0.5f + 0.5f * MathF.Sqrt(MathF.Max(0f, 1f - (2f * t - 2f) * (2f * t - 2f))),
            Ease.InElastic => InElastic(t, overshoot, period),
            Ease.OutElastic => 1f - InElastic(1f - t, overshoot, period),
            Ease.InOutElastic => t < 0.5f
                ? 0.5f * InElastic(2f * t, overshoot, period * 1.5f)
                : 0.5f + 0.5f * (1f - InElastic(2f - 2f * t, overshoot, period * 1.5f)),
            Ease.InBack => t * t * ((overshoot + 1f) * t - overshoot),
            Ease.OutBack => OutBack(t, overshoot),
            Ease.InOutBack => InOutBack(t, overshoot),
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f + 0.5f * OutBounce(2f * t - 1f),
            _ => t,
        };
    }

    private static float Out(float t, int power) => 1f - Power(1f - t, power);

    private static float InOut(float t, int power) =>
        t < 0.5f ? 0.5f * Power(2f * t, power) : 1f - 0.5f * Power(2f - 2f * t, power);

    /// <summary>
    /// Expects a power of at least 2, as smaller ones would still give the square.
    /// </summary>
    private static float Power(float x, int power)
    {
        var result = x * x;
        for (var i = 2; i < power; i++)
            result *= x;
        return result;
    }

    private static float InOutExpo(float t)
    {
        // Without these exact ends the curve would start at 0.5 * 2^-10, about 0.0005, and stop as
        // far short of 1.
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
    }

    private static float InElastic(float t, float amplitude, float period)
    {
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        if (period <= 0f)
            period = 0.3f;
        float shift;
        // Asin has no result above 1, so the amplitude is raised to at least 1. The shift makes
        // the sine term cancel the amplitude at t = 1, where the curve must reach 1; for amplitude
        // 1 that is a quarter period.
        if (amplitude < 1f)
        {
            amplitude = 1f;
            shift = period / 4f;
        }
        else
        {
            shift = period / (2f * MathF.PI) * MathF.Asin(1f / amplitude);
        }
        var u = t - 1f;
        return -(amplitude * MathF.Pow(2f, 10f * u) * MathF.Sin((u - shift) * (2f * MathF.PI) / period));
    }

    private static float OutBack(float t, float overshoot)
    {
        // Runs from -1 to 0. With the default overshoot, t = 0.5 gives 0.25 * 0.35079 + 1, about
        // 1.088, already past the end.
        var u = t - 1f;
        return u * u * ((overshoot + 1f) * u + overshoot) + 1f;
    }

    private static float InOutBack(float t, float overshoot)
    {
        var k = overshoot * 1.525f;
        var w = 2f * t;
        if (w < 1f)
            return 0.5f * (w * w * ((k + 1f) * w - k));
        // Moves the second half to -1 to 0; both branches give 0.5 at the middle, whatever the
        // overshoot.
        w -= 2f;
        return 0.5f * (w * w * ((k + 1f) * w + k) + 2f);
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        // The assignment runs before the last t is read, so the shifted value is squared. Each arc
        // is centred on its low point and meets the next at 1: here half of 1/d from the centre
        // adds 0.25 to 0.75.
        if (t < 2f / d)
            return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d)
            return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }
}
