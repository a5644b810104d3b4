/*
 * Checks the scalar helpers of Mathf, plus the vector form of SmoothDamp. SmoothDamp is compared
 * with the exact motion of a damped spring, and the other helpers with short hand-worked tables.
 * The cases lean towards edges: a zero time step, negative input, values past the range and ties
 * in rounding.
 */
namespace OstraEngine.Tests.Maths;

public class MathfTests
{
    // Critically damped motion from rest toward 1 with omega = 2 / smoothTime covers 1 - (1 + wt) e^(-wt);
    // at smooth time 1 and t = 0.5 that is 1 - 2 / e = 0.2642.
    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(15, 1f / 30f)]
    public void SmoothDamp_from_rest_covers_about_a_quarter_in_half_a_second(int steps, float deltaTime)
    {
        var value = 0f;
        var velocity = 0f;
        // Both rows cover half a second, as one step of 0.5 or 15 of 1/30, and must land within
        // 0.005 of the same value, so the result hardly depends on the frame rate. The velocity
        // has to be carried from step to step.
        for (var i = 0; i < steps; i++)
            value = Mathf.SmoothDamp(value, 1f, ref velocity, 1f, Mathf.Infinity, deltaTime);

        Approx.Equal(1f - 2f / MathF.E, value, 0.005f);
    }

    [Fact]
    public void SmoothDamp_with_a_zero_time_step_changes_nothing()
    {
        var velocity = 0f;
        // Deriving a velocity divides by the time step, so 0 would give NaN without special care.
        // The vector case starts with a velocity that is not zero, to show that it is kept.
        Assert.Equal(1f, Mathf.SmoothDamp(1f, 1f, ref velocity, 0.3f, Mathf.Infinity, 0f));
        Assert.Equal(0f, velocity);

        var v3 = new Vector3(1f, 2f, 3f);
        var result = Vector3.SmoothDamp(Vector3.One, Vector3.One, ref v3, 0.3f, float.PositiveInfinity, 0f);
        Assert.Equal(Vector3.One, result);
        Assert.Equal(new Vector3(1f, 2f, 3f), v3);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(2f, 10f)]
    public void Lerp_clamps_t(float t, float expected)
    {
        Assert.Equal(expected, Mathf.Lerp(0f, 10f, t));
    }

    /// <summary>
    /// The difference is wrapped by whole turns: 350 - 10 = 340 becomes -20, and 540 becomes 180.
    /// Exactly half a turn comes out as +180, not -180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    public void DeltaAngle_takes_the_shorter_way(float current, float target, float expected)
    {
        Approx.Equal(expected, Mathf.DeltaAngle(current, target));
    }

    /// <summary>
    /// Each row holds a name, the computed value and the expected one. Repeat adds a whole length
    /// to a negative input, -0.5 + 3 = 2.5, and PingPong turns back at 2, so 2.5 gives 4 - 2.5 =
    /// 1.5.
    /// </summary>
    public static TheoryData<string, float, float> Wrapping => new()
    {
        { "Repeat", Mathf.Repeat(7.5f, 3f), 1.5f },
        { "Repeat negative", Mathf.Repeat(-0.5f, 3f), 2.5f },
        { "PingPong going", Mathf.PingPong(1.5f, 2f), 1.5f },
        { "PingPong coming back", Mathf.PingPong(2.5f, 2f), 1.5f },
        { "InverseLerp", Mathf.InverseLerp(10f, 20f, 12.5f), 0.25f },
        { "InverseLerp clamps", Mathf.InverseLerp(10f, 20f, 30f), 1f },
        { "InverseLerp of an empty range", Mathf.InverseLerp(5f, 5f, 5f), 0f },
        { "MoveTowards arrives exactly", Mathf.MoveTowards(1f, 1.5f, 2f), 1.5f },
        { "RoundToInt rounds halves to even", Mathf.RoundToInt(2.5f), 2f },
    };

    [Theory]
    [MemberData(nameof(Wrapping))]
    public void Wrapping_and_interpolation_helpers(string name, float actual, float expected)
    {
        Assert.True(MathF.Abs(expected - actual) < 1e-4f, $"{name}: expected {expected}, got {actual}");
    }
}
