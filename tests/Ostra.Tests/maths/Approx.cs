/*
 * Gives the maths tests assertions that allow for rounding: vectors and colours by the length of
 * their difference, floats by absolute difference, rotations by dot product.
 */
namespace OstraEngine.Tests.Maths;

static class Approx
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if ((expected - actual).Magnitude > tolerance)
            Assert.Fail($"expected {expected.ToString("F5")}, got {actual.ToString("F5")}");
    }

    public static void Equal(Color expected, Color actual, float tolerance = 1e-4f)
    {
        // The cast to Vector4 makes alpha count like the colour channels.
        if (((Vector4)expected - (Vector4)actual).Magnitude > tolerance)
            Assert.Fail($"expected {expected}, got {actual}");
    }

    public static void Equal(float expected, float actual, float tolerance = 1e-4f)
    {
        // A comparison with NaN is false, so the negated form makes a NaN on either side fail.
        if (!(MathF.Abs(expected - actual) <= tolerance))
            Assert.Fail($"expected {expected}, got {actual}");
    }

    /// <summary>Same orientation: q and -q are the same rotation.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // For unit quaternions the dot is the cosine of half the angle between them, so the
        // tolerance is not in degrees.
        if (1f - MathF.Abs(Quaternion.Dot(expected, actual)) > tolerance)
            Assert.Fail($"expected {expected.ToString("F5")}, got {actual.ToString("F5")}");
    }
}
