/*
 * Pins down the arithmetic of Vector: rounding, equality, normalising, moving and rotating. The
 * tests share no state. Results that must match to the bit are compared exactly, while those that
 * pass through sines and cosines are compared to a number of decimal places.
 */
using World;

namespace Tessel.Tests.World;

public class VectorTests
{
    [Theory]
    [InlineData(-0.0012f, 0f)]
    [InlineData(0.0012f, 0.001f)]
    [InlineData(-0.0016f, -0.001f)]
    [InlineData(-1f, -0.999f)]
    [InlineData(0.70710678f, 0.707f)]
    public void Rounding_to_a_thousandth_truncates_toward_zero(float value, float expected)
    {
        // Negative values end up nearer zero than plain truncation would put them: -1 gives
        // -0.999, so a negative already on the grid still moves when rounded.
        Assert.Equal(expected, Vector.R(value, 1000f));
        Assert.Equal(new Vector(0f, 0f, expected), Vector.R(new Vector(0f, 0f, value), 1000f));
    }

    [Theory]
    [InlineData(1.9999f, 1999)]
    [InlineData(-0.0009f, 0)]
    [InlineData(-2.5f, -2500)]
    public void Millimetre_views_truncate(float metres, int millimetres)
    {
        var v = new Vector(metres, metres, metres);
        // 1.9999 m is 1999.9 mm and reads 1999; -0.0009 m is -0.9 mm and reads 0.
        Assert.Equal(millimetres, v.ix);
        Assert.Equal(millimetres, v.iy);
        Assert.Equal(millimetres, v.iz);
    }

    /// <summary>
    /// Differs from the default of Math.Round, which takes halves to the even neighbour and would
    /// turn 2.5 into 2.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(-2.5f, -3)]
    [InlineData(0f, 0)]
    [InlineData(2.4f, 2)]
    [InlineData(-0.6f, -1)]
    public void RoundSingle_rounds_halves_away_from_zero(float value, int expected) =>
        Assert.Equal(expected, Vector.RoundSingle(value));

    [Fact]
    public void Equality_is_exact_per_component()
    {
        Assert.False(new Vector(float.NaN, 0f, 0f) == new Vector(float.NaN, 0f, 0f));
        Assert.True(new Vector(0f, 0f, 0f) == new Vector(-0f, 0f, 0f));
        // Positive and negative zero compare equal, so their hash codes have to agree.
        Assert.Equal(new Vector(0f, 0f, 0f).GetHashCode(), new Vector(-0f, 0f, 0f).GetHashCode());
        Assert.False(new Vector(1f, 2f, 3f) == new Vector(1f, 2f, 3.0000002f));
        // Infinite components make vectors unequal here, although two infinite floats compare
        // equal on their own.
        Assert.False(new Vector(float.PositiveInfinity, 0f, 0f) == new Vector(float.PositiveInfinity, 0f, 0f));
        // Equals on an object also takes the engine's vector type and, unlike the operator,
        // accepts a difference of about a millionth.
        Assert.True(new Vector(1f, 2f, 3f).Equals((object)new OstraEngine.Vector3(1f, 2f, 3.000001f)));
        Assert.False(new Vector(1f, 2f, 3f).Equals(null));
    }

    [Fact]
    public void Tiny_vectors_normalise_to_zero()
    {
        // Below a small length the result is zero rather than a unit vector built from noise.
        Assert.Equal(Vector.zero, new Vector(0.000005f, 0f, 0f).normalized);
        Assert.Equal(Vector.zero, Vector.Forward(new Vector(3f, 1f, 2f), new Vector(3f, 1f, 2f)));
        Assert.Equal(new Vector(0.6f, 0f, 0.8f), new Vector(3f, 0f, 4f).normalized);
        // A zero vector has no direction; the angle is then 90 degrees instead of NaN.
        Assert.Equal(90f, Vector.Angle(Vector.zero, new Vector(1f, 0f, 0f)));
    }

    [Fact]
    public void MoveTowards_lands_exactly_on_a_near_target()
    {
        var target = new Vector(0.1f, 0.2f, 0.3f);
        // The step of 5 exceeds the distance of about 0.37, so the target itself comes back
        // without rounding error.
        Assert.Equal(target, Vector.MoveTowards(Vector.zero, target, 5f));
        Assert.Equal(new Vector(0f, 0f, 2f), Vector.MoveTowards(Vector.zero, new Vector(0f, 0f, 10f), 2f));
    }

    [Fact]
    public void RotateOffset_turns_own_frame_offsets_into_the_world()
    {
        var offset = new Vector(1f, 2f, 3f);
        // A zero facing means no turn.
        Assert.Equal(offset, Vector.RotateOffset(offset, Vector.zero));
        Assert.Equal(Vector.zero, Vector.RotateOffset(Vector.zero, new Vector(1f, 0f, 0f)));
        // Facing +x, the object's forward (z) is the world's +x and its right (x) the world's -z.
        Assert.Equal(new Vector(3f, 2f, -1f), Vector.RotateOffset(offset, new Vector(1f, 0f, 0f)));
        // This overload takes degrees: a quarter turn carries +z to +x.
        var turned = Vector.RotateOffset(new Vector(0f, 0f, 1f), 90f);
        Assert.Equal(1f, turned.x, 6);
        Assert.Equal(0f, turned.z, 6);
    }

    [Fact]
    public void RotateTowards_turns_by_at_most_the_step_and_never_overshoots()
    {
        var from = new Vector(0f, 0f, 1f);
        var to = new Vector(1f, 0f, 0f);
        var step = Vector.RotateTowards(from, to, 0.5f, 1f);
        Assert.Equal(MathF.Sin(0.5f), step.x, 5);
        Assert.Equal(MathF.Cos(0.5f), step.z, 5);
        // The step of 2 radians is more than the quarter turn of about 1.571, so the result is
        // exactly the target direction.
        Assert.Equal(to, Vector.RotateTowards(from, to, 2f, 1f));
        // Exactly opposite: turns about the up axis, toward +x first.
        var back = Vector.RotateTowards(from, new Vector(0f, 0f, -1f), 0.5f, 1f);
        Assert.Equal(MathF.Sin(0.5f), back.x, 5);
        Assert.Equal(0f, back.y);
        // Without a starting direction there is nothing to turn, so the target is returned despite
        // the small step.
        Assert.Equal(to, Vector.RotateTowards(Vector.zero, to, 0.1f, 1f));
    }
}
