namespace OstraEngine;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeDirty = true;
        }
    }

    internal override void BuildShapes(Matrix4x4 matrix)
    {
        var (rotation, scale) = RotationAndScale(matrix);
        var half = Vector3.Scale(new Vector3(MathF.Abs(size.X), MathF.Abs(size.Y), MathF.Abs(size.Z)), scale) * 0.5f;
        SetSingleShape(Shape.Box(matrix.MultiplyPoint3x4(Center), rotation, half));
    }
}
