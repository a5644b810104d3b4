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
        var m = Matrix4x4.TRS(new Vector3(1f, 2f, 3f), Quaternion.Euler(0f, 90f, 0f), new Vector3(0f, 1f, 1f));

        var inverse = m.Inverse;
        for (var i = 0; i < 16; i++)
            Assert.False(float.IsNaN(inverse[i]));
        Approx.SameRotation(Quaternion.Euler(0f, 90f, 0f), m.Rotation);
        var flat = Matrix4x4.TRS(Vector3.Zero, Quaternion.Euler(30f, 0f, 0f), Vector3.Zero);
        Approx.SameRotation(Quaternion.Identity, flat.Rotation);
    }
}
