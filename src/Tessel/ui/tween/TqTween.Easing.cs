/*
 * Computes eased values from the arguments alone, with no shared state, so calls may come in any
 * order. The quad curves pass the change to their Opt forms, and the other bounce curves are built
 * on easeOutBounce, which scales the private Bounce. The in-out forms, except sine, use one branch
 * for each half and must meet halfway, so a change to one branch needs its match in the other.
 * Linear leaves the range to Mathf.Lerp; of the rest, only spring clamps the value.
 */
using OstraEngine;

namespace Tessel.Tween;

/// <summary>
/// Ease formulas over a start <c>s</c>, an end <c>e</c> and a value <c>v</c> from 0 to 1; each gives s plus the eased
/// change d = e − s. The <c>Opt</c> forms take the change itself.
/// </summary>
public static partial class TqTween
{
    public static float linear(float start, float end, float value) => Mathf.Lerp(start, end, value);

    /// <summary>Interpolates angles in degrees the short way round.</summary>
    public static float clerp(float start, float end, float value)
    {
        // From 350 to 10 the difference is -340, so the first branch adds 20 * value and ends at
        // 370, not wrapped back to 10. Only one full turn is corrected, so the angles should lie
        // within 360 degrees of each other.
        var diff = end - start;
        if (diff < -180f)
            return start + (360f - start + end) * value;
        if (diff > 180f)
            return start - (360f - end + start) * value;
        return start + diff * value;
    }

    public static float spring(float start, float end, float value)
    {
        var c = Mathf.Clamp01(value);
        // The sine term vanishes at 0 and 1, which keeps the ends in place; between them the
        // result can pass the end, as at 0.5, where shaped is about 1.05.
        var shaped = (c + MathF.Sin(c * MathF.PI * (0.2f + 2.5f * c * c * c)) * MathF.Pow(1f - c, 2.2f)) * (1f + 1.2f * (1f - c));
        return start + (end - start) * shaped;
    }

    public static float easeInQuad(float start, float end, float value) => easeInQuadOpt(start, end - start, value);

    public static float easeInQuadOpt(float start, float diff, float ratioPassed) => start + diff * ratioPassed * ratioPassed;

    public static float easeOutQuad(float start, float end, float value) => easeOutQuadOpt(start, end - start, value);

    /// <summary>
    /// At 0.5 the factors are 0.5 * -1.5, and the minus sign turns that into 0.75 of the change.
    /// </summary>
    public static float easeOutQuadOpt(float start, float diff, float ratioPassed) => start - diff * ratioPassed * (ratioPassed - 2f);

    public static float easeInOutQuad(float start, float end, float value) => easeInOutQuadOpt(start, end - start, value);

    public static float easeInOutQuadOpt(float start, float diff, float ratioPassed)
    {
        var w = ratioPassed * 2f;
        if (w < 1f)
            return start + diff / 2f * w * w;
        // w now runs from 0 to 1 and the bracket from -1 to -2, which carries the result from half
        // the change to all of it.
        w--;
        return start - diff / 2f * (w * (w - 2f) - 1f);
    }

    public static float easeInCubic(float start, float end, float value) => start + (end - start) * value * value * value;

    public static float easeOutCubic(float start, float end, float value)
    {
        // u runs from -1 to 0, so its cube plus 1 runs from 0 to 1: a value of 0.5 gives 0.875.
        var u = value - 1f;
        return start + (end - start) * (u * u * u + 1f);
    }

    public static float easeInOutCubic(float start, float end, float value)
    {
        var d = end - start;
        var w = value * 2f;
        if (w < 1f)
            return start + d / 2f * w * w * w;
        // Shifts w to run from -1 to 0, so the bracket goes from 1 to 2 and picks up where the
        // first half stopped.
        w -= 2f;
        return start + d / 2f * (w * w * w + 2f);
    }

    public static float easeInQuart(float start, float end, float value) => start + (end - start) * value * value * value * value;

