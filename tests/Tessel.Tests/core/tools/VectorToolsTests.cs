/*
 * Checks the vector helpers for angles, rounding, invalid components and the replacement of one
 * component. The cases are pure calculations with no scene or shared state. Angles are in degrees
 * in the horizontal plane, and rounding takes the number of steps per unit, not a number of
 * decimals.
 */
using OstraEngine;

namespace Tessel.Tests.Core.Tools;

public class VectorToolsTests
{
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 90)]
    [InlineData(0, -1, 180)]
    [InlineData(-1, 0, -90)]
    [InlineData(1, 1, 45)]
    public void HorizontalAngle_measures_from_forward_towards_right(float x, float z, float degrees)
    {
        // The height of 7 must have no effect; only x and z decide the angle, so (1, 1) gives 45.
        Assert.Equal(degrees, VectorTools.HorizontalAngle(new Vector3(x, 7, z)), 4);
    }

    [Fact]
    public void Round_goes_to_the_even_step_at_halves()
    {
        // With 10 steps per unit, 0.25 becomes 2.5 and goes to the even 2, hence 0.2, while 0.75
        // becomes 7.5 and goes to 8, hence 0.8.
        Assert.Equal(new Vector2(0.2f, 0.8f), VectorTools.Round(new Vector2(0.25f, 0.75f), 10));
        Assert.Equal(new Vector3(2, -4, 1), VectorTools.Round(new Vector3(2.5f, -3.5f, 1.4f), 1));
        // With 2 steps per unit, 1.3 becomes 2.6, rounds to 3 and is divided back to 1.5.
        Assert.Equal(new Vector3(1.5f, 0, 1), VectorTools.Round(new Vector3(1.3f, 0.2f, 0.75f), 2));
    }

    [Fact]
    public void A_vector_with_any_infinite_or_undefined_component_is_flagged()
    {
        Assert.False(VectorTools.IsNaNOrInfinity(new Vector3(1, 2, 3)));
        Assert.True(VectorTools.IsNaNOrInfinity(new Vector3(1, float.NaN, 3)));
        Assert.True(VectorTools.IsNaNOrInfinity(new Vector2(float.NegativeInfinity, 0)));
        Assert.True(VectorTools.IsNaNOrInfinity(new Quaternion(0, 0, 0, float.PositiveInfinity)));
        Assert.False(VectorTools.IsNaNOrInfinity(Quaternion.Identity));
    }

    [Fact]
    public void Setting_a_component_replaces_only_that_one()
    {
        var v = new Vector3(1, 2, 3);

        Assert.Equal(new Vector3(9, 2, 3), VectorTools.SetX(v, 9));
        Assert.Equal(new Vector3(1, 9, 3), VectorTools.SetY(v, 9));
        Assert.Equal(new Vector3(1, 2, 9), VectorTools.SetZ(v, 9));
        Assert.Equal(new Vector2(1, 9), VectorTools.SetY(new Vector2(1, 2), 9));
    }
}
