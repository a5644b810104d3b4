/*
 * Turns a radius, a height and an axis into one world-space capsule: the setters only store values
 * and set ShapeDirty, and BuildShapes derives the segment and radius from its matrix.
 */
namespace OstraEngine;

/// <summary>
/// A cylinder with half balls at its ends along local axis <see cref="Direction"/> (0 x, 1 y, 2 z); <see cref="Height"/>
/// runs from end to end, balls included.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeDirty = true;
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            ShapeDirty = true;
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            // The unsigned cast turns a negative into a huge number, so one test rejects both
            // ends.
            if ((uint)value > 2)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's direction is 0 (x), 1 (y) or 2 (z).");
            direction = value;
            ShapeDirty = true;
        }
    }

    internal override void BuildShapes(Matrix4x4 matrix)
    {
        var (rotation, scale) = RotationAndScale(matrix);
        var along = scale[direction];
        // The cross-section stays round under uneven scale by taking the larger side: 1 and 3 give
        // 3.
        var across = MathF.Max(scale[(direction + 1) % 3], scale[(direction + 2) % 3]);
        var r = MathF.Abs(radius) * across;
        // Half the distance between the ball centres: height 2, radius 0.5 at scale 1 gives 0.5. A
        // height under the diameter gives 0, a plain ball.
        var half = MathF.Max(0f, (MathF.Abs(height) * along * 0.5f) - r);
        var axis = direction switch { 0 => Vector3.Right, 1 => Vector3.Up, _ => Vector3.Forward };
        var worldAxis = rotation * axis * half;
        var centre = matrix.MultiplyPoint3x4(Center);
        SetSingleShape(Shape.Capsule(centre - worldAxis, centre + worldAxis, r));
    }
}
