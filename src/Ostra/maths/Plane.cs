using System.Globalization;

namespace OstraEngine;

/// <summary>A plane as a unit normal and the distance d with dot(normal, p) + d = 0 for its points.</summary>
public struct Plane : IFormattable
{
    public Vector3 Normal;
    public float Distance;

    public Plane(Vector3 inNormal, Vector3 inPoint)
    {
        Normal = inNormal.Normalized;
        Distance = -Vector3.Dot(Normal, inPoint);
    }

    /// <summary>
    /// Where the ray meets the plane. False for a ray parallel to it (distance 0) and for one pointing away
    /// (distance negative, measured backwards).
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        var along = Vector3.Dot(ray.Direction, Normal);
        var offset = -Vector3.Dot(ray.Origin, Normal) - Distance;
        if (MathF.Abs(along) < 1e-7f)
        {
            enter = 0f;
            return false;
        }
        enter = offset / along;
        return enter > 0f;
    }

    public override readonly string ToString() => ToString(null, CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F1";
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"(normal:{Normal.ToString(format, formatProvider)}, distance:{MathText.Format(Distance, format, formatProvider)})";
    }
}
