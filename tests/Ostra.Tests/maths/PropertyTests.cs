/*
 * Checks rules that must hold for any input, using random values from CsCheck. The static
 * generators describe the ranges of angles, rotations and points; each test combines them and
 * passes an assertion to Sample, which runs it on many drawn values. A failing assertion throws,
 * and CsCheck then reports the input. Tolerances are wider where rounding errors grow, and the
 * last two tests allow none.
 */
using CsCheck;

namespace OstraEngine.Tests.Maths;

public class PropertyTests
{
    /// <summary>
    /// Two full turns either way, so angles beyond 360 and below zero are covered too.
    /// </summary>
    static readonly Gen<float> Angle = Gen.Float[-720f, 720f];
    static readonly Gen<Quaternion> Rotation = Gen.Select(Angle, Angle, Angle, (x, y, z) => Quaternion.Euler(x, y, z));

    /// <summary>
    /// These are not of unit length, unlike those in Rotation.
    /// </summary>
    static readonly Gen<Quaternion> AnyQuaternion = Gen.Select(Gen.Float[-10f, 10f], Gen.Float[-10f, 10f],
        Gen.Float[-10f, 10f], Gen.Float[-10f, 10f], (x, y, z, w) => new Quaternion(x, y, z, w));

    static readonly Gen<Vector3> Point = Gen.Select(Gen.Float[-100f, 100f], Gen.Float[-100f, 100f], Gen.Float[-100f, 100f],
        (x, y, z) => new Vector3(x, y, z));

    [Fact]
    public void Normalising_gives_unit_length_or_the_identity()
    {
        AnyQuaternion.Sample(q =>
        {
            // The identity has length 1 as well, so one assertion covers both outcomes in the
            // test's name.
            var n = Quaternion.Normalize(q);
            Approx.Equal(1f, MathF.Sqrt(Quaternion.Dot(n, n)));
        });
    }

    /// <summary>
    /// Squaring these parts leaves the range of a float: 1e-30 squared underflows to 0 and 3e38
    /// squared overflows to infinity. A length taken directly from a float sum of squares would
    /// therefore fail.
    /// </summary>
    [Theory]
    [InlineData(3e-22f, 0f, 0f, 3e-22f)]
    [InlineData(1e-30f, 2e-30f, 0f, 0f)]
    [InlineData(3e38f, 3e38f, 0f, 0f)]
    public void Normalising_a_very_small_or_very_large_quaternion_still_gives_unit_length(float x, float y, float z, float w)
    {
        var n = Quaternion.Normalize(new Quaternion(x, y, z, w));
        Approx.Equal(1f, MathF.Sqrt(Quaternion.Dot(n, n)));
    }

    [Fact]
    public void A_rotation_followed_by_its_inverse_leaves_a_point_where_it_was()
    {
        Gen.Select(Rotation, Point).Sample((q, p) =>
        {
            // Coordinates go up to 100, where float rounding is far coarser than near 1, hence the
            // wider tolerance.
            Approx.Equal(p, Quaternion.Inverse(q) * (q * p), 1e-2f);
            Approx.SameRotation(Quaternion.Identity, q * Quaternion.Inverse(q));
        });
    }

    [Fact]
    public void Euler_angles_read_back_give_the_same_rotation()
    {
        // Rotations are compared and not angles, because different Euler angles can describe the
        // same rotation.
        Rotation.Sample(q => Approx.SameRotation(q, Quaternion.Euler(q.EulerAngles), 1e-3f));
    }

    [Fact]
    public void A_TRS_matrix_and_its_inverse_round_trip_points()
    {
        // Scales stay at 0.1 or more so that the matrix can be inverted. The inverse multiplies
        // rounding errors by up to 1 / 0.1 = 10, hence the tolerance of 0.05.
        var scale = Gen.Select(Gen.Float[0.1f, 5f], Gen.Float[0.1f, 5f], Gen.Float[0.1f, 5f], (x, y, z) => new Vector3(x, y, z));
        Gen.Select(Point, Rotation, scale, Point).Sample((t, r, s, p) =>
        {
            var m = Matrix4x4.TRS(t, r, s);
            Approx.Equal(p, m.Inverse.MultiplyPoint3x4(m.MultiplyPoint3x4(p)), 0.05f);
            Approx.SameRotation(r, m.Rotation, 1e-3f);
        });
    }

    [Fact]
    public void A_TRS_matrix_holds_the_turned_and_scaled_axes_exactly()
    {
        // The scale is drawn from Point, so it can be negative, and the quaternion need not be of
        // unit length. Each column must equal the turned axis times its scale, computed in that
        // order.
        Gen.Select(Point, AnyQuaternion, Point).Sample((t, r, s) =>
        {
            var m = Matrix4x4.TRS(t, r, s);
            Assert.Equal(r * Vector3.Right * s.X, (Vector3)m.GetColumn(0));
            Assert.Equal(r * Vector3.Up * s.Y, (Vector3)m.GetColumn(1));
            Assert.Equal(r * Vector3.Forward * s.Z, (Vector3)m.GetColumn(2));
            Assert.Equal(new Vector4(t.X, t.Y, t.Z, 1f), m.GetColumn(3));
            Assert.Equal(new Vector4(0f, 0f, 0f, 1f), m.GetRow(3));
        });
    }

    [Fact]
    public void A_product_of_matrices_sums_each_entry_row_by_column_in_order()
    {
        // All 16 entries are random, so the bottom row is not the usual (0, 0, 0, 1) and a
        // shortcut for plain transforms would fail.
        var entries = Gen.Float[-50f, 50f].Array[16];
        Gen.Select(entries, entries).Sample((a, b) =>
        {
            Matrix4x4 left = default, right = default;
            for (var i = 0; i < 16; i++)
                (left[i], right[i]) = (a[i], b[i]);
            var product = left * right;
            for (var row = 0; row < 4; row++)
                for (var column = 0; column < 4; column++)
                {
                    // Float addition depends on its order and the comparison has no tolerance, so
                    // the product must add its terms from left to right as here. Reordering the
                    // sum can break this test by a last-bit difference.
                    var sum = left[row, 0] * right[0, column] + left[row, 1] * right[1, column]
                        + left[row, 2] * right[2, column] + left[row, 3] * right[3, column];
                    Assert.Equal(sum, product[row, column]);
                }
        });
    }
}
