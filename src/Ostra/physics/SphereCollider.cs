namespace OstraEngine;

/// <summary>A ball; its radius grows with the largest scale of its object.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeDirty = true;
        }
    }

    internal override void BuildShapes(Matrix4x4 matrix)
    {
        var (_, scale) = RotationAndScale(matrix);
        var grown = MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        SetSingleShape(Shape.Sphere(matrix.MultiplyPoint3x4(Center), grown));
    }
}