    public static float easeOutQuart(float start, float end, float value)
    {
        var u = value - 1f;
        // An even power loses the sign of u, so the term is subtracted: 0.5 gives 1 - 0.0625 =
        // 0.9375 of the change.
        return start - (end - start) * (u * u * u * u - 1f);
    }

    public static float easeInOutQuart(float start, float end, float value)
    {
        var d = end - start;
        var w = value * 2f;
        if (w < 1f)
            return start + d / 2f * w * w * w * w;
        w -= 2f;
        return start - d / 2f * (w * w * w * w - 2f);
    }

    public static float easeInQuint(float start, float end, float value) =>
        start + (end - start) * value * value * value * value * value;

    public static float easeOutQuint(float start, float end, float value)
    {
        var u = value - 1f;
        return start + (end - start) * (u * u * u * u * u + 1f);
    }

    public static float easeInOutQuint(float start, float end, float value)
    {
        var d = end - start;
        var w = value * 2f;
        if (w < 1f)
            return start + d / 2f * w * w * w * w * w;
        w -= 2f;
        return start + d / 2f * (w * w * w * w * w + 2f);
    }

    public static float easeInSine(float start, float end, float value)
    {
        var d = end - start;
        return start + d - d * MathF.Cos(value * MathF.PI / 2f);
    }

    public static float easeOutSine(float start, float end, float value) => start + (end - start) * MathF.Sin(value * MathF.PI / 2f);

    public static float easeInOutSine(float start, float end, float value) =>
        start - (end - start) / 2f * (MathF.Cos(MathF.PI * value) - 1f);

    /// <summary>
    /// At 0 the power is 1/1024, so the curve begins about 0.001 of the change away from the start
    /// and meets the end at 1.
    /// </summary>
    public static float easeInExpo(float start, float end, float value) => start + (end - start) * MathF.Pow(2f, 10f * (value - 1f));

    public static float easeOutExpo(float start, float end, float value) => start + (end - start) * (1f - MathF.Pow(2f, -10f * value));

    public static float easeInOutExpo(float start, float end, float value)
    {
        var d = end - start;
        // a runs from -1 to 1 and is 0 halfway, where both branches give half the change.
        var a = value * 2f - 1f;
        if (value * 2f < 1f)
            return start + d / 2f * MathF.Pow(2f, 10f * a);
        return start + d / 2f * (2f - MathF.Pow(2f, -10f * a));
    }

    /// <summary>
    /// A value above 1 makes the root's argument negative and the result NaN.
    /// </summary>
    public static float easeInCirc(float start, float end, float value) => start - (end - start) * (MathF.Sqrt(1f - value * value) - 1f);

    public static float easeOutCirc(float start, float end, float value)
    {
        var u = value - 1f;
        return start + (end - start) * MathF.Sqrt(1f - u * u);
    }

    public static float easeInOutCirc(float start, float end, float value)
    {
        var d = end - start;
        var w = value * 2f;
        if (w < 1f)
            return start - d / 2f * (MathF.Sqrt(1f - w * w) - 1f);
        w -= 2f;
        return start + d / 2f * (MathF.Sqrt(1f - w * w) + 1f);
    }

    public static float easeOutBounce(float start, float end, float value) => start + (end - start) * Bounce(value);

    public static float easeInBounce(float start, float end, float value)
    {
        var d = end - start;
        // Plays the out curve backwards; passing 0 and d yields the bare change, which is then
        // taken from the end.
        return start + d - easeOutBounce(0f, d, 1f - value);
    }

    public static float easeInOutBounce(float start, float end, float value)
    {
        var d = end - start;
        if (value < 0.5f)
            return start + (d - easeOutBounce(0f, d, 1f - 2f * value)) * 0.5f;
        return start + d * 0.5f + easeOutBounce(0f, d, 2f * value - 1f) * 0.5f;
    }

    public static float easeInBack(float start, float end, float value, float overshoot)
    {
        // k sets how far the curve first backs away from the end: with overshoot 1, a value of 0.5
        // gives about -0.088 of the change. Overshoot 0 leaves a plain cubic.
        var k = 1.70158f * overshoot;
        return start + (end - start) * value * value * ((k + 1f) * value - k);
    }

