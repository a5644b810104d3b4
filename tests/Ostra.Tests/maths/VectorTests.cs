/*
 * Checks vector geometry, text output and equality against values worked out by hand. Many cases
 * are degenerate on purpose: opposite or zero vectors, factors beyond 1 and lengths near zero,
 * where a plain formula would divide by zero or overshoot.
 */
using System.Globalization;

namespace OstraEngine.Tests.Maths;

public class VectorTests
{
    [Fact]
    public void RotateTowards_turns_by_at_most_the_step_even_for_opposite_vectors()
    {
        // Opposite vectors span no plane to turn in, so one must be picked without producing NaN.
        // The step is in radians, while Angle below answers in degrees.
        var turned = Vector3.RotateTowards(Vector3.Forward, Vector3.Back, MathF.PI / 2f, 0f);

        Approx.Equal(1f, turned.Magnitude);
        Approx.Equal(90f, Vector3.Angle(Vector3.Forward, turned), 1e-2f);
        Assert.False(float.IsNaN(turned.X));

        // Step longer than the angle: arrives, and the length moves by at most maxMagnitudeDelta.
        var arrived = Vector3.RotateTowards(Vector3.Forward, new Vector3(5f, 0f, 0f), MathF.PI, 1f);
        Approx.Equal(new Vector3(2f, 0f, 0f), arrived);
    }

    [Fact]
    public void Slerp_half_way_between_forward_and_right_keeps_the_length_between()
    {
        // Direction and length are blended separately: lengths 1 and 3 give 2 half way, at 45
        // degrees between the two.
        var half = Vector3.Slerp(Vector3.Forward, new Vector3(3f, 0f, 0f), 0.5f);

        var s = MathF.Sqrt(0.5f);
        Approx.Equal(new Vector3(s, 0f, s) * 2f, half);
        // A factor of 4 is clamped to 1 and gives the end vector.
        Approx.Equal(new Vector3(3f, 0f, 0f), Vector3.Slerp(Vector3.Forward, new Vector3(3f, 0f, 0f), 4f));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, 0f)]
    public void SignedAngle_is_positive_for_a_turn_like_a_positive_yaw(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
    {
        // Seen about up, forward to right is +90, as a yaw of 90 turns it; right to forward is
        // therefore -90.
        Approx.Equal(expected, Vector3.SignedAngle(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), Vector3.Up), 1e-3f);
    }

    [Fact]
    public void OrthoNormalize_gives_unit_vectors_at_right_angles()
    {
        var a = new Vector3(2f, 0f, 0f);
        var b = new Vector3(1f, 1f, 0f);
        var c = new Vector3(1f, 1f, 1f);

        // The order of the arguments matters. The first keeps its direction, the second loses its
        // part along the first, (1, 1, 0) to (0, 1, 0), and the third loses its parts along both,
        // (1, 1, 1) to (0, 0, 1).
        Vector3.OrthoNormalize(ref a, ref b, ref c);

        Approx.Equal(Vector3.Right, a);
        Approx.Equal(Vector3.Up, b);
        Approx.Equal(Vector3.Forward, c);
    }

    [Fact]
    public void Projection_reflection_and_clamping_follow_their_definitions()
    {
        Approx.Equal(new Vector3(0f, 3f, 0f), Vector3.Project(new Vector3(2f, 3f, 4f), new Vector3(0f, 5f, 0f)));
        Approx.Equal(new Vector3(2f, 0f, 4f), Vector3.ProjectOnPlane(new Vector3(2f, 3f, 4f), Vector3.Up));
        Approx.Equal(new Vector3(1f, 1f, 0f), Vector3.Reflect(new Vector3(1f, -1f, 0f), Vector3.Up));
        Approx.Equal(new Vector3(0f, 0f, 2f), Vector3.ClampMagnitude(new Vector3(0f, 0f, 10f), 2f));
        // Projecting onto a zero vector would divide by its squared length of 0; zero is expected
        // instead.
        Assert.Equal(Vector3.Zero, Vector3.Project(Vector3.One, Vector3.Zero));
        // A length of 1e-6 counts as zero, so the result is zero and not a unit vector.
        Assert.Equal(Vector3.Zero, new Vector3(1e-6f, 0f, 0f).Normalized);
    }

    [Fact]
    public void Texts_use_the_invariant_culture_whatever_the_current_one()
    {
        var saved = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so text that followed the current culture would read 1,0
        // and fail.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("(1.0, 2.0, -3.0)", new Vector3(1f, 2f, -3f).ToString());
            Assert.Equal("(0.5, 1.0)", new Vector2(0.5f, 1f).ToString());
            Assert.Equal("(1.0, 1.0, 1.0, 1.0)", Vector4.One.ToString());
            Assert.Equal("(0.0, 0.0, 0.0, 1.0)", Quaternion.Identity.ToString());
            // Negating zero gives -0 in each component, and the sign must not show in the text.
            Assert.Equal("(0.0, 0.0, 0.0)", (-Vector3.Zero).ToString());
            Assert.Equal("RGBA(1.000, 1.000, 1.000, 1.000)", Color.White.ToString());
            Assert.Equal("Center: (1.0, 2.0, 3.0), Extents: (0.5, 0.5, 0.5)", new Bounds(new Vector3(1f, 2f, 3f), Vector3.One).ToString());
        }
        finally
        {
            // Restored even when an assertion throws, so that later code on this flow does not
            // inherit the German culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Equality_tolerates_float_noise_but_not_real_differences()
    {
        // 1 + 1e-7 rounds to the next float above 1, so the two sides really differ by one
        // smallest step.
        Assert.True(new Vector3(1f, 2f, 3f) == new Vector3(1f + 1e-7f, 2f, 3f));
        Assert.False(new Vector3(1f, 2f, 3f) == new Vector3(1.001f, 2f, 3f));
        Assert.True(Quaternion.Euler(0f, 90f, 0f) == Quaternion.AngleAxis(90f, Vector3.Up));
    }
}
