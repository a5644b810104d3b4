/*
 * Checks AnimationCurve and Gradient, which both look up a value between keys sorted by time. The
 * curve tests cover the Hermite shape, key order, keys that share a time, and times outside the
 * keys. The gradient tests cover blended and fixed modes, where colour and alpha have separate key
 * lists. Expected values come from evaluating the formulas by hand.
 */
namespace OstraEngine.Tests.Maths;

public class CurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void A_linear_curve_is_the_straight_line_and_holds_its_ends(float time, float expected)
    {
        Approx.Equal(expected, AnimationCurve.Linear(0f, 0f, 1f, 1f).Evaluate(time));
    }

    [Fact]
    public void Flat_tangents_give_the_smoothstep_between_keys()
    {
        // Keys built without tangents are flat at both ends. The span is 2 long, so time 2.5 is s
        // = 0.25 and time 3 is s = 0.5, half way to 20.
        var curve = new AnimationCurve(new Keyframe(2f, 10f), new Keyframe(4f, 20f));

        // Hermite with zero slopes at s = 0.25: 3s^2 - 2s^3 = 0.15625 of the way.
        Approx.Equal(10f + 10f * 0.15625f, curve.Evaluate(2.5f));
        Approx.Equal(15f, curve.Evaluate(3f));
    }

    [Fact]
    public void Tangents_steer_the_segment()
    {
        // Slope 1 leaving (0, 0) and slope -1 arriving at (1, 0): at s = 0.5 the value is (s^3 - 2s^2 + s) - (s^3 - s^2) = 0.25.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 0f, -1f, 0f));

        Approx.Equal(0.25f, curve.Evaluate(0.5f));
    }

    [Fact]
    public void Keys_below_zero_and_keys_given_out_of_order_are_sorted_and_reached()
    {
        // The keys must be sorted before any lookup. A time before the first key, such as -5,
        // holds that key's value, 0.3.
        var curve = new AnimationCurve(new Keyframe(1f, 1f), new Keyframe(-0.2f, 0.3f), new Keyframe(0.5f, 0.6f));

        Assert.Equal([-0.2f, 0.5f, 1f], curve.Keys.Select(k => k.Time));
        Approx.Equal(0.3f, curve.Evaluate(-0.2f));
        Approx.Equal(0.3f, curve.Evaluate(-5f));
        Approx.Equal(0.6f, curve.Evaluate(0.5f));
    }

    [Fact]
    public void Two_keys_at_one_time_make_a_jump_without_NaN()
    {
        // The segment between the two keys at time 1 has no length, so dividing by it would give
        // NaN. At exactly 1 the later key wins, giving 5.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0f), new Keyframe(1f, 5f), new Keyframe(2f, 5f));

        Approx.Equal(0f, curve.Evaluate(0.999f), 1e-3f);
        Approx.Equal(5f, curve.Evaluate(1f));
        Approx.Equal(5f, curve.Evaluate(1.5f));
        Assert.False(float.IsNaN(curve.Evaluate(1f)));

        // With all keys at one time there is no segment at all, and the last key's value holds on
        // both sides, even before 0.3.
        var single = new AnimationCurve(new Keyframe(0.3f, 2f), new Keyframe(0.3f, 4f));
        Approx.Equal(4f, single.Evaluate(0f));
        Approx.Equal(4f, single.Evaluate(1f));
    }

    /// <summary>
    /// Loop adds or removes whole lengths, so -0.25 becomes 0.75. PingPong runs back from the end,
    /// so 1.25 becomes 2 - 1.25 = 0.75. On this line from 0 to 1 the value equals the mapped time.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.Clamp, 1.25f, 1f)]
    public void Wrap_modes_map_times_outside_the_keys(WrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;

        Approx.Equal(expected, curve.Evaluate(time));
    }

    [Fact]
    public void A_gradient_blends_colour_and_alpha_keys_apart()
    {
        var gradient = new Gradient();
        gradient.SetKeys(
            [new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 0.5f)]);

        // Time 0.25 is a quarter of the way from red to blue but half way between the alpha keys
        // at 0 and 0.5, so alpha is 0.5. Past its last key alpha stays 0.
        Assert.Equal(new Color(0.75f, 0f, 0.25f, 0.5f), gradient.Evaluate(0.25f));
        Assert.Equal(new Color(0f, 0f, 1f, 0f), gradient.Evaluate(1f));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), gradient.Evaluate(-1f));
    }

    [Fact]
    public void A_fixed_gradient_holds_each_key_up_to_its_time()
    {
        var gradient = new Gradient { Mode = GradientMode.Fixed };
        // The keys are given out of order and have to be sorted. Red then holds up to and
        // including 0.2, green takes over until 0.6, and as the last key it also holds after that.
        gradient.ColorKeys = [new GradientColorKey(Color.Green, 0.6f), new GradientColorKey(Color.Red, 0.2f)];

        Assert.Equal(Color.Red, gradient.Evaluate(0.1f));
        Assert.Equal(Color.Red, gradient.Evaluate(0.2f));
        Assert.Equal(Color.Green, gradient.Evaluate(0.3f));
        Assert.Equal(Color.Green, gradient.Evaluate(0.9f));
    }
}