    public static float easeOutBack(float start, float end, float value, float overshoot)
    {
        var k = 1.70158f * overshoot;
        var u = value - 1f;
        return start + (end - start) * (u * u * ((k + 1f) * u + k) + 1f);
    }

    public static float easeInOutBack(float start, float end, float value, float overshoot)
    {
        var d = end - start;
        // Overshoot is squared here, so 2 makes k four times as large, where the one-sided forms
        // only double it.
        var k = 1.70158f * 1.525f * overshoot * overshoot;
        var w = value * 2f;
        if (w < 1f)
            return start + d / 2f * w * w * ((k + 1f) * w - k);
        var u = w - 2f;
        return start + d / 2f * (u * u * ((k + 1f) * u + k) + 2f);
    }

    public static float easeInElastic(float start, float end, float value, float overshoot, float period)
    {
        // The wave can leave a small remainder at 0, so the start is returned outright.
        if (value == 0f)
            return start;
        if (value == 1f)
            return end;
        // Near 1 the wave tends to overshoot times the change, so an overshoot above 1 fades to 1
        // to meet the end: with 2, a value of 0.8 uses 1.5. The period must not be 0, as the sine
        // divides by it.
        if (value > 0.6f && overshoot > 1f)
            overshoot = 1f + (1f - value) / 0.4f * (overshoot - 1f);
        var u = value - 1f;
        return start - (end - start) * MathF.Pow(2f, 10f * u) * MathF.Sin((u - period / 4f) * 2f * MathF.PI / period) * overshoot;
    }

    public static float easeOutElastic(float start, float end, float value, float overshoot, float period)
    {
        if (value == 0f)
            return start;
        if (value == 1f)
            return end;
        // Here the fade sits at the beginning, where the wave must cancel exactly one whole change
        // to leave from the start.
        if (value < 0.4f && overshoot > 1f)
            overshoot = 1f + value / 0.4f * (overshoot - 1f);
        return end + overshoot * (end - start) * MathF.Pow(2f, -10f * value) * MathF.Sin((value - period / 4f) * 2f * MathF.PI / period);
    }

    public static float easeInOutElastic(float start, float end, float value, float overshoot, float period)
    {
        if (value == 0f)
            return start;
        var w = value * 2f;
        if (w == 2f)
            return end;
        if (overshoot > 1f)
        {
            if (w < 0.2f)
                overshoot = 1f + w / 0.2f * (overshoot - 1f);
            else if (w > 0.8f)
                overshoot = 1f + (1f - w) / 0.2f * (overshoot - 1f);
        }
        var d = end - start;
        // a is 0 halfway, where the sine is -1, so with overshoot 1 both branches give half the
        // change.
        var a = w - 1f;
        var wave = MathF.Sin((a - period / 4f) * 2f * MathF.PI / period);
        if (w < 1f)
            return start - 0.5f * d * MathF.Pow(2f, 10f * a) * wave * overshoot;
        return end + 0.5f * d * MathF.Pow(2f, -10f * a) * wave * overshoot;
    }

    private static float Bounce(float v)
    {
        // Four arcs of one parabola, cut where each reaches 1. As 7.5625 is 2.75 squared, the
        // first gets there at 1 / 2.75. Each later arc subtracts its centre and adds its low
        // point, so 0.5 falls in the second and gives 0.765625. Changing one constant alone breaks
        // the joins.
        if (v < 1f / 2.75f)
            return 7.5625f * v * v;
        if (v < 2f / 2.75f)
        {
            v -= 1.5f / 2.75f;
            return 7.5625f * v * v + 0.75f;
        }
        if (v < 2.5f / 2.75f)
        {
            v -= 2.25f / 2.75f;
            return 7.5625f * v * v + 0.9375f;
        }
        v -= 2.625f / 2.75f;
        return 7.5625f * v * v + 0.984375f;
    }
}
