using System.Globalization;

namespace OstraEngine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public struct Ray : IFormattable
{
    Vector3 direction;

    public Vector3 Origin;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        this.direction = direction.Normalized;
    }

    /// <summary>The unit direction; what is assigned is normalised.</summary>
    public Vector3 Direction
    {
        readonly get => direction;
        set => direction = value.Normalized;
    }

    public readonly Vector3 GetPoint(float distance) => Origin + direction * distance;

    public override readonly string ToString() => ToString(null, CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider) =>
        $"Origin: {Origin.ToString(format, formatProvider)}, Dir: {direction.ToString(format, formatProvider)}";
}
