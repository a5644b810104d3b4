/*
 * Checks Matrix4x4 as a transform: building it from position, rotation and scale, reading those
 * parts back, inverting it and multiplying it. Points are traced by hand through a yaw of 90
 * degrees, which takes +z to +x and +x to -z. Scales of zero get their own cases, because such a
 * matrix has no true inverse.
 */
namespace OstraEngine.Tests.Maths;

public class MatrixTests
{
    [Fact]
    public void TRS_scales_then_rotates_then_translates_and_its_inverse_undoes_it()
    {
        var m = Matrix4x4.TRS(new Vector3(1f, 2f, 3f), Quaternion.Euler(0f, 90f, 0f), new Vector3(2f, 2f, 2f));

        // (0, 0, 1) scaled to (0, 0, 2), yawed to (2, 0, 0), moved to (3, 2, 3).
        var world = m.MultiplyPoint3x4(Vector3.Forward);
        Approx.Equal(new Vector3(3f, 2f, 3f), world);
        Approx.Equal(Vector3.Forward, m.Inverse.MultiplyPoint3x4(world));
        Approx.SameRotation(Quaternion.Euler(0f, 90f, 0f), m.Rotation);
        Approx.Equal(new Vector3(2f, 2f, 2f), m.LossyScale);
    }

    [Fact]
    public void A_zero_scale_gives_no_NaN()
    {
        // The x column becomes zero here, so the rotation has to be recovered from the two axes
        // that are left.
        var m = Matrix4x4.TRS(new Vector3(1f, 2f, 3f), Quaternion.Euler(0f, 90f, 0f), new Vector3(0f, 1f, 1f));

        var inverse = m.Inverse;
        for (var i = 0; i < 16; i++)
            Assert.False(float.IsNaN(inverse[i]));
        Approx.SameRotation(Quaternion.Euler(0f, 90f, 0f), m.Rotation);
        // With every scale at zero no axis is left to read, so the 30 degrees are lost and the
        // identity is returned.
        var flat = Matrix4x4.TRS(Vector3.Zero, Quaternion.Euler(30f, 0f, 0f), Vector3.Zero);
        Approx.SameRotation(Quaternion.Identity, flat.Rotation);
    }

    [Fact]
    public void InverseTRS_undoes_the_axes_that_have_a_scale_and_collapses_the_one_that_has_none()
    {
        var position = new Vector3(1f, 2f, 3f);
        var rotation = Quaternion.Euler(0f, 90f, 0f);
        // The y scale of 0 has no reciprocal, so that axis maps to 0 instead of infinity or NaN.
        var scale = new Vector3(2f, 0f, 4f);
        var inverse = Matrix4x4.InverseTRS(position, rotation, scale);

        // World (3, 5, 3) lies 2 along the yawed +z (world +x) and 3 up from (1, 2, 3); the flat y axis drops the 3.
        var local = inverse.MultiplyPoint3x4(new Vector3(3f, 5f, 3f));
        // The 2 units along local z are divided by the z scale: 2 / 4 = 0.5.
        Approx.Equal(new Vector3(0f, 0f, 0.5f), local);
        // When no scale is zero, InverseTRS must undo TRS fully, which a round trip of one point
        // shows.
        var full = Matrix4x4.InverseTRS(position, rotation, new Vector3(2f, 3f, 4f));
        Approx.Equal(Vector3.Right, full.MultiplyPoint3x4(Matrix4x4.TRS(position, rotation, new Vector3(2f, 3f, 4f)).MultiplyPoint3x4(Vector3.Right)));
    }

    [Fact]
    public void A_product_applies_the_right_hand_matrix_first()
    {
        var position = new Vector3(1f, 2f, 3f);
        var rotation = Quaternion.Euler(0f, 90f, 0f);
        var scale = new Vector3(2f, 3f, 4f);

        // A point is multiplied on the right, so Scale acts first and Translate last, the same
        // order as in TRS. Swapping the factors would give another matrix, since the scale is
        // uneven.
        var product = Matrix4x4.Translate(position) * Matrix4x4.Rotate(rotation) * Matrix4x4.Scale(scale);

        var trs = Matrix4x4.TRS(position, rotation, scale);
        for (var i = 0; i < 16; i++)
            Approx.Equal(trs[i], product[i]);
        // (1, 1, 1) scaled to (2, 3, 4), yawed to (4, 3, -2), moved to (5, 5, 1).
        Approx.Equal(new Vector3(5f, 5f, 1f), product.MultiplyPoint(Vector3.One));
        var identity = trs * trs.Inverse;
        for (var i = 0; i < 16; i++)
            Approx.Equal(Matrix4x4.Identity[i], identity[i]);
    }
}
